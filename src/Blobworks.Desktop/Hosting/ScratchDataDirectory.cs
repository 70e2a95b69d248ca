using Blobworks.Platform.Storage;

namespace Blobworks.Desktop.Hosting;

/// <summary>
/// A copy of a data directory in the temporary folder, removed when disposed: a run on it reads the player's
/// progress as it stands and writes nothing back (a --watch-content session).
/// </summary>
internal sealed class ScratchDataDirectory : IDisposable
{
    public string Path { get; }

    private ScratchDataDirectory(string path) => Path = path;

    public static ScratchDataDirectory CopyOf(string dataDirectory)
    {
        var scratch = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "blobworks-watch", Guid.NewGuid().ToString("N"));
        Copy(dataDirectory, scratch);
        return new ScratchDataDirectory(scratch);
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        if (!Directory.Exists(from)) return;
        foreach (var file in Directory.GetFiles(from))
        {
            // The lock file is the running game's own, not progress.
            if (System.IO.Path.GetFileName(file) == DataDirectoryLock.FileName) continue;
            try { File.Copy(file, System.IO.Path.Combine(to, System.IO.Path.GetFileName(file))); }
            catch (IOException) { } // a file that cannot be read is left out, as a new player's would be
            catch (UnauthorizedAccessException) { }
        }
        foreach (var dir in Directory.GetDirectories(from)) Copy(dir, System.IO.Path.Combine(to, System.IO.Path.GetFileName(dir)));
    }

    public void Dispose()
    {
        try { Directory.Delete(Path, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
