namespace Blobworks.Platform.Storage;

/// <summary>
/// Crash-safe file writing: the bytes go to a temporary file in the same directory, are flushed to disk, and
/// the temporary file is then renamed over the target. A crash at any point leaves either the old file or the
/// new one, never a half-written file.
/// </summary>
public static class AtomicFile
{
    /// <summary>Test hook: called with the temporary file's path after half the bytes are written.</summary>
    internal static Action<string> AfterHalfWritten;

    /// <summary>Test seam: opens the temporary file (a test substitutes a stream that records its flushes).</summary>
    internal static Func<string, FileStream> OpenTemporary = DefaultOpen;

    /// <summary>Never opens an existing file, so nothing left in the temporary's place is written through.</summary>
    internal static FileStream DefaultOpen(string temp) =>
        new(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = path + ".tmp";
        var stream = CreateTemporary(path, ref temp);
        try
        {
            using (var fs = stream)
            {
                var half = bytes.Length / 2;
                fs.Write(bytes[..half]);
                AfterHalfWritten?.Invoke(temp);
                fs.Write(bytes[half..]);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Opens a fresh temporary file beside <paramref name="path"/>. A leftover <c>.tmp</c> of a killed save is
    /// removed first (it was never the real file); when something that cannot be removed stands there (a
    /// directory), the save steps around it under a name of its own. An existing file is never opened, so a
    /// pipe or a link left in the temporary's place cannot block the save or redirect it.
    /// </summary>
    private static FileStream CreateTemporary(string path, ref string temp)
    {
        try { File.Delete(temp); } catch (Exception) { /* a directory, or not ours to remove: stepped around below */ }
        try
        {
            return OpenTemporary(temp);
        }
        catch (IOException) when (Path.Exists(temp))
        {
            temp = $"{path}.{Guid.NewGuid():N}.tmp";
            return OpenTemporary(temp);
        }
    }

    /// <summary>
    /// Moves an unreadable file aside as <c>&lt;name&gt;.corrupt</c> (or <c>.corrupt.N</c> when that is taken)
    /// so that the next save does not destroy it.
    /// Returns the path it was kept under, or null when nothing could be kept.
    /// </summary>
    public const int MaxKeptCopies = 10;

    public static string KeepCorrupt(string path) => Keep(path, move: true);

    /// <summary>
    /// Copies a file whose values were repaired aside under the same names as <see cref="KeepCorrupt"/>; the
    /// file itself stays until the repaired one replaces it, so a crash in between loses nothing.
    /// </summary>
    public static string KeepCopy(string path) => Keep(path, move: false);

    private static string Keep(string path, bool move)
    {
        try
        {
            if (!File.Exists(path)) return null;
            // Earlier kept copies are not overwritten: the next free name of .corrupt, .corrupt.1 ... .corrupt.9;
            // when all ten are taken, the newest slot is reused so a file that keeps breaking cannot fill the disk.
            var kept = path + ".corrupt";
            for (int n = 1; n < MaxKeptCopies && File.Exists(kept); n++) kept = $"{path}.corrupt.{n}";
            if (move) File.Move(path, kept, overwrite: true);
            else File.Copy(path, kept, overwrite: true);
            return kept;
        }
        catch (Exception)
        {
            return null;
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (Exception) { /* the temporary file is harmless */ }
    }
}
