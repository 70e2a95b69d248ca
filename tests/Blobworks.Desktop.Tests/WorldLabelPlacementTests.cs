using System.Numerics;
using Blobworks.Desktop.Rendering;
using Blobworks.Platform.UI;

namespace Blobworks.Desktop.Tests;

/// <summary>Where a world label goes so that the window's edge and the HUD's panels never hide it.</summary>
public class WorldLabelPlacementTests
{
    // The HUD's top-left stack and its level panel at 800 x 600 (window pixels, bottom-left origin).
    private static readonly ScreenRect[] Panels =
    {
        new(14, 542, 152, 43), new(14, 503, 152, 32), new(14, 464, 152, 32), new(335, 545, 130, 40),
    };

    [Theory]
    [InlineData(130, 510, 100, 20)]  // under the energy counter: moved off the stack
    [InlineData(400, 560, 120, 24)]  // under the level panel
    [InlineData(-20, 250, 150, 24)]  // over the left edge
    [InlineData(790, 590, 120, 24)]  // past the top right corner
    public void A_label_under_a_panel_or_over_the_edge_moves_to_a_free_place_on_screen(float x, float y, float w, float h)
    {
        var (shift, clear) = WorldTextRenderer.KeepClear(new Vector2(x, y), new Vector2(w, h), 800, 600, Panels);
        Assert.True(clear);
        var c = new Vector2(x, y) + shift;
        Assert.InRange(c.X - w / 2, 0, 800);
        Assert.InRange(c.X + w / 2, 0, 800);
        Assert.InRange(c.Y - h / 2, 0, 600);
        Assert.InRange(c.Y + h / 2, 0, 600);
        foreach (var p in Panels)
            Assert.False(c.X + w / 2 > p.x && c.X - w / 2 < p.xMax && c.Y + h / 2 > p.y && c.Y - h / 2 < p.yMax, $"{c} is under {p}");
    }

    [Fact]
    public void A_label_out_of_view_stays_and_one_with_no_free_place_is_faded()
    {
        Assert.Equal((Vector2.Zero, true), WorldTextRenderer.KeepClear(new Vector2(-300, 200), new Vector2(100, 20), 800, 600, Panels));
        var wall = new[] { new ScreenRect(0, 0, 800, 600) };
        Assert.False(WorldTextRenderer.KeepClear(new Vector2(400, 300), new Vector2(100, 20), 800, 600, wall).clear);
    }
}
