/*
 * Exercises DrawList without a GPU: quads go to Raster, which implements the list's target
 * interface and blends them into a float pixel array. Many tests draw a scene through the path
 * under test and through a plain reference, then compare pixel by pixel; others check quad counts,
 * batch counts or the changed area for hand-placed quads. Scenes are functions that queue quads,
 * so one frame can be replayed into several lists. LayeredCanvas carries one list over many frames
 * and picks the flush method from the plan the list returns.
 */
using System.Numerics;
using Cindrel.Desktop.Rendering;
using Raylib_cs;
using Box = Cindrel.Desktop.Rendering.DrawList.Box;

namespace Cindrel.Tests.Window;

/// <summary>
/// The draw list drops hidden quads and regroups the rest by texture; a small software
/// rasteriser shows that the frame comes out the same as drawing every quad in order.
/// </summary>
public sealed class DrawListTests
{
    private const int W = 320;
    private const int H = 240;

    /// <summary>
    /// Each number seeds its own Random, so a failing case can be rebuilt by running that seed
    /// again. The order of the Random calls in the helpers is part of the scene: adding or moving
    /// one changes what a seed produces.
    /// </summary>
    public static TheoryData<int> Seeds() => [.. Enumerable.Range(1, 40)];

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Culling_and_regrouping_draw_the_same_pixels(int seed)
    {
        var straight = new Raster();
        var plain = new DrawList(straight) { Cull = false, Regroup = false };
        var tuned = new Raster();
        var fast = new DrawList(tuned);
        foreach (var list in new[] { plain, fast })
        {
            // Each list gets a new Random with the same seed, so both queue the same quads; a
            // shared Random would give the second list another scene.
            RandomScene(list, new Random(seed));
            list.Flush();
        }
        // Culling may drop covered quads, but a scene with something to draw must not end with
        // none.
        Assert.Equal(plain.LastQuads > 0, fast.LastQuads > 0);
        Assert.True(fast.LastBatches <= plain.LastBatches, $"{fast.LastBatches} batches against {plain.LastBatches}");
        for (var i = 0; i < straight.Pixels.Length; i++)
        {
            // The largest difference over the four channels must stay under 0.002, about half of
            // one 8-bit step (1 / 255 is roughly 0.0039), which leaves room for float rounding.
            var d = Vector4.Abs(straight.Pixels[i] - tuned.Pixels[i]);
            Assert.True(MathF.Max(MathF.Max(d.X, d.Y), MathF.Max(d.Z, d.W)) < 2e-3f, $"pixel ({i % W}, {i / W}): {straight.Pixels[i]} against {tuned.Pixels[i]}");
        }
    }

