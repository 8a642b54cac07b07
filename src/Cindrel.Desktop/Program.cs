using Cindrel.Desktop.Host;
using Cindrel.Desktop.Logging;
using Cindrel.Desktop.Services;
using Cindrel.Desktop.Storage;

namespace Cindrel.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // The log's first line makes the local time zone and the console's writer, some 8 ms that
        // would come before the saved state begins to open and the window opens: made meanwhile.
        new Thread(() => (_, _) = (DateTime.Now, Console.Error)) { IsBackground = true, Name = "Clock and console" }.Start();
        Rendering.NativeHeap.LimitArenas();
        if (args is ["--paint-art", var artFolder])
        {
            // Run by the build, not by players: the cover's pictures painted into the game's own folder.
            return Rendering.BuiltArt.Paint(artFolder);
        }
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
            Console.Out.Write(KeyHelp.ForTerminal());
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
            // Started from a menu there is no terminal to read that line: say it in a box too.
            if (options.HeadlessFrames is null)
            {
                DesktopMessage.Show(DesktopMessage.AlreadyRunning, line => Console.Error.WriteLine($"cindrel: {line}"));
            }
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

        // The saved state opens on a worker while this thread goes on to the window.
        var opening = StartWork<SqliteStore>.Begin("Opening the saved state", () => SqliteStore.Open(paths.DataFolder, log.Write, paths.CacheFolder), log.Write);
        if (options.HeadlessFrames is { } frames)
        {
            using var headlessStore = opening.Take();
            return HeadlessRun.Run(paths, headlessStore, frames);
        }
        try
        {
            var bench = options.BenchFrames is { } benchFrames ? new BenchMode(benchFrames, options.BenchHold, options.BenchScreen, options.BenchIdle) : null;
            // The benchmarks measure one fixed window, so they neither use nor change the remembered one.
            var placementFolder = bench is null ? paths.DataFolder : null;
            var saved = placementFolder is null ? null : WindowPlacement.Load(placementFolder, log.Write);
            var placement = options.WindowWidth is { } w && options.WindowHeight is { } h
                ? new WindowPlacement(w, h)
                : saved ?? new WindowPlacement(1280, 720);
            if (options.FullScreen)
            {
                placement = placement with { FullScreen = true };
            }
            var launch = new WindowLaunch(settings.Game, options.Offline || settings.Offline, options.Demo, bench, placement, placementFolder);
            var host = new WindowHost(log, opening, paths.CacheFolder, launch);
            return host.Run();
        }
        finally
        {
            if (opening.TryGet(out var store))
            {
                store!.Dispose();
            }
        }
    }
}
