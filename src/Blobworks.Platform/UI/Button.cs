using Blobworks.Platform.Effects;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using System.Numerics;

namespace Blobworks.Platform.UI;

public enum PointerButton { Left, Right, Middle }

/// <summary>What a pointer event carries: which pointer, which button, where.</summary>
public sealed class PointerEventData
{
    /// <summary>The finger id of a touch (the mouse's left button is finger 0); -1 is the hovering mouse, -2/-3 its right and middle buttons.</summary>
    public int pointerId;
    public PointerButton button;
    public Vector2 position;
    public bool IsPrimary => button == PointerButton.Left;
}

/// <summary>A list of tap handlers without arguments, run in the order they were added.</summary>
public class UIEvent
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { Log.Error($"UI event handler failed: {e}"); }
        }
    }
}

/// <summary>
/// A UI control that reacts to pointers and shows its state by tinting its target graphic: normal, pressed
/// (a pointer went down on it and is held over it) and disabled (not interactable).
/// </summary>
public abstract class Selectable : Component
{
    public Graphic targetGraphic;
    public bool interactable = true;
    public Color normalColor = Color.White;
    // Hover lifts the colour, a press darkens it, a disabled control is grey and faint: each reads at a glance.
    public Color pressedColor = new(0.68f, 0.68f, 0.68f);
    public Color highlightedColor = new(1.18f, 1.18f, 1.18f);
    public Color disabledColor = new(0.5f, 0.5f, 0.5f, 0.45f);
    /// <summary>Has the keyboard's or gamepad's focus (a menu sets it): ringed like a hovered control.</summary>
    public bool focused;

    public bool IsPressed { get; private set; }
    public bool IsHovered { get; private set; }

    public bool IsInteractable() => interactable && isActiveAndEnabled;

    protected override void Awake() => targetGraphic ??= GetComponent<Graphic>();

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.IsPrimary && IsInteractable()) IsPressed = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.IsPrimary) IsPressed = false;
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => IsHovered = true;
    public virtual void OnPointerExit(PointerEventData eventData) => IsHovered = false;

    /// <summary>The tint for the current state (applied by the event system each frame).</summary>
    public Color CurrentTint =>
        !IsInteractable() ? disabledColor : IsPressed && IsHovered ? pressedColor : IsHovered ? highlightedColor : normalColor;

    public SelectableLook CurrentLook =>
        !IsInteractable() ? SelectableLook.Plain : IsPressed && IsHovered ? SelectableLook.Pressed
        : IsHovered || focused ? SelectableLook.Ringed : SelectableLook.Plain;

    internal void ApplyTint()
    {
        if (targetGraphic == null) return;
        targetGraphic.stateTint = CurrentTint;
        targetGraphic.stateLook = CurrentLook;
    }

    internal void ResetPointerState()
    {
        IsPressed = false;
        IsHovered = false;
    }
}

/// <summary>A button: a primary tap released over it runs its tap list, unless it is not interactable.</summary>
public class Button : Selectable
{
    public sealed class ButtonClickedEvent : UIEvent { }

    /// <summary>The tap list; it may be replaced to share one list between buttons.</summary>
    public ButtonClickedEvent onClick = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!eventData.IsPrimary || !IsInteractable()) return;
        onClick?.Invoke();
    }

    /// <summary>Runs the tap list as a tap would.</summary>
    public void Press() => OnPointerClick(new PointerEventData { button = PointerButton.Left });
}
