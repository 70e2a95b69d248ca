using System.Numerics;
using Blobworks.Platform;
using Raylib_cs;

namespace Blobworks.Desktop.Rendering;

/// <summary>
/// Draws the scene's 3D text labels as glyph quads facing the camera, inside the 3D pass: they are tested
/// against the depth of what was drawn, so a label is hidden behind a building that stands in front of it,
/// and they write no depth of their own, so labels never cut into each other. A label keeps its world size
/// while it is readable and grows or shrinks towards a readable size on screen when it would not be.
/// </summary>
internal sealed unsafe class WorldTextRenderer
{
    private const float MinPixels = 14f, MaxPixels = 110f;
    /// <summary>Labels are drawn this far towards the camera, so the shape they sit on does not cut them.</summary>
    private const float Lift = 0.3f;

    private readonly FontLibrary _fonts;

    public WorldTextRenderer(FontLibrary fonts) => _fonts = fonts;

    public void Draw(Engine engine, Platform.Camera camera, int height)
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
            var center = SceneRenderer.ToGpu(position + toEye * Lift);
            var outline = RaylibColors.From(label.outlineColor);
            if (outline.A > 0)
            {
                var o = worldHeight / 18f;
                for (int i = 0; i < 8; i++)
                {
                    var a = i * MathF.PI / 4;
                    DrawLine(text, measured, center + (right * MathF.Cos(a) + up * MathF.Sin(a)) * o, right, up, worldHeight, outline);
                }
            }
            DrawLine(text, measured, center, right, up, worldHeight, RaylibColors.From(label.color));
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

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
