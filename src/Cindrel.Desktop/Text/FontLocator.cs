using System.Diagnostics;
using System.IO.Pipes;
using System.Runtime.CompilerServices;
using Microsoft.Win32.SafeHandles;

namespace Cindrel.Desktop.Text;

/// <summary>One installed font face: its family, style and file.</summary>
internal sealed record InstalledFont(string Family, string Style, string File);

/// <summary>
/// Finds a TrueType or OpenType font on this machine: a friendly handwriting family first, so the
/// notebook looks hand-lettered, then a plain sans. No font ships with the game.
/// </summary>
internal static class FontLocator
{
    /// <summary>Families in order of preference; the first group is handwriting.</summary>
    public static readonly string[] Handwriting =
    [
        "Comic Neue", "Comic Sans MS", "Kalam", "Patrick Hand", "Architects Daughter", "Indie Flower", "Gochi Hand",
        "Schoolbell", "Short Stack", "Caveat", "Itim", "Mali", "Chalkboard SE", "Comic Relief",
    ];

    public static readonly string[] Sans =
    [
        "DejaVu Sans", "Noto Sans", "Liberation Sans", "Open Sans", "Ubuntu", "Cantarell", "Segoe UI", "Arial", "Verdana", "Helvetica Neue", "Helvetica", "FreeSans",
    ];

    private static readonly string[] StyleOrder = ["bold", "regular", "book", "medium", "normal", "roman", ""];

    /// <summary>Every face this machine offers, from fontconfig or else the usual font folders.</summary>
    public static List<InstalledFont> Installed(Action<string>? note = null)
    {
        // Where fontconfig answers, its list is the truth, even an empty one.
        var faces = OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? FromFontconfig(note) : null;
        return faces ?? FromFolders(FontFolders());
    }

    /// <summary>Picks from <paramref name="faces"/>: the earliest family in our lists, in its boldest plain style.</summary>
    public static InstalledFont? Choose(IEnumerable<InstalledFont> faces) => Choose(faces, Handwriting.Concat(Sans));

    /// <summary>The same, for labels that want a plain sans first (digits on devices).</summary>
    public static InstalledFont? ChooseSans(IEnumerable<InstalledFont> faces) => Choose(faces, Sans.Concat(Handwriting));

    private static InstalledFont? Choose(IEnumerable<InstalledFont> faces, IEnumerable<string> families)
    {
        var usable = faces.Where(f => IsLoadable(f.File)).ToList();
        foreach (var family in families)
        {
            var matches = usable.Where(f => string.Equals(f.Family, family, StringComparison.OrdinalIgnoreCase)).ToList();
            if (matches.Count == 0)
            {
                continue;
            }
            foreach (var style in StyleOrder)
            {
                var face = matches.FirstOrDefault(f => string.Equals(f.Style.Trim(), style, StringComparison.OrdinalIgnoreCase));
                if (face is not null)
                {
                    return face;
                }
            }
            // Only slanted or odd weights: take the first that is not italic.
            return matches.FirstOrDefault(f => !f.Style.Contains("italic", StringComparison.OrdinalIgnoreCase) && !f.Style.Contains("oblique", StringComparison.OrdinalIgnoreCase)) ?? matches[0];
        }
        return null;
    }

    public static bool IsHandwriting(InstalledFont face) => Handwriting.Contains(face.Family, StringComparer.OrdinalIgnoreCase);

    /// <summary>Raylib reads .ttf and .otf files; collections (.ttc) it cannot.</summary>
    private static bool IsLoadable(string file) =>
        (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) && File.Exists(file);

