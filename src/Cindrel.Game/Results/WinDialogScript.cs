using System.Numerics;
using Cindrel.Game.Flow;
using Cindrel.Game.Pages;
using Cindrel.Platform;

namespace Cindrel.Game.Results;

/// <summary>
/// The win dialog: grows in, works out the level's result once per showing, counts the total up
/// and draws the level, total, time, attempts and hint marker with digit pictures.
/// </summary>
public sealed class WinDialogScript : PageAnimator
{
    private static readonly Color4 Clear = new(1, 1, 1, 0);

    private SceneObject winDialog = null!;
    private float XScale = 1.2f;
    private float YScale;
    private SceneObject shadow = null!;
    private float shadowXScale = 1.3f;
    private float shadowYScale = 0.5f;
    private Image ShadowSprite = null!;
    private float shadowAlpha;
    public bool winDialogToAppear;
    private SceneObject winPage_starBack = null!;
    private float starBackXScale = 0.08f;
    public int completeInSecond;
    public int totalSecElapsed;
    public int noOfAttempt;
    private TextLabel currentPuzzle = null!;
    private Image levelNumDigit1 = null!;
    private Image levelNumDigit2 = null!;
    private Image scoreDig1 = null!;
    private Image scoreDig2 = null!;
    private Image scoreDig3 = null!;
    private Image scoreDig4 = null!;
    private Image scoreDig5 = null!;
    private Image timeDig1 = null!;
    private Image timeDig2 = null!;
    private Image timeDig3 = null!;
    private Image timeDig4 = null!;
    private Image attemptDig1 = null!;
    private Image attemptDig2 = null!;
    private Image firstAttempt_text = null!;
    private SceneObject hintUsed_text = null!;
    private SceneObject hintNotUsed_text = null!;
    private bool scoreUpdated;
    private int totalScore;
    private float previousScore;
    private int newScore;
    private ParticleEffect scoreParticle = null!;
    public Sprite?[] digits = new Sprite?[10];

    public float DialogXScale => XScale;
    public float DialogYScale => YScale;
    public float ShadowAlpha => shadowAlpha;
    public float StarBackXScale => starBackXScale;
    public bool ScoreUpdated => scoreUpdated;
    public int TotalScoreFloor => totalScore;

    /// <summary>Raised with the new running total when a solve has scored.</summary>
    public event Action<int>? Scored;
    public float PreviousScore => previousScore;
    public int NewScore => newScore;

    private IKeyValueStore Store => Platform.Store;

    public override void Awake()
    {
        winDialog = Need("DialogBase");
        shadow = Need("DialogShadow");
        ShadowSprite = Need<Image>(shadow);
        winPage_starBack = Need("StarBackLeather");
        currentPuzzle = Need<TextLabel>(Need("CurrentPuzzle"));
        levelNumDigit1 = Need<Image>(Need("WinDialog_numImage1"));
        levelNumDigit2 = Need<Image>(Need("WinDialog_numImage2"));
        scoreDig1 = Need<Image>(Need("ScoreDig1"));
        scoreDig2 = Need<Image>(Need("ScoreDig2"));
        scoreDig3 = Need<Image>(Need("ScoreDig3"));
        scoreDig4 = Need<Image>(Need("ScoreDig4"));
        scoreDig5 = Need<Image>(Need("ScoreDig5"));
        scoreParticle = Need<ParticleEffect>(Need("ScoreGrowParticle"));
        timeDig1 = Need<Image>(Need("TimeDig1"));
        timeDig2 = Need<Image>(Need("TimeDig2"));
        timeDig3 = Need<Image>(Need("TimeDig3"));
        timeDig4 = Need<Image>(Need("TimeDig4"));
        attemptDig1 = Need<Image>(Need("attemptDig1"));
        attemptDig2 = Need<Image>(Need("attemptDig2"));
        firstAttempt_text = Need<Image>(Need("1stText"));
        hintUsed_text = Need("hintUsed_text");
        hintNotUsed_text = Need("hintNotUsed_text");
    }

