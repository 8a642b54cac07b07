using Cindrel.Desktop.Logging;
using Cindrel.Platform;

namespace Cindrel.Desktop.Audio;

/// <summary>
/// Makes the scene's sound sources heard: a rise in a source's play count (re)starts its cue, a
/// stop stops it, and a cue that has run out is reported back so the source reads as finished.
/// </summary>
internal sealed class SoundBridge(AudioOutput output, DebugLog log)
{
    private readonly Dictionary<SoundSource, (int PlayCount, bool Playing)> seen = [];

    public void Sync(Platform.Scene scene)
    {
        // An index loop: a foreach over the read-only list would box an enumerator every frame.
        var components = scene.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not SoundSource source)
            {
                continue;
            }
            if (!TryCue(source.Clip, out var cue))
            {
                log.WriteOnce("clip:" + source.Clip, $"No sound for the clip '{source.Clip}'");
                continue;
            }
            seen.TryGetValue(source, out var last);
            if (source.IsPlaying && source.PlayCount != last.PlayCount)
            {
                if (cue != Cue.Music)
                {
                    output.Stop(cue);
                }
                output.Play(cue);
            }
            else if (!source.IsPlaying && last.Playing)
            {
                output.Stop(cue);
            }
            else if (source.IsPlaying && !source.Loop && !output.IsPlaying(cue))
            {
                // Also how a silent machine lets a one-shot sound end at once.
                source.MarkFinished(source.PlayCount);
            }
            seen[source] = (source.PlayCount, source.IsPlaying);
        }
    }

    // No Enum.IsDefined: it allocated now and then in the window's first seconds, inside counted frames.
    private static bool TryCue(string clip, out Cue cue)
    {
        (var known, cue) = clip switch
        {
            "click" => (true, Cue.Click),
            "win" => (true, Cue.Win),
            "music" => (true, Cue.Music),
            _ => (false, default),
        };
        return known;
    }
}
