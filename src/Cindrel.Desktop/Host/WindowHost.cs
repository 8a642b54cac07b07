using System.Diagnostics;
using System.Numerics;
using Cindrel.Desktop.Audio;
using Cindrel.Desktop.Capture;
using Cindrel.Desktop.Input;
using Cindrel.Desktop.Logging;
using Cindrel.Desktop.Rendering;
using Cindrel.Desktop.Services;
using Cindrel.Desktop.Text;
using Cindrel.Game.Scene;
using Cindrel.Game.Services;
using Cindrel.Platform;
using Raylib_cs;

namespace Cindrel.Desktop.Host;

/// <summary>
/// The window and its loop. Each frame: input (handlers run here), the scene's step with the real
/// elapsed seconds, drawing onto the 1280 x 720 canvas and from there, letterboxed, onto the
/// window, the routines waiting for the end of the frame (they may read the frame back), one
/// commit of the store, and only then the swap that presents it.
/// </summary>
/// <summary>
/// What the window is to run: the settings, the network, which scene, the benchmark mode if any,
/// where the window opens, and the folder that remembers the placement (null: forget it).
/// </summary>
internal sealed record WindowLaunch(GameSettings Settings, bool Offline, bool Demo, string DatabasePath, BenchMode? Bench,
    WindowPlacement Placement, string? PlacementFolder = null)
{
    /// <summary>Why progress is not being saved just now, or null; shown on screen while it lasts.</summary>
    public Func<string?>? SaveProblem { get; init; }

    /// <summary>Whether the store could open the database for writing at start; the leaderboard shares it only then.</summary>
    public bool DatabaseWritable { get; init; } = true;
}

internal sealed class WindowHost(DebugLog log, IKeyValueStore store, Action commit, string cacheFolder, WindowLaunch launch)
{
    private readonly BenchMode? bench = launch.Bench;
    private WindowFrame frame = null!;

    public int Run()
    {
        // The benchmarks measure the drawing itself, so they run without vsync or a frame cap.
        Raylib.SetConfigFlags(bench is null or { Idle: true }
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
            return Loop();
        }
        finally
        {
            // While progress cannot be saved the data folder is left exactly as it is, window.json included.
            if (launch.PlacementFolder is { } folder && launch.SaveProblem?.Invoke() is null)
            {
                frame.Current().Save(folder, log.Write);
            }
            Raylib.CloseWindow();
        }
    }

    /// <summary>Opens the help card over the notebook, or closes it when it is the one on top.</summary>
    private void ToggleHelp(OverlayStack overlays)
    {
        if (overlays.Top is KeyHelpScreen open)
        {
            open.Close();
            return;
        }
        // An advertisement or a leaderboard stays on top; the help waits until it has gone.
        if (overlays.Top is not null)
        {
            return;
        }
        var help = new KeyHelpScreen();
        help.Closed += () => log.Write("Help closed");
        overlays.Open(help);
        log.Write("Help opened");
    }

    private int Loop()
    {
        Raylib.SetExitKey(KeyboardKey.Null);
        WindowIcon.Set(log);
        var refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        // Vsync paces the loop on a real display; a virtual one has none, so cap at its rate.
        Raylib.SetTargetFPS(bench is { Idle: false } ? 0 : refresh > 0 ? refresh : 60);

        // Draw the canvas at twice the detail when the window shows it much larger than 1280 x 720.
        var startScale = Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()).Scale;
        var detail = startScale >= 1.4f ? 2f : 1f;

        using var audio = new AudioOutput(log);
        var installed = FontLocator.Installed(log.Write);
        using var hand = new FontSet(log, FontLocator.Choose(installed), detail);
        var sansFace = FontLocator.ChooseSans(installed);
        using var sans = new FontSet(log, sansFace, detail);
        using var textures = new TextureCache(log, store: new PictureStore(cacheFolder, log));
        using var particles = new ParticlePainter(detail);
        var text = new TextPainter(hand, sans, detail);
        var renderer = new SceneRenderer(textures, text, particles, detail);
        var canvas = Raylib.LoadRenderTexture((int)(Letterbox.CanvasWidth * detail), (int)(Letterbox.CanvasHeight * detail));
        var canvasFilter = (TextureFilter)(-1);
        var cursor = (MouseCursor)(-1);

