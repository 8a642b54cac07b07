using Cindrel.Game.Services;
using Cindrel.Platform;

namespace Cindrel.Game.Demo;

/// <summary>The demo's points counter. Class-wide, so it lasts the whole run and is never saved.</summary>
public sealed class PlayGamesManager(GameSettings settings) : Component
{
    public static PlayGamesManager Instance { get; private set; } = null!;

    public static int Counter { get; private set; }

    public override void Start() => Instance = this;

    public void IncrementCounter()
    {
        Counter++;
        PlayGameUI.Instance.UpdatePointsText();
    }

    /// <summary>
    /// Posts the count reached before clearing it, so the board gets what the player saw; a post
    /// the client fails at keeps the count for the next try.
    /// </summary>
    public void RestartGame()
    {
        if (!PlayGamesScript.AddScoreToLeaderboard(settings.leaderboard_cindrel_score, Counter))
        {
            return;
        }
        Counter = 0;
        PlayGameUI.Instance.UpdatePointsText();
    }
}
