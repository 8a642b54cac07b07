using Cindrel.Game.Flow;
using Cindrel.Platform;

namespace Cindrel.Game.Services;

/// <summary>Shows the saved running total on the score dialog; the text is rebuilt only when the total changes.</summary>
public sealed class ScoreDialogView : Component
{
    private TextLabel label = null!;
    private int shown = -1;

    public override void Awake() => label = GameObject.GetComponent<TextLabel>()!;

    public override void Update(float dt)
    {
        var total = Platform.Store.GetInt(SaveKeys.TotalScore);
        if (total != shown)
        {
            shown = total;
            label.Text = total.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
