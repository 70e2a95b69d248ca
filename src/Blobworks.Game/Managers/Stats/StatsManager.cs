using Blobworks.Platform.Scene;
using Blobworks.Platform.Runtime;
using Quill;
using Quill.Helpers;
using Quill.Save;
using Timer = Quill.Helpers.Timer;

namespace Managers
{
    /// <summary>
    /// The player's coins and energy, which outlive levels. Every change goes through here: the new
    /// value is shown, coin changes are announced, and both counters are saved when the building
    /// manager asks, when a level starts, every few seconds while they change, and when the game quits.
    /// Nothing is written before the stored counters were read, nor over a file that could not be read.
    /// </summary>
    public partial class StatsManager : SingletonBehaviour<StatsManager>
    {
        public const string DATA_PATH_POST_FIX = "/Stats.dat";

        /// <summary>Energy of a new player, and after a reset.</summary>
        private const float STARTING_ENERGY = 100f;

        /// <summary>Seconds of real time between checks for unsaved changes, so a crash loses at most this much.</summary>
        public const float AUTOSAVE_INTERVAL = 5f;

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

        /// <summary>Whether the stats file was read and may be written.</summary>
        public SaveSlotState SaveState => _statsFile.State;

        private readonly SaveSlot<StatsSaveData> _statsFile = new();
        /// <summary>The counters as the file holds them, to tell whether an autosave has anything to write.</summary>
        private (int coins, float energy) _saved;
        private Timer _autosave;
        private Action _onShouldSave;

        protected override void Start()
        {
            if (BuildingManager.Instance.IsAlive())
            {
                _onShouldSave = OnShouldSave;
                BuildingManager.Instance.ShouldSave += _onShouldSave;
            }
            if (_statsFile.TryLoad(StatsDataPath, out StatsSaveData saved))
            {
                var problem = Repair(saved);
                SetCoinAmount(saved.coinAmount, false);
                SetEnergyAmount(saved.energy, false);
                if (problem != null) _statsFile.Repaired(problem, Record());
            }
            else
            {
                SetCoinAmount(startingCoinAmount, false);
                SetEnergyAmount(STARTING_ENERGY, false);
            }
            _saved = (CoinAmount, Energy);
            LoadCarriedBlobs();

            // On the unscaled clock, so that a paused game still saves what changed before the pause.
            _autosave = new Timer(AUTOSAVE_INTERVAL, loop: true, SaveChanges, autoStart: false) { scaledTime = false };
            _autosave.StarTimer();
        }

        /// <summary>Puts right, in a loaded record, what play cannot produce; names it, or null when all is well.</summary>
        private string Repair(StatsSaveData saved)
        {
            string problem = null;
            if (saved.coinAmount < 0)
            {
                problem = $"coins {saved.coinAmount}";
                saved.coinAmount = 0;
            }
            if (!(saved.energy >= 0f && saved.energy <= maxEnergy))
            {
                problem = (problem != null ? problem + ", " : "") + $"energy {saved.energy}";
                saved.energy = float.IsNaN(saved.energy) ? 0f : Math.Clamp(saved.energy, 0f, maxEnergy);
            }
            return problem;
        }

        protected override void OnDestroy()
        {
            _autosave?.StopTimer();
            if (_onShouldSave != null && BuildingManager.Instance.IsAlive()) BuildingManager.Instance.ShouldSave -= _onShouldSave;
            base.OnDestroy();
        }

        protected override void OnApplicationQuit() => SaveStatsData();

        /// <summary>A level that has slid into place is a calm moment to keep what the last one earned.</summary>
        protected override void OnLevelStarted() => SaveStatsData();

        /// <summary>Sets the coins outright (loading, starting over); coins earned or spent go through <see cref="IncrementCoinAmount"/>.</summary>
        public void SetCoinAmount(int amount, bool feedback)
        {
            CoinAmount = amount;
            Display?.SetCoinAmount(CoinAmount, feedback);
            OnCoinAmountChanged?.Invoke(CoinAmount);
        }

        /// <summary>
        /// The one way coins are earned (positive) and spent (negative): sales, pick-ups and trophies credit, pads and
        /// upgrades debit. The sum saturates; spenders check first that the coins cover the price.
        /// </summary>
        public void IncrementCoinAmount(int amount, bool feedback) => SetCoinAmount(HelperFunctions.SaturatingAdd(CoinAmount, amount), feedback);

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
            _statsFile.Reset(StatsDataPath);
            if (!Application.isPlaying)
                return;
            SetCoinAmount(startingCoinAmount, false);
            SetEnergyAmount(STARTING_ENERGY, false);
        }

        // The record each save fills in and encodes at once; one for the whole run.
        private readonly StatsSaveData _record = new(0, 0);

        private StatsSaveData Record()
        {
            _record.coinAmount = CoinAmount;
            _record.energy = Energy;
            return _record;
        }

        private void SaveStatsData()
        {
            if (_statsFile.Save(Record())) _saved = (CoinAmount, Energy);
            SaveCarriedBlobs(onlyIfChanged: false);
        }

        /// <summary>The autosave's beat: writes only what changed since the file was last written.</summary>
        private void SaveChanges()
        {
            if (_saved != (CoinAmount, Energy) && _statsFile.Save(Record()))
                _saved = (CoinAmount, Energy);
            SaveCarriedBlobs(onlyIfChanged: true);
        }
    }
}