    /// <summary>Asks fontconfig for every face; run directly with an argument list, never through a shell.</summary>
    private static List<InstalledFont>? FromFontconfig(Action<string>? note)
    {
        var faces = new List<InstalledFont>();
        try
        {
            var start = new ProcessStartInfo("fc-list")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("--format");
            start.ArgumentList.Add("%{family[0]}|%{style[0]}|%{file}\\n");
            using var fc = Process.Start(start);
            if (fc is null)
            {
                return null;
            }
            // Read on this thread, straight from the pipes' descriptors: the pipe streams' own reads go
            // through the socket engine, which would start a thread and load three assemblies for one
            // short list. A timer ends an fc-list that hangs, which ends the reads.
            var stopped = new StrongBox<bool>();
            string output;
            using (new Timer(_ => { stopped.Value = true; Stop(fc); }, null, 5000, Timeout.Infinite))
            {
                output = ReadToEnd(fc.StandardOutput);
                _ = ReadToEnd(fc.StandardError);
            }
            if (!fc.WaitForExit(5000) || stopped.Value)
            {
                Stop(fc);
                note?.Invoke("fc-list did not answer in time; looking in the font folders");
                return null;
            }
            if (fc.ExitCode != 0)
            {
                return null;
            }
            foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                var parts = line.Split('|');
                if (parts.Length == 3)
                {
                    faces.Add(new InstalledFont(parts[0].Trim(), parts[1].Trim(), parts[2].Trim()));
                }
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            note?.Invoke("fontconfig is not available; looking in the font folders");
            return null;
        }
        return faces;
    }

    private static void Stop(Process process)
    {
        try
        {
            process.Kill();
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            // Gone already, or not ours to end.
        }
    }

    private static string ReadToEnd(StreamReader reader)
    {
        if (reader.BaseStream is not PipeStream pipe)
        {
            return reader.ReadToEnd();
        }
        using var file = new FileStream(new SafeFileHandle(pipe.SafePipeHandle.DangerousGetHandle(), ownsHandle: false), FileAccess.Read, bufferSize: 0);
        using var text = new StreamReader(file, reader.CurrentEncoding, detectEncodingFromByteOrderMarks: false);
        return text.ReadToEnd();
    }

    private static IEnumerable<string> FontFolders()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
        {
            yield return Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            yield return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Microsoft", "Windows", "Fonts");
        }
        else if (OperatingSystem.IsMacOS())
        {
            yield return "/System/Library/Fonts";
            yield return "/System/Library/Fonts/Supplemental";
            yield return "/Library/Fonts";
            yield return Path.Combine(home, "Library", "Fonts");
        }
        else
        {
            yield return "/usr/share/fonts";
            yield return "/usr/local/share/fonts";
            yield return Path.Combine(home, ".local", "share", "fonts");
            yield return Path.Combine(home, ".fonts");
        }
    }

    /// <summary>Without fontconfig, guesses family and style from file names such as "ComicNeue-Bold.otf" or "arialbd.ttf".</summary>
    public static List<InstalledFont> FromFolders(IEnumerable<string> folders)
    {
        var known = Handwriting.Concat(Sans).ToArray();
        var faces = new List<InstalledFont>();
        foreach (var folder in folders.Where(f => !string.IsNullOrEmpty(f) && Directory.Exists(f)))
        {
            IEnumerable<string> files;
            try
            {
                files = Directory.EnumerateFiles(folder, "*.*", SearchOption.AllDirectories).ToList();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;
            }
            foreach (var file in files)
            {
                var stem = Path.GetFileNameWithoutExtension(file);
                var squashed = Squash(stem);
                foreach (var family in known)
                {
                    var f = Squash(family);
                    if (squashed.StartsWith(f, StringComparison.Ordinal) || (family == "Arial" && squashed is "arial" or "arialbd") || (family == "Comic Sans MS" && squashed is "comic" or "comicbd") || (family == "Segoe UI" && squashed is "segoeui" or "segoeuib"))
                    {
                        var rest = squashed.StartsWith(f, StringComparison.Ordinal) ? squashed[f.Length..] : squashed.EndsWith("bd", StringComparison.Ordinal) || squashed.EndsWith('b') ? "bold" : "";
                        var style = rest switch
                        {
                            "" => "regular",
                            "bd" or "b" => "bold",
                            _ => rest,
                        };
                        faces.Add(new InstalledFont(family, style, file));
                        break;
                    }
                }
            }
        }
        return faces;
    }

    private static string Squash(string s) => new([.. s.ToLowerInvariant().Where(char.IsLetterOrDigit)]);
}
