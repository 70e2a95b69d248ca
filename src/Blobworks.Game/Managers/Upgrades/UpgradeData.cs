using System.Numerics;

namespace Managers;

/// <summary>One upgrade's progress: its level within [0, <see cref="maxUpgradeLevel"/>] and the price of a level.</summary>
[Serializable]
public class UpgradeData
{
    public int maxUpgradeLevel = 5;
    public int currentUpgradeLevel;
    public int basePrice = 150;

    /// <summary>The price of the next level; the same for every level.</summary>
    public virtual int Price => basePrice;

    public virtual void IncreaseLevel(int amount) =>
        SetLevel((int)Math.Clamp((long)currentUpgradeLevel + amount, int.MinValue, int.MaxValue));

    public virtual void SetLevel(int amount) => currentUpgradeLevel = Math.Clamp(amount, 0, Math.Max(0, maxUpgradeLevel));

    /// <summary>How far the upgrade has come, 0 to 1; 0 for an upgrade that has no levels.</summary>
    public float Ratio => maxUpgradeLevel > 0 ? (float)currentUpgradeLevel / maxUpgradeLevel : 0f;
}

/// <summary>The holder's upgrade: extra capacity per level, and the holder's growth from the base to the max adders.</summary>
[Serializable]
public class CapacityUpgradeData : UpgradeData
{
    public Vector2 baseScaleAdder = Vector2.Zero;
    public Vector2 maxScaleAdder = new(0.03f, 0.04f);
    public Vector3 baseMoveVectorAdder = Vector3.Zero;
    public Vector3 maxMoveVectorAdder = new(0.015f, 0.02f, 0f);
    public int capacityAdder = 50;

    private float T => Math.Clamp(Ratio, 0f, 1f);

    public Vector2 CurrentScaleAdder => baseScaleAdder + (maxScaleAdder - baseScaleAdder) * T;
    public Vector3 CurrentMoveVectorAdder => baseMoveVectorAdder + (maxMoveVectorAdder - baseMoveVectorAdder) * T;
    public int CurrentCapacityAdder => capacityAdder * currentUpgradeLevel;
}

/// <summary>The gun's upgrade: the extra blobs pulled in one shot, 0, 1, 3, 5, ... by level.</summary>
[Serializable]
public class GunUpgradeData : UpgradeData
{
    public int CurrentCountAdder => Math.Max(0, 2 * currentUpgradeLevel - 1);
}

/// <summary>Both upgrades, as the upgrade manager owns them and the character's upgrade handler applies them.</summary>
[Serializable]
public class TotalUpgradeData
{
    public CapacityUpgradeData capacityUpgradeData = new();
    public GunUpgradeData gunUpgradeData = new();
}
