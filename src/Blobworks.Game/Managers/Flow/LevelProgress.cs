using System.Collections;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using Quill.Helpers;
using Quill.Save;
using Timer = Quill.Helpers.Timer;

namespace Managers
{
    /// <summary>
    /// Keeps the level under way in a file of its own, so a restart puts the player back where they left it: the
    /// statue's progress, the heaps as they were, the gold still lying on the ground, the coins not yet picked up and
    /// the gift if it was due.
    /// The file is read before anything may write it, written crash-safe as every save file is, when a level
    /// starts, when its statue is complete, every few seconds while something changed, and when the game quits.
    /// A file made for another level starts that level afresh; one made for an earlier version of this level (or
    /// holding what play cannot produce) does too, with one warning.
    /// </summary>
    public class LevelProgress : Component
    {
        public const string DATA_PATH_POST_FIX = "/LevelProgress.dat";

        /// <summary>Seconds of real time between checks for unsaved changes.</summary>
        public const float AUTOSAVE_INTERVAL = 5f;

        public static string DataPath => Application.persistentDataPath + DATA_PATH_POST_FIX;

        private readonly SaveSlot<LevelProgressSaveData> _file = new();
        private LevelProgressSaveData _stored;
        private bool _loaded;
        private Level _level;
        private int _levelIndex = -1;
        // While a level is being put back (its heaps are trimmed once built), what it shows is not yet what is kept.
        private bool _restoring;
        // What the last save kept, to tell whether anything changed since; none before the first save.
        private (int level, int received, int heaps, int gold, int gift, int coins)? _saved;
        private Timer _autosave;

        /// <summary>Whether the level progress file was read and may be written.</summary>
        public SaveSlotState SaveState => _file.State;

        /// <summary>Whether the level under way was put back from the file (rather than started afresh).</summary>
        public bool Resumed { get; private set; }

        protected override void Start()
        {
            EnsureLoaded();
            _autosave = new Timer(AUTOSAVE_INTERVAL, loop: true, SaveChanges, autoStart: false) { scaledTime = false };
            _autosave.StarTimer();
        }

        protected override void OnDestroy() => _autosave?.StopTimer();

        protected override void OnApplicationQuit() => Save();

        private void EnsureLoaded()
        {
            if (_loaded) return;
            _loaded = true;
            _stored = _file.TryLoad(DataPath, out var saved) ? saved : null;
        }

        /// <summary>
        /// A level has been set up (called by the game manager after its initialisation broadcast). The first level
        /// of the run is put back as the file has it when the file was made for it; every level is kept from then on.
        /// </summary>
        public void LevelInitialized(Level level, int levelIndex, GameManager game)
        {
            EnsureLoaded();
            var stored = _stored;
            _stored = null; // only the level the game starts on is put back
            _level = level;
            _levelIndex = levelIndex;
            Resumed = false;
            Prepare(level);
            if (stored != null && stored.level == levelIndex && level != null)
            {
                if (Fits(stored, level)) Resume(stored, level, game);
                else Log.Warning($"Level progress file {DataPath} does not match level {levelIndex + 1} as it is now; the level starts afresh.");
            }
            if (!_restoring) Save();
        }

        /// <summary>A level that has slid into place, or whose statue is complete: a moment to keep it.</summary>
        public void KeepNow()
        {
            if (!_restoring) Save();
        }

        private static bool Fits(LevelProgressSaveData saved, Level level)
        {
            var statue = level.statue;
            if (saved.content != level.contentKey || statue == null || !statue.CanResume(saved.request, saved.received)) return false;
            var heaps = saved.heaps ?? [];
            if (heaps.Length != level.heapSizes.Length) return false;
            for (int i = 0; i < heaps.Length; i++)
                if (heaps[i] < 0 || heaps[i] > level.heapSizes[i]) return false;
            var completed = saved.request == statue.transactionData.Length - 1 && saved.received == statue.transactionData[saved.request].count;
            if ((saved.coinsTaken ?? []).Length != level.coins.Count) return false;
            var gold = saved.goldLying ?? [];
            if (!completed) return gold.All(g => !g) && saved.gift == LevelProgressSaveData.GIFT_NONE;
            return gold.Length == level.goldFieldSize && saved.gift is >= LevelProgressSaveData.GIFT_NONE and <= LevelProgressSaveData.GIFT_OUT;
        }

