using Blobworks.Platform.Scene;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.UI;
using CharacterScripts;
using Quill;
using Quill.Helpers;
using Quill.Save;
using UIScripts;

namespace Managers
{
    /// <summary>
    /// Sells the two upgrades at the upgrade shop: shows their buttons while the character is in the open shop,
    /// keeps each button usable exactly while the coins cover its price, raises the level, hands the data to
    /// the character and keeps both levels in the upgrade file.
    /// </summary>
    public class UpgradeManager : SingletonBehaviour<UpgradeManager>
    {
        public const string DATA_PATH_POST_FIX = "/UpgradeData.dat";

        public TotalUpgradeData upgradeData = new();

        public static string UpgradeDataPath => Application.persistentDataPath + DATA_PATH_POST_FIX;

        /// <summary>Whether the upgrade file was read and may be written.</summary>
        public SaveSlotState SaveState => _upgradeFile.State;

        private readonly SaveSlot<UpgradeSaveData> _upgradeFile = new();
        private Action _onCapacityClicked, _onGunClicked;
        private ButtonCaption _capacityCaption, _gunCaption;
        private HelperFunctions.IntDelegate _onCoinAmountChanged;

        private static InGameUI Hud => GameManager.Instance.IsAlive() ? GameManager.Instance.InGameUI : null;
        private static CharacterUpgradeHandler UpgradeHandler =>
            GameManager.Instance.IsAlive() && GameManager.Instance.Character.IsAlive() ? GameManager.Instance.Character.UpgradeHandler : null;
        private static StatsManager Stats => StatsManager.Instance.IsAlive() ? StatsManager.Instance : null;

        protected override void Start()
        {
            _onCapacityClicked = OnCapacityUpgradeButtonClicked;
            _onGunClicked = OnGunUpgradeButtonClicked;
            _onCoinAmountChanged = OnCoinAmountChanged;
            Hud?.capacityUpgradeButton?.AddListener(_onCapacityClicked);
            Hud?.speedUpgradeButton?.AddListener(_onGunClicked);
            if (Stats != null) Stats.OnCoinAmountChanged += _onCoinAmountChanged;

            if (_upgradeFile.TryLoad(UpgradeDataPath, out UpgradeSaveData saved))
            {
                upgradeData.capacityUpgradeData.SetLevel(saved.capacityUpgradeLevel);
                upgradeData.gunUpgradeData.SetLevel(saved.gunUpgradeLevel);
                // Levels beyond the upgrades' range are held at its ends above; the file is told and kept aside.
                var capacity = upgradeData.capacityUpgradeData.currentUpgradeLevel;
                var gun = upgradeData.gunUpgradeData.currentUpgradeLevel;
                if (capacity != saved.capacityUpgradeLevel || gun != saved.gunUpgradeLevel)
                    _upgradeFile.Repaired($"capacity level {saved.capacityUpgradeLevel}, gun level {saved.gunUpgradeLevel}", new UpgradeSaveData(capacity, gun));
            }
            UpgradeHandler?.ApplyUpgradeData(upgradeData, false);
            _capacityCaption = new ButtonCaption(Hud?.capacityUpgradeButton);
            _gunCaption = new ButtonCaption(Hud?.speedUpgradeButton);
            ShowLevels();
            CheckUpgradeButtonStates(Stats?.CoinAmount ?? 0);
        }

        protected override void OnDestroy()
        {
            Hud?.capacityUpgradeButton?.RemoveListener(_onCapacityClicked);
            Hud?.speedUpgradeButton?.RemoveListener(_onGunClicked);
            if (Stats != null && _onCoinAmountChanged != null) Stats.OnCoinAmountChanged -= _onCoinAmountChanged;
            base.OnDestroy();
        }

        protected override void OnApplicationQuit() => SaveUpgradeData();

        public void ShowUpgradeMenu()
        {
            CheckUpgradeButtonStates(Stats?.CoinAmount ?? 0);
            Hud?.ShowUpgradeMenu();
        }

        public void HideUpgradeMenu() => Hud?.HideUpgradeMenu();

        public void OnCapacityUpgradeButtonClicked()
        {
            var data = upgradeData.capacityUpgradeData;
            if (!TryPay(data)) return;
            UpgradeHandler?.ApplyCapacityUpgrade(data, true);
            Finish(data);
        }

        public void OnGunUpgradeButtonClicked()
        {
            var data = upgradeData.gunUpgradeData;
            if (!TryPay(data)) return;
            UpgradeHandler?.ApplyGunUpgradeData(data, true);
            Finish(data);
        }

        /// <summary>Raises the level when the coins cover the price; an upgrade at its top level is not sold again.</summary>
        private bool TryPay(UpgradeData data)
        {
            var stats = Stats;
            if (stats == null || !CanBuy(data, stats.CoinAmount)) return false;
            data.IncreaseLevel(1);
            return true;
        }

        private void Finish(UpgradeData data)
        {
            SaveUpgradeData();
            ShowLevels();
            var stats = Stats;
            stats.IncrementCoinAmount(-data.Price, true);
        }

        public void OnCoinAmountChanged(int coinAmount) => CheckUpgradeButtonStates(coinAmount);

        public void CheckUpgradeButtonStates(int coinAmount)
        {
            Hud?.capacityUpgradeButton?.Activate(CanBuy(upgradeData.capacityUpgradeData, coinAmount));
            Hud?.speedUpgradeButton?.Activate(CanBuy(upgradeData.gunUpgradeData, coinAmount));
        }

        /// <summary>Each button shows its price and the level bought, or that the top level is reached.</summary>
        private void ShowLevels()
        {
            _capacityCaption?.Show(upgradeData.capacityUpgradeData);
            _gunCaption?.Show(upgradeData.gunUpgradeData);
        }

        // An upgrade that could not be kept (its file is there but cannot be read, so it is never written over)
        // is not sold: the coins would be gone and the level lost at the next launch.
        private bool CanBuy(UpgradeData data, int coinAmount) =>
            _upgradeFile.CanSave && coinAmount >= data.Price && data.currentUpgradeLevel < data.maxUpgradeLevel;

        /// <summary>Maintenance: forgets the stored levels and shows the scene's data again, without feedback.</summary>
        public void ResetData()
        {
            _upgradeFile.Reset(UpgradeDataPath);
            UpgradeHandler?.ApplyUpgradeData(upgradeData, false);
        }

        private void SaveUpgradeData()
        {
            // Nothing is written before the file was read, nor over one that could not be read.
            _upgradeFile.Save(new UpgradeSaveData(
                upgradeData.capacityUpgradeData.currentUpgradeLevel, upgradeData.gunUpgradeData.currentUpgradeLevel));
        }

        /// <summary>A button's caption line with the upgrade's state under it; changes only when a level is bought.</summary>
        private sealed class ButtonCaption
        {
            private readonly Blobworks.Platform.UI.Text _text;
            private readonly string _name;

            public ButtonCaption(ButtonUI button)
            {
                _text = button?.uIObject?.transform.Find("Caption")?.sceneObject.GetComponent<Blobworks.Platform.UI.Text>();
                _name = _text?.text ?? "";
            }

            public void Show(UpgradeData data)
            {
                if (_text == null) return;
                _text.text = data.currentUpgradeLevel >= data.maxUpgradeLevel
                    ? $"{_name}\nMAX"
                    : $"{_name}\nLV {data.currentUpgradeLevel + 1}: {data.Price}";
            }
        }
    }
}
