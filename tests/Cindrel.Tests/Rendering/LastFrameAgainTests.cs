using Cindrel.Desktop.Rendering;
using Cindrel.Headless;

namespace Cindrel.Tests.Rendering;

/// <summary>
/// While the window's kept picture is drawn straight from the quads, a frame drawn elsewhere (onto
/// the window itself, or a picture dropped on a resize) leaves it behind; the next still frame draws
/// it whole again from the quads drawn last, as the renderer no longer walks a still scene. Those
/// quads must be the scene as it is now, on every still frame of every journey.
/// </summary>
public sealed class LastFrameAgainTests
{
    [Theory]
    [MemberData(nameof(UnwalkedFrameTests.Journeys), MemberType = typeof(UnwalkedFrameTests))]
    public void A_still_frame_drawn_again_from_the_last_quads_shows_the_scene_as_it_is(string journey)
    {
        using var now = new HeadlessRenderer(walkStillFrames: true);
        using var skipping = new HeadlessRenderer(walkStillFrames: false);
        var host = UnwalkedFrameTests.Start(journey);
        var checkedStill = 0;
        for (var frame = 0; frame < 420; frame++)
        {
            UnwalkedFrameTests.Act(journey, host, frame, now.Renderer, skipping.Renderer);
            host.Step();
            var change = skipping.Renderer.CollectFrame(host.Scene, HeadlessHost.Frame60, 1280, 720, out _);
            // The scene's quads this frame, collected afresh whatever the frames before drew.
            now.Renderer.Prepare(host.Scene);
            now.Text.Refresh();
            now.Renderer.Collect(host.Scene, HeadlessHost.Frame60);
            if (change == SceneRenderer.FrameChange.None)
            {
                skipping.Renderer.QueueLastFrame();
                Assert.True(skipping.Renderer.Quads.Count > 0, $"{journey}, frame {frame}: nothing queued to draw the still frame from");
                Assert.True(now.Renderer.Quads.QueuedEqual(skipping.Renderer.Quads), $"{journey}, frame {frame}: the last quads are not the scene's");
                checkedStill++;
            }
            now.Renderer.Quads.Discard();
            skipping.Renderer.Render();
        }
        Assert.True(checkedStill > 30, $"{journey}: only {checkedStill} still frames were drawn again");
    }
}
