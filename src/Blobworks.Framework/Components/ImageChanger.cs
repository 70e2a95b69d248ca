using Blobworks.Platform.Effects;
using Blobworks.Platform.Scene;
using Blobworks.Platform.UI;

namespace Quill.Helpers;

/// <summary>Switches a UI image between prepared pictures and colours by index (a stage marker's looks, for one).</summary>
public class ImageChanger : Component
{
    public Image target;
    public bool changeColor;
    public bool changeImage;
    public Color[] colors = Array.Empty<Color>();
    public Sprite[] sprites = Array.Empty<Sprite>();

    public void ChangeTo(int index)
    {
        if (changeImage) ChangeImage(index);
        if (changeColor) ChangeColor(index);
    }

    /// <summary>Shows <c>sprites[index]</c>, the index clamped to the array; an empty array changes nothing.</summary>
    public void ChangeImage(int index)
    {
        if (sprites == null || sprites.Length == 0) return;
        if (target != null) target.sprite = sprites[Math.Clamp(index, 0, sprites.Length - 1)];
    }

    /// <summary>Tints with <c>colors[index]</c>, the index clamped to the array; an empty array changes nothing.</summary>
    public void ChangeColor(int index)
    {
        if (colors == null || colors.Length == 0) return;
        if (target != null) target.color = colors[Math.Clamp(index, 0, colors.Length - 1)];
    }
}
