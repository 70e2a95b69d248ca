using Blobworks.Platform.Effects;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using System.Numerics;

namespace Blobworks.Platform.UI;

/// <summary>
/// The root of a screen-space UI. Layout is in canvas units; the canvas scales them to the window so that
/// the UI keeps its proportions at any size (a blend of matching the reference width and height).
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 referenceResolution = new(1280, 720);
    /// <summary>0 matches the reference width, 1 its height, between blends the two.</summary>
    public float matchWidthOrHeight = 0.5f;
    /// <summary>Canvases draw in increasing order; later ones are on top and get pointers first.</summary>
    public int sortingOrder;

    public float scaleFactor
    {
        get
        {
            var screen = sceneObject.engine.Screen;
            var w = MathF.Log2(screen.width / referenceResolution.X);
            var h = MathF.Log2(screen.height / referenceResolution.Y);
            return MathF.Pow(2, w + (h - w) * Math.Clamp(matchWidthOrHeight, 0, 1));
        }
    }

    /// <summary>The whole window in canvas units.</summary>
    public ScreenRect CanvasRect
    {
        get
        {
            var screen = sceneObject.engine.Screen;
            var s = scaleFactor;
            return new ScreenRect(0, 0, screen.width / s, screen.height / s);
        }
    }

    protected override void Awake() => UIEventSystem.For(Engine);
    protected override void OnEnable() => UIEventSystem.For(Engine).AddCanvas(this);
    protected override void OnDisable() => UIEventSystem.For(Engine).RemoveCanvas(this);

    /// <summary>Makes a UI child with a rectangle under <paramref name="parent"/>.</summary>
    public static RectTransform CreateElement(string name, Transform parent)
    {
        var obj = new SceneObject(name, parent);
        return obj.AddComponent<RectTransform>();
    }

    /// <summary>A text element placed like <see cref="RectTransform.Anchor"/>, with the HUD's soft outline.</summary>
    public static Text CreateText(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position,
        string value, float fontSize, TextAlignment align, Vector2? pivot = null)
    {
        var rt = CreateElement(name, parent);
        rt.Anchor(anchor, size, position, pivot);
        var t = rt.sceneObject.AddComponent<Text>();
        t.text = value;
        t.fontSize = fontSize;
        t.alignment = align;
        t.outlineColor = new Color(0, 0, 0, 0.5f);
        return t;
    }
}
