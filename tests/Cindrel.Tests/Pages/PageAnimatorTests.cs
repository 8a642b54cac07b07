/*
 * Checks how the pages grow, shrink and fade by stepping a headless host and comparing scene
 * values with a table of expected ends and speeds. Pages maps a page name to its root object and
 * to the flag that steers it; Quantities holds one row per animated value and refers to its page
 * by that name. Most theories run over the keys of these tables, bring a page to its hidden state,
 * then flip the flag and read the values after each step. A page is gone once its root is
 * inactive, which happens when its EndTest value arrives.
 */
using Cindrel.Game;
using Cindrel.Game.Pages;
using Cindrel.Game.Play;
using Cindrel.Game.Results;
using Cindrel.Headless;

namespace Cindrel.Tests.Pages;

/// <summary>The grow, shrink and fade of every page, read from the scene objects a player sees.</summary>
public class PageAnimatorTests
{
    private const float Dt = HeadlessHost.Frame60;

    /// <summary>
    /// Root names the object whose own active state tells whether the page is present. SetFlag
    /// writes the appear flag on the page's component: true sends the values to their shown ends,
    /// false to their hidden ones.
    /// </summary>
    private sealed record Page(string Root, Action<HeadlessHost, bool> SetFlag);

    /// <summary>One animated value: where it is written, its two ends, its rates and whether it ends the page.</summary>
    private sealed record Quantity(string Page, Func<HeadlessHost, float> Read, float Hidden, float Shown, float RateIn, float RateOut, bool EndTest = false)
    {
        /// <summary>
        /// Rates are units per second, so time is distance over rate. The home strip covers 283
        /// units at 700, about 0.4 s each way; the cover's shadow width opens in 0.4 s at 2.5 but
        /// takes 1 s to close at 1.
        /// </summary>
        public float ShowSeconds => MathF.Abs(Shown - Hidden) / RateIn;
        public float HideSeconds => MathF.Abs(Shown - Hidden) / RateOut;
        /// <summary>
        /// The hidden end may be the larger one, as with the calculator's height, 1.2 hidden and 1
        /// shown, so the two are sorted before they serve as bounds.
        /// </summary>
        public float Lo => MathF.Min(Hidden, Shown);
        public float Hi => MathF.Max(Hidden, Shown);
    }

    private static readonly Dictionary<string, Page> Pages = new()
    {
        ["cover"] = new("CoverPage", (h, on) => h.Get<CoverPageScript>().coverPageToAppear = on),
        ["home buttons"] = new("HomePageButtons", (h, on) => h.Get<HomeButtonsScript>().HomeButtonsToAppear = on),
        ["level page"] = new("LevelSelectPage", (h, on) => h.Get<LevelSelectPage>().levelPageToAppear = on),
        ["calculator"] = new("CalculatorPage", (h, on) => h.Get<CalculatorScript>().calculatorToAppear = on),
        ["dialog box"] = new("DialogBoxPage", (h, on) => h.Get<DialogPageScript>().dialogBoxToAppear = on),
        ["clock"] = new("ClockPage", (h, on) => h.Get<ClockScript>().clockToAppear = on),
        ["win dialog"] = new("WinDialogPage", (h, on) => h.Get<WinDialogScript>().winDialogToAppear = on),
    };

