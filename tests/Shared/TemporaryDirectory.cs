namespace Blobworks.Tests.Shared;

/// <summary>
/// A fresh directory of a test's own under the system's temporary folder, named after what it holds
/// (<c>blobworks-save-…</c>), deleted with everything in it when disposed. It stands wherever its path is asked for.
/// </summary>
internal sealed class TemporaryDirectory : IDisposable
{
    public TemporaryDirectory(string purpose = "tests")
    {
        Path = Directory.CreateTempSubdirectory($"blobworks-{purpose}-").FullName;
    }

    public string Path { get; }

    /// <summary>The path of <paramref name="names"/> inside the directory (nothing is made).</summary>
    public string File(params string[] names) => System.IO.Path.Combine([Path, .. names]);

    public static implicit operator string(TemporaryDirectory directory) => directory.Path;

    public override string ToString() => Path;

    public void Dispose() => Delete(Path);

    /// <summary>
    /// Deletes <paramref name="path"/> and everything in it, if it is there. What cannot be deleted (a file a
    /// killed process still holds) is left for the system's own clean-up rather than failing the test.
    /// </summary>
    public static void Delete(string path)
    {
        try { Directory.Delete(path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
