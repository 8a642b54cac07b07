using Cindrel.Desktop.Audio;
using Cindrel.Desktop.Logging;
using Cindrel.Desktop.Rendering;
using Cindrel.Desktop.Rendering.Art;
using Cindrel.Desktop.Storage;
using Cindrel.Desktop.Text;
using Cindrel.Game.Services;
using Cindrel.Platform;
using Raylib_cs;

namespace Cindrel.Desktop.Host;

/// <summary>
/// What the window is to run: the settings, the network, which scene, the benchmark mode if any,
/// where the window opens, and the folder that remembers the placement (null: forget it).
/// </summary>
internal sealed record WindowLaunch(GameSettings Settings, bool Offline, bool Demo, BenchMode? Bench,
    WindowPlacement Placement, string? PlacementFolder = null)
{
    /// <summary>The saved state's database, as the store opened it.</summary>
    public string DatabasePath { get; init; } = "";

    /// <summary>Why progress is not being saved just now, or null; shown on screen while it lasts.</summary>
    public Func<string?>? SaveProblem { get; init; }

    /// <summary>Whether the store could open the database for writing at start; the leaderboard shares it only then.</summary>
    public bool DatabaseWritable { get; init; } = true;
}

/// <summary>
/// Opens the window, runs the game in it frame by frame (<see cref="WindowLoop"/>) and closes it:
/// the window's flags, placement and pace are set here, everything a frame does is the loop's.
/// What needs no window (the saved state, the fonts, the audio device, the scene and its first
/// pictures, the icon) is begun on worker threads before the window opens, and taken after.
/// </summary>
internal sealed class WindowHost(DebugLog log, StartWork<SqliteStore> opening, string cacheFolder, WindowLaunch start)
{
    private WindowFrame frame = null!;
    private readonly WindowLaunch start = start;
    private WindowLaunch launch = start;

    /// <summary>The launch with what only the opened store knows.</summary>
    private WindowLaunch Bind(SqliteStore store) =>
        start with { DatabasePath = store.DatabasePath, SaveProblem = () => store.SaveProblem, DatabaseWritable = store.IsPersistent };

    public int Run()
    {
        var detail = PreparedGame.DetailFor(start.Placement);
        var pictures = new PictureStore(cacheFolder, log, PictureStore.BuiltFolder());
        // The cover's pictures are begun from a thread of their own: their table and the first
        // parallel loop cost this thread some 15 ms, and the window opens only after all of these.
        var early = StartWork<Prewarm.Early>.Begin("Making the cover's pictures", () => new Prewarm.Early(Prewarm.CoverAt(detail), pictures, detail, log.Write), log.Write);
        var game = StartWork<PreparedGame>.Begin("Building the game", () =>
        {
            var store = opening.Take();
            return PreparedGame.Make(log, store, store.Commit, cacheFolder, Bind(store), detail, pictures, early.Take().Keys);
        }, log.Write);
        var audio = new AudioOutput(log);
        var fonts = StartWork<(FontSet Hand, FontSet Sans)>.Begin("Finding the fonts", () => PreparedGame.FindFonts(log, detail), log.Write);
        var icon = StartWork<(byte[][] Icon, PixelCanvas[] Particles)>.Begin("Painting the window icon and the particles", () => (WindowIcon.Paint(), ParticlePainter.PaintLooks()), log.Write);
        var taken = false;
        try
        {
            // The benchmarks measure the drawing itself, so they run without vsync or a frame cap.
            Raylib.SetConfigFlags(launch.Bench is null or { Idle: true }
                ? ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow
                : ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
            Raylib.InitWindow(launch.Placement.Width, launch.Placement.Height, "Cindrel");
            if (!Raylib.IsWindowReady())
            {
                log.Write("The window could not be opened");
                Console.Error.WriteLine("cindrel: the window could not be opened (no usable display or OpenGL driver)");
                return 1;
            }
            frame = new WindowFrame(log.Write);
            try
            {
                frame.Apply(launch.Placement);
                taken = true;
                return Loop(new StartPieces(audio, fonts, icon, game, pictures, early.Take()));
            }
            finally
            {
                // While progress cannot be saved the data folder is left exactly as it is, window.json included.
                // Asked of the store itself: the loop may have ended before it took the store.
                if (launch.PlacementFolder is { } folder && opening.TryGet(out var saves) && saves!.SaveProblem is null)
                {
                    frame.Current().Save(folder, log.Write);
                }
                Raylib.CloseWindow();
            }
        }
        finally
        {
            if (!taken)
            {
                // The window never opened: let go of what the workers made.
                if (game.TryGet(out var made))
                {
                    made!.Abandon();
                }
                if (fonts.TryGet(out var faces))
                {
                    faces.Hand.Dispose();
                    faces.Sans.Dispose();
                }
                audio.Dispose();
                if (early.TryGet(out var cover))
                {
                    cover!.Dispose();
                }
            }
        }
    }

    private int Loop(StartPieces pieces)
    {
        Raylib.SetExitKey(KeyboardKey.Null);
        WindowIcon.Set(log, pieces.Icon.Take().Icon);
        var refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        // Vsync paces the loop on a real display; a virtual one has none, so cap at its rate.
        Raylib.SetTargetFPS(WindowLoop.TargetFps(launch, refresh));

        // The cover's pictures go up as they arrive while a worker still builds the scene.
        var textures = new TextureCache(log, store: pieces.Pictures);
        if (pieces.Early.Detail == WindowLoop.CanvasDetail())
        {
            while (!pieces.Game.IsDone && pieces.Early.UploadNext(textures, 2))
            {
            }
        }
        var store = opening.Take();
        launch = Bind(store);
        using var game = new WindowLoop(log, store, cacheFolder, launch, frame, refresh, pieces, textures);
        game.Boot();
        while (game.Frame())
        {
        }
        game.Finish();
        return 0;
    }
}

/// <summary>What the workers begun before the window opened hand the window loop.</summary>
internal sealed record StartPieces(AudioOutput Audio, StartWork<(FontSet Hand, FontSet Sans)> Fonts, StartWork<(byte[][] Icon, PixelCanvas[] Particles)> Icon,
    StartWork<PreparedGame> Game, PictureStore Pictures, Prewarm.Early Early);
