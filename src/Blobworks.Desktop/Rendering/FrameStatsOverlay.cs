using System.Numerics;
using Raylib_cs;

namespace Blobworks.Desktop.Rendering;

/// <summary>Frame statistics: frames per second, frame time, draw calls and live scene objects (toggled with F3).</summary>
internal sealed class FrameStatsOverlay
{
    private readonly FontLibrary _fonts;
    private double _smoothedFrame = 1 / 60.0;
    private double _smoothedWork;

    public bool Visible;

    public FrameStatsOverlay(FontLibrary fonts) => _fonts = fonts;

    /// <summary>Records a frame: its full length and the part spent on game work and drawing.</summary>
    public void Record(double frameSeconds, double workSeconds)
    {
        _smoothedFrame += (frameSeconds - _smoothedFrame) * 0.1;
        _smoothedWork += (workSeconds - _smoothedWork) * 0.1;
    }

    public double FramesPerSecond => _smoothedFrame > 0 ? 1 / _smoothedFrame : 0;

    /// <summary>Draws the statistics at the top right, below any HUD panel that would be under them (window pixels, bottom-left origin).</summary>
    public void Draw(int width, int height, IReadOnlyList<Blobworks.Platform.UI.ScreenRect> panels, int drawCalls, long triangles, int visible, int objects)
    {
        if (!Visible) return;
        var lines = new[]
        {
            $"FPS {FramesPerSecond:0}",
            $"frame {_smoothedFrame * 1000:0.0} ms (work {_smoothedWork * 1000:0.0} ms)",
            $"draw calls {drawCalls}",
            $"triangles {triangles:N0}, drawn objects {visible}",
            $"scene objects {objects}",
        };
        const float size = 18;
        var panelWidth = 8 + lines.Max(l => _fonts.Measure(l, size).X) + 16;
        var x = MathF.Max(8, width - panelWidth - 8);
        var panelHeight = lines.Length * 22 + 12;
        var y = Below(panels, x, panelWidth, panelHeight, height);
        Raylib.DrawRectangleRounded(new Rectangle(x, y, panelWidth, panelHeight), 0.15f, 6, new Raylib_cs.Color(0, 0, 0, 170));
        for (int i = 0; i < lines.Length; i++)
            _fonts.Draw(lines[i], new Vector2(x + 10, y + 6 + i * 22), size, Raylib_cs.Color.White);
    }

    /// <summary>The highest top (window pixels from the top) at which the overlay covers no panel; the top if none is free.</summary>
    private static float Below(IReadOnlyList<Blobworks.Platform.UI.ScreenRect> panels, float x, float w, float h, int height)
    {
        float y = 8;
        for (int pass = 0; pass < panels.Count + 1; pass++)
        {
            var moved = false;
            for (int i = 0; i < panels.Count; i++)
            {
                var p = panels[i];
                float top = height - p.yMax, bottom = height - p.y;
                if (x < p.xMax && x + w > p.x && y < bottom && y + h > top)
                {
                    y = bottom + 8;
                    moved = true;
                }
            }
            if (!moved) return y + h <= height ? y : 8;
        }
        return 8;
    }
}
