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

    public void Draw(int drawCalls, long triangles, int visible, int objects)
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
        Raylib.DrawRectangleRounded(new Rectangle(8, 8, 340, lines.Length * 22 + 12), 0.15f, 6, new Raylib_cs.Color(0, 0, 0, 160));
        for (int i = 0; i < lines.Length; i++)
            _fonts.Draw(lines[i], new Vector2(16, 14 + i * 22), size, Raylib_cs.Color.White);
    }
}
