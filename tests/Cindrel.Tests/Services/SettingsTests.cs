/*
 * Checks how settings JSON becomes either a ServiceSettings value or a SettingsException.
 * SettingsFile.Parse is given text and Load is given a path, and a failure is judged by its Field
 * and its Message. Most theories draw on a table of bad input, so a new rule usually means a new
 * row and no new test body. The tables go from single values of the wrong form, through malformed
 * JSON and broken escapes, to paths that hold no readable text at all.
 */
using Cindrel.Desktop.Services;
using Cindrel.Game.Services;
using Cindrel.Tests.Support;

namespace Cindrel.Tests.Services;

/// <summary>cindrel.settings.json: defaults, overrides, and a message naming each field that is wrong.</summary>
public class SettingsTests
{
    [Fact]
    public void A_missing_file_means_the_defaults_and_the_defaults_are_well_formed()
    {
        // The folder is empty and nothing is written to it, so Load gets a path with no file
        // behind it.
        using var folder = new TempFolder();
        var settings = SettingsFile.Load(folder.File(SettingsFile.FileName));
        // The two sides are separate instances, so this holds only while the settings types
        // compare by value.
        Assert.Equal(new ServiceSettings(new GameSettings(), false), settings);
        // Passes by not throwing. A default changed to a form that the rules reject would fail
        // here.
        SettingsFile.Validate(new GameSettings());
    }

    [Fact]
    public void A_file_replaces_the_fields_it_names_and_keeps_the_rest()
    {
        var parsed = SettingsFile.Parse("""
            {
              // comments and a trailing comma are fine
              "socialPageId": "1234567890123456",
              "storePackageId": "org.example.puzzles",
              "storeWebLink": "https://play.google.com/store/apps/details?id=org.example.puzzles",
              "network": "offline",
            }
            """);
        // The word "offline" turns into a flag on ServiceSettings, beside the game settings and
        // not inside them.
        Assert.True(parsed.Offline);
        // Only the three named fields are set here and the others come from the initializers, so a
        // field that Parse lost or blanked would show up as a difference. The store link and the
        // package id change together because the link has to name that same package.
        Assert.Equal(new GameSettings
        {
            socialPageId = "1234567890123456",
            storePackageId = "org.example.puzzles",
            storeWebLink = "https://play.google.com/store/apps/details?id=org.example.puzzles",
        }, parsed.Game);
        Assert.False(SettingsFile.Parse("""{"network": "online"}""").Offline);
    }

