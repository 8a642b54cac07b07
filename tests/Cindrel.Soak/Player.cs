using System.Numerics;
using Cindrel.Desktop.Input;
using Cindrel.Game.Flow;
using Cindrel.Headless;
using Cindrel.Platform;

namespace Cindrel.Soak;

public enum PlayStyle
{
    /// <summary>Plays on through the levels: mostly right answers, with wrong ones, replays and hints.</summary>
    Soak,

    /// <summary>Anything a player could do, in any order: every reachable button, keys, stalls, focus, ad events.</summary>
    Random,
}

/// <summary>
/// A seeded player of the real scene. Every action goes in the way a player's would: a click on a
/// button that a click could reach, a key, a frame of some length, a focus change, or an event of
/// the ad network on its own thread. The same seed plays the same game.
/// </summary>
public sealed class Player : IDisposable
{
    private static readonly KeyCommand[] Commands = Enum.GetValues<KeyCommand>();

    private readonly Platform.Scene scene;
    private readonly GameLoop loop;
    private readonly FakeInput input;
    private readonly FakeAdClient ads;
    private readonly Random rng;
    private readonly PlayStyle style;
    private readonly KeyboardPlay keyboard;
    private readonly AdThread adThread = new();
    private readonly PageManager pageManager;
    private readonly TextLabel currentPuzzle;
    private readonly List<SceneObject> buttons = [];
    private readonly List<SceneObject> active = [];
    private readonly List<SceneObject> reachable = [];
    private readonly (int Weight, Action Act)[] table;
    private readonly int totalWeight;
    private int videoShowsSeen;

    public Player(Platform.Scene scene, GameLoop loop, FakeInput input, FakeAdClient ads, int seed, PlayStyle style)
    {
        this.scene = scene;
        this.loop = loop;
        this.input = input;
        this.ads = ads;
        this.style = style;
        rng = new Random(seed);
        keyboard = new KeyboardPlay(scene);
        pageManager = scene.FindObjectOfType<PageManager>()!;
        currentPuzzle = scene.FindAllNamed("CurrentPuzzle")[0].GetComponent<TextLabel>()!;
        foreach (var root in scene.Roots)
        {
            CollectButtons(root);
        }
        table = style == PlayStyle.Soak
            ?
            [
                (55, () => Frame(SoakFrameTime())),
                (30, Purposeful),
                (8, ClickAnyReachable),
                (3, BackKey),
                (3, AdEvent),
                (1, FocusChange),
            ]
            :
            [
                (35, () => Frame(RandomFrameTime())),
                (25, ClickAnyReachable),
                (5, ClickAnywhere),
                (3, PressAndHold),
                (5, BackKey),
                (6, TypeCharacter),
                (1, KeyCommandPress),
                (5, Purposeful),
                (2, FocusChange),
                (5, AdEvent),
            ];
        totalWeight = table.Sum(t => t.Weight);
    }

    /// <summary>What the last action did, for a failure report.</summary>
    public string LastAction { get; private set; } = "";

    /// <summary>Raised once the right answer of the level that scores is in: its result is saved in the next frame.</summary>
    public event Action? ScoredAnswerTyped;

    public long Actions { get; private set; }
    public long Frames { get; private set; }

    private IKeyValueStore Store => scene.Services.Store;

    public void Act()
    {
        Actions++;
        var roll = rng.Next(totalWeight);
        foreach (var (weight, act) in table)
        {
            if (roll < weight)
            {
                act();
                return;
            }
            roll -= weight;
        }
    }

    public void Frame(float dt)
    {
        LastAction = $"frame {dt:R} s";
        StepFrame(dt);
    }

    private void StepFrame(float dt)
    {
        loop.Frame(dt);
        input.BackKeyDown = false;
        Frames++;
    }

    // Mostly a steady 60 Hz with jitter, now and then a slow frame, rarely a stall.
    private float SoakFrameTime()
    {
        var r = rng.NextDouble();
        return r switch
        {
            < 0.85 => 0.005f + (float)(rng.NextDouble() * 0.03),
            < 0.95 => (float)(rng.NextDouble() * 0.3),
            < 0.99 => 0.3f + (float)(rng.NextDouble() * 1.7),
            < 0.998 => 0,
            _ => 30,
        };
    }

    private float RandomFrameTime()
    {
        var r = rng.NextDouble();
        return r switch
        {
            < 0.40 => 1f / 60,
            < 0.55 => 0,
            < 0.99 => (float)(rng.NextDouble() * 2),
            _ => 30,
        };
    }

    private void BackKey()
    {
        LastAction = "back key";
        input.BackKeyDown = true;
        StepFrame(1f / 60);
    }

    private void FocusChange()
    {
        var gained = rng.Next(2) == 0;
        LastAction = gained ? "focus gained" : "focus lost";
        scene.NotifyFocus(gained);
    }

    private void ClickAnyReachable()
    {
        if (PickReachable() is { } button)
        {
            Click(button);
        }
        else
        {
            LastAction = "no button to click";
        }
    }

