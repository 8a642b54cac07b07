namespace Cindrel.Platform;

/// <summary>A picture of the scene's art, named; the renderer knows how to draw each name.</summary>
public sealed record Sprite(string Name)
{
    public override string ToString() => Name;
}
