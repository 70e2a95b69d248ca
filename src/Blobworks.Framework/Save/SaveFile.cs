namespace Quill.Helpers
{
    /// <summary>The save files on disk: bounded reading, crash-safe replacing, and keeping unreadable files.</summary>
    internal static class SaveFile
    {
        /// <summary>A save file above this size is not one of ours and is not read.</summary>
        public const int MaxLength = 1 << 20;

        public const string TempSuffix = ".tmp";
        public const string CorruptSuffix = ".corrupt";

        /// <summary>The whole file in memory, or <see cref="InvalidDataException"/> when it exceeds <see cref="MaxLength"/>.</summary>
        public static MemoryStream OpenBounded(string path)
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            if (file.Length > MaxLength)
                throw new InvalidDataException($"{path} is {file.Length} bytes, more than a save file can be.");

            var bytes = new byte[file.Length];
            file.ReadExactly(bytes);
            return new MemoryStream(bytes, writable: false);
        }

        /// <summary>
        /// Lets <paramref name="write"/> fill a temporary file beside <paramref name="path"/>, flushes it
        /// to disk and renames it over the old file, so that a failure or crash at any point leaves
        /// either the old file or the new one, never a mix.
        /// </summary>
        public static void Replace(string path, Action<Stream> write)
        {
            string temp = path + TempSuffix;
            try
            {
                using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    write(file);
                    file.Flush(flushToDisk: true);
                }
                File.Move(temp, path, overwrite: true);
            }
            catch
            {
                TryDelete(temp);
                throw;
            }
        }

        /// <summary>Moves an unreadable file to <c>&lt;path&gt;.corrupt</c>, replacing an older one.</summary>
        public static void TryKeepAsCorrupt(string path)
        {
            try
            {
                if (File.Exists(path))
                    File.Move(path, path + CorruptSuffix, overwrite: true);
            }
            catch
            {
                // The file stays where it is; a later save replaces it.
            }
        }

        private static void TryDelete(string path)
        {
            try
            {
                File.Delete(path);
            }
            catch
            {
                // A stale temporary file is overwritten by the next save.
            }
        }
    }
}
