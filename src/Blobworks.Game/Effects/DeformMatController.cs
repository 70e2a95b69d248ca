using System.Collections;
using System.Numerics;
using Blobworks.Platform;

/// <summary>
/// Sucks a blob's mesh towards a point by driving the shader's "_Target" and "_Deformation" values through a
/// per-renderer override. A deformation run raises <see cref="DeformationCompleted"/> when it ends.
/// </summary>
public class DeformMatController : Component
{
    public static readonly int Target = Shader.PropertyToID("_Target");
    public static readonly int Deformation = Shader.PropertyToID("_Deformation");

    /// <summary>Raised when a deformation run ends.</summary>
    public event Action DeformationCompleted;

    /// <summary>Maps run progress to the shader's deformation value.</summary>
    public AnimationCurve deformationCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    /// <summary>The progress at which a run ends; the curve above it is never reached by a run.</summary>
    public float maxDeform = 0.9f;

    public MaterialPropertyBlock PropBlock { get; private set; }

    private Renderer _renderer;

    protected override void Awake()
    {
        _renderer = GetComponent<Renderer>();
        PropBlock = new MaterialPropertyBlock();
    }

    /// <summary>Sets the deformation to the curve's value at <paramref name="t"/> (clamped to [0, 1]).</summary>
    public void SetDeformation(float t, bool apply)
    {
        var value = deformationCurve?.Evaluate(Math.Clamp(t, 0f, 1f)) ?? 0f;
        PropBlock.SetFloat(Deformation, value);
        if (apply) ApplyDeformation();
    }

    /// <summary>Sets the point the mesh is pulled towards, given in world space.</summary>
    public void SetTarget(Vector3 target, bool apply)
    {
        var local = transform.InverseTransformPoint(target);
        PropBlock.SetVector(Target, new Vector4(local, 0f));
        if (apply) ApplyDeformation();
    }

    /// <summary>Hands the values to the renderer; until then they are not drawn.</summary>
    public void ApplyDeformation()
    {
        if (_renderer != null) _renderer.SetPropertyBlock(PropBlock);
    }

    public void StartDeformation(Transform target, float duration) => StartRoutine(DeformationRun(target, duration));

    private IEnumerator DeformationRun(Transform target, float duration)
    {
        // The target is read every frame, so the mesh follows a moving gun.
        for (float t = 0f; t < duration; t += Time.deltaTime)
        {
            SetDeformation(t / duration * maxDeform, false);
            SetTarget(target.position, false);
            ApplyDeformation();
            yield return null;
        }
        SetDeformation(maxDeform, false);
        SetTarget(target.position, false);
        ApplyDeformation();
        DeformationCompleted?.Invoke();
    }
}
