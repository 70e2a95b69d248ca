using Blobworks.Platform.Runtime;
using CharacterScripts;
using Quill;
using Quill.Helpers;
using Quill.Save;

namespace Managers
{
    /// <summary>
    /// Restores the character's chosen skin at start, moves to the next skin when asked, and keeps the choice in
    /// the skin file. The skin itself is the character's skin handler's; this keeps no state but the file's.
    /// </summary>
    public class SkinManager : SingletonBehaviour<SkinManager>
    {
        public const string DATA_PATH_POST_FIX = "/SkinData.dat";

        public static string SkinDataPath => Application.persistentDataPath + DATA_PATH_POST_FIX;

        /// <summary>Whether the skin file was read and may be written.</summary>
        public SaveSlotState SaveState => _skinFile.State;

        private readonly SaveSlot<SkinSaveData> _skinFile = new();

        private static CharacterSkinHandler SkinHandler => GameManager.Instance?.Character?.SkinHandler;

        protected override void Start()
        {
            var loaded = _skinFile.TryLoad(SkinDataPath, out SkinSaveData saved);
            SkinHandler?.SetSkin(loaded ? Math.Max(0, saved.skinIndex) : 0);
        }

        public void NextSkin()
        {
            var handler = SkinHandler;
            if (handler == null) return;
            handler.NextSkin();
            SaveSkinData();
        }

        /// <summary>Maintenance: forgets the stored skin and shows the first one.</summary>
        public void ResetData()
        {
            _skinFile.Reset(SkinDataPath);
            SkinHandler?.SetSkin(0);
        }

        private void SaveSkinData()
        {
            var handler = SkinHandler;
            if (handler != null) _skinFile.Save(new SkinSaveData(handler.CurrentSkinIndex));
        }
    }
}