    /// <summary>
    /// The first argument must be a key of Pages, and a page needs exactly one row marked EndTest,
    /// because the travel test fetches it with Single. The home buttons' shadow width, height and
    /// alpha are each read from a different button's shadow.
    /// </summary>
    private static readonly Dictionary<string, Quantity> Quantities = new()
    {
        ["cover: cover width"] = new("cover", h => h.ScaleOf("NoteBookFront").X, 0, 1, 2, 2),
        ["cover: shadow width"] = new("cover", h => h.ScaleOf("NoteBookShadow").X, 0, 1, 2.5f, 1, EndTest: true),
        ["cover: shadow alpha"] = new("cover", h => h.Image("NoteBookShadow").Color.A, 0, 1, 1, 1),
        ["home buttons: strip x"] = new("home buttons", h => h.Position("HomeButtons").X, 688, 405, 700, 700),
        ["home buttons: shadow width"] = new("home buttons", h => h.ScaleOf("lb_shadow").X, 0, 1, 1.5f, 1.5f, EndTest: true),
        ["home buttons: shadow height"] = new("home buttons", h => h.ScaleOf("hb_shadow").Y, 1.4f, 1, 1.2f, 1.2f),
        ["home buttons: shadow alpha"] = new("home buttons", h => h.Image("sb_shadow").Color.A, 0, 1, 2.1f, 2.1f),
        ["level page: page width"] = new("level page", h => h.ScaleOf("LevelSelect").X, 0, 1, 2, 2, EndTest: true),
        ["level page: shadow width"] = new("level page", h => h.ScaleOf("LevelPageShadow").X, 0.3f, 1, 1.4f, 1.4f),
        ["level page: shadow height"] = new("level page", h => h.ScaleOf("LevelPageShadow").Y, 1.4f, 1, 0.8f, 0.8f),
        ["level page: shadow alpha"] = new("level page", h => h.Image("LevelPageShadow").Color.A, 0, 0.7f, 1.4f, 1.4f),
        ["calculator: width"] = new("calculator", h => h.ScaleOf("Calculator").X, 0, 1, 2, 2, EndTest: true),
        ["calculator: height"] = new("calculator", h => h.ScaleOf("Calculator").Y, 1.2f, 1, 0.4f, 0.4f),
        ["calculator: shadow width"] = new("calculator", h => h.ScaleOf("CalculatorShadow").X, 0.5f, 1, 1, 1),
        ["calculator: shadow height"] = new("calculator", h => h.ScaleOf("CalculatorShadow").Y, 1.3f, 1, 0.6f, 0.6f),
        ["calculator: shadow alpha"] = new("calculator", h => h.Image("CalculatorShadow").Color.A, 0, 0.7f, 1.4f, 1.4f),
        ["dialog box: height"] = new("dialog box", h => h.ScaleOf("DialogBox").Y, 0, 1, 2, 2, EndTest: true),
        ["dialog box: shadow height"] = new("dialog box", h => h.ScaleOf("DialogBoxShadow").Y, 0.5f, 1, 1, 1),
        ["dialog box: shadow alpha"] = new("dialog box", h => h.Image("DialogBoxShadow").Color.A, 0, 0.7f, 1.4f, 1.4f),
        ["clock: width"] = new("clock", h => h.ScaleOf("Clock").X, 1.2f, 1, 0.4f, 0.4f),
        ["clock: height"] = new("clock", h => h.ScaleOf("Clock").Y, 0, 1, 2, 2, EndTest: true),
        ["clock: shadow width"] = new("clock", h => h.ScaleOf("ClockShadow").X, 1.3f, 1, 0.6f, 0.6f),
        ["clock: shadow height"] = new("clock", h => h.ScaleOf("ClockShadow").Y, 0.5f, 1, 1, 1),
        ["clock: shadow alpha"] = new("clock", h => h.Image("ClockShadow").Color.A, 0, 0.7f, 1.4f, 1.4f),
        ["win dialog: width"] = new("win dialog", h => h.ScaleOf("DialogBase").X, 1.2f, 1, 0.4f, 0.4f),
        ["win dialog: height"] = new("win dialog", h => h.ScaleOf("DialogBase").Y, 0, 1, 2, 2, EndTest: true),
        ["win dialog: shadow width"] = new("win dialog", h => h.ScaleOf("DialogShadow").X, 1.3f, 1, 0.6f, 0.6f),
        ["win dialog: shadow height"] = new("win dialog", h => h.ScaleOf("DialogShadow").Y, 0.5f, 1, 1, 1),
        ["win dialog: shadow alpha"] = new("win dialog", h => h.Image("DialogShadow").Color.A, 0, 0.7f, 1.4f, 1.4f),
    };

    /// <summary>
    /// The theories receive only the key and look the record up themselves, which gives each case a
    /// readable name; a new row in either table becomes a new case without further work.
    /// </summary>
    public static TheoryData<string> QuantityNames => [.. Quantities.Keys];
    public static TheoryData<string> PageNames => [.. Pages.Keys];

    /// <summary>A host on which the page has fully gone away (cover and home buttons start shown).</summary>
    private static HeadlessHost HostWithHidden(string pageName)
    {
        var host = new HeadlessHost(MemoryStore.With(("UnlockedLevel", 5)));
        var page = Pages[pageName];
        page.SetFlag(host, false);
        // Waiting for the root to go inactive, rather than for a fixed time, also covers the cover
        // and home buttons, which must first travel the whole way out.
        host.StepUntil(() => !host.IsActiveSelf(page.Root), Dt, 200);
        return host;
    }

