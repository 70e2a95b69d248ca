using Blobworks.Platform;
using CharacterScripts;
using Quill;
using Quill.Helpers;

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

        /// <summary>Whether this run may write the skin file: it was read, or there was none to read.</summary>
        public bool CanSave { get; private set; }

        private static CharacterSkinHandler SkinHandler => GameManager.Instance?.Character?.SkinHandler;

        protected override void Start()
        {
            var loaded = SaveUtility.TryLoadData(SkinDataPath, out SkinSaveData saved);
            // A file that is still there after a failed read could not be read now; it may hold the player's
            // choice, so this run leaves it alone.
            CanSave = loaded || !File.Exists(SkinDataPath);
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
            SaveUtility.ResetData(SkinDataPath);
            CanSave = true;
            SkinHandler?.SetSkin(0);
        }

        private void SaveSkinData()
        {
            var handler = SkinHandler;
            if (!CanSave || handler == null) return;
            SaveUtility.SaveData(SkinDataPath, new SkinSaveData(handler.CurrentSkinIndex));
        }
    }
}
