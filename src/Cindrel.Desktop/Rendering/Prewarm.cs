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
        var (now, later) = Plan(scene, detail);
        PaintAll(now, textures);
        return new Later(later, null, Ahead(scene, detail));
    }

    /// <summary>
    /// The pictures the first screen shows (<c>Now</c>) and those of pages not yet on screen
    /// (<c>Later</c>), by name and pixel size; reads the scene only, so any thread may ask.
    /// </summary>
    public static (HashSet<(string Name, int W, int H)> Now, HashSet<(string Name, int W, int H)> Later) Plan(Platform.Scene scene, float detail)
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
        return (now, later);
    }

    /// <summary>
    /// The pictures of <paramref name="root"/> and everything under it, shown or not, as <see cref="Plan"/>
    /// sizes them: for what the scene is about to show, such as the question its first step puts up.
    /// </summary>
    public static HashSet<(string Name, int W, int H)> Within(SceneObject root, float detail)
    {
        var found = new HashSet<(string Name, int W, int H)>();
        var open = new Stack<SceneObject>();
        open.Push(root);
        while (open.TryPop(out var o))
        {
            if (o.GetComponent<PlatformImage>() is { } image)
            {
                AddPictures(found, o, image, detail);
            }
            for (var i = 0; i < o.ChildCount; i++)
            {
                open.Push(o.GetChild(i));
            }
        }
        return found;
    }

    internal static void AddPictures(HashSet<(string Name, int W, int H)> found, SceneObject o, PlatformImage image, float detail)
    {
        var w = (int)MathF.Round(MathF.Abs(o.Size.X) * detail);
        var h = (int)MathF.Round(MathF.Abs(o.Size.Y) * detail);
        if (w > 0 && h > 0 && image.Sprite is { } sprite)
        {
            foreach (var name in Family(sprite.Name))
            {
                found.Add((name, w, h));
            }
        }
    }

    /// <summary>
    /// Parts no page the game opens on is a step from: the puzzles' figures (a level's show once it
    /// is chosen), the hint page and the win dialog (both opened from the game page).
    /// </summary>
    internal static readonly string[] AheadParts = ["QuestionArea", "HintPage", "WinDialogPage"];

    /// <summary>The pictures only the <see cref="AheadParts"/> show, as <see cref="Plan"/> sizes them: those are kept ahead in the cache.</summary>
    public static HashSet<(string Name, int W, int H)> Ahead(Platform.Scene scene, float detail)
    {
        var under = new HashSet<(string Name, int W, int H)>();
        var elsewhere = new HashSet<(string Name, int W, int H)>();
        foreach (var component in scene.Components)
        {
            if (component is PlatformImage image)
            {
                var inAhead = false;
                for (var o = component.GameObject; o is not null && !inAhead; o = o.Parent)
                {
                    inAhead = Array.IndexOf(AheadParts, o.Name) >= 0;
                }
                AddPictures(inAhead ? under : elsewhere, component.GameObject, image, detail);
            }
        }
        under.ExceptWith(elsewhere);
        return under;
    }

    /// <summary>The pictures of every object under one named in <paramref name="parts"/>, shown or not, as <see cref="Plan"/> sizes them.</summary>
    public static HashSet<(string Name, int W, int H)> Under(Platform.Scene scene, IReadOnlyCollection<string> parts, float detail)
    {
        var found = new HashSet<(string Name, int W, int H)>();
        foreach (var component in scene.Components)
        {
            if (component is PlatformImage image)
            {
                for (var o = component.GameObject; o is not null; o = o.Parent)
                {
                    if (parts.Contains(o.Name))
                    {
                        AddPictures(found, component.GameObject, image, detail);
                        break;
                    }
                }
            }
        }
        return found;
    }

    /// <summary>
    /// The pictures of the cover as a start shows it, at detail 1: what the first screen needs,
    /// known before the scene is built, so they are loaded or painted from the process's first
    /// moment on. A start that shows more gets the rest after its scene's start step; one that
    /// shows fewer has uploaded a few pictures early that it would have uploaded after the first frame.
    /// </summary>
    internal static readonly (string Name, float W, float H)[] Cover =
    [
        ("desk", 1280, 720), ("shadow", 1280, 720), ("panel", 1224, 668), ("shadow", 1212, 670), ("cover", 1200, 660),
        ("paper/left", 600, 640), ("paper/ruled", 600, 640), ("shadow", 600, 640), ("shadow", 660, 580), ("shadow", 330, 440),
        ("button/pill", 300, 92), ("shadow", 300, 92), ("shadow", 290, 100), ("button/round", 78, 78), ("button/round", 70, 70),
        ("icon/levels", 57.04f, 57.04f), ("icon/play", 57.04f, 57.04f), ("icon/trophy", 57.04f, 57.04f), ("icon/adfree", 48.36f, 48.36f),
        ("icon/hint", 48.36f, 48.36f), ("icon/home", 48.36f, 48.36f), ("icon/levels", 48.36f, 48.36f), ("icon/music-off", 48.36f, 48.36f),
        ("icon/music-on", 48.36f, 48.36f), ("icon/rate", 48.36f, 48.36f), ("icon/share", 48.36f, 48.36f), ("icon/social", 48.36f, 48.36f),
        ("icon/sound-off", 48.36f, 48.36f), ("icon/sound-on", 48.36f, 48.36f), ("icon/exit", 43.4f, 43.4f),
    ];

    /// <summary>The cover's pictures at <paramref name="detail"/>, as <see cref="Plan"/> sizes them.</summary>
    public static HashSet<(string Name, int W, int H)> CoverAt(float detail) =>
        [.. Cover.Select(k => (k.Name, (int)MathF.Round(k.W * detail), (int)MathF.Round(k.H * detail)))];

    /// <summary>
    /// Pictures loaded or painted on worker threads from the start's first moment, biggest first,
    /// handed to the window's thread as each is done: it uploads them while the scene is still
    /// being built elsewhere. A worker that fails leaves its pictures out; they are made later.
    /// </summary>
    internal sealed class Early : IDisposable
    {
        private readonly BlockingCollection<Ready> made = new();
        private readonly Task work;

        public Early(HashSet<(string Name, int W, int H)> keys, PictureStore store, float detail, Action<string> log)
        {
            Keys = keys;
            Detail = detail;
            var ordered = keys.OrderByDescending(k => (long)k.W * k.H).ToList();
            work = Task.Factory.StartNew(() =>
            {
                long painted = 0;
                try
                {
                    // One picture at a time to each worker, in order, so the big ones start first.
                    Parallel.ForEach(Partitioner.Create(ordered, EnumerablePartitionerOptions.NoBuffering),
                        new ParallelOptions { MaxDegreeOfParallelism = InFlight }, key => made.Add(Make(key, store, ref painted)));
                }
                catch (Exception e)
                {
                    var inner = e is AggregateException { InnerException: { } first } ? first : e;
                    log($"The first screen's pictures could not all be made on worker threads ({inner.GetType().Name}: {inner.Message}); the rest are made later");
                }
                finally
                {
                    made.CompleteAdding();
                }
                CollectAfterPainting(Interlocked.Read(ref painted));
            }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }

        /// <summary>The pictures asked for, made or not.</summary>
        public HashSet<(string Name, int W, int H)> Keys { get; }

        public float Detail { get; }

        /// <summary>Uploads the next picture done, waiting at most <paramref name="milliseconds"/> for it; false when none came.</summary>
        public bool UploadNext(TextureCache textures, int milliseconds)
        {
            if (!made.TryTake(out var ready, milliseconds))
            {
                return false;
            }
            Upload(textures, ready);
            return true;
        }

        /// <summary>Uploads every picture, waiting for those still being made.</summary>
        public void UploadAll(TextureCache textures)
        {
            foreach (var ready in made.GetConsumingEnumerable())
            {
                Upload(textures, ready);
            }
        }

        private bool disposed;

        public void Dispose()
        {
            if (disposed)
            {
                return;
            }
            disposed = true;
            work.Wait();
            while (made.TryTake(out var ready))
            {
                ready.Picture.Dispose();
            }
            made.Dispose();
        }
    }

    /// <summary>
    /// Pictures loaded from the cache or painted on worker threads before the window can take
    /// them, waiting in memory for their upload (<see cref="Upload(TextureCache)"/>).
    /// </summary>
    internal sealed class Made(List<Ready> pictures, HashSet<(string Name, int W, int H)> now, Later later) : IDisposable
    {
        public int Count => pictures.Count;

        /// <summary>The pictures of pages not yet on screen, for after the first frame.</summary>
        public Later Later { get; } = later;

        /// <summary>
        /// Uploads them all, then makes here any picture the first screen shows that is still
        /// missing (one an early worker could not make); call on the window's thread, once.
        /// </summary>
        public void Upload(TextureCache textures)
        {
            foreach (var ready in pictures)
            {
                Prewarm.Upload(textures, ready);
            }
            pictures.Clear();
            foreach (var key in now)
            {
                if (!textures.Contains(key.Name, key.W, key.H))
                {
                    textures.GetSprite(key.Name, key.W, key.H);
                }
            }
        }

        public void Dispose()
        {
            foreach (var ready in pictures)
            {
                ready.Picture.Dispose();
            }
            pictures.Clear();
        }
    }

    /// <summary>
    /// Plans the first screen and loads or paints those of its pictures not in <paramref name="early"/>,
    /// several at a time, into memory; needs no GL context, so it runs on a worker while the window opens.
    /// <paramref name="soon"/> are pictures not shown yet that the first frames show, made with them;
    /// <paramref name="next"/> are those of the page a player is likeliest to open first, made first after the first frame.
    /// </summary>
    public static Made MakeFirstScreen(Platform.Scene scene, PictureStore store, float detail, IReadOnlySet<(string Name, int W, int H)>? early = null,
        IEnumerable<(string Name, int W, int H)>? soon = null, IReadOnlySet<(string Name, int W, int H)>? next = null)
    {
        var (now, later) = Plan(scene, detail);
        if (soon is not null)
        {
            now.UnionWith(soon);
            later.ExceptWith(now);
        }
        if (early is not null)
        {
            later.ExceptWith(early);
        }
        var keys = early is null ? now.ToArray() : [.. now.Where(k => !early.Contains(k))];
        var made = new Ready[keys.Length];
        long painted = 0;
        try
        {
            Parallel.For(0, keys.Length, new ParallelOptions { MaxDegreeOfParallelism = InFlight },
                i => made[i] = Make(keys[i], store, ref painted));
        }
        catch
        {
            foreach (var ready in made)
            {
                ready.Picture?.Dispose();
            }
            throw;
        }
        // Collected here, on the worker, while the window's thread is still in native code opening the window.
        CollectAfterPainting(Interlocked.Read(ref painted));
        return new Made([.. made], now, new Later(later, next, Ahead(scene, detail)));
    }

    /// <summary>One picture on its way to the GPU, and whether the art book knew its name.</summary>
    internal readonly record struct Ready((string Name, int W, int H) Key, Picture Picture, bool Known);

    /// <summary>
    /// Loads the picture kept from an earlier start, else paints it and keeps it for the next one.
    /// Runs on worker threads; <paramref name="painted"/> counts the pixels actually painted.
    /// </summary>
    internal static Ready Make((string Name, int W, int H) key, PictureStore store, ref long painted)
    {
        if (store.TryLoad(key.Name, key.W, key.H) is { } kept)
        {
            return new Ready(key, kept, true);
        }
        var picture = Picture.Paint(key.Name, key.W, key.H, out var known);
        if (known)
        {
            store.Save(key.Name, picture);
        }
        Interlocked.Add(ref painted, (long)picture.Width * picture.Height);
        return new Ready(key, picture, known);
    }

    private static void Upload(TextureCache textures, Ready ready)
    {
        if (!ready.Known)
        {
            textures.NoteUnknown(ready.Key.Name);
        }
        textures.Add(ready.Key.Name, ready.Key.W, ready.Key.H, ready.Picture);
    }

    private static void PaintAll(HashSet<(string Name, int W, int H)> wanted, TextureCache textures)
    {
        // Uploads must happen on this thread, which owns the GL context; painters wait when it falls behind.
        using var done = new BlockingCollection<Ready>(InFlight);
        long painted = 0;
        var painting = Task.Run(() =>
        {
            try
            {
                Parallel.ForEach(wanted, new ParallelOptions { MaxDegreeOfParallelism = InFlight },
                    key => done.Add(Make(key, textures.Store, ref painted)));
            }
            finally
            {
                done.CompleteAdding();
            }
        });
        foreach (var ready in done.GetConsumingEnumerable())
        {
            Upload(textures, ready);
        }
        painting.Wait();
        CollectAfterPainting(Interlocked.Read(ref painted));
    }

    private static void CollectAfterPainting(long painted)
    {
        if (painted > 0)
        {
            // Painting leaves its canvases (sixteen bytes a pixel) behind as large objects; hand
            // them back before the first frame rather than carry the heap they grew. Pictures
            // loaded from the cache never touch the managed heap, so a warm start skips this.
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }
    }

    /// <summary>
    /// The pictures of pages not yet on screen, loaded or painted by worker threads while the game
    /// runs and uploaded a few a frame by the window's thread. A page opened before its pictures
    /// arrive paints them itself at first use, as the texture cache always does. Those in
    /// <paramref name="ahead"/> (pages two steps away or more, see <see cref="Ahead"/>) are only
    /// painted into the cache, where there is one: the software GL driver keeps every texture in
    /// system memory, so they go up when their page comes within a step (<see cref="PicturesAhead"/>).
    /// </summary>
    internal sealed class Later(HashSet<(string Name, int W, int H)> wanted, IReadOnlySet<(string Name, int W, int H)>? first = null,
        IReadOnlySet<(string Name, int W, int H)>? ahead = null)
    {
        private readonly ConcurrentQueue<Ready> ready = new();
        private Task? painting;

        public int Remaining => wanted.Count;

        public bool Done => painting is { IsCompleted: true } && ready.IsEmpty;

        public void Start(PictureStore store)
        {
            var keys = Order();
            // Without a cache a page opened later would paint them in its first frame: they go up as the rest.
            var keepOnly = store.Folder is null ? null : ahead;
            painting = Task.Run(() =>
            {
                long painted = 0;
                long sinceCollect = 0;
                // Handed out one at a time in order, so the pictures asked for first are made first.
                Parallel.ForEach(Partitioner.Create(keys, EnumerablePartitionerOptions.NoBuffering), new ParallelOptions { MaxDegreeOfParallelism = 2 }, key =>
                {
                    var before = Interlocked.Read(ref painted);
                    if (keepOnly is not null && keepOnly.Contains(key))
                    {
                        // Judged by the file's header alone: a warm start reads none of them.
                        if (!store.IsKept(key.Name, key.W, key.H))
                        {
                            Make(key, store, ref painted).Picture.Dispose();
                        }
                    }
                    else
                    {
                        // Keep only a few pictures waiting for the window's thread.
                        SpinWait.SpinUntil(() => ready.Count < 4);
                        ready.Enqueue(Make(key, store, ref painted));
                    }
                    // Spent canvases are large objects that only a full collection frees. A
                    // background collection, asked for here on a worker, never stops a frame for long.
                    if (Interlocked.Add(ref sinceCollect, (Interlocked.Read(ref painted) - before) * 16) > 32L << 20)
                    {
                        Interlocked.Exchange(ref sinceCollect, 0);
                        GC.Collect(2, GCCollectionMode.Forced, blocking: false);
                    }
                });
                if (Interlocked.Read(ref painted) > 0)
                {
                    GC.Collect(2, GCCollectionMode.Forced, blocking: false);
                }
            });
        }

        /// <summary>The pictures in the order they are made: those of the page likeliest to open first, then the rest, those kept ahead last.</summary>
        internal List<(string Name, int W, int H)> Order() =>
            [.. wanted.Where(k => first?.Contains(k) == true),
                .. wanted.Where(k => first?.Contains(k) != true && ahead?.Contains(k) != true),
                .. wanted.Where(k => first?.Contains(k) != true && ahead?.Contains(k) == true)];

        /// <summary>Uploads up to <paramref name="most"/> pictures and returns how many; call on the window's thread.</summary>
        public int Upload(TextureCache textures, int most)
        {
            var i = 0;
            for (; i < most && ready.TryDequeue(out var item); i++)
            {
                Prewarm.Upload(textures, item);
            }
            return i;
        }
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
