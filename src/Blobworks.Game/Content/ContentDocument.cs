using System.Text.Json;

namespace Blobworks.Game.Content;

/// <summary>
/// One content file being checked: its name as messages show it, where each of its values and field names
/// stands (so a problem is reported at its line and column), and the problems found in it. A file that cannot
/// be read, is not UTF-8, is malformed JSON or holds text that is not valid Unicode is reported here and gives
/// no <see cref="Root"/>.
/// </summary>
internal sealed class ContentDocument
{
    public string Shown { get; }
    /// <summary>The top-level object's fields; for a file that could not be parsed, a stand-in whose reads give defaults and report nothing.</summary>
    public JsonFields Root { get; private set; }

    private readonly ContentProblems _sink;
    private readonly Dictionary<string, int> _valueAt = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _nameAt = new(StringComparer.Ordinal);
    private readonly List<int> _lineStarts = [0];
    private readonly HashSet<string> _brokenTexts = new(StringComparer.Ordinal);
    private ReadOnlyMemory<byte> _bytes;

    /// <summary>Whether the text at <paramref name="path"/> is one that is not valid Unicode (already reported).</summary>
    public bool IsBrokenText(string path) => _brokenTexts.Contains(path);

    /// <summary>Problems reported against this file so far.</summary>
    public int ProblemCount { get; private set; }

    private static readonly JsonReaderOptions ReaderOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private ContentDocument(string shown, ContentProblems sink)
    {
        Shown = shown;
        _sink = sink;
    }

