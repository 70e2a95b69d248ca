/// <summary>The gun animator's parameters.</summary>
public static class GunAnimHashes
{
    public static readonly string OnShoot = "OnShoot";
    public static readonly string ShootSpeed = "ShootSpeed";
    /// <summary>The upgrade trigger of level n is this prefix followed directly by n.</summary>
    public static readonly string UpgradePrefix = "OnUpgrade";

    public const int MIN_UPGRADE_LEVEL = 1;
    public const int MAX_UPGRADE_LEVEL = 5;

    private static readonly string[] UpgradeTriggers = BuildUpgradeTriggers();

    /// <summary>The trigger of upgrade <paramref name="level"/>, clamped to the levels that have one.</summary>
    public static string UpgradeTrigger(int level) => UpgradeTriggers[Math.Clamp(level, MIN_UPGRADE_LEVEL, MAX_UPGRADE_LEVEL) - MIN_UPGRADE_LEVEL];

    private static string[] BuildUpgradeTriggers()
    {
        var names = new string[MAX_UPGRADE_LEVEL - MIN_UPGRADE_LEVEL + 1];
        for (int i = 0; i < names.Length; i++) names[i] = UpgradePrefix + (MIN_UPGRADE_LEVEL + i).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return names;
    }
}
