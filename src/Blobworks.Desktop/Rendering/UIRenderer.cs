/*
 * Draws one frame of UI in window pixels, on top of whatever was drawn before it. UIRenderer.Draw
 * stores the window height, then walks the canvases and turns each graphic's rectangle into a
 * top-left one. Images go through their look and fill amount to SpritePainter, which builds shapes
 * and icons from raylib primitives. Texts are split into lines, or taken as a number's digits, and
 * go to the outlined-text cache first, with the font library as the fallback. The height, the
 * graphics list and the line cache are shared between these steps, so the helpers rely on Draw
 * having set them up.
 */
using System.Numerics;
using Blobworks.Platform.Effects;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.UI;
using Raylib_cs;
using Image = Blobworks.Platform.UI.Image;
using PColor = Blobworks.Platform.Effects.Color;
using RColor = Raylib_cs.Color;

namespace Blobworks.Desktop.Rendering;

/// <summary>
/// Draws the screen-space UI of an engine: every active canvas in sorting order, its graphics in hierarchy
/// order (parents first). Images draw their procedural sprite, cut to their fill amount; texts use the font
/// library. UI rectangles have a bottom-left origin, the window a top-left one: they are flipped here.
/// </summary>
internal sealed class UIRenderer : IDisposable
{
    /// <summary>
    /// Handed in and left alone by Dispose, so its owner must keep it alive as long as this
    /// renderer draws.
    /// </summary>
    private readonly FontLibrary _fonts;
    private readonly OutlinedTextCache _texts = new();
    /// <summary>
    /// Scratch list, refilled for each canvas so that a frame needs no new list; its contents mean
    /// nothing after Draw.
    /// </summary>
    private readonly List<Graphic> _graphics = new();
    /// <summary>
    /// The window height of the current Draw. ToWindow flips with it, so it must be set before any
    /// rectangle is converted.
    /// </summary>
    private int _height;

    public UIRenderer(FontLibrary fonts) => _fonts = fonts;

