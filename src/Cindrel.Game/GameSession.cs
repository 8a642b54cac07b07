using Cindrel.Game.Flow;
using Cindrel.Game.Scene;
using Cindrel.Game.Services;
using Cindrel.Platform;

namespace Cindrel.Game;

/// <summary>
/// One game as every host runs it: the platform's services, the scene built on them, and the loop
/// that steps the scene and commits the store once a frame. The window, the headless run, the test
/// host, the soak player and the benchmarks all start their game here, so they all wire it alike.
/// </summary>
public sealed class GameSession
{
    private GameSession(PlatformServices services, Platform.Scene scene, GameLoop loop)
    {
        Services = services;
        Scene = scene;
        Loop = loop;
    }

    /// <summary>
    /// Builds the scene (the notebook unless <paramref name="build"/> names another) on the
    /// services; nothing runs until <see cref="Boot"/>.
    /// </summary>
    /// <param name="commit">Writes what the frame stored, once at the end of each frame.</param>
    /// <param name="longestStep">The most seconds one frame hands the scene (<see cref="GameLoop.LongestStep"/>).</param>
    public static GameSession Create(PlatformServices services, GameSettings settings, Action commit,
        Func<PlatformServices, GameSettings, Platform.Scene>? build = null, float longestStep = float.PositiveInfinity)
    {
        ArgumentNullException.ThrowIfNull(services);
        var scene = (build ?? CindrelScene.Build)(services, settings);
        return new GameSession(services, scene, new GameLoop(scene, commit) { LongestStep = longestStep });
    }

    public PlatformServices Services { get; }
    public Platform.Scene Scene { get; }
    public GameLoop Loop { get; }

    /// <summary>The notebook's page manager; null in a scene without one, such as the demo.</summary>
    public PageManager? PageManager => Scene.FindObjectOfType<PageManager>();

    /// <summary>The wake-up and start passes, each committed.</summary>
    public void Boot() => Loop.Boot();

    /// <summary>One frame of <paramref name="dt"/> seconds: step, draw, end-of-frame routines, commit.</summary>
    public void Frame(float dt, Action? draw = null) => Loop.Frame(dt, draw);
}