    [Fact]
    public void Boxes_with_labels_on_them_become_two_draws()
    {
        var list = new DrawList(new Raster());
        for (var n = 0; n < 30; n++)
        {
            // Boxes start 10 apart and are 9 wide, so they do not touch, and each label, from x +
            // 2 to x + 6, lies inside its own box. No label meets a later box, so the boxes can go
            // first and the labels after them: 60 quads in 2 draws.
            var x = 10 * n;
            list.Add(Tex(2), new Rectangle(0, 0, 16, 16), new Rectangle(x, 10, 9, 9), Color.White);
            list.Add(Tex(4), new Rectangle(0, 0, 16, 16), new Rectangle(x + 2, 12, 4, 4), Color.White);
        }
        list.Flush();
        Assert.Equal(2, list.LastBatches);
        Assert.Equal(60, list.LastQuads);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Criss_crossing_sparks_join_their_textures_unless_a_see_through_quad_lies_between(bool veil, bool commute)
    {
        // The win dialog's sparks: two additive textures overlapping one after the other; added light
        // is the same in any order, but a see-through quad drawn over them keeps its place.
        void Sparks(DrawList list)
        {
            // Quads are 30 wide and start 10 apart, with texture 5 shifted by 5, so joining one
            // texture's quads means moving them past overlapping ones of the other.
            for (var n = 0; n < 20; n++)
            {
                list.Add(Tex(4), new Rectangle(0, 0, 16, 16), new Rectangle(10 * n, 50, 30, 30), Color.White, additive: true);
                list.Add(Tex(5), new Rectangle(0, 0, 16, 16), new Rectangle((10 * n) + 5, 55, 30, 30), new Color((byte)255, (byte)200, (byte)120, (byte)180), additive: true);
                if (veil)
                {
                    // This quad is blended, not added: it dims what lies below it, so a spark
                    // moved across it would end in another colour.
                    list.Add(Tex(2), new Rectangle(0, 0, 16, 16), new Rectangle(10 * n, 60, 14, 14), Color.White);
                }
            }
        }
        var raster = new Raster();
        var list = new DrawList(raster) { AdditiveCommutes = commute };
        Sparks(list);
        list.Flush();
        AssertSame(Plain(Sparks, tuned: false), raster.Pixels, $"veil {veil}, commuting {commute}");
        var quads = veil ? 60 : 40;
        Assert.Equal(quads, list.LastQuads);
        if (veil || !commute)
        {
            Assert.True(list.LastBatches > 20, $"{list.LastBatches} draws");
        }
        else
        {
            Assert.Equal(2, list.LastBatches);
        }
    }

    [Fact]
    public void A_picture_under_an_opaque_page_is_not_drawn()
    {
        var list = new DrawList(new Raster());
        list.Add(Tex(2), new Rectangle(0, 0, 16, 16), new Rectangle(40, 40, 50, 50), Color.White);
        // The opaque texels span the whole 16 by 16 source, so the stretched quad is opaque over
        // the full canvas and the picture at 40 to 90 cannot show.
        list.Add(Tex(1), new Rectangle(0, 0, 16, 16), new Rectangle(0, 0, W, H), Color.White, opaque: new OpaqueTexels(0, 0, 16, 16));
        list.Flush();
        Assert.Equal(1, list.LastQuads);
    }

    /// <summary>
    /// Shape, width, height and whether an opaque part is expected. The frame does have opaque
    /// pixels, but its widest solid strip is 6 by 40 out of 40 by 40, 15 percent of the picture,
    /// and that must count as none.
    /// </summary>
    public static TheoryData<string, int, int, bool> Shapes() => new()
    {
        { "solid", 40, 30, true },
        { "rounded", 60, 40, true },
        { "frame", 40, 40, false },
        { "clear", 20, 20, false },
        { "soft edge", 50, 50, true },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_opaque_part_found_is_wholly_opaque(string shape, int w, int h, bool expectSome)
    {
        var rgba = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                rgba[(((y * w) + x) * 4) + 3] = Alpha(shape, x, y, w, h);
            }
        }
        var found = OpaqueTexels.Find(rgba, w, h);
        Assert.Equal(expectSome, found.Exists);
        if (!found.Exists)
        {
            return;
        }
        // X1 and Y1 are exclusive. The rectangle must be 255 throughout, because one see-through
        // texel in it would let culling drop something visible.
        for (var y = found.Y0; y < found.Y1; y++)
        {
            for (var x = found.X0; x < found.X1; x++)
            {
                Assert.Equal(255, rgba[(((y * w) + x) * 4) + 3]);
            }
        }
        // The part found must also be worth having, at least a third of the picture. The 50 by 50
        // soft edge has a solid middle of 42 by 42, 1764 pixels, against the 833 asked for.
        Assert.True((found.X1 - found.X0) * (found.Y1 - found.Y0) >= w * h / 3, $"{shape}: {found} is most of the picture");
    }