    /// <summary>A click at a random point of the canvas lands on whatever is on top there.</summary>
    private void ClickAnywhere()
    {
        var point = new Vector2((float)((rng.NextDouble() * 1280) - 640), (float)((rng.NextDouble() * 720) - 360));
        if (CanvasLayout.HitTest(scene, point) is { } hit)
        {
            Click(hit);
        }
        else
        {
            LastAction = $"click at ({point.X:F0}, {point.Y:F0}) on no button";
        }
    }

    /// <summary>The pointer goes down on a button, a frame passes, and it comes up: the press feedback runs around the click.</summary>
    private void PressAndHold()
    {
        if (PickReachable() is not { } button)
        {
            LastAction = "no button to hold";
            return;
        }
        scene.PointerDown(button);
        StepFrame(1f / 60);
        scene.PointerUp(button);
        if (CanvasLayout.IsReachable(button))
        {
            scene.Click(button);
        }
        LastAction = $"held {button.Name}";
    }

    private void TypeCharacter()
    {
        var c = rng.Next(10) == 0 ? (char)rng.Next(32, 127) : (char)('0' + rng.Next(10));
        LastAction = $"typed '{c}'";
        keyboard.OnCharacter(c);
    }

    private void KeyCommandPress()
    {
        var command = Commands[rng.Next(Commands.Length)];
        LastAction = $"key {command}";
        keyboard.OnKey(command);
    }

    /// <summary>What a player who means to get on would do next, from what is on screen.</summary>
    private void Purposeful()
    {
        if (CanvasLayout.FindReachable(scene, "Enter") is not null)
        {
            var scored = currentPuzzle.Text == SaveKeys.Decimal(Store.GetInt(SaveKeys.UnlockedLevel));
            if (rng.Next(8) == 0)
            {
                Think();
            }
            else if (rng.NextDouble() < (scored ? 0.8 : 0.6))
            {
                TypeAnswer(RightAnswer());
                if (scored)
                {
                    ScoredAnswerTyped?.Invoke();
                }
            }
            else if (rng.Next(3) == 0 && CanvasLayout.FindReachable(scene, "Button_gamePage_hint") is { } hint)
            {
                Click(hint);
            }
            else
            {
                TypeAnswer(WrongAnswer());
            }
            return;
        }
        if (CanvasLayout.FindReachable(scene, "Button_winDialog_next") is not null)
        {
            var r = rng.Next(100);
            ClickNamed(r switch
            {
                < 65 => "Button_winDialog_next",
                < 80 => "Button_winDialog_reload",
                < 90 => "Button_winDialog_level",
                < 98 => "Button_winDialog_home",
                _ => "Button_winDialog_share",
            });
            return;
        }
        if (CanvasLayout.FindReachable(scene, "Dialog_hintYes") is { } watch && rng.Next(4) != 0)
        {
            Click(watch);
            return;
        }
        if (CanvasLayout.FindReachable(scene, "LevelButton1") is not null)
        {
            var unlocked = Math.Clamp(Store.GetInt(SaveKeys.UnlockedLevel), 1, 99);
            var r = rng.Next(100);
            var level = r < 60 ? unlocked : r < 90 ? rng.Next(1, unlocked + 1) : rng.Next(1, 100);
            ClickNamed("LevelButton" + SaveKeys.Decimal(level));
            return;
        }
        if (CanvasLayout.FindReachable(scene, "Button_start") is not null)
        {
            ClickNamed(rng.Next(10) < 7 ? "Button_start" : "Button_levels");
            return;
        }
        ClickAnyReachable();
    }

    /// <summary>The player mulls the puzzle over while the clock runs on, up to a few minutes of it.</summary>
    private void Think()
    {
        var frames = rng.Next(1, 240);
        for (var i = 0; i < frames; i++)
        {
            StepFrame(0.5f + (float)rng.NextDouble());
        }
        LastAction = $"thought for {frames} long frames";
    }

    private string RightAnswer() =>
        SaveKeys.TryParseLevel(currentPuzzle.Text, out var level) ? pageManager.AnswerFor(level) : "";

