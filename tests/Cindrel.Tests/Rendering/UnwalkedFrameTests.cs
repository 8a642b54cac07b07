using Cindrel.Desktop.Rendering;
using Cindrel.Game.Scene;
using Cindrel.Headless;
using Cindrel.Platform;

namespace Cindrel.Tests.Rendering;

/// <summary>
/// A frame in which nothing the scene shows has changed is known to be still without walking the
/// scene. Beside a renderer that walks every frame, over journeys through every screen (pages
/// sliding, totals counting, confetti, the pointer moving), the one that skips
/// must decide exactly as the walking one does, frame for frame, and draw the same quads.
/// </summary>
public sealed class UnwalkedFrameTests
{
    public static TheoryData<string> Journeys() =>
    [
        "cover, then the level page slides in",
        "game page, clock counting, the pointer moving",
        "win dialog counting up, confetti, then settled",
        "level page, pointer over the levels",
        "hint page open, then closed with the back key",
    ];

    [Theory]
    [MemberData(nameof(Journeys))]
    public void A_frame_skipped_as_still_is_one_the_walk_finds_still(string journey)
    {
        using var walking = new HeadlessRenderer(walkStillFrames: true);
        using var skipping = new HeadlessRenderer(walkStillFrames: false);
        var host = Start(journey);
        var drawn = 0;
        for (var frame = 0; frame < 420; frame++)
        {
            Act(journey, host, frame, walking.Renderer, skipping.Renderer);
            host.Step();
            var walked = walking.Renderer.CollectFrame(host.Scene, HeadlessHost.Frame60, 1280, 720, out var walkedArea);
            var skipped = skipping.Renderer.CollectFrame(host.Scene, HeadlessHost.Frame60, 1280, 720, out var skippedArea);
            Assert.True(walked == skipped, $"{journey}, frame {frame}: the walk says {walked}, the skipping renderer {skipped}");
            Assert.Equal(walkedArea, skippedArea);
            if (walked != SceneRenderer.FrameChange.None)
            {
                Assert.True(walking.Renderer.Quads.QueuedEqual(skipping.Renderer.Quads), $"{journey}, frame {frame}: the quads differ");
                walking.Renderer.Render();
                skipping.Renderer.Render();
                drawn++;
            }
        }
        Assert.True(drawn > 0, $"{journey}: nothing was drawn");
        // The journeys all end on a still screen, so the skip must have happened, or this checks nothing.
        Assert.True(skipping.Renderer.FramesNotWalked > 30, $"{journey}: only {skipping.Renderer.FramesNotWalked} frames were known still without a walk");
        Assert.Equal(0, walking.Renderer.FramesNotWalked);
    }

    internal static HeadlessHost Start(string journey) => journey[..4] switch
    {
        "cove" => SteadyStates.Cover(),
        "game" => SteadyStates.GamePage(),
        "win " => SteadyStates.WinDialog(),
        "leve" => SteadyStates.LevelPage(),
        _ => SteadyStates.HintPage(),
    };

    /// <summary>What the player does in the journey at this frame, through the scene or the renderers' pointer.</summary>
    internal static void Act(string journey, HeadlessHost host, int frame, SceneRenderer a, SceneRenderer b)
    {
        void Point(SceneObject? hovered) => a.Hovered = b.Hovered = hovered;
        switch (journey[..4])
        {
            case "cove" when frame == 40:
                host.Scene.Click(host.Obj(SceneNames.LevelsButton));
                break;
            case "game" when frame == 60:
                Point(host.Obj(SceneNames.HintButton));
                break;
            case "game" when frame == 120:
                Point(host.Obj(SceneNames.LevelsButton));
                break;
            case "game" when frame == 180:
                Point(null);
                break;
            case "leve" when frame % 70 == 35:
                // Two levels in turn under the pointer, then none.
                SceneObject?[] levels = [host.Obj(Cindrel.Game.Pages.LevelPicker.ButtonName(5)), host.Obj(Cindrel.Game.Pages.LevelPicker.ButtonName(42)), null];
                Point(levels[frame / 70 % 3]);
                break;
            case "hint" when frame == 200:
                host.Back();
                break;
        }
    }
}
