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
    public const int PerFrame = 4;

    // Every level's hint waits on the hint page, put away where it is not drawn yet still asked for
    // by every frame of the page: all of them come up with the page's own pictures.
    private static readonly string[] FromGamePage = ["HintPage", "WinDialogPage"];

    private readonly List<Prewarm.Later> loading = [];
    private HashSet<(string Name, int W, int H)>? fromGamePage;
    private bool onGamePage;
    private Platform.SceneObject? question;

    /// <summary>
    /// Looks where the player is and uploads what has arrived, at most <paramref name="budget"/>
    /// pictures (what the frame's other uploads left); call on the window's thread after each frame.
    /// Allocates only when the page changes.
    /// </summary>
    public void AfterFrame(Platform.Scene scene, PageManager? manager, int budget = PerFrame)
    {
        if (manager is not null)
        {
            var inGame = string.Equals(manager.whereIam, NavigationState.InGamePage, StringComparison.Ordinal);
            if (inGame && !onGamePage)
            {
                Load(fromGamePage ??= Prewarm.Under(scene, FromGamePage, detail));
            }
            onGamePage = inGame;
            if (manager.blankPageScript.QuestionShownNext is { } next && !ReferenceEquals(next, question))
            {
                question = next;
                Load(Prewarm.Within(next, detail));
            }
        }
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
