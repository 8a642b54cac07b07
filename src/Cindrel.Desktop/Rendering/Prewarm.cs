using System.Collections.Concurrent;
using System.Runtime;
using Cindrel.Desktop.Rendering.Art;
using Cindrel.Platform;
using PlatformImage = Cindrel.Platform.Image;

namespace Cindrel.Desktop.Rendering;

/// <summary>
/// Paints every picture the scene can show, so no frame stalls on painting: each image's own
/// sprite, and the sprites that the game swaps into it (star steps, digits, level boxes, switch
/// states). What the first screen shows is painted before the first frame, the rest just after. A few pictures are painted at a time, each on all
/// cores, and each goes to the GPU as soon as it is done: holding every painted canvas at once
/// cost more memory than all the textures together.
/// </summary>
internal static class Prewarm
{
    private static readonly int InFlight = Math.Clamp(Environment.ProcessorCount / 2, 2, 8);

    /// <summary>
    /// Paints what the first screen shows now and returns the rest, still to be painted: the
    /// window paints those on worker threads after its first frame (see <see cref="Later"/>).
    /// </summary>
    public static Later Paint(Platform.Scene scene, TextureCache textures, float detail)
    {
        var now = new HashSet<(string Name, int W, int H)>();
        var later = new HashSet<(string Name, int W, int H)>();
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
            // Shown now means active and not scaled to nothing, as pages that wait to grow in are.
            var shown = component.GameObject.ActiveInHierarchy && CanvasLayout.Rect(component.GameObject) is { Width: > 0, Height: > 0 };
            var into = shown ? now : later;
            foreach (var name in Family(image.Sprite?.Name))
            {
                into.Add((name, w, h));
            }
        }
        later.ExceptWith(now);
        PaintAll(now, textures);
        return new Later(later);
    }

    private static void PaintAll(HashSet<(string Name, int W, int H)> wanted, TextureCache textures)
    {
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
        // Aggressive also hands the emptied heap back to the OS, which keeps the peak from staying.
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    /// <summary>
    /// The pictures of pages not yet on screen, painted by worker threads while the game runs and
    /// uploaded a few a frame by the window's thread. A page opened before its pictures arrive
    /// paints them itself at first use, as the texture cache always does.
    /// </summary>
    internal sealed class Later(HashSet<(string Name, int W, int H)> wanted)
    {
        private readonly ConcurrentQueue<((string Name, int W, int H) Key, PixelCanvas Canvas)> painted = new();
        private Task? painting;

        public int Remaining => wanted.Count;

        public bool Done => painting is { IsCompleted: true } && painted.IsEmpty;

        public void Start()
        {
            var keys = wanted.ToArray();
            painting = Task.Run(() => Parallel.ForEach(keys, new ParallelOptions { MaxDegreeOfParallelism = 2 }, key =>
            {
                // Keep only a couple of painted canvases waiting; each is sixteen bytes a pixel.
                SpinWait.SpinUntil(() => painted.Count < 2);
                painted.Enqueue((key, ArtBook.Paint(key.Name, key.W, key.H) ?? ArtBook.Placeholder(key.W, key.H)));
            }));
        }

        /// <summary>Uploads up to <paramref name="most"/> painted pictures; call on the window's thread.</summary>
        public void Upload(TextureCache textures, int most)
        {
            for (var i = 0; i < most && painted.TryDequeue(out var item); i++)
            {
                textures.Add(item.Key.Name, item.Key.W, item.Key.H, item.Canvas);
                spent += (long)item.Canvas.Width * item.Canvas.Height * 20;
            }
            // Spent canvases are large objects that only a full collection frees.
            if (spent > 24L << 20 || (Done && spent > 0))
            {
                spent = 0;
                GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: Done);
            }
        }

        private long spent;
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
