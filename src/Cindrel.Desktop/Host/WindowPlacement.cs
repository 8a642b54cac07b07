using System.Text.Json;
using System.Text.Json.Serialization;
using Cindrel.Desktop.Services;

namespace Cindrel.Desktop.Host;

/// <summary>A monitor's area on the virtual desktop, in screen pixels.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height)
{
    public bool Contains(int x, int y) => x >= X && x < X + Width && y >= Y && y < Y + Height;
}

/// <summary>
/// Where the window was and how big, and whether it filled its monitor, kept in window.json in the
/// data folder so the next start opens the window where the player left it. The size and position
/// are always the windowed ones, so leaving full screen goes back to them.
/// </summary>
public sealed record WindowPlacement(int Width, int Height, int? X = null, int? Y = null, bool FullScreen = false)
{
    public const string FileName = "window.json";
    public const int MinWidth = 640;
    public const int MinHeight = 360;

    /// <summary>Room left on a monitor for a title bar and a desktop panel when a window is shrunk to fit.</summary>
    private const int FrameAllowance = 64;

    /// <summary>
    /// The placement made to fit the monitors that exist now: a position on none of them moves the
    /// window to the centre of the first, and a size larger than its monitor shrinks to fit inside it.
    /// </summary>
    public WindowPlacement ClampTo(IReadOnlyList<MonitorArea> monitors)
    {
        var width = Math.Max(Width, MinWidth);
        var height = Math.Max(Height, MinHeight);
        if (monitors.Count == 0)
        {
            return this with { Width = width, Height = height };
        }
        var monitor = monitors[0];
        var placed = false;
        if (X is { } x && Y is { } y)
        {
            // The window belongs to the monitor that holds its centre.
            foreach (var m in monitors)
            {
                if (m.Contains(x + (width / 2), y + (height / 2)))
                {
                    monitor = m;
                    placed = true;
                    break;
                }
            }
        }
        var maxWidth = Math.Max(MinWidth, monitor.Width);
        var maxHeight = Math.Max(MinHeight, monitor.Height - FrameAllowance);
        if (width > maxWidth || height > maxHeight)
        {
            width = Math.Min(width, maxWidth);
            height = Math.Min(height, maxHeight);
        }
        int left, top;
        if (placed)
        {
            left = Math.Clamp(X!.Value, monitor.X, Math.Max(monitor.X, monitor.X + monitor.Width - width));
            top = Math.Clamp(Y!.Value, monitor.Y, Math.Max(monitor.Y, monitor.Y + monitor.Height - height));
        }
        else
        {
            left = monitor.X + ((monitor.Width - width) / 2);
            top = monitor.Y + ((monitor.Height - height) / 2);
        }
        return this with { Width = width, Height = height, X = left, Y = top };
    }

    /// <summary>The saved placement, or null when there is none; a damaged file is ignored (and rewritten at exit).</summary>
    internal static WindowPlacement? Load(string folder, Action<string> log)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.LinkTarget is not null)
            {
                return null;
            }
            if (info.Length > 4096)
            {
                log($"{FileName} is not a window placement; ignoring it");
                return null;
            }
            var saved = JsonSerializer.Deserialize(File.ReadAllBytes(path), PlacementJson.Default.Saved);
            if (saved is not { Width: > 0 and <= 16384, Height: > 0 and <= 16384 })
            {
                log($"{FileName} holds no usable window size; ignoring it");
                return null;
            }
            return new WindowPlacement(saved.Width, saved.Height, saved.X, saved.Y, saved.FullScreen);
        }
        catch (JsonException)
        {
            log($"{FileName} is damaged; ignoring it");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"{FileName} could not be read: {e.Message}");
            return null;
        }
    }

    internal void Save(string folder, Action<string> log)
    {
        try
        {
            var bytes = JsonSerializer.SerializeToUtf8Bytes(new SavedPlacement(Width, Height, X, Y, FullScreen), PlacementJson.Default.Saved);
            PrivateFile.Replace(folder, FileName, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"{FileName} could not be written: {e.Message}");
        }
    }
}

internal sealed record SavedPlacement(int Width, int Height, int? X, int? Y, bool FullScreen);

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, WriteIndented = true)]
[JsonSerializable(typeof(SavedPlacement), TypeInfoPropertyName = "Saved")]
internal sealed partial class PlacementJson : JsonSerializerContext;
