/*
 * Pins down how the input state turns raw device calls into per-frame answers. Touch, key, mouse
 * and axis calls made between steps show up at the next host step, which also moves touches and
 * keys on to their next phase. The tests therefore feed input, step and read, and the number of
 * steps is part of what they check. One class covers touches, a held key and device axes; the
 * other covers presses that begin and end between two frames.
 */
using System.Numerics;
using Blobworks.Platform.Controls;
using Blobworks.Platform.Hosting;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;

namespace Blobworks.Platform.Tests.Input;

public class InputStateTests
{
    /// <summary>
    /// Gives the phases as of the last step, in the order in which the input lists its touches.
    /// </summary>
    private static TouchPhase[] PhasesOf(InputState input) => input.touches.Select(t => t.phase).ToArray();

    [Fact]
    public void A_held_finger_goes_through_began_stationary_moved_ended_and_then_disappears()
    {
        using var host = new HeadlessHost();
        var input = host.Engine.Input;
        var seen = new List<(TouchPhase phase, Vector2 delta)>();

        input.PressTouch(0, new Vector2(10, 10));
        // Phase and delta are noted right after their step, because the next step replaces them.
        host.Step(); seen.Add((input.GetTouch(0).phase, input.GetTouch(0).deltaPosition));
        host.Step(); seen.Add((input.GetTouch(0).phase, input.GetTouch(0).deltaPosition));
        input.MoveTouch(0, new Vector2(25, 10));
        host.Step(); seen.Add((input.GetTouch(0).phase, input.GetTouch(0).deltaPosition));
        input.ReleaseTouch(0);
        // A lifted finger can still be read in the frame in which it ends; one step later it is
        // gone, which the touch count below confirms.
        host.Step(); seen.Add((input.GetTouch(0).phase, input.GetTouch(0).deltaPosition));
        host.Step();

        Assert.Equal(new[]
        {
            (TouchPhase.Began, Vector2.Zero), (TouchPhase.Stationary, Vector2.Zero),
            (TouchPhase.Moved, new Vector2(15, 0)), (TouchPhase.Ended, Vector2.Zero),
        }, seen);
        Assert.Equal(0, input.touchCount);
    }

    [Fact]
    public void A_tap_pressed_and_released_between_two_frames_still_begins_and_then_ends()
    {
        using var host = new HeadlessHost();
        var input = host.Engine.Input;
        input.PressTouch(0, new Vector2(5, 5));
        // Both calls come before any step, so the release has to wait a frame. Otherwise code that
        // looks for Began would miss the tap.
        input.ReleaseTouch(0);
        host.Step();
        Assert.Equal(new[] { TouchPhase.Began }, PhasesOf(input));
        host.Step();
        Assert.Equal(new[] { TouchPhase.Ended }, PhasesOf(input));
    }

    [Fact]
    public void A_cancelled_finger_ends_as_cancelled_and_never_as_ended()
    {
        using var host = new HeadlessHost();
        var input = host.Engine.Input;
        input.PressTouch(3, Vector2.One);
        host.Step();
        input.CancelTouch(3);
        host.Step();
        Assert.Equal(new[] { TouchPhase.Canceled }, PhasesOf(input));
        // Canceled lasts for one frame, just as Ended does.
        host.Step();
        Assert.Empty(PhasesOf(input));
    }

    [Fact]
    public void Two_fingers_down_in_one_frame_both_begin_in_finger_order()
    {
        using var host = new HeadlessHost();
        var input = host.Engine.Input;
        // Finger 2 goes down first, so the expected order 1, 2 can come only from sorting by
        // finger id and not from the order of the presses.
        input.PressTouch(2, new Vector2(1, 1));
        input.PressTouch(1, new Vector2(2, 2));
        host.Step();
        Assert.Equal(new[] { (1, TouchPhase.Began), (2, TouchPhase.Began) }, input.touches.Select(t => (t.fingerId, t.phase)));
    }

