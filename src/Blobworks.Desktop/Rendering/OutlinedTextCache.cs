using System.Numerics;
using Raylib_cs;

namespace Blobworks.Desktop.Rendering;

/// <summary>
/// Outlined texts drawn once into a texture of their own and copied to the screen in one square from then on.
/// An outlined text is the text drawn nine times (eight offsets of the outline, then the fill); on a software
/// renderer every one of those glyphs samples and blends its pixels, which made the HUD's texts a large share of
/// a frame. The texture holds the same pixels (the layers laid over each other with their alpha kept, then laid
/// over the screen as one), so the text looks as it did.
/// A text is copied only once it has been drawn the same way (words, size, colours, place within a pixel) on two
/// frames running: a text that changes every frame (a counter that bounces, a fade) is drawn directly, as are
/// texts beyond the cache's room or the few that may be drawn into textures in one frame.
/// </summary>
internal sealed class OutlinedTextCache : IDisposable
{
    /// <summary>Texts kept; a HUD shows a few dozen at once.</summary>
    private const int Capacity = 64;
    /// <summary>Texts drawn into their textures in one frame at most, so a screen of new texts costs no more than drawing them.</summary>
    private const int RendersPerFrame = 6;
    /// <summary>Longer texts (in UTF-8 bytes) are drawn directly.</summary>
    public const int MaxLength = 200;
    /// <summary>Frames a texture is kept unused before its slot may take another text.</summary>
    private const int KeepFrames = 120;

    private sealed class Entry
    {
        public readonly byte[] Text = new byte[MaxLength];
        public int Length;
        public int Hash;
        public float Size;
        public Vector2 Fraction;
        public Raylib_cs.Color Fill, Outline;
        public int LastUsed = int.MinValue / 2;
        public bool Rendered;
        public RenderTexture2D Target;
        public bool HasTarget;
        public int Width, Height;

        public bool Matches(ReadOnlySpan<byte> text, int hash, float size, Vector2 fraction, Raylib_cs.Color fill, Raylib_cs.Color outline) =>
            Hash == hash && Length == text.Length && Size == size && Fraction == fraction && Same(Fill, fill) && Same(Outline, outline)
            && text.SequenceEqual(Text.AsSpan(0, Length));
    }

    private readonly Entry[] _entries = new Entry[Capacity];
    private int _frame;
    private int _rendersThisFrame;

    /// <summary>Starts a frame: its texts are the ones that count as seen on this frame.</summary>
    public void BeginFrame()
    {
        _frame++;
        _rendersThisFrame = 0;
    }

    /// <summary>
    /// Draws the text from its texture if it has one or has earned one, and says whether it did; otherwise the
    /// caller draws it directly. <paramref name="text"/> is UTF-8 without its terminating zero.
    /// </summary>
    public bool TryDraw(ReadOnlySpan<byte> text, Vector2 topLeft, float size, Raylib_cs.Color fill, Raylib_cs.Color outline, FontLibrary fonts)
    {
        if (text.Length == 0 || text.Length > MaxLength) return false;
        var whole = new Vector2(MathF.Floor(topLeft.X), MathF.Floor(topLeft.Y));
        var fraction = topLeft - whole;
        var hash = HashOf(text, size, fraction, fill, outline);
        var e = Find(text, hash, size, fraction, fill, outline);
        if (e == null)
        {
            // Not kept yet: remember it as seen, so that it earns a texture if the next frame draws it the same way.
            var slot = FreeSlot();
            if (slot != null) Remember(slot, text, hash, size, fraction, fill, outline);
            return false;
        }
        var seenLastFrame = e.LastUsed == _frame - 1;
        e.LastUsed = _frame;
        if (!e.Rendered)
        {
            if (!seenLastFrame || _rendersThisFrame >= RendersPerFrame) return false;
            Render(e, fonts);
            if (!e.Rendered) return false;
        }
        Copy(e, whole);
        return true;
    }

    private Entry Find(ReadOnlySpan<byte> text, int hash, float size, Vector2 fraction, Raylib_cs.Color fill, Raylib_cs.Color outline)
    {
        foreach (var e in _entries)
            if (e != null && e.Matches(text, hash, size, fraction, fill, outline)) return e;
        return null;
    }

