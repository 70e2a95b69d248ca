namespace Managers
{
    public partial class StatsManager
    {
        /// <summary>The coins and energy as stored in the stats file.</summary>
        [Serializable]
        public class StatsSaveData
        {
            public int coinAmount;
            public float energy;

            public StatsSaveData(int coinAmount, float energy)
            {
                this.coinAmount = coinAmount;
                this.energy = energy;
            }
        }
    }
}
