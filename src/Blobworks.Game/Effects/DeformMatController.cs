using System.Collections;
using System.Numerics;
using Blobworks.Platform.Animation;
using Blobworks.Platform.Rendering;
using Blobworks.Platform.Routines;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;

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

    // Made with the blob, not when it first wakes, so its pull allocates nothing and a blob made ahead
    // (see BlobRecycler) brings everything it needs.
    public DeformMatController()
    {
        PropBlock = new MaterialPropertyBlock();
        _run = new DeformationRun(this);
    }

    protected override void Awake() => _renderer = GetComponent<Renderer>();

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

    private DeformationRun _run;
    private RoutineHandle _running;

    public void StartDeformation(Transform target, float duration)
    {
        // One run object per deformer, replayed for every pull, so a pooled blob's pulls allocate nothing.
        _running.Stop();
        _running = StartRoutine(_run.Begin(target, duration));
    }

    /// <summary>
    /// The deformation run as a reusable routine body: each frame until <c>duration</c> has passed, the
    /// deformation follows the curve towards <see cref="maxDeform"/> and the target is read afresh (so the
    /// mesh follows a moving gun); then the final values, and <see cref="DeformationCompleted"/>.
    /// </summary>
    private sealed class DeformationRun : IEnumerator
    {
        private readonly DeformMatController _owner;
        private Transform _target;
        private float _duration, _t;
        private bool _started, _done;

        public DeformationRun(DeformMatController owner) => _owner = owner;

        public DeformationRun Begin(Transform target, float duration)
        {
            _target = target;
            _duration = duration;
            _t = 0f;
            _started = false;
            _done = false;
            return this;
        }

        public object Current => null;

        public bool MoveNext()
        {
            if (_done) return false;
            var o = _owner;
            if (_started) _t += Time.deltaTime; // the frame that just passed
            _started = true;
            if (_t < _duration)
            {
                o.SetDeformation(_t / _duration * o.maxDeform, false);
                o.SetTarget(_target.position, false);
                o.ApplyDeformation();
                return true; // wait one frame
            }
            _done = true;
            o.SetDeformation(o.maxDeform, false);
            o.SetTarget(_target.position, false);
            o.ApplyDeformation();
            o.DeformationCompleted?.Invoke();
            return false;
        }

        public void Reset() => Begin(_target, _duration);
    }
}
