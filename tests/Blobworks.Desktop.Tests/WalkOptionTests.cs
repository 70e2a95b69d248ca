/*
 * Parses command lines with --walk and checks that a valid pair becomes a vector, while a bad one
 * gives null options and an error quoting the value.
 */
using System.Numerics;
using Blobworks.Desktop.Options;

namespace Blobworks.Desktop.Tests;

public class WalkOptionTests
{
    [Theory]
    [InlineData("0,1", 0f, 1f)]
    [InlineData("-0.5,0.25", -0.5f, 0.25f)]
    [InlineData("1,-1", 1f, -1f)]
    public void Walk_holds_a_deflection_for_headless_and_windowed_runs(string value, float x, float y)
    {
        var headless = DesktopOptions.Parse(new[] { "--headless", "--seconds", "3", "--walk", value }, out var error);
        Assert.Null(error);
        Assert.Equal(new Vector2(x, y), headless.Walk);
        Assert.Equal(new Vector2(x, y), DesktopOptions.Parse(new[] { "--walk", value, "--frames", "5" }, out _).Walk);
    }

    /// <summary>
    /// The cases are too few parts, too many, a non-number, a value beyond 1, and NaN, which slips
    /// past plain greater-than checks.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("0,1,2")]
    [InlineData("up,1")]
    [InlineData("0,1.5")]
    [InlineData("NaN,0")]
    public void A_bad_walk_is_refused_with_a_message_naming_it(string value)
    {
        Assert.Null(DesktopOptions.Parse(new[] { "--walk", value }, out var error));
        Assert.Contains("--walk", error);
        Assert.Contains(value, error);
    }
}
