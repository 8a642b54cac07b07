using Cindrel.Platform;

namespace Cindrel.Desktop.Rendering;

/// <summary>A picture that stops clicks, where it was drawn in the last frame, in draw order.</summary>
internal readonly record struct HitTarget(SceneObject Object, CanvasRect Rect);