    /// <summary>An empty slot, else the one least recently drawn of those that no text holds; null when every slot is held.</summary>
    private Entry FreeSlot()
    {
        Entry oldest = null;
        for (int i = 0; i < _entries.Length; i++)
        {
            var e = _entries[i];
            if (e == null) return _entries[i] = new Entry();
            if (!IsTaken(e) && (oldest == null || e.LastUsed < oldest.LastUsed)) oldest = e;
        }
        return oldest;
    }

    // A slot holds on to its text while the text was drawn within the last frames; a slot that missed
    // KeepFrames may take another.
    private bool IsTaken(Entry e) => e.Rendered ? _frame - e.LastUsed <= KeepFrames : _frame - e.LastUsed <= 1;

    private void Remember(Entry e, ReadOnlySpan<byte> text, int hash, float size, Vector2 fraction, Raylib_cs.Color fill, Raylib_cs.Color outline)
    {
        text.CopyTo(e.Text);
        e.Length = text.Length;
        e.Hash = hash;
        e.Size = size;
        e.Fraction = fraction;
        e.Fill = fill;
        e.Outline = outline;
        e.Rendered = false;
        e.LastUsed = _frame;
    }

    /// <summary>Space around the text for its outline and for glyphs that reach past their advance.</summary>
    private static int Margin(float size) => (int)MathF.Ceiling(FontLibrary.OutlineWidth(size)) + 3;

    private void Render(Entry e, FontLibrary fonts)
    {
        var margin = Margin(e.Size);
        // Drawing takes the text with its terminating zero.
        Span<byte> z = stackalloc byte[e.Length + 1];
        e.Text.AsSpan(0, e.Length).CopyTo(z);
        z[e.Length] = 0;
        var measured = fonts.Measure(z, e.Size);
        var width = (int)MathF.Ceiling(measured.X + 1) + 2 * margin;
        var height = (int)MathF.Ceiling(measured.Y + 1) + 2 * margin;
        if (!e.HasTarget || e.Target.Texture.Width < width || e.Target.Texture.Height < height)
        {
            if (e.HasTarget) Raylib.UnloadRenderTexture(e.Target);
            // A little room to spare, so that a counter's next number fits the same texture.
            e.Target = Raylib.LoadRenderTexture(width + 16, height);
            e.HasTarget = e.Target.Id != 0;
            if (!e.HasTarget) return;
        }
        e.Width = width;
        e.Height = height;
        Raylib.BeginTextureMode(e.Target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        // Colours laid over each other with their alpha as it covers: the texture holds the layers
        // premultiplied, as one layer to lay over the screen.
        Rlgl.SetBlendFactorsSeparate(GL_SRC_ALPHA, GL_ONE_MINUS_SRC_ALPHA, GL_ONE, GL_ONE_MINUS_SRC_ALPHA, GL_FUNC_ADD, GL_FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        fonts.DrawOutlined(z, new Vector2(margin, margin) + e.Fraction, e.Size, e.Fill, e.Outline);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        e.Rendered = true;
        _rendersThisFrame++;
    }

    private void Copy(Entry e, Vector2 whole)
    {
        if (!e.HasTarget) return;
        var margin = Margin(e.Size);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        // A texture drawn into is upside down: its source is read with a negative height.
        var texHeight = e.Target.Texture.Height;
        Raylib.DrawTextureRec(e.Target.Texture, new Rectangle(0, texHeight - e.Height, e.Width, -e.Height),
            whole - new Vector2(margin, margin), new Raylib_cs.Color(255, 255, 255, 255));
        Raylib.EndBlendMode();
    }

    private static bool Same(Raylib_cs.Color a, Raylib_cs.Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    private static int HashOf(ReadOnlySpan<byte> text, float size, Vector2 fraction, Raylib_cs.Color fill, Raylib_cs.Color outline)
    {
        var h = new HashCode();
        h.AddBytes(text);
        h.Add(size);
        h.Add(fraction);
        h.Add(fill.R | fill.G << 8 | fill.B << 16 | fill.A << 24);
        h.Add(outline.R | outline.G << 8 | outline.B << 16 | outline.A << 24);
        return h.ToHashCode();
    }

    private const int GL_ONE = 1, GL_SRC_ALPHA = 0x0302, GL_ONE_MINUS_SRC_ALPHA = 0x0303, GL_FUNC_ADD = 0x8006;

    public void Dispose()
    {
        foreach (var e in _entries)
            if (e is { HasTarget: true })
            {
                Raylib.UnloadRenderTexture(e.Target);
                e.HasTarget = false;
            }
    }
}
