using Blobworks.Platform;
using Quill;
using Quill.Helpers;

namespace Managers
{
    /// <summary>
    /// The player's coins and energy, which outlive levels. Every change goes through here: the new
    /// value is shown, coin changes are announced, and both counters are saved when the building
    /// manager asks and when the game quits.
    /// </summary>
    public partial class StatsManager : SingletonBehaviour<StatsManager>
    {
        public const string DATA_PATH_POST_FIX = "/Stats.dat";

        /// <summary>Energy of a new player, and after a reset.</summary>
        private const float STARTING_ENERGY = 100f;

        public int maxEnergy = 100;
        public int startingCoinAmount;

        /// <summary>Raised with the new coin amount after every coin change, once the new amount is shown.</summary>
        public event HelperFunctions.IntDelegate OnCoinAmountChanged;

        public static string StatsDataPath => Application.persistentDataPath + DATA_PATH_POST_FIX;

        public int CoinAmount { get; private set; }

        /// <summary>Always within [0, <see cref="maxEnergy"/>] after a change.</summary>
        public float Energy { get; private set; }

        /// <summary>The HUD's counters; nothing is shown while there is none.</summary>
        public IStatsDisplay Display { get; set; }

        private Action _onShouldSave;

        protected override void Start()
        {
            if (BuildingManager.Instance.IsAlive())
            {
                _onShouldSave = OnShouldSave;
                BuildingManager.Instance.ShouldSave += _onShouldSave;
            }
            if (SaveUtility.TryLoadData(StatsDataPath, out StatsSaveData saved))
            {
                SetCoinAmount(saved.coinAmount, false);
                SetEnergyAmount(saved.energy, false);
            }
            else
            {
                SetCoinAmount(startingCoinAmount, false);
                SetEnergyAmount(STARTING_ENERGY, false);
            }
        }

        protected override void OnDestroy()
        {
            if (_onShouldSave != null && BuildingManager.Instance.IsAlive()) BuildingManager.Instance.ShouldSave -= _onShouldSave;
            base.OnDestroy();
        }

        protected override void OnApplicationQuit() => SaveStatsData();

        public void SetCoinAmount(int amount, bool feedback)
        {
            CoinAmount = amount;
            Display?.SetCoinAmount(CoinAmount, feedback);
            OnCoinAmountChanged?.Invoke(CoinAmount);
        }

        public void IncrementCoinAmount(int amount, bool feedback) => SetCoinAmount(CoinAmount + amount, feedback);

        public void SetEnergyAmount(float amount, bool feedback)
        {
            // A NaN would survive clamping and stick; it counts as empty.
            Energy = float.IsNaN(amount) ? 0f : Math.Clamp(amount, 0f, maxEnergy);
            Display?.SetEnergyAmount((int)MathF.Round(Energy, MidpointRounding.ToEven), feedback);
        }

        /// <summary>The building manager's request to save, each time the character enters or leaves a building's area.</summary>
        public void OnShouldSave() => SaveStatsData();

        /// <summary>Maintenance: forgets the stored counters and, while the game runs, starts over.</summary>
        public void ResetData()
        {
            SaveUtility.ResetData(StatsDataPath);
            if (!Application.isPlaying)
                return;
            SetCoinAmount(startingCoinAmount, false);
            SetEnergyAmount(STARTING_ENERGY, false);
        }

        private void SaveStatsData() => SaveUtility.SaveData(StatsDataPath, new StatsSaveData(CoinAmount, Energy));
    }
}
