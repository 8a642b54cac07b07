using Cindrel.Desktop.Host;
using Cindrel.Desktop.Logging;
using Cindrel.Desktop.Services;
using Cindrel.Desktop.Storage;

namespace Cindrel.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"cindrel: {error}");
            Console.Error.Write(CommandLine.Usage);
            return 2;
        }
        if (options.ShowVersion)
        {
            Console.Out.WriteLine(GameVersion.Banner);
            return 0;
        }
        if (options.ShowHelp)
        {
            Console.Out.Write(CommandLine.Usage);
            return 0;
        }

        ServiceSettings settings;
        try
        {
            settings = SettingsFile.Load();
        }
        catch (SettingsException e)
        {
            Console.Error.WriteLine($"cindrel: {SettingsFile.FileName}: {e.Message}");
            return 4;
        }

        var paths = options.DataDir is null ? DataPaths.ForThisMachine() : DataPaths.ForOverride(options.DataDir);
        using var folderLock = DataFolderLock.Acquire(paths.DataFolder);
        if (folderLock.Outcome == LockOutcome.HeldElsewhere)
        {
            Console.Error.WriteLine($"cindrel: another Cindrel is already running on {paths.DataFolder}");
            return 3;
        }
        if (folderLock.Outcome == LockOutcome.Refused)
        {
            // Whatever sits at the lock's name cannot keep a second game out, so none starts.
            Console.Error.WriteLine($"cindrel: {folderLock.Problem}");
            return 3;
        }
        if (options.HeadlessFrames is null && !DisplayCheck.HasDisplay(out var why))
        {
            Console.Error.WriteLine($"cindrel: {why}");
            return 1;
        }
        using var log = new DebugLog(paths.LogFolder);
        log.Write($"{GameVersion.Banner} starting; data in {paths.DataFolder}");
        foreach (var note in paths.Notes)
        {
            log.Write(note);
        }
        RaylibTrace.Install(log);

        using var store = SqliteStore.Open(paths.DataFolder, log.Write, paths.CacheFolder);
        if (options.HeadlessFrames is { } frames)
        {
            return HeadlessRun.Run(paths, store, frames);
        }
        var bench = options.BenchFrames is { } benchFrames ? new BenchMode(benchFrames, options.BenchHold, options.BenchScreen, options.BenchIdle) : null;
        var launch = new WindowLaunch(settings.Game, options.Offline || settings.Offline, options.Demo, store.DatabasePath, bench) { SaveProblem = () => store.SaveProblem, DatabaseWritable = store.IsPersistent };
        var host = new WindowHost(log, store, store.Commit, paths.CacheFolder, options.WindowWidth ?? 1280, options.WindowHeight ?? 720, launch);
        return host.Run();
    }
}
