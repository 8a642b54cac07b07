namespace Cindrel.Platform;

public enum HorizontalAlign
{
    Left,
    Center,
    Right,
}

public enum VerticalAlign
{
    Top,
    Middle,
    Bottom,
}

/// <summary>The faces the renderer offers; it picks real fonts for them at start.</summary>
public enum FontFace
{
    /// <summary>Handwriting, for everything written in the notebook.</summary>
    Hand,

    /// <summary>A plain sans, for digits on devices and small print.</summary>
    Sans,
}

/// <summary>A line (or a few lines) of text inside the object's rectangle.</summary>
public sealed class TextLabel : Component
{
    public TextLabel(string text = "") => Text = text;

    public string Text { get; set; }
    public Color4 Color { get; set; } = Color4.Black;

    /// <summary>Height of the text in canvas pixels at scale 1.</summary>
    public float FontSize { get; set; } = 32;

    public HorizontalAlign Align { get; set; } = HorizontalAlign.Center;
    public VerticalAlign VerticalAlign { get; set; } = VerticalAlign.Middle;
    public FontFace Face { get; set; } = FontFace.Hand;

    /// <summary>Text never blocks a click on the button it labels.</summary>
    public bool RaycastTarget { get; set; }
}
