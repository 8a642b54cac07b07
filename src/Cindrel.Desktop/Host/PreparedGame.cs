using System.Diagnostics;
using Cindrel.Desktop.Capture;
using Cindrel.Desktop.Logging;
using Cindrel.Desktop.Rendering;
using Cindrel.Desktop.Services;
using Cindrel.Desktop.Text;
using Cindrel.Game;
using Cindrel.Game.Demo;
using Cindrel.Platform;
using Raylib_cs;

namespace Cindrel.Desktop.Host;

/// <summary>
/// The game's side of the start, none of which needs the window: the outside services, the scene
/// built, woken and started, and the pictures its first screen shows, loaded or painted into
/// memory. Made on a worker while the window's thread opens the window; the window's thread then
/// only uploads. Whatever touches raylib's window or GL (the X input stream, the clipboard, the
/// screen) is used only later, from the window's thread.
/// </summary>
internal sealed class PreparedGame : IDisposable
{
    private PreparedGame(DesktopInput input, DesktopApplication app, ScreenCapture screen, DesktopServices outside, GameSession session)
    {
        Input = input;
        App = app;
        Screen = screen;
        Outside = outside;
        Session = session;
    }

    public DesktopInput Input { get; }
    public DesktopApplication App { get; }
    public ScreenCapture Screen { get; }
    public DesktopServices Outside { get; }
    public GameSession Session { get; }

    /// <summary>The first screen's pictures at <see cref="Detail"/>, or null when making them failed (the window's thread paints them then).</summary>
    public Prewarm.Made? Pictures { get; private set; }

    /// <summary>The canvas detail the pictures were made for.</summary>
    public float Detail { get; private set; }

    /// <summary>How long the services, the scene's start and the pictures took on the worker.</summary>
    public long Milliseconds { get; private set; }

    /// <summary>Milliseconds of that spent on the first screen's pictures.</summary>
    public long PictureMilliseconds { get; private set; }

    /// <param name="makePictures">How the first screen's pictures are made; tests plant a fault here.</param>
    /// <param name="early">Pictures already being made on other workers (the cover's), left out here.</param>
    public static PreparedGame Make(DebugLog log, IKeyValueStore store, Action commit, string cacheFolder, WindowLaunch launch, float detail, PictureStore pictures,
        IReadOnlySet<(string Name, int W, int H)>? early = null, Func<Platform.Scene, PictureStore, float, Prewarm.Made>? makePictures = null)
    {
        var clock = Stopwatch.StartNew();
        var input = new DesktopInput(null);
        var app = new DesktopApplication(log, cacheFolder);
        var screen = new ScreenCapture();
        DesktopServices? outside = null;
        try
        {
            outside = DesktopServices.Create(new DesktopServiceOptions
            {
                Settings = launch.Settings,
                Offline = launch.Offline,
                DatabasePath = launch.DatabasePath,
                DatabaseWritable = launch.DatabaseWritable,
                CacheFolder = cacheFolder,
                Log = log.Write,
                // Called on the window's thread only, long after the window is open.
                SetClipboard = Raylib.SetClipboardText,
            });
            app.LinkOpener = outside.Links.Open;
            app.Notes = outside.Overlays.Notes.Show;
            outside.Overlays.Notes.Shown += note => log.Write($"Note: {note}");
            if (launch.Offline)
            {
                log.Write("Playing offline: advertisements will not load");
            }
            var services = new PlatformServices
            {
                Store = store,
                Input = input,
                App = app,
                Screen = screen,
                Ads = outside.Ads,
                GameServices = outside.GameServices,
                ShareSheet = outside.ShareSheet,
                Android = outside.Android,
            };
            // No frame hands the game more than a tenth of a second, the first one (timed from the window's opening) included.
            var session = GameSession.Create(services, launch.Settings, commit, launch.Demo ? DemoScene.Build : null, longestStep: 0.1f);
            outside.Overlays.FocusChanged += session.Scene.NotifyFocus;
            session.Boot();
            var game = new PreparedGame(input, app, screen, outside, session) { Detail = detail };
            var pictureClock = Stopwatch.StartNew();
            try
            {
                // After the start step, so only what the first screen shows is made before it appears.
                game.Pictures = makePictures is null
                    ? Prewarm.MakeFirstScreen(session.Scene, pictures, detail, early, ShownSoon(session, detail), OpenedByPlay(session.Scene, detail))
                    : makePictures(session.Scene, pictures, detail);
            }
            catch (Exception e)
            {
                log.Write($"The first screen's pictures could not be made on a worker thread ({e.GetType().Name}: {e.Message}); they are painted on the window's thread");
            }
            game.PictureMilliseconds = pictureClock.ElapsedMilliseconds;
            game.Milliseconds = clock.ElapsedMilliseconds;
            return game;
        }
        catch
        {
            outside?.Dispose();
            input.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Pictures hidden after the start step that the first frame's step shows: the question the page
    /// under the cover puts up (its figure). Made with the first screen's, else the frame that shows
    /// them would paint them on the window's thread.
    /// </summary>
    internal static HashSet<(string Name, int W, int H)> ShownSoon(GameSession session, float detail) =>
        session.PageManager?.blankPageScript.QuestionShownNext is { } question ? Prewarm.Within(question, detail) : [];

    /// <summary>The parts of the game page that a click on Play brings in: the clock, the calculator and the first level's help.</summary>
    private static readonly string[] PlayBringsIn = ["ClockPage", "CalculatorPage", "HelpScreen"];

    /// <summary>
    /// The pictures a click on Play shows, made first of the later ones after the first frame: a
    /// player clicking Play soon after a first start would otherwise wait for them to be painted.
    /// </summary>
    internal static HashSet<(string Name, int W, int H)> OpenedByPlay(Platform.Scene scene, float detail) => Prewarm.Under(scene, PlayBringsIn, detail);

    /// <summary>Lets go of what the window never took: pictures not uploaded and the services' thread.</summary>
    public void Dispose()
    {
        Pictures?.Dispose();
        Pictures = null;
    }

    /// <summary>For a start that ended before the window loop took the game: stops the services too.</summary>
    public void Abandon()
    {
        Dispose();
        Outside.Dispose();
        Input.Dispose();
    }

    /// <summary>The detail a window of this placement will draw its canvas at, as the loop decides it once the window is open.</summary>
    public static float DetailFor(WindowPlacement placement) =>
        Letterbox.Fit(placement.Width, placement.Height).Scale >= 1.4f ? 2f : 1f;

    /// <summary>
    /// Rungs of the font ladder the cover's texts use, and the question's numbers under it (68 px,
    /// drawn from the second frame on); those atlases are rasterised before the window opens.
    /// </summary>
    internal static readonly int[] CoverRungs = [1, 2, 3, 4, 6];

    /// <summary>Rungs of the plain face the game page's first frame uses (its clock and small labels).</summary>
    internal static readonly int[] GamePageSansRungs = [0, 4];

    /// <summary>The two faces, found and read from disk on a worker: listing the fonts runs a fontconfig process.</summary>
    public static (FontSet Hand, FontSet Sans) FindFonts(DebugLog log, float detail)
    {
        var installed = FontLocator.Installed(log.Write);
        var hand = new FontSet(log, FontLocator.Choose(installed), detail);
        var sans = new FontSet(log, FontLocator.ChooseSans(installed), detail);
        // The cover's sizes of the handwriting (its title, buttons and small print), and the two
        // sizes of the plain face the game page shows first, for the click on Play.
        hand.Prepare(CoverRungs);
        sans.Prepare(GamePageSansRungs);
        return (hand, sans);
    }
}
