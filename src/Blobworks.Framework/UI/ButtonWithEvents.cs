using Blobworks.Platform.UI;

/// <summary>
/// A button that also reports the primary pointer's down and up, and any pointer's enter and exit. Each
/// report is a list that may be replaced, so several buttons can share one (the UI controller routes the
/// level-end panels' buttons this way).
/// </summary>
public class ButtonWithEvents : Button
{
    public UIEvent onPointerDown = new();
    public UIEvent onPointerUp = new();
    public UIEvent onPointerEnter = new();
    public UIEvent onPointerExit = new();

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.IsPrimary) onPointerDown?.Invoke();
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        if (eventData.IsPrimary) onPointerUp?.Invoke();
    }

    public override void OnPointerEnter(PointerEventData eventData)
    {
        base.OnPointerEnter(eventData);
        onPointerEnter?.Invoke();
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        base.OnPointerExit(eventData);
        onPointerExit?.Invoke();
    }
}
