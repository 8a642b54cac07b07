using System.Collections.Concurrent;
using System.Runtime;
using Cindrel.Desktop.Rendering.Art;
using Cindrel.Platform;
using PlatformImage = Cindrel.Platform.Image;

namespace Cindrel.Desktop.Rendering;

/// <summary>
/// Paints every picture the scene can show before the first frame, so no frame stalls on
/// painting later: each image's own sprite, and the sprites that the game swaps into it (star
/// steps, digits, level boxes, switch states). A few pictures are painted at a time, each on all
/// cores, and each goes to the GPU as soon as it is done: holding every painted canvas at once
/// cost more memory than all the textures together.
/// </summary>
internal static class Prewarm
{
    private static readonly int InFlight = Math.Clamp(Environment.ProcessorCount / 2, 2, 8);

    public static void Paint(Platform.Scene scene, TextureCache textures, float detail)
    {
        var wanted = new HashSet<(string Name, int W, int H)>();
        foreach (var component in scene.Components)
        {
            if (component is not PlatformImage image)
            {
                continue;
            }
            var size = component.GameObject.Size;
            var w = (int)MathF.Round(MathF.Abs(size.X) * detail);
            var h = (int)MathF.Round(MathF.Abs(size.Y) * detail);
            if (w <= 0 || h <= 0)
            {
                continue;
            }
            foreach (var name in Family(image.Sprite?.Name))
            {
                wanted.Add((name, w, h));
            }
        }
        // Uploads must happen on this thread, which owns the GL context; painters wait when it falls behind.
        using var done = new BlockingCollection<((string Name, int W, int H) Key, PixelCanvas Canvas)>(InFlight);
        var painting = Task.Run(() =>
        {
            try
            {
                Parallel.ForEach(wanted, new ParallelOptions { MaxDegreeOfParallelism = InFlight },
                    key => done.Add((key, ArtBook.Paint(key.Name, key.W, key.H) ?? ArtBook.Placeholder(key.W, key.H))));
            }
            finally
            {
                done.CompleteAdding();
            }
        });
        long sinceCollect = 0;
        foreach (var (key, canvas) in done.GetConsumingEnumerable())
        {
            textures.Add(key.Name, key.W, key.H, canvas);
            // The canvases are large objects, which only a full collection frees; left to itself
            // the collector lets a few hundred megabytes of spent canvases pile up first.
            sinceCollect += (long)canvas.Width * canvas.Height * 20;
            if (sinceCollect > 32L << 20)
            {
                sinceCollect = 0;
                GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: false);
            }
        }
        painting.Wait();
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
    }

    private static IEnumerable<string> Family(string? name)
    {
        if (name is null)
        {
            // Empty star slots on the level page receive a star step later.
            return Enumerable.Range(0, 10).Select(i => $"star/{i}");
        }
        if (name.StartsWith("digit/", StringComparison.Ordinal))
        {
            return Enumerable.Range(0, 10).Select(i => $"digit/{i}");
        }
        return name switch
        {
            "level/locked" or "level/box" => ["level/locked", "level/box"],
            "icon/sound-on" or "icon/sound-off" => ["icon/sound-on", "icon/sound-off"],
            "icon/music-on" or "icon/music-off" => ["icon/music-on", "icon/music-off"],
            _ => [name],
        };
    }
}