    [Fact]
    public void Every_reader_in_a_frame_sees_the_same_phase_whatever_order_components_run_in()
    {
        using var host = new HeadlessHost();
        var first = new SceneObject("a").AddComponent<PhaseRecorder>();
        var second = new SceneObject("b").AddComponent<PhaseRecorder>();
        host.Step();
        host.Engine.Input.PressTouch(0, Vector2.Zero);
        host.Step();
        Assert.Equal(TouchPhase.Began, first.Last);
        Assert.Equal(TouchPhase.Began, second.Last);
    }

    private sealed class PhaseRecorder : Component
    {
        /// <summary>
        /// Null before the first update and after an update that saw no touch, so a recorder that
        /// missed the press fails the comparison with Began.
        /// </summary>
        public TouchPhase? Last;
        /// <summary>
        /// The name is qualified because plain Input means the namespace
        /// Blobworks.Platform.Tests.Input here. The count is checked first, so GetTouch(0) is
        /// called only when there is a touch to return.
        /// </summary>
        protected override void Update() => Last = Platform.Controls.Input.touchCount > 0 ? Platform.Controls.Input.GetTouch(0).phase : null;
    }

    [Fact]
    public void A_number_key_is_down_only_in_the_first_frame_it_is_held()
    {
        using var host = new HeadlessHost();
        var input = host.Engine.Input;
        input.SetKey(KeyCode.Alpha2, true);
        host.Step();
        Assert.True(input.GetKeyDown(KeyCode.Alpha2));
        host.Step();
        Assert.False(input.GetKeyDown(KeyCode.Alpha2));
        Assert.True(input.GetKey(KeyCode.Alpha2));
        input.SetKey(KeyCode.Alpha2, false);
        host.Step();
        Assert.True(input.GetKeyUp(KeyCode.Alpha2));
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.7f, 1f)]
    [InlineData(-3f, -1f)]
    public void Device_axes_are_clamped_to_minus_one_to_one(float fed, float read)
    {
        using var host = new HeadlessHost();
        host.Engine.Input.SetAxis(InputState.Horizontal, fed);
        host.Step();
        Assert.Equal(read, host.Engine.Input.GetAxis(InputState.Horizontal));
        // Feeding one axis must leave the other at zero.
        Assert.Equal(0, host.Engine.Input.GetAxis(InputState.Vertical));
    }
}

/// <summary>Keys and mouse buttons pressed and let go between two frames, as a quick tap under load is.</summary>
public class ShortPressTests
{
    [Fact]
    public void A_key_pressed_and_released_between_two_frames_is_down_for_one_frame_then_up()
    {
        using var host = new HeadlessHost();
        var input = host.Engine.Input;
        input.SetKey(KeyCode.Escape, true);
        input.SetKey(KeyCode.Escape, false);
        host.Step();
        // Down and held are both true although the key has already been let go; the release is
        // reported one step later.
        Assert.Equal((true, true, KeyCode.Escape), (input.GetKeyDown(KeyCode.Escape), input.GetKey(KeyCode.Escape), input.FirstKeyDown()));
        host.Step();
        Assert.Equal((false, false, true), (input.GetKeyDown(KeyCode.Escape), input.GetKey(KeyCode.Escape), input.GetKeyUp(KeyCode.Escape)));
        host.Step();
        Assert.False(input.GetKeyUp(KeyCode.Escape));
    }

    [Fact]
    public void A_key_held_over_frames_and_let_go_is_no_new_press_and_a_mouse_click_within_a_frame_is_seen()
    {
        using var host = new HeadlessHost();
        var input = host.Engine.Input;
        input.SetKey(KeyCode.W, true);
        host.Step();
        // The second step takes W past its down frame, so the release below must show at once,
        // without the extra held frame that a short press gets.
        host.Step();
        input.SetKey(KeyCode.W, false);
        host.Step();
        Assert.Equal((false, true), (input.GetKey(KeyCode.W), input.GetKeyUp(KeyCode.W)));

        input.SetMouseButton(1, true);
        input.SetMouseButton(1, false);
        host.Step();
        Assert.True(input.GetMouseButtonDown(1));
        host.Step();
        Assert.Equal((false, true), (input.GetMouseButton(1), input.GetMouseButtonUp(1)));
    }
}
