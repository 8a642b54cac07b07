/*
 * Saves pictures through a PictureStore in a temporary folder, changes the files on disk, and
 * checks what TryLoad and Prewarm.Make give afterwards. Make uses a good kept file where there is
 * one and otherwise paints, reporting the pixels painted through its ref argument and keeping the
 * result in the cache. Spoiled does the same set of damages for two tests, one on the cache's own
 * file and one on a file in the game's art folder, which is only ever read.
 */
using Cindrel.Desktop.Logging;
using Cindrel.Desktop.Rendering;

namespace Cindrel.Tests.Rendering;

/// <summary>
/// Painted pictures kept between starts: what comes back is exactly what was painted, and a file
/// that is short, damaged, from another build or about another picture is never shown but painted
/// again and replaced.
/// </summary>
public sealed class PictureStoreTests : IDisposable
{
    /// <summary>
    /// At 48 x 32 this picture has 1,536 pixels and stays RGBA, so its file ends in 6,144 bytes of
    /// pixels; the damage done in Spoiled counts on that.
    /// </summary>
    private const string Name = "paper/left";
    private const int W = 48;
    private const int H = 32;

    private readonly string folder = Directory.CreateTempSubdirectory("cindrel-pictures-").FullName;
    private readonly DebugLog log = new(null, TextWriter.Null);

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The store puts its files in an "art" folder under the one it is given. Single throws unless
    /// exactly one picture has been saved there.
    /// </summary>
    private string FileOf() => Directory.GetFiles(Path.Combine(folder, "art"), "*.px").Single();

    [Theory]
    [InlineData(Name, 4)]
    [InlineData("shadow", 1)]
    [InlineData("grey levels", 2)]
    public void A_kept_picture_comes_back_byte_for_byte_with_its_opaque_part_and_format(string name, int bytesPerPixel)
    {
        var store = new PictureStore(folder, log);
        using var painted = name == "grey levels" ? Grey() : Picture.Paint(name, W, H, out _);
        // Checked before saving, so that the rows really cover the four, one and two byte layouts.
        Assert.Equal(bytesPerPixel, Picture.BytesPerPixel(painted.Format));
        store.Save(name, painted);
        using var loaded = store.TryLoad(name, W, H);
        Assert.NotNull(loaded);
        Assert.Equal(painted.Opaque, loaded.Opaque);
        Assert.Equal(painted.Format, loaded.Format);
        Assert.True(painted.Bytes.SequenceEqual(loaded.Bytes));
        // The picture is on disk, yet a width one pixel off or another name must miss.
        Assert.Null(store.TryLoad(name, W + 1, H));
        Assert.Null(store.TryLoad("paper/ruled", W, H));
    }

    /// <summary>
    /// Makes a picture that needs two bytes a pixel: red, green and blue are equal but not all
    /// white, and alpha varies. The casts wrap at 256, so pixel 37 gets grey 259 - 256 = 3. The
    /// caller disposes it.
    /// </summary>
    private static Picture Grey()
    {
        var picture = new Picture(W, H);
        var bytes = picture.Bytes;
        for (var i = 0; i < W * H; i++)
        {
            bytes[(i * 4) + 0] = bytes[(i * 4) + 1] = bytes[(i * 4) + 2] = (byte)(i * 7);
            bytes[(i * 4) + 3] = (byte)(i * 3);
        }
        // Compact picks the layout from the pixels, so it has to come after the last of them is
        // written.
        picture.Compact();
        return picture;
    }