    /// <summary>Reads <paramref name="path"/>; what is wrong with the file as a whole goes to <paramref name="sink"/>.</summary>
    public static ContentDocument Open(string path, string shown, ContentProblems sink)
    {
        ReadOnlyMemory<byte> bytes;
        try
        {
            bytes = ContentFile.Read(path, shown);
        }
        catch (ContentException e)
        {
            sink.AddRange(e.Problems);
            var unread = new ContentDocument(shown, sink) { ProblemCount = e.Problems.Count };
            unread.Root = JsonFields.Absent(unread, "");
            return unread;
        }
        var document = new ContentDocument(shown, sink) { _bytes = bytes };
        document.IndexLines();
        if (!document.IndexPositions())
        {
            document.Root = JsonFields.Absent(document, "");
            return document;
        }
        using (var parsed = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }))
            document.Root = new JsonFields(document, "", parsed.RootElement.Clone());
        return document;
    }

    /// <summary>Reports a problem at the value of <paramref name="field"/> (at its name when <paramref name="atName"/>).</summary>
    public void Report(string field, string problem, bool atName = false)
    {
        ReportAt(OffsetOf(field ?? "", atName), string.IsNullOrEmpty(field) ? null : field, problem);
    }

    /// <summary>Where the field stands; for one that is not in the file, where the nearest object holding it does.</summary>
    private int OffsetOf(string path, bool atName)
    {
        while (true)
        {
            if (atName && _nameAt.TryGetValue(path, out var n)) return n;
            if (_valueAt.TryGetValue(path, out var v)) return v;
            if (_nameAt.TryGetValue(path, out var m)) return m;
            if (path.Length == 0) return -1;
            int cut = Math.Max(path.LastIndexOf('.'), path.LastIndexOf('['));
            path = cut > 0 ? path[..cut] : "";
        }
    }

    /// <summary>Reports a missing field at the object that should hold it.</summary>
    public void ReportMissing(string objectPath, string field) =>
        ReportAt(OffsetOf(objectPath, atName: false), field, "is missing");

    private void ReportAt(long offset, string field, string problem)
    {
        ProblemCount++;
        var (line, column) = offset >= 0 ? LineColumn(offset) : (_bytes.Length > 0 ? (1, 1) : (0, 0));
        _sink.Add(new ContentProblem(Shown, line, column, field, problem));
    }

    private void IndexLines()
    {
        var span = _bytes.Span;
        for (int i = 0; i < span.Length; i++)
            if (span[i] == (byte)'\n') _lineStarts.Add(i + 1);
    }

    private (int Line, int Column) LineColumn(long offset)
    {
        int index = _lineStarts.BinarySearch((int)offset);
        int line = index >= 0 ? index : ~index - 1;
        return (line + 1, 1 + Characters(_bytes.Span[_lineStarts[line]..(int)Math.Min(offset, _bytes.Length)]));
    }

    /// <summary>The characters in valid UTF-8 text: columns count characters, not bytes.</summary>
    public static int Characters(ReadOnlySpan<byte> utf8)
    {
        int count = 0;
        foreach (var b in utf8)
            if ((b & 0xC0) != 0x80) count++;
        return count;
    }

    /// <summary>
    /// Walks the tokens once, noting where every value and field name starts under the path the readers name
    /// it by, and checking every text (values and names alike) for valid Unicode (a text that fails is reported
    /// here and read as absent later). False when the file is malformed JSON.
    /// </summary>
    private bool IndexPositions()
    {
        var reader = new Utf8JsonReader(_bytes.Span, ReaderOptions);
        var frames = new Stack<(string Path, bool IsArray, int Index)>();
        string pendingName = null;
        try
        {
            while (reader.Read())
            {
                var at = (int)reader.TokenStartIndex;
                if (reader.TokenType == JsonTokenType.PropertyName)
                {
                    var parent = frames.Peek().Path;
                    pendingName = TextOf(ref reader, parent, at) ?? "?";
                    _nameAt.TryAdd(Child(parent, pendingName), at);
                    continue;
                }
                if (reader.TokenType is JsonTokenType.EndObject or JsonTokenType.EndArray)
                {
                    frames.Pop();
                    continue;
                }
                string path;
                if (frames.Count == 0) path = "";
                else
                {
                    var top = frames.Pop();
                    if (top.IsArray)
                    {
                        path = $"{top.Path}[{top.Index}]";
                        top.Index++;
                    }
                    else path = Child(top.Path, pendingName);
                    frames.Push(top);
                }
                _valueAt.TryAdd(path, at);
                if (reader.TokenType == JsonTokenType.String) TextOf(ref reader, path, at);
                else if (reader.TokenType == JsonTokenType.StartObject) frames.Push((path, false, 0));
                else if (reader.TokenType == JsonTokenType.StartArray) frames.Push((path, true, 0));
            }
        }
        catch (JsonException e)
        {
            var line = (int)(e.LineNumber ?? 0);
            var column = (int)(e.BytePositionInLine ?? 0) + 1;
            ProblemCount++;
            _sink.Add(new ContentProblem(Shown, line + 1, column, null, $"malformed JSON: {Grammar(e)}"));
            return false;
        }
        return true;
    }

    /// <summary>The text of a string token, or null (after reporting it) when its escapes make no valid Unicode.</summary>
    private string TextOf(ref Utf8JsonReader reader, string path, int at)
    {
        try
        {
            return reader.GetString();
        }
        catch (InvalidOperationException)
        {
            _brokenTexts.Add(path);
            var kind = reader.TokenType == JsonTokenType.PropertyName ? "a field name" : "a text";
            ReportAt(at, string.IsNullOrEmpty(path) ? null : path,
                $"{kind} that is not valid Unicode: a \\u escape of half a surrogate pair (\\ud800 to \\udfff) stands without its other half");
            return null;
        }
    }

    private static string Child(string parent, string name) => string.IsNullOrEmpty(parent) ? name : $"{parent}.{name}";

    /// <summary>The parser's sentence about what is wrong, without the position it appends (that is in the line's prefix).</summary>
    private static string Grammar(JsonException e)
    {
        var message = e.Message;
        var cut = message.IndexOf(" LineNumber: ", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        return (cut >= 0 ? message[..cut] : message).TrimEnd(' ', '|');
    }
}
