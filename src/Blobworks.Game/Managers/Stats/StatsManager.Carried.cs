using Blobworks.Platform;
using Quill;
using Quill.Helpers;

namespace Managers
{
    /// <summary>
    /// The blobs the character carries are progress too: the per-type counts survive levels, so they survive a
    /// restart as well. They are kept in a file of their own beside the stats file, saved at the same moments.
    /// </summary>
    public partial class StatsManager
    {
        public const string CARRIED_DATA_PATH_POST_FIX = "/CarriedBlobs.dat";

        public static string CarriedDataPath => Application.persistentDataPath + CARRIED_DATA_PATH_POST_FIX;

        private readonly SaveSlot<CarriedBlobsSaveData> _carriedFile = new();
        /// <summary>The handler the stored counts were put back into; only its counts are ever written.</summary>
        private CharacterBlobHandler _carrier;
        private CarriedBlobsSaveData _carriedSaved;

        /// <summary>Whether the carried-blobs file was read and may be written.</summary>
        public SaveSlotState CarriedSaveState => _carriedFile.State;

        /// <summary>The carried counts per blob type, in type order, as stored in the carried-blobs file.</summary>
        [Serializable]
        public class CarriedBlobsSaveData
        {
            public int[] blobTypes;
            public int[] blobCounts;

            public CarriedBlobsSaveData(int[] blobTypes, int[] blobCounts)
            {
                this.blobTypes = blobTypes;
                this.blobCounts = blobCounts;
            }

            public bool SameAs(CarriedBlobsSaveData other) =>
                other != null && blobTypes.AsSpan().SequenceEqual(other.blobTypes) && blobCounts.AsSpan().SequenceEqual(other.blobCounts);

            /// <summary>Whether these are the positive counts of <paramref name="carried"/>, without taking a snapshot of it.</summary>
            public bool Holds(Dictionary<int, int> carried)
            {
                int positive = 0;
                foreach (var (_, count) in carried)
                    if (count > 0) positive++;
                if (positive != blobTypes.Length) return false;
                for (int i = 0; i < blobTypes.Length; i++)
                    if (!carried.TryGetValue(blobTypes[i], out int count) || count != blobCounts[i]) return false;
                return true;
            }
        }

        private void LoadCarriedBlobs()
        {
            var game = GameManager.Instance;
            var handler = game.IsAlive() && game.Character.IsAlive() ? game.Character.BlobHandler : null;
            // Without a character there is nothing to put the counts into, and nothing may replace them.
            if (!handler.IsAlive()) return;
            _carrier = handler;
            if (_carriedFile.TryLoad(CarriedDataPath, out var saved)) handler.RestoreCarried(Valid(saved));
            _carriedSaved = Snapshot();
        }

        private void SaveCarriedBlobs(bool onlyIfChanged)
        {
            if (!_carrier.IsAlive()) return;
            if (onlyIfChanged && _carriedSaved != null && _carriedSaved.Holds(_carrier.CollectedBlobDictionary)) return;
            var now = Snapshot();
            if (onlyIfChanged && now.SameAs(_carriedSaved)) return;
            if (_carriedFile.Save(now)) _carriedSaved = now;
        }

        private CarriedBlobsSaveData Snapshot()
        {
            var carried = _carrier.CollectedBlobDictionary.Where(e => e.Value > 0).OrderBy(e => e.Key).ToArray();
            return new CarriedBlobsSaveData(carried.Select(e => e.Key).ToArray(), carried.Select(e => e.Value).ToArray());
        }

        /// <summary>The stored pairs that make sense: a type of 0 or more and a positive count, each type once.</summary>
        private static Dictionary<int, int> Valid(CarriedBlobsSaveData saved)
        {
            var result = new Dictionary<int, int>();
            var types = saved.blobTypes ?? [];
            var counts = saved.blobCounts ?? [];
            bool dropped = types.Length != counts.Length;
            for (int i = 0; i < Math.Min(types.Length, counts.Length); i++)
            {
                if (types[i] >= 0 && counts[i] > 0 && result.TryAdd(types[i], counts[i])) continue;
                dropped = true;
            }
            if (dropped) Log.Warning($"Save file {CarriedDataPath}: some carried counts made no sense and were left out.");
            return result;
        }
    }
}