    public override void Start()
    {
        winDialog.LocalScale = new Vector3(1.2f, 0, 1);
        shadow.LocalScale = new Vector3(1.3f, 0.5f, 1);
        ShadowSprite.Color = Shadow(0);
        winDialogToAppear = false;
        previousScore = Store.GetInt(SaveKeys.TotalScore);
        newScore = 0;
        scoreParticle.Stop();
        hintUsed_text.SetActive(false);
        hintNotUsed_text.SetActive(false);
        attemptDig1.Color = Clear;
        attemptDig2.Color = Clear;
        firstAttempt_text.Color = Clear;
    }

    public override void Update(float dt)
    {
        if (winDialogToAppear)
        {
            XScale = Mathf.Clamp(XScale - (0.4f * dt), 1, 1.2f);
            YScale = Mathf.Clamp(YScale + (2 * dt), 0, 1);
            shadowXScale = Mathf.Clamp(shadowXScale - (0.6f * dt), 1, 1.3f);
            shadowYScale = Mathf.Clamp(shadowYScale + dt, 0.5f, 1);
            shadowAlpha = Mathf.Clamp(shadowAlpha + (1.4f * dt), 0, 0.7f);
            if (!scoreUpdated)
            {
                ResultStep();
            }
        }
        else
        {
            XScale = Mathf.Clamp(XScale + (0.4f * dt), 1, 1.2f);
            YScale = Mathf.Clamp(YScale - (2 * dt), 0, 1);
            shadowXScale = Mathf.Clamp(shadowXScale + (0.6f * dt), 1, 1.3f);
            shadowYScale = Mathf.Clamp(shadowYScale - dt, 0.5f, 1);
            shadowAlpha = Mathf.Clamp(shadowAlpha - (1.4f * dt), 0, 0.7f);
            scoreUpdated = false;
            scoreParticle.Stop();
        }
        winDialog.LocalScale = new Vector3(XScale, YScale, GameObject.LocalScale.Z);
        SetScaleXY(shadow, shadowXScale, shadowYScale);
        ShadowSprite.Color = Shadow(shadowAlpha);
        // Only a hiding dialog puts itself away: a frame of no time right after the winning answer
        // leaves a showing dialog at scale 0, and switching it off then would keep its result
        // marked as done, so the next solve would never be scored.
        if (YScale == 0 && !winDialogToAppear)
        {
            starBackXScale = 0.08f;
            GameObject.SetActive(false);
        }
        if (YScale == 1)
        {
            totalSecElapsed = Mathf.Clamp(totalSecElapsed, 0, 270);
            starBackXScale = Mathf.Clamp(starBackXScale + (0.5f * dt), 0.08f, ((270 - totalSecElapsed) / 500f) + 0.08f);
        }
        winPage_starBack.LocalScale = new Vector3(starBackXScale, 1, 1);

        var levelText = currentPuzzle.Text;
        var hasLevel = SaveKeys.TryParseLevel(levelText, out var level);
        if (hasLevel)
        {
            if (level < 10)
            {
                levelNumDigit1.Sprite = digits[0];
                levelNumDigit2.Sprite = digits[level];
            }
            else
            {
                levelNumDigit1.Sprite = digits[level / 10];
                levelNumDigit2.Sprite = digits[level % 10];
            }
        }

        previousScore = Mathf.Clamp(previousScore + (200 * dt), totalScore, (float)newScore);
        displayScore((int)previousScore);
        displayAttempt(Store.GetInt(SaveKeys.ForLevelText(SaveKeys.AttemptPrefix, levelText)));
        displayTime(Store.GetInt(SaveKeys.ForLevelText(SaveKeys.TimeTakenPrefix, levelText)));
        displayHintUsed(Store.GetInt(SaveKeys.ForLevelText(SaveKeys.HintUsedPrefix, levelText)));
        if (newScore == (int)previousScore)
        {
            scoreParticle.Stop();
        }
    }

