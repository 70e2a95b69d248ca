namespace Quill.Helpers
{
    /// <summary>
    /// Stores one record object per file in the binary remoting format that the reference binary
    /// serializer writes, and reads such files back without ever running that serializer: reading
    /// goes through the format's safe decoder and fills in only the known record classes.
    /// Every failure is swallowed; a failed load answers false and the caller applies its defaults.
    /// </summary>
    public static class SaveUtility
    {
        /// <summary>
        /// Writes <paramref name="data"/> to <paramref name="path"/>, replacing the file only once the
        /// new one is complete on disk. A failure leaves the previous file as it was.
        /// </summary>
        public static void SaveData<T>(string path, T data)
        {
            try
            {
                ArgumentNullException.ThrowIfNull(data);
                var layout = SaveLayout.For(typeof(T));
                SaveFile.Replace(path, file => NrbfWriter.Write(file, data, layout));
            }
            catch
            {
                // A save that cannot be written is skipped; the next save writes the whole file again.
            }
        }

        /// <summary>
        /// Reads the record stored at <paramref name="path"/>. False, with <paramref name="data"/> null,
        /// when there is no file or it does not hold a <typeparamref name="T"/>; such a file is then
        /// moved aside as <c>&lt;name&gt;.corrupt</c> so that the next save cannot destroy it.
        /// </summary>
        public static bool TryLoadData<T>(string path, out T data)
        {
            data = default;
            try
            {
                if (!File.Exists(path))
                    return false;
                if (TryRead(path, out data))
                    return true;
            }
            catch
            {
                // Unreadable: handled below like a file of the wrong shape.
            }

            data = default;
            SaveFile.TryKeepAsCorrupt(path);
            return false;
        }

        /// <summary>Deletes the file at <paramref name="path"/> if there is one.</summary>
        public static void ResetData(string path)
        {
            try
            {
                File.Delete(path);
            }
            catch
            {
                // Nothing to delete, or it cannot be deleted: either way there is nothing more to do.
            }
        }

        private static bool TryRead<T>(string path, out T data)
        {
            data = default;
            var layout = SaveLayout.For(typeof(T));
            using var payload = SaveFile.OpenBounded(path);
            if (!NrbfRecordReader.TryRead(payload, layout, out var record) || record is not T typed)
                return false;
            data = typed;
            return true;
        }
    }
}
