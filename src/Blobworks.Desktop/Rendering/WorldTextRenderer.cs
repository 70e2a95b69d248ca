using System.Numerics;
using Blobworks.Platform.Cameras;
using Blobworks.Platform.Effects;
using Blobworks.Platform.Rendering;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.UI;
using Raylib_cs;

namespace Blobworks.Desktop.Rendering;

/// <summary>
/// Draws the scene's 3D text labels as glyph quads facing the camera, inside the 3D pass: they are tested
/// against the depth of what was drawn, so a label is hidden behind a building that stands in front of it,
/// and they write no depth of their own, so labels never cut into each other. A label keeps its world size
/// while it is readable and grows or shrinks towards a readable size on screen when it would not be.
/// A label is never hidden by the screen or the HUD: one that would run over the window's edge is moved
/// inside it, one that would sit under a HUD panel is moved off the panel the shortest way that stays on
/// screen, and one that finds no free place is faded.
/// </summary>
internal sealed unsafe class WorldTextRenderer
{
    private const float MinPixels = 14f, MaxPixels = 110f;
    /// <summary>Labels are drawn this far towards the camera, so the shape they sit on does not cut them.</summary>
    private const float Lift = 0.3f;

    private readonly FontLibrary _fonts;

    public WorldTextRenderer(FontLibrary fonts) => _fonts = fonts;

    /// <summary>Pixels kept between a label and the window's edge or a panel.</summary>
    private const float Clearance = 6f;
    /// <summary>How far a label that finds no free place is faded.</summary>
    private const float FadedAlpha = 0.3f;

