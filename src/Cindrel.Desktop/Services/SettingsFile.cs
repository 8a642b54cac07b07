using System.Text.Json;
using System.Text.RegularExpressions;
using Cindrel.Game.Services;

namespace Cindrel.Desktop.Services;

/// <summary>A settings file that cannot be used; the message names the field and says what it must be.</summary>
public sealed class SettingsException(string field, string message) : Exception(message)
{
    public string Field { get; } = field;
}

/// <summary>The settings of a run: the services' identifiers, and whether the network is there.</summary>
public sealed record ServiceSettings(GameSettings Game, bool Offline);

/// <summary>
/// Reads cindrel.settings.json from beside the executable. No file means the defaults; a file
/// that is not JSON, names a field we do not know, or holds a value of the wrong form stops the
/// start, since a game that quietly ignored a typo would use identifiers nobody chose.
/// </summary>
public static partial class SettingsFile
{
    public const string FileName = "cindrel.settings.json";
    public const string NetworkField = "network";

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, FileName);

    public static ServiceSettings Load() => Load(DefaultPath);

    public static ServiceSettings Load(string path)
    {
        string json;
        try
        {
            if (!File.Exists(path))
            {
                return new ServiceSettings(new GameSettings(), Offline: false);
            }
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SettingsException("", $"{path}: cannot be read: {e.Message}");
        }
        try
        {
            return Parse(json);
        }
        catch (SettingsException e)
        {
            throw new SettingsException(e.Field, $"{path}: {e.Message}");
        }
    }

    public static ServiceSettings Parse(string json)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new SettingsException("", $"not valid JSON ({e.Message})");
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new SettingsException("", "must be one JSON object of settings");
            }
            var settings = new GameSettings();
            var offline = false;
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var property in document.RootElement.EnumerateObject())
            {
                var name = property.Name;
                if (!seen.Add(name))
                {
                    throw new SettingsException(name, $"\"{name}\" is given twice");
                }
                if (property.Value.ValueKind != JsonValueKind.String)
                {
                    throw new SettingsException(name, $"\"{name}\" must be a text in quotes");
                }
                var value = property.Value.GetString()!;
                settings = name switch
                {
                    nameof(GameSettings.adAppId) => settings with { adAppId = value },
                    nameof(GameSettings.bannerAdUnitId) => settings with { bannerAdUnitId = value },
                    nameof(GameSettings.interstitialAdUnitId) => settings with { interstitialAdUnitId = value },
                    nameof(GameSettings.rewardedAdUnitId) => settings with { rewardedAdUnitId = value },
                    nameof(GameSettings.leaderboard_cindrel_score) => settings with { leaderboard_cindrel_score = value },
                    nameof(GameSettings.achievement_score) => settings with { achievement_score = value },
                    nameof(GameSettings.storePackageId) => settings with { storePackageId = value },
                    nameof(GameSettings.storeWebLink) => settings with { storeWebLink = value },
                    nameof(GameSettings.socialPageId) => settings with { socialPageId = value },
                    nameof(GameSettings.socialPageWebLink) => settings with { socialPageWebLink = value },
                    NetworkField => settings,
                    _ => throw new SettingsException(name, $"\"{name}\" is not a setting of Cindrel"),
                };
                if (name == NetworkField)
                {
                    offline = value switch
                    {
                        "online" => false,
                        "offline" => true,
                        _ => throw new SettingsException(name, $"\"{name}\" must be \"online\" or \"offline\""),
                    };
                }
            }
            Validate(settings);
            return new ServiceSettings(settings, offline);
        }
    }

    /// <summary>Checks every identifier's form; the defaults pass too.</summary>
    public static void Validate(GameSettings s)
    {
        var app = AppId().Match(s.adAppId);
        if (!app.Success)
        {
            throw new SettingsException(nameof(s.adAppId), "\"adAppId\" must look like ca-app-pub-<16 digits>~<10 digits>");
        }
        var publisher = app.Groups[1].Value;
        Unit(nameof(s.bannerAdUnitId), s.bannerAdUnitId, publisher);
        Unit(nameof(s.interstitialAdUnitId), s.interstitialAdUnitId, publisher);
        Unit(nameof(s.rewardedAdUnitId), s.rewardedAdUnitId, publisher);
        ConsoleId(nameof(s.leaderboard_cindrel_score), s.leaderboard_cindrel_score);
        ConsoleId(nameof(s.achievement_score), s.achievement_score);
        if (!PackageId().IsMatch(s.storePackageId))
        {
            throw new SettingsException(nameof(s.storePackageId), "\"storePackageId\" must be a package id of three dot-separated words, like com.example.game");
        }
        var store = WebLink(nameof(s.storeWebLink), s.storeWebLink);
        if (!store.Query.TrimStart('?').Split('&').Contains("id=" + s.storePackageId, StringComparer.Ordinal))
        {
            throw new SettingsException(nameof(s.storeWebLink), $"\"storeWebLink\" must name the app by its package id (id={s.storePackageId})");
        }
        if (!SocialId().IsMatch(s.socialPageId))
        {
            throw new SettingsException(nameof(s.socialPageId), "\"socialPageId\" must be 16 decimal digits");
        }
        WebLink(nameof(s.socialPageWebLink), s.socialPageWebLink);
    }

    private static void Unit(string field, string value, string publisher)
    {
        var unit = UnitId().Match(value);
        if (!unit.Success)
        {
            throw new SettingsException(field, $"\"{field}\" must look like ca-app-pub-<16 digits>/<10 digits>");
        }
        if (unit.Groups[1].Value != publisher)
        {
            throw new SettingsException(field, $"\"{field}\" must carry the same publisher number as adAppId ({publisher})");
        }
    }

    private static void ConsoleId(string field, string value)
    {
        if (!ServicesId().IsMatch(value))
        {
            throw new SettingsException(field, $"\"{field}\" must be an 18-character id of letters, digits, '-' or '_'");
        }
    }

    private static Uri WebLink(string field, string value)
    {
        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || (uri.Scheme != "https" && uri.Scheme != "http") || uri.Host.Length == 0
            || value.Any(char.IsControl) || value.Any(char.IsWhiteSpace))
        {
            throw new SettingsException(field, $"\"{field}\" must be an http or https web link");
        }
        return uri;
    }

    [GeneratedRegex("^ca-app-pub-([0-9]{16})~[0-9]{10}\\z")]
    private static partial Regex AppId();

    [GeneratedRegex("^ca-app-pub-([0-9]{16})/[0-9]{10}\\z")]
    private static partial Regex UnitId();

    [GeneratedRegex("^[A-Za-z0-9_-]{18}\\z")]
    private static partial Regex ServicesId();

    [GeneratedRegex("^[A-Za-z][A-Za-z0-9_]*\\.[A-Za-z][A-Za-z0-9_]*\\.[A-Za-z][A-Za-z0-9_]*\\z")]
    private static partial Regex PackageId();

    [GeneratedRegex("^[0-9]{16}\\z")]
    private static partial Regex SocialId();
}
