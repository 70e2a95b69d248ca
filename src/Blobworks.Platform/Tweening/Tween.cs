using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using System.Numerics;

namespace Blobworks.Platform.Tweening;

/// <summary>
/// A running animation of a transform over a duration of game time. Configure with the fluent setters right
/// after creating it; it starts advancing on the next tween update.
/// </summary>
public abstract class Tween
{
    public Transform Target { get; }
    public float Duration { get; private set; }
    public float Elapsed { get; private set; }
    public Ease ease { get; private set; } = Easing.Default;
    public bool IsActive { get; private set; } = true;
    public bool IsComplete { get; private set; }
    private Action _onComplete;

    /// <summary>Whether the runner lists this tween (until the update after it stops).</summary>
    internal bool Listed;

    protected Tween(Transform target, float duration)
    {
        Target = target;
        Duration = Math.Max(0f, duration);
        target.sceneObject.engine.Tweens.Add(this);
    }

    /// <summary>A tween made ahead of its first play: idle, not listed, until it is replayed.</summary>
    protected Tween(Transform target)
    {
        Target = target;
        IsActive = false;
    }

    /// <summary>
    /// Plays the tween again from the target's current values over <paramref name="duration"/>, keeping its ease
    /// and callbacks: a tween started over and over (a pooled object's flight) allocates nothing after the first.
    /// </summary>
    protected void Replay(float duration)
    {
        Duration = Math.Max(0f, duration);
        Elapsed = 0f;
        _begun = false;
        IsComplete = false;
        IsActive = true;
        if (!Listed) Target.sceneObject.engine.Tweens.Add(this);
    }

    public Tween SetEase(Ease value) { ease = value; return this; }
    public Tween OnComplete(Action callback) { _onComplete += callback; return this; }

    /// <summary>Stops without completing: no callback, the target stays where it is.</summary>
    public void Kill() => IsActive = false;

    /// <summary>Captures the start values: called on the first update, so setters used after creation apply.</summary>
    protected abstract void Begin();
    protected abstract void Apply(float easedT);
    private bool _begun;

    internal void Advance(float dt)
    {
        if (!IsActive) return;
        if (Target.sceneObject.IsDestroyed) { IsActive = false; return; }
        if (!_begun) { Begin(); _begun = true; }
        Elapsed += dt;
        var t = Duration <= 0f ? 1f : Math.Min(1f, Elapsed / Duration);
        Apply(Easing.Evaluate(ease, t));
        if (t < 1f) return;
        IsActive = false;
        IsComplete = true;
        try { _onComplete?.Invoke(); }
        catch (Exception e) { Log.Error($"Tween completion of {Target.sceneObject} failed: {e}"); }
    }
}

/// <summary>Moves the world position to a target.</summary>
public sealed class MoveTween : Tween
{
    private Vector3 _to;
    private Vector3 _from;
    public MoveTween(Transform target, Vector3 to, float duration) : base(target, duration) => _to = to;

    /// <summary>A move of <paramref name="target"/> made ahead and left idle until its first <see cref="Restart"/>.</summary>
    public static MoveTween Prepared(Transform target) => new(target);

    private MoveTween(Transform target) : base(target) { }

    /// <summary>Moves the same target again, from where it is now to <paramref name="to"/>, reusing this tween.</summary>
    public MoveTween Restart(Vector3 to, float duration)
    {
        _to = to;
        Replay(duration);
        return this;
    }
    protected override void Begin() => _from = Target.position;
    protected override void Apply(float t) => Target.position = Vector3.Lerp(_from, _to, t);
}

/// <summary>Moves the local position to a target.</summary>
public sealed class LocalMoveTween : Tween
{
    private Vector3 _to;
    private Vector3 _from;
    public LocalMoveTween(Transform target, Vector3 to, float duration) : base(target, duration) => _to = to;

    /// <summary>A move of <paramref name="target"/> made ahead and left idle until its first <see cref="Restart"/>.</summary>
    public static LocalMoveTween Prepared(Transform target) => new(target);

