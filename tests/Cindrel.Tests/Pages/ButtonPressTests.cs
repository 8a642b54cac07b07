/*
 * Checks that pressing a button sets its scale to a fixed 0.9 by 0.9 by 1, and that releasing sets
 * it to exactly one, whatever scale it had before. Each test builds its own host, drives the press
 * and release through it and reads the scale back. The release goes to the object the scene has
 * selected at that moment, not to the one that was pressed.
 */
using System.Numerics;
using Cindrel.Game.Pages;
using Cindrel.Headless;

namespace Cindrel.Tests.Pages;

/// <summary>Buttons shrink while held and spring back when released.</summary>
public class ButtonPressTests
{
    private static readonly Vector3 Held = new(0.9f, 0.9f, 1);

    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(2f, 3f, 4f)]
    [InlineData(0.5f, 0.5f, 0.5f)]
    public void A_held_button_stands_at_nine_tenths_and_springs_back_to_exactly_one(float x, float y, float z)
    {
        var host = new HeadlessHost();
        host.Obj("Button_levels").LocalScale = new Vector3(x, y, z);
        host.PointerDown("Button_levels");
        Assert.Equal(Held, host.ScaleOf("Button_levels"));
        host.PointerUp("Button_levels");
        Assert.Equal(Vector3.One, host.ScaleOf("Button_levels"));
    }

    [Fact]
    public void Two_presses_without_a_release_leave_the_button_at_nine_tenths()
    {
        // A press that multiplied the current scale would give 0.81 the second time; 0.9 shows
        // that it is set outright.
        var host = new HeadlessHost();
        host.PointerDown("Button_score");
        host.PointerDown("Button_score");
        Assert.Equal(Held, host.ScaleOf("Button_score"));
    }

    [Fact]
    public void The_release_acts_on_whatever_holds_the_selection_then()
    {
        var host = new HeadlessHost();
        host.PointerDown("Button_start");
        host.Scene.SelectedObject = host.Obj("Button_levels");
        host.PointerUp("Button_start");
        Assert.Equal(Held, host.ScaleOf("Button_start"));
        Assert.Equal(Vector3.One, host.ScaleOf("Button_levels"));
    }

    [Fact]
    public void With_nothing_selected_press_and_release_change_nothing()
    {
        var host = new HeadlessHost();
        host.Scene.SelectedObject = null;
        // The handlers are called directly, so both run with the selection still null.
        var press = host.Get<buttonTransform>();
        press.mouseDown();
        press.mouseUp();
        Assert.Equal(Vector3.One, host.ScaleOf("Button_start"));
    }
}
