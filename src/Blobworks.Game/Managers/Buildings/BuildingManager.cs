using Blobworks.Platform;
using Quill;
using Quill.Helpers;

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
                // A building the save does not know (new to this world) starts as a new player's would.
                foreach (var entry in buildingList)
                {
                    if (entry.building == null) continue;
                    var record = saved.Find(r => r.name == entry.name);
                    if (record != null) entry.Apply(record);
                    else entry.ApplyDefault();
                }
                // A record of a building this world no longer has is dropped at the next save.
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
