namespace Cindrel.Game.Pages;

/// <summary>
/// How each page comes and goes, as rows of its animated quantities. Pages that move alike share
/// one set of rows.
/// </summary>
public static class PageMotions
{
    /// <summary>The clock and the win dialog: they grow in from a wide thin line, their shadow following.</summary>
    public static readonly Quantity[] GrowIn =
    [
        new(Part.Width, 1.2f, -0.4f, 1, 1.2f),
        new(Part.Height, 0, 2, 0, 1),
        new(Part.ShadowWidth, 1.3f, -0.6f, 1, 1.3f),
        new(Part.ShadowHeight, 0.5f, 1, 0.5f, 1),
        new(Part.ShadowAlpha, 0, 1.4f, 0, 0.7f),
    ];

    /// <summary>The calculator: the same growth turned on its side.</summary>
    public static readonly Quantity[] GrowInSideways =
    [
        new(Part.Width, 0, 2, 0, 1),
        new(Part.Height, 1.2f, -0.4f, 1, 1.2f),
        new(Part.ShadowWidth, 0.5f, 1, 0.5f, 1),
        new(Part.ShadowHeight, 1.3f, -0.6f, 1, 1.3f),
        new(Part.ShadowAlpha, 0, 1.4f, 0, 0.7f),
    ];

    /// <summary>The dialog box and the hint page unroll downwards.</summary>
    public static readonly Quantity[] Unroll =
    [
        new(Part.Height, 0, 2, 0, 1),
        new(Part.ShadowHeight, 0.5f, 1, 0.5f, 1),
        new(Part.ShadowAlpha, 0, 1.4f, 0, 0.7f),
    ];

    /// <summary>The level page grows out from its left edge, its shadow stretching behind it.</summary>
    public static readonly Quantity[] LevelPage =
    [
        new(Part.Width, 0, 2, 0, 1),
        new(Part.ShadowWidth, 0.3f, 1.4f, 0.3f, 1),
        new(Part.ShadowHeight, 1.4f, -0.8f, 1, 1.4f),
        new(Part.ShadowAlpha, 0, 1.4f, 0, 0.7f),
    ];

    /// <summary>The cover opens by narrowing; its shadow comes back faster than it goes, so it lingers as the cover opens.</summary>
    public static readonly Quantity[] Cover =
    [
        new(Part.Width, 1, 2, 0, 1),
        new(Part.ShadowWidth, 1, 2.5f, 1, 0, 1),
        new(Part.ShadowAlpha, 1, 1, 0, 1),
    ];

    /// <summary>The strip of home buttons slides in from the right edge rather than growing.</summary>
    public static readonly Quantity[] HomeButtons =
    [
        new(Part.Slide, 405, -700, 405, 688),
        new(Part.ShadowWidth, 1, 1.5f, 0, 1),
        new(Part.ShadowHeight, 1, -1.2f, 1, 1.4f),
        new(Part.ShadowAlpha, 1, 2.1f, 0, 1),
    ];

    /// <summary>The question page stands flat while shown; only the turn away is animated.</summary>
    public static readonly Quantity[] BlankPage =
    [
        new(Part.Width, 1, 0, 2, 0, 1, SnapsWhileShown: true),
        new(Part.ShadowWidth, 1, 0, 1, 0, 1, SnapsWhileShown: true),
        new(Part.ShadowAlpha, 1, 0, 1, 0, 1, SnapsWhileShown: true),
    ];
}
