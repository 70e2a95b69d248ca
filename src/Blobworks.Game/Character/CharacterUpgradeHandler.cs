using System.Numerics;
using Managers;

namespace CharacterScripts;

/// <summary>
/// Holds the character's upgrade state (the upgrade manager's own object, not a copy) and shows it on the
/// holder and the gun. The blob handler reads the capacity and per-tick count adders from here when it needs them.
/// </summary>
public class CharacterUpgradeHandler : CharacterBehaviour
{
    private TotalUpgradeData _upgradeData;

    public TotalUpgradeData UpgradeData => _upgradeData;

    /// <summary>Extra blobs the gun takes per tick: max(0, 2 × gun level − 1).</summary>
    public int CountAdder => _upgradeData?.gunUpgradeData?.CurrentCountAdder ?? 0;

    public int CapacityAdder => _upgradeData?.capacityUpgradeData?.CurrentCapacityAdder ?? 0;

    public Vector2 ScaleAdder => _upgradeData?.capacityUpgradeData?.CurrentScaleAdder ?? Vector2.Zero;

    public Vector3 MoveVectorAdder => _upgradeData?.capacityUpgradeData?.CurrentMoveVectorAdder ?? Vector3.Zero;

    /// <summary>Raised after new upgrade data is applied: the holder and the gun show it.</summary>
    public event Action<CapacityUpgradeData, bool> CapacityApplied;
    public event Action<int, bool> GunLevelApplied;

    public void ApplyUpgradeData(TotalUpgradeData upgradeData, bool withFeedback)
    {
        _upgradeData = upgradeData;
        CapacityApplied?.Invoke(upgradeData.capacityUpgradeData, withFeedback);
        GunLevelApplied?.Invoke(upgradeData.gunUpgradeData.currentUpgradeLevel, withFeedback);
    }

    public void ApplyGunUpgradeData(GunUpgradeData gunUpgradeData, bool withFeedback)
    {
        _upgradeData.gunUpgradeData = gunUpgradeData;
        GunLevelApplied?.Invoke(gunUpgradeData.currentUpgradeLevel, withFeedback);
    }

    public void ApplyCapacityUpgrade(CapacityUpgradeData capacityUpgradeData, bool withFeedback)
    {
        _upgradeData.capacityUpgradeData = capacityUpgradeData;
        CapacityApplied?.Invoke(capacityUpgradeData, withFeedback);
    }
}
