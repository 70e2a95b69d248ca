using System.Numerics;
using Quill;

namespace Managers;

/// <summary>Reads the touch screen once per frame and raises one event per touch that began, moved or ended.</summary>
public class TouchDetector : SingletonBehaviour<TouchDetector>
{
    public delegate void TouchEventHandler(Vector2 touchPosition);

    public static event TouchEventHandler OnTouchStarted;
    public static event TouchEventHandler OnTouchChanged;
    public static event TouchEventHandler OnTouchEnded;

    /// <summary>Only the first touch is read.</summary>
    public bool singleInput;

    /// <summary>This frame's touches, in the order the screen lists them; set by the host (none when empty).</summary>
    public Func<IReadOnlyList<TouchPoint>> touches;

    protected override void Update()
    {
        var current = touches?.Invoke();
        if (current == null || current.Count == 0) return;
        var count = singleInput ? 1 : current.Count;
        for (int i = 0; i < count; i++) Raise(current[i]);
    }

    private static void Raise(TouchPoint touch)
    {
        switch (touch.phase)
        {
            case TouchPhase.Began: OnTouchStarted?.Invoke(touch.position); break;
            case TouchPhase.Moved: OnTouchChanged?.Invoke(touch.position); break;
            case TouchPhase.Ended: OnTouchEnded?.Invoke(touch.position); break;
            // A stationary finger has nothing to report, and a cancelled touch did not end by the player's choice.
        }
    }
}
