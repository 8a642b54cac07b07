using System.Numerics;
using Cindrel.Game;
using Cindrel.Game.Flow;
using Cindrel.Game.Services;
using Cindrel.Platform;

namespace Cindrel.Headless;

/// <summary>
/// The real scene with in-memory services and a manual clock. A test presses named buttons the
/// way a click does, raises the back key, steps frames of its chosen length and reads what a
/// player would see: labels, what is active, positions and the saved keys.
/// </summary>
public sealed class HeadlessHost
{
    public const float Frame60 = 1f / 60;

    /// <param name="outside">Replaces any of the fake outside services (ads, game services, share sheet, package list) with real ones.</param>
    public HeadlessHost(MemoryStore? store = null, GameSettings? settings = null, bool boot = true, string? cacheFolder = null,
        OutsideServices? outside = null, Func<PlatformServices, GameSettings, Platform.Scene>? build = null)
    {
        Store = store ?? new MemoryStore();
        Settings = settings ?? new GameSettings();
        Fakes = new FakeOutside(cacheFolder);
        Faults.Snapshot = () => new Dictionary<string, int>(Store.Values, StringComparer.Ordinal);
        Session = GameSession.Create(Fakes.Services(Store, outside), Settings, () => Commits++, build);
        PageManager = Session.PageManager!;
        if (boot)
        {
            Boot();
        }
    }

    public GameSession Session { get; }
    public FakeOutside Fakes { get; }

    /// <summary>Which call of the fake outside services fails; none until a test names one.</summary>
    public CallFaults Faults => Fakes.Faults;

    public MemoryStore Store { get; }
    public GameSettings Settings { get; }
    public FakeInput Input => Fakes.Input;
    public FakeApplication App => Fakes.App;
    public FakeScreen Screen => Fakes.Screen;
    public FakeAdClient Ads => Fakes.Ads;
    public FakeGameServices GameServices => Fakes.GameServices;
    public FakeShareSheet Share => Fakes.Share;
    public FakeAndroid Android => Fakes.Android;
    public PlatformServices Services => Session.Services;
    public Platform.Scene Scene => Session.Scene;
    public GameLoop Loop => Session.Loop;
    public PageManager PageManager { get; }
    public int Commits { get; private set; }

    public void Boot() => Loop.Boot();

