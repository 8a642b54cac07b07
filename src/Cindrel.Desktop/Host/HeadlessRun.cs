using Cindrel.Desktop.Services;
using Cindrel.Desktop.Storage;
using Cindrel.Game;
using Cindrel.Game.Services;
using Cindrel.Platform;

namespace Cindrel.Desktop.Host;

/// <summary>
/// Runs the real scene without a window for a number of frames: enough to create the saved state
/// of a first run, for the process tests and for machines that only need the data folder set up.
/// </summary>
internal static class HeadlessRun
{
    public static int Run(DataPaths paths, SqliteStore store, int frames)
    {
        var session = Boot(store, store.Commit, paths.CacheFolder);
        for (var frame = 0; frame < frames; frame++)
        {
            session.Frame(1f / 60);
        }
        return 0;
    }

    /// <summary>The real scene over quiet services, woken and started: nothing outside the process is touched.</summary>
    public static GameSession Boot(IKeyValueStore store, Action commit, string cacheFolder)
    {
        var services = new PlatformServices
        {
            Store = store,
            Input = new NoInput(),
            App = new HeadlessApp(cacheFolder),
            Screen = new NoScreen(),
            Ads = new QuietAdClient(),
            GameServices = new QuietGameServices(),
            ShareSheet = new QuietShareSheet(),
            Android = new DesktopAndroidBridge(),
        };
        var session = GameSession.Create(services, new GameSettings(), commit);
        session.Boot();
        return session;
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

        // Without a window no browser is opened.
        public bool OpenUrl(string url) => false;

        public void ShowNote(string text) => Console.Error.WriteLine("Note: " + text);

        public void WriteAllBytes(string path, byte[] bytes) =>
            PrivateFile.Replace(Path.GetDirectoryName(Path.GetFullPath(path)) ?? cache, Path.GetFileName(path), bytes);

        public void Log(string message) => Console.Error.WriteLine(message);
    }
}
