using Cindrel.Game.Play;
using Cindrel.Game.Results;

namespace Cindrel.Game.Flow;

/// <summary>The calculator's digit, cancel and enter buttons.</summary>
public sealed partial class PageManager
{
    /// <summary>Types the digit the pressed key names; a full display only clicks.</summary>
    public void button_calculator_numpad()
    {
        ClickSound();
        if (entry.DigitFrom(Scene.SelectedObject?.Name, Answer.Text) is { } digit)
        {
            Answer.Text += digit;
        }
    }

    /// <summary>How many digits the display takes.</summary>
    public int MaxDigits => entry.MaxDigits;

    /// <summary>Backspace from the keyboard: takes back the last digit only, so one typo costs one key.</summary>
    public void button_calculator_backspace()
    {
        ClickSound();
        if (Answer.Text.Length > 0)
        {
            Answer.Text = AnswerEntry.TakeBack(Answer.Text);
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
        if (!AnswerEntry.PageHoldsItsPuzzle(blankPageScript.blankPageNowZero, blankPageScript.blankPageToAppear, currentPuzzle.Text, nextPuzzle.Text))
        {
            return;
        }
        var verdict = entry.Judge(currentPuzzle.Text, Answer.Text);
        if (verdict == Verdict.NoPuzzle)
        {
            return;
        }
        if (verdict == Verdict.Right)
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
    public string AnswerFor(int level) => entry.AnswerFor(level);

    /// <summary>Number of levels in the answer table.</summary>
    public static int Levels => AnswerTable.LevelCount;
}
