/*
 * Passes button presses on to the points manager and the services script. The manager calls back
 * through Instance to refresh the label once the counter has changed, so Start must run and
 * pointsTxt must be set before a point is added.
 */
using System.Globalization;
using Cindrel.Game.Services;
using Cindrel.Platform;

namespace Cindrel.Game.Demo;

/// <summary>The demo screen's buttons and its points label.</summary>
public sealed class PlayGameUI(GameSettings settings) : Component
{
    public static PlayGameUI Instance { get; private set; } = null!;

    public TextLabel pointsTxt = null!;

    public override void Start() => Instance = this;

    public void GetPoint() => PlayGamesManager.Instance.IncrementCounter();

    public void Restart() => PlayGamesManager.Instance.RestartGame();

    /// <summary>
    /// The call's true or false is dropped, so a failed one changes nothing here.
    /// </summary>
    public void Increment() => PlayGamesScript.IncrementAchievement(settings.achievement_score, 5);

    public void Unlock() => PlayGamesScript.UnlockAchievement(settings.achievement_score);

    public void ShowAchievements() => PlayGamesScript.ShowAchievementsUI();

    public void ShowLeaderboards() => PlayGamesScript.ShowLeaderboardsUI();

    public void UpdatePointsText() => pointsTxt.Text = PlayGamesManager.Counter.ToString(CultureInfo.InvariantCulture);
}
