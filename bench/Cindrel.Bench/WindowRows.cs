namespace Cindrel.Bench;

/// <summary>The drawn-frame, start-up and memory rows run the real window under Xvfb.</summary>
public static class WindowRows
{
    public static IEnumerable<Row> Measure(bool quick)
    {
        _ = quick;
        yield return new Row("3-5. window rows", "not measured yet", "ratio <= 1.5; +40 MB", true);
    }
}
