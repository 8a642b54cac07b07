/*
 * Runs the win dialog from its first growing frame to its hiding. While winDialogToAppear is true,
 * Update calls ResultStep once, which adds the points to the saved total and stores the level's
 * rating, time and attempts. The same Update then moves the shown score and the star backing
 * towards their end values and redraws the digits from the store. Callers must fill
 * totalSecElapsed, completeInSecond and noOfAttempt before raising the flag, since the result is
 * taken on the first showing frame. A frame with the flag down readies the dialog for its next
 * result.
 */
using System.Numerics;
using Cindrel.Game.Flow;
using Cindrel.Game.Pages;
using Cindrel.Game.Scene;
using Cindrel.Platform;

namespace Cindrel.Game.Results;

/// <summary>
/// The win dialog: grows in, works out the level's result once per showing, counts the total up
/// and draws the level, total, time, attempts and hint marker with digit pictures.
/// </summary>
public sealed class WinDialogScript : PageAnimator
{
    private AnimationTable motion = null!;
    public bool winDialogToAppear;
    private SceneObject winPage_starBack = null!;
    private float starBackXScale = 0.08f;
    public int completeInSecond;
    /// <summary>
    /// The excess that Scoring.Result scores, not the clock's reading. ResultStep uses it before
    /// Update reaches its clamp, so it has to arrive within 0 to 270.
    /// </summary>
    public int totalSecElapsed;
    public int noOfAttempt;
    private TextLabel currentPuzzle = null!;
    private Image[] levelDigits = null!;
    private Image[] scoreDigits = null!;
    private Image[] timeDigits = null!;
    private Image[] attemptDigits = null!;
    private Image firstAttempt_text = null!;
    private SceneObject hintUsed_text = null!;
    private SceneObject hintNotUsed_text = null!;
    /// <summary>
    /// Keeps a showing from scoring twice; only an Update with the dialog hiding clears it.
    /// </summary>
    private bool scoreUpdated;
    /// <summary>
    /// The total before the latest scored solve, kept as the lower bound of the count-up.
    /// </summary>
    private int totalScore;
    /// <summary>
    /// The score on display, held as a float because a frame adds only a few points: at 60 frames a
    /// second 200 * dt is about 3.33, and an int would lose the fraction each time.
    /// </summary>
    private float previousScore;
    private int newScore;
    private ParticleEffect scoreParticle = null!;
    public Sprite?[] digits = new Sprite?[10];

