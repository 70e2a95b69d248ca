using System.Numerics;
using Blobworks.Platform;
using Quill;

namespace Managers;

/// <summary>Reads the touch screen once per frame and raises one event per touch that began, moved or ended.</summary>
/// <remarks>Its one listener is <see cref="PlayerInput"/>, which stays for the reason given there.</remarks>
public class TouchDetector : SingletonBehaviour<TouchDetector>
{
    public delegate void TouchEventHandler(Vector2 touchPosition);

    public static event TouchEventHandler OnTouchStarted;
    public static event TouchEventHandler OnTouchChanged;
    public static event TouchEventHandler OnTouchEnded;

    /// <summary>Only the first touch is read.</summary>
    public bool singleInput;

    protected override void Update()
    {
        var touches = Engine.Input.touches;
        if (touches.Count == 0) return;
        var count = singleInput ? 1 : touches.Count;
        for (int i = 0; i < count; i++) Raise(touches[i]);
    }

    private static void Raise(Touch touch)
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