    /// <summary>
    /// Works from the distances to the nearest edges. The rounded shape is 90 on its outer ring and
    /// where the two distances sum to less than 6: (2, 3) gives 5 and is see-through, (3, 3) gives
    /// 6 and is opaque. The soft edge climbs 0, 40, 80, 120 before reaching 255.
    /// </summary>
    private static byte Alpha(string shape, int x, int y, int w, int h) => shape switch
    {
        "solid" => 255,
        "rounded" => Math.Min(Math.Min(x, w - 1 - x), Math.Min(y, h - 1 - y)) < 1 || (Math.Min(x, w - 1 - x) + Math.Min(y, h - 1 - y) < 6) ? (byte)90 : (byte)255,
        "frame" => Math.Min(Math.Min(x, w - 1 - x), Math.Min(y, h - 1 - y)) < 6 ? (byte)255 : (byte)0,
        "clear" => 0,
        _ => Math.Min(Math.Min(x, w - 1 - x), Math.Min(y, h - 1 - y)) < 4 ? (byte)(40 * Math.Min(Math.Min(x, w - 1 - x), Math.Min(y, h - 1 - y))) : (byte)255,
    };

    /// <summary>Quads of five textures: opaque, see-through, opaque in the middle, and two for text and stars.</summary>
    private static void RandomScene(DrawList list, Random r)
    {
        var n = r.Next(5, 40);
        for (var i = 0; i < n; i++)
        {
            OneQuad(r)(list);
        }
    }

