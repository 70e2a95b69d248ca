using Blobworks.Platform.Controls;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using System.Numerics;

namespace Blobworks.Platform.UI;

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
        var canvases = Canvases;
        for (int c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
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
        var touches = _engine.Input.touches;
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].fingerId == fingerId) return IsPointerOverUI(touches[i].position);
        return false;
    }

    /// <summary>
    /// Active graphics under a UI root in drawing order: parents before children, children in order. A child
    /// with a canvas of its own (a menu drawn over everything) is left to that canvas.
    /// </summary>
    public static void CollectGraphics(Transform root, List<Graphic> into) => CollectGraphics(root, into, true);

    private static void CollectGraphics(Transform node, List<Graphic> into, bool isRoot)
    {
        var obj = node.sceneObject;
        if (!obj.activeInHierarchy || (!isRoot && obj.GetComponent<Canvas>() != null)) return;
        var g = obj.GetComponent<Graphic>();
        if (g != null && g.enabled) into.Add(g);
        for (int i = 0; i < node.childCount; i++) CollectGraphics(node.GetChild(i), into, false);
    }

    /// <summary>Images at least this opaque are panels that world labels keep clear of.</summary>
    public const float PanelOpacity = 0.5f;

    /// <summary>
    /// The screen rectangles (window pixels, bottom-left origin) of the HUD's panels and buttons in view: the
    /// opaque enough images that cover less than most of the screen. What lies inside a screen-wide image
    /// (a menu over a dimmed screen) is no panel of the HUD's.
    /// </summary>
    public void CollectPanels(List<ScreenRect> into, int screenWidth, int screenHeight)
    {
        into.Clear();
        var canvases = Canvases;
        for (int c = 0; c < canvases.Count; c++)
            if (canvases[c].isActiveAndEnabled) CollectPanels(canvases[c].transform, into, screenWidth, screenHeight, true);
    }

    private static void CollectPanels(Transform node, List<ScreenRect> into, int screenWidth, int screenHeight, bool isRoot)
    {
        var obj = node.sceneObject;
        if (!obj.activeInHierarchy || (!isRoot && obj.GetComponent<Canvas>() != null)) return;
        if (obj.GetComponent<Image>() is { enabled: true } image && image.rectTransform is { } rt)
        {
            var r = rt.ScreenRectangle;
            if (r.width >= screenWidth * 0.7f && r.height >= screenHeight * 0.7f)
            {
                if (image.DrawColor.a > 0) return; // a dimmed screen and what is shown over it
            }
            else if (image.DrawColor.a >= PanelOpacity && r.width > 0 && r.height > 0
                     && image.sprite?.shape is null or SpriteShape.Rectangle or SpriteShape.RoundedRectangle)
                into.Add(r);
        }
        for (int i = 0; i < node.childCount; i++) CollectPanels(node.GetChild(i), into, screenWidth, screenHeight, false);
    }

    // ---- per-frame delivery ----
    // Runs every frame, so it allocates nothing while nothing happens: lists are walked by index, event data
    // is made only when an event is sent, and handlers are called without closures.

    private readonly List<Selectable> _selectables = new();

    public void FrameUpdate()
    {
        if (_canvases.Count == 0) return;
        var input = _engine.Input;
        var touches = input.touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            var hoverByTouch = !(trackMouseHover && t.fingerId == 0);
            switch (t.phase)
            {
                case TouchPhase.Began:
                    var target = SelectableAt(t.position);
                    if (hoverByTouch) SetHovered(t.fingerId, target, PointerButton.Left, t.position);
                    if (target != null)
                    {
                        _pressed[t.fingerId] = target;
                        Send(target, Data(t.fingerId, PointerButton.Left, t.position), PointerSignal.Down);
                    }
                    break;
                case TouchPhase.Moved:
                    if (hoverByTouch) SetHovered(t.fingerId, SelectableAt(t.position), PointerButton.Left, t.position);
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    if (_pressed.Remove(t.fingerId, out var pressed))
                    {
                        var data = Data(t.fingerId, PointerButton.Left, t.position);
                        Send(pressed, data, PointerSignal.Up);
                        if (t.phase == TouchPhase.Ended && pressed is Button && SelectableAt(t.position) == pressed)
                            Send(pressed, data, PointerSignal.Click);
                    }
                    if (hoverByTouch) SetHovered(t.fingerId, null, PointerButton.Left, t.position);
                    break;
            }
        }

        var mouse = input.mousePosition;
        if (trackMouseHover) SetHovered(-1, SelectableAt(mouse), PointerButton.Left, mouse);
        SecondaryButton(input, 1, -2, PointerButton.Right, mouse);
        SecondaryButton(input, 2, -3, PointerButton.Middle, mouse);

        var canvases = Canvases;
        for (int c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (!canvas.isActiveAndEnabled) continue;
            _selectables.Clear();
            canvas.sceneObject.GetComponentsInChildren(_selectables);
            for (int i = 0; i < _selectables.Count; i++) _selectables[i].ApplyTint();
        }
        _selectables.Clear();
    }

    private static PointerEventData Data(int pointerId, PointerButton button, Vector2 position) =>
        new() { pointerId = pointerId, button = button, position = position };

    private void SecondaryButton(InputState input, int button, int pointerId, PointerButton which, Vector2 position)
    {
        if (input.GetMouseButtonDown(button))
        {
            var target = SelectableAt(position);
            if (target != null)
            {
                _pressed[pointerId] = target;
                Send(target, Data(pointerId, which, position), PointerSignal.Down);
            }
        }
        else if (input.GetMouseButtonUp(button) && _pressed.Remove(pointerId, out var pressed))
            Send(pressed, Data(pointerId, which, position), PointerSignal.Up);
    }

    private void SetHovered(int pointerId, Selectable target, PointerButton button, Vector2 position)
    {
        _hovered.TryGetValue(pointerId, out var previous);
        if (previous == target) return;
        var data = Data(pointerId, button, position);
        if (previous != null && !previous.IsDestroyed) Send(previous, data, PointerSignal.Exit);
        if (target == null) _hovered.Remove(pointerId);
        else
        {
            _hovered[pointerId] = target;
            Send(target, data, PointerSignal.Enter);
        }
    }

    /// <summary>The control that owns the top-most graphic at the position (the graphic's object or a parent).</summary>
    private Selectable SelectableAt(Vector2 position)
    {
        var g = Raycast(position);
        return g?.GetComponentInParent<Selectable>() is { } s && s.isActiveAndEnabled ? s : null;
    }

    private enum PointerSignal { Down, Up, Click, Enter, Exit }

    /// <summary>Calls one pointer handler; a handler's error is logged and does not stop the others.</summary>
    private static void Send(Selectable target, PointerEventData data, PointerSignal signal)
    {
        try
        {
            switch (signal)
            {
                case PointerSignal.Down: target.OnPointerDown(data); break;
                case PointerSignal.Up: target.OnPointerUp(data); break;
                case PointerSignal.Click: ((Button)target).OnPointerClick(data); break;
                case PointerSignal.Enter: target.OnPointerEnter(data); break;
                case PointerSignal.Exit: target.OnPointerExit(data); break;
            }
        }
        catch (Exception e)
        {
            Log.Error($"UI pointer handler failed: {e}");
        }
    }
}

/// <summary>Static conveniences over the current engine's UI event system.</summary>
public static class EventSystem
{
    public static bool IsPointerOverUI(Vector2 position) => UIEventSystem.current.IsPointerOverUI(position);
    public static bool IsPointerOverGameObject(int fingerId) => UIEventSystem.current.IsPointerOverGameObject(fingerId);
}
