using System.Numerics;
using Blobworks.Platform.Rendering;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;

/// <summary>
/// Blends the object's own copy of its mesh towards the mesh of <see cref="targetMeshObject"/> by
/// <see cref="Weight"/>: vertices o + (t − o) × w, normals n × w + m × (1 − w), not renormalised (the shader
/// normalises). The weight is not clamped, so values outside [0, 1] overshoot. It blends on the first frame
/// if <see cref="isStatic"/>, otherwise every frame; a frame whose weight is that of the last blend would give
/// the same mesh and leaves it alone.
/// </summary>
public class SimpleBlendShape : Component
{
    /// <summary>Blend once on the first frame only.</summary>
    public bool isStatic;
    /// <summary>The blend target: its mesh has at least as many vertices and normals as this one's, in matching order.</summary>
    public SceneObject targetMeshObject;
    /// <summary>0 = the object's own shape, 1 = the target's.</summary>
    public float Weight;

    public Mesh deformingMesh;
    public Mesh targetsMesh;
    public Vector3[] originalVertices;
    public Vector3[] originalnormals;
    public Vector3[] displacedVertices;
    public Vector3[] diplacednormals;
    public Vector3[] targetVetricies;
    public Vector3[] targetNormals;

    private float _blendedWeight;
    private bool _blended;

    protected override void Start()
    {
        deformingMesh = GetComponent<MeshFilter>()?.mesh;
        targetsMesh = targetMeshObject?.GetComponent<MeshFilter>()?.mesh;
        if (deformingMesh == null || targetsMesh == null)
        {
            Log.Warning($"{nameof(SimpleBlendShape)} on \"{name}\": " + (deformingMesh == null ? "the object has no mesh to blend." : "the blend target has no mesh."));
            deformingMesh = null;
            return;
        }
        originalVertices = deformingMesh.vertices;
        originalnormals = deformingMesh.normals;
        targetVetricies = targetsMesh.vertices;
        targetNormals = targetsMesh.normals;
        if (targetVetricies.Length < originalVertices.Length || targetNormals.Length < originalnormals.Length)
        {
            Log.Warning($"{nameof(SimpleBlendShape)} on \"{name}\": the target \"{targetMeshObject.name}\" has {targetVetricies.Length} vertices and {targetNormals.Length} normals, fewer than the {originalVertices.Length} and {originalnormals.Length} to blend; the shape stays as it is.");
            deformingMesh = null;
            return;
        }
        deformingMesh.MarkDynamic();
        displacedVertices = (Vector3[])originalVertices.Clone();
        diplacednormals = (Vector3[])originalnormals.Clone();
        if (isStatic) Blend();
    }

    protected override void Update() => Tick();

    /// <summary>One frame's blend.</summary>
    internal void Tick()
    {
        if (isStatic || deformingMesh == null) return;
        if (_blended && _blendedWeight == Weight) return;
        Blend();
    }

    private void Blend()
    {
        var w = Weight;
        for (int i = 0; i < originalVertices.Length; i++)
            displacedVertices[i] = originalVertices[i] + (targetVetricies[i] - originalVertices[i]) * w;
        for (int i = 0; i < originalnormals.Length; i++)
            diplacednormals[i] = targetNormals[i] * w + originalnormals[i] * (1f - w);
        deformingMesh.SetVertices(displacedVertices);
        deformingMesh.SetNormals(diplacednormals);
        _blended = true;
        _blendedWeight = w;
    }
}