        using var input = new DesktopInput(X11RawStream.Open(log.Write));
        var app = new DesktopApplication(log, cacheFolder);
        var screen = new ScreenCapture();
        using var outside = DesktopServices.Create(new DesktopServiceOptions
        {
            Settings = launch.Settings,
            Offline = launch.Offline,
            DatabasePath = launch.DatabasePath,
            DatabaseWritable = launch.DatabaseWritable,
            CacheFolder = cacheFolder,
            Log = log.Write,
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
        var scene = launch.Demo ? Cindrel.Game.Demo.DemoScene.Build(services, launch.Settings) : CindrelScene.Build(services, launch.Settings);
        outside.Overlays.FocusChanged += scene.NotifyFocus;
        var manager = scene.FindObjectOfType<Cindrel.Game.Flow.PageManager>();
        // No frame hands the game more than a tenth of a second, the first one (timed from the window's opening) included.
        var loop = new GameLoop(scene, commit) { LongestStep = 0.1f };
        var sounds = new SoundBridge(audio, log);
        var pointer = new PointerInput();
        var keyboard = new KeyboardPlay(scene);
        var gamepad = new GamepadPlay(keyboard);
        var gamepadReader = new GamepadReader(log.Write);
        keyboard.Pressed += button => log.Write($"Key press: {button.Name} -> {button.GetComponent<Button>()?.HandlerName}");
        var router = new InputRouter(scene, keyboard, pointer, input.Typed);
        router.Clicked += clicked => log.Write($"Click: {clicked.Name} -> {clicked.GetComponent<Button>()?.HandlerName}");

        var clock = Stopwatch.StartNew();
        loop.Boot();
        // After the start step, so only what the first screen shows is painted before it appears.
        var later = Prewarm.Paint(scene, textures, detail);
        log.Write($"Art painted: {textures.Count} pictures in {clock.ElapsedMilliseconds} ms");
        sounds.Sync(scene);
        log.Write("Scene started");
        var shown = new ShownLog(scene, log.Write);

        // One delegate for every frame; a lambda written in the loop would be a new one each time.
        var frameDt = 0f;
        var frameBox = default(Letterbox);
        var frameKept = false;
        var pacer = new IdlePacer(bench is { Idle: false } ? 60 : refresh > 0 ? refresh : 60);
        Action<float> paintCanvas = stepDt =>
        {
            var change = renderer.CollectFrame(scene, stepDt, canvas.Texture.Width, canvas.Texture.Height, out var area);
            frameKept = change == SceneRenderer.FrameChange.None;
            if (!frameKept)
            {
                Raylib.BeginTextureMode(canvas);
                // Only the changed part is drawn again when the rest of the canvas already holds this frame.
                var part = change == SceneRenderer.FrameChange.Part;
                if (part)
                {
                    Raylib.BeginScissorMode((int)area.X0, (int)area.Y0, (int)(area.X1 - area.X0), (int)(area.Y1 - area.Y0));
                }
                Raylib.ClearBackground(new Color(40, 26, 18, 255));
                renderer.Render();
                if (part)
                {
                    Raylib.EndScissorMode();
                }
                Raylib.EndTextureMode();
            }
        };
        Action present = () =>
        {
            Raylib.ClearBackground(new Color(18, 14, 12, 255));
            // Render textures are stored bottom-up, hence the negative source height.
            Raylib.DrawTexturePro(canvas.Texture, new Rectangle(0, 0, canvas.Texture.Width, -canvas.Texture.Height),
                new Rectangle(frameBox.OffsetX, frameBox.OffsetY, frameBox.Width, frameBox.Height), Vector2.Zero, 0, Color.White);
        };
        Action drawFrame = () =>
        {
            paintCanvas(frameDt);
            Raylib.BeginDrawing();
            present();
        };

        var laterStarted = false;
        var laterReported = false;
        var rateClock = Stopwatch.StartNew();
        var rateFrames = 0;
        var longestFrame = 0f;
        var rateLine = new char[128];
        bool focused = Raylib.IsWindowFocused();
        log.Write(focused ? "Starting with the focus" : "Starting without the focus");
        var firstFrame = true;
        string? notice = null;
        string? noticeProblem = null;
        while (!app.QuitRequested)
        {
            if (Raylib.WindowShouldClose())
            {
                // The close button quits as the exit dialog's quit does: nothing is left unsaved.
                log.Write("Window closed");
                app.Quit();
                break;
            }
            var dt = Raylib.GetFrameTime();
            bool nowFocused = Raylib.IsWindowFocused();
            if (nowFocused != focused)
            {
                focused = nowFocused;
                log.Write(focused ? "Focus gained" : "Focus lost");
                scene.NotifyFocus(focused);
            }
            app.HasFocus = focused;
            var minimised = Raylib.IsWindowMinimized() || Raylib.IsWindowHidden();
            if (minimised != app.IsMinimised)
            {
                log.Write(minimised ? "Window minimised" : "Window restored");
            }
            app.IsMinimised = minimised;

            input.Poll(pacer);
            var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var overlayFrame = new OverlayFrame(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (input.Tapped(KeyboardKey.F1))
            {
                ToggleHelp(outside.Overlays);
            }
            var padButtons = gamepadReader.Poll();
            var padBack = padButtons.Contains(PadButton.B);
            var overlayInput = new OverlayInput(Raylib.GetMousePosition(), Raylib.IsMouseButtonPressed(MouseButton.Left),
                Raylib.IsMouseButtonReleased(MouseButton.Left), input.Tapped(KeyboardKey.Escape) || padBack);
            // While an advertisement or a services screen is up, the notebook under it hears nothing.
            var overlayTookInput = outside.Overlays.Update(dt, overlayInput, overlayFrame) || outside.Overlays.BlocksInput;
            // The level clock waits while an advertisement or a services screen hides the page.
            app.IsCovered = outside.Overlays.CoversGame;
            input.BackKeyDown = !overlayTookInput && (input.Tapped(KeyboardKey.Escape) || padBack);
            if (!overlayTookInput)
            {
                foreach (var padButton in padButtons)
                {
                    if (padButton != PadButton.B)
                    {
                        gamepad.OnButton(padButton);
                    }
                }
            }
            if (input.BackKeyDown)
            {
                log.Write($"Back key in {manager?.whereIam ?? "the demo"}");
            }
            // The calculator's keys go to the game, which keeps them while the calculator is on its way.
            input.Typed.Clear();
            // On the cover nothing is typed, so ? and H there open the help as F1 does.
            if (!overlayTookInput && manager?.whereIam == Cindrel.Game.Flow.NavigationState.InCoverPage
                && input.Characters.AsSpan().IndexOfAny("?hH") >= 0)
            {
                ToggleHelp(outside.Overlays);
            }
            // A quick chord can go down and up within one frame, so a modifier tapped in it counts too.
            var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)
                || input.Tapped(KeyboardKey.LeftAlt) || input.Tapped(KeyboardKey.RightAlt);
            var enterPressed = input.Tapped(KeyboardKey.Enter) || input.Tapped(KeyboardKey.KpEnter);
            // Full screen works over everything, advertisements included; Alt+Enter is not an answer.
            var fullScreenChord = input.Tapped(KeyboardKey.F11) || (alt && enterPressed);
            if (fullScreenChord)
            {
                frame.Toggle();
            }
            var mouse = Raylib.GetMousePosition();
            var point = box.ToCanvas(mouse);
            var inside = Raylib.IsCursorOnScreen() && point.X >= -Letterbox.CanvasHalfWidth && point.X <= Letterbox.CanvasHalfWidth
                && point.Y >= -Letterbox.CanvasHalfHeight && point.Y <= Letterbox.CanvasHalfHeight;
            // Keys and clicks one after another as they happened, however long the frame was.
            var events = input.Events(inside);
            if (fullScreenChord)
            {
                events.RemoveAll(e => e is { Kind: InputKind.Command, Command: KeyCommand.Enter });
            }
            if (overlayTookInput)
            {
                pointer.Update(scene, point, false, false, false);
                keyboard.DropStaleFocus();
            }
            else
            {
                router.Apply(events, point, inside);
            }
            // A locked level answers a click only with a shake, so it neither lights up nor shows a hand.
            var lit = pointer.Hovered?.GetComponent<Button>() is { LightsOnHover: false } ? null : pointer.Hovered;
            renderer.Hovered = lit;
            renderer.Focused = keyboard.Focused;
            // Setting the cursor asks the X server each time, so only when it changes.
            var wantedCursor = lit is null ? MouseCursor.Default : MouseCursor.PointingHand;
            if (wantedCursor != cursor)
            {
                cursor = wantedCursor;
                Raylib.SetMouseCursor(cursor);
            }
            // Shown texel for pixel, the canvas needs no filtering, which is cheaper and draws the same.
            var wantedFilter = box.Scale == detail && box.OffsetX == MathF.Floor(box.OffsetX) && box.OffsetY == MathF.Floor(box.OffsetY)
                ? TextureFilter.Point : TextureFilter.Bilinear;
            if (wantedFilter != canvasFilter)
            {
                canvasFilter = wantedFilter;
                Raylib.SetTextureFilter(canvas.Texture, canvasFilter);
            }

            frameDt = MathF.Min(dt, loop.LongestStep);
            frameBox = box;
            loop.Frame(dt, drawFrame);
            if (screen.TakeRead())
            {
                // The share step laid the scene out for its picture and put it back; the player sees the scene as it is.
                paintCanvas(0);
                present();
            }
            // Drawn after the share step's read-back, so advertisements stay out of shared pictures.
            outside.Overlays.Draw(overlayFrame, hand.Pick(32));
            var saveProblem = launch.SaveProblem?.Invoke();
            if (!ReferenceEquals(saveProblem, noticeProblem))
            {
                noticeProblem = saveProblem;
                notice = SaveNotice.Text(saveProblem);
                log.Write(notice is null ? "Save notice cleared" : "Save notice shown: " + notice);
            }
            if (notice is not null)
            {
                SaveNotice.Draw(overlayFrame, hand.Pick(32), notice);
            }
            Raylib.EndDrawing();
            sounds.Sync(scene);
            audio.Update();
            shown.AfterFrame();
            // A still screen with no input rests between frames; the benchmarks measure every frame.
            pacer.AfterFrame(frameKept, bench is { Idle: false } || !laterReported || outside.Overlays.Screens.Count > 0, focused);
            // A line every ten seconds says whether the game keeps its pace, offline or not.
            longestFrame = MathF.Max(longestFrame, dt);
            bench?.Frame(dt);
            if (++rateFrames >= 600 || rateClock.Elapsed.TotalSeconds >= 10)
            {
                // Put together in a kept buffer: the loop allocates nothing, this line included.
                var rate = (int)Math.Round(rateFrames / rateClock.Elapsed.TotalSeconds);
                var ms = (int)MathF.Round(longestFrame * 1000);
                var inv = System.Globalization.CultureInfo.InvariantCulture;
                if (rateLine.AsSpan().TryWrite(inv, $"Frame rate: {rate} frames a second, longest frame {ms} ms, {pacer.Rests} rested while still", out var written))
                {
                    log.Write(rateLine.AsSpan(0, written));
                }
                pacer.Rests = 0;
                rateFrames = 0;
                longestFrame = 0;
                rateClock.Restart();
            }
            if (firstFrame)
            {
                firstFrame = false;
                bench?.FirstFramePresented();
                log.Write($"First frame shown at {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}");
            }
            if (!laterStarted)
            {
                laterStarted = true;
                later.Start(textures.Store);
            }
            else if (!laterReported)
            {
                later.Upload(textures, 4);
                if (later.Done)
                {
                    laterReported = true;
                    log.Write($"Art painted after the first frame: {later.Remaining} more pictures");
                }
            }
            // The benchmark measures the settled screen, once the pictures painted after the first frame are in.
            // Driven from after the first frame, whose elapsed time is zero: a page stepped by zero
            // seconds right after it was opened would read as shrunk away.
            if (bench is not null && bench.Drive(scene, keyboard, manager, store.GetInt(Cindrel.Game.Flow.SaveKeys.UnlockedLevel)) && laterReported && bench.AfterFrame())
            {
                app.Quit();
            }
        }
        loop.Commit();
        Raylib.UnloadRenderTexture(canvas);
        log.Write("Goodbye");
        return 0;
    }
}
