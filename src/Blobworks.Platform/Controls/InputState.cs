using Blobworks.Platform.Runtime;
using System.Numerics;

namespace Blobworks.Platform.Controls;

/// <summary>
/// The input of one engine. A host (the desktop back end, or a test) feeds raw contacts, keys, the mouse and
/// device axes between frames, and they take effect in the next frame; the first read in a frame turns them into this frame's touches with their
/// phases and lets the on-screen joysticks take their fingers, so every reader in a frame sees the same state
/// whatever order the components run in. A frame in which nothing reads is evaluated after the frame hooks.
/// </summary>
public sealed class InputState : IFrameSystem
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";

    /// <summary>Seconds a direction key takes to push the stick from rest to full.</summary>
    public const float KeyRampTime = 0.1f;
    /// <summary>Seconds the stick takes to come back to rest from full when the keys are let go.</summary>
    public const float KeyReleaseTime = 0.05f;

    private sealed class Contact
    {
        public Vector2 position;
        public Vector2 lastPosition;
        public bool down;
        public bool canceled;
        public bool began;      // pressed since the last evaluated frame
        public bool releaseDue; // pressed and released within one frame: ends on the next
        public bool reported;   // has appeared in a frame's touch list
    }

    private readonly Engine _engine;
    // Fingers by id, in id order. A sorted dictionary would allocate an enumerator stack every frame.
    private readonly ContactList _contacts = new();

    private sealed class ContactList
    {
        private readonly List<(int id, Contact contact)> _items = new();
        public int Count => _items.Count;
        public (int id, Contact contact) this[int index] => _items[index];

        public bool TryGetValue(int id, out Contact contact)
        {
            foreach (var (i, c) in _items)
                if (i == id) { contact = c; return true; }
            contact = null;
            return false;
        }

        public void Set(int id, Contact contact)
        {
            for (int i = 0; i < _items.Count; i++)
            {
                if (_items[i].id == id) { _items[i] = (id, contact); return; }
                if (_items[i].id > id) { _items.Insert(i, (id, contact)); return; }
            }
            _items.Add((id, contact));
        }

        public void RemoveAt(int index) => _items.RemoveAt(index);
    }
    private readonly List<Touch> _touches = new();
    private readonly HashSet<KeyCode> _keysHeld = new();
    private readonly HashSet<KeyCode> _keysFed = new();
    private readonly HashSet<KeyCode> _keysHeldLastFrame = new();
    // Keys pressed since the last evaluated frame, and those of them already let go again: a tap shorter
    // than a frame is still held for one frame, so GetKeyDown sees it.
    private readonly HashSet<KeyCode> _keysPressedSinceFrame = new();
    private readonly HashSet<KeyCode> _keysTapped = new();
    private readonly Dictionary<string, float> _deviceAxes = new();
    private readonly bool[] _mouseFed = new bool[3];
    private readonly bool[] _mouseHeld = new bool[3];
    private readonly bool[] _mouseHeldLastFrame = new bool[3];
    private readonly bool[] _mousePressedSinceFrame = new bool[3];
    private readonly bool[] _mouseTapped = new bool[3];
    private readonly List<IInputConsumer> _consumers = new();
    private float _evaluatedFrame = float.NaN;
    private bool _evaluating;
    private Vector2 _keyStick;

    internal InputState(Engine engine)
    {
        _engine = engine;
        // Evaluated at the latest after the frame hooks, so a frame nobody read still moves the phases on.
        engine.AddFrameSystem(this);
    }

    void IFrameSystem.FrameUpdate() => Evaluate();

    // ---- feeding (host side) ----

    /// <summary>
    /// Hears every feed that changes what was fed, in order, before the frame it takes effect in (a
    /// recording). Feeds that change nothing (a key held again, a finger still at the same place) are not told.
    /// </summary>
    public IInputFeedListener FeedListener { get; set; }

    /// <summary>Applies one feed as the matching feeding method would (a replay).</summary>
    public void Apply(in InputFeed feed)
    {
        switch (feed.Kind)
        {
            case InputFeedKind.Press: PressTouch(feed.Id, feed.Position); break;
            case InputFeedKind.Move: MoveTouch(feed.Id, feed.Position); break;
            case InputFeedKind.Release: ReleaseTouch(feed.Id); break;
            case InputFeedKind.Cancel: CancelTouch(feed.Id); break;
            case InputFeedKind.Key: SetKey((KeyCode)feed.Id, feed.Held); break;
            case InputFeedKind.Axis: SetAxis(feed.Axis, feed.Position.X); break;
            case InputFeedKind.Mouse: mousePosition = feed.Position; break;
            case InputFeedKind.MouseButton: SetMouseButton(feed.Id, feed.Held); break;
        }
    }

    private void Fed(in InputFeed feed) => FeedListener?.Fed(feed);

    /// <summary>A finger went down (or is still down) at the position.</summary>
    public void PressTouch(int fingerId, Vector2 position)
    {
        var known = _contacts.TryGetValue(fingerId, out var c);
        if (known && c.down && c.position == position) return;
        Fed(new InputFeed(InputFeedKind.Press, fingerId, position));
        if (!known || !c.down)
        {
            var fresh = new Contact { position = position, lastPosition = position, down = true, began = true };
            _contacts.Set(fingerId, fresh);
            return;
        }
        c.position = position;
    }

    /// <summary>A held finger moved.</summary>
    public void MoveTouch(int fingerId, Vector2 position)
    {
        if (!_contacts.TryGetValue(fingerId, out var c) || !c.down || c.position == position) return;
        Fed(new InputFeed(InputFeedKind.Move, fingerId, position));
        c.position = position;
    }

    /// <summary>A finger was lifted. A finger pressed and lifted within one frame still begins, then ends a frame later.</summary>
    public void ReleaseTouch(int fingerId)
    {
        if (!_contacts.TryGetValue(fingerId, out var c) || !c.down || c.releaseDue) return;
        Fed(new InputFeed(InputFeedKind.Release, fingerId));
        if (!c.reported) c.releaseDue = true;
        else c.down = false;
    }

    /// <summary>The platform took a finger away (for example a system gesture): it ends as cancelled.</summary>
    public void CancelTouch(int fingerId)
    {
        if (!_contacts.TryGetValue(fingerId, out var c) || c.canceled) return;
        Fed(new InputFeed(InputFeedKind.Cancel, fingerId));
        c.down = false;
        c.canceled = true;
    }

    public bool IsTouchHeld(int fingerId) => _contacts.TryGetValue(fingerId, out var c) && c.down && !c.releaseDue;

    /// <summary>A key went down or up. A key pressed and let go within one frame is held for that frame, then up.</summary>
    public void SetKey(KeyCode key, bool held)
    {
        if (_keysFed.Contains(key) == held) return;
        Fed(new InputFeed(InputFeedKind.Key, (int)key, Held: held));
        if (held)
        {
            _keysFed.Add(key);
            _keysPressedSinceFrame.Add(key);
        }
        else
        {
            _keysFed.Remove(key);
            if (_keysPressedSinceFrame.Contains(key)) _keysTapped.Add(key);
        }
    }

    /// <summary>The value of a named axis from the keyboard, a gamepad or a test; on-screen joysticks add theirs.</summary>
    public void SetAxis(string axis, float value)
    {
        // Compared bit for bit, so a replay feeds exactly what was fed (-0 included); an axis never set reads 0.
        var old = _deviceAxes.TryGetValue(axis, out var v) ? v : 0f;
        if (BitConverter.SingleToInt32Bits(old) == BitConverter.SingleToInt32Bits(value)) return;
        Fed(new InputFeed(InputFeedKind.Axis, 0, new Vector2(value, 0), Axis: axis));
        _deviceAxes[axis] = value;
    }

    private Vector2 _mousePosition;

    public Vector2 mousePosition
    {
        get => _mousePosition;
        set
        {
            if (value == _mousePosition) return;
            Fed(new InputFeed(InputFeedKind.Mouse, 0, value));
            _mousePosition = value;
        }
    }

    /// <summary>0 = left, 1 = right, 2 = middle.</summary>
    public void SetMouseButton(int button, bool held)
    {
        if (_mouseFed[button] == held) return;
        Fed(new InputFeed(InputFeedKind.MouseButton, button, Held: held));
        _mouseFed[button] = held;
        if (held) _mousePressedSinceFrame[button] = true;
        else if (_mousePressedSinceFrame[button]) _mouseTapped[button] = true;
    }

    // ---- reading (game side) ----

    public IReadOnlyList<Touch> touches { get { Evaluate(); return _touches; } }
    public int touchCount { get { Evaluate(); return _touches.Count; } }
    public Touch GetTouch(int index) { Evaluate(); return _touches[index]; }

    public bool GetKey(KeyCode key) { Evaluate(); return _keysHeld.Contains(key); }
    public bool GetKeyDown(KeyCode key) { Evaluate(); return _keysHeld.Contains(key) && !_keysHeldLastFrame.Contains(key); }
    public bool GetKeyUp(KeyCode key) { Evaluate(); return !_keysHeld.Contains(key) && _keysHeldLastFrame.Contains(key); }

    /// <summary>The key that went down in this frame (the lowest one when several did), or <see cref="KeyCode.None"/>.</summary>
    public KeyCode FirstKeyDown()
    {
        Evaluate();
        var first = KeyCode.None;
        foreach (var k in _keysHeld)
            if (!_keysHeldLastFrame.Contains(k) && (first == KeyCode.None || k < first)) first = k;
        return first;
    }

    public bool GetMouseButton(int button) { Evaluate(); return _mouseHeld[button]; }
    public bool GetMouseButtonDown(int button) { Evaluate(); return _mouseHeld[button] && !_mouseHeldLastFrame[button]; }
    public bool GetMouseButtonUp(int button) { Evaluate(); return !_mouseHeld[button] && _mouseHeldLastFrame[button]; }

    /// <summary>
    /// The axis in [-1, 1]: device value plus what active joysticks give. "Horizontal" and "Vertical" are
    /// the two sides of <see cref="stick"/>, so together they never make a push longer than 1.
    /// </summary>
    public float GetAxis(string axis)
    {
        if (axis == Horizontal) return stick.X;
        if (axis == Vertical) return stick.Y;
        return RawAxis(axis);
    }

    /// <summary>
    /// The one stick the character is steered with: the device axes (a gamepad's stick, a test), the
    /// direction keys and the on-screen joysticks added up, at most 1 long like the on-screen stick. Keys
    /// push it in over <see cref="KeyRampTime"/> and let it go over <see cref="KeyReleaseTime"/>; two keys
    /// held across give a diagonal of length 1.
    /// </summary>
    public Vector2 stick
    {
        get
        {
            var v = new Vector2(RawAxis(Horizontal), RawAxis(Vertical)) + _keyStick;
            var length = v.Length();
            return length > 1f ? v / length : v;
        }
    }

    private float RawAxis(string axis)
    {
        Evaluate();
        _deviceAxes.TryGetValue(axis, out var v);
        for (int i = 0; i < _consumers.Count; i++) v += _consumers[i].GetAxis(axis);
        return Math.Clamp(v, -1f, 1f);
    }

    /// <summary>The direction the held arrow and WASD keys point in, of length 1 or 0.</summary>
    private Vector2 KeyDirection()
    {
        var d = Vector2.Zero;
        if (_keysHeld.Contains(KeyCode.A) || _keysHeld.Contains(KeyCode.LeftArrow)) d.X -= 1;
        if (_keysHeld.Contains(KeyCode.D) || _keysHeld.Contains(KeyCode.RightArrow)) d.X += 1;
        if (_keysHeld.Contains(KeyCode.S) || _keysHeld.Contains(KeyCode.DownArrow)) d.Y -= 1;
        if (_keysHeld.Contains(KeyCode.W) || _keysHeld.Contains(KeyCode.UpArrow)) d.Y += 1;
        return d == Vector2.Zero ? d : Vector2.Normalize(d);
    }

    /// <summary>Moves the keys' share of the stick towards where the keys point, at the ramp's pace.</summary>
    private void RampKeyStick(float dt)
    {
        var wanted = KeyDirection();
        var gap = wanted - _keyStick;
        var distance = gap.Length();
        if (distance < 1e-6f) { _keyStick = wanted; return; }
        // Pushing (the wanted direction has length) ramps in; letting go comes back faster.
        var pace = wanted == Vector2.Zero ? KeyReleaseTime : KeyRampTime;
        var step = dt / pace;
        // A hair of rounding left over counts as arrived, so the stick comes fully to rest.
        _keyStick = step >= distance - 1e-5f ? wanted : _keyStick + gap * (step / distance);
    }

    // ---- consumers (on-screen joysticks) ----

    internal void AddConsumer(IInputConsumer consumer)
    {
        if (!_consumers.Contains(consumer)) _consumers.Add(consumer);
    }

    internal void RemoveConsumer(IInputConsumer consumer) => _consumers.Remove(consumer);

    // ---- per-frame evaluation ----

    private void Evaluate()
    {
        // A frame is known by its unscaled clock, which moves at the start of each frame and stays put until
        // the next: a read between two frames (a test looking at the state) sees the frame that just ran,
        // and what is fed meanwhile takes effect in the next frame. (A frame of zero length is no new frame.)
        var frame = _engine.Clock.unscaledTime;
        if (frame == _evaluatedFrame || _evaluating) return;
        _evaluating = true;
        try
        {
            _evaluatedFrame = frame;
            BuildTouches();
            // Copied by hand: UnionWith takes an IEnumerable and would box the set's enumerator every frame.
            _keysHeldLastFrame.Clear();
            foreach (var k in _keysHeld) _keysHeldLastFrame.Add(k);
            _keysHeld.Clear();
            foreach (var k in _keysFed) _keysHeld.Add(k);
            foreach (var k in _keysTapped) _keysHeld.Add(k);
            _keysTapped.Clear();
            _keysPressedSinceFrame.Clear();
            Array.Copy(_mouseHeld, _mouseHeldLastFrame, 3);
            for (int b = 0; b < 3; b++)
            {
                _mouseHeld[b] = _mouseFed[b] || _mouseTapped[b];
                _mouseTapped[b] = _mousePressedSinceFrame[b] = false;
            }
            RampKeyStick(_engine.Clock.unscaledDeltaTime);
            for (int i = 0; i < _consumers.Count; i++) _consumers[i].Process(_touches);
        }
        finally
        {
            _evaluating = false;
        }
    }

    private void BuildTouches()
    {
        _touches.Clear();
        for (int i = 0; i < _contacts.Count; i++)
        {
            var (id, c) = _contacts[i];
            TouchPhase phase;
            if (c.began)
            {
                phase = TouchPhase.Began;
                c.began = false;
                c.reported = true;
                if (c.releaseDue) c.down = false; // it ends in the next frame
                c.releaseDue = false;
            }
            else if (c.canceled) phase = TouchPhase.Canceled;
            else if (!c.down) phase = TouchPhase.Ended;
            else phase = c.position == c.lastPosition ? TouchPhase.Stationary : TouchPhase.Moved;

            _touches.Add(new Touch(id, c.position, phase == TouchPhase.Began ? Vector2.Zero : c.position - c.lastPosition, phase));
            c.lastPosition = c.position;
            if (phase is TouchPhase.Ended or TouchPhase.Canceled) _contacts.RemoveAt(i--);
        }
    }
}

/// <summary>Something that takes fingers from the touch list each frame and answers axes (an on-screen joystick).</summary>
internal interface IInputConsumer
{
    void Process(IReadOnlyList<Touch> touches);
    float GetAxis(string axis);
}

/// <summary>Static view of the current engine's input.</summary>
public static class Input
{
    private static InputState S => Engine.Current.Input;
    public static int touchCount => S.touchCount;
    public static Touch GetTouch(int index) => S.GetTouch(index);
    public static IReadOnlyList<Touch> touches => S.touches;
    public static float GetAxis(string axis) => S.GetAxis(axis);
    public static Vector2 stick => S.stick;
    public static bool GetKey(KeyCode key) => S.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);
    public static bool GetMouseButton(int button) => S.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);
    public static Vector2 mousePosition => S.mousePosition;
}
