/*
 * Checks the painted art by name, looking at the pixels rather than comparing with stored
 * pictures. The names come from a hand-kept list for the scene and from reflection over the puzzle
 * art constants, and both feed the tests of visible ink. Two helpers count pixels, one by opacity
 * and one by colour, and the assertions set limits on those counts. Names outside the known set
 * must give null, which leaves the caller to use the placeholder.
 */
using System.Reflection;
using Cindrel.Desktop.Rendering.Art;
using Cindrel.Game.Content;

namespace Cindrel.Tests.Window;

public class ArtBookTests
{
    /// <summary>Every sprite name the scene's art uses, besides the puzzle vocabulary.</summary>
    public static readonly string[] SceneNames =
    [
        "desk", "paper/left", "paper/ruled", "cover", "shadow", "panel", "strip", "button/pill", "button/round",
        "icon/sound-on", "icon/sound-off", "icon/music-on", "icon/music-off", "icon/rate", "icon/share", "icon/social",
        "icon/adfree", "icon/exit", "icon/home", "icon/levels", "icon/hint", "icon/reload", "icon/next", "icon/close",
        "icon/play", "icon/score", "icon/trophy", "icon/signin", "calculator", "display", "key", "key/enter", "key/cancel",
        "clock", "level/box", "level/locked", "win/first-attempt", "win/strip", "win/stars", "help/arrow",
        .. Enumerable.Range(0, 10).Select(i => $"star/{i}"), .. Enumerable.Range(0, 10).Select(i => $"digit/{i}"),
    ];

    /// <summary>
    /// Makes one test case per name, so a failure points at the picture concerned.
    /// </summary>
    public static TheoryData<string> AllNames()
    {
        var data = new TheoryData<string>();
        foreach (var n in SceneNames.Concat(PuzzleNames()))
        {
            data.Add(n);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_name_paints_something_visible_inside_its_box(string name)
    {
        // The box is wider than it is high, so a painter that mixes up the two sides shows in the
        // size check.
        var c = ArtBook.Paint(name, 96, 72);
        Assert.NotNull(c);
        Assert.Equal((96, 72), (c.Width, c.Height));
        var covered = Coverage(c);
        // At least one percent must be covered: of 6912 pixels, 70 or more.
        Assert.InRange(covered, 0.01, 1.0);
    }

    [Theory]
    [InlineData("fig/clock-0-0")]
    [InlineData("fig/clock-12-59")]
    [InlineData("fig/die-1")]
    [InlineData("fig/die-6")]
    [InlineData("fig/domino-0-0")]
    [InlineData("fig/domino-6-6")]
    public void Parametric_figures_cover_their_ranges(string name) => Assert.NotNull(ArtBook.Paint(name, 64, 64));

    /// <summary>
    /// These names sit just outside the accepted ranges, such as minute 60, die faces 0 and 7 or
    /// star 10, or are malformed or empty. Painting must return null for them instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("fig/clock-3-60")]
    [InlineData("fig/die-0")]
    [InlineData("fig/die-7")]
    [InlineData("fig/domino-7-1")]
    [InlineData("fig/unknown")]
    [InlineData("star/10")]
    [InlineData("digit/x")]
    [InlineData("icon/nothing")]
    [InlineData("")]
    public void Unknown_names_are_left_to_the_placeholder(string name) => Assert.Null(ArtBook.Paint(name, 64, 64));

    [Fact]
    public void Stars_fill_a_little_more_at_every_step()
    {
        var gold = Enumerable.Range(0, 10).Select(i => GoldPixels(ArtBook.Paint($"star/{i}", 64, 64)!)).ToList();
        // The first star must hold no gold at all; from there the count has to rise strictly up to
        // star 9.
        Assert.Equal(0, gold[0]);
        for (var i = 1; i < 10; i++)
        {
            Assert.True(gold[i] > gold[i - 1], $"star/{i} ({gold[i]}) should hold more gold than star/{i - 1} ({gold[i - 1]})");
        }
    }

    [Fact]
    public void Line_art_is_white_so_the_image_colour_inks_it()
    {
        // Covers only puzzle figures and icons. Other scene names, such as the stars, may carry
        // colours of their own.
        foreach (var name in PuzzleNames().Concat(SceneNames.Where(n => n.StartsWith("icon/", StringComparison.Ordinal))))
        {
            var c = ArtBook.Paint(name, 48, 48)!;
            for (var y = 0; y < c.Height; y++)
            {
                for (var x = 0; x < c.Width; x++)
                {
                    var p = c[x, y];
                    // Pixels with almost no opacity are skipped, because their colour cannot be
                    // seen. The rest must be nearly white, since tinting multiplies the colour and
                    // any other shade would alter the ink.
                    Assert.True(p.W < 0.02f || (p.X > 0.98f && p.Y > 0.98f && p.Z > 0.98f), $"{name} has a coloured pixel at {x},{y}");
                }
            }
        }
    }

    [Fact]
    public void Placeholder_is_loud()
    {
        var c = ArtBook.Placeholder(40, 30);
        // More than 1080 of the 1200 pixels must have an opacity above 0.2, a lower bar than the
        // default 0.5.
        Assert.True(Coverage(c, 0.2f) > 0.9);
    }

    /// <summary>
    /// Collects the public string constants by reflection, so a new constant is tested without
    /// editing this file. Clock, die and domino names are built by methods, which reflection over
    /// fields does not find, so one sample of each is added.
    /// </summary>
    private static IEnumerable<string> PuzzleNames() =>
        typeof(PuzzleArt).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!)
            .Concat([PuzzleArt.Clock(3, 15), PuzzleArt.Die(5), PuzzleArt.Domino(2, 6)]);

    /// <summary>
    /// Returns the share of pixels, from 0 to 1, whose opacity is strictly above the threshold.
    /// </summary>
    private static double Coverage(PixelCanvas c, float alpha = 0.5f)
    {
        var n = 0;
        for (var y = 0; y < c.Height; y++)
        {
            for (var x = 0; x < c.Width; x++)
            {
                n += c[x, y].W > alpha ? 1 : 0;
            }
        }
        return n / (double)(c.Width * c.Height);
    }

    private static int GoldPixels(PixelCanvas c)
    {
        var n = 0;
        for (var y = 0; y < c.Height; y++)
        {
            for (var x = 0; x < c.Width; x++)
            {
                var p = c[x, y];
                // Gold means nearly opaque, with a high first channel and a low third one. White
                // fails the last condition and is not counted.
                n += p.W > 0.9f && p.X > 0.85f && p.Z < 0.45f ? 1 : 0;
            }
        }
        return n;
    }
}
