namespace Blobworks.Tests.Shared;

/// <summary>The checkout the tests were built from, for tests that read its files or run its scripts.</summary>
internal static class Repository
{
    /// <summary>The folder holding Blobworks.sln above the test's build output, or null when the tests run elsewhere.</summary>
    public static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Blobworks.sln"))) return dir.FullName;
        return null;
    }
}