    /// <param name="panels">The HUD's panels on screen (window pixels, bottom-left origin), which labels keep clear of.</param>
    public void Draw(Engine engine, Platform.Cameras.Camera camera, int width, int height, IReadOnlyList<ScreenRect> panels)
    {
        var labels = TextLabel.All(engine);
        if (labels.Count == 0) return;
        var tan = MathF.Tan(camera.fieldOfView * MathF.PI / 360f);
        var right = SceneRenderer.ToGpu(camera.transform.right);
        var up = SceneRenderer.ToGpu(camera.transform.up);
        var eye = camera.transform.position;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Span<char> digits = stackalloc char[24];
        Span<byte> digitsUtf8 = stackalloc byte[24];
        for (int l = 0; l < labels.Count; l++)
        {
            var label = labels[l];
            if (!label.isActiveAndEnabled) continue;
            // A number's digits, on the stack; otherwise the label's text.
            scoped ReadOnlySpan<char> text;
            Vector2 measured;
            if (label.TryGetNumber(out var number))
            {
                number.TryFormat(digits, out var n, default, System.Globalization.CultureInfo.InvariantCulture);
                text = digits[..n];
                measured = _fonts.Measure(ShownText.Digits(number, digitsUtf8), _fonts.Font.BaseSize);
            }
            else
            {
                if (string.IsNullOrEmpty(label.text)) continue;
                text = label.text;
                measured = _fonts.Measure(label.text, _fonts.Font.BaseSize);
            }
            var position = label.transform.position;
            var depth = camera.WorldToCameraPoint(position).Z;
            if (depth <= camera.nearClipPlane) continue;
            var pixels = Math.Clamp(label.size * height / (2 * depth * tan), MinPixels, MaxPixels);
            var worldHeight = pixels * 2 * depth * tan / height;
            var toEye = Vector3.Normalize(eye - position);
            var onScreen = Platform.Cameras.Camera.Project(camera.WorldToCameraPoint(position), camera.fieldOfView, width, height);
            var box = new Vector2(measured.X * pixels / _fonts.Font.BaseSize, measured.Y * pixels / _fonts.Font.BaseSize);
            var (shift, clear) = KeepClear(new Vector2(onScreen.X, onScreen.Y), box, width, height, panels);
            var pixelToWorld = 2 * depth * tan / height;
            var center = SceneRenderer.ToGpu(position + toEye * Lift) + (right * shift.X + up * shift.Y) * pixelToWorld;
            var fade = clear ? 1f : FadedAlpha;
            var outline = Faded(RaylibColors.From(label.outlineColor), fade);
            if (outline.A > 0)
            {
                var o = worldHeight / 18f;
                for (int i = 0; i < 8; i++)
                {
                    var a = i * MathF.PI / 4;
                    DrawLine(text, measured, center + (right * MathF.Cos(a) + up * MathF.Sin(a)) * o, right, up, worldHeight, outline);
                }
            }
            DrawLine(text, measured, center, right, up, worldHeight, Faded(RaylibColors.From(label.color), fade));
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static Raylib_cs.Color Faded(Raylib_cs.Color c, float alpha) => alpha >= 1 ? c : new(c.R, c.G, c.B, (byte)(c.A * alpha));

    /// <summary>
    /// How far (pixels, y up) a label of <paramref name="size"/> centred at <paramref name="at"/> moves to be
    /// inside the window and off every panel, and whether it found such a place. A label wholly off the
    /// window stays where it is: it is not in view. The places tried are the sides of the panel a label is
    /// on, then the sides of the panel each of those is on, and so on a few times (a stack of counters); the
    /// nearest free one wins.
    /// </summary>
    internal static (Vector2 shift, bool clear) KeepClear(Vector2 at, Vector2 size, int width, int height, IReadOnlyList<ScreenRect> panels)
    {
        var half = size / 2;
        if (at.X + half.X < 0 || at.X - half.X > width || at.Y + half.Y < 0 || at.Y - half.Y > height) return (Vector2.Zero, true);
        var start = Inside(at, half, width, height);
        const int Rounds = 3;
        Span<Vector2> tried = stackalloc Vector2[1 + 4 + 16 + 64];
        tried[0] = start;
        int count = 1, from = 0;
        var best = start;
        var bestDistance = float.MaxValue;
        Span<Vector2> ways = stackalloc Vector2[4];
        for (int round = 0; round <= Rounds; round++)
        {
            var end = count;
            for (int t = from; t < end; t++)
            {
                var c = tried[t];
                var hit = FirstPanelUnder(c, half, panels);
                if (hit < 0)
                {
                    var d = Vector2.DistanceSquared(c, start);
                    if (d < bestDistance) (best, bestDistance) = (c, d);
                    continue;
                }
                if (round == Rounds) continue;
                var p = panels[hit];
                ways[0] = new(c.X, p.y - Clearance - half.Y);
                ways[1] = new(c.X, p.yMax + Clearance + half.Y);
                ways[2] = new(p.x - Clearance - half.X, c.Y);
                ways[3] = new(p.xMax + Clearance + half.X, c.Y);
                foreach (var way in ways)
                    if (Inside(way, half, width, height) == way && count < tried.Length) tried[count++] = way;
            }
            from = end;
            if (bestDistance == 0) break;
        }
        return bestDistance < float.MaxValue ? (best - at, true) : (start - at, false);
    }

    private static int FirstPanelUnder(Vector2 c, Vector2 half, IReadOnlyList<ScreenRect> panels)
    {
        for (int i = 0; i < panels.Count; i++)
            if (Overlaps(c, half, panels[i])) return i;
        return -1;
    }

    private static Vector2 Inside(Vector2 c, Vector2 half, int width, int height) => new(
        half.X * 2 + 2 * Clearance >= width ? width / 2f : Math.Clamp(c.X, half.X + Clearance, width - half.X - Clearance),
        half.Y * 2 + 2 * Clearance >= height ? height / 2f : Math.Clamp(c.Y, half.Y + Clearance, height - half.Y - Clearance));

    private static bool Overlaps(Vector2 c, Vector2 half, ScreenRect p) =>
        c.X + half.X > p.x && c.X - half.X < p.xMax && c.Y + half.Y > p.y && c.Y - half.Y < p.yMax;

    /// <summary>One line of text (<paramref name="size"/> as measured at the font's base size) centred on <paramref name="center"/>, <paramref name="lineHeight"/> world units high.</summary>
    private void DrawLine(ReadOnlySpan<char> text, Vector2 size, Vector3 center, Vector3 right, Vector3 up, float lineHeight, Raylib_cs.Color color)
    {
        var font = _fonts.Font;
        var scale = lineHeight / font.BaseSize;
        var spacing = font.BaseSize / 24f; // as the UI's text
        var origin = center - right * (size.X * scale / 2) + up * (size.Y * scale / 2);
        float pen = 0;
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        foreach (var rune in text.EnumerateRunes())
        {
            var index = Raylib.GetGlyphIndex(font, rune.Value);
            var glyph = font.Glyphs[index];
            var rec = font.Recs[index];
            if (rune.Value != ' ' && rune.Value != '\t')
            {
                var pad = font.GlyphPadding;
                float x0 = (pen + glyph.OffsetX - pad) * scale, y0 = (glyph.OffsetY - pad) * scale;
                float w = (rec.Width + 2 * pad) * scale, h = (rec.Height + 2 * pad) * scale;
                float u0 = (rec.X - pad) / font.Texture.Width, v0 = (rec.Y - pad) / font.Texture.Height;
                float u1 = (rec.X + rec.Width + pad) / font.Texture.Width, v1 = (rec.Y + rec.Height + pad) / font.Texture.Height;
                var topLeft = origin + right * x0 - up * y0;
                // Counter-clockwise as seen from the camera, as the particles.
                Vertex(topLeft - up * h, u0, v1);
                Vertex(topLeft + right * w - up * h, u1, v1);
                Vertex(topLeft + right * w, u1, v0);
                Vertex(topLeft, u0, v0);
            }
            pen += (glyph.AdvanceX > 0 ? glyph.AdvanceX : rec.Width) + spacing;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector3 v, float u, float t)
    {
        Rlgl.TexCoord2f(u, t);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }
}
