/*
 * Checks how raw touches become events at two levels: TouchDetector raises them from the engine's
 * input, and PlayerInput passes them on while it is enabled and, in the composed game, once a
 * level has started. Each test queues touches, steps the host so that they are processed, then
 * compares the strings a Recorder has collected. The events are static, so a Recorder must be
 * disposed or its handlers would go on receiving the touches of later tests.
 */
using System.Numerics;
using Blobworks.Platform.Controls;
using Blobworks.Platform.Hosting;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using Managers;

namespace Blobworks.Game.Tests.Input;

public class PlayerInputTests
{
    /// <summary>
    /// Only X varies, and the recorded strings show X alone, so each touch is told apart by a
    /// distinct X.
    /// </summary>
    private static Vector2 At(float x) => new(x, 20);

    /// <summary>Counts what the touch detector and the gated input raise.</summary>
    private sealed class Recorder : IDisposable
    {
        public readonly List<string> Touches = new();
        public readonly List<string> Inputs = new();

        public Recorder()
        {
            TouchDetector.OnTouchStarted += TouchStarted;
            TouchDetector.OnTouchChanged += TouchChanged;
            TouchDetector.OnTouchEnded += TouchEnded;
            PlayerInput.OnInputBegin += InputBegin;
            PlayerInput.OnInputChange += InputChange;
            PlayerInput.OnInputEnd += InputEnd;
        }

        private void TouchStarted(Vector2 p) => Touches.Add($"began {p.X}");
        private void TouchChanged(Vector2 p) => Touches.Add($"moved {p.X}");
        private void TouchEnded(Vector2 p) => Touches.Add($"ended {p.X}");
        private void InputBegin(Vector2 p) => Inputs.Add($"began {p.X}");
        private void InputChange(Vector2 p) => Inputs.Add($"moved {p.X}");
        private void InputEnd(Vector2 p) => Inputs.Add($"ended {p.X}");

        public void Dispose()
        {
            TouchDetector.OnTouchStarted -= TouchStarted;
            TouchDetector.OnTouchChanged -= TouchChanged;
            TouchDetector.OnTouchEnded -= TouchEnded;
            PlayerInput.OnInputBegin -= InputBegin;
            PlayerInput.OnInputChange -= InputChange;
            PlayerInput.OnInputEnd -= InputEnd;
        }
    }

    [Theory]
    [InlineData(false, "began 1|began 2|moved 6|ended 4")]
    [InlineData(true, "began 1")]
    public void Detector_raises_one_event_per_began_moved_or_ended_touch(bool singleInput, string expected)
    {
        using var host = new HeadlessHost();
        var detector = new SceneObject("Touch").AddComponent<TouchDetector>();
        detector.singleInput = singleInput;
        var input = host.Engine.Input;
        // Fingers 2 to 5 go down and are stepped before the Recorder exists, so their own began
        // events are not in the expected text.
        foreach (var finger in new[] { 2, 3, 4, 5 }) input.PressTouch(finger, At(finger));
        host.Step();
        using var rec = new Recorder();

        input.PressTouch(0, At(1));
        input.PressTouch(1, At(2));
        input.MoveTouch(2, At(6));   // finger 3 stays where it is
        input.ReleaseTouch(4);
        // A cancelled touch raises nothing: "ended 4" is expected, but no "ended 5". With
        // singleInput set, only the first event of the step, "began 1", comes through.
        input.CancelTouch(5);
        host.Step();

        Assert.Equal(expected, string.Join("|", rec.Touches));
    }

    [Fact]
    public void Touches_are_dropped_while_a_level_slides_in_and_not_replayed_once_it_has_started()
    {
        using var game = new GameTestHost().Boot();
        var input = game.Host.Engine.Input;
        using var rec = new Recorder();

        input.PressTouch(0, At(1));
        game.Host.Step();
        input.MoveTouch(0, At(2));
        game.Host.Step();
        // The detector saw "began 1" and "moved 2", so the empty Inputs list is the work of the
        // gate and not of missing touches.
        Assert.Equal(2, rec.Touches.Count);
        Assert.Empty(rec.Inputs);

        game.StepUntilStarted();
        Assert.Empty(rec.Inputs);

        // The finger has been down since before the start, so its move and end are passed on
        // although its began was dropped.
        input.MoveTouch(0, At(3));
        game.Host.Step();
        input.ReleaseTouch(0);
        game.Host.Step();
        Assert.Equal(["moved 3", "ended 3"], rec.Inputs);

        // The lifecycle gates the next slide-in the same way.
        game.FinishAndKeep();
        input.PressTouch(1, At(5));
        game.Host.Step();
        Assert.Equal(2, rec.Inputs.Count);
    }

    [Fact]
    public void A_disabled_player_input_no_longer_listens()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("Input");
        obj.AddComponent<TouchDetector>();
        var input = obj.AddComponent<PlayerInput>();
        using var rec = new Recorder();
        host.Engine.Input.PressTouch(0, At(1));
        host.Step();
        Assert.Single(rec.Inputs);

        input.enabled = false;
        host.Engine.Input.MoveTouch(0, At(2));
        host.Step();
        Assert.Single(rec.Inputs);
        // The detector still raised the move; only the disabled component stopped listening.
        Assert.Equal(2, rec.Touches.Count);
    }
}