    /// <summary>
    /// Both steps are needed: a raised flag alone does not bring back a page whose root is
    /// inactive.
    /// </summary>
    private static void Show(HeadlessHost host, string pageName)
    {
        host.Obj(Pages[pageName].Root).SetActive(true);
        Pages[pageName].SetFlag(host, true);
    }

    /// <summary>
    /// Allows one frame of slack on either side of the computed time, for rounding and for the
    /// frame on which movement starts. With frames of a sixtieth of a second, 0.5 s is 30 frames
    /// and gives a window of about 29 to 31.
    /// </summary>
    private static (int Earliest, int Latest) FrameWindow(float seconds) =>
        ((int)MathF.Floor(seconds / Dt) - 1, (int)MathF.Ceiling(seconds / Dt) + 1);

    [Theory]
    [MemberData(nameof(QuantityNames))]
    public void Each_value_travels_between_its_ends_in_its_own_time_and_lands_on_them_exactly(string name)
    {
        var q = Quantities[name];
        var host = HostWithHidden(q.Page);
        var root = Pages[q.Page].Root;
        Assert.Equal(q.Hidden, q.Read(host));

        Show(host, q.Page);
        // The exact comparison is deliberate: the value must land on its end, not merely near it,
        // or the wait runs out of frames.
        var shownAfter = host.StepUntil(() => q.Read(host) == q.Shown, Dt, 200);
        var (earliest, latest) = FrameWindow(q.ShowSeconds);
        Assert.InRange(shownAfter, earliest, latest);
        // Sixty further frames show that the value rests on its end and does not drift or swing
        // back.
        host.Step(Dt, 60);
        Assert.Equal(q.Shown, q.Read(host));

        Pages[q.Page].SetFlag(host, false);
        // The time in which the whole page closes; it decides below whether this value can be
        // expected to finish before the root goes inactive.
        var endTestSeconds = Quantities.Values.Single(o => o.Page == q.Page && o.EndTest).HideSeconds;
        (earliest, latest) = FrameWindow(q.HideSeconds);
        var frames = 0;
        // Stops at whichever comes first, the value's arrival or the page's end. The frame check
        // inside also keeps the loop from running forever if the value stalls.
        while (host.IsActiveSelf(root) && q.Read(host) != q.Hidden)
        {
            host.Step(Dt);
            frames++;
            Assert.InRange(q.Read(host), q.Lo, q.Hi);
            Assert.True(frames <= latest, $"{name} still at {q.Read(host)} after {frames} frames");
        }
        if (q.EndTest)
        {
            // The value that ends the page must reach its hidden end and switch the root off in
            // the same frame.
            Assert.Equal(q.Hidden, q.Read(host));
            Assert.InRange(frames, earliest, latest);
            Assert.False(host.IsActiveSelf(root));
        }
        else if (q.HideSeconds + (2 * Dt) < endTestSeconds)
        {
            // Reached only when the value finishes more than two frames ahead of the page, such as
            // the cover's width at 0.5 s against the shadow's 1 s. The root must then still be
            // active.
            Assert.Equal(q.Hidden, q.Read(host));
            Assert.InRange(frames, earliest, latest);
            Assert.True(host.IsActiveSelf(root), "the page went away before this value had");
        }
        else
        {
            // Finishing together with the end test: the root may go inactive a rounding step short.
            Assert.Equal(q.Hidden, q.Read(host), 4);
        }
    }

    [Theory]
    [MemberData(nameof(PageNames))]
    public void A_page_turns_back_from_where_it_is_when_the_flag_flips_mid_way(string pageName)
    {
        var host = HostWithHidden(pageName);
        var quantities = Quantities.Values.Where(q => q.Page == pageName).ToList();
        Show(host, pageName);
        // Twelve frames are about 0.2 s, shorter than the quickest show in the table, so every
        // value is caught between its ends.
        host.Step(Dt, 12);

        Pages[pageName].SetFlag(host, false);
        var before = quantities.Select(q => q.Read(host)).ToList();
        host.Step(Dt);
        // One frame after the flip each value must have moved one step of the outward rate from
        // where it stood, with no jump to an end first. The sign handles values that grow while
        // hiding: the calculator's height goes up from its current value toward 1.2.
        for (var i = 0; i < quantities.Count; i++)
        {
            var q = quantities[i];
            var towardHidden = MathF.Sign(q.Hidden - q.Shown);
            Assert.Equal(Mathf.Clamp(before[i] + (towardHidden * (q.RateOut * Dt)), q.Lo, q.Hi), q.Read(host));
            Assert.NotEqual(q.Hidden, q.Read(host));
        }

        // With the frame above this makes six frames of hiding after twelve of showing, too few to
        // bring an EndTest value back to its hidden end, so the root is still active when the flag
        // is raised again.
        host.Step(Dt, 5);
        Pages[pageName].SetFlag(host, true);
        before = [.. quantities.Select(q => q.Read(host))];
        host.Step(Dt);
        for (var i = 0; i < quantities.Count; i++)
        {
            var q = quantities[i];
            var towardShown = MathF.Sign(q.Shown - q.Hidden);
            Assert.Equal(Mathf.Clamp(before[i] + (towardShown * (q.RateIn * Dt)), q.Lo, q.Hi), q.Read(host));
        }
        Assert.True(host.IsActiveSelf(Pages[pageName].Root));
    }