    /// <summary>
    /// Columns are the field, its bad value and the message after the quoted field name. Each row
    /// is parsed alone, so rules that span two fields are judged against the defaults: publisher
    /// 1111111111111111 fails only because the default adAppId has 7310042918365520. Many rows are
    /// near misses, such as 15 digits where 16 are needed, an id of 17 characters, or a newline
    /// after a well-formed id. One socialPageId has 16 characters but includes a full-width 8, so a
    /// test for Unicode digits would wrongly let it pass.
    /// </summary>
    public static TheoryData<string, string, string> BadValues => new()
    {
        { "adAppId", "ca-app-pub-7310042918365520/4183620971", "must look like ca-app-pub-<16 digits>~<10 digits>" },
        { "adAppId", "ca-app-pub-731004291836552~4183620971", "must look like ca-app-pub-<16 digits>~<10 digits>" },
        { "adAppId", "ca-app-pub-7310042918365520~4183620971\n", "must look like ca-app-pub-<16 digits>~<10 digits>" },
        { "bannerAdUnitId", "ca-app-pub-7310042918365520~1538204716", "must look like ca-app-pub-<16 digits>/<10 digits>" },
        { "interstitialAdUnitId", "ca-app-pub-7310042918365520/906428731", "must look like ca-app-pub-<16 digits>/<10 digits>" },
        { "rewardedAdUnitId", "ca-app-pub-1111111111111111/6246019482", "must carry the same publisher number as adAppId (7310042918365520)" },
        { "leaderboard_cindrel_score", "CgkIyM7xk4gTEAIQA", "must be an 18-character id of letters, digits, '-' or '_'" },
        { "achievement_score", "CgkIyM7xk4gTEAI QA", "must be an 18-character id of letters, digits, '-' or '_'" },
        { "storePackageId", "com.cindrel", "must be a package id of three dot-separated words, like com.example.game" },
        { "storePackageId", "com.cindrel.riddles.extra", "must be a package id of three dot-separated words, like com.example.game" },
        { "storePackageId", "com.1cindrel.riddles", "must be a package id of three dot-separated words, like com.example.game" },
        { "storeWebLink", "market://details?id=com.cindrel.riddles", "must be an http or https web link" },
        { "storeWebLink", "https://play.google.com/store/apps/details?id=com.other.game", "must name the app by its package id (id=com.cindrel.riddles)" },
        { "socialPageId", "109283746501928", "must be 16 decimal digits" },
        { "socialPageId", "10928374650192８3", "must be 16 decimal digits" },
        { "socialPageWebLink", "javascript:alert(1)", "must be an http or https web link" },
        { "socialPageWebLink", "https://www.facebook.com/cindrel game", "must be an http or https web link" },
        { "network", "maybe", "must be \"online\" or \"offline\"" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_value_of_the_wrong_form_stops_the_start_naming_its_field(string field, string value, string expected)
    {
        // The serializer escapes the newline and the full-width digit, so Parse decodes exactly
        // the value in the row and the JSON around it is well formed.
        var json = System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { [field] = value });
        var e = Assert.Throws<SettingsException>(() => SettingsFile.Parse(json));
        Assert.Equal(field, e.Field);
        Assert.Equal($"\"{field}\" {expected}", e.Message);
    }

    /// <summary>
    /// The middle column is empty when the fault belongs to the whole file and no single field.
    /// "adAppID" differs from the real name only in the case of its last letter, so names are
    /// matched by case. The unquoted number has the right 16 digits and is still refused for its
    /// type.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        { "{ \"adAppId\": ", "", "not valid JSON" },
        { "[1, 2]", "", "must be one JSON object of settings" },
        { "{ \"adAppID\": \"x\" }", "adAppID", "\"adAppID\" is not a setting of Cindrel" },
        { "{ \"socialPageId\": 1092837465019283 }", "socialPageId", "\"socialPageId\" must be a text in quotes" },
        { "{ \"network\": \"online\", \"network\": \"offline\" }", "network", "\"network\" is given twice" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_malformed_file_stops_the_start_with_a_message(string json, string field, string expected)
    {
        var e = Assert.Throws<SettingsException>(() => SettingsFile.Parse(json));
        Assert.Equal(field, e.Field);
        // Only the start is compared, which leaves room for detail after it.
        Assert.StartsWith(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_message_from_a_file_starts_with_its_path()
    {
        using var folder = new TempFolder();
        var path = folder.File(SettingsFile.FileName);
        File.WriteAllText(path, """{ "socialPageId": "12" }""");
        var e = Assert.Throws<SettingsException>(() => SettingsFile.Load(path));
        // The text after the path and colon is the same one that Parse gives for a bad value,
        // quoted field name included.
        Assert.Equal($"{path}: \"socialPageId\" must be 16 decimal digits", e.Message);
    }

    [Fact]
    public void The_factory_refuses_settings_that_were_not_checked()
    {
        // These settings are built in code and never pass through Parse, so only a check reached
        // from Create can refuse them. The fb scheme is neither http nor https.
        Assert.Throws<SettingsException>(() => DesktopServices.Create(new DesktopServiceOptions
        {
            Settings = new GameSettings { socialPageWebLink = "fb://page/1" },
            DatabasePath = "unused.db",
            CacheFolder = "unused",
            Log = _ => { },
            SetClipboard = _ => { },
        }));
    }

    /// <summary>
    /// The raw strings keep each escape as plain characters, so it is the JSON reader that meets
    /// half a pair. The rows cover a high half alone, a low half alone and two high halves in a
    /// row. In the last row the broken escape is in the property name itself, so there is no field
    /// to report.
    /// </summary>
    public static TheoryData<string, string> LoneSurrogates => new()
    {
        // the file's text, the field named
        { """{ "network": "\ud800" }""", "network" },
        { """{ "adAppId": "ca-app-pub-3940256099942544~\udfff" }""", "adAppId" },
        { """{ "storeWebLink": "https://example.com/\ud83d?id=x" }""", "storeWebLink" },
        { """{ "socialPageWebLink": "https://example.com/\ud800\ud800" }""", "socialPageWebLink" },
        { """{ "net\ud800work": "offline" }""", "" },
    };

    [Theory]
    [MemberData(nameof(LoneSurrogates))]
    public void An_escape_that_is_half_a_character_stops_the_start_naming_its_field(string json, string field)
    {
        var e = Assert.Throws<SettingsException>(() => SettingsFile.Parse(json));
        Assert.Equal(field, e.Field);
        Assert.Contains("lone surrogate", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first column is a label that the test's switch matches word for word. A label without a
    /// case of its own falls to the default branch and gets the non-UTF-8 bytes.
    /// </summary>
    public static TheoryData<string, string> OddFiles => new()
    {
        { "a FIFO", "not a regular file" },
        { "a folder", "is a folder" },
        { "a device", "not a regular file" },
        { "an empty file", "is empty" },
        { "bytes that are not UTF-8", "not UTF-8" },
    };

    [Theory]
    [MemberData(nameof(OddFiles))]
    public async Task A_settings_path_that_is_no_text_file_stops_the_start_at_once(string what, string expected)
    {
        // The "or" is part of the pattern, so both labels are passed over on Windows only.
        if (OperatingSystem.IsWindows() && what is "a FIFO" or "a device")
        {
            return;
        }
        using var folder = new TempFolder();
        var path = folder.File(SettingsFile.FileName);
        switch (what)
        {
            case "a FIFO":
                Assert.True(Cindrel.Tests.Faults.Machine.Run("mkfifo", path), "mkfifo failed");
                break;
            case "a folder":
                Directory.CreateDirectory(path);
                break;
            case "a device":
                // The path is a link, so the refusal has to come from what it leads to.
                File.CreateSymbolicLink(path, "/dev/null");
                break;
            case "an empty file":
                File.WriteAllBytes(path, []);
                break;
            default:
                // 0xC3 opens a two-byte sequence, and 0x28 cannot continue one, so decoding must
                // fail inside the quotes.
                File.WriteAllBytes(path, [(byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}']);
                break;
        }
        // Bounded, since the fault being guarded against is a read that never returns.
        var load = Task.Run(() => SettingsFile.Load(path));
        // WhenAny returns when either task ends and does not rethrow a failed load, so the next
        // line can tell a hang from an error.
        await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(20)));
        Assert.True(load.IsCompleted, $"loading {what} did not return");
        // The task wraps what Load threw in an AggregateException. If Load had succeeded,
        // Exception would be null and this check would fail.
        var e = Assert.IsType<SettingsException>(load.Exception?.InnerException);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }
}
