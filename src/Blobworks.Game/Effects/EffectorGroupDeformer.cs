using System.Numerics;
using Blobworks.Platform.Animation;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;

namespace Blobworks.Game.Effects;

/// <summary>
/// The shared part of the effector groups: the direct children of this object, taken on the first frame, are
/// pushed from their rest value towards a displaced target while the <see cref="Effector"/> is within
/// <see cref="EffectorDistance"/> of their rest position (outside it, if inverted), and recover when it leaves.
/// Each physics tick a member moves the fraction clamp(recovery speed × step, 0, 1) of its remaining way.
/// <para>
/// Distances are measured from the rest positions, not the current ones, so a member's own movement never
/// changes whether it is affected. Rest positions are kept in this object's own space, so a group on a level
/// that slides into place keeps its shape and its members recover to where they stand now. A group that has
/// settled at rest with the effector too far to reach any member skips its tick; a member within a ten-thousandth
/// of its rest value is put on it, so that recovery ends.
/// </para>
/// </summary>
public abstract class EffectorGroupDeformer : Component
{
    /// <summary>Below this squared distance from its rest value a recovering member is put on it.</summary>
    private const float SETTLE_SQUARED = 1e-8f;

    /// <summary>The effector; the group does nothing while it is empty.</summary>
    public SceneObject Effector;
    /// <summary>The effector's settings, found on <see cref="Effector"/> on the first frame.</summary>
    public EffectorVal theEffector;
    /// <summary>The group: the direct children on the first frame, in child order.</summary>
    public Transform[] originalObjects;
    /// <summary>The rest positions of the members, in this object's space.</summary>
    public float[] OriginalX, OriginalY, OriginalZ;
    /// <summary>The displaced target of each member, recomputed every tick.</summary>
    public Vector3[] displacedObjects;

    public float EffectorDistance;
    public float EffectorRecoverySpeed;
    public bool InvertedEffector;
    public AnimationCurve Refinecurve;
    /// <summary>Inner radius, where the normalised distance is 0.</summary>
    public float rangeSmallest;

    private Vector3 _boundsCenter;
    private float _boundsRadius;
    private bool _settled = true;
    private bool _missingSettingsReported;

    public Transform[] movedObjects => originalObjects;

    /// <summary>Whether every member rests at its rest value (nothing pushed, nothing recovering).</summary>
    public bool IsSettled => _settled;

    /// <summary>How many members are away from their rest value.</summary>
    public int DisplacedCount
    {
        get
        {
            if (_settled || originalObjects == null) return 0;
            int n = 0;
            for (int i = 0; i < originalObjects.Length; i++)
                if (Vector3.DistanceSquared(CurrentValue(i), RestValue(i)) >= SETTLE_SQUARED) n++;
            return n;
        }
    }

    protected override void Start()
    {
        theEffector = Effector != null ? Effector.GetComponent<EffectorVal>() : null;
        var t = transform;
        int count = t.childCount;
        originalObjects = new Transform[count];
        OriginalX = new float[count];
        OriginalY = new float[count];
        OriginalZ = new float[count];
        displacedObjects = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            var child = t.GetChild(i);
            originalObjects[i] = child;
            var p = child.localPosition;
            OriginalX[i] = p.X;
            OriginalY[i] = p.Y;
            OriginalZ[i] = p.Z;
        }
        TakeRestValues();
        MeasureBounds();
    }

    protected override void FixedUpdate() => Tick(Time.fixedDeltaTime);

    /// <summary>One physics tick of the group.</summary>
    internal void Tick(float step)
    {
        if (Effector == null || originalObjects == null) return;
        if (theEffector == null)
        {
            if (!_missingSettingsReported)
                Log.Warning($"{GetType().Name} on \"{name}\": its effector \"{Effector.name}\" has no {nameof(EffectorVal)}, so nothing is pushed.");
            _missingSettingsReported = true;
            return;
        }
        InvertedEffector = theEffector.Inverted;
        Refinecurve = theEffector.FallOffCurve;
        EffectorDistance = theEffector.EffectorDistance;
        EffectorRecoverySpeed = theEffector.EffectorRecoverySpeed;

        var effector = Effector.transform.position;
        if (_settled && NoneCanBeAffected(effector)) return;

        var group = transform;
        var span = EffectorDistance - rangeSmallest;
        var fraction = Math.Clamp(EffectorRecoverySpeed * step, 0f, 1f);
        BeginTick();
        bool settled = true;
        for (int i = 0; i < originalObjects.Length; i++)
        {
            var rest = new Vector3(OriginalX[i], OriginalY[i], OriginalZ[i]);
            var r = Vector3.Distance(group.TransformPoint(rest), effector);
            // With no width between the inner radius and the edge, the strength jumps from the start to the end of the curve.
            var u = span > 0f ? (r - rangeSmallest) / span : r > rangeSmallest ? 1f : 0f;
            var c = Refinecurve?.Evaluate(u) ?? 1f;
            displacedObjects[i] = DisplacedValue(i, c);
            var affected = InvertedEffector ? r > EffectorDistance : r <= EffectorDistance;
            var restValue = RestValue(i);
            var target = affected ? displacedObjects[i] : restValue;
            var current = CurrentValue(i);
            var next = current + (target - current) * fraction;
            if (!affected && Vector3.DistanceSquared(next, restValue) < SETTLE_SQUARED) next = restValue;
            if (next != current) SetCurrentValue(i, next);
            if (next != restValue) settled = false;
        }
        _settled = settled;
    }

    /// <summary>
    /// Whether the effector is so far from every rest position (or, inverted, so near all of them) that no
    /// member can be affected: a sphere around the rest positions decides it.
    /// </summary>
    private bool NoneCanBeAffected(Vector3 effector)
    {
        var s = transform.lossyScale;
        var scale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        var d = Vector3.Distance(transform.TransformPoint(_boundsCenter), effector);
        var radius = _boundsRadius * scale;
        return InvertedEffector ? d + radius <= EffectorDistance : d - radius > EffectorDistance;
    }

    private void MeasureBounds()
    {
        if (originalObjects.Length == 0) return;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < originalObjects.Length; i++)
        {
            var p = new Vector3(OriginalX[i], OriginalY[i], OriginalZ[i]);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        _boundsCenter = (min + max) * 0.5f;
        _boundsRadius = Vector3.Distance(max, _boundsCenter) + 1e-4f;
    }

    /// <summary>Records each member's rest value (called on the first frame, after the rest positions).</summary>
    protected abstract void TakeRestValues();
    /// <summary>Prepares what the displaced targets of this tick share.</summary>
    protected virtual void BeginTick() { }
    protected abstract Vector3 RestValue(int i);
    /// <summary>The target of member <paramref name="i"/> at strength <paramref name="c"/>.</summary>
    protected abstract Vector3 DisplacedValue(int i, float c);
    protected abstract Vector3 CurrentValue(int i);
    protected abstract void SetCurrentValue(int i, Vector3 value);
}
