namespace Managers
{
    /// <summary>Where the stats manager shows the counters: the HUD's coin and energy stats.</summary>
    public interface IStatsDisplay
    {
        /// <summary>Shows <paramref name="value"/> on the coin stat, playing its feedback when asked.</summary>
        void SetCoinAmount(int value, bool feedback);

        /// <summary>Shows <paramref name="value"/> on the energy stat, playing its feedback when asked.</summary>
        void SetEnergyAmount(int value, bool feedback);
    }
}
