using System.Numerics;
using Blobworks.Platform.Animation;
using Blobworks.Platform.Rendering;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;

/// <summary>The vertex coordinate a deformer displaces.</summary>
public enum Axis
{
    X = 0,
    Y = 1,
    Z = 2,
}

/// <summary>
/// Bends the object's own copy of its mesh: every rest vertex is pushed along <see cref="DeformAxis"/> by
/// <see cref="Refinecurve"/> of its normalised height, times <see cref="Multiplier"/>. Each update starts again
/// from the rest vertices, so nothing accumulates. It deforms on the first frame and then every physics tick,
/// unless <see cref="isStatic"/>; a tick whose curve, multiplier and axis are those of the last deformation
/// would give the same vertices and leaves the mesh alone.
/// </summary>
public class CurveShapeDeformer : Component
{
    public Axis DeformAxis = Axis.Y;
    /// <summary>Displacement by normalised height; without keys on the first frame, a line through (0, 0) and (1, 0.5).</summary>
    public AnimationCurve Refinecurve;
    public float Multiplier = 1f;
    /// <summary>Recompute the mesh's normals after each deformation.</summary>
    public bool RecalculateNormals;
    /// <summary>Deform once on the first frame only.</summary>
    public bool isStatic;

    public Mesh deformingMesh;
    public Vector3[] originalVertices;
    public Vector3[] displacedVertices;
    public float smallestY;
    public float largestY;

    private AnimationCurve _deformedCurve;
    private float _deformedMultiplier;
    private Axis _deformedAxis;
    private bool _deformedNormals;
    private bool _deformed;

    protected override void Start()
    {
        if (Refinecurve == null || Refinecurve.length == 0) Refinecurve = AnimationCurve.Linear(0f, 0f, 1f, 0.5f);
        deformingMesh = GetComponent<MeshFilter>()?.mesh;
        if (deformingMesh == null)
        {
            Log.Warning($"{nameof(CurveShapeDeformer)} on \"{name}\": the object has no mesh to bend.");
            return;
        }
        deformingMesh.MarkDynamic();
        originalVertices = deformingMesh.vertices;
        displacedVertices = (Vector3[])originalVertices.Clone();
        // Both ends of the range start from 0, so a mesh standing on its origin bends from its foot.
        smallestY = 0f;
        largestY = 0f;
        foreach (var v in originalVertices)
        {
            smallestY = MathF.Min(smallestY, v.Y);
            largestY = MathF.Max(largestY, v.Y);
        }
        if (largestY - smallestY <= 0f)
            Log.Warning($"{nameof(CurveShapeDeformer)} on \"{name}\": every vertex lies at height 0, so the mesh has no height to bend along; it is moved by the curve's start value.");
        Deform();
    }

    protected override void FixedUpdate() => Tick();

    /// <summary>One physics tick's deformation.</summary>
    internal void Tick()
    {
        if (isStatic || deformingMesh == null) return;
        if (_deformed && ReferenceEquals(_deformedCurve, Refinecurve) && _deformedMultiplier == Multiplier &&
            _deformedAxis == DeformAxis && _deformedNormals == RecalculateNormals) return;
        Deform();
    }

    private void Deform()
    {
        var curve = Refinecurve;
        var range = largestY - smallestY;
        int axis = (int)DeformAxis;
        for (int i = 0; i < originalVertices.Length; i++)
        {
            var v = originalVertices[i];
            // A flat mesh has no height range: all of it sits at the curve's start.
            var t = range > 0f ? (v.Y - smallestY) / range : 0f;
            var d = (curve?.Evaluate(t) ?? 0f) * Multiplier;
            switch (axis)
            {
                case 0: v.X += d; break;
                case 1: v.Y += d; break;
                default: v.Z += d; break;
            }
            displacedVertices[i] = v;
        }
        deformingMesh.SetVertices(displacedVertices);
        if (RecalculateNormals) deformingMesh.RecalculateNormals();
        _deformed = true;
        _deformedCurve = curve;
        _deformedMultiplier = Multiplier;
        _deformedAxis = DeformAxis;
        _deformedNormals = RecalculateNormals;
    }
}
