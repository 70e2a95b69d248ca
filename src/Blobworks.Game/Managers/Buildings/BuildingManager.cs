using Blobworks.Platform.Runtime;
using Quill;
using Quill.Helpers;
using Quill.Save;

namespace Managers
{
    /// <summary>One building as the registry knows it: its key in the save file and its state for a new player.</summary>
    [Serializable]
    public class BuildingData
    {
        public string name;
        public Building building;
        public bool defaultActive;

        public bool CurrentlyActive => building.IsActive;
        public int ReceivedAmount => building.buildingUnlockArea != null ? building.buildingUnlockArea.priceData.ReceivedAmount : 0;

        public void Apply(BuildingSaveData saveData)
        {
            building.Activate(saveData.currentlyActive, false);
            building.SetReceivedAmount(saveData.receivedAmount);
        }

        /// <summary>
        /// Puts right, in a loaded record, what play cannot produce (a paid amount below nothing or beyond the
        /// price); names it, or null when all is well. A building paid in full is open: a pad restored fully
        /// paid takes no more coins and would otherwise stay locked for ever.
        /// </summary>
        public string Repair(BuildingSaveData record)
        {
            var price = building.buildingUnlockArea != null ? building.buildingUnlockArea.priceData.price : -1;
            string problem = null;
            if (record.receivedAmount < 0)
            {
                problem = $"{name}: paid {record.receivedAmount}";
                record.receivedAmount = 0;
            }
            else if (price >= 0 && record.receivedAmount > price)
            {
                problem = $"{name}: paid {record.receivedAmount} of a price of {price}";
                record.receivedAmount = price;
            }
            if (price > 0 && record.receivedAmount >= price) record.currentlyActive = true;
            return problem;
        }

        public void ApplyDefault()
        {
            building.Activate(defaultActive, false);
            building.SetReceivedAmount(0);
        }
    }

    /// <summary>
    /// The registry of the island's buildings: restores each one's active flag and paid amount before the first
    /// frame, saves them whenever one changes or the character walks in or out of a building's area (and at
    /// quit), and tells the other savers when to save.
    /// </summary>
    public class BuildingManager : SingletonBehaviour<BuildingManager>
    {
        public const string DATA_PATH_POST_FIX = "/BuildingData.dat";

        public List<BuildingData> buildingList = new();

        /// <summary>Raised after saving because the character entered or left a building's area.</summary>
        public event Action ShouldSave;

        public static string BuildingDataPath => Application.persistentDataPath + DATA_PATH_POST_FIX;

        // A file that is there but could not be read stays untouched for the whole run.
        private readonly SaveSlot<List<BuildingSaveData>> _file = new();

        /// <summary>How the building file was found: whether the buildings are being kept this run.</summary>
        public SaveSlotState SaveState => _file.State;
        private Building.BuildingEventHandler _onChanged, _onInteracted;

        protected override void Awake()
        {
            base.Awake();
            if (Instance != this) return;
            Load();
        }

        private void Load()
        {
            var path = BuildingDataPath;
            if (_file.TryLoad(path, out var saved))
            {
                // Records apply in file order, each to the first building of its name, so of two records of
                // one name the later one holds. A building the save does not know (new to this world) starts
                // as a new player's would; a record of a building this world no longer has is dropped at the
                // next save.
                var restored = new bool[buildingList.Count];
                string problem = null;
                foreach (var record in saved)
                {
                    if (record == null) continue;
                    var i = buildingList.FindIndex(e => e.building != null && e.name == record.name);
                    if (i < 0) continue;
                    if (buildingList[i].Repair(record) is { } wrong) problem = problem == null ? wrong : problem + ", " + wrong;
                    buildingList[i].Apply(record);
                    restored[i] = true;
                }
                for (int i = 0; i < buildingList.Count; i++)
                    if (!restored[i] && buildingList[i].building != null) buildingList[i].ApplyDefault();
                if (problem != null) _file.Repaired(problem, Snapshot());
                return;
            }
            foreach (var entry in buildingList)
                if (entry.building != null) entry.ApplyDefault();
        }

        protected override void Start()
        {
            _onChanged ??= OnBuildingChanged;
            _onInteracted ??= BuildingInteracted;
            foreach (var entry in buildingList)
            {
                if (entry.building == null) continue;
                entry.building.Activated += _onChanged;
                entry.building.Deactivated += _onChanged;
                entry.building.BuildingAreaEntered += _onInteracted;
                entry.building.BuildingAreaExited += _onInteracted;
            }
        }

        protected override void OnDestroy()
        {
            if (_onChanged != null)
                foreach (var entry in buildingList)
                {
                    if (entry.building == null) continue;
                    entry.building.Activated -= _onChanged;
                    entry.building.Deactivated -= _onChanged;
                    entry.building.BuildingAreaEntered -= _onInteracted;
                    entry.building.BuildingAreaExited -= _onInteracted;
                }
            base.OnDestroy();
        }

        protected override void OnApplicationQuit()
        {
            if (Instance == this) SaveBuildingData(countCoinsInFlight: true);
        }

        private void OnBuildingChanged(Building sender) => SaveBuildingData();

        private void BuildingInteracted(Building sender)
        {
            SaveBuildingData();
            ShouldSave?.Invoke();
        }

        /// <summary>The state of every building, in list order, as it would be saved now.</summary>
        public List<BuildingSaveData> Snapshot(bool countCoinsInFlight = false)
        {
            var list = new List<BuildingSaveData>(buildingList.Count);
            foreach (var entry in buildingList)
            {
                if (entry.building == null) continue;
                var paid = entry.ReceivedAmount;
                var active = entry.CurrentlyActive;
                // Coins in the air have already left the player's purse: at quit they count as paid. When they
                // cover the price the building is saved open, as it would have opened on their landing: a pad
                // restored fully paid takes no more coins and would never open.
                var area = entry.building.buildingUnlockArea;
                if (countCoinsInFlight && area != null)
                {
                    paid += Math.Max(0, area.priceData.InTransactionAmount);
                    if (area.priceData.price >= 0 && paid >= area.priceData.price) active = true;
                }
                list.Add(new BuildingSaveData(entry.name, active, paid));
            }
            return list;
        }

        public void SaveBuildingData() => SaveBuildingData(countCoinsInFlight: false);

        private void SaveBuildingData(bool countCoinsInFlight)
        {
            if (_file.CanSave) _file.Save(Snapshot(countCoinsInFlight));
        }

        /// <summary>Maintenance: forgets the stored buildings and gives every building its default.</summary>
        public void ResetData()
        {
            _file.Reset(BuildingDataPath);
            foreach (var entry in buildingList)
                if (entry.building != null) entry.ApplyDefault();
        }
    }
}
