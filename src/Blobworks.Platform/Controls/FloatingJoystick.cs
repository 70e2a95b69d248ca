using Blobworks.Platform.Effects;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using Blobworks.Platform.UI;
using System.Numerics;

namespace Blobworks.Platform.Controls;

/// <summary>
/// The on-screen floating stick. Its rectangle is the play area: a finger that goes down there, and not on
/// a UI control, takes the stick, which appears under it; dragging gives the axes "Horizontal" and
/// "Vertical" in [-1, 1] (full at <see cref="handleRange"/> canvas units from where the finger went down).
/// Lifting the finger, hiding the stick's object or disabling it lets go and returns the axes to 0.
/// </summary>
public sealed class FloatingJoystick : Component, IInputConsumer
{
    /// <summary>Distance in canvas units at which the stick is fully deflected.</summary>
    public float handleRange = 90f;
    /// <summary>Deflections below this fraction count as 0.</summary>
    public float deadZone = 0.05f;
    public Image background;
    public Image handle;

    private int _finger = -1;
    private Vector2 _origin;
    private Vector2 _value;

    public bool IsHeld => _finger >= 0;
    public Vector2 Direction => _value;
    public Vector2 Origin => _origin;
    public float Horizontal => _value.X;
    public float Vertical => _value.Y;

    protected override void Awake()
    {
        if (GetComponent<RectTransform>() == null) sceneObject.AddComponent<RectTransform>().Stretch();
        background ??= MakePart("Background", 2.2f, new Color(1, 1, 1, 0.35f), Sprite.Circle);
        handle ??= MakePart("Handle", 1.0f, new Color(1, 1, 1, 0.85f), Sprite.Circle);
        ShowStick(false);
    }

    private Image MakePart(string partName, float sizeInRanges, Color c, Sprite sprite)
    {
        var rt = Canvas.CreateElement(partName, transform);
        rt.Anchor(Vector2.Zero, new Vector2(handleRange * sizeInRanges, handleRange * sizeInRanges), Vector2.Zero, new Vector2(0.5f, 0.5f));
        var img = rt.sceneObject.AddComponent<Image>();
        img.sprite = sprite;
        img.color = c;
        img.raycastTarget = false;
        return img;
    }

    protected override void OnEnable() => Engine.Input.AddConsumer(this);

    protected override void OnDisable()
    {
        Engine.Input.RemoveConsumer(this);
        Release();
    }

    float IInputConsumer.GetAxis(string axis) => axis switch
    {
        InputState.Horizontal => _value.X,
        InputState.Vertical => _value.Y,
        _ => 0,
    };

    void IInputConsumer.Process(IReadOnlyList<Touch> touches)
    {
        if (!isActiveAndEnabled) { Release(); return; }
        var rt = GetComponent<RectTransform>();
        var area = rt.ScreenRectangle;
        var canvas = GetComponentInParent<Canvas>();
        var scale = canvas?.scaleFactor ?? 1f;

        if (_finger >= 0)
        {
            Touch? mine = null;
            for (int i = 0; i < touches.Count; i++)
                if (touches[i].fingerId == _finger) { mine = touches[i]; break; }
            if (mine is not { } held || held.phase is TouchPhase.Ended or TouchPhase.Canceled) { Release(); }
            else
            {
                var offset = (held.position - _origin) / (handleRange * scale);
                if (offset.Length() > 1) offset = Vector2.Normalize(offset);
                _value = offset.Length() < deadZone ? Vector2.Zero : offset;
                PlaceParts(area, scale);
                return;
            }
        }

        var ui = UIEventSystem.For(Engine);
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.phase != TouchPhase.Began || !area.Contains(t.position) || ui.IsPointerOverUI(t.position)) continue;
            _finger = t.fingerId;
            _origin = t.position;
            _value = Vector2.Zero;
            ShowStick(true);
            PlaceParts(area, scale);
            break;
        }
    }

    private void PlaceParts(ScreenRect area, float scale)
    {
        // The parts are anchored at the play area's bottom-left corner; positions are in canvas units.
        var origin = (_origin - new Vector2(area.x, area.y)) / scale;
        if (background != null) background.rectTransform.anchoredPosition = origin;
        if (handle != null) handle.rectTransform.anchoredPosition = origin + _value * handleRange;
    }

    private void Release()
    {
        _finger = -1;
        _value = Vector2.Zero;
        ShowStick(false);
    }

    private void ShowStick(bool visible)
    {
        if (background != null && background.sceneObject.activeSelf != visible) background.sceneObject.SetActive(visible);
        if (handle != null && handle.sceneObject.activeSelf != visible) handle.sceneObject.SetActive(visible);
    }
}