    private LocalMoveTween(Transform target) : base(target) { }

    /// <summary>Moves the same target again, from where it is now to <paramref name="to"/>, reusing this tween.</summary>
    public LocalMoveTween Restart(Vector3 to, float duration)
    {
        _to = to;
        Replay(duration);
        return this;
    }

    protected override void Begin() => _from = Target.localPosition;
    protected override void Apply(float t) => Target.localPosition = Vector3.Lerp(_from, _to, t);
}

/// <summary>Scales uniformly to a target scale.</summary>
public sealed class ScaleTween : Tween
{
    private Vector3 _to;
    private Vector3 _from;
    public ScaleTween(Transform target, float to, float duration) : base(target, duration) => _to = new Vector3(to);

    /// <summary>A scaling of <paramref name="target"/> made ahead and left idle until its first <see cref="Restart"/>.</summary>
    public static ScaleTween Prepared(Transform target) => new(target);

    private ScaleTween(Transform target) : base(target) { }

    /// <summary>Scales the same target again, from its scale now to <paramref name="to"/>, reusing this tween.</summary>
    public ScaleTween Restart(float to, float duration)
    {
        _to = new Vector3(to);
        Replay(duration);
        return this;
    }
    protected override void Begin() => _from = Target.localScale;
    protected override void Apply(float t) => Target.localScale = Vector3.Lerp(_from, _to, t);
}

/// <summary>
/// Moves along a Catmull-Rom curve through the waypoints, starting from the current position, at an even
/// speed: each segment is sampled <see cref="Resolution"/> times and the samples are walked by arc length.
/// </summary>
public sealed class PathTween : Tween
{
    public const int Resolution = 10;
    // Index 0 is the start, filled in when the tween begins; the waypoints are copied when given, so a
    // caller may reuse its path array for the next flight straight away.
    private Vector3[] _points = Array.Empty<Vector3>();
    private Vector3[] _samples = Array.Empty<Vector3>();
    private float[] _lengths = Array.Empty<float>();

    public PathTween(Transform target, Vector3[] waypoints, float duration) : base(target, duration) => TakeWaypoints(waypoints);

    /// <summary>
    /// A path tween of <paramref name="target"/> made ahead with its buffers sized for paths of
    /// <paramref name="waypoints"/> waypoints, idle until its first <see cref="Restart"/>.
    /// </summary>
    public static PathTween Prepared(Transform target, int waypoints) => new(target, waypoints);

    private PathTween(Transform target, int waypoints) : base(target)
    {
        _points = new Vector3[waypoints + 1];
        SizeSamples();
    }

    /// <summary>Flies the same target along a new path from where it is now, reusing this tween and its buffers.</summary>
    public PathTween Restart(Vector3[] waypoints, float duration)
    {
        TakeWaypoints(waypoints);
        Replay(duration);
        return this;
    }

    private void TakeWaypoints(Vector3[] waypoints)
    {
        if (waypoints == null || waypoints.Length == 0) throw new ArgumentException("A path needs at least one waypoint.");
        if (_points.Length != waypoints.Length + 1) _points = new Vector3[waypoints.Length + 1];
        Array.Copy(waypoints, 0, _points, 1, waypoints.Length);
    }

    protected override void Begin()
    {
        _points[0] = Target.position;
        SizeSamples();
        Sample(_points, _samples);
        for (int i = 1; i < _samples.Length; i++)
            _lengths[i] = _lengths[i - 1] + Vector3.Distance(_samples[i - 1], _samples[i]);
    }

    private void SizeSamples()
    {
        var sampleCount = (_points.Length - 1) * Resolution + 1;
        if (_samples.Length == sampleCount) return;
        _samples = new Vector3[sampleCount];
        _lengths = new float[sampleCount];
    }

    /// <summary>Points on the curve through <paramref name="points"/>: every waypoint is a sample.</summary>
    public static Vector3[] Sample(Vector3[] points)
    {
        var result = new Vector3[(points.Length - 1) * Resolution + 1];
        Sample(points, result);
        return result;
    }

