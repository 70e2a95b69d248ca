namespace Managers
{
    /// <summary>The two upgrade levels as stored in the upgrade file.</summary>
    [Serializable]
    public class UpgradeSaveData
    {
        public int capacityUpgradeLevel;
        public int gunUpgradeLevel;

        public UpgradeSaveData(int capacityUpgradeLevel, int gunUpgradeLevel)
        {
            this.capacityUpgradeLevel = capacityUpgradeLevel;
            this.gunUpgradeLevel = gunUpgradeLevel;
        }
    }
}