    /// <summary>Steps frames of <paramref name="dt"/> seconds each.</summary>
    public void Step(float dt = Frame60, int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Loop.Frame(dt);
            Input.BackKeyDown = false;
            Input.Typed.Clear();
        }
    }

    /// <summary>Steps whole frames until about <paramref name="seconds"/> have passed.</summary>
    public void Run(float seconds, float dt = Frame60) => Step(dt, (int)MathF.Ceiling(seconds / dt));

    /// <summary>The device back key goes down during the next frame, which is then stepped.</summary>
    public void Back(float dt = Frame60)
    {
        Input.BackKeyDown = true;
        Step(dt);
    }

    /// <summary>
    /// Keys typed before the next frame, which is then stepped: digits, "\b" for Backspace,
    /// "\u007f" for Delete and "\n" for Enter.
    /// </summary>
    public void Type(string keys, float dt = Frame60)
    {
        foreach (var c in keys)
        {
            Input.Typed.Add(c switch
            {
                '\b' => TypedKey.Backspace,
                '\u007f' => TypedKey.Delete,
                '\n' => TypedKey.Enter,
                _ => TypedKey.ForDigit(c),
            });
        }
        Step(dt);
    }

    /// <summary>
    /// A player's click at the centre of the named button, through the same hit test the window's
    /// clicks go through: the button takes the UI selection, then its handler runs. A button still
    /// growing in, or under a page that is going away, is first waited for as a player would wait
    /// (<see cref="WaitUntilReachable"/>); one that stays covered, scaled away or deaf to clicks
    /// cannot be pressed.
    /// </summary>
    public void Press(string buttonName, int maxFrames = 180)
    {
        var target = WaitUntilReachable(buttonName, maxFrames);
        Scene.Click(CanvasLayout.HitTest(Scene, CanvasLayout.Rect(target).Centre)!);
    }

    /// <summary>
    /// Steps 60 Hz frames until a click could reach the named button, for at most
    /// <paramref name="maxFrames"/>, and returns it; none are stepped when it is reachable already.
    /// </summary>
    public SceneObject WaitUntilReachable(string buttonName, int maxFrames = 180)
    {
        var target = Scene.Find(buttonName) ?? throw new InvalidOperationException($"No active object named \"{buttonName}\" to press");
        if (target.GetComponent<Button>() is null)
        {
            throw new InvalidOperationException($"\"{buttonName}\" is not a button");
        }
        for (var waited = 0; !CanvasLayout.IsReachable(target); waited++)
        {
            if (waited == maxFrames || !target.ActiveInHierarchy)
            {
                var hit = CanvasLayout.HitTest(Scene, CanvasLayout.Rect(target).Centre);
                throw new InvalidOperationException($"\"{buttonName}\" is out of a click's reach after {waited} frames (a click at its centre reaches {hit?.Name ?? "no button"})");
            }
            Step();
        }
        return target;
    }

    /// <summary>Any object of that name, active or not.</summary>
    public SceneObject Obj(string name)
    {
        var all = Scene.FindAllNamed(name);
        return all.Count == 1 ? all[0] : throw new InvalidOperationException($"{all.Count} objects are named \"{name}\"");
    }

    public bool IsActive(string name) => Obj(name).ActiveInHierarchy;
    public bool IsActiveSelf(string name) => Obj(name).ActiveSelf;
    public TextLabel Label(string name) => Obj(name).GetComponent<TextLabel>()!;
    public string Text(string name) => Label(name).Text;
    public Image Image(string name) => Obj(name).GetComponent<Image>()!;
    public Vector3 Position(string name) => Obj(name).LocalPosition;
    public Vector3 ScaleOf(string name) => Obj(name).LocalScale;
    public T Get<T>() where T : class => Scene.FindObjectOfType<T>()!;
    public int Saved(string key) => Store.GetInt(key);

    /// <summary>
    /// Steps frames of <paramref name="dt"/> until <paramref name="done"/> holds after a frame, and
    /// returns how many were stepped; gives up after <paramref name="maxFrames"/>.
    /// </summary>
    public int StepUntil(Func<bool> done, float dt = Frame60, int maxFrames = 100_000)
    {
        for (var i = 1; i <= maxFrames; i++)
        {
            Step(dt);
            if (done())
            {
                return i;
            }
        }
        throw new InvalidOperationException($"Still waiting after {maxFrames} frames of {dt} s");
    }

    /// <summary>
    /// Steps half-second frames until the clock reads <paramref name="reading"/> ("mm:ss"); half a
    /// second is short enough that every whole second shows for a frame. The one-frame reading at
    /// a minute's turn (new minutes, old seconds) is met on the way too, so do not aim at it.
    /// </summary>
    public void RunClockTo(string reading)
    {
        if (Clock != reading)
        {
            StepUntil(() => Clock == reading, 0.5f, 8000);
        }
    }

    /// <summary>The pointer goes down on the named button: it takes the selection and hears the press.</summary>
    public void PointerDown(string buttonName) => Scene.PointerDown(Obj(buttonName));

    /// <summary>The pointer comes up over the named button.</summary>
    public void PointerUp(string buttonName) => Scene.PointerUp(Obj(buttonName));

    public SoundSource Sound(string name) => Obj(name).GetComponent<SoundSource>()!;

    /// <summary>How often the click sound has been played.</summary>
    public int Clicks => Sound("clickSound").PlayCount;

    /// <summary>The digits the named images show, read from their "digit/N" pictures ("?" for any other).</summary>
    public string DigitsShown(params string[] imageNames)
    {
        var chars = new char[imageNames.Length];
        for (var i = 0; i < imageNames.Length; i++)
        {
            var name = Image(imageNames[i]).Sprite?.Name;
            chars[i] = name is { Length: 7 } && name.StartsWith("digit/", StringComparison.Ordinal) ? name[6] : '?';
        }
        return new string(chars);
    }

    /// <summary>The clock as a player reads it, "mm:ss".</summary>
    public string Clock => $"{Text("TimerText1")}{Text("TimerText2")}:{Text("TimerText4")}{Text("TimerText5")}";

    /// <summary>Taps the digits of <paramref name="answer"/> on the calculator, then enter.</summary>
    public void Answer(string answer)
    {
        foreach (var c in answer)
        {
            Press("Num" + c);
        }
        Press("Enter");
    }
}