    [Theory]
    [MemberData(nameof(PageNames))]
    public void A_stalled_frame_jumps_every_value_to_its_end_without_overshooting(string pageName)
    {
        var host = HostWithHidden(pageName);
        var quantities = Quantities.Values.Where(q => q.Page == pageName).ToList();

        Show(host, pageName);
        // Five seconds in one step is far more than any row needs; unclamped, the home strip would
        // move 3500 units instead of 283.
        host.Step(5f);
        Assert.All(quantities, q => Assert.Equal(q.Shown, q.Read(host)));

        Pages[pageName].SetFlag(host, false);
        // Values and root are settled by this single step: the frame that brings the EndTest value
        // home also puts the other values on their hidden ends and deactivates the page.
        host.Step(5f);
        Assert.All(quantities, q => Assert.Equal(q.Hidden, q.Read(host)));
        Assert.False(host.IsActiveSelf(Pages[pageName].Root));
    }

    [Theory]
    [MemberData(nameof(PageNames))]
    public void Raising_the_flag_of_a_hidden_page_without_activating_it_shows_nothing(string pageName)
    {
        var host = HostWithHidden(pageName);
        var quantities = Quantities.Values.Where(q => q.Page == pageName).ToList();
        Pages[pageName].SetFlag(host, true);
        // A full second is as long as the slowest show in the table, so a page that did react to
        // its flag would have moved by now.
        host.Run(1);
        Assert.False(host.IsActiveSelf(Pages[pageName].Root));
        Assert.All(quantities, q => Assert.Equal(q.Hidden, q.Read(host)));
    }

    public static TheoryData<string> BoxDialogs => ["Dialog_exit", "Dialog_rate", "Dialog_hint", "Dialog_ads", "Dialog_score", "Dialog_poorConnection"];

    [Theory]
    [MemberData(nameof(BoxDialogs))]
    public void Closing_the_dialog_box_puts_its_six_dialogs_away_but_leaves_the_love_this_dialog(string shown)
    {
        var host = HostWithHidden("dialog box");
        Show(host, "dialog box");
        host.Obj(shown).SetActive(true);
        host.Obj("Dialog_loveThis").SetActive(true);
        // Longer than the 0.5 s the box takes to open, so closing starts from a fully shown box.
        host.Run(0.6f);

        Pages["dialog box"].SetFlag(host, false);
        host.StepUntil(() => !host.IsActiveSelf("DialogBoxPage"), Dt, 40);
        // All six are checked although only one was opened, so the case also fails if closing
        // switches on another dialog.
        foreach (var dialog in BoxDialogs)
        {
            Assert.False(host.IsActiveSelf(dialog), dialog);
        }
        Assert.True(host.IsActiveSelf("Dialog_loveThis"));
    }

    [Fact]
    public void At_start_the_cover_and_home_buttons_stand_shown_and_the_other_pages_are_gone_after_one_frame()
    {
        var host = new HeadlessHost();
        host.Step();
        foreach (var q in Quantities.Values.Where(q => q.Page is "cover" or "home buttons"))
        {
            Assert.Equal(q.Shown, q.Read(host));
        }
        foreach (var page in new[] { "LevelSelectPage", "CalculatorPage", "DialogBoxPage", "ClockPage", "WinDialogPage" })
        {
            Assert.False(host.IsActiveSelf(page), page);
        }
        // The clock and win dialog rows are left out here; for those two pages only the inactive
        // root is checked.
        Assert.All(Quantities.Values.Where(q => q.Page is "level page" or "calculator" or "dialog box"), q => Assert.Equal(q.Hidden, q.Read(host)));
    }
}
