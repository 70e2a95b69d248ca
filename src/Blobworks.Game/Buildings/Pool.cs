using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using CharacterScripts;
using Managers;
using Quill.Helpers;

namespace BuildingScripts;

/// <summary>
/// The pool: offers the pool button in its open area, and while the character rests in it gives back energy
/// at <see cref="recoveryRate"/> per second, every physics tick.
/// </summary>
public class Pool : Building, IInteractable
{
    /// <summary>Where the character lies while resting.</summary>
    public Transform relaxPoint;
    public float recoveryRate = 3f;
    public MorphAction startInteractionMorph = new();
    public MorphAction endInteractionMorph = new();

    private bool _isRecovering;

    public bool IsRecovering => _isRecovering;

    private StatsManager StatsManager => StatsManager.Instance;

    public override void CharacterEnteredArea(Character character)
    {
        base.CharacterEnteredArea(character);
        if (IsActive && InteractManager.Instance.IsAlive()) InteractManager.Instance.PoolAreaEntered();
    }

    public override void CharacterExitedArea(Character character)
    {
        base.CharacterExitedArea(character);
        if (IsActive && InteractManager.Instance.IsAlive()) InteractManager.Instance.PoolAreaExited();
    }

    public void StartInteraction()
    {
        _isRecovering = true;
        startInteractionMorph?.Morph();
    }

    public void EndInteraction()
    {
        _isRecovering = false;
        endInteractionMorph?.Morph();
    }

    protected override void FixedUpdate()
    {
        if (!_isRecovering) return;
        var stats = StatsManager;
        if (!stats.IsAlive()) return;
        var e = stats.Energy;
        var next = e + Time.fixedDeltaTime * recoveryRate;
        // The counter bounces once per whole unit gained, not on every tick.
        var feedback = MathF.Round(next, MidpointRounding.ToEven) - MathF.Round(e, MidpointRounding.ToEven) >= 1f;
        stats.SetEnergyAmount(next, feedback);
    }
}
