using System.Collections.Concurrent;
using Cindrel.Desktop.Rendering.Art;
using Cindrel.Platform;
using PlatformImage = Cindrel.Platform.Image;

namespace Cindrel.Desktop.Rendering;

/// <summary>
/// Paints every picture the scene can show before the first frame, on all cores, so no frame
/// stalls on painting later: each image's own sprite, and the sprites that the game swaps into
/// it (star steps, digits, level boxes, switch states).
/// </summary>
internal static class Prewarm
{
    public static void Paint(Platform.Scene scene, TextureCache textures, float detail)
    {
        var wanted = new HashSet<(string Name, int W, int H)>();
        foreach (var component in scene.Components)
        {
            if (component is not PlatformImage image)
            {
                continue;
            }
            var size = component.GameObject.Size;
            var w = (int)MathF.Round(MathF.Abs(size.X) * detail);
            var h = (int)MathF.Round(MathF.Abs(size.Y) * detail);
            if (w <= 0 || h <= 0)
            {
                continue;
            }
            foreach (var name in Family(image.Sprite?.Name))
            {
                wanted.Add((name, w, h));
            }
        }
        var painted = new ConcurrentDictionary<(string Name, int W, int H), PixelCanvas>();
        Parallel.ForEach(wanted, key => painted[key] = ArtBook.Paint(key.Name, key.W, key.H) ?? ArtBook.Placeholder(key.W, key.H));
        foreach (var (key, canvas) in painted)
        {
            textures.Add(key.Name, key.W, key.H, canvas);
        }
    }

    private static IEnumerable<string> Family(string? name)
    {
        if (name is null)
        {
            // Empty star slots on the level page receive a star step later.
            return Enumerable.Range(0, 10).Select(i => $"star/{i}");
        }
        if (name.StartsWith("digit/", StringComparison.Ordinal))
        {
            return Enumerable.Range(0, 10).Select(i => $"digit/{i}");
        }
        return name switch
        {
            "level/locked" or "level/box" => ["level/locked", "level/box"],
            "icon/sound-on" or "icon/sound-off" => ["icon/sound-on", "icon/sound-off"],
            "icon/music-on" or "icon/music-off" => ["icon/music-on", "icon/music-off"],
            _ => [name],
        };
    }
}
