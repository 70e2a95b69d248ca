using System.Numerics;

namespace Blobworks.Platform;

/// <summary>
/// Delivers pointers to the UI once per frame: down on the top-most control under a touch, up and a tap when
/// it is released over the control it went down on, enter and exit as pointers cross controls. Also answers
/// whether a position or a finger is over the UI. One per engine, made by the first canvas.
/// </summary>
public sealed class UIEventSystem : IFrameSystem
{
    private readonly Engine _engine;
    private readonly List<Canvas> _canvases = new();
    private readonly Dictionary<int, Selectable> _pressed = new();
    private readonly Dictionary<int, Selectable> _hovered = new();
    private readonly List<Graphic> _scratch = new();

    /// <summary>The mouse's position is a hovering pointer (desktop); off for touch-only input.</summary>
    public bool trackMouseHover;

    private UIEventSystem(Engine engine) => _engine = engine;

    public static UIEventSystem For(Engine engine) => engine.Service(static e =>
    {
        var system = new UIEventSystem(e);
        e.AddFrameSystem(system);
        return system;
    });

    public static UIEventSystem current => For(Engine.Current);

    internal void AddCanvas(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);

    /// <summary>Active canvases in drawing order (lowest sorting order first).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            _canvases.RemoveAll(static c => c.IsDestroyed);
            _canvases.Sort(static (a, b) => a.sortingOrder.CompareTo(b.sortingOrder));
            return _canvases;
        }
    }

    // ---- queries ----

    /// <summary>The top-most graphic that catches pointers at a pixel, or null.</summary>
    public Graphic Raycast(Vector2 position)
    {
        Graphic hit = null;
        foreach (var canvas in Canvases)
        {
            if (!canvas.isActiveAndEnabled) continue;
            _scratch.Clear();
            CollectGraphics(canvas.transform, _scratch);
            foreach (var g in _scratch)
                if (g.raycastTarget && g.rectTransform is { } rt && rt.ScreenRectangle.Contains(position)) hit = g;
        }
        return hit;
    }

    public bool IsPointerOverUI(Vector2 position) => Raycast(position) != null;

    /// <summary>Whether the touch with this finger id is over the UI in this frame (false without such a touch).</summary>
    public bool IsPointerOverGameObject(int fingerId)
    {
        foreach (var t in _engine.Input.touches)
            if (t.fingerId == fingerId) return IsPointerOverUI(t.position);
        return false;
    }

    /// <summary>Active graphics under a UI root in drawing order: parents before children, children in order.</summary>
    public static void CollectGraphics(Transform root, List<Graphic> into)
    {
        var obj = root.sceneObject;
        if (!obj.activeInHierarchy) return;
        var g = obj.GetComponent<Graphic>();
        if (g != null && g.enabled) into.Add(g);
        for (int i = 0; i < root.childCount; i++) CollectGraphics(root.GetChild(i), into);
    }

    // ---- per-frame delivery ----

    public void FrameUpdate()
    {
        if (_canvases.Count == 0) return;
        var input = _engine.Input;
        foreach (var t in input.touches)
        {
            var data = new PointerEventData { pointerId = t.fingerId, button = PointerButton.Left, position = t.position };
            var hoverByTouch = !(trackMouseHover && t.fingerId == 0);
            switch (t.phase)
            {
                case TouchPhase.Began:
                    var target = SelectableAt(t.position);
                    if (hoverByTouch) SetHovered(t.fingerId, target, data);
                    if (target != null)
                    {
                        _pressed[t.fingerId] = target;
                        Guard(() => target.OnPointerDown(data));
                    }
                    break;
                case TouchPhase.Moved:
                    if (hoverByTouch) SetHovered(t.fingerId, SelectableAt(t.position), data);
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    if (_pressed.Remove(t.fingerId, out var pressed))
                    {
                        Guard(() => pressed.OnPointerUp(data));
                        if (t.phase == TouchPhase.Ended && pressed is Button b && SelectableAt(t.position) == pressed)
                            Guard(() => b.OnPointerClick(data));
                    }
                    if (hoverByTouch) SetHovered(t.fingerId, null, data);
                    break;
            }
        }

        var mouse = input.mousePosition;
        if (trackMouseHover)
            SetHovered(-1, SelectableAt(mouse), new PointerEventData { pointerId = -1, button = PointerButton.Left, position = mouse });
        SecondaryButton(input, 1, -2, PointerButton.Right, mouse);
        SecondaryButton(input, 2, -3, PointerButton.Middle, mouse);

        foreach (var canvas in Canvases)
        {
            if (!canvas.isActiveAndEnabled) continue;
            foreach (var s in canvas.sceneObject.GetComponentsInChildren<Selectable>()) s.ApplyTint();
        }
    }

    private void SecondaryButton(InputState input, int button, int pointerId, PointerButton which, Vector2 position)
    {
        var data = new PointerEventData { pointerId = pointerId, button = which, position = position };
        if (input.GetMouseButtonDown(button))
        {
            var target = SelectableAt(position);
            if (target != null)
            {
                _pressed[pointerId] = target;
                Guard(() => target.OnPointerDown(data));
            }
        }
        else if (input.GetMouseButtonUp(button) && _pressed.Remove(pointerId, out var pressed))
            Guard(() => pressed.OnPointerUp(data));
    }

    private void SetHovered(int pointerId, Selectable target, PointerEventData data)
    {
        _hovered.TryGetValue(pointerId, out var previous);
        if (previous == target) return;
        if (previous != null && !previous.IsDestroyed) Guard(() => previous.OnPointerExit(data));
        if (target == null) _hovered.Remove(pointerId);
        else
        {
            _hovered[pointerId] = target;
            Guard(() => target.OnPointerEnter(data));
        }
    }

    /// <summary>The control that owns the top-most graphic at the position (the graphic's object or a parent).</summary>
    private Selectable SelectableAt(Vector2 position)
    {
        var g = Raycast(position);
        return g?.GetComponentInParent<Selectable>() is { } s && s.isActiveAndEnabled ? s : null;
    }

    private static void Guard(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Error($"UI pointer handler failed: {e}"); }
    }
}

/// <summary>Static conveniences over the current engine's UI event system.</summary>
public static class EventSystem
{
    public static bool IsPointerOverUI(Vector2 position) => UIEventSystem.current.IsPointerOverUI(position);
    public static bool IsPointerOverGameObject(int fingerId) => UIEventSystem.current.IsPointerOverGameObject(fingerId);
}
