using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Cindrel.Desktop.Audio;
using Cindrel.Desktop.Capture;
using Cindrel.Desktop.Input;
using Cindrel.Desktop.Logging;
using Cindrel.Desktop.Rendering;
using Cindrel.Desktop.Services;
using Cindrel.Desktop.Text;
using Cindrel.Game;
using Cindrel.Game.Demo;
using Cindrel.Game.Flow;
using Cindrel.Game.Scene;
using Cindrel.Platform;
using Raylib_cs;

namespace Cindrel.Desktop.Host;

/// <summary>
/// The game in the open window, one frame at a time, in five named steps: <see cref="ReadInput"/>
/// (the window's state and the keys that went down), <see cref="RouteOverlays"/> (an advertisement
/// or services screen takes the input first), <see cref="RouteKeysAndPointer"/> (what is left goes
/// to the notebook; handlers run here), <see cref="Step"/> (the scene's step with the real elapsed
/// seconds, drawn letterboxed onto the window, through the 1280 x 720 canvas where it is shown texel for pixel, then the routines
/// waiting for the end of the frame, which may read it back, and one commit of the store) and
/// <see cref="Present"/> (the overlays and the save notice over it, then the swap), followed by
/// the sound, the logs, the pictures painted after the first frame and the benchmark.
/// </summary>
internal sealed class WindowLoop : IDisposable
{
    private readonly DebugLog log;
    private readonly IKeyValueStore store;
    private readonly WindowFrame frame;
    private readonly WindowLaunch launch;
    private readonly BenchMode? bench;
    private readonly float detail;
    private readonly AudioOutput audio;
    private readonly FontSet hand;
    private readonly FontSet sans;
    private readonly TextureCache textures;
    private readonly ParticlePainter particles;
    private readonly SceneRenderer renderer;
    // Made at its first use: while the window shows the canvas scaled, frames are drawn into the
    // window's kept picture instead and the canvas would be 3.7 MB of pixels nothing reads.
    private RenderTexture2D canvas;
    private readonly int canvasWidth;
    private readonly int canvasHeight;
    private readonly DesktopInput input;
    private readonly InputRouter router;
    private readonly DesktopApplication app;
    private readonly ScreenCapture screen;
    private readonly PreparedGame prepared;
    private readonly Prewarm.Early early;
    private readonly DesktopServices outside;
    private readonly GameSession session;
    private readonly SoundBridge sounds;
    private readonly PointerInput pointer = new();
    private readonly KeyboardPlay keyboard;
    private readonly GamepadPlay gamepad;
    private readonly GamepadReader gamepadReader;
    private readonly ShownLog shown;
    private readonly IdlePacer pacer;
    private readonly FrameRateLog rate;

    // One delegate for every frame; a lambda written in the loop would be a new one each time.
    private readonly Action drawFrame;

    private Prewarm.Later later = null!;
    private readonly PicturesAhead ahead;
    private bool laterStarted;
    private int framesBeforeLater;

    /// <summary>Frames shown before the later pictures begin to be made.</summary>
    private const int LaterAfterFrames = 6;
    private bool laterReported;
    private bool firstFrame = true;
    private bool focused;
    private TextureFilter canvasFilter = (TextureFilter)(-1);
    private MouseCursor cursor = (MouseCursor)(-1);
    private string? notice;
    private string? noticeProblem;

    // What this frame read and routed.
    private float dt;
    private Letterbox box;
    private OverlayFrame overlayFrame;
    private bool overlayTookInput;
    private IReadOnlyList<PadButton> padButtons = [];
    private bool padBack;
    private bool frameKept;

    public WindowLoop(DebugLog log, IKeyValueStore store, string cacheFolder, WindowLaunch launch, WindowFrame frame, int refresh, StartPieces start, TextureCache textures)
    {
        this.log = log;
        this.frame = frame;
        this.store = store;
        this.launch = launch;
        bench = launch.Bench;
        // Draw the canvas at twice the detail when the window shows it much larger than 1280 x 720.
        detail = CanvasDetail();
        early = start.Early;

        audio = start.Audio;
        (hand, sans) = start.Fonts.Take();
        if (hand.Oversample != detail)
        {
            // The window opened at another size than its placement said: the faces again, at this detail.
            hand.Dispose();
            sans.Dispose();
            (hand, sans) = PreparedGame.FindFonts(log, detail);
        }
        this.textures = textures;
        particles = new ParticlePainter(detail, looks: start.Icon.Take().Particles);
        renderer = new SceneRenderer(textures, new TextPainter(hand, sans, detail), particles, detail);
        (canvasWidth, canvasHeight) = ((int)(Letterbox.CanvasWidth * detail), (int)(Letterbox.CanvasHeight * detail));

        if (!start.Game.IsDone)
        {
            PrepareDrawing();
            PrepareWindowBuffers(start.Game);
        }
        prepared = start.Game.Take();
        input = prepared.Input;
        input.Attach(X11RawStream.Open(log.Write));
        app = prepared.App;
        screen = prepared.Screen;
        outside = prepared.Outside;
        session = prepared.Session;
        sounds = new SoundBridge(audio, log);
        keyboard = new KeyboardPlay(session.Scene);
        gamepad = new GamepadPlay(keyboard);
        gamepadReader = new GamepadReader(log.Write);
        keyboard.Pressed += button => log.Write($"Key press: {button.Name} -> {button.GetComponent<Button>()?.HandlerName}");
        router = new InputRouter(session.Scene, keyboard, pointer, input.Typed);
        router.Clicked += clicked => log.Write($"Click: {clicked.Name} -> {clicked.GetComponent<Button>()?.HandlerName}");
        // Written from inside the frame (the win's confetti landing while the total counts), so without a string.
        shown = new ShownLog(session.Scene, line => log.Write(line.AsSpan()));
        pacer = new IdlePacer(bench is { Idle: false } ? 60 : refresh > 0 ? refresh : 60);
        var fps = TargetFps(launch, refresh);
        frameSeconds = fps > 0 ? 1.0 / fps : 0;
        partPresent = PartPresent.Open(log.Write);
        // As raylib's: the first frame's time runs from the window's opening, never zero.
        frameEnded = Raylib.GetTime();
        shownCheck = partPresent is not null ? ShownCheck.Open(log.Write) : null;
        rate = new FrameRateLog(log, pacer);
        drawFrame = DrawCanvas;
        letGo = new PictureResidency(log);
        ahead = new PicturesAhead(textures, detail);
    }

