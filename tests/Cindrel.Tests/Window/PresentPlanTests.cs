/*
 * Feeds a PresentPlan frame by frame with a made-up clock and checks whether Whole is set and
 * which boxes Parts holds. A plan remembers earlier frames, so the plan tests begin with Settled,
 * which takes it past the whole frames that a new size brings. The last two tests check how
 * PartPresent reads a renderer's name and an extension list.
 */
using Cindrel.Desktop.Host;

namespace Cindrel.Tests.Window;

/// <summary>What a frame shown in part puts on the window, and when the whole window goes instead.</summary>
public class PresentPlanTests
{
    private const int W = 1280, H = 656;
    /// <summary>
    /// The last two numbers are the right and bottom edges, not a width and height: Strip runs from
    /// y 600 to the window's lower edge.
    /// </summary>
    private static readonly PixelBox Sparks = new(400, 100, 900, 500);
    private static readonly PixelBox Strip = new(0, 600, W, H);

    /// <summary>A plan past its first frames at this size: three whole frames after the size is first seen.</summary>
    private static (PresentPlan Plan, double Now) Settled(PixelBox? banner = null)
    {
        var plan = new PresentPlan();
        var now = 10.0;
        for (var i = 0; i < PresentPlan.WholeAfterResize; i++)
        {
            // The banner is the same as in the frames to follow, because a banner that comes or
            // goes itself forces a whole frame.
            plan.Plan(now, W, H, sceneWhole: false, Sparks, banner, covered: false);
            Assert.True(plan.Whole, $"frame {i} after the size was first seen is whole");
            now += 0.016;
        }
        return (plan, now);
    }

    [Fact]
    public void A_frame_drawn_in_part_shows_that_part_and_the_banner_strip_only()
    {
        var (plan, now) = Settled(Strip);
        plan.Plan(now, W, H, false, Sparks, Strip, false);
        Assert.False(plan.Whole);
        Assert.Equal([Sparks, Strip], plan.Parts.ToArray());

        // A still frame shows only the strip, which is drawn again over the window every frame; without a banner, nothing.
        plan.Plan(now + 0.016, W, H, false, default, Strip, false);
        Assert.Equal([Strip], plan.Parts.ToArray());
        var (bare, at) = Settled();
        bare.Plan(at, W, H, false, default, null, false);
        Assert.False(bare.Whole);
        Assert.Empty(bare.Parts.ToArray());
    }

    [Fact]
    public void Parts_are_cut_to_the_window()
    {
        var (plan, now) = Settled();
        plan.Plan(now, W, H, false, new PixelBox(-5, 620, 1300, 700), null, false);
        Assert.Equal([new PixelBox(0, 620, W, H)], plan.Parts.ToArray());
        // Starts at x 1290, right of the 1280 wide window, so nothing is left of it and no part is
        // listed.
        plan.Plan(now + 0.016, W, H, false, new PixelBox(1290, 10, 1400, 50), null, false);
        Assert.Empty(plan.Parts.ToArray());
    }

    /// <summary>
    /// The names steer the branches of the test below as well as its failure message, so a renamed
    /// case must be renamed there too.
    /// </summary>
    public static TheoryData<string> WholeCases() => ["drawn whole", "covered", "uncovered", "banner came", "banner went", "asked", "a second on"];

    [Theory]
    [MemberData(nameof(WholeCases))]
    public void The_whole_window_goes_when_pixels_outside_the_part_may_have_changed(string why)
    {
        var bannerBefore = why == "banner went" ? Strip : (PixelBox?)null;
        var (plan, now) = Settled(bannerBefore);
        // The frame before: a note's last (its pixels are still on the back buffer), else one shown in part.
        plan.Plan(now, W, H, false, Sparks, bannerBefore, covered: why == "uncovered");
        // In the other cases the frame before went in part, so the whole frame checked next can be
        // put down to the case's own cause.
        Assert.Equal(why == "uncovered", plan.Whole);
        now += 0.016;
        if (why == "asked")
        {
            plan.AskWhole();
        }
        var at = why == "a second on" ? now + PresentPlan.WholeAtLeastEvery : now;
        var banner = why == "banner came" ? Strip : (PixelBox?)null;
        plan.Plan(at, W, H, why == "drawn whole", Sparks, banner, why == "covered");
        Assert.True(plan.Whole, why);
        Assert.Equal([new PixelBox(0, 0, W, H)], plan.Parts.ToArray());
        // One frame later the cause is gone and parts return, except where covered stays set.
        plan.Plan(at + 0.016, W, H, false, Sparks, banner, why == "covered");
        Assert.Equal(why == "covered", plan.Whole);
    }

    [Fact]
    public void A_new_window_size_is_shown_whole_until_the_driver_took_it()
    {
        var (plan, now) = Settled();
        // A size change starts the count of whole frames again, though Sparks would fit in the new
        // window.
        for (var i = 0; i < PresentPlan.WholeAfterResize; i++)
        {
            plan.Plan(now, 1000, 600, false, Sparks, null, false);
            Assert.True(plan.Whole, $"frame {i} at the new size");
            Assert.Equal([new PixelBox(0, 0, 1000, 600)], plan.Parts.ToArray());
            now += 0.016;
        }
        plan.Plan(now, 1000, 600, false, Sparks, null, false);
        Assert.False(plan.Whole);
    }

    /// <summary>
    /// The zink row has llvmpipe inside its name and is still false, so looking for that word
    /// anywhere in the name would not do.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("zink Vulkan 1.3(llvmpipe (LLVM 15.0.6, 256 bits) (MESA_LLVMPIPE))", false)]
    [InlineData("", false)]
    public void Frames_go_in_part_only_on_a_software_renderer_that_swaps_through_the_X_server(string renderer, bool software) =>
        Assert.Equal(software, PartPresent.IsSoftware(renderer));

    /// <summary>
    /// The _ex row begins with the wanted name, so a plain substring search would wrongly find it.
    /// </summary>
    [Theory]
    [InlineData("GLX_ARB_create_context GLX_MESA_copy_sub_buffer GLX_SGI_swap_control", true)]
    [InlineData("GLX_MESA_copy_sub_buffer", true)]
    [InlineData("GLX_MESA_copy_sub_buffer_ex GLX_ARB_multisample", false)]
    [InlineData("", false)]
    public void The_extension_is_found_by_its_whole_name(string extensions, bool found) =>
        Assert.Equal(found, PartPresent.HasExtension(extensions, "GLX_MESA_copy_sub_buffer"));
}