    /// <summary>
    /// Takes the random numbers now and returns an action that only queues the quad. Running the
    /// action again, on this list or another, gives the same quad, which is what makes two frames
    /// comparable.
    /// </summary>
    private static Action<DrawList> OneQuad(Random r)
    {
        var id = r.Next(1, 6);
        var big = r.Next(4) == 0;
        var w = big ? r.Next(120, W) : r.Next(4, 60);
        var h = big ? r.Next(120, H) : r.Next(4, 60);
        var dest = new Rectangle(r.Next(-20, W - 10), r.Next(-20, H - 10), w, h);
        var source = new Rectangle(0, 0, r.Next(5) == 0 ? -16 : 16, r.Next(7) == 0 ? -16 : 16);
        var tint = new Color((byte)r.Next(100, 256), (byte)r.Next(100, 256), (byte)r.Next(100, 256), r.Next(3) == 0 ? (byte)r.Next(40, 255) : (byte)255);
        // These claims must match the alphas in Texel: texture 1 is opaque everywhere, texture 3
        // on texels 4 to 12. They speak of the texture alone, so a quad may carry one while its
        // tint is see-through or it adds light, and what lies beneath must then still be drawn.
        var opaque = id switch { 1 => new OpaqueTexels(0, 0, 16, 16), 3 => new OpaqueTexels(4, 4, 12, 12), _ => default };
        if (r.Next(12) == 0)
        {
            var angle = r.Next(0, 360);
            var add = r.Next(2) == 0;
            // With the origin at half the size the quad turns about its centre, and that centre
            // lands on dest.X, dest.Y.
            return list => list.AddRotated(Tex(id), new Rectangle(0, 0, 16, 16), dest, new Vector2(w / 2f, h / 2f), angle, tint, add);
        }
        var additive = r.Next(10) == 0;
        return list => list.Add(Tex(id), source, dest, tint, additive: additive, opaque: opaque);
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Outside_the_changed_area_the_next_frame_draws_the_same_pixels(int seed)
    {
        var r = new Random(seed);
        var before = Enumerable.Range(0, r.Next(8, 40)).Select(_ => OneQuad(r)).ToList();
        // The next frame: a few quads changed, one gone, one new (a digit turning, a spark dying, one born).
        var after = before.ToList();
        // The bound is drawn again for each pass: the first is certain, a second and third are
        // possible, and a fourth is not, as 3 < 1 + 2 is false. Actions left in place are shared
        // with the earlier frame, so those quads are identical.
        for (var k = 0; k < 1 + r.Next(3); k++)
        {
            after[r.Next(after.Count)] = OneQuad(r);
        }
        after.RemoveAt(r.Next(after.Count));
        after.Insert(r.Next(after.Count + 1), OneQuad(r));
        AssertSameOutside(before, after, ChangedAreaBetween(before, after));
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void A_long_stretch_that_came_or_went_whole_changes_only_where_its_quads_were(int seed)
    {
        // A question coming up under the cover: thirty quads at once, more than the look-ahead.
        var r = new Random(seed);
        var before = Enumerable.Range(0, r.Next(8, 40)).Select(_ => OneQuad(r)).ToList();
        var stretch = Enumerable.Range(0, r.Next(13, 40)).Select(_ => OneQuad(r)).ToList();
        var after = before.ToList();
        after.InsertRange(r.Next(after.Count + 1), stretch);
        // Even seeds swap the frames, so the stretch vanishes instead of appearing.
        if (seed % 2 == 0)
        {
            (before, after) = (after, before);
        }
        var area = ChangedAreaBetween(before, after);
        AssertSameOutside(before, after, area);

        // The stretch's own quads against a frame that drew nothing: every one of them changed.
        var reach = ChangedAreaBetween([], stretch);
        // The area may be smaller than the reach, or empty, when other quads hide part or all of
        // the stretch, but it must not grow past it.
        Assert.True(area.Empty || area.Inside(reach), $"{area} reaches past the stretch's quads {reach}");
    }

    /// <summary>The part the draw list finds changed from one frame's quads to the next's.</summary>
    private static Box ChangedAreaBetween(List<Action<DrawList>> before, List<Action<DrawList>> after)
    {
        var diff = new DrawList(new Raster());
        before.ForEach(q => q(diff));
        // Flushing closes the first frame. The second is queued but not flushed, since ChangedArea
        // compares the waiting quads with the last flushed frame.
        diff.Flush();
        after.ForEach(q => q(diff));
        Assert.True(diff.ChangedArea(out var area));
        return area;
    }

    private static void AssertSameOutside(List<Action<DrawList>> before, List<Action<DrawList>> after, Box area)
    {
        var first = new Raster();
        var firstList = new DrawList(first);
        before.ForEach(q => q(firstList));
        firstList.Flush();
        var second = new Raster();
        var secondList = new DrawList(second);
        after.ForEach(q => q(secondList));
        secondList.Flush();
        for (var y = 0; y < H; y++)
        {
            for (var x = 0; x < W; x++)
            {
                // Skips pixels whose centre lies in the area, with the same half-open test as
                // Raster.Quad: a centre on X0 is in, one on X1 is out.
                if (x + 0.5f >= area.X0 && x + 0.5f < area.X1 && y + 0.5f >= area.Y0 && y + 0.5f < area.Y1)
                {
                    continue;
                }
                var d = Vector4.Abs(first.Pixels[(y * W) + x] - second.Pixels[(y * W) + x]);
                Assert.True(MathF.Max(MathF.Max(d.X, d.Y), MathF.Max(d.Z, d.W)) < 2e-3f, $"pixel ({x}, {y}) changed outside {area}");
            }
        }
    }

    [Fact]
    public void A_frame_like_the_last_but_one_quad_changes_only_that_quad()
    {
        var list = new DrawList(new Raster());
        void Frame(float digitX)
        {
            list.Add(Tex(1), new Rectangle(0, 0, 16, 16), new Rectangle(0, 0, W, H), Color.White, opaque: new OpaqueTexels(0, 0, 16, 16));
            list.Add(Tex(4), new Rectangle(0, 0, 16, 16), new Rectangle(digitX, 20, 10, 12), Color.White);
            list.Add(Tex(2), new Rectangle(0, 0, 16, 16), new Rectangle(200, 150, 30, 30), Color.White);
        }
        Frame(40);
        list.Flush();
        Frame(44);
        Assert.True(list.ChangedArea(out var area));
        // The digit covered 40 to 50 and now covers 44 to 54, so the area is the union, 40 to 54,
        // over the rows 20 to 32 that both share.
        Assert.Equal(new Box(40, 20, 54, 32), area);
    }

    /// <summary>
    /// Frames drawn as the window draws them: in part over the last, what lies under the change
    /// copied from the kept layer once it has stood still, and only the quads above it drawn.
    /// </summary>
    private sealed class LayeredCanvas
    {
        private readonly Raster raster = new();
        private readonly Vector4[] layer = Raster.Cleared();
        private bool first = true;

        public LayeredCanvas() => List = new DrawList(raster);

        public DrawList List { get; }
        public Vector4[] Pixels => raster.Pixels;

        /// <summary>Draws the queued frame; says how it used the layer.</summary>
        public DrawList.LayerUse Draw()
        {
            // The first frame has no earlier one to compare with, so it is drawn whole; a new
            // Raster already starts cleared.
            if (first)
            {
                first = false;
                List.Flush();
                return DrawList.LayerUse.None;
            }
            Assert.True(List.ChangedArea(out _));
            var plan = List.PlanLayer();
            if (plan == DrawList.LayerUse.Build)
            {
                // FlushLayer draws through the same raster, so its Pixels is switched to the layer
                // and back again. Without the switch back, the copy below would copy the layer
                // onto itself and the canvas would keep the old frame.
                var canvas = raster.Pixels;
                raster.Pixels = layer;
                Raster.Cleared().CopyTo(layer, 0);
                List.FlushLayer();
                raster.Pixels = canvas;
            }
            if (plan == DrawList.LayerUse.None)
            {
                Raster.Cleared().CopyTo(raster.Pixels, 0);
                List.Flush();
            }
            else
            {
                // Build and Use both end here: the copy replaces the last frame, then the quads
                // above the layer are drawn over it.
                layer.CopyTo(raster.Pixels, 0);
                List.FlushAboveLayer();
            }
            return plan;
        }
    }

    /// <summary>
    /// Gives the reference picture: a new list and a new raster, so no layer or earlier frame can
    /// affect it. Passing tuned: false also turns off culling and regrouping, which leaves plain
    /// queue order.
    /// </summary>
    private static Vector4[] Plain(Action<DrawList> frame, bool tuned = true)
    {
        var raster = new Raster();
        var list = new DrawList(raster) { Cull = tuned, Regroup = tuned };
        frame(list);
        list.Flush();
        return raster.Pixels;
    }

    private static void AssertSame(Vector4[] expected, Vector4[] got, string what)
    {
        for (var i = 0; i < expected.Length; i++)
        {
            var d = Vector4.Abs(expected[i] - got[i]);
            Assert.True(MathF.Max(MathF.Max(d.X, d.Y), MathF.Max(d.Z, d.W)) < 2e-3f, $"{what}, pixel ({i % W}, {i / W}): {expected[i]} against {got[i]}");
        }
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Frames_drawn_over_the_kept_layer_come_out_as_frames_drawn_whole(int seed)
    {
        var r = new Random(seed);
        // Still quads underneath (a page, the dim, a dialog), then a few that change every frame (digits, sparks).
        var under = Enumerable.Range(0, r.Next(DrawList.MinLayerQuads, 20)).Select(_ => OneQuad(r)).ToList();
        var canvas = new LayeredCanvas();
        var uses = new List<DrawList.LayerUse>();
        for (var f = 0; f < 8; f++)
        {
            // ToList fixes the quads. Frame runs twice per pass, for the canvas and for the
            // reference, and a lazy sequence would roll new quads the second time.
            var above = Enumerable.Range(0, r.Next(1, 6)).Select(_ => OneQuad(r)).ToList();
            void Frame(DrawList list)
            {
                under.ForEach(q => q(list));
                above.ForEach(q => q(list));
            }
            Frame(canvas.List);
            uses.Add(canvas.Draw());
            AssertSame(Plain(Frame), canvas.Pixels, $"frame {f} ({uses[^1]})");
        }
        // The lower quads stay the same over all eight frames, so a layer must have been built and
        // still be in use at the end, although the upper quads are rolled anew each frame.
        Assert.Contains(DrawList.LayerUse.Build, uses);
        Assert.Equal(DrawList.LayerUse.Use, uses[^1]);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(120, false)]
    public void A_change_under_a_picture_in_front_that_hides_it_changes_nothing(int coverLeft, bool hidden)
    {
        // The game page's figure changes while the cover lies over it; with the cover moved aside, part of it shows.
        var list = new DrawList(new Raster());
        void Frame(float figureX)
        {
            list.Add(Tex(2), new Rectangle(0, 0, 16, 16), new Rectangle(figureX, 60, 40, 40), Color.White);
            list.Add(Tex(1), new Rectangle(0, 0, 16, 16), new Rectangle(coverLeft, 0, W, H), Color.White, opaque: new OpaqueTexels(0, 0, 16, 16));
        }
        Frame(100);
        list.Flush();
        Frame(110);
        Assert.True(list.ChangedArea(out var area));
        // With the cover at 0 the figure is hidden in both frames. With it at 120, the strip from
        // 100 to 120 shows first and 110 to 120 next, so the area cannot be empty.
        Assert.Equal(hidden, area.Empty);
    }

    [Fact]
    public void A_layer_under_a_page_is_made_again_deeper_once_a_dialog_over_it_stands_still()
    {
        // The dialog opens once the page's layer has been in use for long enough to be replaced.
        const int Opens = DrawList.FramesBeforeDeeperLayer + 6;
        // The game page's clock counts (its digit is the fifth quad), then the win dialog opens
        // over the page and its total counts above the dialog's panel and captions.
        var canvas = new LayeredCanvas();
        var uses = new List<DrawList.LayerUse>();
        var layers = new List<int>();
        void Frame(DrawList list, int f)
        {
            list.Add(Tex(1), new Rectangle(0, 0, 16, 16), new Rectangle(0, 0, W, H), Color.White, opaque: new OpaqueTexels(0, 0, 16, 16));
            for (var k = 0; k < 4; k++)
            {
                list.Add(Tex(2), new Rectangle(0, 0, 16, 16), new Rectangle(10 + (40 * k), 10, 30, 20), Color.White);
            }
            // The digit moves each frame until Opens and then stays, so from there on only the
            // dialog's total keeps changing. It is queued after five quads, which are what a layer
            // can hold beneath it.
            list.Add(Tex(4), new Rectangle(0, 0, 16, 16), new Rectangle(200 + (Math.Min(f, Opens) % 40), 10, 20, 24), Color.White);
            if (f >= Opens)
            {
                list.Add(Tex(5), new Rectangle(0, 0, 16, 16), new Rectangle(0, 0, W, H), new Color((byte)0, (byte)0, (byte)0, (byte)150));
                list.Add(Tex(3), new Rectangle(0, 0, 16, 16), new Rectangle(60, 40, 200, 160), Color.White, opaque: new OpaqueTexels(4, 4, 12, 12));
                for (var k = 0; k < 6; k++)
                {
                    list.Add(Tex(2), new Rectangle(0, 0, 16, 16), new Rectangle(80, 60 + (20 * k), 100, 14), Color.White);
                }
                list.Add(Tex(4), new Rectangle(0, 0, 16, 16), new Rectangle(190 + f, 120, 20, 24), Color.White);
            }
        }
        for (var f = 0; f < Opens + 10; f++)
        {
            Frame(canvas.List, f);
            uses.Add(canvas.Draw());
            layers.Add(canvas.List.LayerCount);
            AssertSame(Plain(list => Frame(list, f)), canvas.Pixels, $"frame {f} ({uses[^1]}, layer of {layers[^1]})");
        }
        // Under the clock: the page's first five quads.
        Assert.Equal(5, layers[Opens - 1]);
        // The dialog's panel and captions have stood still for three frames: the layer holds them too.
        Assert.Contains(DrawList.LayerUse.Build, uses.Skip(Opens + 2));
        // The page and its four pictures make 5, the stopped digit 6, the dim and the panel 8, and
        // the six captions 14; only the moving total stays above the layer.
        Assert.Equal(14, layers[^1]);
        Assert.Equal(DrawList.LayerUse.Use, uses[^1]);
    }

    [Fact]
    public void A_change_under_the_kept_layer_is_drawn_and_the_layer_made_again()
    {
        var canvas = new LayeredCanvas();
        // Frame captures the variable, not its value, so the change at frame 7 reaches both the
        // canvas and the reference.
        var dimAlpha = (byte)150;
        var uses = new List<DrawList.LayerUse>();
        void Frame(DrawList list, int f)
        {
            list.Add(Tex(1), new Rectangle(0, 0, 16, 16), new Rectangle(0, 0, W, H), Color.White, opaque: new OpaqueTexels(0, 0, 16, 16));
            list.Add(Tex(2), new Rectangle(0, 0, 16, 16), new Rectangle(20, 20, 200, 100), Color.White);
            list.Add(Tex(5), new Rectangle(0, 0, 16, 16), new Rectangle(0, 0, W, H), new Color((byte)0, (byte)0, (byte)0, dimAlpha));
            list.Add(Tex(3), new Rectangle(0, 0, 16, 16), new Rectangle(60, 40, 180, 160), Color.White, opaque: new OpaqueTexels(4, 4, 12, 12));
            // The total counting up: its digit moves every frame.
            list.Add(Tex(4), new Rectangle(0, 0, 16, 16), new Rectangle(100 + (3 * f), 90, 20, 24), Color.White);
        }
        for (var f = 0; f < 12; f++)
        {
            if (f == 7)
            {
                // The dim under the dialog fades a little further while the total still counts.
                dimAlpha = 170;
            }
            Frame(canvas.List, f);
            uses.Add(canvas.Draw());
            AssertSame(Plain(list => Frame(list, f)), canvas.Pixels, $"frame {f} ({uses[^1]})");
        }
        Assert.Equal(DrawList.LayerUse.Use, uses[6]);
        // The layer no longer holds what is under the digit: that frame draws every quad, and a new layer follows.
        Assert.Equal(DrawList.LayerUse.None, uses[7]);
        // Frames 8, 9 and 10 each repeat the dim of frame 7, and on the third repeat the layer is
        // built.
        Assert.Equal(DrawList.LayerUse.Build, uses[10]);
        Assert.Equal(DrawList.LayerUse.Use, uses[11]);
    }

    /// <summary>
    /// Only a description: no texture is loaded, and Texel picks the colours by Id. At 16 by 16, a
    /// source of 0, 0, 16, 16 takes in all of it.
    /// </summary>
    private static Texture2D Tex(int id) => new() { Id = (uint)id, Width = 16, Height = 16, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>Colours of the five test textures, straight alpha, smooth so that rounding stays small.</summary>
    private static Vector4 Texel(uint id, float u, float v)
    {
        u = Math.Clamp(u, 0, 1);
        v = Math.Clamp(v, 0, 1);
        var rgb = new Vector3(u, v, id / 5f);
        // Texture 3 is opaque on texels 4..12 of 16, fading outside them.
        var outside = MathF.Max(MathF.Max(0.25f - u, u - 0.75f), MathF.Max(0.25f - v, v - 0.75f));
        // For texture 3, outside is zero or less in the middle, giving alpha 1. At the left edge
        // it is 0.25, times 3 is 0.75, cut to 0.7, so alpha falls to 0.3. Texture 4 swings between
        // 0 and 0.8.
        var a = id switch
        {
            1 => 1f,
            2 => 0.5f,
            3 => 1 - Math.Clamp(outside * 3, 0, 0.7f),
            4 => 0.4f + (0.4f * MathF.Sin(9 * (u + v))),
            _ => 0.65f,
        };
        return new Vector4(rgb, a);
    }

    /// <summary>Pixel centres inside a quad take its texel, blended as the GPU would with raylib's modes.</summary>
    private sealed class Raster : DrawList.ITarget
    {
        private bool additive;
        public static Vector4[] Cleared() => Enumerable.Repeat(new Vector4(0.16f, 0.1f, 0.07f, 1), W * H).ToArray();

        /// <summary>Where the quads land: the canvas, or the kept layer while it is drawn.</summary>
        public Vector4[] Pixels { get; set; } = Cleared();

        public void Blend(bool additive) => this.additive = additive;

        public void Quad(uint texture, int width, int height, Box dest, float u0, float v0, float u1, float v1, Color tint)
        {
            for (var y = Math.Max(0, (int)MathF.Floor(dest.Y0)); y < Math.Min(H, (int)MathF.Ceiling(dest.Y1)); y++)
            {
                for (var x = Math.Max(0, (int)MathF.Floor(dest.X0)); x < Math.Min(W, (int)MathF.Ceiling(dest.X1)); x++)
                {
                    float cx = x + 0.5f, cy = y + 0.5f;
                    // The loops visit the pixels the box touches and the centre test decides. It
                    // is half-open, so where two boxes meet at an edge no pixel is drawn twice or
                    // missed. With X0 at 10.6, pixel 10 is visited but its centre, 10.5, is left
                    // out.
                    if (cx < dest.X0 || cx >= dest.X1 || cy < dest.Y0 || cy >= dest.Y1)
                    {
                        continue;
                    }
                    var u = u0 + ((cx - dest.X0) / (dest.X1 - dest.X0) * (u1 - u0));
                    var v = v0 + ((cy - dest.Y0) / (dest.Y1 - dest.Y0) * (v1 - v0));
                    Put(x, y, Texel(texture, u, v), tint);
                }
            }
        }

        public void Rotated(uint texture, int width, int height, Rectangle source, Rectangle dest, Vector2 origin, float rotation, Color tint)
        {
            // Works backwards from canvas to quad: each pixel centre is taken relative to dest.X,
            // dest.Y, turned by minus the rotation and shifted by the origin. At 90 degrees, a
            // point 10 below the pivot becomes 10 to the right of the origin in the quad's own
            // frame.
            var (sin, cos) = MathF.SinCos(-rotation * MathF.PI / 180);
            for (var y = 0; y < H; y++)
            {
                for (var x = 0; x < W; x++)
                {
                    var p = new Vector2(x + 0.5f - dest.X, y + 0.5f - dest.Y);
                    var local = new Vector2((p.X * cos) - (p.Y * sin), (p.X * sin) + (p.Y * cos)) + origin;
                    if (local.X >= 0 && local.X < dest.Width && local.Y >= 0 && local.Y < dest.Height)
                    {
                        Put(x, y, Texel(texture, local.X / dest.Width, local.Y / dest.Height), tint);
                    }
                }
            }
        }

        private void Put(int x, int y, Vector4 texel, Color tint)
        {
            // The tint multiplies alpha too, so a see-through tint makes an opaque texel
            // see-through.
            var s = texel * new Vector4(tint.R / 255f, tint.G / 255f, tint.B / 255f, tint.A / 255f);
            ref var d = ref Pixels[(y * W) + x];
            var a = s.W;
            // Both modes weigh the source by its alpha, the alpha channel included, hence a * a.
            // Colour 1 at alpha 0.5 over 0.2 gives 0.7 when adding and 0.6 when blending. Sums are
            // not cut at 1, so differences beyond white still show in the comparisons.
            d = additive
                ? new Vector4((new Vector3(s.X, s.Y, s.Z) * a) + new Vector3(d.X, d.Y, d.Z), (a * a) + d.W)
                : new Vector4((new Vector3(s.X, s.Y, s.Z) * a) + (new Vector3(d.X, d.Y, d.Z) * (1 - a)), (a * a) + (d.W * (1 - a)));
        }
    }
}
