using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;

namespace Blobworks.Game.Effects;

/// <summary>
/// Drives the deformer beside it along a sine of game time: the curve shape's multiplier each physics tick
/// (reeds bend in the wind, a flag flutters) or the blend shape's weight each frame (a bud opens and closes).
/// The phase is read from the clock in double precision, so a long session does not make the motion stutter.
/// </summary>
public sealed class Sway : Component
{
    public float center = 0.5f;
    public float amplitude = 0.5f;
    /// <summary>Seconds of one full swing.</summary>
    public float period = 3f;
    /// <summary>Where in its swing the motion starts, as a fraction of a period.</summary>
    public float phase;

    private CurveShapeDeformer _curve;
    private SimpleBlendShape _blend;

    protected override void Awake()
    {
        _curve = GetComponent<CurveShapeDeformer>();
        _blend = GetComponent<SimpleBlendShape>();
    }

    public float ValueAt(double time) =>
        center + amplitude * (float)Math.Sin(2 * Math.PI * (time / Math.Max(1e-3, period) + phase));

    protected override void FixedUpdate()
    {
        if (_curve != null) _curve.Multiplier = ValueAt(Time.timeAsDouble);
    }

    protected override void Update()
    {
        if (_blend != null) _blend.Weight = ValueAt(Time.timeAsDouble);
    }

    /// <summary>Sets the driven value for game time <paramref name="time"/>, as the hooks do.</summary>
    internal void SwayTo(double time)
    {
        if (_curve != null) _curve.Multiplier = ValueAt(time);
        if (_blend != null) _blend.Weight = ValueAt(time);
    }
}
