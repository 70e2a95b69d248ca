/*
 * Checks where elements land on screen for a given window size, and which of them a pointer is
 * held to be over. Rectangles are in pixels with y growing upwards, and are read without running a
 * frame, so they must follow the current window and transforms when asked. Pointer tests by
 * position work the same way, while those by finger need a Step first. The last test covers the
 * limits of an image's fill amount.
 */
using System.Numerics;
using Blobworks.Platform.Controls;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.UI;

namespace Blobworks.Platform.Tests.UI;

public class LayoutTests
{
    // Reference 1280 × 720 with a half-and-half match: the scale is the geometric mean of the two ratios.
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 1440, 2f)]
    [InlineData(640, 1440, 1f)]
    public void Top_left_anchored_box_stays_in_the_corner_and_scales_with_the_window(int w, int h, float scale)
    {
        using var ui = new UiFixture();
        ui.Host.Engine.Screen.Resize(w, h);
        var img = ui.Image("Coins", new Vector2(0, 1), new Vector2(200, 60), new Vector2(20, -20));

        // For 640 × 1440 the ratios to the reference are 0.5 and 2, and the square root of their
        // product is 1, so the box keeps its size.
        Assert.Equal(scale, ui.Canvas.scaleFactor, 3);
        var r = img.rectTransform.ScreenRectangle;
        Assert.Equal(20 * scale, r.x, 2);
        // The anchor is the top edge and the offset points down, so the box's top is measured from
        // the window height: at 2560 × 1440 it is 1440 − 40 = 1400.
        Assert.Equal(h - 20 * scale, r.yMax, 2);
        Assert.Equal(200 * scale, r.width, 2);
        Assert.Equal(60 * scale, r.height, 2);
    }

    [Fact]
    public void Stretched_child_of_an_anchored_parent_fills_it_less_its_insets_and_local_scale_scales_around_the_pivot()
    {
        using var ui = new UiFixture();
        var panel = ui.Image("Panel", new Vector2(0.5f, 0.5f), new Vector2(400, 200), Vector2.Zero);
        var inner = Canvas.CreateElement("Inner", panel.transform);
        inner.Stretch(10);
        // The centred panel starts at 640 − 200 = 440 and 360 − 100 = 260; an inset of 10 on each
        // side gives 450, 270 and a size of 380 × 180.
        Assert.Equal(new ScreenRect(450, 270, 380, 180), inner.ScreenRectangle);

        panel.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        // Halved about its centre (640, 360), the panel is 200 × 100 and starts at 540, 310.
        // Scaling about a corner would have left it at 440, 260.
        Assert.Equal(new ScreenRect(540, 310, 200, 100), panel.rectTransform.ScreenRectangle);
    }

    [Fact]
    public void Pointer_over_UI_counts_active_raycast_targets_only()
    {
        using var ui = new UiFixture();
        var img = ui.Image("Box", Vector2.Zero, new Vector2(100, 100), new Vector2(0, 0));
        var label = ui.Image("Label", Vector2.Zero, new Vector2(100, 100), new Vector2(300, 0));
        label.raycastTarget = false;
        var system = UIEventSystem.For(ui.Host.Engine);

        Assert.True(system.IsPointerOverUI(new Vector2(50, 50)));
        // This point is inside the label, which spans 300 to 400, but the label is no raycast
        // target; the next point falls in the gap between the two images.
        Assert.False(system.IsPointerOverUI(new Vector2(350, 50)));
        Assert.False(system.IsPointerOverUI(new Vector2(150, 50)));
        img.sceneObject.SetActive(false);
        Assert.False(system.IsPointerOverUI(new Vector2(50, 50)));
    }

    [Fact]
    public void Is_pointer_over_game_object_looks_at_that_finger_in_this_frame()
    {
        using var ui = new UiFixture();
        ui.Image("Box", Vector2.Zero, new Vector2(100, 100), Vector2.Zero);
        var system = UIEventSystem.For(ui.Host.Engine);
        // No finger is down yet, and asking about an unknown one must give false rather than
        // throw.
        Assert.False(system.IsPointerOverGameObject(0));
        ui.Input.PressTouch(0, new Vector2(10, 10));
        ui.Input.PressTouch(1, new Vector2(500, 500));
        ui.Host.Step();
        Assert.True(system.IsPointerOverGameObject(0));
        Assert.False(system.IsPointerOverGameObject(1));
    }

    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_stays_in_zero_to_one(float set, float read)
    {
        using var ui = new UiFixture();
        var img = ui.Image("Bar", Vector2.Zero, Vector2.One, Vector2.Zero);
        // NaN fails every comparison, so a plain clamp would let it through; it has to come out as
        // 0.
        img.fillAmount = set;
        Assert.Equal(read, img.fillAmount);
    }
}
