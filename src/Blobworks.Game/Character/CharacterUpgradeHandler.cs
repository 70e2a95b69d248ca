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

    // The holder and the gun are the blob handler's; found on the scene object so that the data can be applied
    // while the character is still being built (before the hub has looked up its behaviours).
    private CharacterBlobHandler BlobHandler => GetComponent<CharacterBlobHandler>();

    public void ApplyUpgradeData(TotalUpgradeData upgradeData, bool withFeedback)
    {
        _upgradeData = upgradeData;
        var blobs = BlobHandler;
        blobs?.blobHolder?.ApplyUpgrade(upgradeData.capacityUpgradeData, withFeedback);
        blobs?.gunController?.OnUpgrade(upgradeData.gunUpgradeData.currentUpgradeLevel, withFeedback);
    }

    public void ApplyGunUpgradeData(GunUpgradeData gunUpgradeData, bool withFeedback)
    {
        _upgradeData.gunUpgradeData = gunUpgradeData;
        BlobHandler?.gunController?.OnUpgrade(gunUpgradeData.currentUpgradeLevel, withFeedback);
    }

    public void ApplyCapacityUpgrade(CapacityUpgradeData capacityUpgradeData, bool withFeedback)
    {
        _upgradeData.capacityUpgradeData = capacityUpgradeData;
        BlobHandler?.blobHolder?.ApplyUpgrade(capacityUpgradeData, withFeedback);
    }
}
