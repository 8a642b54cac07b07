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

    public string Text
    {
        get => text;
        set => SetLook(ref text, value);
    }

    public Color4 Color
    {
        get => color;
        set => SetLook(ref color, value);
    }

    /// <summary>Height of the text in canvas pixels at scale 1.</summary>
    public float FontSize
    {
        get => fontSize;
        set => SetLook(ref fontSize, value);
    }

    public HorizontalAlign Align
    {
        get => align;
        set => SetLook(ref align, value);
    }

    public VerticalAlign VerticalAlign
    {
        get => verticalAlign;
        set => SetLook(ref verticalAlign, value);
    }

    public FontFace Face
    {
        get => face;
        set => SetLook(ref face, value);
    }

    private string text = "";
    private Color4 color = Color4.Black;
    private float fontSize = 32;
    private HorizontalAlign align = HorizontalAlign.Center;
    private VerticalAlign verticalAlign = VerticalAlign.Middle;
    private FontFace face = FontFace.Hand;

    /// <summary>Text never blocks a click on the button it labels.</summary>
    public bool RaycastTarget { get; set; }
}
