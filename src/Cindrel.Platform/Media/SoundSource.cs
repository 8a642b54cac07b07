namespace Cindrel.Platform;

/// <summary>
/// A sound of the scene. Play and stop only record what is wanted; the host's audio device
/// watches <see cref="PlayCount"/> and <see cref="IsPlaying"/> and makes it heard.
/// </summary>
public sealed class SoundSource : Component
{
    public SoundSource(string clip, bool loop = false)
    {
        Clip = clip;
        Loop = loop;
    }

    public string Clip { get; }
    public bool Loop { get; }

    public bool IsPlaying { get; private set; }

    /// <summary>Rises by one with every play; a play while playing restarts the sound.</summary>
    public int PlayCount { get; private set; }

    public void Play()
    {
        IsPlaying = true;
        PlayCount++;
    }

    public void Stop() => IsPlaying = false;

    /// <summary>The device reports that a sound that does not loop has run out.</summary>
    public void MarkFinished(int playCount)
    {
        if (playCount == PlayCount)
        {
            IsPlaying = false;
        }
    }
}
