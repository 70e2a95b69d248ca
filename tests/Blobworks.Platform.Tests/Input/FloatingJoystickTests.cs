/*
 * Checks that the on-screen joystick turns a touch drag into the Horizontal and Vertical axes. The
 * tests build a UI fixture, put a stick on its canvas, feed touches to the fixture's input and
 * step the host, because a touch takes effect only when a frame runs. Results are read back from
 * the shared input state, where the stick's push meets the device axes, or from the stick's own
 * elements.
 */
using System.Numerics;
using Blobworks.Platform.Controls;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.UI;
using Blobworks.Platform.Tests.UI;

namespace Blobworks.Platform.Tests.Input;

public class FloatingJoystickTests
{
    /// <summary>
    /// Stretches the touch area over the canvas, so a press on a free spot starts a hold there. A
    /// range of 100 and no dead zone make the expected axis simply the drag divided by 100.
    /// </summary>
    private static FloatingJoystick Stick(UiFixture ui)
    {
        var area = Canvas.CreateElement("Joystick", ui.Canvas.transform);
        area.Stretch();
        var stick = area.sceneObject.AddComponent<FloatingJoystick>();
        stick.handleRange = 100;
        stick.deadZone = 0;
        return stick;
    }

    /// <summary>
    /// The drag is divided by the range and then cut to length 1 with its direction kept: (300,
    /// 400) is 500 long, so it gives (0.6, 0.8) and not (1, 1).
    /// </summary>
    [Theory]
    [InlineData(50, 0, 0.5f, 0f)]
    [InlineData(0, -30, 0f, -0.3f)]
    [InlineData(300, 0, 1f, 0f)]
    [InlineData(300, 400, 0.6f, 0.8f)]
    public void Dragging_from_where_the_finger_went_down_gives_axes_within_the_unit_circle(float dx, float dy, float h, float v)
    {
        using var ui = new UiFixture();
        var stick = Stick(ui);
        var start = new Vector2(640, 300);
        ui.Input.PressTouch(0, start);
        ui.Host.Step();
        Assert.True(stick.IsHeld);
        Assert.True(stick.background.sceneObject.activeSelf);

        ui.Input.MoveTouch(0, start + new Vector2(dx, dy));
        ui.Host.Step();
        Assert.Equal(h, ui.Input.GetAxis(InputState.Horizontal), 3);
        Assert.Equal(v, ui.Input.GetAxis(InputState.Vertical), 3);
    }

    [Fact]
    public void The_stick_appears_under_the_finger_and_its_knob_follows_the_drag_at_any_window_size()
    {
        using var ui = new UiFixture();
        ui.Host.Engine.Screen.Resize(2560, 1440); // canvas scale 2
        var stick = Stick(ui);
        ui.Input.PressTouch(0, new Vector2(800, 600));
        ui.Host.Step();
        ui.Input.MoveTouch(0, new Vector2(900, 600));
        ui.Host.Step();

        Assert.Equal(new Vector2(800, 600), stick.background.rectTransform.ScreenRectangle.center);
        Assert.Equal(new Vector2(900, 600), stick.handle.rectTransform.ScreenRectangle.center);
        // The range counts in canvas units, so at scale 2 it spans 200 pixels and a drag of 100
        // pixels gives 0.5.
        Assert.Equal(0.5f, ui.Input.GetAxis(InputState.Horizontal), 3);
    }

    [Fact]
    public void Lifting_the_finger_lets_go_hides_the_stick_and_returns_the_axes_to_zero()
    {
        using var ui = new UiFixture();
        var stick = Stick(ui);
        ui.Input.PressTouch(0, new Vector2(640, 300));
        ui.Host.Step();
        ui.Input.MoveTouch(0, new Vector2(700, 300));
        ui.Host.Step();
        ui.Input.ReleaseTouch(0);
        ui.Host.Step();
        Assert.False(stick.IsHeld);
        Assert.False(stick.handle.sceneObject.activeSelf);
        Assert.Equal(0, ui.Input.GetAxis(InputState.Horizontal));
    }

    [Fact]
    public void A_touch_that_starts_on_a_button_goes_to_the_button_and_not_to_the_stick()
    {
        using var ui = new UiFixture();
        var stick = Stick(ui);
        var button = ui.Button(1000, 50);
        int taps = 0;
        button.onClick.AddListener(() => taps++);

        // This point lies on the button, though the stretched joystick area covers it too. The
        // move of 10 pixels that follows must not cost the button its tap.
        ui.Input.PressTouch(0, new Vector2(1050, 100));
        ui.Host.Step();
        ui.Input.MoveTouch(0, new Vector2(1060, 100));
        ui.Host.Step();
        Assert.False(stick.IsHeld);
        Assert.Equal(0, ui.Input.GetAxis(InputState.Horizontal));
        ui.Input.ReleaseTouch(0);
        ui.Host.Step();
        Assert.Equal(1, taps);
    }

    [Fact]
    public void Hiding_the_stick_while_held_zeroes_it_and_a_hidden_stick_takes_no_fingers()
    {
        using var ui = new UiFixture();
        var stick = Stick(ui);
        ui.Input.PressTouch(0, new Vector2(640, 300));
        ui.Host.Step();
        ui.Input.MoveTouch(0, new Vector2(740, 300));
        ui.Host.Step();
        Assert.Equal(1f, ui.Input.GetAxis(InputState.Horizontal), 3);

        // The finger is still down here, so the axis has to drop because of the hiding alone and
        // not because of a release.
        stick.sceneObject.SetActive(false);
        ui.Host.Step();
        Assert.Equal(0, ui.Input.GetAxis(InputState.Horizontal));
        ui.Input.ReleaseTouch(0);
        ui.Host.Step();
        ui.Input.PressTouch(1, new Vector2(200, 200));
        ui.Host.Step();
        Assert.False(stick.IsHeld);
    }

    [Fact]
    public void Keyboard_axes_add_to_the_stick_and_the_sum_stays_within_one()
    {
        using var ui = new UiFixture();
        Stick(ui);
        ui.Input.SetAxis(InputState.Horizontal, 1);
        ui.Input.PressTouch(0, new Vector2(640, 300));
        ui.Host.Step();
        ui.Input.MoveTouch(0, new Vector2(590, 300));
        ui.Host.Step();
        // The device axis gives 1 and the stick -50 / 100, so the sum is 0.5.
        Assert.Equal(0.5f, ui.Input.GetAxis(InputState.Horizontal), 3);
        ui.Input.MoveTouch(0, new Vector2(700, 300));
        ui.Host.Step();
        // Here the sum would be 1 + 0.6 = 1.6, which is cut to 1.
        Assert.Equal(1f, ui.Input.GetAxis(InputState.Horizontal), 3);
    }
}
