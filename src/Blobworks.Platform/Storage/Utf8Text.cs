using Blobworks.Platform.UI;
using System.Text.Unicode;

namespace Blobworks.Platform.Storage;

/// <summary>The rules every JSON file the game reads shares: UTF-8 only, with or without a byte-order mark.</summary>
public static class Utf8Text
{
    private static ReadOnlySpan<byte> Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>The text after a leading byte-order mark, if there is one.</summary>
    public static ReadOnlySpan<byte> SkipBom(ReadOnlySpan<byte> bytes) => bytes.StartsWith(Bom) ? bytes[Bom.Length..] : bytes;

    /// <summary>Where the first byte that is not valid UTF-8 sits, or -1 when all of it is.</summary>
    public static int FirstInvalidByte(ReadOnlySpan<byte> bytes)
    {
        if (Utf8.IsValid(bytes)) return -1;
        // Rare, so found the slow way: the longest valid prefix.
        int at = 0;
        while (at < bytes.Length)
        {
            var status = System.Text.Rune.DecodeFromUtf8(bytes[at..], out _, out var used);
            if (status != System.Buffers.OperationStatus.Done) return at;
            at += used;
        }
        return -1;
    }
}