    private string WrongAnswer()
    {
        var right = RightAnswer();
        string typed;
        do
        {
            typed = rng.Next(1, 100000).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        while (typed == right);
        return rng.Next(8) == 0 ? "" : typed;
    }

    /// <summary>Types on the calculator's keys by click, or now and then from the keyboard.</summary>
    private void TypeAnswer(string answer)
    {
        var byKeyboard = style == PlayStyle.Random && rng.Next(2) == 0;
        foreach (var c in answer)
        {
            if (byKeyboard)
            {
                keyboard.OnCharacter(c);
            }
            else if (CanvasLayout.FindReachable(scene, "Num" + c) is { } key)
            {
                scene.Click(key);
            }
        }
        if (byKeyboard)
        {
            keyboard.OnKey(KeyCommand.Enter);
        }
        else if (CanvasLayout.FindReachable(scene, "Enter") is { } enter)
        {
            scene.Click(enter);
        }
        LastAction = $"typed answer \"{answer}\" on level {currentPuzzle.Text}" + (byKeyboard ? " from the keyboard" : "");
    }

    /// <summary>
    /// An event of the ad network, delivered on its own thread during the next frame. The soak
    /// player keeps a video ready and pays out most of the videos it is shown; the random one
    /// sends any event at any time.
    /// </summary>
    private void AdEvent()
    {
        var (adEvent, what) = style == PlayStyle.Soak ? SoakAdEvent() : RandomAdEvent();
        var dt = style == PlayStyle.Soak ? SoakFrameTime() : RandomFrameTime();
        LastAction = $"ad event: {what}, during a frame of {dt:R} s";
        adThread.RunDuring(adEvent, () => StepFrame(dt));
    }

    private (Action, string) SoakAdEvent()
    {
        var video = ads.Video;
        if (video.Shows > videoShowsSeen)
        {
            videoShowsSeen = video.Shows;
            return rng.Next(5) != 0
                ? Event(() => { video.Reward(); video.Close(); }, "video paid out and closed")
                : Event(video.Close, "video closed unpaid");
        }
        if (!video.IsLoaded())
        {
            return rng.Next(4) == 0 ? Event(() => video.FailLoad("offline"), "video failed to load") : Event(video.CompleteLoad, "video loaded");
        }
        var interstitial = LatestInterstitial();
        return Event(() => interstitial?.CompleteLoad(), "interstitial loaded");
    }

    private (Action, string) RandomAdEvent()
    {
        var video = ads.Video;
        var interstitial = LatestInterstitial();
        var banner = ads.Banners.Count > 0 ? ads.Banners[0] : null;
        return rng.Next(14) switch
        {
            0 => Event(video.CompleteLoad, "video loaded"),
            1 => Event(() => video.FailLoad("no fill"), "video failed to load"),
            2 => Event(video.Reward, "video paid out"),
            3 => Event(video.Close, "video closed"),
            4 => Event(video.Expire, "video expired"),
            5 => Event(video.Leave, "video left the app"),
            6 => Event(() => interstitial?.CompleteLoad(), "interstitial loaded"),
            7 => Event(() => interstitial?.FailLoad("no fill"), "interstitial failed to load"),
            8 => Event(() => interstitial?.Close(), "interstitial closed"),
            9 => Event(() => interstitial?.RaiseOpening(), "interstitial opened"),
            10 => Event(() => banner?.RaiseLoaded(), "banner loaded"),
            11 => Event(() => banner?.RaiseFailed("no fill"), "banner failed"),
            12 => Event(() => { video.Reward(); video.Close(); }, "video paid out and closed"),
            _ => Event(() => banner?.RaiseClosed(), "banner closed"),
        };
    }

    private static (Action, string) Event(Action adEvent, string what) => (adEvent, what);

    private FakeInterstitial? LatestInterstitial()
    {
        lock (ads.Interstitials)
        {
            return ads.Interstitials.Count > 0 ? ads.Interstitials[^1] : null;
        }
    }

    private void ClickNamed(string name)
    {
        if (CanvasLayout.FindReachable(scene, name) is { } button)
        {
            Click(button);
        }
        else
        {
            LastAction = $"{name} out of reach";
        }
    }

    private void Click(SceneObject button)
    {
        LastAction = $"click {button.Name}";
        scene.Click(button);
    }

    /// <summary>
    /// A button chosen at random among those a click could reach now. A hit test costs a walk over
    /// the canvas, so buttons found reachable are remembered and offered again (each tested afresh,
    /// and forgotten once it fails); otherwise the active buttons are tried in random order.
    /// </summary>
    private SceneObject? PickReachable()
    {
        if (reachable.Count > 0 && rng.Next(8) != 0)
        {
            var index = rng.Next(reachable.Count);
            var known = reachable[index];
            if (CanvasLayout.IsReachable(known))
            {
                return known;
            }
            reachable.RemoveAt(index);
        }
        active.Clear();
        foreach (var b in buttons)
        {
            if (b.ActiveInHierarchy)
            {
                active.Add(b);
            }
        }
        // A modal page can leave dozens of buttons active under it; a few random tries find what it offers.
        for (var k = 0; k < Math.Min(active.Count, 8); k++)
        {
            var j = rng.Next(k, active.Count);
            (active[k], active[j]) = (active[j], active[k]);
            if (CanvasLayout.IsReachable(active[k]))
            {
                if (!reachable.Contains(active[k]))
                {
                    reachable.Add(active[k]);
                }
                return active[k];
            }
        }
        for (var k = reachable.Count - 1; k >= 0; k--)
        {
            if (CanvasLayout.IsReachable(reachable[k]))
            {
                return reachable[k];
            }
            reachable.RemoveAt(k);
        }
        return null;
    }

    private void CollectButtons(SceneObject obj)
    {
        if (obj.GetComponent<Button>() is not null)
        {
            buttons.Add(obj);
        }
        for (var i = 0; i < obj.ChildCount; i++)
        {
            CollectButtons(obj.GetChild(i));
        }
    }

    public void Dispose() => adThread.Dispose();
}
