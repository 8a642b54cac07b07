using static System.FormattableString;
using System.Globalization;
namespace Cindrel.Game.Content.Rules;

/// <summary>Clock faces labelled with the smaller angle between their hands; the last face's angle is asked.</summary>
public sealed class ClockAngle : PuzzleRule
{
    private readonly (int H, int M)[] times;

    /// <param name="times">Times with an even number of minutes, so every angle is whole; the last is asked.</param>
    public ClockAngle(params (int, int)[] times)
    {
        this.times = times;
        if (times.Any(t => t.Item2 % 2 != 0))
        {
            throw new ArgumentException("odd minutes give half degrees");
        }
    }

    public override string Kind => "clock";

    public override string Answer => Angle(times[^1], true).ToString(CultureInfo.InvariantCulture);

    public override string Prompt => "The smaller angle between the hands?";

    public override string Question =>
        string.Join("; ", times.Select((t, i) => Invariant($"{t.H}:{t.M:00} -> {(i < times.Length - 1 ? Angle(t, true) : "?")} degrees")));

    public override string Explanation =>
        Invariant($"The minute hand turns 6 degrees a minute, the hour hand 30 an hour plus half a degree a minute: {Answer} degrees.");

    public override IReadOnlyCollection<long> Numbers => times[..^1].Select(t => (long)Angle(t, true)).ToArray();

    public override int RulesTried => 3;

    protected override IReadOnlyList<Figure> Draw()
    {
        // Two rows of faces, each with its angle written underneath.
        const float face = 170;
        const float label = 38;
        var cells = Sketch.Grid(times.Length, 2, face + 60, face + label + 26);
        var pieces = new List<Figure>();
        for (var i = 0; i < times.Length; i++)
        {
            var (x, y) = cells[i];
            var text = i < times.Length - 1 ? Angle(times[i], true).ToString(CultureInfo.InvariantCulture) : "?";
            pieces.Add(new FigureShape(PuzzleArt.Clock(times[i].H, times[i].M), x, y + (label + 10) / 2, face, face));
            pieces.Add(new FigureText(text + Ink.DegreeSign, x, y - face / 2 + 4, label));
        }

        return pieces;
    }

    /// <summary>Rivals: the hour hand left on the hour; the larger of the two angles.</summary>
    protected override IReadOnlyList<RuleFit> Search()
    {
        var shown = times[..^1];
        var fits = new List<RuleFit>();
        if (shown.All(t => Angle(t, true) == Angle(t, true)))
        {
            fits.Add(new RuleFit("both hands where they really stand", Answer));
        }

        if (shown.All(t => Angle(t, false) == Angle(t, true)))
        {
            fits.Add(new RuleFit("hour hand left on the hour", Angle(times[^1], false).ToString(CultureInfo.InvariantCulture)));
        }

        if (shown.All(t => 360 - Angle(t, true) == Angle(t, true)))
        {
            fits.Add(new RuleFit("the larger angle", (360 - Angle(times[^1], true)).ToString(CultureInfo.InvariantCulture)));
        }

        return fits;
    }

    private static int Angle((int H, int M) t, bool hourHandMoves)
    {
        var hour = t.H % 12 * 60 + (hourHandMoves ? t.M : 0);
        var twice = Math.Abs(hour - 12 * t.M); // both hands in half degrees
        var angle = twice / 2;
        return Math.Min(angle, 360 - angle);
    }
}
