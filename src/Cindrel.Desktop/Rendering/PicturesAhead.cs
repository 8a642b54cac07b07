using Cindrel.Game.Flow;

namespace Cindrel.Desktop.Rendering;

/// <summary>
/// Uploads the pictures kept ahead in the cache (<see cref="Prewarm.AheadParts"/>) once their page
/// is a step away: the hint page's and the win dialog's when the game page opens, a level's figures
/// when it becomes the question the page puts up next (the page turns for a second first). They are
/// loaded on worker threads and go up a few a frame, so no frame pays for many; one that a frame
/// asks for before it arrives is loaded by that frame, as the texture cache always does.
/// </summary>
internal sealed class PicturesAhead(TextureCache textures, float detail)
{
    private const int PerFrame = 4;

    private readonly List<Prewarm.Later> loading = [];
    private HashSet<(string Name, int W, int H)>? fromGamePage;
    private Dictionary<int, HashSet<(string Name, int W, int H)>>? hints;
    private bool onGamePage;
    private Platform.SceneObject? question;

    /// <summary>Looks where the player is and uploads what has arrived; call on the window's thread after each frame. Allocates only when the page changes.</summary>
    public void AfterFrame(Platform.Scene scene, PageManager? manager)
    {
        if (manager is not null)
        {
            var inGame = string.Equals(manager.whereIam, NavigationState.InGamePage, StringComparison.Ordinal);
            if (inGame && !onGamePage)
            {
                Index(scene);
                Load(fromGamePage!);
            }
            onGamePage = inGame;
            if (manager.blankPageScript.QuestionShownNext is { } next && !ReferenceEquals(next, question))
            {
                question = next;
                var keys = Prewarm.Within(next, detail);
                // The hint page shows the level's own hint, a copy of its figures and more.
                Index(scene);
                if (SaveKeys.TryParseLevel(next.Name[SaveKeys.QuestionPrefix.Length..], out var level) && hints!.TryGetValue(level, out var hint))
                {
                    keys.UnionWith(hint);
                }
                Load(keys);
            }
        }
        var budget = PerFrame;
        for (var i = loading.Count - 1; i >= 0; i--)
        {
            budget -= loading[i].Upload(textures, budget);
            if (loading[i].Done)
            {
                loading.RemoveAt(i);
            }
        }
    }

    /// <summary>True while pictures are on their way.</summary>
    public bool Busy => loading.Count > 0;

    /// <summary>The win dialog's and the hint page's own pictures, and each level's hint apart, read from the scene once.</summary>
    private void Index(Platform.Scene scene)
    {
        if (fromGamePage is not null)
        {
            return;
        }
        fromGamePage = [];
        hints = [];
        foreach (var component in scene.Components)
        {
            if (component is not Platform.Image image)
            {
                continue;
            }
            var hint = 0;
            var page = false;
            for (var o = component.GameObject; o is not null; o = o.Parent)
            {
                if (hint == 0 && o.Name.StartsWith(SaveKeys.HintObjectPrefix, StringComparison.Ordinal)
                    && SaveKeys.TryParseLevel(o.Name[SaveKeys.HintObjectPrefix.Length..], out var level))
                {
                    hint = level;
                }
                page |= o.Name is "HintPage" or "WinDialogPage";
            }
            if (page && hint > 0)
            {
                if (!hints.TryGetValue(hint, out var set))
                {
                    hints[hint] = set = [];
                }
                Prewarm.AddPictures(set, component.GameObject, image, detail);
            }
            else if (page)
            {
                Prewarm.AddPictures(fromGamePage, component.GameObject, image, detail);
            }
        }
    }

    private void Load(HashSet<(string Name, int W, int H)> keys)
    {
        var missing = new HashSet<(string Name, int W, int H)>();
        foreach (var key in keys)
        {
            if (!textures.Contains(key.Name, key.W, key.H))
            {
                missing.Add(key);
            }
        }
        if (missing.Count > 0)
        {
            var later = new Prewarm.Later(missing);
            later.Start(textures.Store);
            loading.Add(later);
        }
    }
}
