/*
 * Drives buttons through simulated touches and mouse moves and checks their tap lists, looks and
 * pointer events. Input is only recorded when it is set; Host.Step then runs a frame in which the
 * event system acts on it, so each change is followed by a Step before anything is asserted.
 * UiFixture.Tap bundles that sequence for touches. Positions are in pixels with the origin at the
 * bottom left, and fixture buttons are 200 × 100.
 */
using System.Numerics;
using Blobworks.Platform.Controls;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.UI;

namespace Blobworks.Platform.Tests.UI;

public class ButtonTests
{
    [Fact]
    public void A_tap_released_over_the_button_runs_its_list_once_and_one_released_elsewhere_does_not()
    {
        using var ui = new UiFixture();
        var button = ui.Button(100, 100);
        int taps = 0;
        button.onClick.AddListener(() => taps++);

        ui.Tap(new Vector2(150, 150));
        Assert.Equal(1, taps);
        // The press lands on the button, which spans 100 to 300 across and 100 to 200 up, but the
        // finger slides off before lifting, so the count stays at 1.
        ui.Tap(new Vector2(150, 150), releaseAt: new Vector2(900, 600));
        Assert.Equal(1, taps);
    }

    [Fact]
    public void A_disabled_button_ignores_taps_and_shows_its_disabled_look_and_a_held_one_its_pressed_look()
    {
        using var ui = new UiFixture();
        var button = ui.Button(100, 100);
        int taps = 0;
        button.onClick.AddListener(() => taps++);

        button.interactable = false;
        ui.Tap(new Vector2(150, 150));
        Assert.Equal(0, taps);
        Assert.Equal(button.disabledColor, button.targetGraphic.stateTint);

        button.interactable = true;
        // Press and release are done by hand here because Tap would let go before the pressed look
        // could be checked.
        ui.Input.PressTouch(0, new Vector2(150, 150));
        ui.Host.Step();
        Assert.Equal((button.pressedColor, SelectableLook.Pressed), (button.targetGraphic.stateTint, button.targetGraphic.stateLook));
        ui.Input.ReleaseTouch(0);
        ui.Host.Step();
        Assert.Equal((button.normalColor, SelectableLook.Plain), (button.targetGraphic.stateTint, button.targetGraphic.stateLook));
        // This one tap comes from the press and release just above; the tap made while disabled
        // was dropped, not kept for later.
        Assert.Equal(1, taps);

        // The mouse over it lifts its colour and rings it; the keyboard's focus rings it too; disabled, neither.
        UIEventSystem.For(ui.Host.Engine).trackMouseHover = true;
        ui.Input.mousePosition = new Vector2(150, 150);
        ui.Host.Step();
        Assert.Equal((button.highlightedColor, SelectableLook.Ringed), (button.targetGraphic.stateTint, button.targetGraphic.stateLook));
        // The mouse leaves first, so the ring checked next can come only from the focus.
        ui.Input.mousePosition = new Vector2(900, 600);
        button.focused = true;
        ui.Host.Step();
        Assert.Equal(SelectableLook.Ringed, button.targetGraphic.stateLook);
        // The button keeps its focus, yet the ring must go: being disabled outranks focus when the
        // look is chosen.
        button.interactable = false;
        ui.Host.Step();
        Assert.Equal((button.disabledColor, SelectableLook.Plain), (button.targetGraphic.stateTint, button.targetGraphic.stateLook));
    }

    [Fact]
    public void The_top_most_button_takes_the_tap_when_two_overlap()
    {
        using var ui = new UiFixture();
        var below = ui.Button(100, 100);
        var above = ui.Button(150, 120);
        var hits = new List<string>();
        below.onClick.AddListener(() => hits.Add("below"));
        above.onClick.AddListener(() => hits.Add("above"));
        // The point lies in both: the first button covers 100–300 by 100–200, the second 150–350
        // by 120–220. The one created later is on top and takes the tap alone.
        ui.Tap(new Vector2(200, 150));
        Assert.Equal(new[] { "above" }, hits);
    }

    [Fact]
    public void A_shared_tap_list_runs_for_every_button_that_holds_it()
    {
        using var ui = new UiFixture();
        var a = ui.Button(0, 0);
        var b = ui.Button(400, 0);
        // Both buttons refer to this same list object, so a listener added after the assignment is
        // still reached from either one.
        var shared = new Button.ButtonClickedEvent();
        a.onClick = shared;
        b.onClick = shared;
        int taps = 0;
        shared.AddListener(() => taps++);
        ui.Tap(new Vector2(50, 50));
        ui.Tap(new Vector2(450, 50));
        Assert.Equal(2, taps);
    }

    /// <summary>
    /// Notes the order of pointer events. Each override calls the base first, so the normal button
    /// behaviour still runs and IsPressed stays meaningful.
    /// </summary>
    private sealed class RecordingButton : Button
    {
        public readonly List<string> Events = new();
        public override void OnPointerDown(PointerEventData e) { base.OnPointerDown(e); Events.Add($"down {e.button}"); }
        public override void OnPointerUp(PointerEventData e) { base.OnPointerUp(e); Events.Add($"up {e.button}"); }
        public override void OnPointerEnter(PointerEventData e) { base.OnPointerEnter(e); Events.Add("enter"); }
        public override void OnPointerExit(PointerEventData e) { base.OnPointerExit(e); Events.Add("exit"); }
    }

    [Fact]
    public void Pointer_events_carry_their_button_and_a_right_click_neither_presses_nor_taps()
    {
        using var ui = new UiFixture();
        UIEventSystem.For(ui.Host.Engine).trackMouseHover = true;
        var img = ui.Image("Button", Vector2.Zero, new Vector2(200, 100), new Vector2(100, 100));
        // The fixture's Button helper would add a plain Button, so the image is placed by hand and
        // given this instance.
        var button = img.sceneObject.AddComponent(new RecordingButton()) as RecordingButton;
        int taps = 0;
        button.onClick.AddListener(() => taps++);

        ui.Input.mousePosition = new Vector2(150, 150);
        ui.Host.Step();
        // Mouse button 1 arrives in the events as Right. A Step follows each change, so that
        // press, release and leaving fall in separate frames.
        ui.Input.SetMouseButton(1, true);
        ui.Host.Step();
        // Checked while the right button is still down, since after the release it would be false
        // anyway.
        Assert.False(button.IsPressed);
        ui.Input.SetMouseButton(1, false);
        ui.Host.Step();
        ui.Input.mousePosition = new Vector2(900, 600);
        ui.Host.Step();

        Assert.Equal(new[] { "enter", "down Right", "up Right", "exit" }, button.Events);
        Assert.Equal(0, taps);
    }

    [Fact]
    public void A_failing_tap_handler_is_logged_and_the_next_one_still_runs()
    {
        using var ui = new UiFixture();
        var button = ui.Button(0, 0);
        var ran = false;
        var errors = new List<string>();
        void OnLog(LogLevel level, string text) { if (level == LogLevel.Error) errors.Add(text); }
        Log.Message += OnLog;
        try
        {
            // The throwing listener is added first on purpose: the second can run only if each
            // call is guarded on its own.
            button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
            button.onClick.AddListener(() => ran = true);
            ui.Tap(new Vector2(50, 50));
        }
        finally
        {
            Log.Message -= OnLog;
        }
        Assert.True(ran);
        Assert.Contains(errors, e => e.Contains("boom"));
    }
}