    /// <summary>
    /// Each text must match a case in Spoiled exactly. One that does not leaves the file whole, and
    /// the tests using it then fail because a good file is loaded.
    /// </summary>
    public static TheoryData<string> Damage() =>
    [
        "cut short", "a byte of the picture changed", "another build's painter", "another picture's file", "not ours at all", "empty",
        "the first layout, four bytes a pixel and no format", "a format its length does not hold", "a format we do not know",
    ];

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_bad_file_is_never_shown_and_is_painted_again_and_replaced(string damage)
    {
        var store = new PictureStore(folder, log);
        using (var first = Picture.Paint(Name, W, H, out _))
        {
            store.Save(Name, first);
        }
        var path = FileOf();
        File.WriteAllBytes(path, Spoiled(File.ReadAllBytes(path), damage));

        Assert.Null(store.TryLoad(Name, W, H));
        long painted = 0;
        var made = Prewarm.Make((Name, W, H), store, ref painted);
        made.Picture.Dispose();
        Assert.True(painted > 0, "the bad file was used instead of painting");
        // Loading now succeeds only if Make replaced the bad file; the fresh paint below shows
        // that it holds the right pixels.
        using var again = store.TryLoad(Name, W, H);
        Assert.NotNull(again);
        using var fresh = Picture.Paint(Name, W, H, out _);
        Assert.True(fresh.Bytes.SequenceEqual(again.Bytes));
    }

