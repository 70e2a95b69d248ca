using Blobworks.Desktop.Input;

namespace Blobworks.Desktop.Tests;

public class GamepadStickTests
{
    [Theory]
    [InlineData(0.1f, 0.1f, 0f)]        // inside the round dead zone
    [InlineData(0.15f, 0f, 0f)]         // on its edge
    [InlineData(1f, 0f, 1f)]
    [InlineData(1f, 1f, 1f)]            // a corner past the circle
    [InlineData(0.575f, 0f, 0.5f)]      // half way through the travel after the dead zone
    public void The_gamepad_stick_has_a_round_dead_zone_reaches_one_and_never_passes_it(float x, float y, float length)
    {
        var v = RaylibInput.GamepadStick(x, y);
        Assert.Equal(length, v.Length(), 4);
        if (length > 0) Assert.Equal(MathF.Atan2(y, x), MathF.Atan2(v.Y, v.X), 4);
    }
}
