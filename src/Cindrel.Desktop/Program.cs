using Cindrel.Desktop.Storage;
using Cindrel.Desktop.Services;
using Cindrel.Game.Scene;
using Cindrel.Game.Services;
using Cindrel.Platform;

namespace Cindrel.Desktop;

/// <summary>
/// Until the window lands this runs the real scene headless for a few frames: enough to create
/// the saved state on a first run.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string? dataDir = null;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--data-dir" && i + 1 < args.Length)
            {
                dataDir = args[++i];
            }
            else
            {
                Console.Error.WriteLine($"cindrel: unknown option {args[i]}\nusage: cindrel [--data-dir DIR]");
                return 2;
            }
        }
        var paths = dataDir is null ? DataPaths.ForThisMachine() : DataPaths.ForOverride(dataDir);
        using var folderLock = DataFolderLock.Acquire(paths.DataFolder);
        if (folderLock.Outcome == LockOutcome.HeldElsewhere)
        {
            Console.Error.WriteLine($"cindrel: another Cindrel is already running on {paths.DataFolder}");
            return 3;
        }
        using var store = SqliteStore.Open(paths.DataFolder, line => Console.Error.WriteLine(line));
        var app = new HeadlessApp(paths.CacheFolder);
        var services = new PlatformServices
        {
            Store = store,
            Input = new NoInput(),
            App = app,
            Screen = new NoScreen(),
            Ads = new QuietAdClient(),
            GameServices = new QuietGameServices(),
            ShareSheet = new QuietShareSheet(),
            Android = new EmptyAndroidBridge(),
        };
        var scene = CindrelScene.Build(services, new GameSettings());
        var loop = new GameLoop(scene, store.Commit);
        loop.Boot();
        for (var frame = 0; frame < 10; frame++)
        {
            loop.Frame(1f / 60);
        }
        return 0;
    }

    private sealed class NoInput : IInput
    {
        public bool BackKeyDown => false;
    }

    private sealed class NoScreen : IScreenCapture
    {
        public int Width => 1280;
        public int Height => 720;

        public void ReadPixels(RgbImage image, int x, int y, int width, int height)
        {
        }

        public byte[] EncodeToPng(RgbImage image) => PngEncoder.Encode(image);
    }

    private sealed class HeadlessApp(string cache) : IApplication
    {
        public string TemporaryCachePath => cache;

        public void SetFullScreen(bool fullScreen)
        {
        }

        public void Quit()
        {
        }

        public void OpenUrl(string url)
        {
        }

        public void WriteAllBytes(string path, byte[] bytes) => File.WriteAllBytes(path, bytes);

        public void Log(string message) => Console.Error.WriteLine(message);
    }
}
