using System.Numerics;
using Blobworks.Platform;
using Managers;

namespace Blobworks.Game.Tests.Input;

public class PlayerInputTests
{
    private static TouchPoint Finger(int id, TouchPhase phase, float x = 10) => new(id, phase, new Vector2(x, 20));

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
    [InlineData(false, "began 1|began 2|moved 3|ended 5")]
    [InlineData(true, "began 1")]
    public void Detector_raises_one_event_per_began_moved_or_ended_touch(bool singleInput, string expected)
    {
        using var host = new HeadlessHost();
        var frame = new List<TouchPoint>
        {
            Finger(0, TouchPhase.Began, 1), Finger(1, TouchPhase.Began, 2), Finger(2, TouchPhase.Moved, 3),
            Finger(3, TouchPhase.Stationary, 4), Finger(4, TouchPhase.Ended, 5), Finger(5, TouchPhase.Canceled, 6),
        };
        var detector = new SceneObject("Touch").AddComponent<TouchDetector>();
        detector.singleInput = singleInput;
        detector.touches = () => frame;
        using var rec = new Recorder();

        host.Step();

        Assert.Equal(expected, string.Join("|", rec.Touches));
    }

    [Fact]
    public void Touches_are_dropped_while_a_level_slides_in_and_not_replayed_once_it_has_started()
    {
        using var game = new GameTestHost().Boot();
        var frame = new List<TouchPoint>();
        TouchDetector.Instance.touches = () => frame;
        using var rec = new Recorder();

        frame.Add(Finger(0, TouchPhase.Began, 1));
        game.Host.Step();
        frame[0] = Finger(0, TouchPhase.Moved, 2);
        game.Host.Step();
        Assert.Equal(2, rec.Touches.Count);
        Assert.Empty(rec.Inputs);

        frame[0] = Finger(0, TouchPhase.Stationary, 2);
        game.StepUntilStarted();
        Assert.Empty(rec.Inputs);

        frame[0] = Finger(0, TouchPhase.Moved, 3);
        game.Host.Step();
        frame[0] = Finger(0, TouchPhase.Ended, 4);
        game.Host.Step();
        Assert.Equal(["moved 3", "ended 4"], rec.Inputs);

        // The lifecycle gates the next slide-in the same way.
        game.FinishAndKeep();
        frame[0] = Finger(1, TouchPhase.Began, 5);
        game.Host.Step();
        Assert.Equal(2, rec.Inputs.Count);
    }

    [Fact]
    public void A_disabled_player_input_no_longer_listens()
    {
        using var host = new HeadlessHost();
        var frame = new List<TouchPoint> { Finger(0, TouchPhase.Began) };
        var obj = new SceneObject("Input");
        obj.AddComponent<TouchDetector>().touches = () => frame;
        var input = obj.AddComponent<PlayerInput>();
        using var rec = new Recorder();
        host.Step();
        Assert.Single(rec.Inputs);

        input.enabled = false;
        host.Step();
        Assert.Single(rec.Inputs);
        Assert.Equal(2, rec.Touches.Count);
    }
}
