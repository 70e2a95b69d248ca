namespace Blobworks.Desktop.Hosting;

/// <summary>
/// The size a window opens at: the size wanted, made smaller where it would not fit the screen, to at most
/// nine tenths of it each way and in the same shape, so the window's frame and the screen's panels stay
/// in view. An unknown screen ((0, 0)) leaves the size as it is.
/// </summary>
public static class WindowFit
{
    public const float ScreenShare = 0.9f;
    public const int MinWidth = 320, MinHeight = 240;

    public static (int width, int height) Fit(int width, int height, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return (width, height);
        var roomW = screenWidth * ScreenShare;
        var roomH = screenHeight * ScreenShare;
        if (width <= roomW && height <= roomH) return (width, height);
        var scale = MathF.Min(roomW / width, roomH / height);
        return (Math.Max(MinWidth, (int)MathF.Floor(width * scale)), Math.Max(MinHeight, (int)MathF.Floor(height * scale)));
    }
}
