namespace Blobworks.Game.Tests.Fixtures;

/// <summary>A copy of the shipped content in a scratch folder, with some text of its files replaced.</summary>
internal sealed class ContentVariant : IDisposable
{
    private readonly TemporaryDirectory _root = new("content");
    public string Directory => Path.Combine(_root, "content");

    public ContentVariant() => Copy(GameTestHost.RealContent, Directory);

    /// <summary>Replaces <paramref name="from"/>, which must be there, by <paramref name="to"/> in <paramref name="file"/>.</summary>
    public ContentVariant Edit(string file, string from, string to)
    {
        var path = Path.Combine(Directory, file);
        var text = File.ReadAllText(path);
        Assert.Contains(from, text);
        File.WriteAllText(path, text.Replace(from, to));
        return this;
    }

    private static void Copy(string from, string to)
    {
        System.IO.Directory.CreateDirectory(to);
        foreach (var file in System.IO.Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in System.IO.Directory.GetDirectories(from)) Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    public void Dispose() => _root.Dispose();
}
