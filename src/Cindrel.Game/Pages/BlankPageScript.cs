using System.Numerics;
using Cindrel.Game.Flow;
using Cindrel.Game.Scene;
using Cindrel.Platform;

namespace Cindrel.Game.Pages;

/// <summary>
/// The question page. While shown it keeps the puzzle named by "NextPuzzle" on the page; when its
/// flag drops it turns for one second, hides every question and raises <see cref="blankPageNowZero"/>
/// for exactly one frame.
/// </summary>
public sealed class BlankPageScript : PageAnimator
{
    private AnimationTable motion = null!;
    public bool blankPageToAppear;
    public bool blankPageNowZero;
    private TextLabel currentPuzzle = null!;
    private TextLabel nextPuzzle = null!;
    public float questionTextAlpha;
    private TextLabel slno = null!;
    private int noOfPuzzle = 99;
    private readonly SceneObject?[] questions = new SceneObject?[99];

    // "#" + level, built once per level so the shown page does not allocate every frame.
    private readonly string[] serialTexts = new string[100];

    /// <summary>
    /// The question the page puts up at its next step while it is shown: the one "NextPuzzle" names,
    /// or null. Hidden until then, so the window can make its pictures before that step.
    /// </summary>
    public SceneObject? QuestionShownNext => SaveKeys.TryParseLevel(nextPuzzle.Text, out var n) ? questions[n - 1] : null;

    public float PageXScale => motion[Part.Width];
    public float ShadowXScale => motion[Part.ShadowWidth];
    public float ShadowAlpha => motion[Part.ShadowAlpha];

    public override void Awake()
    {
        motion = new AnimationTable(() => blankPageToAppear, PageMotions.BlankPage, Need("BlankPageImage"), Need("BlankPageShadow"));
        currentPuzzle = Need<TextLabel>(Need("CurrentPuzzle"));
        nextPuzzle = Need<TextLabel>(Need("NextPuzzle"));
        slno = Need<TextLabel>(Need("SlnoText"));
        for (var i = 0; i < noOfPuzzle; i++)
        {
            questions[i] = Scene.Find(SaveKeys.QuestionName(i + 1));
        }
    }

    public override void Start()
    {
        blankPageToAppear = true;
        HideAllQuestions();
    }

    public override void Update(float dt)
    {
        motion.Step(dt);
        if (blankPageToAppear)
        {
            blankPageNowZero = false;
            currentPuzzle.Text = nextPuzzle.Text;
            questionTextAlpha = Mathf.Clamp(questionTextAlpha + (2 * dt), -2, 1);
            ShowQuestion();
        }
        if (motion[Part.ShadowWidth] == 0)
        {
            questionTextAlpha = -2;
            blankPageToAppear = true;
            blankPageNowZero = true;
            HideAllQuestions();
        }
    }

    // A label that does not name a level 1 to 99 shows no question; nothing writes one.
    private void ShowQuestion()
    {
        var text = currentPuzzle.Text;
        if (!SaveKeys.TryParseLevel(text, out var n) || questions[n - 1] is not { } question)
        {
            return;
        }
        question.SetActive(true);
        question.LocalPosition = Vector3.Zero;
        var ink = Palette.Ink.WithAlpha(questionTextAlpha);
        if (question.GetComponent<TextLabel>() is { } label)
        {
            label.Color = ink;
        }
        slno.Text = SerialText(n, text);
        slno.Color = Palette.Red.WithAlpha(questionTextAlpha);
        for (var i = 0; i < question.ChildCount; i++)
        {
            Recolour(question.GetChild(i), ink);
        }
    }

    private string SerialText(int n, string text)
    {
        var cached = serialTexts[n];
        if (cached is null || cached.Length != text.Length + 1)
        {
            cached = "#" + text;
            serialTexts[n] = cached;
        }
        return cached;
    }

    private static void Recolour(SceneObject child, Color4 ink)
    {
        if (child.GetComponent<TextLabel>() is { } text)
        {
            text.Color = ink;
        }
        if (child.GetComponent<Image>() is { } image)
        {
            image.Color = ink;
        }
    }

    private void HideAllQuestions()
    {
        for (var i = 0; i < noOfPuzzle; i++)
        {
            questions[i]?.SetActive(false);
        }
    }
}
