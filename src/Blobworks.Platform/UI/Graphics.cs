using Blobworks.Platform.Effects;
using Blobworks.Platform.Scene;
using System.Numerics;

namespace Blobworks.Platform.UI;

/// <summary>The shapes the UI draws without image files.</summary>
public enum SpriteShape { Rectangle, RoundedRectangle, Circle, Icon }

/// <summary>A procedural sprite: a shape, the roundness of corners and, for icons, the icon's name.</summary>
public sealed record Sprite(string name, SpriteShape shape, float cornerRoundness = 0.35f, string icon = null)
{
    public static readonly Sprite Rectangle = new("Rectangle", SpriteShape.Rectangle);
    public static readonly Sprite RoundedRectangle = new("RoundedRectangle", SpriteShape.RoundedRectangle);
    public static readonly Sprite Circle = new("Circle", SpriteShape.Circle);

    /// <summary>An icon that the renderer paints by its name (the program knows the names it paints).</summary>
    public static Sprite Icon(string iconName) => new("Icon " + iconName, SpriteShape.Icon, 0, iconName);
}

/// <summary>The look of a control's state that a tint cannot give.</summary>
public enum SelectableLook { Plain, Ringed, Pressed }

/// <summary>Base of what the UI draws: a colour, and whether it catches pointers.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;
    public bool raycastTarget = true;

    /// <summary>Multiplied in by a button showing its state (normal, pressed, disabled).</summary>
    public Color stateTint = Color.White;

    /// <summary>How a control shows its state beyond the tint: pressed (drawn a little smaller), ringed (hovered or focused).</summary>
    public SelectableLook stateLook;

    public Color DrawColor => new(color.r * stateTint.r, color.g * stateTint.g, color.b * stateTint.b, color.a * stateTint.a);

    public RectTransform rectTransform => GetComponent<RectTransform>();
}

public enum ImageType { Simple, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A sprite drawn in its rectangle; a filled image shows only <see cref="fillAmount"/> of it (bars, timers).</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite sprite = Sprite.Rectangle;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>Horizontal: 0 fills from the left, 1 from the right; vertical: 0 from the bottom, 1 from the top; radial: start at the top.</summary>
    public int fillOrigin;

    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }
}

public enum TextAlignment { Left, Center, Right }

/// <summary>A line (or lines) of text in its rectangle, or a whole number.</summary>
public sealed class Text : Graphic
{
    private ShownText _shown = new("");

    public string text { get => _shown.Text; set => _shown.Text = value; }

    /// <inheritdoc cref="ShownText.SetNumber"/>
    public void SetNumber(long value) => _shown.SetNumber(value);

    /// <inheritdoc cref="ShownText.TryGetNumber"/>
    public bool TryGetNumber(out long value) => _shown.TryGetNumber(out value);

    /// <summary>Height of a line in canvas units.</summary>
    public float fontSize = 32;
    public TextAlignment alignment = TextAlignment.Center;
    public Color outlineColor = Color.Clear;

    public Text() => raycastTarget = false;
}
