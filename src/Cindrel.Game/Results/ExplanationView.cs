using Cindrel.Game.Content;
using Cindrel.Game.Flow;
using Cindrel.Platform;

namespace Cindrel.Game.Results;

/// <summary>Shows the solved puzzle's idea on the win dialog, so a lucky guess still teaches something.</summary>
public sealed class ExplanationView : Component
{
    private TextLabel label = null!;
    private TextLabel currentPuzzle = null!;

    public override void Awake()
    {
        label = GameObject.GetComponent<TextLabel>()!;
        currentPuzzle = Scene.Find("CurrentPuzzle")!.GetComponent<TextLabel>()!;
    }

    public override void Update(float dt)
    {
        var text = SaveKeys.TryParseLevel(currentPuzzle.Text, out var level) ? PuzzleBook.Levels[level - 1].Explanation : "";
        if (!ReferenceEquals(text, label.Text))
        {
            label.Text = text;
        }
    }
}
