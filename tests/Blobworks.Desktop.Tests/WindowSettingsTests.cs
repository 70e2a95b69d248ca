using Blobworks.Desktop.Hosting;
using Blobworks.Desktop.Input;
using Blobworks.Platform.Controls;
using Blobworks.Platform.Settings;

namespace Blobworks.Desktop.Tests;

public class WindowSettingsTests
{
    [Theory]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]  // fits: as it is
    [InlineData(1280, 720, 800, 600, 720, 405)]     // too wide: nine tenths of the width, same shape
    [InlineData(1280, 720, 1280, 720, 1152, 648)]   // as large as the screen: a tenth smaller
    [InlineData(1000, 1000, 1366, 768, 691, 691)]   // too tall
    [InlineData(1280, 720, 0, 0, 1280, 720)]        // screen unknown
    [InlineData(1280, 720, 300, 200, 320, 240)]     // a tiny screen: the window's least
    public void The_window_opens_within_nine_tenths_of_the_screen_in_the_same_shape(int w, int h, int sw, int sh, int ew, int eh) =>
        Assert.Equal((ew, eh), WindowFit.Fit(w, h, sw, sh));

    [Fact]
    public void Window_keys_feed_the_game_keys_their_bindings_name()
    {
        var s = new PlayerSettings();
        s.Bind(KeyAction.Up, KeyCode.Z);
        s.Bind(KeyAction.Pause, KeyCode.P);
        Assert.Equal(KeyCode.W, RaylibInput.GameKey(KeyCode.Z, s));      // Z is up now
        Assert.Equal(KeyCode.None, RaylibInput.GameKey(KeyCode.W, s));   // W steers no more
        Assert.Equal(KeyCode.Escape, RaylibInput.GameKey(KeyCode.P, s));
        Assert.Equal(KeyCode.Escape, RaylibInput.GameKey(KeyCode.Escape, s)); // Escape always pauses
        Assert.Equal(KeyCode.UpArrow, RaylibInput.GameKey(KeyCode.UpArrow, s));
        Assert.Equal(KeyCode.Return, RaylibInput.GameKey(KeyCode.Return, s));
        s.capturing = KeyAction.Down; // waiting for a new key: keys go in as they are
        Assert.Equal(KeyCode.W, RaylibInput.GameKey(KeyCode.W, s));
    }
}
