/*
 * Checks how FontLocator picks one face from a list of installed ones and how it builds such a
 * list from font file names. Each test has its own temporary folder, as xunit makes a new instance
 * per test and Dispose removes the folder. Face puts a file there and returns the matching record,
 * so Choose is given paths that exist.
 */
using Cindrel.Desktop.Text;

namespace Cindrel.Tests.Window;

public sealed class FontLocatorTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("cindrel-fonts-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private InstalledFont Face(string family, string style, string file)
    {
        var path = Path.Combine(folder, file);
        // One byte makes the path exist without being a readable font, so the choice has to rest
        // on names and the file's presence.
        File.WriteAllBytes(path, [0]);
        return new InstalledFont(family, style, path);
    }

    [Fact]
    public void Prefers_handwriting_then_sans_and_a_plain_bold_style()
    {
        var sans = Face("DejaVu Sans", "Book", "DejaVuSans.ttf");
        var handItalic = Face("Comic Neue", "Bold Italic", "ComicNeue-BoldItalic.otf");
        var handBold = Face("Comic Neue", "Bold", "ComicNeue-Bold.otf");
        var handRegular = Face("Comic Neue", "Regular", "ComicNeue-Regular.otf");
        var other = Face("Some Serif", "Regular", "Serif.ttf");

        Assert.Equal(handBold, FontLocator.Choose([sans, handItalic, handRegular, handBold, other]));
        // With the bold face gone, the regular one still beats the bold italic.
        Assert.Equal(handRegular, FontLocator.Choose([sans, handItalic, handRegular]));
        Assert.Equal(sans, FontLocator.Choose([other, sans]));
        Assert.Null(FontLocator.Choose([other]));
        Assert.True(FontLocator.IsHandwriting(handBold));
        Assert.False(FontLocator.IsHandwriting(sans));
    }

    [Fact]
    public void Skips_collections_and_missing_files()
    {
        var collection = Face("Comic Neue", "Bold", "Comic.ttc");
        var gone = new InstalledFont("Comic Neue", "Regular", Path.Combine(folder, "gone.ttf"));
        var sans = Face("DejaVu Sans", "Book", "DejaVuSans.ttf");
        // Both handwriting faces would win by family, but one is a .ttc collection and the other
        // has no file, so the sans is left.
        Assert.Equal(sans, FontLocator.Choose([collection, gone, sans]));
    }

    [Fact]
    public void Without_fontconfig_reads_families_from_file_names()
    {
        Face("", "", "ComicNeue-Bold.otf");
        Face("", "", "DejaVuSans.ttf");
        Face("", "", "arialbd.ttf");
        Face("", "", "random.ttf");
        var faces = FontLocator.FromFolders([folder, Path.Combine(folder, "missing")]);
        Assert.Contains(faces, f => f.Family == "Comic Neue" && f.Style == "bold");
        Assert.Contains(faces, f => f.Family == "DejaVu Sans" && f.Style == "regular");
        Assert.Contains(faces, f => f.Family == "Arial" && f.Style == "bold");
        // random.ttf is left out and the missing folder adds nothing, so four files give three
        // faces.
        Assert.Equal(3, faces.Count);
        Assert.Equal("Comic Neue", FontLocator.Choose(faces)!.Family);
    }
}
