namespace Blobworks.Platform.Animation;

/// <summary>One point of an <see cref="AnimationCurve"/>.</summary>
public readonly record struct Keyframe(float time, float value);

/// <summary>
/// A designer-set curve: keys sorted by time, evaluated piecewise linearly between them and held flat
/// before the first and after the last key. A curve without keys evaluates to 0.
/// </summary>
public sealed class AnimationCurve
{
    private readonly Keyframe[] _keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = (Keyframe[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.time.CompareTo(b.time));
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1) => new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public int length => _keys.Length;
    public ReadOnlySpan<Keyframe> keys => _keys;

    public float Evaluate(float time)
    {
        var k = _keys;
        if (k.Length == 0) return 0f;
        if (time <= k[0].time) return k[0].value;
        for (int i = 1; i < k.Length; i++)
        {
            if (time > k[i].time) continue;
            var span = k[i].time - k[i - 1].time;
            if (span <= 0f) return k[i].value;
            return k[i - 1].value + (k[i].value - k[i - 1].value) * ((time - k[i - 1].time) / span);
        }
        return k[^1].value;
    }
}