    public void Draw(Engine engine, int width, int height)
    {
        _height = height;
        _texts.BeginFrame();
        var system = UIEventSystem.For(engine);
        var canvases = system.Canvases;
        for (int c = 0; c < canvases.Count; c++) // indexed: a foreach over the read-only list would box its enumerator
        {
            var canvas = canvases[c];
            if (!canvas.isActiveAndEnabled) continue;
            _graphics.Clear();
            UIEventSystem.CollectGraphics(canvas.transform, _graphics);
            // Only texts need the scale, for their font size; images are sized by their screen
            // rectangle alone.
            var scale = canvas.scaleFactor;
            foreach (var g in _graphics)
            {
                var rt = g.rectTransform;
                if (rt == null) continue;
                var r = ToWindow(rt.ScreenRectangle);
                // A graphic that is neither an image nor a text draws nothing here.
                switch (g)
                {
                    case Image img: DrawImage(img, r); break;
                    case Text txt: DrawText(txt, r, scale); break;
                }
            }
        }
        // Raylib gathers shapes in a batch; flushing it here puts the UI on the target before Draw
        // returns, ahead of any direct GL work that follows.
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// The top edge is what the window counts from, hence yMax: in a window 720 high, a rectangle
    /// from y 20 to 70 starts at 650 and ends at 700.
    /// </summary>
    private Rectangle ToWindow(ScreenRect r) => new(r.x, _height - r.yMax, r.width, r.height);

    private void DrawImage(Image img, Rectangle r)
    {
        var color = RaylibColors.From(img.DrawColor);
        // This comes before the looks, so a fully transparent image shows no ring either.
        if (color.A == 0 || r.Width <= 0 || r.Height <= 0) return;
        // A pressed control sinks in a little; a hovered or focused one wears a ring.
        if (img.stateLook == SelectableLook.Pressed)
        {
            // Five percent of the shorter side, the same on all four edges: 200 x 40 sinks by 2 to
            // 196 x 36. The fill below is then measured on the smaller rectangle.
            var inset = MathF.Min(r.Width, r.Height) * 0.05f;
            r = new Rectangle(r.X + inset, r.Y + inset, r.Width - 2 * inset, r.Height - 2 * inset);
        }
        else if (img.stateLook == SelectableLook.Ringed)
        {
            // Six percent of the shorter side but at least 2 pixels, so small controls still show
            // it. It is drawn before the fill test, so an image filled to 0 keeps its ring.
            var ring = MathF.Max(2, MathF.Min(r.Width, r.Height) * 0.06f);
            var outer = new Rectangle(r.X - ring, r.Y - ring, r.Width + 2 * ring, r.Height + 2 * ring);
            if (img.sprite?.shape == SpriteShape.RoundedRectangle)
                Raylib.DrawRectangleRoundedLinesEx(outer, Math.Clamp(img.sprite.cornerRoundness, 0, 1), 8, ring, new RColor(255, 255, 255, 230));
            else Raylib.DrawRectangleLinesEx(outer, ring, new RColor(255, 255, 255, 230));
        }
        // A fill amount of 1 or more needs no cutting and falls through to the plain paint at the
        // end.
        if (img.type == ImageType.Filled && img.fillAmount < 1)
        {
            if (img.fillAmount <= 0) return;
            if (img.fillMethod == FillMethod.Radial360)
            {
                // The radial fill is a sector of the largest circle that fits, whatever the
                // sprite's shape. Angles grow clockwise as y points down: an amount of 0.25 runs
                // from -90 to 0, the top to the right.
                var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
                var radius = MathF.Min(r.Width, r.Height) / 2;
                // Clockwise from the top.
                Raylib.DrawCircleSector(c, radius, -90, -90 + 360 * img.fillAmount, 36, color);
                return;
            }
            // Origin 0 fills from the left or from the bottom, any other from the opposite edge.
            // Window y points down, so a bottom fill moves its top: y 100, height 40 and amount
            // 0.25 give y 130, height 10. Every method but Radial360 and Horizontal counts as
            // vertical.
            var clip = img.fillMethod == FillMethod.Horizontal
                ? (img.fillOrigin == 0
                    ? new Rectangle(r.X, r.Y, r.Width * img.fillAmount, r.Height)
                    : new Rectangle(r.X + r.Width * (1 - img.fillAmount), r.Y, r.Width * img.fillAmount, r.Height))
                : (img.fillOrigin == 0
                    ? new Rectangle(r.X, r.Y + r.Height * (1 - img.fillAmount), r.Width, r.Height * img.fillAmount)
                    : new Rectangle(r.X, r.Y, r.Width, r.Height * img.fillAmount));
            // The sprite is painted at full size and cut, not shrunk, so its corners and icon keep
            // their proportions while the amount changes. The size is rounded up, so a sliver 0.3
            // pixels wide still gets one pixel.
            Raylib.BeginScissorMode((int)clip.X, (int)clip.Y, (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
            SpritePainter.Paint(img.sprite, r, color);
            Raylib.EndScissorMode();
            return;
        }
        SpritePainter.Paint(img.sprite, r, color);
    }

    /// <summary>A number's digits, written into a buffer on the stack: a counter's new numbers make no string.</summary>
    private void DrawNumber(Text txt, long number, Rectangle r, float scale)
    {
        // A long's plain digits and sign take at most 20 bytes, which leaves room for the
        // terminating zero that DrawOutlined expects as the last byte.
        var text = ShownText.Digits(number, stackalloc byte[24]);
        // The size, line height and alignment follow the same rules as DrawText; change both
        // together, or a label would shift when it switches between a number and a string.
        var px = MathF.Max(6, txt.fontSize * scale);
        var size = _fonts.Measure(text, px);
        var lineHeight = px * 1.05f;
        var y = r.Y + (r.Height - lineHeight) / 2;
        var x = txt.alignment switch
        {
            TextAlignment.Left => r.X,
            TextAlignment.Right => r.X + r.Width - size.X,
            _ => r.X + (r.Width - size.X) / 2,
        };
        DrawOutlined(text, new Vector2(x, y), px, RaylibColors.From(txt.DrawColor), RaylibColors.From(txt.outlineColor));
    }

    // The lines of the texts drawn, by text: texts are mostly the same strings frame after frame (cached
    // counters, labels), so splitting them allocates only when a text is new. Forgotten whole when it grows.
    private readonly Dictionary<string, string[]> _lines = new();
    /// <summary>
    /// Checked before a new text is added, so the cache holds at most this many entries.
    /// </summary>
    private const int MAX_TEXTS = 2048;

    /// <summary>
    /// The array returned is the cached one, so callers must only read it. Empty lines are kept by
    /// the split and take up a line's height.
    /// </summary>
    private string[] Lines(string text)
    {
        if (_lines.TryGetValue(text, out var lines)) return lines;
        if (_lines.Count >= MAX_TEXTS) _lines.Clear();
        return _lines[text] = text.Split('\n');
    }

    private void DrawText(Text txt, Rectangle r, float scale)
    {
        // Numbers are asked for first, so a counter is drawn without its string being read or its
        // lines cached.
        if (txt.TryGetNumber(out var number))
        {
            DrawNumber(txt, number, r, scale);
            return;
        }
        if (string.IsNullOrEmpty(txt.text)) return;
        var px = MathF.Max(6, txt.fontSize * scale);
        var lines = Lines(txt.text);
        var lineHeight = px * 1.05f;
        // Centres the whole block: three lines at 20 pixels are 63 high, so in a rectangle 100
        // high they start 18.5 down. A taller block runs over equally above and below, as nothing
        // clips or wraps it.
        var y = r.Y + (r.Height - lineHeight * lines.Length) / 2;
        var color = RaylibColors.From(txt.DrawColor);
        var outline = RaylibColors.From(txt.outlineColor);
        foreach (var line in lines)
        {
            var size = _fonts.Measure(line, px);
            var x = txt.alignment switch
            {
                TextAlignment.Left => r.X,
                TextAlignment.Right => r.X + r.Width - size.X,
                _ => r.X + (r.Width - size.X) / 2,
            };
            DrawOutlined(line, new Vector2(x, y), px, color, outline);
            y += lineHeight;
        }
    }

    /// <summary>An outlined text from its texture where it has one (see <see cref="OutlinedTextCache"/>), else drawn directly.</summary>
    private void DrawOutlined(ReadOnlySpan<byte> utf8z, Vector2 topLeft, float size, RColor color, RColor outline)
    {
        // The cache takes the bytes without the closing zero, the font library with it. The span
        // must therefore hold at least that zero, or the slice throws.
        if (outline.A > 0 && _texts.TryDraw(utf8z[..^1], topLeft, size, color, outline, _fonts)) return;
        _fonts.DrawOutlined(utf8z, topLeft, size, color, outline);
    }

    private void DrawOutlined(string text, Vector2 topLeft, float size, RColor color, RColor outline)
    {
        // A UTF-16 unit becomes at most three UTF-8 bytes, so a text within a third of the limit
        // fits the buffer, with one byte over for the zero. Longer texts, and those without an
        // outline, skip the cache.
        if (outline.A > 0 && text.Length <= OutlinedTextCache.MaxLength / 3)
        {
            Span<byte> utf8z = stackalloc byte[OutlinedTextCache.MaxLength + 1];
            var length = System.Text.Encoding.UTF8.GetBytes(text, utf8z);
            utf8z[length] = 0;
            DrawOutlined(utf8z[..(length + 1)], topLeft, size, color, outline);
            return;
        }
        _fonts.DrawOutlined(text, topLeft, size, color, outline);
    }

    public void Dispose() => _texts.Dispose();
}

/// <summary>Paints the procedural sprites (shapes and icons) into a window rectangle.</summary>
internal static class SpritePainter
{
    /// <summary>
    /// A missing sprite counts as a plain rectangle, so the cases that read the sprite are reached
    /// only when there is one.
    /// </summary>
    public static void Paint(Sprite sprite, Rectangle r, RColor color)
    {
        switch (sprite?.shape ?? SpriteShape.Rectangle)
        {
            case SpriteShape.RoundedRectangle:
                Raylib.DrawRectangleRounded(r, Math.Clamp(sprite.cornerRoundness, 0, 1), 8, color);
                break;
            case SpriteShape.Circle:
                Raylib.DrawEllipse((int)(r.X + r.Width / 2), (int)(r.Y + r.Height / 2), r.Width / 2, r.Height / 2, color);
                break;
            case SpriteShape.Icon:
                Icon(sprite.icon, r, color);
                break;
            default:
                Raylib.DrawRectangleRec(r, color);
                break;
        }
    }

    /// <summary>A filled triangle in either winding (raylib culls one of them).</summary>
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, RColor color)
    {
        // With y pointing down, a positive cross product means clockwise on screen, the side
        // raylib culls. For (0,0), (1,0), (0,1) it is 1, so the last two corners are swapped.
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) (b, c) = (c, b);
        Raylib.DrawTriangle(a, b, c, color);
    }

    /// <summary>
    /// Alpha is left as it is, so a faded icon's darker parts fade with it. The clamp matters for
    /// factors above 1, where the byte cast would otherwise overflow.
    /// </summary>
    private static RColor Shade(RColor c, float k) =>
        new((byte)Math.Clamp(c.R * k, 0, 255), (byte)Math.Clamp(c.G * k, 0, 255), (byte)Math.Clamp(c.B * k, 0, 255), c.A);

    private static void Coin(Rectangle r, RColor color)
    {
        var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        var radius = MathF.Min(r.Width, r.Height) / 2;
        Raylib.DrawCircleV(c, radius, Shade(color, 0.72f));
        Raylib.DrawCircleV(c, radius * 0.8f, color);
        Raylib.DrawRing(c, radius * 0.5f, radius * 0.62f, 0, 360, 24, Shade(color, 0.8f));
        Raylib.DrawCircleV(c + new Vector2(-radius * 0.35f, -radius * 0.35f), radius * 0.14f, new RColor(255, 255, 255, (int)(color.A * 0.7f)));
    }

    /// <summary>
    /// Mark positions in units of the blob's half size, from its centre: the lines serve as y for
    /// bands and as x for stripes.
    /// </summary>
    private static readonly float[] Lines = [-0.42f, 0.05f, 0.52f];
    private static readonly (float, float)[] Dots = [(-0.4f, -0.3f), (0.35f, -0.4f), (0f, 0.1f), (-0.35f, 0.5f), (0.45f, 0.4f)];

    /// <summary>A round blob with its type's mark in a darker shade, and a highlight.</summary>
    private static void Blob(string icon, Vector2 c, float s, RColor color)
    {
        var dark = Shade(color, 0.55f);
        Vector2 P(float x, float y) => c + new Vector2(x, y) * s;
        Raylib.DrawCircleV(c, s * 0.95f, color);
        switch (icon)
        {
            case "blob-bands":
                foreach (var y in Lines)
                {
                    // Half the circle's width at the band's lower edge, taken in by a tenth: for y
                    // 0.52 that is the root of 1 - 0.61 squared, 0.79, times 0.9, so 0.71. The Max
                    // keeps the root from a negative number should an offset pass 0.91.
                    var half = MathF.Sqrt(MathF.Max(0, 1 - (y + 0.09f) * (y + 0.09f))) * 0.9f;
                    Raylib.DrawRectangleV(P(-half, y - 0.09f), new Vector2(2 * half, 0.18f) * s, dark);
                }
                break;
            case "blob-stripes":
                foreach (var x in Lines)
                {
                    var half = MathF.Sqrt(MathF.Max(0, 1 - (x + 0.09f) * (x + 0.09f))) * 0.9f;
                    Raylib.DrawRectangleV(P(x - 0.09f, -half), new Vector2(0.18f, 2 * half) * s, dark);
                }
                break;
            case "blob-dots":
                foreach (var (x, y) in Dots)
                    Raylib.DrawCircleV(P(x, y), s * 0.17f, dark);
                break;
            case "blob-checker":
                Raylib.DrawRectangleV(P(-0.6f, -0.6f), new Vector2(0.6f, 0.6f) * s, dark);
                Raylib.DrawRectangleV(P(0f, 0f), new Vector2(0.6f, 0.6f) * s, dark);
                break;
            case "blob-cap":
                // Angles run clockwise from the right, so 180 to 360 is the upper half; 90 to 270
                // below is the left one.
                Raylib.DrawCircleSector(c, s * 0.95f, 180, 360, 20, dark);
                break;
            case "blob-half":
                Raylib.DrawCircleSector(c, s * 0.95f, 90, 270, 20, dark);
                break;
        }
        // Drawn last so that it lies over the mark; a "blob-" name without a mark of its own still
        // gets the body and this highlight.
        Raylib.DrawCircleV(P(-0.35f, -0.4f), s * 0.16f, new RColor(255, 255, 255, (int)(color.A * 0.6f)));
    }

    private static void Icon(string name, Rectangle r, RColor color)
    {
        var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        // Icons are laid out from -1 to 1 on the shorter side, y downwards, so they stay
        // undistorted and centred in a rectangle that is not square.
        var s = MathF.Min(r.Width, r.Height) / 2;
        Vector2 P(float x, float y) => c + new Vector2(x, y) * s;
        if (name != null && name.StartsWith("blob-", StringComparison.Ordinal))
        {
            Blob(name, c, s, color);
            return;
        }
        if (name == "coin")
        {
            Coin(r, color);
            return;
        }
        switch (name)
        {
            case "energy": // a lightning bolt
                Triangle(P(0.15f, -0.95f), P(-0.55f, 0.15f), P(0.05f, 0.15f), color);
                Triangle(P(-0.05f, -0.15f), P(-0.15f, 0.95f), P(0.55f, -0.15f), color);
                Raylib.DrawRectangleV(P(-0.2f, -0.15f), new Vector2(0.3f, 0.3f) * s, color);
                break;
            case "capacity": // three stacked blobs
                Raylib.DrawCircleV(P(-0.4f, 0.45f), s * 0.38f, color);
                Raylib.DrawCircleV(P(0.4f, 0.45f), s * 0.38f, color);
                Raylib.DrawCircleV(P(0, -0.25f), s * 0.38f, color);
                break;
            case "speed": // two chevrons
                for (int i = 0; i < 2; i++)
                {
                    // The offsets are -0.55 and 0.05: the second chevron starts where the first
                    // one's tip ends.
                    var dx = -0.55f + i * 0.6f;
                    Triangle(P(dx, -0.7f), P(dx, 0.7f), P(dx + 0.6f, 0), color);
                }
                break;
            case "pool": // waves
                // From 200 to 340 degrees is an arch around the top of each ring; three of them
                // stand 0.4 apart.
                for (int i = 0; i < 3; i++)
                    Raylib.DrawRing(P(0, -0.1f + i * 0.4f), s * 0.55f, s * 0.7f, 200, 340, 12, color);
                break;
            case "skin": // a shirt
                Raylib.DrawRectangleV(P(-0.45f, -0.5f), new Vector2(0.9f, 1.3f) * s, color);
                Triangle(P(-0.45f, -0.5f), P(-0.95f, 0.05f), P(-0.45f, 0.1f), color);
                Triangle(P(0.45f, -0.5f), P(0.45f, 0.1f), P(0.95f, 0.05f), color);
                break;
            case "trophy": // a cup on a stand
                Raylib.DrawCircleSector(P(0, -0.35f), s * 0.6f, 0, 180, 16, color);
                // Reaches down to -0.33, just past the bowl's flat edge at -0.35, so no gap shows
                // between them.
                Raylib.DrawRectangleV(P(-0.6f, -0.75f), new Vector2(1.2f, 0.42f) * s, color);
                Raylib.DrawRectangleV(P(-0.1f, 0.2f), new Vector2(0.2f, 0.45f) * s, color);
                Raylib.DrawRectangleV(P(-0.45f, 0.6f), new Vector2(0.9f, 0.25f) * s, color);
                break;
            case "arrow":
                Triangle(P(0, -0.9f), P(-0.8f, 0.1f), P(0.8f, 0.1f), color);
                Raylib.DrawRectangleV(P(-0.3f, 0.1f), new Vector2(0.6f, 0.8f) * s, color);
                break;
            case "plus":
                Raylib.DrawRectangleV(P(-0.2f, -0.8f), new Vector2(0.4f, 1.6f) * s, color);
                Raylib.DrawRectangleV(P(-0.8f, -0.2f), new Vector2(1.6f, 0.4f) * s, color);
                break;
            // An unknown or null name ends here as a plain disc, so a missing icon stays visible.
            default:
                Raylib.DrawCircleV(c, s * 0.8f, color);
                break;
        }
    }
}
