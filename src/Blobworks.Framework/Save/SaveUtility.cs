using System.Collections.Concurrent;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Storage;
using Quill.Save;

namespace Quill.Helpers
{
    /// <summary>
    /// Stores one record object per file in the binary remoting format that the reference binary
    /// serializer writes, and reads such files back without ever running that serializer: reading
    /// goes through the format's safe decoder and fills in only the known record classes.
    /// No failure escapes: a failed save is logged and skipped, a failed load answers false and the
    /// caller applies its defaults.
    /// </summary>
    public static class SaveUtility
    {
        /// <summary>A file above this size is not a save file and is not read.</summary>
        public const int MaxFileLength = 1 << 20;

        /// <summary>
        /// Writes <paramref name="data"/> to <paramref name="path"/>, replacing the file only once the
        /// new one is complete on disk, so a failed or interrupted save leaves the previous file whole.
        /// The record is encoded at once; inside a frame the disk work is left to the file writer's
        /// thread (see <see cref="FileWrites"/>), so the frame does not wait for it.
        /// </summary>
        public static void SaveData<T>(string path, T data)
        {
            try
            {
                ArgumentNullException.ThrowIfNull(data);
                FileWrites.Replace(path, NrbfWriter.Encode(data, SaveLayout.For(typeof(T))), ErrorReportFor(path));
            }
            catch (Exception e)
            {
                Log.Error($"Save file {path} was not written: {e.Message}");
            }
        }

        // One failure report per save file, made at its first save rather than at every save.
        private static readonly ConcurrentDictionary<string, Action<Exception>> ErrorReports = new();

        private static Action<Exception> ErrorReportFor(string path) =>
            ErrorReports.GetOrAdd(path, static p => e =>
            {
                if (FileWrites.FirstFailureOf(p)) Log.Error($"Save file {p} was not written: {e.Message}; later failures of it are not repeated.");
            });

        /// <summary>
        /// Reads the record stored at <paramref name="path"/>. False, with <paramref name="data"/> null,
        /// when there is no file or it does not hold a <typeparamref name="T"/> (see <see cref="Load{T}"/>).
        /// </summary>
        public static bool TryLoadData<T>(string path, out T data) => Load(path, out data) == SaveLoadResult.Loaded;

        /// <summary>
        /// Reads the record stored at <paramref name="path"/> and tells what was found. Content that is not
        /// a save of the record is moved aside as <c>&lt;name&gt;.corrupt</c>, so that the next save cannot
        /// destroy it; a file that could not be read at all (no permission, a disk error, a pipe or a
        /// directory in its place, a record type the code cannot store) is left where it is, and the caller
        /// must not write over it in this run. Every outcome but a missing file is logged once.
        /// </summary>
        public static SaveLoadResult Load<T>(string path, out T data)
        {
            data = default;
            FileWrites.Flush(); // a save still on its way is what a load must see
            try
            {
                var kind = RegularFile.KindOf(path);
                if (kind == PathKind.Missing)
                    return SaveLoadResult.Missing;
                if (kind != PathKind.RegularFile)
                    return LeaveInPlace(path, $"{RegularFile.Describe(kind)} stands there, not a file");
            }
            catch (Exception e)
            {
                return LeaveInPlace(path, e.Message);
            }

            // A record type that cannot be stored is the code's fault, not the file's: the file stays.
            SaveLayout layout;
            try
            {
                layout = SaveLayout.For(typeof(T));
            }
            catch (Exception e)
            {
                return LeaveInPlace(path, $"{typeof(T).FullName} cannot be stored ({e.Message})");
            }

            MemoryStream bytes;
            try
            {
                bytes = new MemoryStream(RegularFile.ReadAllBytes(path, MaxFileLength), writable: false);
            }
            catch (FileTooLongException e)
            {
                return KeepAside(path, e);
            }
            catch (FileNotFoundException)
            {
                return SaveLoadResult.Missing;
            }
            catch (Exception e)
            {
                // The disk said no (locked, unreadable): the file may be fine, so it stays.
                return LeaveInPlace(path, e.Message);
            }

            try
            {
                data = (T)NrbfRecordReader.Read(bytes, layout);
                return SaveLoadResult.Loaded;
            }
            catch (Exception e)
            {
                data = default;
                return KeepAside(path, e);
            }
        }

        /// <summary>A file whose content is not a save of the record: moved aside so no later save destroys it.</summary>
        private static SaveLoadResult KeepAside(string path, Exception e)
        {
            string kept = AtomicFile.KeepCorrupt(path);
            Log.Warning($"Save file {path} could not be read ({e.Message}); "
                        + (kept != null ? $"kept as {kept}, " : "") + "using defaults.");
            return SaveLoadResult.NotASave;
        }

        private static SaveLoadResult LeaveInPlace(string path, string problem)
        {
            Log.Warning($"Save file {path} could not be read ({problem}); it is left as it is and will not be "
                        + "written in this run, so progress made now is not kept in it. Using defaults.");
            return SaveLoadResult.Unreadable;
        }

        /// <summary>
        /// Encodes <paramref name="sample"/> as a save would and drops the bytes: the first save of a record
        /// type looks its fields up and compiles the writer's paths for it, milliseconds that a start-up
        /// rehearsal spends instead of the frame that first saves. Nothing is written.
        /// </summary>
        public static void Rehearse<T>(T sample)
        {
            using var buffer = new MemoryStream(512);
            NrbfWriter.Write(buffer, sample, SaveLayout.For(typeof(T)));
            buffer.Position = 0;
            NrbfRecordReader.Read(buffer, SaveLayout.For(typeof(T)));
        }

        /// <summary>
        /// Writes <paramref name="sample"/> as a plain file at <paramref name="path"/> (a scratch path, never a
        /// save's: no crash-safe write, no flush to disk) and reads it back as a load would, so that the first
        /// real load does not pay for the file checks' and readers' first use.
        /// </summary>
        public static void RehearseLoad<T>(string path, T sample)
        {
            File.WriteAllBytes(path, NrbfWriter.Encode(sample, SaveLayout.For(typeof(T))));
            Load(path, out T _);
        }

        /// <summary>Deletes the file at <paramref name="path"/> if there is one.</summary>
        public static void ResetData(string path)
        {
            FileWrites.Flush(); // a save still on its way must not bring the file back
            try
            {
                File.Delete(path);
            }
            catch (Exception e)
            {
                Log.Error($"Save file {path} could not be deleted: {e.Message}");
            }
        }
    }
}
