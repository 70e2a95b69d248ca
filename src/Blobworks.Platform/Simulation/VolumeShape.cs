using Blobworks.Platform.Scene;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Blobworks.Platform.Simulation;

/// <summary>
/// The physics engine's shape of one volume: its primitive placed in the owning rigid body's frame. Keeps
/// a link back to the volume so that broad-phase hits and contacts map to scene objects without lookups.
/// </summary>
internal sealed class VolumeShape : TransformedShape
{
    public readonly Volume Volume;
    public readonly RigidBodyShape Primitive;

    public VolumeShape(Volume volume, RigidBodyShape primitive) : base(primitive, JVector.Zero, JMatrix.Identity)
    {
        Volume = volume;
        Primitive = primitive;
    }
}

/// <summary>Marks a volume's pose stale when its transform (or an ancestor) changes.</summary>
internal sealed class VolumeWatch : TransformWatch
{
    private readonly Volume _volume;
    public VolumeWatch(Volume volume) => _volume = volume;
    protected internal override void OnTransformChanged() => _volume.World?.MarkPoseDirty(_volume);
}

/// <summary>Marks a body's pose stale when its transform (or an ancestor) changes.</summary>
internal sealed class BodyWatch : TransformWatch
{
    private readonly Body _body;
    public BodyWatch(Body body) => _body = body;
    protected internal override void OnTransformChanged() => _body.World?.MarkPoseDirty(_body);
}
