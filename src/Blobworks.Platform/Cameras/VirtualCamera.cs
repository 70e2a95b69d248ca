using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using System.Numerics;

namespace Blobworks.Platform.Cameras;

/// <summary>
/// A camera rig that drives the main camera while its scene object is active. With <see cref="follow"/> set,
/// it keeps <see cref="offset"/> from the target (in world axes) and eases towards it with
/// <see cref="damping"/> seconds of smoothing; without, it is a fixed rig at its own pose. With
/// <see cref="lookAt"/> set it turns towards that target, otherwise it keeps its own rotation, so a follow rig
/// without one looks at its target from a fixed angle however the target moves.
/// </summary>
public sealed class VirtualCamera : Component
{
    private static long _activationCounter;

    public Transform follow;
    public Transform lookAt;
    public Vector3 offset = new(0, 8, -7);
    /// <summary>Seconds for the rig to close most of the gap to its target position; 0 snaps.</summary>
    public float damping = 0.25f;
    public float fieldOfView = 50f;
    public int priority;
    /// <summary>Moves the followed point before the offset is added (to keep the view over the ground); null leaves it.</summary>
    public IFocusConfiner confiner;
    /// <summary>
    /// Aspect ratio the offset is set for (0: any). In a narrower window the offset grows, so about as much
    /// of the width stays in view.
    /// </summary>
    public float referenceAspect;

    private bool _placed;
    private Vector3 _position;

    /// <summary>Order of activation: the most recently activated rig of the highest priority is live.</summary>
    public long ActivationStamp { get; private set; }

    /// <summary>The pose this rig wants the main camera in now.</summary>
    public Vector3 CurrentPosition => _placed ? _position : TargetPosition();
    public Quaternion CurrentRotation => lookAt != null ? LookRotationTowards(lookAt.position, CurrentPosition) : transform.rotation;

    protected override void OnEnable()
    {
        ActivationStamp = System.Threading.Interlocked.Increment(ref _activationCounter);
        _placed = false; // a rig that comes on starts at its target, not where it was left
        Registry(Engine).Add(this);
    }

    protected override void OnDisable() => Registry(Engine).Remove(this);

    internal static List<VirtualCamera> Registry(Engine engine) => engine.Service(static _ => new List<VirtualCamera>());

    /// <summary>Moves the rig for this frame (called by the camera brain).</summary>
    internal void Advance(float dt)
    {
        var target = TargetPosition();
        if (!_placed || damping <= 0 || follow == null)
        {
            _position = target;
            _placed = true;
        }
        else
        {
            // Exponential smoothing: frame-rate independent, about 95% of the gap closed in 3 × damping.
            var k = 1 - MathF.Exp(-dt / damping);
            _position = Vector3.Lerp(_position, target, k);
        }
        if (follow != null) transform.position = _position;
    }

    private Vector3 TargetPosition()
    {
        if (follow == null) return transform.position;
        var focus = follow.position;
        if (confiner != null) focus = confiner.Confine(focus);
        return focus + offset * AspectStretch;
    }

    /// <summary>How much the offset is lengthened for the window's shape: 1 at or above <see cref="referenceAspect"/>.</summary>
    public float AspectStretch
    {
        get
        {
            var screen = Engine.Screen;
            if (referenceAspect <= 0 || screen.height <= 0) return 1f;
            var aspect = (float)screen.width / screen.height;
            // The view's width grows with the distance: the square root keeps the picture from shrinking too far.
            return aspect >= referenceAspect ? 1f : MathF.Min(1.5f, MathF.Sqrt(referenceAspect / aspect));
        }
    }

    private static Quaternion LookRotationTowards(Vector3 target, Vector3 from)
    {
        var dir = target - from;
        return dir.LengthSquared() < 1e-10f ? Quaternion.Identity : Rotations.LookRotation(dir, Vector3.UnitY);
    }
}

/// <summary>Moves a camera's focus point, for example to keep the view over the ground.</summary>
public interface IFocusConfiner
{
    Vector3 Confine(Vector3 focus);
}
