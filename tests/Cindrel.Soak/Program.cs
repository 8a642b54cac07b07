using System.Globalization;
using Cindrel.Desktop.Storage;
using Cindrel.Game;
using Cindrel.Game.Services;
using Cindrel.Headless;
using Cindrel.Platform;

namespace Cindrel.Soak;

/// <summary>
/// Plays the real scene on the real saved-state store for ever, so that a test can kill it at any
/// moment and look at what the store left behind. It never stops by itself.
/// usage: Cindrel.Soak --data-dir DIR --seed N [--style soak|random] [--pause-ms-per-frame X]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string? dataDir = null;
        var seed = 1;
        var style = PlayStyle.Soak;
        var pausePerFrame = 0.0;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--data-dir":
                    dataDir = args[i + 1];
                    break;
                case "--seed":
                    seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--style":
                    style = Enum.Parse<PlayStyle>(args[i + 1], ignoreCase: true);
                    break;
                case "--pause-ms-per-frame":
                    pausePerFrame = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                default:
                    return Usage($"unknown option {args[i]}");
            }
        }
        if (dataDir is null || args.Length % 2 != 0)
        {
            return Usage("--data-dir is required");
        }

        using var folderLock = DataFolderLock.Acquire(dataDir);
        if (folderLock.Outcome == LockOutcome.HeldElsewhere)
        {
            Console.Error.WriteLine("soak: the data folder is in use");
            return 3;
        }
        Console.Out.WriteLine($"seed {seed}");
        using var store = SqliteStore.Open(dataDir, line => Console.Error.WriteLine(line));
        var fakes = new FakeOutside(Directory.CreateDirectory(Path.Combine(dataDir, "cache")).FullName);
        var session = GameSession.Create(fakes.Services(store), new GameSettings(), store.Commit);
        session.Boot();
        Console.Out.WriteLine("ready");
        Console.Out.Flush();

        using var player = new Player(session.Scene, session.Loop, fakes.Input, fakes.Ads, seed, style);
        // Tells a watching test that a result is about to be saved, so it can aim a kill at that commit.
        player.ScoredAnswerTyped += () =>
        {
            Console.Out.WriteLine("solve");
            Console.Out.Flush();
        };
        var owed = 0.0;
        var frames = player.Frames;
        while (true)
        {
            player.Act();
            if (player.Frames != frames)
            {
                // The headless frame is far cheaper than a drawn one; the pause spreads progress over the test's kills.
                owed += (player.Frames - frames) * pausePerFrame;
                frames = player.Frames;
                if (owed >= 1)
                {
                    Thread.Sleep((int)owed);
                    owed -= (int)owed;
                }
            }
        }
    }

    private static int Usage(string problem)
    {
        Console.Error.WriteLine($"soak: {problem}\nusage: Cindrel.Soak --data-dir DIR --seed N [--style soak|random] [--pause-ms-per-frame X]");
        return 2;
    }
}
