using System.Numerics;
using Blobworks.Platform.Controls;
using Blobworks.Platform.Runtime;
using Quill;

namespace Managers;

/// <summary>Reads the touch screen once per frame and raises one event per touch that began, moved or ended.</summary>
/// <remarks>Its one listener is <see cref="PlayerInput"/>, which stays for the reason given there.</remarks>
public class TouchDetector : SingletonBehaviour<TouchDetector>
{
    public delegate void TouchEventHandler(Vector2 touchPosition);

    // Each engine's listeners apart: a listener hears the touches of the engine it subscribed in.
    private sealed class Listeners { public TouchEventHandler Started, Changed, Ended; }
    private static readonly EngineLocal<Listeners> PerEngine = new();
    private static Listeners Here => ListenersOf(Engine.Current);
    private static Listeners ListenersOf(Engine engine) =>
        engine == null ? new Listeners() : PerEngine.GetOrCreate(engine, static () => new Listeners());

    public static event TouchEventHandler OnTouchStarted { add => Here.Started += value; remove => Here.Started -= value; }
    public static event TouchEventHandler OnTouchChanged { add => Here.Changed += value; remove => Here.Changed -= value; }
    public static event TouchEventHandler OnTouchEnded { add => Here.Ended += value; remove => Here.Ended -= value; }

    /// <summary>Only the first touch is read.</summary>
    public bool singleInput;

    protected override void Update()
    {
        var touches = Engine.Input.touches;
        if (touches.Count == 0) return;
        var count = singleInput ? 1 : touches.Count;
        for (int i = 0; i < count; i++) Raise(touches[i]);
    }

    private void Raise(Touch touch)
    {
        var listeners = ListenersOf(Engine);
        switch (touch.phase)
        {
            case TouchPhase.Began: listeners.Started?.Invoke(touch.position); break;
            case TouchPhase.Moved: listeners.Changed?.Invoke(touch.position); break;
            case TouchPhase.Ended: listeners.Ended?.Invoke(touch.position); break;
            // A stationary finger has nothing to report, and a cancelled touch did not end by the player's choice.
        }
    }
}
