using System.Numerics;
using Blobworks.Platform.Runtime;
using Quill;

namespace Managers;

/// <summary>
/// Passes the touch events on only while input is enabled: off while a new level slides in, on once it has
/// started. Touches dropped while off are not replayed.
/// </summary>
/// <remarks>Nothing in the game listens to these events (the character steers by the joystick); they stay as the
/// game's touch input, gated by the level, for controls that answer taps.</remarks>
public class PlayerInput : SingletonBehaviour<PlayerInput>
{
    public delegate void Vector2Handler(Vector2 position);

    // Each engine's listeners apart: a listener hears the input of the engine it subscribed in.
    private sealed class Listeners { public Vector2Handler Begin, Change, End; }
    private static readonly EngineLocal<Listeners> PerEngine = new();
    private static Listeners Here => ListenersOf(Engine.Current);
    private static Listeners ListenersOf(Engine engine) =>
        engine == null ? new Listeners() : PerEngine.GetOrCreate(engine, static () => new Listeners());

    public static event Vector2Handler OnInputBegin { add => Here.Begin += value; remove => Here.Begin -= value; }
    public static event Vector2Handler OnInputChange { add => Here.Change += value; remove => Here.Change -= value; }
    public static event Vector2Handler OnInputEnd { add => Here.End += value; remove => Here.End -= value; }

    public bool Enabled { get; private set; } = true;

    public void Enable(bool value) => Enabled = value;

    public static Vector2 HandleInput(Vector2 mouseScreenPosition) => mouseScreenPosition;

    protected override void Start()
    {
        TouchDetector.OnTouchStarted += OnInput;
        TouchDetector.OnTouchChanged += OnInputChanged;
        TouchDetector.OnTouchEnded += OnInputEnded;
    }

    protected override void OnDisable()
    {
        TouchDetector.OnTouchStarted -= OnInput;
        TouchDetector.OnTouchChanged -= OnInputChanged;
        TouchDetector.OnTouchEnded -= OnInputEnded;
    }

    protected override void OnLevelInitialized() => Enable(false);
    protected override void OnLevelStarted() => Enable(true);

    private void OnInput(Vector2 touchPosition)
    {
        if (Enabled) ListenersOf(Engine).Begin?.Invoke(touchPosition);
    }

    private void OnInputChanged(Vector2 touchPosition)
    {
        if (Enabled) ListenersOf(Engine).Change?.Invoke(touchPosition);
    }

    private void OnInputEnded(Vector2 touchPosition)
    {
        if (Enabled) ListenersOf(Engine).End?.Invoke(touchPosition);
    }
}