    private static void Sample(Vector3[] points, Vector3[] result)
    {
        var segments = points.Length - 1;
        for (int s = 0; s < segments; s++)
        {
            var p0 = points[Math.Max(s - 1, 0)];
            var p1 = points[s];
            var p2 = points[s + 1];
            // Mirror the neighbour at the ends, so the curve leaves and arrives along the chord.
            var p3 = s + 2 < points.Length ? points[s + 2] : p2 + (p2 - p1);
            if (s == 0) p0 = p1 - (p2 - p1);
            for (int k = 0; k < Resolution; k++)
                result[s * Resolution + k] = CatmullRom(p0, p1, p2, p3, k / (float)Resolution);
        }
        result[^1] = points[^1];
    }

    public static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (-p0 + p2) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (-p0 + 3f * p1 - 3f * p2 + p3) * t3);
    }

    /// <summary>The first index whose length is at least <paramref name="d"/> (the count when none is): a binary search needing no comparer.</summary>
    private static int FirstAtOrBeyond(float[] lengths, float d)
    {
        int lo = 0, hi = lengths.Length;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (lengths[mid] < d) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    protected override void Apply(float t)
    {
        var total = _lengths[^1];
        if (total <= 0f) { Target.position = _samples[^1]; return; }
        var d = t * total;
        var i = FirstAtOrBeyond(_lengths, d);
        if (i >= _samples.Length) { Target.position = _samples[^1]; return; }
        if (_lengths[i] == d) { Target.position = _samples[i]; return; }
        var a = _lengths[i - 1];
        var f = (d - a) / (_lengths[i] - a);
        Target.position = Vector3.Lerp(_samples[i - 1], _samples[i], f);
    }
}

/// <summary>Runs the engine's tweens once per frame with the game clock.</summary>
public sealed class TweenRunner
{
    // Sized for a busy moment of play (flights, drops, bounces at once), so that play does not grow them.
    private readonly List<Tween> _tweens = new(256);
    private readonly List<Tween> _added = new(256);
    private bool _updating;

    public int ActiveCount => _tweens.Count + _added.Count;

    internal void Add(Tween t)
    {
        t.Listed = true;
        if (_updating) _added.Add(t);
        else _tweens.Add(t);
    }

    private static readonly Predicate<Tween> Finished = static t =>
    {
        if (t.IsActive) return false;
        t.Listed = false;
        return true;
    };

    internal void Update(float dt)
    {
        _updating = true;
        try
        {
            for (int i = 0; i < _tweens.Count; i++) _tweens[i].Advance(dt);
        }
        finally
        {
            _updating = false;
        }
        _tweens.RemoveAll(Finished);
        if (_added.Count > 0)
        {
            _tweens.AddRange(_added);
            _added.Clear();
        }
    }

    /// <summary>Stops every tween of <paramref name="target"/> without completing it; returns how many.</summary>
    public int Kill(Transform target)
    {
        int n = 0;
        foreach (var t in _tweens) if (t.Target == target && t.IsActive) { t.Kill(); n++; }
        foreach (var t in _added) if (t.Target == target && t.IsActive) { t.Kill(); n++; }
        return n;
    }
}

/// <summary>Tween shortcuts on transforms.</summary>
public static class TransformTweens
{
    public static Tween DoMove(this Transform t, Vector3 to, float duration) => new MoveTween(t, to, duration);
    public static Tween DoLocalMove(this Transform t, Vector3 to, float duration) => new LocalMoveTween(t, to, duration);
    public static Tween DoScale(this Transform t, float to, float duration) => new ScaleTween(t, to, duration);
    public static Tween DoPath(this Transform t, Vector3[] waypoints, float duration) => new PathTween(t, waypoints, duration);
    public static int DoKill(this Transform t) => t.sceneObject.engine.Tweens.Kill(t);
}
