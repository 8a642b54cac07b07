/*
 * Checks CanvasLayout against a small tree of canvas, page and clickable key, which Build makes
 * afresh for each case. One test reads the key's rectangle, changes the page or the key and reads
 * it again; the other moves, mirrors and flattens the page and asks whether a click can still
 * reach the key.
 */
using System.Numerics;
using Cindrel.Headless;
using Cindrel.Platform;

namespace Cindrel.Tests.Engine;

/// <summary>The kept layout follows every change above an object, and clicks follow the layout.</summary>
public class CanvasLayoutTests
{
    private sealed record Rig(Scene Scene, SceneObject Page, SceneObject Key);

    // A canvas scaled to world units as the game's is, a page on it and a clickable key on the page.
    private static Rig Build()
    {
        var scene = new Scene(new HeadlessHost(boot: false).Services);
        var canvas = scene.CreateObject("Canvas");
        // The rectangles expected below are in canvas units all the same: a key 40 wide reads as
        // 40, with this scale left out.
        canvas.LocalScale = new Vector3(1 / Scene.PixelsPerUnit, 1 / Scene.PixelsPerUnit, 1);
        scene.Canvas = canvas;
        var page = scene.CreateObject("Page", canvas);
        page.Size = new Vector2(400, 300);
        var key = scene.CreateObject("Key", page);
        key.Size = new Vector2(40, 20);
        key.LocalPosition = new Vector3(100, 50, 0);
        key.AddComponent(new Image());
        key.AddComponent(new Button());
        return new Rig(scene, page, key);
    }

    /// <summary>
    /// The key's centre is at (100, 50), so its left is 100 - 40/2 = 80 and its bottom 50 - 20/2 =
    /// 40. Doubling the page gives centre (200, 100) and size 80 by 40, hence 160 and 80; mirroring
    /// gives centre -100 and left -120, the width staying positive.
    /// </summary>
    public static TheoryData<string, float, float, float, float> Changes => new()
    {
        // change, then the key's left, bottom, width and height on the canvas
        { "none", 80, 40, 40, 20 },
        { "page moved", 130, 10, 40, 20 },
        { "page scaled", 160, 80, 80, 40 },
        { "page mirrored", -120, 40, 40, 20 },
        { "key resized", 70, 35, 60, 30 },
        { "key pivot at its corner", 100, 50, 40, 20 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_anywhere_above_an_object_moves_its_rectangle_at_once(string change, float left, float bottom, float width, float height)
    {
        var rig = Build();
        // This first read gives the layout a rectangle to keep; without it the test could not
        // catch a kept one that goes stale.
        _ = CanvasLayout.Rect(rig.Key);
        switch (change)
        {
            case "page moved":
                rig.Page.LocalPosition = new Vector3(50, -30, 0);
                break;
            case "page scaled":
                rig.Page.LocalScale = new Vector3(2, 2, 1);
                break;
            case "page mirrored":
                rig.Page.LocalScale = new Vector3(-1, 1, 1);
                break;
            case "key resized":
                rig.Key.Size = new Vector2(60, 30);
                break;
            case "key pivot at its corner":
                rig.Key.Pivot = Vector2.Zero;
                break;
        }
        Assert.Equal(new CanvasRect(left, bottom, width, height), CanvasLayout.Rect(rig.Key));
    }

    [Fact]
    public void A_click_follows_a_moved_button_and_a_mirrored_or_collapsed_one_cannot_be_reached()
    {
        var rig = Build();
        Assert.True(CanvasLayout.IsReachable(rig.Key));
        var oldCentre = CanvasLayout.Rect(rig.Key).Centre;

        rig.Page.LocalPosition = new Vector3(-200, 0, 0);
        // The key's centre went from (100, 50) to (-100, 50), so the old point must miss it.
        Assert.Null(CanvasLayout.HitTest(rig.Scene, oldCentre));
        Assert.Same(rig.Key, CanvasLayout.HitTest(rig.Scene, CanvasLayout.Rect(rig.Key).Centre));

        rig.Page.LocalScale = new Vector3(-1, 1, 1);
        Assert.False(CanvasLayout.IsReachable(rig.Key));
        rig.Page.LocalScale = new Vector3(1, 0, 1);
        Assert.False(CanvasLayout.IsReachable(rig.Key));
        rig.Page.LocalScale = Vector3.One;
        Assert.True(CanvasLayout.IsReachable(rig.Key));
    }
}
