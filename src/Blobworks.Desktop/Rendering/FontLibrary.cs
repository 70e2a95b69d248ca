using System.Numerics;
using Blobworks.Desktop.Hosting;
using Blobworks.Platform.Effects;
using Blobworks.Platform.Runtime;
using Raylib_cs;

namespace Blobworks.Desktop.Rendering;

/// <summary>The UI's font: the TrueType font shipped with the program, else (a damaged install) raylib's built-in one.</summary>
internal sealed class FontLibrary : IDisposable
{
    private const int BaseSize = 64;

    /// <summary>The characters the game's texts use: printable Latin-1 (with ×) and a few signs beyond it.</summary>
    private static readonly int[] Codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96))
        .Concat(new[] { 0x2013, 0x2014, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713 }).ToArray();
    private readonly bool _owned;

    public Font Font { get; }
    public string Source { get; }

    public FontLibrary(string path = null)
    {
        path ??= ProgramAssets.Font;
        if (File.Exists(path))
        {
            var f = Raylib.LoadFontEx(path, BaseSize, Codepoints, Codepoints.Length);
            if (f.Texture.Id != 0)
            {
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
                Font = f;
                Source = path;
                _owned = true;
                return;
            }
        }
        Log.Warning($"The game's font {path} could not be loaded; texts use the small built-in font. Reinstalling the game brings it back.");
        Font = Raylib.GetFontDefault();
        Source = "built-in";
    }

    public Vector2 Measure(string text, float size) => Raylib.MeasureTextEx(Font, text, size, Spacing(size));

    /// <summary>Draws text with its top-left corner at <paramref name="topLeft"/> (window pixels, y down).</summary>
    public void Draw(string text, Vector2 topLeft, float size, Raylib_cs.Color color) =>
        Raylib.DrawTextEx(Font, text, topLeft, size, Spacing(size), color);

    /// <summary>How far a text's outline reaches beyond its glyphs, in pixels.</summary>
    public static float OutlineWidth(float size) => MathF.Max(1, size / 18);

    /// <summary>Draws text with a thin outline so it stays readable over any background.</summary>
    public void DrawOutlined(string text, Vector2 topLeft, float size, Raylib_cs.Color color, Raylib_cs.Color outline)
    {
        if (outline.A > 0)
        {
            var o = OutlineWidth(size);
            for (int i = 0; i < 8; i++)
            {
                var a = i * MathF.PI / 4;
                Draw(text, topLeft + new Vector2(MathF.Cos(a), MathF.Sin(a)) * o, size, outline);
            }
        }
        Draw(text, topLeft, size, color);
    }

    /// <summary>Measures a null-terminated UTF-8 text (a number's digits written into a buffer of the caller's).</summary>
    public unsafe Vector2 Measure(ReadOnlySpan<byte> utf8z, float size)
    {
        fixed (byte* p = utf8z) return Raylib.MeasureTextEx(Font, (sbyte*)p, size, Spacing(size));
    }

    /// <summary>Draws a null-terminated UTF-8 text with an outline, as <see cref="DrawOutlined(string, Vector2, float, Raylib_cs.Color, Raylib_cs.Color)"/> does.</summary>
    public unsafe void DrawOutlined(ReadOnlySpan<byte> utf8z, Vector2 topLeft, float size, Raylib_cs.Color color, Raylib_cs.Color outline)
    {
        fixed (byte* p = utf8z)
        {
            var text = (sbyte*)p;
            if (outline.A > 0)
            {
                var o = OutlineWidth(size);
                for (int i = 0; i < 8; i++)
                {
                    var a = i * MathF.PI / 4;
                    Raylib.DrawTextEx(Font, text, topLeft + new Vector2(MathF.Cos(a), MathF.Sin(a)) * o, size, Spacing(size), outline);
                }
            }
            Raylib.DrawTextEx(Font, text, topLeft, size, Spacing(size), color);
        }
    }

    private static float Spacing(float size) => size / 24;

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(Font);
    }
}
