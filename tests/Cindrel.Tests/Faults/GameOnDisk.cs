/*
 * Wires a SqliteStore on a given folder to a GameSession with a faked outside world, and lets a
 * seeded Player act in its scene. The constructor opens the store, boots the session and only then
 * makes the player; tests then alternate Play with checks on Label, Store and Log. Dispose leaves
 * the data folder in place, so a test can inspect what was saved.
 */
using Cindrel.Desktop.Storage;
using Cindrel.Game;
using Cindrel.Game.Flow;
using Cindrel.Game.Services;
using Cindrel.Headless;
using Cindrel.Platform;
using Cindrel.Soak;

namespace Cindrel.Tests.Faults;

/// <summary>The real scene on the real store in a data folder, played by the soak player, with everything it logs.</summary>
internal sealed class GameOnDisk : IDisposable
{
    private readonly Player player;

    public GameOnDisk(string dataFolder, int seed, Func<Exception?>? openFault = null)
    {
        // Log is set by its initializer before this body runs, so lines logged during opening are
        // caught too. The lock keeps simultaneous callbacks from corrupting the list.
        Store = SqliteStore.Open(dataFolder, line => { lock (Log) { Log.Add(line); } }, openFault);
        var fakes = new FakeOutside(Directory.CreateTempSubdirectory("cindrel-cache-").FullName);
        App = fakes.App;
        var session = GameSession.Create(fakes.Services(Store), new GameSettings(), Store.Commit);
        Scene = session.Scene;
        session.Boot();
        player = new Player(Scene, session.Loop, fakes.Input, fakes.Ads, seed, PlayStyle.Soak);
    }

    public SqliteStore Store { get; }
    public FakeApplication App { get; }
    public Platform.Scene Scene { get; }
    public List<string> Log { get; } = [];

    public string Label(string name) => Scene.FindAllNamed(name)[0].GetComponent<TextLabel>()!.Text;

    /// <summary>Plays on; the level labels must name a level 1 to 99 after every action.</summary>
    public void Play(int actions)
    {
        for (var i = 0; i < actions; i++)
        {
            player.Act();
            foreach (var label in new[] { "CurrentPuzzle", "NextPuzzle" })
            {
                Assert.True(SaveKeys.TryParseLevel(Label(label), out _), $"{label} shows \"{Label(label)}\" after {player.LastAction}");
            }
        }
    }

    public void Dispose()
    {
        // The player stops before the store it plays on is closed.
        player.Dispose();
        Store.Dispose();
        Directory.Delete(App.TemporaryCachePath, recursive: true);
    }
}
