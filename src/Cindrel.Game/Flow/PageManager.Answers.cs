using Cindrel.Game.Play;
using Cindrel.Game.Results;

namespace Cindrel.Game.Flow;

/// <summary>The calculator's digit, cancel and enter buttons.</summary>
public sealed partial class PageManager
{
    /// <summary>
    /// Types the fourth character of the pressed button's name: that is how a key knows its digit.
    /// The display holds one digit more than the longest answer; further digits only click, since
    /// beyond that they would spill off the calculator and no answer could match.
    /// </summary>
    public void button_calculator_numpad()
    {
        ClickSound();
        var name = Scene.SelectedObject?.Name;
        if (name is null || name.Length < 4 || Answer.Text.Length >= MaxDigits)
        {
            return;
        }
        Answer.Text += name[3];
    }

    /// <summary>How many digits the display takes.</summary>
    public int MaxDigits => maxDigits;

    /// <summary>Backspace from the keyboard: takes back the last digit only, so one typo costs one key.</summary>
    public void button_calculator_backspace()
    {
        ClickSound();
        if (Answer.Text.Length > 0)
        {
            Answer.Text = Answer.Text[..^1];
        }
    }

    public void button_calculator_cancel()
    {
        ClickSound();
        Answer.Text = "";
    }

    public void button_calculator_enter()
    {
        ClickSound();
        // Between a turn's end and the next frame, or before the page has shown the level it was
        // sent to, the label still names the old puzzle while the win dialog would score the new
        // one; an answer then belongs to no puzzle on the page and counts for nothing.
        if (blankPageScript.blankPageNowZero || (blankPageScript.blankPageToAppear && currentPuzzle.Text != nextPuzzle.Text))
        {
            return;
        }
        // A label that names no level has no answer to match; nothing writes one, so nothing happens.
        if (!SaveKeys.TryParseLevel(currentPuzzle.Text, out var level))
        {
            return;
        }
        var expected = answers[level - 1];
        if (string.Equals(expected, Answer.Text, StringComparison.Ordinal))
        {
            clockScript.stopTimer = true;
            var seconds = clockScript.ShownSeconds;
            winDialogScript.completeInSecond = seconds;
            winDialogScript.totalSecElapsed = Scoring.Excess(seconds);
            winDialogPage.SetActive(true);
            winDialogScript.winDialogToAppear = true;
            calculatorScript.calculatorToAppear = false;
            Answer.Text = "";
            clockScript.clockToAppear = false;
            starParticle.SetActive(true);
            winParticle.SetActive(true);
            helpScreen.SetActive(false);
            if (Store.GetInt(SaveKeys.IsSoundOn) == 1)
            {
                sound_Win.Play();
            }
        }
        else
        {
            calculatorScript.wrongMessageToAppear = true;
        }
        winDialogScript.noOfAttempt++;
    }

    /// <summary>The answer the page manager holds for a level, for hosts that show or check it.</summary>
    public string AnswerFor(int level) => answers[level - 1];

    /// <summary>Number of levels in the answer table.</summary>
    public static int Levels => AnswerTable.LevelCount;
}
