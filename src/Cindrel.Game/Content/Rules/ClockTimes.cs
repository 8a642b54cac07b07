using static System.FormattableString;
using System.Globalization;
namespace Cindrel.Game.Content.Rules;

/// <summary>
/// A row of clocks whose times move by the same step; the last clock is blank and its time is asked,
/// typed as hours followed by two-digit minutes (4:05 is 405).
/// </summary>
public sealed class ClockTimes : PuzzleRule
{
    private readonly int[] minutes;
    private readonly int step;
    private readonly bool analog;

    /// <param name="step">Minutes added from one clock to the next (negative turns the clock back).</param>
    /// <param name="analog">Faces with hands; otherwise digital displays (for minutes a face cannot show exactly).</param>
    public ClockTimes(int hour, int minute, int step, int shown, bool analog)
    {
        this.step = step;
        this.analog = analog;
        minutes = Enumerable.Range(0, shown + 1).Select(i => Mod(hour * 60 + minute + i * step, 720)).ToArray();
        if (analog && minutes.Any(m => m % 5 != 0))
        {
            throw new ArgumentException("clock faces show five-minute times only");
        }
    }

    public override string Kind => "clock";

    public override string Answer => Typed(minutes[^1]);

    public override string Prompt => "What time comes next? Type 4:05 as 405";

    public override string Question => string.Join(", ", minutes[..^1].Select(Written)) + ", ?";

    public override string Explanation =>
        Invariant($"Each clock is {Spoken(Math.Abs(step))} {(step > 0 ? "later" : "earlier")}: the last shows {Written(minutes[^1])}.");

    public override IReadOnlyCollection<long> Numbers => minutes[..^1].SelectMany(m => new long[] { Hour(m), m % 60 }).ToArray();

    public override int RulesTried => 3;

    protected override IReadOnlyList<Figure> Draw()
    {
        // Faces are read in two rows, like lines of text, so each can be drawn large enough to read
        // the hands at a glance; digital screens are easy to read and stay in one row.
        var pieces = new List<Figure>();
        if (analog)
        {
            const float face = 212;
            var cells = Sketch.Grid(minutes.Length, 2, face + 24, face + 16);
            for (var i = 0; i < minutes.Length; i++)
            {
                var (x, y) = cells[i];
                var last = i == minutes.Length - 1;
                pieces.Add(new FigureShape(last ? PuzzleArt.Circle : PuzzleArt.Clock(Hour(minutes[i]), minutes[i] % 60), x, y, face, face));
                if (last)
                {
                    pieces.Add(new FigureText("?", x, y, 64));
                }
            }

            return pieces;
        }

        var xs = Sketch.Spread(minutes.Length, (minutes.Length - 1) * (500f / minutes.Length));
        var size = MathF.Min(110, 500f / minutes.Length - 14);
        for (var i = 0; i < minutes.Length; i++)
        {
            var last = i == minutes.Length - 1;
            pieces.Add(new FigureShape(PuzzleArt.ClockDisplay, xs[i], 40, size, size * 0.6f));
            if (!last)
            {
                var text = Written(minutes[i]);
                pieces.Add(new FigureText(text, xs[i], 40, Sketch.Fit(text, size - 20, 34)));
            }
            else
            {
                pieces.Add(new FigureText("?", xs[i], 40, 48));
            }
        }

        return pieces;
    }

    /// <summary>Rivals: one steady step; hours and minutes each moving steadily on their own; a step that itself grows steadily.</summary>
    protected override IReadOnlyList<RuleFit> Search()
    {
        var shown = minutes[..^1];
        var fits = new List<RuleFit>();
        var steps = shown.Zip(shown.Skip(1), (a, b) => Mod(b - a, 720)).ToArray();
        if (steps.Distinct().Count() == 1)
        {
            fits.Add(new RuleFit("same step every time", Typed(Mod(shown[^1] + steps[0], 720))));
        }

        var hours = shown.Select(Hour).Select(h => (long)h).ToArray();
        var mins = shown.Select(m => (long)(m % 60)).ToArray();
        var h = SequenceModels.Fit(hours).FirstOrDefault(f => f.Rule == "constant difference");
        var m = SequenceModels.Fit(mins).FirstOrDefault(f => f.Rule == "constant difference");
        if (h is not null && m is not null && long.Parse(m.Answer, CultureInfo.InvariantCulture) is >= 0 and < 60 && long.Parse(h.Answer, CultureInfo.InvariantCulture) is >= 1 and <= 12)
        {
            fits.Add(new RuleFit("hours and minutes counted apart", h.Answer + long.Parse(m.Answer, CultureInfo.InvariantCulture).ToString("00", CultureInfo.InvariantCulture)));
        }

        if (steps.Length >= 3)
        {
            var growth = steps[1] - steps[0];
            if (steps.Zip(steps.Skip(1), (a, b) => b - a).All(g => g == growth) && growth != 0)
            {
                fits.Add(new RuleFit("step growing steadily", Typed(Mod(shown[^1] + steps[^1] + growth, 720))));
            }
        }

        return fits;
    }

    /// <summary>A step as a player says it: "45 minutes", "1 hour and 10 minutes", "2 hours".</summary>
    public static string Spoken(int minutes)
    {
        static string Count(int n, string unit) => Invariant($"{n} {unit}{(n == 1 ? "" : "s")}");
        var (h, m) = (minutes / 60, minutes % 60);
        return h == 0 ? Count(m, "minute") : m == 0 ? Count(h, "hour") : Count(h, "hour") + " and " + Count(m, "minute");
    }

    private static int Mod(int x, int m) => ((x % m) + m) % m;

    private static int Hour(int m) => m / 60 == 0 ? 12 : m / 60;

    private static string Written(int m) => Invariant($"{Hour(m)}:{m % 60:00}");

    private static string Typed(int m) => Invariant($"{Hour(m)}{m % 60:00}");
}
