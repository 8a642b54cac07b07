namespace Cindrel.Game.Pages;

/// <summary>The dialogs the dialog box holds; <see cref="Other"/> is one the game does not know.</summary>
public enum Dialog
{
    Other,
    Exit,
    Score,
    Rate,
    Love,
    Hint,
    PoorConnection,
    AdFree,
}

/// <summary>The dialogs' scene objects by name, and which of them the box puts away itself.</summary>
public static class DialogNames
{
    public static readonly IReadOnlyDictionary<Dialog, string> Names = new Dictionary<Dialog, string>
    {
        [Dialog.Exit] = "Dialog_exit",
        [Dialog.Rate] = "Dialog_rate",
        [Dialog.Love] = "Dialog_loveThis",
        [Dialog.Hint] = "Dialog_hint",
        [Dialog.AdFree] = "Dialog_ads",
        [Dialog.Score] = "Dialog_score",
        [Dialog.PoorConnection] = "Dialog_poorConnection",
    };

    /// <summary>What a closing box switches off: the love-this dialog is not among these, the box does not know it.</summary>
    public static readonly IReadOnlyList<Dialog> PutAwayByBox = [Dialog.Exit, Dialog.Rate, Dialog.Hint, Dialog.AdFree, Dialog.Score, Dialog.PoorConnection];
}
