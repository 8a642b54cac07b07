using Cindrel.Desktop.Logging;
using Cindrel.Game.Content;

namespace Cindrel.Desktop.Rendering;

/// <summary>
/// Paints the cover's pictures at build time into a folder that ships next to the game's files, so
/// that even a first start on a new data folder loads them instead of painting them while the
/// window opens; with them the first level's figure, which the page under the cover puts up in the
/// first step. Pictures already there from this build are kept; any other file of ours is removed.
/// </summary>
internal static class BuiltArt
{
    /// <summary>What a first start on a new data folder makes before its first frame, at detail 1.</summary>
    public static HashSet<(string Name, int W, int H)> Keys()
    {
        var keys = Prewarm.CoverAt(1f);
        foreach (var piece in PuzzleBook.Levels[0].Picture)
        {
            if (piece is FigureShape s)
            {
                keys.Add((s.Sprite, (int)MathF.Round(MathF.Abs(s.Width)), (int)MathF.Round(MathF.Abs(s.Height))));
            }
        }
        return keys;
    }

    public static int Paint(string folder)
    {
        using var log = new DebugLog(null);
        var store = PictureStore.At(folder, log);
        var keys = Keys();
        try
        {
            Directory.CreateDirectory(folder);
            var wanted = keys.Select(k => PictureStore.FileName(k.Name, k.W, k.H)).ToHashSet(StringComparer.Ordinal);
            foreach (var file in Directory.EnumerateFiles(folder, "*.px").Concat(Directory.EnumerateFiles(folder, "*.tmp")))
            {
                if (!wanted.Contains(Path.GetFileName(file)))
                {
                    File.Delete(file);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"cindrel: cannot paint the art into {folder}: {e.Message}");
            return 1;
        }
        long painted = 0;
        Parallel.ForEach(keys, key => Prewarm.Make(key, store, ref painted).Picture.Dispose());
        var missing = keys.Count(k => store.TryLoad(k.Name, k.W, k.H) is not { } kept || Dispose(kept));
        if (missing > 0)
        {
            Console.Error.WriteLine($"cindrel: {missing} of {keys.Count} pictures could not be kept in {folder}");
            return 1;
        }
        Console.Out.WriteLine($"{keys.Count} pictures in {folder} ({painted} pixels painted)");
        return 0;
    }

    private static bool Dispose(Picture picture)
    {
        picture.Dispose();
        return false;
    }
}
