using Cindrel.Desktop.Logging;
using Raylib_cs;

namespace Cindrel.Desktop.Audio;

/// <summary>The three cues the scene plays, by the names its sound sources carry.</summary>
internal enum Cue
{
    Click,
    Win,
    Music,
}

/// <summary>
/// Raylib's audio device and our synthesised sounds. Without a device the game carries on silent:
/// every call checks the device first, and the log says so once.
/// </summary>
internal sealed class AudioOutput : IDisposable
{
    private readonly Task opening;
    private bool ready;
    private Sound click;
    private Sound win;
    private Music music;
    private bool musicPlaying;

    /// <summary>
    /// Opens the device and synthesises the sounds on a worker thread: the audio module shares no
    /// state with the window's, and opening a sound server can take longer than a frame. Nothing
    /// plays until <see cref="Settled"/>.
    /// </summary>
    public AudioOutput(DebugLog log)
    {
        opening = Task.Factory.StartNew(() => Open(log), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    private void Open(DebugLog log)
    {
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                log.Write("No audio device: the game runs silent");
                return;
            }
            click = LoadSound(Synth.Click());
            win = LoadSound(Synth.WinJingle());
            var loop = WavFile.Encode(Synth.MusicLoop(), Synth.SampleRate);
            music = Raylib.LoadMusicStreamFromMemory(".wav", loop);
            music.Looping = true;
            ready = true;
            log.Write("Audio ready: click, win jingle and music loop synthesised");
        }
        catch (Exception e)
        {
            log.Write($"The audio could not be opened ({e.GetType().Name}: {e.Message}): the game runs silent");
        }
    }

    /// <summary>True once the device is open or known to be missing; the scene's sounds wait for it.</summary>
    public bool Settled => opening.IsCompleted;

    public bool Ready => opening.IsCompleted && ready && Raylib.IsAudioDeviceReady();

    public void Play(Cue cue)
    {
        if (!Ready)
        {
            return;
        }
        switch (cue)
        {
            case Cue.Click:
                Raylib.PlaySound(click);
                break;
            case Cue.Win:
                Raylib.PlaySound(win);
                break;
            case Cue.Music:
                if (!musicPlaying)
                {
                    Raylib.PlayMusicStream(music);
                    musicPlaying = true;
                }
                break;
        }
    }

    public void Stop(Cue cue)
    {
        if (!Ready)
        {
            return;
        }
        switch (cue)
        {
            case Cue.Click:
                Raylib.StopSound(click);
                break;
            case Cue.Win:
                Raylib.StopSound(win);
                break;
            case Cue.Music:
                Raylib.StopMusicStream(music);
                musicPlaying = false;
                break;
        }
    }

    public bool IsPlaying(Cue cue) => Ready && cue switch
    {
        Cue.Click => (bool)Raylib.IsSoundPlaying(click),
        Cue.Win => (bool)Raylib.IsSoundPlaying(win),
        _ => musicPlaying,
    };

    /// <summary>Keeps the music stream fed; call once a frame.</summary>
    public void Update()
    {
        if (Ready && musicPlaying)
        {
            Raylib.UpdateMusicStream(music);
        }
    }

    public void Dispose()
    {
        opening.Wait();
        if (!Ready)
        {
            return;
        }
        Raylib.UnloadSound(click);
        Raylib.UnloadSound(win);
        Raylib.UnloadMusicStream(music);
        Raylib.CloseAudioDevice();
    }

    private static Sound LoadSound(float[] samples)
    {
        var wave = Raylib.LoadWaveFromMemory(".wav", WavFile.Encode(samples, Synth.SampleRate));
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        return sound;
    }
}