    /// <summary>Points for a solve: 3.33 a second under the 270-second cap, in double precision on purpose.</summary>
    public static int LevelPoints(int totalSecElapsed) => (int)((270 - totalSecElapsed) * 3.33);

    public static int LevelRating(int totalSecElapsed) => (270 - totalSecElapsed) / 10;

    private void ResultStep()
    {
        var levelText = currentPuzzle.Text;
        var total = SavedTotal();
        if (SaveKeys.TryParseLevel(levelText, out var level) && Unlocked.Scores(Store, level))
        {
            var points = LevelPoints(totalSecElapsed);
            // A total near the largest integer stops there rather than wrapping round to below zero.
            var grown = (int)Math.Min((long)total + points, int.MaxValue);
            totalScore = total;
            previousScore = total;
            newScore = grown;
            Store.SetInt(SaveKeys.TotalScore, grown);
            Scored?.Invoke(grown);
            scoreParticle.Play();
            Store.SetInt(SaveKeys.UnlockedLevel, Mathf.Clamp(level + 1, 1, 99));
            Store.SetInt(SaveKeys.ForLevelText(SaveKeys.LevelRatingPrefix, levelText), LevelRating(totalSecElapsed));
            Store.SetInt(SaveKeys.ForLevelText(SaveKeys.TimeTakenPrefix, levelText), completeInSecond);
            Store.SetInt(SaveKeys.ForLevelText(SaveKeys.AttemptPrefix, levelText), noOfAttempt);
        }
        else
        {
            previousScore = total;
            newScore = SavedTotal();
        }
        scoreUpdated = true;
    }

    // Play never saves a total below 0; one that a hand-edited store holds counts as 0.
    private int SavedTotal() => Math.Max(Store.GetInt(SaveKeys.TotalScore), 0);

    /// <summary>Five digits with leading zeros; a total past 99999 shows 99999 rather than wrapping to 00000.</summary>
    public void displayScore(int score)
    {
        if (score < 0)
        {
            return;
        }
        if (score > 99999)
        {
            score = 99999;
        }
        scoreDig1.Sprite = digits[score / 10000];
        scoreDig2.Sprite = digits[score / 1000 % 10];
        scoreDig3.Sprite = digits[score / 100 % 10];
        scoreDig4.Sprite = digits[score / 10 % 10];
        scoreDig5.Sprite = digits[score % 10];
    }

    /// <summary>Four digits of seconds (not minutes and seconds), saturating at 9999.</summary>
    public void displayTime(int sec)
    {
        if (sec < 0)
        {
            return;
        }
        if (sec >= 10000)
        {
            sec = 9999;
        }
        timeDig1.Sprite = digits[sec / 1000];
        timeDig2.Sprite = digits[sec / 100 % 10];
        timeDig3.Sprite = digits[sec / 10 % 10];
        timeDig4.Sprite = digits[sec % 10];
    }

    public void displayHintUsed(int isUsed)
    {
        hintUsed_text.SetActive(isUsed != 0);
        hintNotUsed_text.SetActive(isUsed == 0);
    }

    public void displayAttempt(int attempt)
    {
        if (attempt <= 0)
        {
            return;
        }
        if (attempt == 1)
        {
            attemptDig1.Color = Clear;
            attemptDig2.Color = Clear;
            firstAttempt_text.Color = Color4.White;
            return;
        }
        if (attempt < 10)
        {
            attemptDig1.Sprite = digits[0];
            attemptDig2.Sprite = digits[attempt];
        }
        else if (attempt < 100)
        {
            attemptDig1.Sprite = digits[attempt / 10];
            attemptDig2.Sprite = digits[attempt % 10];
        }
        else
        {
            attemptDig1.Sprite = digits[9];
            attemptDig2.Sprite = digits[9];
        }
        attemptDig1.Color = Color4.White;
        attemptDig2.Color = Color4.White;
        firstAttempt_text.Color = Clear;
    }
}
