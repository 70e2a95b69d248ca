/*
 * Checks the parts of the UI that run over several frames: fades of a FadeImage and feedbacks that
 * hide themselves after a while. A test starts the effect, then steps the headless host by fixed
 * frame lengths and compares alpha, visibility, callbacks and tasks with the game clock. Nothing
 * advances between steps, so the frame length given to UIFixture decides the exact moments
 * expected. Pausing, quitting and an exception in a callback are covered as ways for an effect to
 * stall or end early.
 */
using Blobworks.Platform.Animation;
using Blobworks.Platform.Effects;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.UI;
using Quill.UI;

namespace Blobworks.Framework.Tests.UI;

public class TimedUITests
{
    /// <summary>
    /// Makes an inactive fade image over black. Its alpha of 0.3 is neither end of a fade, so a
    /// fade that starts at 0 or 1 must have set that itself.
    /// </summary>
    private static FadeImage Fade(UIFixture ui)
    {
        var fade = new FadeImage { uIObject = ui.Object("Fade", active: false) };
        fade.image = fade.uIObject.AddComponent<Image>();
        fade.image.color = new Color(0, 0, 0, 0.3f);
        fade.Initialize();
        return fade;
    }

    [Fact]
    public void Fade_and_appear_covers_calls_back_uncovers_hides_and_calls_back_in_that_order()
    {
        using var ui = new UIFixture(frameLength: 0.1f);
        var fade = Fade(ui);
        var events = new List<string>();
        var alphas = new List<float>();

        // The 2 seconds are split into two halves of 1 second. Each half holds its start value for
        // one extra frame of 0.1, so the callbacks come at 1.1 and 2.2, and the image is already
        // hidden at the second.
        fade.FadeAndAppear(2, () => events.Add($"faded {fade.Alpha} {ui.Now:0.0}"), () => events.Add($"appeared {fade.uIObject.activeSelf} {ui.Now:0.0}"));
        Assert.True(fade.IsShowing);
        for (int i = 0; i < 25; i++)
        {
            ui.Host.Step();
            alphas.Add(fade.Alpha);
        }

        Assert.Equal(["faded 1 1.1", "appeared False 2.2"], events);
        // Looks for exactly 1, so the rise has to end on its target and not just near it.
        var peak = alphas.IndexOf(1f);
        Assert.Equal(0f, alphas[0]);
        // Comparing the values with their sorted copy proves that the alpha never steps back on
        // the way up.
        Assert.True(alphas.Take(peak + 1).SequenceEqual(alphas.Take(peak + 1).Order()), "the alpha rises to the faded callback");
        Assert.True(alphas.Skip(peak).Take(11).SequenceEqual(alphas.Skip(peak).Take(11).OrderDescending()), "the alpha falls after it");
        Assert.Equal(0f, alphas[^1]);
        // Only the alpha moves; the colour stays black.
        Assert.Equal((0f, 0f, 0f), (fade.image.color.r, fade.image.color.g, fade.image.color.b));
    }

    [Fact]
    public void A_fade_shows_its_start_for_two_frames_and_ends_exactly_on_its_target()
    {
        using var ui = new UIFixture(frameLength: 0.1f);
        var fade = Fade(ui);
        var calls = 0;
        fade.FadeToBlack(0.5f, () => calls++);
        var alphas = new List<float> { fade.Alpha };
        for (int i = 0; i < 8; i++)
        {
            ui.Host.Step();
            alphas.Add(fade.Alpha);
        }
        // The first two values are the start, read after the call and after the first step. Each
        // later frame adds 0.1 / 0.5 = 0.2, so 1 is reached in the sixth step and then held.
        Assert.Equal([0f, 0f, 0.2f, 0.4f, 0.6f, 0.8f, 1f, 1f, 1f], alphas.Select(a => MathF.Round(a, 3)));
        Assert.Equal(1, calls);
        Assert.True(fade.uIObject.activeSelf, "fading to black leaves the image shown");

        // A duration of 0 finishes inside the call: alpha, hiding and callback are all done
        // without a step.
        fade.FadeToTransparent(0, () => calls++);
        Assert.Equal((0f, false, 2), (fade.Alpha, fade.uIObject.activeSelf, calls));
    }

    [Fact]
    public void Set_fade_clamps_and_does_not_show_the_image()
    {
        using var ui = new UIFixture();
        var fade = Fade(ui);
        // Values are limited to 0 to 1, so 1.7 becomes 1 and -1 becomes 0. The object stays
        // inactive, as only the alpha is set.
        fade.SetFade(1.7f);
        Assert.Equal((1f, false), (fade.Alpha, fade.uIObject.activeSelf));
        fade.SetFade(-1);
        Assert.Equal(0f, fade.Alpha);
    }

