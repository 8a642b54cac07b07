namespace Cindrel.Platform;

/// <summary>Draws a sprite over the object's rectangle, tinted by <see cref="Color"/>.</summary>
public sealed class Image : Component
{
    public Image(Sprite? sprite = null) => Sprite = sprite;

    public Sprite? Sprite
    {
        get => sprite;
        set => SetLook(ref sprite, value);
    }

    public Color4 Color
    {
        get => color;
        set => SetLook(ref color, value);
    }

    private Sprite? sprite;
    private Color4 color = Color4.White;

    /// <summary>Whether a click on this image stops here (covers and dialogs block what lies under them).</summary>
    public bool RaycastTarget { get; set; } = true;
}