    public float DialogXScale => motion[Part.Width];
    public float DialogYScale => motion[Part.Height];
    public float ShadowAlpha => motion[Part.ShadowAlpha];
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
        motion = new AnimationTable(() => winDialogToAppear, PageMotions.GrowIn, Need("DialogBase"), Need("DialogShadow"));
        winPage_starBack = Need("StarBackLeather");
        currentPuzzle = Need<TextLabel>(Need("CurrentPuzzle"));
        levelDigits = Images("WinDialog_numImage1", "WinDialog_numImage2");
        scoreDigits = Images("ScoreDig1", "ScoreDig2", "ScoreDig3", "ScoreDig4", "ScoreDig5");
        scoreParticle = Need<ParticleEffect>(Need("ScoreGrowParticle"));
        timeDigits = Images("TimeDig1", "TimeDig2", "TimeDig3", "TimeDig4");
        attemptDigits = Images("attemptDig1", "attemptDig2");
        firstAttempt_text = Need<Image>(Need("1stText"));
        hintUsed_text = Need("hintUsed_text");
        hintNotUsed_text = Need("hintNotUsed_text");
    }

    public override void Start()
    {
        motion.Write();
        winDialogToAppear = false;
        previousScore = Store.GetInt(SaveKeys.TotalScore);
        newScore = 0;
        scoreParticle.Stop();
        hintUsed_text.SetActive(false);
        hintNotUsed_text.SetActive(false);
        SetColour(attemptDigits, Palette.Clear);
        firstAttempt_text.Color = Palette.Clear;
    }

    public override void Update(float dt)
    {
        motion.Step(dt);
        if (winDialogToAppear)
        {
            if (!scoreUpdated)
            {
                ResultStep();
            }
        }
        else
        {
            scoreUpdated = false;
            scoreParticle.Stop();
        }
        // Only a hiding dialog puts itself away: a frame of no time right after the winning answer
        // leaves a showing dialog at scale 0, and switching it off then would keep its result
        // marked as done, so the next solve would never be scored.
        if (motion[Part.Height] == 0 && !winDialogToAppear)
        {
            starBackXScale = 0.08f;
            GameObject.SetActive(false);
        }
        if (motion[Part.Height] == 1)
        {
            totalSecElapsed = Scoring.Counted(totalSecElapsed);
            // Widens by 0.5 a second up to a limit set by the result: an excess of 20 gives 250 /
            // 500 + 0.08 = 0.58, reached in about one second, while 270 leaves it at 0.08.
            starBackXScale = Mathf.Clamp(starBackXScale + (0.5f * dt), 0.08f, ((Scoring.CountedSeconds - totalSecElapsed) / 500f) + 0.08f);
        }
        winPage_starBack.LocalScale = new Vector3(starBackXScale, 1, 1);

        var levelText = currentPuzzle.Text;
        var hasLevel = SaveKeys.TryParseLevel(levelText, out var level);
        // A label that names no level leaves the digits already drawn.
        if (hasLevel)
        {
            DigitDisplay.Show(level, levelDigits, digits);
        }

        // Climbs 200 points a second and stops exactly on newScore, so a gain of 832 takes a
        // little over four seconds.
        previousScore = Mathf.Clamp(previousScore + (200 * dt), totalScore, (float)newScore);
        displayScore((int)previousScore);
        // These values are read after ResultStep has saved them, so the first showing frame
        // already draws the new result.
        displayAttempt(Store.GetInt(SaveKeys.ForLevelText(SaveKeys.AttemptPrefix, levelText)));
        displayTime(Store.GetInt(SaveKeys.ForLevelText(SaveKeys.TimeTakenPrefix, levelText)));
        displayHintUsed(Store.GetInt(SaveKeys.ForLevelText(SaveKeys.HintUsedPrefix, levelText)));
        if (newScore == (int)previousScore)
        {
            scoreParticle.Stop();
        }
    }

    private void ResultStep()
    {
        var levelText = currentPuzzle.Text;
        var total = SavedTotal();
        // When either test fails nothing is stored or raised, so such a level cannot add to the
        // total.
        if (SaveKeys.TryParseLevel(levelText, out var level) && Unlocked.Scores(Store, level))
        {
            // With an excess of 20, 250 counted seconds are left: 250 * 3.33 cut to a whole number
            // is 832 points, and the rating is 25.
            var (points, rating) = Scoring.Result(totalSecElapsed);
            // A total near the largest integer stops there rather than wrapping round to below zero.
            var grown = (int)Math.Min((long)total + points, int.MaxValue);
            totalScore = total;
            previousScore = total;
            newScore = grown;
            Store.SetInt(SaveKeys.TotalScore, grown);
            // Handlers run when the new total is stored but before the unlocked level, rating,
            // time and attempts are, so a handler reading those still gets the earlier values.
            Scored?.Invoke(grown);
            scoreParticle.Play();
            // Solving level 7 stores 8; level 99 stores 99 again.
            Store.SetInt(SaveKeys.UnlockedLevel, WinFlow.Unlocks(level));
            Store.SetInt(SaveKeys.ForLevelText(SaveKeys.LevelRatingPrefix, levelText), rating);
            Store.SetInt(SaveKeys.ForLevelText(SaveKeys.TimeTakenPrefix, levelText), completeInSecond);
            Store.SetInt(SaveKeys.ForLevelText(SaveKeys.AttemptPrefix, levelText), noOfAttempt);
        }
        else
        {
            // Both ends of the count-up get the saved total, so the score stands still.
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
        DigitDisplay.Show(score, scoreDigits, digits);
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
        DigitDisplay.Show(sec, timeDigits, digits);
    }

    public void displayHintUsed(int isUsed)
    {
        hintUsed_text.SetActive(isUsed != 0);
        hintNotUsed_text.SetActive(isUsed == 0);
    }

    public void displayAttempt(int attempt)
    {
        // No attempt is on record, so the pictures stay as they were.
        if (attempt <= 0)
        {
            return;
        }
        // A first-attempt solve shows its own picture in place of digits; the two are swapped by
        // colour, with both objects left active.
        if (attempt == 1)
        {
            SetColour(attemptDigits, Palette.Clear);
            firstAttempt_text.Color = Color4.White;
            return;
        }
        DigitDisplay.Show(attempt, attemptDigits, digits);
        SetColour(attemptDigits, Color4.White);
        firstAttempt_text.Color = Palette.Clear;
    }

    /// <summary>
    /// Pictures keep the order of the names given, and a missing object or Image throws during
    /// Awake.
    /// </summary>
    private Image[] Images(params string[] names) => [.. names.Select(n => Need<Image>(Need(n)))];

    private static void SetColour(Image[] images, Color4 colour)
    {
        foreach (var image in images)
        {
            image.Color = colour;
        }
    }
}
