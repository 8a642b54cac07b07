/*
 * Turns an optional JSON file into a checked ServiceSettings, or throws a SettingsException that
 * says what to correct. Load deals with the file system and the encoding, then hands the text to
 * Parse, which lays each named value over the defaults. Validate runs once on the merged result,
 * because some identifiers must agree with one another. Parse knows nothing of the path, so Load
 * adds it to the message on the way out.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Cindrel.Game.Services;

namespace Cindrel.Desktop.Services;

/// <summary>A settings file that cannot be used; the message names the field and says what it must be.</summary>
public sealed class SettingsException(string field, string message) : Exception(message)
{
    /// <summary>
    /// Empty when the fault lies with the file as a whole or with a name that cannot be shown as
    /// text.
    /// </summary>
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

    /// <summary>
    /// Throws on malformed bytes instead of putting U+FFFD in their place, so a damaged identifier
    /// is reported as an encoding fault.
    /// </summary>
    private static readonly System.Text.UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static ServiceSettings Load() => Load(DefaultPath);

    public static ServiceSettings Load(string path)
    {
        string json;
        try
        {
            // Must come before the Exists test below: FileInfo.Exists is false for a folder, which
            // would then pass for a missing file and yield the defaults.
            if (Directory.Exists(path))
            {
                throw new SettingsException("", $"{path}: is a folder, not a settings file");
            }
            var info = new FileInfo(path);
            // A link is fine (a package may install one); what it leads to is what is read.
            if (info.LinkTarget is not null)
            {
                info = info.ResolveLinkTarget(returnFinalTarget: true) as FileInfo ?? info;
                if (Directory.Exists(info.FullName))
                {
                    throw new SettingsException("", $"{path}: is a folder, not a settings file");
                }
            }
            if (!info.Exists)
            {
                // A link whose final target is missing also ends here and gets the defaults.
                return new ServiceSettings(new GameSettings(), Offline: false);
            }
            // A FIFO, a socket or a device reports no size: refused here, before an open that
            // could wait forever for a writer. An empty file is no JSON either.
            if (info.Length == 0)
            {
                throw new SettingsException("", $"{path}: is empty or not a regular file");
            }
            json = StrictUtf8.GetString(File.ReadAllBytes(path));
        }
        catch (System.Text.DecoderFallbackException)
        {
            throw new SettingsException("", $"{path}: is not UTF-8 text");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // SettingsException is neither of these types, so the ones thrown inside the try pass
            // through with their own messages.
            throw new SettingsException("", $"{path}: cannot be read: {e.Message}");
        }
        try
        {
            return Parse(json);
        }
        catch (SettingsException e)
        {
            // Wrapped again only to put the path in front; Field is carried over so that a caller
            // can still tell which setting was wrong.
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
            // Starts from the defaults, and each property replaces one value, so a setting left
            // out of the file keeps its default.
            var settings = new GameSettings();
            var offline = false;
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var property in document.RootElement.EnumerateObject())
            {
                var name = Text(property, null);
                if (!seen.Add(name))
                {
                    throw new SettingsException(name, $"\"{name}\" is given twice");
                }
                if (property.Value.ValueKind != JsonValueKind.String)
                {
                    throw new SettingsException(name, $"\"{name}\" must be a text in quotes");
                }
                var value = Text(property, name);
                // Names match exactly, case included: "AdAppId" falls to the last arm and is
                // refused. The network arm changes nothing here and exists so that the name counts
                // as known; its value is read just below.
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
            // Waits until all properties are in, so their order in the file does not matter.
            // Defaults are checked along with the given values: a file that changes the publisher
            // number in adAppId must change the three ad units too.
            Validate(settings);
            return new ServiceSettings(settings, offline);
        }
    }

    /// <summary>
    /// A name (when <paramref name="field"/> is null) or a value as text. JSON lets an escape stand
    /// for half a UTF-16 pair ("\ud800"), which is no text at all and must not get past here.
    /// </summary>
    private static string Text(JsonProperty property, string? field)
    {
        try
        {
            var text = field is null ? property.Name : property.Value.GetString()!;
            if (HasLoneSurrogate(text))
            {
                // Joins the path GetString takes by itself, as it throws this same exception for
                // text it cannot turn into UTF-16. Both cases thus get one message from the catch
                // below.
                throw new InvalidOperationException();
            }
            return text;
        }
        catch (InvalidOperationException)
        {
            // A bad name cannot be quoted back, so Field stays empty; a bad value is reported
            // under its name, which has already passed this check.
            throw field is null
                ? new SettingsException("", "a setting's name holds an escape that is no character (a lone surrogate such as \\ud800)")
                : new SettingsException(field, $"\"{field}\" holds an escape that is no character (a lone surrogate such as \\ud800)");
        }
    }

    private static bool HasLoneSurrogate(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(text[i]))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Checks every identifier's form; the defaults pass too.</summary>
    public static void Validate(GameSettings s)
    {
        var app = AppId().Match(s.adAppId);
        if (!app.Success)
        {
            throw new SettingsException(nameof(s.adAppId), "\"adAppId\" must look like ca-app-pub-<16 digits>~<10 digits>");
        }
        // The 16 digits captured from adAppId are the reference that each ad unit is compared
        // with.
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
        // Compares whole query parts, so for com.example.game the query
        // "?hl=en&id=com.example.game" passes and "?id=com.example.game2" does not. Nothing is
        // percent-decoded first, so the id must stand in the link as written.
        if (!store.Query.TrimStart('?').Split('&').Contains("id=" + s.storePackageId, StringComparer.Ordinal))
        {
            throw new SettingsException(nameof(s.storeWebLink), $"\"storeWebLink\" must name the app by its package id (id={s.storePackageId})");
        }
        if (!SocialId().IsMatch(s.socialPageId))
        {
            throw new SettingsException(nameof(s.socialPageId), "\"socialPageId\" must be 16 decimal digits");
        }
        // Only the form matters here, so the returned Uri is dropped; the link is not compared
        // with socialPageId.
        WebLink(nameof(s.socialPageWebLink), s.socialPageWebLink);
    }

    private static void Unit(string field, string value, string publisher)
    {
        var unit = UnitId().Match(value);
        if (!unit.Success)
        {
            throw new SettingsException(field, $"\"{field}\" must look like ca-app-pub-<16 digits>/<10 digits>");
        }
        // Reached only once the form is right, so a malformed unit is reported as such and not as
        // a publisher mismatch.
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

    /// <summary>
    /// Ends in \z because $ would also accept a trailing newline, and uses [0-9] because \d matches
    /// digits of other scripts. The patterns below follow the same rule.
    /// </summary>
    [GeneratedRegex("^ca-app-pub-([0-9]{16})~[0-9]{10}\\z")]
    private static partial Regex AppId();

    /// <summary>
    /// Differs from the app id only in its separator, '/' in place of '~', so an app id pasted into
    /// a unit field is refused.
    /// </summary>
    [GeneratedRegex("^ca-app-pub-([0-9]{16})/[0-9]{10}\\z")]
    private static partial Regex UnitId();

    [GeneratedRegex("^[A-Za-z0-9_-]{18}\\z")]
    private static partial Regex ServicesId();

    /// <summary>
    /// Exactly three words, each starting with a letter: "com.example" and "com.example.2048" both
    /// fail.
    /// </summary>
    [GeneratedRegex("^[A-Za-z][A-Za-z0-9_]*\\.[A-Za-z][A-Za-z0-9_]*\\.[A-Za-z][A-Za-z0-9_]*\\z")]
    private static partial Regex PackageId();

    [GeneratedRegex("^[0-9]{16}\\z")]
    private static partial Regex SocialId();
}