    private Platform.Scene Scene => session.Scene;

    /// <summary>Frames a second the loop is held to (0: as fast as it goes): vsync paces a real display, a virtual one has none.</summary>
    public static int TargetFps(WindowLaunch launch, int refresh) => launch.Bench is { Idle: false } ? 0 : refresh > 0 ? refresh : 60;

    /// <summary>
    /// While a worker still builds the scene: the target the first frame is drawn into is made now,
    /// and every picture already up is drawn once into it, two pixels large, with the blend the
    /// window's picture ends with. The software GL driver builds its drawing code for each kind of
    /// texture at its first draw; the first frame, drawn whole over it, would otherwise wait for it.
    /// </summary>
    private void PrepareDrawing()
    {
        // The window's placement is read now, not only at the end of the start, for its size.
        Raylib.PollInputEvents();
        var (width, height) = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var fit = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        RenderTexture2D target;
        if (!TexelForPixel(fit) && RenderPixelsAreWindowPixels(width, height))
        {
            target = ShownPicture(width, height);
        }
        else
        {
            target = canvas = Rendering.CanvasTarget.Load(canvasWidth, canvasHeight);
        }
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(WindowBackground);
        foreach (var texture in textures.Uploaded)
        {
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), new Rectangle(0, 0, 2, 2), Vector2.Zero, 0, Color.White);
        }
        FlattenAlpha(0, 0, 2, 2);
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// While the worker still builds the scene: the window's two buffers are each cleared to the
    /// window's background and swapped once. The software GL driver sets each buffer up at its
    /// first use, 10-20 ms, which otherwise fell on the frame after the first: the click on Play's.
    /// Swapped without raylib's frame timing, so the first frame's elapsed time stays as it was.
    /// </summary>
    private static void PrepareWindowBuffers(StartWork<PreparedGame> game)
    {
        for (var i = 0; i < 2 && !game.IsDone; i++)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.ClearBackground(WindowBackground);
            Raylib.SwapScreenBuffer();
        }
    }

    /// <summary>Twice the detail when the window shows the canvas much larger than 1280 x 720; call once the window is open.</summary>
    public static float CanvasDetail() => Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()).Scale >= 1.4f ? 2f : 1f;

    /// <summary>
    /// Uploads the pictures of the first screen of the scene a worker woke and started while the
    /// window opened; paints them here when the worker could not, or made them at another detail.
    /// </summary>
    public void Boot()
    {
        var clock = Stopwatch.StartNew();
        if (prepared.Pictures is { } made && prepared.Detail == detail && early.Detail == detail)
        {
            early.UploadAll(textures);
            made.Upload(textures);
            later = made.Later;
        }
        else
        {
            prepared.Dispose();
            early.Dispose();
            later = Prewarm.Paint(Scene, textures, detail);
        }
        log.Write($"Art painted: {textures.Count} pictures in {prepared.PictureMilliseconds + clock.ElapsedMilliseconds} ms");
        log.Write($"First screen's pictures: {textures.Store.Sources}");
        SyncSounds();
        log.Write("Scene started");
        focused = Raylib.IsWindowFocused();
        log.Write(focused ? "Starting with the focus" : "Starting without the focus");
        // The window was sized and placed while the scene was built; until its events are read the
        // render size is the one it opened with, and the first frame would be drawn at that size
        // only to be drawn whole again at the right one in the second.
        Raylib.PollInputEvents();
    }

    /// <summary>The scene's sound sources to the audio device, once it is open (or known to be missing).</summary>
    private void SyncSounds()
    {
        if (audio.Settled)
        {
            sounds.Sync(Scene);
        }
    }

    /// <summary>One whole frame; false once the game is to end (quit, or the window closed).</summary>
    public bool Frame()
    {
        if (app.QuitRequested)
        {
            return false;
        }
        if (Raylib.WindowShouldClose())
        {
            // The close button quits as the exit dialog's quit does: nothing is left unsaved.
            log.Write("Window closed");
            app.Quit();
            return false;
        }
        textures.BeginFrame(Stopwatch.GetTimestamp());
        ReadInput();
        RouteOverlays();
        RouteKeysAndPointer();
        Step();
        Present();
        AfterFrame();
        return true;
    }

    /// <summary>Commits what the last handlers wrote and lets the canvas go.</summary>
    public void Finish()
    {
        session.Loop.Commit();
        if (canvas.Id != 0)
        {
            Raylib.UnloadRenderTexture(canvas);
        }
        if (layerTexture is { } layer)
        {
            Raylib.UnloadRenderTexture(layer);
        }
        if (shownTexture is { } shown)
        {
            Raylib.UnloadRenderTexture(shown);
        }
        if (checkTexture is { } check)
        {
            Raylib.UnloadRenderTexture(check);
        }
        log.Write("Goodbye");
    }

    /// <summary>The frame's time, the focus and window state, and every key that went down since the last frame.</summary>
    private void ReadInput()
    {
        dt = partPresent is null ? Raylib.GetFrameTime() : ownFrameTime;
        var nowFocused = Raylib.IsWindowFocused();
        if (nowFocused != focused)
        {
            focused = nowFocused;
            presentPlan.AskWhole();
            log.Write(focused ? "Focus gained" : "Focus lost");
            Scene.NotifyFocus(focused);
        }
        app.HasFocus = focused;
        var minimised = Raylib.IsWindowMinimized() || Raylib.IsWindowHidden();
        if (minimised != app.IsMinimised)
        {
            presentPlan.AskWhole();
            log.Write(minimised ? "Window minimised" : "Window restored");
        }
        app.IsMinimised = minimised;

        // raylib queues every key that went down, even one released within the same frame,
        // which its polled key state misses: a quick tap must still count.
        input.Poll(pacer);
        box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        overlayFrame = new OverlayFrame(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (input.Tapped(KeyboardKey.F1))
        {
            ToggleHelp();
        }
        padButtons = gamepadReader.Poll();
        padBack = padButtons.Contains(PadButton.B);
    }

    /// <summary>Opens the help card over the notebook, or closes it when it is the one on top.</summary>
    private void ToggleHelp()
    {
        var overlays = outside.Overlays;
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

    /// <summary>An advertisement or a services screen hears the input first; while one is up, the notebook under it hears nothing.</summary>
    private void RouteOverlays()
    {
        var overlayInput = new OverlayInput(Raylib.GetMousePosition(), Raylib.IsMouseButtonPressed(MouseButton.Left),
            Raylib.IsMouseButtonReleased(MouseButton.Left), input.Tapped(KeyboardKey.Escape) || padBack);
        overlayTookInput = outside.Overlays.Update(dt, overlayInput, overlayFrame) || outside.Overlays.BlocksInput;
        // The level clock waits while an advertisement or a services screen hides the page.
        app.IsCovered = outside.Overlays.CoversGame;
    }

    /// <summary>The back key, the pad, full screen, then the frame's keys and clicks in the order they came, for the notebook.</summary>
    private void RouteKeysAndPointer()
    {
        input.BackKeyDown = !overlayTookInput && (input.Tapped(KeyboardKey.Escape) || padBack);
        if (!overlayTookInput)
        {
            for (var i = 0; i < padButtons.Count; i++)
            {
                if (padButtons[i] != PadButton.B)
                {
                    gamepad.OnButton(padButtons[i]);
                }
            }
        }
        if (input.BackKeyDown)
        {
            log.Write($"Back key in {session.PageManager?.whereIam ?? "the demo"}");
        }
        // The calculator's keys go to the game, which keeps them while the calculator is on its way.
        input.Typed.Clear();
        // On the cover nothing is typed, so ? and H there open the help as F1 does.
        if (!overlayTookInput && session.PageManager?.whereIam == NavigationState.InCoverPage
            && input.Characters.AsSpan().IndexOfAny("?hH") >= 0)
        {
            ToggleHelp();
        }
        // A quick chord can go down and up within one frame, so a modifier tapped in it counts too;
        // and Alt pressed a frame before, let go in a long frame together with Enter, was held for it.
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)
            || input.Tapped(KeyboardKey.LeftAlt) || input.Tapped(KeyboardKey.RightAlt)
            || Raylib.IsKeyReleased(KeyboardKey.LeftAlt) || Raylib.IsKeyReleased(KeyboardKey.RightAlt);
        var enterPressed = input.Tapped(KeyboardKey.Enter) || input.Tapped(KeyboardKey.KpEnter);
        // Full screen works over everything, advertisements included; Alt+Enter is not an answer.
        var fullScreenChord = input.Tapped(KeyboardKey.F11) || (alt && enterPressed);
        if (fullScreenChord)
        {
            frame.Toggle();
        }
        RoutePointer(fullScreenChord);
    }

    private void RoutePointer(bool fullScreenChord)
    {
        var point = box.ToCanvas(Raylib.GetMousePosition());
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
            pointer.Update(Scene, point, false, false, false);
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
    }

    /// <summary>The scene's step, its drawing, the routines at the end of the frame and the commit.</summary>
    private void Step()
    {
        // Shown texel for pixel, the canvas needs no filtering, which is cheaper and draws the same.
        var wantedFilter = TexelForPixel(box) ? TextureFilter.Point : TextureFilter.Bilinear;
        if (wantedFilter != canvasFilter)
        {
            canvasFilter = wantedFilter;
            if (canvas.Id != 0)
            {
                Raylib.SetTextureFilter(canvas.Texture, canvasFilter);
            }
        }
        session.Frame(dt, drawFrame);
        if (screen.TakeRead())
        {
            // The share step laid the scene out for its picture and put it back; the player sees the scene as it is.
            // It reads the back buffer, which must hold this frame whole, without last frame's overlays.
            PaintCanvas(0);
            presentPlan.AskWhole();
            ShowCanvas();
            presentPlan.AskWhole();
        }
    }

    private void DrawCanvas()
    {
        PaintCanvas(session.Loop.LastStep);
        Raylib.BeginDrawing();
        ShowCanvas();
    }

    /// <summary>
    /// Draws the scene where the window will show it from: while the canvas is scaled to the window,
    /// straight into the kept window picture, scaled as it is drawn (only the part that changed
    /// when the picture holds the frame before); otherwise onto the canvas, only the part that
    /// changed when it holds the frame before.
    /// </summary>
    private void PaintCanvas(float stepDt)
    {
        var change = renderer.CollectFrame(Scene, stepDt, canvasWidth, canvasHeight, out var area);
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        // Texel for pixel the canvas is a plain copy already; on a display that scales the window's
        // pixels (a Retina screen) the kept picture's pixels would not be the window's.
        var nowScaled = canvasFilter == TextureFilter.Bilinear && RenderPixelsAreWindowPixels(width, height);
        if (nowScaled != scaled)
        {
            // The kept layer was drawn for the other target's pixels.
            scaled = nowScaled;
            shownHolds = false;
            canvasHolds = false;
            renderer.Quads.DropLayer();
            if (change == SceneRenderer.FrameChange.Part)
            {
                renderer.DrawWhole();
            }
        }
        frameKept = change == SceneRenderer.FrameChange.None;
        if (scaled)
        {
            PaintScaled(change, area, width, height);
            return;
        }
        if (!canvasHolds && change != SceneRenderer.FrameChange.Whole)
        {
            // Frames since were drawn into the window's picture: the canvas is drawn whole again first.
            if (change == SceneRenderer.FrameChange.None)
            {
                renderer.QueueLastFrame();
            }
            else
            {
                renderer.DrawWhole();
            }
            change = SceneRenderer.FrameChange.Whole;
            area = new DrawList.Box(0, 0, canvasWidth, canvasHeight);
            frameKept = false;
        }
        // Texel for pixel, a part of the canvas is the same part of the window, moved by the bars.
        var oneToOne = canvasFilter == TextureFilter.Point;
        if (frameKept)
        {
            drawnWhole = !oneToOne;
            drawnPart = default;
            return;
        }
        canvasHolds = true;
        // Only the changed part is drawn again when the rest of the canvas already holds this frame.
        var part = change == SceneRenderer.FrameChange.Part;
        var (sx, sy, sw, sh) = ((int)area.X0, (int)area.Y0, (int)(area.X1 - area.X0), (int)(area.Y1 - area.Y0));
        drawnWhole = !part || !oneToOne;
        drawnPart = new PixelBox((int)box.OffsetX + sx, (int)box.OffsetY + sy, (int)box.OffsetX + sx + sw, (int)box.OffsetY + sy + sh);
        var layer = part ? renderer.Layer : DrawList.LayerUse.None;
        if (layer != DrawList.LayerUse.None)
        {
            layerUsed = Stopwatch.GetTimestamp();
        }
        if (layer == DrawList.LayerUse.Build)
        {
            // What lies under the change has stood still: drawn once into the layer, copied from it after.
            BuildLayer(canvasWidth, canvasHeight, toWindow: false);
        }
        Raylib.BeginTextureMode(Canvas());
        if (part)
        {
            Raylib.BeginScissorMode(sx, sy, sw, sh);
        }
        if (layer != DrawList.LayerUse.None && layerTexture is { } kept)
        {
            CopyLayer(kept, area);
        }
        else
        {
            Raylib.ClearBackground(CanvasBackground);
        }
        renderer.Render();
        if (part)
        {
            Raylib.EndScissorMode();
        }
        Raylib.EndTextureMode();
    }

    private static readonly Color CanvasBackground = new(40, 26, 18, 255);

    private RenderTexture2D Canvas()
    {
        if (canvas.Id == 0)
        {
            canvas = Rendering.CanvasTarget.Load(canvasWidth, canvasHeight);
            if (canvasFilter >= 0)
            {
                Raylib.SetTextureFilter(canvas.Texture, canvasFilter);
            }
        }
        return canvas;
    }

    /// <summary>Under what changes this frame, kept from the frames before, at the pixels of the target it is copied onto; made at its first use.</summary>
    private RenderTexture2D? layerTexture;
    private long layerUsed;

    /// <summary>Draws the quads that stood still into the kept layer, scaled as the window shows them when <paramref name="toWindow"/>.</summary>
    private void BuildLayer(int width, int height, bool toWindow)
    {
        Raylib.BeginTextureMode(Layer(width, height));
        Raylib.ClearBackground(CanvasBackground);
        if (toWindow)
        {
            BeginScale();
        }
        renderer.RenderLayer();
        if (toWindow)
        {
            Rlgl.PopMatrix();
        }
        Raylib.EndTextureMode();
    }

    private RenderTexture2D Layer(int width, int height) => SizedTarget(ref layerTexture, width, height, out _);

    /// <summary>The render target kept in <paramref name="kept"/> if it has this size, else a new one in its place (the old unloaded), which <paramref name="made"/> says.</summary>
    private static RenderTexture2D SizedTarget(ref RenderTexture2D? kept, int width, int height, out bool made)
    {
        made = false;
        if (kept is { } same && same.Texture.Width == width && same.Texture.Height == height)
        {
            return same;
        }
        if (kept is { } old)
        {
            Raylib.UnloadRenderTexture(old);
        }
        made = true;
        var fresh = Rendering.CanvasTarget.Load(width, height);
        kept = fresh;
        return fresh;
    }

    /// <summary>The layer's pixels in <paramref name="area"/> onto the canvas as they are, alpha too: no blending.</summary>
    private static void CopyLayer(RenderTexture2D layer, DrawList.Box area)
    {
        const int One = 1, Zero = 0, Add = 0x8006;
        Rlgl.SetBlendFactors(One, Zero, Add);
        Raylib.BeginBlendMode(BlendMode.Custom);
        var h = layer.Texture.Height;
        // Render textures are stored bottom-up: the source is flipped, texel for pixel.
        Raylib.DrawTexturePro(layer.Texture, new Rectangle(area.X0, h - area.Y1, area.X1 - area.X0, -(area.Y1 - area.Y0)),
            new Rectangle(area.X0, area.Y0, area.X1 - area.X0, area.Y1 - area.Y0), Vector2.Zero, 0, Color.White);
        Raylib.EndBlendMode();
    }

    // Whether the canvas or the window's kept picture is where frames are drawn, and whether the canvas holds the frame drawn last.
    private bool scaled;
    private bool canvasHolds;

    /// <summary>
    /// The window's picture as last shown, while the canvas is scaled to the window: each frame's
    /// quads are drawn straight into it with the canvas-to-window scale (only the window pixels that
    /// can see the part changed, when it holds the frame before), and the window copies it texel
    /// for pixel. One render target a frame instead of two, and no scaling of the canvas whole.
    /// </summary>
    private RenderTexture2D? shownTexture;
    private bool shownHolds;
    private Letterbox shownBox;

    private static readonly Color WindowBackground = new(18, 14, 12, 255);

    /// <summary>The window's kept picture at the window's render size, made again (holding nothing) when the size changed.</summary>
    private RenderTexture2D ShownPicture(int width, int height)
    {
        var shown = SizedTarget(ref shownTexture, width, height, out var made);
        if (made)
        {
            shownHolds = false;
        }
        return shown;
    }

    /// <summary>The canvas shown at its own detail on whole pixels: one texel a window pixel.</summary>
    private bool TexelForPixel(Letterbox fit) =>
        fit.Scale == detail && fit.OffsetX == MathF.Floor(fit.OffsetX) && fit.OffsetY == MathF.Floor(fit.OffsetY);

    /// <summary>False on a display that scales the window's pixels (a Retina screen), where a picture of the render size is not the window's.</summary>
    private static bool RenderPixelsAreWindowPixels(int width, int height) =>
        width == Raylib.GetScreenWidth() && height == Raylib.GetScreenHeight() && width > 0 && height > 0;

    private void PaintScaled(SceneRenderer.FrameChange change, DrawList.Box area, int width, int height)
    {
        canvasHolds = false;
        var shown = ShownPicture(width, height);
        if (shownBox != box)
        {
            // Moved or resized: neither the picture nor the layer holds these pixels.
            shownHolds = false;
            shownBox = box;
            renderer.Quads.DropLayer();
            if (change == SceneRenderer.FrameChange.Part)
            {
                renderer.DrawWhole();
            }
        }
        if (change == SceneRenderer.FrameChange.None)
        {
            if (shownHolds)
            {
                drawnWhole = false;
                drawnPart = default;
                return;
            }
            // Still, but the picture does not hold the frame drawn last: drawn whole from its quads.
            renderer.QueueLastFrame();
            frameKept = false;
        }
        var whole = !shownHolds || change != SceneRenderer.FrameChange.Part;
        if (whole && change == SceneRenderer.FrameChange.Part)
        {
            renderer.DrawWhole();
        }
        var inWindow = CanvasInWindow(width, height);
        var region = whole ? inWindow : WindowPart(area, width, height).Intersect(inWindow);
        if (!whole)
        {
            // Every quad that can reach the window pixels drawn again, which reach a little past the changed part.
            var perTexel = box.Scale / detail;
            renderer.ClipTo(new DrawList.Box(((region.X0 - box.OffsetX) / perTexel) - 1, ((region.Y0 - box.OffsetY) / perTexel) - 1,
                ((region.X1 - box.OffsetX) / perTexel) + 1, ((region.Y1 - box.OffsetY) / perTexel) + 1));
        }
        var layer = renderer.Layer;
        if (layer != DrawList.LayerUse.None)
        {
            layerUsed = Stopwatch.GetTimestamp();
        }
        if (layer == DrawList.LayerUse.Build)
        {
            BuildLayer(width, height, toWindow: true);
        }
        Raylib.BeginTextureMode(shown);
        if (whole)
        {
            Raylib.ClearBackground(WindowBackground);
        }
        var (x0, y0, x1, y1) = region;
        drawnWhole = whole;
        drawnPart = region;
        // An empty part still goes through the scissor: the quads become the ones the next frame is compared with.
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        if (layer != DrawList.LayerUse.None && layerTexture is { } kept)
        {
            // The layer's part laid down as a quad without blending: the software renderer's threads
            // copy it together, where a framebuffer blit is a copy of rows on the window's thread.
            Rendering.CanvasTarget.CopyTexelForPixel(kept);
        }
        else
        {
            Raylib.ClearBackground(CanvasBackground);
        }
        BeginScale();
        renderer.Render();
        Rlgl.PopMatrix();
        FlattenAlpha(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        Raylib.EndScissorMode();
        Raylib.EndTextureMode();
        shownHolds = true;
    }

    /// <summary>
    /// The canvas's pixels hold less than full alpha where translucent quads were drawn, and the
    /// window shows them over its background: the same in the window's picture, from its own alpha.
    /// </summary>
    private static void FlattenAlpha(int x, int y, int width, int height)
    {
        const int OneMinusDstAlpha = 0x0305, DstAlpha = 0x0304, Add = 0x8006;
        Rlgl.SetBlendFactors(OneMinusDstAlpha, DstAlpha, Add);
        Raylib.BeginBlendMode(BlendMode.Custom);
        Raylib.DrawRectangle(x, y, width, height, WindowBackground);
        Raylib.EndBlendMode();
    }

    /// <summary>Canvas pixels onto window pixels: the letterbox's offset and scale as a transform; pop it after.</summary>
    private void BeginScale()
    {
        Rlgl.PushMatrix();
        Rlgl.Translatef(box.OffsetX, box.OffsetY, 0);
        var perTexel = box.Scale / detail;
        Rlgl.Scalef(perTexel, perTexel, 1);
    }

    /// <summary>The window pixels whose centres the canvas covers.</summary>
    private PixelBox CanvasInWindow(int width, int height) =>
        new(Math.Clamp((int)MathF.Ceiling(box.OffsetX - 0.5f), 0, width), Math.Clamp((int)MathF.Ceiling(box.OffsetY - 0.5f), 0, height),
            Math.Clamp((int)MathF.Ceiling(box.OffsetX + box.Width - 0.5f), 0, width), Math.Clamp((int)MathF.Ceiling(box.OffsetY + box.Height - 0.5f), 0, height));

    /// <summary>The canvas, letterboxed, onto the window: only the parts the window is shown in, when it is shown in part.</summary>
    private void ShowCanvas()
    {
        var scaledPicture = scaled && shownTexture is not null;
        if (partPresent is not null)
        {
            var (width, height) = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            var overlays = outside.Overlays;
            banner = overlays.Banner is { IsShowing: true } ? BannerPixels(overlayFrame) : null;
            covered = overlays.Screens.Count > 0 || overlays.Notes.Current is not null || notice is not null;
            presentPlan.Plan(Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency, width, height, drawnWhole, drawnPart, banner, covered);
        }
        if (scaledPicture && shownTexture is { } shown)
        {
            if (partPresent is null || presentPlan.Whole)
            {
                Rendering.CanvasTarget.CopyTexelForPixel(shown);
                return;
            }
            foreach (var part in presentPlan.Parts)
            {
                Rendering.CanvasTarget.CopyTexelForPixel(shown, part);
            }
            return;
        }
        if (partPresent is null || presentPlan.Whole)
        {
            Raylib.ClearBackground(WindowBackground);
            DrawScaledCanvas();
            return;
        }
        // Texel for pixel: each part is the bars' colour with its piece of the canvas over it, as drawn whole.
        var (x0, y0) = ((int)box.OffsetX, (int)box.OffsetY);
        var inCanvas = new PixelBox(x0, y0, x0 + canvas.Texture.Width, y0 + canvas.Texture.Height);
        foreach (var part in presentPlan.Parts)
        {
            Raylib.DrawRectangle(part.X0, part.Y0, part.X1 - part.X0, part.Y1 - part.Y0, WindowBackground);
            var piece = part.Intersect(inCanvas);
            if (!piece.Empty)
            {
                // Render textures are stored bottom-up, hence the flipped source.
                var (w, h) = (piece.X1 - piece.X0, piece.Y1 - piece.Y0);
                Raylib.DrawTexturePro(canvas.Texture, new Rectangle(piece.X0 - x0, canvas.Texture.Height - (piece.Y1 - y0), w, -h),
                    new Rectangle(piece.X0, piece.Y0, w, h), Vector2.Zero, 0, Color.White);
            }
        }
    }

    /// <summary>The banner's strip in whole window pixels, with the rule drawn along its top edge.</summary>
    private static PixelBox BannerPixels(OverlayFrame frame)
    {
        var area = BannerStrip.Area(frame);
        var rule = BannerStrip.RuleWidth(frame);
        return new PixelBox((int)MathF.Floor(area.X), (int)MathF.Floor(area.Y - rule - 1), (int)MathF.Ceiling(area.X + area.W), (int)MathF.Ceiling(area.Y + area.H));
    }

    /// <summary>The window pixels that can see a part of the canvas: bilinear filtering reads a texel either side.</summary>
    private PixelBox WindowPart(DrawList.Box area, int width, int height)
    {
        var perTexel = box.Scale / detail;
        return new((int)MathF.Max(0, MathF.Floor(box.OffsetX + ((area.X0 - 2) * perTexel)) - 1),
            (int)MathF.Max(0, MathF.Floor(box.OffsetY + ((area.Y0 - 2) * perTexel)) - 1),
            (int)MathF.Min(width, MathF.Ceiling(box.OffsetX + ((area.X1 + 2) * perTexel)) + 1),
            (int)MathF.Min(height, MathF.Ceiling(box.OffsetY + ((area.Y1 + 2) * perTexel)) + 1));
    }

    private void DrawScaledCanvas() =>
        // Render textures are stored bottom-up, hence the negative source height.
        Raylib.DrawTexturePro(Canvas().Texture, new Rectangle(0, 0, canvas.Texture.Width, -canvas.Texture.Height),
            new Rectangle(box.OffsetX, box.OffsetY, box.Width, box.Height), Vector2.Zero, 0, Color.White);

    /// <summary>Overlays and the save notice over the drawn frame, then the swap that shows it.</summary>
    private void Present()
    {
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
        if (partPresent is null || presentPlan.Whole)
        {
            // A frame shown whole is swapped: the software driver also reads the window's size
            // again at a swap, which keeps its buffers the window's size.
            Raylib.EndDrawing();
        }
        else
        {
            Rlgl.DrawRenderBatchActive();
            var height = Raylib.GetRenderHeight();
            foreach (var part in presentPlan.Parts)
            {
                partPresent.Show(part, height);
            }
        }
        if (partPresent is not null)
        {
            EndFrame(swapped: presentPlan.Whole);
        }
    }

    /// <summary>
    /// The frame's time on the loop's own clock, which frames shown in part need: raylib's end of a
    /// frame, which measures it, holds to the frame rate and reads the events, comes with its swap.
    /// </summary>
    private void EndFrame(bool swapped)
    {
        if (shownCheck is not null && !covered)
        {
            if (scaled && shownTexture is { } shown)
            {
                shownCheck.Compare(shown, swapped, banner, tolerance: 0);
            }
            else if (canvasFilter == TextureFilter.Point)
            {
                // The same frame drawn whole into a texture: blended into another format than the
                // window's, it may round a level or two apart from it.
                var (w, h) = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                var whole = SizedTarget(ref checkTexture, w, h, out _);
                Raylib.BeginTextureMode(whole);
                Raylib.ClearBackground(WindowBackground);
                DrawScaledCanvas();
                Raylib.EndTextureMode();
                shownCheck.Compare(whole, swapped, banner, tolerance: 3);
            }
        }
        var now = Raylib.GetTime();
        if (!swapped)
        {
            if (frameSeconds > 0 && now - frameEnded < frameSeconds)
            {
                Raylib.WaitTime(frameSeconds - (now - frameEnded));
                now = Raylib.GetTime();
            }
            Raylib.PollInputEvents();
        }
        ownFrameTime = (float)(now - frameEnded);
        frameEnded = now;
    }

    // Frames shown in part: what was drawn into the kept picture, what goes to the window, and the frame's own clock.
    private readonly PartPresent? partPresent;
    private readonly ShownCheck? shownCheck;
    private RenderTexture2D? checkTexture;
    private readonly PresentPlan presentPlan = new();
    private bool drawnWhole = true;
    private PixelBox drawnPart;
    private PixelBox? banner;
    private bool covered;
    private readonly double frameSeconds;
    private double frameEnded;
    private float ownFrameTime;

    /// <summary>Sound, the logs, the pictures painted after the first frame, and the benchmark's count.</summary>
    private void AfterFrame()
    {
        SyncSounds();
        audio.Update();
        if (shown.AfterFrame())
        {
            // A page opening (its atlases rasterised, its first frames drawn whole, the layer under
            // it made) frees in the C heap; those pages stayed resident until the next trim, 10 s on.
            Rendering.NativeHeap.TrimSoon();
        }
        // A still screen with no input rests between frames; the benchmarks measure every frame.
        pacer.AfterFrame(frameKept, bench is { Idle: false } || !laterReported || ahead.Busy || outside.Overlays.Screens.Count > 0, focused);
        bench?.Frame(dt);
        rate.AfterFrame(dt);
        if (firstFrame)
        {
            firstFrame = false;
            bench?.FirstFramePresented();
            log.Write($"First frame shown at {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}");
            // The start's buffers (fonts rasterised, the first screen's pictures read, the store
            // opened) lie freed in the C heap: handed back before the later pictures pile on top.
            Rendering.NativeHeap.TrimSoon();
        }
        if (!laterStarted)
        {
            // Not before the first few frames, which draw the canvas whole while the page under the
            // cover settles: painting's large canvases bring a collection, and its pause would land there.
            if (++framesBeforeLater >= LaterAfterFrames)
            {
                laterStarted = true;
                later.Start(textures.Store);
            }
        }
        else
        {
            var uploaded = 0;
            if (!laterReported)
            {
                uploaded = later.Upload(textures, PicturesAhead.PerFrame);
                if (later.Done)
                {
                    laterReported = true;
                    log.Write($"Art painted after the first frame: {later.Remaining} more pictures");
                    // And once the later pictures are in, for what reading them freed: otherwise the
                    // free pages would stay resident until the let-go, 20 s on.
                    Rendering.NativeHeap.TrimSoon();
                }
            }
            // The pages a step away: their pictures waited in the cache. They share the frame's four
            // uploads with the later pictures, so no frame after the click on Play uploads eight.
            ahead.AfterFrame(Scene, session.PageManager, PicturesAhead.PerFrame - uploaded);
        }
        if (letGo.AfterFrame(textures) && LetGoOfUnused())
        {
            Rendering.NativeHeap.TrimSoon();
        }
        // The benchmark measures the settled screen, once the pictures painted after the first frame are in.
        // Driven from after the first frame, whose elapsed time is zero: a page stepped by zero
        // seconds right after it was opened would read as shrunk away.
        if (bench is not null && bench.Drive(Scene, keyboard, session.PageManager, store.GetInt(SaveKeys.UnlockedLevel)) && laterReported && bench.AfterFrame())
        {
            app.Quit();
        }
    }

    private readonly PictureResidency letGo;

    /// <summary>What the pictures' residency does not hold: the kept layer and the atlases made ahead, when unused for as long.</summary>
    private bool LetGoOfUnused()
    {
        var now = Stopwatch.GetTimestamp();
        var any = false;
        if (layerTexture is { } idle && now - layerUsed > PictureResidency.Unused)
        {
            // A still page asks for no layer: its window-sized pixels go until a part-drawn frame wants one again.
            Raylib.UnloadRenderTexture(idle);
            layerTexture = null;
            renderer.Quads.DropLayer();
            log.Write("Let go of the kept layer, not used for 20 s".AsSpan());
            any = true;
        }
        // Atlases rasterised at start for pages not opened since; the page makes its own when it opens.
        if (hand.LetGoUnsent(now - PictureResidency.Unused) + sans.LetGoUnsent(now - PictureResidency.Unused) > 0)
        {
            log.Write("Let go of font atlases made ahead and not used for 20 s".AsSpan());
            any = true;
        }
        return any;
    }

    public void Dispose()
    {
        outside.Dispose();
        input.Dispose();
        particles.Dispose();
        textures.Dispose();
        sans.Dispose();
        hand.Dispose();
        audio.Dispose();
        early.Dispose();
    }
}

/// <summary>
/// Lets go of the pictures no frame has drawn for a while, every few seconds: a page closed
/// (the hint page, the win dialog) stops holding its textures in system memory.
/// </summary>
internal sealed class PictureResidency(DebugLog log)
{
    public static readonly long Unused = Stopwatch.Frequency * 20;
    private static readonly long Every = Stopwatch.Frequency * 5;
    private readonly char[] line = new char[128];
    private long next = Stopwatch.GetTimestamp() + Every;

    /// <summary>True on the frames it looked, every few seconds.</summary>
    public bool AfterFrame(TextureCache textures)
    {
        var now = Stopwatch.GetTimestamp();
        if (now < next)
        {
            return false;
        }
        next = now + Every;
        var count = textures.LetGo(now - Unused, out var bytes);
        if (count > 0)
        {
            Rendering.NativeHeap.TrimSoon();
        }
        // Written without a string: this runs inside frames the benchmarks count bytes over.
        if (count > 0 && line.AsSpan().TryWrite(CultureInfo.InvariantCulture, $"Let go of {count} pictures not drawn for 20 s ({bytes / 1024} KB)", out var written))
        {
            log.Write(line.AsSpan(0, written));
        }
        return true;
    }
}

/// <summary>A line every ten seconds (or 600 frames) that says whether the game keeps its pace, offline or not, and how often it rested.</summary>
internal sealed class FrameRateLog(DebugLog log, IdlePacer pacer)
{
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly char[] line = new char[128];
    private int frames;
    private float longest;

    public void AfterFrame(float dt)
    {
        longest = MathF.Max(longest, dt);
        if (++frames >= 600 || clock.Elapsed.TotalSeconds >= 10)
        {
            // Put together in a kept buffer, piece by piece: the loop allocates nothing, this line
            // included. Interpolated, its ready-made code boxed the three numbers (72 bytes a line).
            var rate = (int)Math.Round(frames / clock.Elapsed.TotalSeconds);
            var ms = (int)MathF.Round(longest * 1000);
            var at = 0;
            if (Put("Frame rate: ", ref at) && Put(rate, ref at) && Put(" frames a second, longest frame ", ref at) && Put(ms, ref at)
                && Put(" ms, ", ref at) && Put(pacer.Rests, ref at) && Put(" rested while still", ref at))
            {
                log.Write(line.AsSpan(0, at));
            }
            pacer.Rests = 0;
            frames = 0;
            longest = 0;
            clock.Restart();
        }
    }

    private bool Put(ReadOnlySpan<char> text, ref int at)
    {
        if (!text.TryCopyTo(line.AsSpan(at)))
        {
            return false;
        }
        at += text.Length;
        return true;
    }

    private bool Put(int value, ref int at)
    {
        if (!value.TryFormat(line.AsSpan(at), out var written, default, CultureInfo.InvariantCulture))
        {
            return false;
        }
        at += written;
        return true;
    }
}
