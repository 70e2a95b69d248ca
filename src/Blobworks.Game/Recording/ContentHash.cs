using System.Security.Cryptography;
using System.Text;
using Blobworks.Platform.Storage;
using Blobworks.Platform.UI;

namespace Blobworks.Game.Recording;

/// <summary>
/// The fingerprint of a content folder: SHA-256 over every JSON file in it and below, in ordinal order of
/// their relative paths, each as its path, a zero byte, its length and its bytes. A recording made on other
/// content would not replay to the same run, so the fingerprint travels with it.
/// </summary>
public static class ContentHash
{
    public static string Of(string contentDirectory)
    {
        var root = Path.GetFullPath(contentDirectory);
        var files = Directory.GetFiles(root, "*.json", SearchOption.AllDirectories)
            .Select(f => (path: Path.GetRelativePath(root, f).Replace('\\', '/'), full: f))
            .OrderBy(f => f.path, StringComparer.Ordinal);
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var (path, full) in files)
        {
            // Something other than a file (a pipe would wait forever) counts by its name alone; the loader refuses it anyway.
            byte[] bytes;
            try { bytes = RegularFile.ReadAllBytes(full, Content.ContentFile.MAX_LENGTH); }
            catch (IOException) { bytes = []; }
            sha.AppendData(Encoding.UTF8.GetBytes(path));
            sha.AppendData([0]);
            sha.AppendData(BitConverter.GetBytes((long)bytes.Length));
            sha.AppendData(bytes);
        }
        return Convert.ToHexStringLower(sha.GetHashAndReset());
    }
}