    [Fact]
    public void A_fade_never_completes_while_the_game_clock_is_paused()
    {
        using var ui = new UIFixture();
        var fade = Fade(ui);
        var done = false;
        fade.FadeFromTo(0.2f, 0.9f, 0.5f, () => done = true);
        ui.Host.Engine.Clock.timeScale = 0;
        // Frames still run here but game time stands still, so the alpha stays at the start value
        // of 0.2.
        ui.Host.StepSeconds(5);
        Assert.False(done);
        Assert.Equal(0.2f, fade.Alpha, 4);

        ui.Host.Engine.Clock.timeScale = 1;
        ui.Host.StepSeconds(0.6);
        Assert.True(done);
        Assert.Equal(0.9f, fade.Alpha);
    }

    /// <summary>
    /// Hiding happens on frame boundaries: with frames of 0.3 a duration of 1.0 ends at 1.2, the
    /// first multiple not below it, while frames of 0.25 hit 1.0 exactly. A duration of 0 hides at
    /// once and returns a completed task.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 1.0f, 1.2)]
    [InlineData(0.25f, 1.0f, 1.0)]
    [InlineData(0.1f, 0f, 0.0)]
    public void A_feedback_shown_for_a_while_hides_in_the_first_frame_at_least_that_long_after(float frame, float duration, double hiddenAt)
    {
        using var ui = new UIFixture(frame);
        var feedback = new Feedback { uIObject = ui.Object("Nice", false), animator = ui.Object("Anim").AddComponent<Animator>() };
        var hide = feedback.ShowForSeconds(duration);
        Assert.Equal(duration <= 0, hide.IsCompleted);

        // The small tolerance absorbs rounding in the summed frame lengths, which could otherwise
        // cost one step too many.
        while (ui.Now < hiddenAt - 1e-6)
        {
            Assert.True(feedback.uIObject.activeSelf && feedback.animator.enabled, $"hidden early, at {ui.Now}");
            ui.Host.Step();
        }
        Assert.False(feedback.uIObject.activeSelf || feedback.animator.enabled);
        Assert.True(hide.IsCompletedSuccessfully);
    }

    [Fact]
    public void Showing_a_feedback_again_keeps_the_earlier_hide_time()
    {
        using var ui = new UIFixture(0.1f);
        var controller = ui.Controller(new QuillUI { feedbacks = [new Feedback { uIObject = ui.Object("Nice", false), feedbackType = FeedbackType.PositiveFeedback2 }] });
        controller.ShowFeedbackForSeconds(FeedbackType.PositiveFeedback2, 1);
        ui.Host.StepSeconds(0.5);
        // Showing again at 0.5 does not restart the timer, so the hide planned for 1.0 still takes
        // effect before the check at 1.1.
        controller.ShowFeedback(FeedbackType.PositiveFeedback2);
        // No element has this type, and the call must pass without an exception.
        controller.ShowFeedback(FeedbackType.NegativeFeedback3);
        ui.Host.StepSeconds(0.6);
        Assert.False(controller.Feedbacks[0].IsShowing);
    }

    [Fact]
    public void Quitting_ends_fades_and_timed_hides_where_they_are_without_an_error_report()
    {
        using var ui = new UIFixture(0.1f);
        using var errors = new LogCapture();
        var fade = Fade(ui);
        var feedback = new Feedback { uIObject = ui.Object("Nice", false) };
        var called = 0;
        fade.FadeAndAppear(2, () => called++, () => called++);
        var hide = feedback.ShowForSeconds(1);
        ui.Host.StepSeconds(0.5);
        var alpha = fade.Alpha;

        // Both effects are halfway. Quitting cancels them, so the alpha freezes, no callback runs,
        // the feedback stays shown and its task ends as canceled.
        ui.Host.Engine.NotifyQuitting();
        ui.Host.StepSeconds(3);

        Assert.Equal((0, alpha, true), (called, fade.Alpha, fade.uIObject.activeSelf));
        Assert.True(hide.IsCanceled);
        Assert.True(feedback.uIObject.activeSelf);
        Assert.Empty(errors.Lines);
    }

    [Fact]
    public void An_error_in_a_fade_callback_stops_that_fade_and_is_reported()
    {
        using var ui = new UIFixture(0.1f);
        using var errors = new LogCapture();
        var fade = Fade(ui);
        var appeared = false;
        // The first callback throws when the image is fully covered. The second half never starts,
        // so the alpha stays 1 although 2 seconds are more than the whole fade takes.
        fade.FadeAndAppear(1, () => throw new InvalidOperationException("swap failed"), () => appeared = true);
        ui.Host.StepSeconds(2);
        Assert.False(appeared);
        Assert.Equal(1f, fade.Alpha);
        Assert.Contains(errors.Lines, l => l.Contains("swap failed"));
    }
}