    /// <summary>A kept picture's file with <paramref name="damage"/> done to it.</summary>
    private byte[] Spoiled(byte[] bytes, string damage)
    {
        // The offsets follow the file's layout: magic in bytes 0 to 7, further fields up to 51,
        // the format from 52, the checksum from 56 and the pixels from 60. Some cases change the
        // array passed in and others make a new one, so callers must use the one returned.
        switch (damage)
        {
            case "cut short":
                bytes = bytes[..^7];
                break;
            case "a byte of the picture changed":
                bytes[^100] ^= 0x40;
                break;
            case "another build's painter":
                bytes[12] ^= 0xFF;
                break;
            case "another picture's file":
                using (var other = Picture.Paint("paper/ruled", W, H, out _))
                {
                    // Saved under a folder of its own, so the folder being tested still holds a
                    // single file. It has the same width and height, so size alone does not give
                    // it away.
                    new PictureStore(Path.Combine(folder, "other"), log).Save("paper/ruled", other);
                }
                bytes = File.ReadAllBytes(Directory.GetFiles(Path.Combine(folder, "other", "art")).Single());
                break;
            case "not ours at all":
                // The fixed seed gives the same noise on every run, and the length stays right.
                new Random(7).NextBytes(bytes);
                break;
            case "empty":
                bytes = [];
                break;
            case "the first layout, four bytes a pixel and no format":
                // As the first layout wrote it: its own magic, the same fields up to the name's
                // hash, the checksum, then RGBA; no format field between them.
                bytes = [.. "CDRELPX1"u8, .. bytes[8..52], .. bytes[56..60], .. bytes[60..]];
                break;
            case "a format its length does not hold":
                // Grey and alpha would need 1,536 x 2 = 3,072 bytes, but 6,144 follow the header.
                bytes[52] = (byte)PictureFormat.GrayAlpha;
                break;
            case "a format we do not know":
                bytes[52] = 9;
                break;
        }
        return bytes;
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_bad_file_in_the_game_s_art_folder_is_painted_instead_and_the_folder_is_left_as_it_is(string damage)
    {
        var built = Path.Combine(folder, "built");
        using (var first = Picture.Paint(Name, W, H, out _))
        {
            // A store made with At writes straight into the folder given, with no "art" folder
            // below it.
            PictureStore.At(built, log).Save(Name, first);
        }
        var path = Directory.GetFiles(built).Single();
        File.WriteAllBytes(path, Spoiled(File.ReadAllBytes(path), damage));
        // Read after the damage is done, so the later comparison shows that the bad file itself
        // was left alone.
        var planted = File.ReadAllBytes(path);

        var store = new PictureStore(folder, log, built);
        long painted = 0;
        Prewarm.Make((Name, W, H), store, ref painted).Picture.Dispose();
        Assert.True(painted > 0, "the bad file was used instead of painting");
        Assert.Equal("0 from the cache, 0 from the game's art folder, 1 painted", store.Sources);
        Assert.Equal(planted, File.ReadAllBytes(path));
        Assert.Single(Directory.GetFiles(built));
        // Opened without the art folder, so the picture can only come from the cache, where Make
        // must have put it after painting.
        using var kept = new PictureStore(folder, log).TryLoad(Name, W, H);
        Assert.NotNull(kept);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_new_cache_reads_the_game_s_art_folder_before_painting_and_writes_nothing_into_it(bool folderThere)
    {
        var built = Path.Combine(folder, "built");
        if (folderThere)
        {
            long made = 0;
            Prewarm.Make((Name, W, H), PictureStore.At(built, log), ref made).Picture.Dispose();
        }
        var before = folderThere ? Directory.GetFiles(built).Select(File.ReadAllBytes).Single() : null;

        // The cache gets a folder of its own that does not exist yet, so a picture not painted
        // must come from the art folder.
        var store = new PictureStore(Path.Combine(folder, "new"), log, built);
        long painted = 0;
        using (var picture = Prewarm.Make((Name, W, H), store, ref painted).Picture)
        using (var fresh = Picture.Paint(Name, W, H, out _))
        {
            Assert.True(fresh.Bytes.SequenceEqual(picture.Bytes));
        }
        // The count is in pixels: 1,536 when the picture is painted, 0 when it is read.
        Assert.Equal(folderThere ? 0 : W * H, painted);
        Assert.Equal(folderThere ? "0 from the cache, 1 from the game's art folder, 0 painted" : "0 from the cache, 0 from the game's art folder, 1 painted", store.Sources);
        // An art folder that is missing must not be created by looking into it.
        Assert.Equal(folderThere, Directory.Exists(built));
        if (folderThere)
        {
            Assert.Equal(before, Directory.GetFiles(built).Select(File.ReadAllBytes).Single());
        }
    }

    [Fact]
    public void A_second_start_loads_instead_of_painting()
    {
        var store = new PictureStore(folder, log);
        long painted = 0;
        Prewarm.Make((Name, W, H), store, ref painted).Picture.Dispose();
        Assert.Equal(W * H, painted);
        painted = 0;
        // A second store on the same folder shares nothing in memory with the first, so the
        // picture has to come from disk.
        Prewarm.Make((Name, W, H), new PictureStore(folder, log), ref painted).Picture.Dispose();
        Assert.Equal(0, painted);
    }

    [Fact]
    public void A_link_planted_at_the_file_name_is_replaced_not_written_through()
    {
        // On other systems the test passes without checking anything.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var store = new PictureStore(folder, log);
        using var painted = Picture.Paint(Name, W, H, out _);
        // This first save is there to learn the file's name, which is then freed for the link.
        store.Save(Name, painted);
        var path = FileOf();
        var victim = Path.Combine(folder, "victim.txt");
        File.WriteAllText(victim, "keep me");
        File.Delete(path);
        File.CreateSymbolicLink(path, victim);

        store.Save(Name, painted);

        Assert.Equal("keep me", File.ReadAllText(victim));
        // LinkTarget is null for an ordinary file, so the link itself was replaced, and the text
        // it pointed to is unchanged.
        Assert.Null(new FileInfo(path).LinkTarget);
        using var loaded = store.TryLoad(Name, W, H);
        Assert.NotNull(loaded);
        Assert.Empty(Directory.GetFiles(Path.Combine(folder, "art"), "*.tmp"));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_still_paints_every_picture()
    {
        var blocked = Path.Combine(folder, "blocked");
        // An ordinary file where the folder should be stops the store from creating it whatever
        // rights the tests run with, which a read-only folder would not do for an administrator.
        File.WriteAllText(blocked, "a file where the folder should be");
        var store = new PictureStore(blocked, log);
        long painted = 0;
        using var made = Prewarm.Make((Name, W, H), store, ref painted).Picture;
        // Make must still hand over a whole painted picture when it cannot be kept; the lookup
        // after it then finds nothing and does not throw.
        Assert.Equal(W * H, painted);
        Assert.Null(store.TryLoad(Name, W, H));
    }
}
