// Temporary stand-ins for the character behaviour base and the upgrade handler; removed when they land.
using Managers;
using Quill;

namespace CharacterScripts
{
    public abstract class CharacterBehaviour : QuillBehaviour
    {
        public bool Enabled { get; set; } = true;
        public Character Character { get; protected set; }

        protected override void Awake()
        {
            base.Awake();
            // Looked up once, before Start and Init overrides need it. A subclass that overrides
            // Awake must call the base, or Character stays null unless it sets it itself.
            Character = GetComponent<Character>();
        }

        protected override void Start() { }

        public virtual void Init(Level level) { }
    }

    public class CharacterUpgradeHandler : CharacterBehaviour
    {
        private TotalUpgradeData _upgradeData;
        public TotalUpgradeData UpgradeData => _upgradeData;
        public int CountAdder => _upgradeData?.gunUpgradeData.CurrentCountAdder ?? 0;
        public int CapacityAdder => _upgradeData?.capacityUpgradeData.CurrentCapacityAdder ?? 0;

        public void ApplyUpgradeData(TotalUpgradeData upgradeData, bool withFeedback)
        {
            // Stored before the holder and the gun are told, so anything that reads the adders
            // during those calls already gets the new numbers.
            _upgradeData = upgradeData;
            var handler = GetComponent<CharacterBlobHandler>();
            handler.blobHolder.ApplyUpgrade(upgradeData.capacityUpgradeData, withFeedback);
            handler.gunController.OnUpgrade(upgradeData.gunUpgradeData.currentUpgradeLevel, withFeedback);
        }
    }

    public static class PendingCharacterLinks
    {
        /// <summary>
        /// Extension properties, read as if they were members of Character. Nothing is cached: each
        /// read looks the component up again, so keep the result when using it repeatedly.
        /// </summary>
        extension(Character character)
        {
            public CharacterBlobHandler BlobHandler => character.GetComponent<CharacterBlobHandler>();
            public CharacterUpgradeHandler UpgradeHandler => character.GetComponent<CharacterUpgradeHandler>();
        }
    }
}
