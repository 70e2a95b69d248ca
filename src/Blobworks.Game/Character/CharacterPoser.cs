using System.Numerics;
using Blobworks.Platform.Animation;
using Blobworks.Platform.Rendering;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;

namespace CharacterScripts;

/// <summary>
/// The character's procedural animation: while "IsRunning" the figure bobs and leans forward at a pace set
/// by "MoveSpeed"; standing, it breathes gently. Reads only the animator, so it shows whatever the game sets.
/// </summary>
public sealed class CharacterPoser : Component
{
    public Animator animator;
    public Transform visual;
    public float bobHeight = 0.08f;
    public float strideRate = 1.6f;
    public float leanDegrees = 8f;

    private float _phase;
    private float _lean;

    /// <summary>Height of the bob this frame (0 at rest), for tests and the shadow.</summary>
    public float CurrentBob { get; private set; }

    protected override void LateUpdate()
    {
        if (animator == null || visual == null) return;
        var dt = Time.deltaTime;
        var running = animator.GetBool(CharAnimHashes.IsRunning);
        var speed = animator.GetFloat(CharAnimHashes.MoveSpeed);
        if (running)
        {
            _phase += dt * strideRate * MathF.Max(1f, speed);
            CurrentBob = MathF.Abs(MathF.Sin(_phase * MathF.PI)) * bobHeight;
        }
        else
        {
            _phase += dt * 0.5f;
            CurrentBob = (MathF.Sin(_phase * MathF.PI) * 0.5f + 0.5f) * bobHeight * 0.15f;
        }
        var targetLean = running ? leanDegrees : 0f;
        _lean += (targetLean - _lean) * Math.Clamp(dt * 10f, 0f, 1f);
        visual.localPosition = new Vector3(0, CurrentBob, 0);
        visual.localRotation = Rotations.AngleAxis(_lean, Vector3.UnitX);
    }
}

/// <summary>
/// The gun's procedural animation: a kick back on every "OnShoot" (faster with a higher "ShootSpeed"), and a
/// longer, thicker barrel in a metal of its own for each upgrade level ("OnUpgrade1" to "OnUpgrade5").
/// </summary>
public sealed class GunPoser : Component
{
    public Animator animator;
    public Transform barrel;
    public Transform nozzle;
    public float kickDistance = 0.12f;
    /// <summary>The barrel's and nozzle's metal at levels 1 to 5 (index 0 is level 1); none keeps the built one.</summary>
    public Material[] levelMaterials = Array.Empty<Material>();

    private int _shots;
    private float _kick;
    private readonly int[] _upgradeCounts = new int[CharacterFigure.MaxGunLevel + 1];
    private static readonly string[] UpgradeTriggers = MakeUpgradeTriggers();
    private Vector3 _restPosition;
    private bool _rested;

    /// <summary>The gun level last shown (0 before any upgrade trigger).</summary>
    public int ShownLevel { get; private set; }

    protected override void LateUpdate()
    {
        if (animator == null) return;
        if (!_rested) { _restPosition = transform.localPosition; _rested = true; }

        var shots = animator.GetTriggerCount(CharacterFigure.OnShoot);
        if (shots != _shots)
        {
            _shots = shots;
            _kick = 1f;
            animator.ResetTrigger(CharacterFigure.OnShoot);
        }
        var speed = MathF.Max(0.2f, animator.GetFloat(CharacterFigure.ShootSpeed));
        _kick = MathF.Max(0f, _kick - Time.deltaTime * 6f * speed / 0.54f);
        transform.localPosition = _restPosition - new Vector3(0, 0, kickDistance * _kick * _kick);

        for (int level = 1; level <= CharacterFigure.MaxGunLevel; level++)
        {
            var n = animator.GetTriggerCount(UpgradeTriggers[level]);
            if (n == _upgradeCounts[level]) continue;
            _upgradeCounts[level] = n;
            animator.ResetTrigger(UpgradeTriggers[level]);
            ShowLevel(level);
        }
    }

    private static string[] MakeUpgradeTriggers()
    {
        var names = new string[CharacterFigure.MaxGunLevel + 1];
        for (int level = 0; level < names.Length; level++) names[level] = CharacterFigure.UpgradePrefix + level;
        return names;
    }

    private void ShowLevel(int level)
    {
        ShownLevel = level;
        var grow = 1f + 0.12f * (level - 1);
        if (barrel != null) barrel.localScale = new Vector3(1f + 0.08f * (level - 1), grow, 1f + 0.08f * (level - 1));
        if (nozzle != null)
        {
            nozzle.localPosition = new Vector3(0, 0, 0.25f + 0.45f * grow);
            nozzle.localScale = new Vector3(1f + 0.1f * (level - 1));
        }
        if (levelMaterials.Length == 0) return;
        var metal = levelMaterials[Math.Clamp(level - 1, 0, levelMaterials.Length - 1)];
        foreach (var part in new[] { barrel, nozzle })
            if (part != null && part.sceneObject.GetComponent<MeshRenderer>() is { } r) r.sharedMaterial = metal;
    }
}
