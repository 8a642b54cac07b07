namespace Cindrel.Platform;

/// <summary>Draws a sprite over the object's rectangle, tinted by <see cref="Color"/>.</summary>
public sealed class Image : Component
{
    public Image(Sprite? sprite = null) => Sprite = sprite;

    public Sprite? Sprite { get; set; }

    public Color4 Color { get; set; } = Color4.White;

    /// <summary>Whether a click on this image stops here (covers and dialogs block what lies under them).</summary>
    public bool RaycastTarget { get; set; } = true;
}
