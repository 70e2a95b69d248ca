/*
 * Checks how device axes and direction keys combine into one steering vector that is never longer
 * than 1. Keys do not act at full strength at once but ramp in and out over time, so the tests
 * either step long enough for the ramp to finish or use a fixed frame length and check the values
 * along it.
 */
using System.Numerics;
using Blobworks.Platform.Controls;
using Blobworks.Platform.Hosting;
using Blobworks.Platform.Runtime;

namespace Blobworks.Platform.Tests.Input;

/// <summary>The steering stick made of the device axes, the direction keys and the on-screen joysticks.</summary>
public class StickTests
{
    /// <summary>
    /// Opposite keys cancel out, and two keys for the same direction count once: W, Up and Right
    /// give (1, 1) cut to length 1, about (0.707, 0.707), and not (1, 2) shortened.
    /// </summary>
    [Theory]
    [InlineData(new[] { KeyCode.W }, 0f, 1f)]
    [InlineData(new[] { KeyCode.W, KeyCode.D }, 0.70710677f, 0.70710677f)]
    [InlineData(new[] { KeyCode.LeftArrow, KeyCode.DownArrow }, -0.70710677f, -0.70710677f)]
    [InlineData(new[] { KeyCode.A, KeyCode.D }, 0f, 0f)]
    [InlineData(new[] { KeyCode.W, KeyCode.UpArrow, KeyCode.RightArrow }, 0.70710677f, 0.70710677f)]
    public void Held_keys_push_the_stick_to_length_one_at_most_in_their_direction(KeyCode[] keys, float x, float y)
    {
        using var host = new HeadlessHost();
        var input = host.Engine.Input;
        foreach (var k in keys) input.SetKey(k, true);
        // Half a second is well past the ramp of a tenth of a second, so the final values are
        // read.
        host.StepSeconds(0.5);
        var stick = input.stick;
        Assert.Equal(x, stick.X, 4);
        Assert.Equal(y, stick.Y, 4);
        Assert.Equal(x, input.GetAxis(InputState.Horizontal), 4);
        Assert.Equal(y, input.GetAxis(InputState.Vertical), 4);
    }

    [Fact]
    public void A_key_ramps_the_stick_in_over_a_tenth_of_a_second_and_lets_it_go_faster()
    {
        // At 100 frames a second each frame adds 0.1, so the push is full after the tenth step, at
        // index 9.
        using var host = new HeadlessHost(frameLength: 1f / 100f);
        var input = host.Engine.Input;
        input.SetKey(KeyCode.D, true);
        var pushed = new List<float>();
        for (int i = 0; i < 12; i++) { host.Step(); pushed.Add(input.stick.X); }
        Assert.Equal(0.1f, pushed[0], 3);
        Assert.Equal(0.5f, pushed[4], 3);
        Assert.Equal(1f, pushed[9], 3);
        Assert.Equal(1f, pushed[11], 3);

        input.SetKey(KeyCode.D, false);
        host.StepFrames(3);
        // Letting go takes off 0.2 a frame, twice the rate of the push: 1 - 3 * 0.2 = 0.4. Two
        // more frames reach exactly 0.
        Assert.Equal(0.4f, input.stick.X, 3);
        host.StepFrames(2);
        Assert.Equal(0f, input.stick.X);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(-1f, 0.6f)]
    public void Device_axes_together_with_keys_never_make_the_stick_longer_than_one(float x, float y)
    {
        using var host = new HeadlessHost();
        var input = host.Engine.Input;
        input.SetAxis(InputState.Horizontal, x);
        input.SetAxis(InputState.Vertical, y);
        input.SetKey(KeyCode.W, true);
        host.StepSeconds(0.5);
        Assert.Equal(1f, input.stick.Length(), 4);
        // W adds 1 to the vertical axis before the sum is shortened: (-1, 0.6) becomes (-1, 1.6),
        // whose X after normalising is about -0.53.
        Assert.Equal(Vector2.Normalize(new Vector2(x, y + 1)).X, input.stick.X, 4);
    }
}
