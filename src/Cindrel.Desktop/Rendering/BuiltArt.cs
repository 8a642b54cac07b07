using Cindrel.Desktop.Host;
using Cindrel.Desktop.Logging;
using Cindrel.Platform;

namespace Cindrel.Desktop.Rendering;

/// <summary>
/// Paints the cover's pictures at build time into a folder that ships next to the game's files, so
/// that even a first start on a new data folder loads them instead of painting them while the
/// window opens; with them the first level's figure, which the page under the cover puts up in the
/// first step, and the game page's parts a click on Play brings in, the first of the later pictures.
/// Pictures already there from this build are kept; any other file of ours is removed.
/// </summary>
internal static class BuiltArt
{
    /// <summary>What a first start on a new data folder makes ahead, at detail 1: read from the scene such a start builds.</summary>
    public static HashSet<(string Name, int W, int H)> Keys()
    {
        var session = HeadlessRun.Boot(new FreshState(), () => { }, Path.GetTempPath());
        var keys = Prewarm.CoverAt(1f);
        keys.UnionWith(PreparedGame.ShownSoon(session, 1f));
        keys.UnionWith(PreparedGame.OpenedByPlay(session.Scene, 1f));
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

    /// <summary>A new data folder's saved state, in memory and thrown away.</summary>
    private sealed class FreshState : IKeyValueStore
    {
        private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);

        public bool HasKey(string key) => values.ContainsKey(key);

        public int GetInt(string key) => values.GetValueOrDefault(key);

        public void SetInt(string key, int value) => values[key] = value;
    }

    private static bool Dispose(Picture picture)
    {
        picture.Dispose();
        return false;
    }
}
