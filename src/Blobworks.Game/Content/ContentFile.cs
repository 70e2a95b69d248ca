using Blobworks.Platform.Storage;

namespace Blobworks.Game.Content;

/// <summary>
/// The bytes of one content file, before any JSON is parsed: only a regular file, no longer than any real
/// content file, and valid UTF-8 (a leading byte-order mark is allowed and dropped). Anything else is a
/// <see cref="ContentException"/> naming the file, like malformed JSON.
/// </summary>
internal static class ContentFile
{
    /// <summary>Far above any real content file (they are a few kilobytes), small enough to refuse a runaway one at once.</summary>
    public const int MAX_LENGTH = 4 << 20;

    /// <param name="path">where the file is.</param>
    /// <param name="shown">how messages name it.</param>
    public static ReadOnlyMemory<byte> Read(string path, string shown)
    {
        byte[] bytes;
        try
        {
            bytes = RegularFile.ReadAllBytes(path, MAX_LENGTH);
        }
        catch (FileNotFoundException)
        {
            throw new ContentException(shown, null, "file not found");
        }
        catch (FileTooLongException)
        {
            throw new ContentException(shown, null, $"is longer than {MAX_LENGTH >> 20} MiB, more than any content file can be");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(shown, null, $"cannot be read: {e.Message}");
        }

        var text = Utf8Text.SkipBom(bytes);
        int bad = Utf8Text.FirstInvalidByte(text);
        if (bad >= 0)
        {
            int line = 1 + text[..bad].Count((byte)'\n');
            // In characters, as the other problems and an editor count it (all before the first invalid byte is valid).
            int column = 1 + ContentDocument.Characters(text[(text[..bad].LastIndexOf((byte)'\n') + 1)..bad]);
            throw new ContentException([new ContentProblem(shown, line, column, null,
                $"is not UTF-8 text: byte {bad + (bytes.Length - text.Length) + 1} (line {line}) is not valid UTF-8")]);
        }
        return bytes.AsMemory(bytes.Length - text.Length);
    }
}
