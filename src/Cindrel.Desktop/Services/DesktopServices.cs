using Cindrel.Game.Services;
using Cindrel.Platform;

namespace Cindrel.Desktop.Services;

/// <summary>What the window host knows when it builds the outside services.</summary>
public sealed record DesktopServiceOptions
{
    public required GameSettings Settings { get; init; }

    /// <summary>--offline on the command line, or "network": "offline" in the settings file.</summary>
    public bool Offline { get; init; }

    /// <summary>The saved state's database, already opened by the store (its DatabasePath).</summary>
    public required string DatabasePath { get; init; }

    /// <summary>False while the store cannot write that file: the leaderboard then stays in memory and leaves the file alone.</summary>
    public bool DatabaseWritable { get; init; } = true;

    /// <summary>The temporary-cache folder; the share step keeps its own folder inside it.</summary>
    public required string CacheFolder { get; init; }

    /// <summary>The debug log; called from the game thread and from the services' thread.</summary>
    public required Action<string> Log { get; init; }

    /// <summary>Puts text on the window's clipboard (raylib's SetClipboardText); called on the game thread.</summary>
    public required Action<string> SetClipboard { get; init; }

    public string PlayerName { get; init; } = Environment.UserName;

    // Seams for tests; the window leaves them unset.
    public IServiceScheduler? Scheduler { get; init; }
    public IProcessStarter? ProcessStarter { get; init; }
    public AdNetworkTiming? AdTiming { get; init; }
    public Func<bool>? SignInSucceeds { get; init; }
    public IReadOnlyList<string>? InstalledPackages { get; init; }
}

/// <summary>
/// Builds every desktop stand-in of the outside services from the settings and options, and owns
/// their thread and database connection. The host puts <see cref="Ads"/>, <see cref="GameServices"/>,
/// <see cref="ShareSheet"/> and <see cref="Android"/> into the platform services, sends
/// IApplication.OpenUrl to <see cref="Links"/>, and runs <see cref="Overlays"/> every frame.
/// </summary>
public sealed class DesktopServices : IDisposable
{
    public const string ShareFolderName = "share";

    private readonly ServiceThread? thread;
    private readonly ScoreBook book;

    private DesktopServices(DesktopServiceOptions options)
    {
        var log = options.Log;
        Settings = options.Settings;
        if (options.Scheduler is { } scheduler)
        {
            Scheduler = scheduler;
        }
        else
        {
            thread = new ServiceThread(log);
            Scheduler = thread;
        }
        Overlays = new OverlayStack();
        var starter = options.ProcessStarter ?? new OsProcessStarter();
        Links = new LinkOpener(starter, log, LinkOpener.Current);
        var storeLink = Settings.storeWebLink;
        var ads = new LocalAdNetwork(Scheduler, Overlays, log, () => Links.Open(storeLink), options.AdTiming, options.Offline);
        AdNetwork = ads;
        if (options.DatabaseWritable)
        {
            book = ScoreBook.Open(options.DatabasePath, log);
        }
        else
        {
            log("The local leaderboard is kept in memory for this run, since the saved game cannot be written");
            book = ScoreBook.InMemory();
        }
        LocalGameServices = new LocalGameServices(Scheduler, book, Overlays, log, GameServicesCatalog.From(Settings), options.PlayerName, options.SignInSucceeds);
        Links.Note = Overlays.Notes.Show;
        Links.Clipboard = options.SetClipboard;
        ShareSheet = new DesktopShareSheet(Path.Combine(options.CacheFolder, ShareFolderName), Links, options.SetClipboard, log) { CacheFolder = options.CacheFolder, Note = Overlays.Notes.Show };
        Android = new DesktopAndroidBridge(options.InstalledPackages);
    }

    public static DesktopServices Create(DesktopServiceOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        SettingsFile.Validate(options.Settings);
        return new DesktopServices(options);
    }

    public GameSettings Settings { get; }
    public IServiceScheduler Scheduler { get; }
    public OverlayStack Overlays { get; }
    public LinkOpener Links { get; }
    public LocalAdNetwork AdNetwork { get; }
    public LocalGameServices LocalGameServices { get; }
    public IAdClient Ads => AdNetwork;
    public IGameServices GameServices => LocalGameServices;
    public IShareSheet ShareSheet { get; }
    public IAndroidBridge Android { get; }

    /// <summary>Stops the services' thread (dropping what is not yet due) and closes the leaderboard's connection.</summary>
    public void Dispose()
    {
        thread?.Dispose();
        book.Dispose();
    }
}
