using Blobworks.Platform;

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
                using var buffer = new MemoryStream(512);
                NrbfWriter.Write(buffer, data, SaveLayout.For(typeof(T)));
                FileWrites.Replace(path, buffer.ToArray(), e => Log.Error($"Save file {path} was not written: {e.Message}"));
            }
            catch (Exception e)
            {
                Log.Error($"Save file {path} was not written: {e.Message}");
            }
        }

        /// <summary>
        /// Reads the record stored at <paramref name="path"/>. False, with <paramref name="data"/> null,
        /// when there is no file or it does not hold a <typeparamref name="T"/>; a file that exists but
        /// cannot be read is moved aside as <c>&lt;name&gt;.corrupt</c>, so that the next save cannot
        /// destroy it.
        /// </summary>
        public static bool TryLoadData<T>(string path, out T data)
        {
            data = default;
            FileWrites.Flush(); // a save still on its way is what a load must see
            try
            {
                if (!File.Exists(path))
                    return false;
            }
            catch (Exception)
            {
                return false;
            }

            // A record type that cannot be stored is the code's fault, not the file's: the file stays.
            SaveLayout layout;
            try
            {
                layout = SaveLayout.For(typeof(T));
            }
            catch (Exception e)
            {
                Log.Error($"Save file {path} was not read: {typeof(T).FullName} cannot be stored ({e.Message}).");
                return false;
            }

            MemoryStream bytes;
            try
            {
                bytes = ReadBounded(path);
            }
            catch (InvalidDataException e)
            {
                return KeepAside(path, e);
            }
            catch (Exception e)
            {
                // The disk said no (locked, unreadable, gone meanwhile): the file may be fine, so it stays.
                Log.Warning($"Save file {path} could not be read ({e.Message}); left in place, using defaults.");
                return false;
            }

            try
            {
                data = (T)NrbfRecordReader.Read(bytes, layout);
                return true;
            }
            catch (Exception e)
            {
                data = default;
                return KeepAside(path, e);
            }
        }

        /// <summary>A file whose content is not a save of the record: moved aside so no later save destroys it.</summary>
        private static bool KeepAside(string path, Exception e)
        {
            string kept = AtomicFile.KeepCorrupt(path);
            Log.Warning($"Save file {path} could not be read ({e.Message}); "
                        + (kept != null ? $"kept as {kept}, " : "") + "using defaults.");
            return false;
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

        /// <summary>The whole file in memory, refusing one larger than <see cref="MaxFileLength"/>.</summary>
        private static MemoryStream ReadBounded(string path)
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            if (file.Length > MaxFileLength)
                throw new InvalidDataException($"it is {file.Length} bytes long, more than a save file can be");
            var bytes = new byte[file.Length];
            file.ReadExactly(bytes);
            return new MemoryStream(bytes, writable: false);
        }
    }
}
