using System.Numerics;
using Blobworks.Platform.Animation;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;

namespace BuildingScripts;

/// <summary>
/// The gold maker's making animation: on every "OnGoldMake" the press comes down and the gold in the vat
/// squashes and swells back, over a cycle as long as "GoldMakeSpeed" asks for.
/// </summary>
public sealed class GoldMakerPoser : Component
{
    public Animator animator;
    public Transform press;
    public Transform squashed;
    public float baseAnimTime = 1.35f;

    private int _makes;
    private float _phase = 1f;
    private Vector3 _pressRest, _squashedRest;
    private bool _rested;

    /// <summary>How far through the current cycle (1 when idle).</summary>
    public float Phase => _phase;

    protected override void LateUpdate()
    {
        if (animator == null) return;
        if (!_rested)
        {
            _pressRest = press?.localPosition ?? Vector3.Zero;
            _squashedRest = squashed?.localScale ?? Vector3.One;
            _rested = true;
        }
        var makes = animator.GetTriggerCount(GoldMaker.OnGoldMake);
        if (makes != _makes)
        {
            _makes = makes;
            _phase = 0f;
            animator.ResetTrigger(GoldMaker.OnGoldMake);
        }
        var speed = MathF.Max(0.05f, animator.GetFloat(GoldMaker.GoldMakeSpeed));
        _phase = MathF.Min(1f, _phase + Time.deltaTime * speed / MathF.Max(0.01f, baseAnimTime));
        var push = MathF.Sin(_phase * MathF.PI);
        if (press != null) press.localPosition = _pressRest - new Vector3(0, 0.35f * push, 0);
        if (squashed != null) squashed.localScale = _squashedRest * new Vector3(1f + 0.25f * push, 1f - 0.35f * push, 1f + 0.25f * push);
    }
}

/// <summary>The pool's water: a slow swell of the surface, and rings spreading from the resting character.</summary>
public sealed class PoolPoser : Component
{
    public Pool pool;
    public Transform water;
    public Transform[] ripples = Array.Empty<Transform>();
    public float rippleRadius = 1.6f;

    private Vector3 _waterRest;
    private bool _rested;
    private float _time;

    protected override void LateUpdate()
    {
        if (!_rested && water != null) { _waterRest = water.localPosition; _rested = true; }
        _time += Time.deltaTime;
        if (water != null) water.localPosition = _waterRest + new Vector3(0, 0.025f * MathF.Sin(_time * 1.7f), 0);
        var resting = pool != null && pool.IsRecovering;
        for (int i = 0; i < ripples.Length; i++)
        {
            var ring = ripples[i];
            if (ring == null) continue;
            ring.sceneObject.SetActive(resting);
            if (!resting) continue;
            var t = (_time * 0.6f + i / (float)ripples.Length) % 1f;
            var r = 0.4f + t * rippleRadius;
            ring.localScale = new Vector3(r, 1f, r);
        }
    }
}

/// <summary>The skin shop's stand: turns slowly while a skin is tried on ("OnInteractionStarted" to "OnInteractionEnded").</summary>
public sealed class SkinStandPoser : Component
{
    public Animator animator;
    public Transform stand;
    public float degreesPerSecond = 40f;

    private int _starts, _ends;

    public bool Turning { get; private set; }

    protected override void LateUpdate()
    {
        if (animator == null || stand == null) return;
        var starts = animator.GetTriggerCount(SkinShop.OnInteractionStarted);
        var ends = animator.GetTriggerCount(SkinShop.OnInteractionEnded);
        if (starts != _starts) { _starts = starts; Turning = true; animator.ResetTrigger(SkinShop.OnInteractionStarted); }
        if (ends != _ends) { _ends = ends; Turning = false; animator.ResetTrigger(SkinShop.OnInteractionEnded); }
        if (Turning) stand.localRotation *= Rotations.AngleAxis(degreesPerSecond * Time.deltaTime, Vector3.UnitY);
    }
}
