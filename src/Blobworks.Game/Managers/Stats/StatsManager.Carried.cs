using Blobworks.Platform.Scene;
using Blobworks.Platform.Runtime;
using Quill;
using BlobScripts;
using CharacterScripts;
using Quill.Helpers;
using Quill.Save;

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
            public bool Holds(CarriedBlobs carried)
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
            // Arrays for every number of types the library has (gold included), made now rather than in play.
            var types = Blob.SettingsLibrary?.BlobSettings.Count ?? 0;
            foreach (var slot in _snapshots) slot.Prepare(types);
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

        // Snapshots are taken into two records in turn: the one last saved stays as it was, for comparing.
        private readonly SnapshotSlot[] _snapshots = { new(), new() };

        /// <summary>The positive counts of the carrier, in type order.</summary>
        private CarriedBlobsSaveData Snapshot()
        {
            var slot = ReferenceEquals(_snapshots[0].Record, _carriedSaved) ? _snapshots[1] : _snapshots[0];
            return slot.Take(_carrier.CollectedBlobDictionary);
        }

        /// <summary>A record to take snapshots into, with arrays kept for each number of types, so the autosave allocates nothing.</summary>
        private sealed class SnapshotSlot
        {
            public readonly CarriedBlobsSaveData Record = new([], []);
            private int[][] _types = [], _counts = [];

            /// <summary>Makes the arrays for up to <paramref name="types"/> carried types now.</summary>
            public void Prepare(int types)
            {
                for (int n = 0; n <= types; n++) Arrays(n);
            }

            public CarriedBlobsSaveData Take(CarriedBlobs carried)
            {
                int n = 0;
                foreach (var (_, count) in carried)
                    if (count > 0) n++;
                var (types, counts) = Arrays(n);
                int k = 0;
                foreach (var (type, count) in carried)
                {
                    if (count <= 0) continue;
                    // Insertion by type: a handful of types at most.
                    int i = k++;
                    for (; i > 0 && types[i - 1] > type; i--)
                    {
                        types[i] = types[i - 1];
                        counts[i] = counts[i - 1];
                    }
                    types[i] = type;
                    counts[i] = count;
                }
                Record.blobTypes = types;
                Record.blobCounts = counts;
                return Record;
            }

            private (int[] types, int[] counts) Arrays(int n)
            {
                if (n >= _types.Length)
                {
                    Array.Resize(ref _types, n + 1);
                    Array.Resize(ref _counts, n + 1);
                }
                return (_types[n] ??= new int[n], _counts[n] ??= new int[n]);
            }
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
