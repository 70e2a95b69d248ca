using Quill.Helpers;

namespace Quill.Save
{
    /// <summary>Where a manager's save file stands in this run.</summary>
    public enum SaveSlotState
    {
        /// <summary>Not looked at yet: nothing may be written, or a quit this early would put defaults over a good save.</summary>
        NotLoaded,
        /// <summary>The stored record was read; saves replace it.</summary>
        Loaded,
        /// <summary>There was no save (or only something that was kept aside): saves make a new one.</summary>
        New,
        /// <summary>The file could not be read and is left untouched for the whole run.</summary>
        Unreadable,
    }

    /// <summary>
    /// One manager's save file over a run. It decides whether a save may be written: only after the file was
    /// looked at, and never over a file that could not be read, since the defaults the manager fell back to
    /// would destroy the progress that file may still hold. Every manager that saves goes through one.
    /// </summary>
    public sealed class SaveSlot<T> where T : class
    {
        public SaveSlotState State { get; private set; } = SaveSlotState.NotLoaded;

        /// <summary>The file this slot reads and writes, known from the first load on.</summary>
        public string Path { get; private set; }

        public bool CanSave => State is SaveSlotState.Loaded or SaveSlotState.New;

        /// <summary>Reads the record at <paramref name="path"/>; false means the caller applies its defaults.</summary>
        public bool TryLoad(string path, out T data)
        {
            Path = path;
            var result = SaveUtility.Load(path, out data);
            State = result switch
            {
                SaveLoadResult.Loaded => SaveSlotState.Loaded,
                SaveLoadResult.Unreadable => SaveSlotState.Unreadable,
                _ => SaveSlotState.New,
            };
            return result == SaveLoadResult.Loaded;
        }

        /// <summary>Writes <paramref name="data"/> when the slot allows it; false when it refused (a failed write is logged by the writer).</summary>
        public bool Save(T data)
        {
            if (!CanSave) return false;
            SaveUtility.SaveData(Path, data);
            return true;
        }

        /// <summary>
        /// After a load: the record held values that play cannot produce (<paramref name="problem"/> names them)
        /// and the caller has put them right in <paramref name="repaired"/>. The file as it was is copied aside,
        /// one warning says what was wrong, and the repaired record replaces the file.
        /// </summary>
        public void Repaired(string problem, T repaired)
        {
            if (State != SaveSlotState.Loaded) return;
            var kept = Blobworks.Platform.Storage.AtomicFile.KeepCopy(Path);
            Blobworks.Platform.Runtime.Log.Warning($"Save file {Path} held values that play cannot produce ({problem}); "
                                           + (kept != null ? $"kept as {kept}, " : "") + "repaired.");
            Save(repaired);
        }

        /// <summary>Deletes the stored file on purpose; from then on saves make a new one.</summary>
        public void Reset(string path)
        {
            Path = path;
            SaveUtility.ResetData(path);
            State = SaveSlotState.New;
        }
    }
}
