using Blobworks.Platform.Scene;
using System.Numerics;

namespace Blobworks.Platform.UI;

/// <summary>A rectangle on the screen: left, bottom, width and height in pixels (bottom-left origin, y up).</summary>
public readonly record struct ScreenRect(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    public bool Contains(Vector2 p) => p.X >= x && p.X <= xMax && p.Y >= y && p.Y <= yMax;
}

/// <summary>
/// The layout of a UI object inside its parent's rectangle: anchors (fractions of the parent, so the layout
/// follows the window's size), a pivot, a size added to the anchored span, and the anchored position, which
/// is the object's <see cref="Transform.localPosition"/> (x, y) in canvas units. The local scale scales the
/// rectangle around the pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 sizeDelta = new(100, 100);

    public Vector2 anchoredPosition
    {
        get { var p = transform.localPosition; return new Vector2(p.X, p.Y); }
        set => transform.localPosition = new Vector3(value.X, value.Y, transform.localPosition.Z);
    }

    /// <summary>Anchors a fixed-size box to one point of the parent.</summary>
    public void Anchor(Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivotPoint = null)
    {
        anchorMin = anchorMax = anchor;
        pivot = pivotPoint ?? anchor;
        sizeDelta = size;
        anchoredPosition = position;
    }

    /// <summary>Stretches over the parent with the given insets.</summary>
    public void Stretch(float inset = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-2 * inset, -2 * inset);
        anchoredPosition = Vector2.Zero;
    }

    /// <summary>The rectangle in canvas units, inside the parent's rectangle in the same units.</summary>
    public ScreenRect LocalRect(ScreenRect parent)
    {
        var parentSize = new Vector2(parent.width, parent.height);
        var aMin = new Vector2(parent.x, parent.y) + anchorMin * parentSize;
        var aMax = new Vector2(parent.x, parent.y) + anchorMax * parentSize;
        var scale = transform.localScale;
        var size = (aMax - aMin + sizeDelta) * new Vector2(scale.X, scale.Y);
        var pivotPos = Vector2.Lerp(aMin, aMax, pivot) + anchoredPosition;
        var min = pivotPos - size * pivot;
        return new ScreenRect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>The rectangle in window pixels, found through the parents up to the canvas.</summary>
    public ScreenRect ScreenRectangle
    {
        get
        {
            var canvas = GetComponentInParent<Canvas>();
            if (canvas == null) return default;
            var rect = RectInCanvas(canvas);
            var s = canvas.scaleFactor;
            return new ScreenRect(rect.x * s, rect.y * s, rect.width * s, rect.height * s);
        }
    }

    internal ScreenRect RectInCanvas(Canvas canvas)
    {
        if (canvas.sceneObject == sceneObject) return canvas.CanvasRect;
        var parentRt = transform.parent?.sceneObject.GetComponent<RectTransform>();
        var parentRect = parentRt != null ? parentRt.RectInCanvas(canvas) : canvas.CanvasRect;
        return LocalRect(parentRect);
    }
}
