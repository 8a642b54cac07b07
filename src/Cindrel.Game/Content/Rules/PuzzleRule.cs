namespace Cindrel.Game.Content.Rules;

/// <summary>A simple rule of the puzzle's family that explains everything the picture shows, and the answer it would give.</summary>
public sealed record RuleFit(string Rule, string Answer);

/// <summary>
/// The idea behind one puzzle. It computes every number its picture shows and the answer, and it
/// knows the simple rivals a player might try, so a puzzle with two fair answers is caught before
/// it ships.
/// </summary>
public abstract class PuzzleRule
{
    private IReadOnlyList<Figure>? picture;
    private IReadOnlyList<RuleFit>? fits;

    public abstract string Kind { get; }

    public abstract string Answer { get; }

    public abstract string Prompt { get; }

    /// <summary>The riddle written out as one line of text, for the puzzle report.</summary>
    public abstract string Question { get; }

    public abstract string Explanation { get; }

    /// <summary>Every number the rule puts into its picture (inputs and computed results).</summary>
    public abstract IReadOnlyCollection<long> Numbers { get; }

    public IReadOnlyList<Figure> Picture => picture ??= Frame.Fit(Draw());

    /// <summary>Every rule of the family that fits what the picture shows; a fair puzzle's fits all agree on the answer.</summary>
    public IReadOnlyList<RuleFit> Fits => fits ??= Search();

    /// <summary>How many rival rules the search tried.</summary>
    public abstract int RulesTried { get; }

    protected abstract IReadOnlyList<Figure> Draw();

    protected abstract IReadOnlyList<RuleFit> Search();

    protected static string Join(IEnumerable<long> values) =>
        string.Join(", ", values.Select(v => v.ToString(System.Globalization.CultureInfo.InvariantCulture)));
}
