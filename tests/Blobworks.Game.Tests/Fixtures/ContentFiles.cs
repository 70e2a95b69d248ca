namespace Blobworks.Game.Tests.Fixtures;

/// <summary>A scratch content directory for broken variants of the content files.</summary>
internal sealed class ContentFiles : IDisposable
{
    private readonly TemporaryDirectory _directory = new("content");
    public string Directory => _directory.Path;

    public string Write(string fileName, string text)
    {
        var path = Path.Combine(Directory, fileName);
        File.WriteAllText(path, text);
        return path;
    }

    public void Dispose() => _directory.Dispose();
}

/// <summary>A content error's lines without their line and column, for tests that name the file, the field and the problem.</summary>
internal static class ContentMessages
{
    public static string Unplaced(string message) =>
        System.Text.RegularExpressions.Regex.Replace(message, @"^([^:\n]+):\d+:\d+: ", "$1: ", System.Text.RegularExpressions.RegexOptions.Multiline);
}