        private void Resume(LevelProgressSaveData saved, Level level, GameManager game)
        {
            if (!level.statue.Resume(saved.request, saved.received)) return;
            Resumed = true;
            // The file's lists are as long as the level's (see Fits).
            var taken = saved.coinsTaken ?? [];
            for (int i = 0; i < taken.Length; i++)
                if (taken[i] && level.coins[i].IsAlive()) level.coins[i].MarkTaken();
            if (level.statue.IsCompleted)
            {
                // Finished first, so gold gathered all but a few brings the gift out as it did in play.
                game?.ResumeFinishedLevel(saved.gift == LevelProgressSaveData.GIFT_OUT);
                level.statue.RestoreGold(saved.goldLying ?? []);
            }
            _restoring = true;
            StartRoutine(TrimHeapsOnceBuilt(level, saved.heaps ?? []));
        }

        // A heap counts its blobs on its first frame, and a level of thousands fills its heaps over frames.
        private IEnumerator TrimHeapsOnceBuilt(Level level, int[] left)
        {
            while (level.IsAlive() && !HeapsReady(level)) yield return null;
            if (level.IsAlive())
                for (int i = 0; i < left.Length; i++)
                    if (level.heaps[i].IsAlive()) level.heaps[i].Mound?.TrimTo(left[i]);
            _restoring = false;
            if (level == _level) Save();
        }

        private static bool HeapsReady(Level level)
        {
            if (!level.IsBuilt) return false;
            foreach (var heap in level.heaps)
                if (heap.IsAlive() && heap.Mound.IsAlive() && !heap.Mound.Started) return false;
            return true;
        }

        // What a save would keep, in short: of a level alive with its statue.
        private (int level, int received, int heaps, int gold, int gift, int coins) Signature()
        {
            int heaps = 0;
            var sites = _level.heaps;
            for (int i = 0; i < sites.Count; i++)
                if (sites[i].IsAlive()) heaps += sites[i].Left;
            var gold = _level.statue.goldBlobDistributor?.LyingCount ?? 0;
            int coins = 0;
            for (int i = 0; i < _level.coins.Count; i++)
                if (_level.coins[i].IsAlive() && _level.coins[i].Collected) coins++;
            return (_levelIndex, _level.statue.ReceivedCount, heaps, gold, GiftState(), coins);
        }

        private static int GiftState()
        {
            var shop = GameManager.Instance.IsAlive() ? GameManager.Instance.sellShop : null;
            if (shop == null) return LevelProgressSaveData.GIFT_NONE;
            if (shop.giftPack != null && shop.giftPack.IsActive) return LevelProgressSaveData.GIFT_OUT;
            return shop.GiftPackDue ? LevelProgressSaveData.GIFT_DUE : LevelProgressSaveData.GIFT_NONE;
        }

        private void SaveChanges()
        {
            if (_restoring || !_level.IsAlive() || _level.statue == null || Signature() == _saved) return;
            Save();
        }

        // The record every save of the level fills in and encodes at once, with arrays made when the level is set up
        // (as long as the level's lists).
        private readonly LevelProgressSaveData _record = new(0, "", 0, 0, [], [], 0, []);
        private bool[] _goldLying = [];

        private void Prepare(Level level)
        {
            _record.heaps = level != null ? new int[level.heaps.Count] : [];
            _goldLying = level != null ? new bool[level.goldFieldSize] : [];
            _record.coinsTaken = level != null ? new bool[level.coins.Count] : [];
        }

        private void Save()
        {
            // A level of thousands still filling its heaps is kept once they are full.
            if (_restoring || !_level.IsAlive() || _level.statue == null || !_level.IsBuilt || !_file.CanSave) return;
            var statue = _level.statue;
            _record.level = _levelIndex;
            _record.content = _level.contentKey;
            _record.request = statue.CurrentRequestIndex;
            _record.received = statue.ReceivedInRequest;
            for (int i = 0; i < _record.heaps.Length; i++)
                _record.heaps[i] = _level.heaps[i].IsAlive() ? _level.heaps[i].Left : 0;
            if (statue.IsCompleted && statue.goldBlobDistributor != null)
            {
                statue.goldBlobDistributor.MarkLying(_goldLying);
                _record.goldLying = _goldLying;
            }
            else _record.goldLying = Array.Empty<bool>();
            _record.gift = statue.IsCompleted ? GiftState() : LevelProgressSaveData.GIFT_NONE;
            for (int i = 0; i < _record.coinsTaken.Length; i++)
                _record.coinsTaken[i] = _level.coins[i].IsAlive() && _level.coins[i].Collected;
            if (_file.Save(_record)) _saved = Signature();
        }
    }
}
