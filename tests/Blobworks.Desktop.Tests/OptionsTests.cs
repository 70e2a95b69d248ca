/*
 * Checks how a command line becomes a DesktopOptions record and how a bad one is refused. Parse
 * hands back either the record with a null error, or null with a message, and most checks call it
 * directly. The last test goes through DesktopProgram.Run instead, to see that such a message
 * reaches standard error and sets the exit code.
 */
using Blobworks.Desktop;
using Blobworks.Desktop.Options;

namespace Blobworks.Desktop.Tests;

public class OptionsTests
{
    [Fact]
    public void Every_option_is_read_into_the_options_record()
    {
        var o = DesktopOptions.Parse(new[] { "--data-dir", "/tmp/x", "--screenshot", "shot.png", "--frames", "12", "--seed", "7", "--scene", "test", "--blobs", "50" }, out var error);
        Assert.Null(error);
        // Equality of the whole record also covers the properties not named here: they must still
        // hold their defaults after parsing.
        Assert.Equal(new DesktopOptions { DataDir = "/tmp/x", Screenshot = "shot.png", Frames = 12, Seed = 7, Scene = "test", Blobs = 50 }, o);

        Assert.True(DesktopOptions.Parse(new[] { "--antialias" }, out error).Antialias);
        Assert.False(DesktopOptions.Parse(Array.Empty<string>(), out error).Antialias);

        var headless = DesktopOptions.Parse(new[] { "--headless", "--seconds", "2.5" }, out error);
        Assert.Null(error);
        Assert.True(headless.Headless);
        Assert.Equal(2.5, headless.Seconds);
        // Checked beside the positive case, so that a flag that is on regardless of the arguments
        // would fail.
        Assert.False(headless.DebugUI);
        Assert.True(DesktopOptions.Parse(new[] { "--debug-ui" }, out _).DebugUI);
    }

    /// <summary>
    /// Each row pairs a command line with a fragment its message must contain. Some rows break a
    /// single value (zero, not a number, out of range), others combine options that are valid alone
    /// but contradict each other. In "--data-dir --frames 3" the next option must not be swallowed
    /// as the missing value.
    /// </summary>
    [Theory]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--frames x", "--frames")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--seed -1", "--seed")]
    [InlineData("--seconds 0 --headless", "--seconds")]
    [InlineData("--seconds nan --headless", "--seconds")]
    [InlineData("--scene nowhere", "nowhere")]
    [InlineData("--data-dir --frames 3", "--data-dir needs a value")]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--width 100000", "--width expects a whole number from 320 to 7680")]
    [InlineData("--height 10", "--height expects a whole number from 240 to 7680")]
    [InlineData("--blobs 10000000", "--blobs expects a whole number from 1 to 100000")]
    [InlineData("--headless", "--headless needs --seconds")]
    [InlineData("--seconds 3", "--seconds is only for --headless")]
    [InlineData("--headless --seconds 1 --screenshot a.png", "--screenshot")]
    [InlineData("--screenshot shot.jpg", "PNG")]
    [InlineData("--replay run.rec --autoplay", "--replay plays the recorded input")]
    [InlineData("--headless --replay run.rec --seconds 3", "--replay plays the recorded input")]
    [InlineData("--autoplay --walk 0,1", "--autoplay steers by itself")]
    [InlineData("--levels 0", "--levels")]
    [InlineData("--headless --seconds 1 --scene test --autoplay", "game scene only")]
    [InlineData("--debug-ui --headless --seconds 1", "--debug-ui")]
    [InlineData("--debug-ui --scene test", "--debug-ui")]
    public void A_bad_option_is_named_in_the_message(string line, string expected)
    {
        // Splitting on single spaces means a row cannot hold a value with a space in it.
        Assert.Null(DesktopOptions.Parse(line.Split(' '), out var error));
        Assert.Contains(expected, error);
    }

    [Fact]
    public void A_bad_option_exits_with_code_2_and_says_why_on_standard_error()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(2, DesktopProgram.Run(new[] { "--frames", "-3" }, stdout, stderr));
        Assert.Contains("--frames", stderr.ToString());
        // Standard output stays empty on a refusal, so a caller that reads the state line from it
        // never gets an error text instead.
        Assert.Equal("", stdout.ToString());
    }
}
