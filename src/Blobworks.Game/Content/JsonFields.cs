/*
 * Turns one JSON object into checked values and raises a ContentException that names the file and
 * the dotted path of the faulty field. The constructor indexes the fields by name; the typed
 * readers look a field up through TryGet, which also marks its name as read, and then check kind
 * and range. Object and Objects wrap nested values in readers of their own with a longer path.
 * Callers read the fields they know first and call End last on each reader, since End reports
 * whatever is still unmarked.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Blobworks.Platform;

namespace Blobworks.Game.Content;

/// <summary>
/// Reads the fields of one JSON object of a content file with checks: every read names its field, and
/// <see cref="End"/> rejects the fields that nothing read, so a misspelt field is an error, not a silent default.
/// </summary>
internal sealed class JsonFields
{
    private readonly string _file;
    private readonly string _path;
    /// <summary>
    /// Names match by exact case, so "Yaw" does not satisfy a read of "yaw". Unless the elements
    /// were cloned, their JsonDocument must stay undisposed until reading is done.
    /// </summary>
    private readonly Dictionary<string, JsonElement> _fields = new(StringComparer.Ordinal);
    private readonly HashSet<string> _read = new(StringComparer.Ordinal);

    /// <summary>
    /// An empty path stands for the root object, whose fields are named without a prefix. _file and
    /// _path are set before the checks because Fail and Child use them. A repeated name is refused,
    /// so neither value wins silently.
    /// </summary>
    public JsonFields(string file, string path, JsonElement element)
    {
        _file = file;
        _path = path;
        if (element.ValueKind != JsonValueKind.Object)
            throw Fail(path, $"must be an object, got {Describe(element)}");
        foreach (var p in element.EnumerateObject())
            if (!_fields.TryAdd(p.Name, p.Value)) throw Fail(Child(p.Name), "appears twice");
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so it can follow throw inside ?? and switch
    /// expressions. The root's empty path becomes a null field.
    /// </summary>
    public ContentException Fail(string field, string problem) =>
        new(_file, string.IsNullOrEmpty(field) ? null : field, problem);

    private string Child(string name) => string.IsNullOrEmpty(_path) ? name : $"{_path}.{name}";

    /// <summary>
    /// The name is marked even when the field is absent or null, so End accepts an optional field
    /// written as null. Null gives false, which the readers treat like an absent field.
    /// </summary>
    private bool TryGet(string name, out JsonElement value)
    {
        _read.Add(name);
        return _fields.TryGetValue(name, out value) && value.ValueKind != JsonValueKind.Null;
    }

    private JsonElement Required(string name) =>
        TryGet(name, out var v) ? v : throw Fail(Child(name), "is missing");

    /// <summary>
    /// Does not mark the field as read, so a caller that finds it must still read it before End.
    /// Unlike in TryGet, a field holding null counts as present.
    /// </summary>
    public bool Has(string name) => _fields.ContainsKey(name);

    /// <summary>
    /// Only a value from the file is held to min and max, both inclusive; the fallback is returned
    /// unchecked. Fractions such as 2.5 and numbers beyond 32 bits fail TryGetInt32.
    /// </summary>
    public int Int(string name, int? fallback = null, int min = int.MinValue, int max = int.MaxValue)
    {
        if (!TryGet(name, out var v))
            return fallback ?? throw Fail(Child(name), "is missing");
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i))
            throw Fail(Child(name), $"must be a whole number, got {Describe(v)}");
        CheckRange(name, i, min, max);
        return i;
    }

    public float Float(string name, float? fallback = null, float min = float.MinValue, float max = float.MaxValue)
    {
        if (!TryGet(name, out var v))
            return fallback ?? throw Fail(Child(name), "is missing");
        var f = ReadFloat(Child(name), v);
        if (f < min || f > max) throw Fail(Child(name), RangeText(min, max, f));
        return f;
    }

    /// <summary>A number above 0 (sizes, durations).</summary>
    public float Positive(string name, float? fallback = null, float max = float.MaxValue)
    {
        // Float hands back the fallback unchecked, but the test below covers it too, so a fallback
        // of 0 would fail.
        var f = Float(name, fallback);
        if (f <= 0 || f > max)
            throw Fail(Child(name), max < float.MaxValue ? $"must be more than 0 and at most {Num(max)}, got {Num(f)}" : $"must be more than 0, got {Num(f)}");
        return f;
    }

    /// <summary>No position lies further than this from the origin along any axis: beyond it the physics and the camera fall apart.</summary>
    public const float MAX_COORDINATE = 10_000f;

    /// <summary>The largest width or depth of a size.</summary>
    public const float MAX_SIZE = 1_000f;

    public bool Bool(string name, bool? fallback = null)
    {
        if (!TryGet(name, out var v))
            return fallback ?? throw Fail(Child(name), "is missing");
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fail(Child(name), $"must be true or false, got {Describe(v)}"),
        };
    }

    public string String(string name, string fallback = null)
    {
        if (!TryGet(name, out var v))
            return fallback ?? throw Fail(Child(name), "is missing");
        if (v.ValueKind != JsonValueKind.String) throw Fail(Child(name), $"must be a text, got {Describe(v)}");
        var s = v.GetString();
        if (string.IsNullOrWhiteSpace(s)) throw Fail(Child(name), "must not be empty");
        return s;
    }

    public Vector3 Vector3(string name, Vector3? fallback = null)
    {
        if (!TryGet(name, out var v))
            return fallback ?? throw Fail(Child(name), "is missing");
        var c = Numbers(Child(name), v, 3, "a position [x, y, z]");
        if (c.Any(x => Math.Abs(x) > MAX_COORDINATE))
            throw Fail(Child(name), $"must lie within {Num(MAX_COORDINATE)} of the origin on every axis, got [{Num(c[0])}, {Num(c[1])}, {Num(c[2])}]");
        return new Vector3(c[0], c[1], c[2]);
    }

    /// <summary>A width and depth [x, z], both above 0 and at most <see cref="MAX_SIZE"/>.</summary>
    public Vector2 Size(string name)
    {
        var v = Required(name);
        var c = Numbers(Child(name), v, 2, "a size [width, depth]");
        if (c[0] <= 0 || c[1] <= 0) throw Fail(Child(name), $"must be more than 0 in both directions, got [{Num(c[0])}, {Num(c[1])}]");
        if (c[0] > MAX_SIZE || c[1] > MAX_SIZE) throw Fail(Child(name), $"must be at most {Num(MAX_SIZE)} in both directions, got [{Num(c[0])}, {Num(c[1])}]");
        return new Vector2(c[0], c[1]);
    }

    /// <summary>A colour written "#rrggbb".</summary>
    public Color Colour(string name)
    {
        var v = Required(name);
        var s = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        // The form is checked first, so FromHex is given only '#' and six hex digits. A value that
        // is not text became null above and fails the same test.
        if (s is not { Length: 7 } || s[0] != '#' || !s.Skip(1).All(Uri.IsHexDigit))
            throw Fail(Child(name), $"must be a colour written \"#rrggbb\", got {Describe(v)}");
        return Color.FromHex(s);
    }

    /// <summary>
    /// The child keeps its own read marks, so it needs its own End. A value that is not an object
    /// fails in the constructor.
    /// </summary>
    public JsonFields Object(string name) => new(_file, Child(name), Required(name));

    /// <summary>An array of objects; an absent field gives an empty list when <paramref name="optional"/>.</summary>
    public List<JsonFields> Objects(string name, bool optional = false)
    {
        var list = new List<JsonFields>();
        if (!TryGet(name, out var v))
            return optional ? list : throw Fail(Child(name), "is missing");
        if (v.ValueKind != JsonValueKind.Array) throw Fail(Child(name), $"must be a list, got {Describe(v)}");
        int i = 0;
        // The zero-based index joins the path: a bad kind in the third item of decor is reported
        // as decor[2].kind.
        foreach (var item in v.EnumerateArray()) list.Add(new JsonFields(_file, $"{Child(name)}[{i++}]", item));
        return list;
    }

    /// <summary>
    /// An empty list is accepted, a blank item is not.
    /// </summary>
    public List<string> Strings(string name)
    {
        var v = Required(name);
        if (v.ValueKind != JsonValueKind.Array) throw Fail(Child(name), $"must be a list of texts, got {Describe(v)}");
        var list = new List<string>();
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(item.GetString()))
                throw Fail($"{Child(name)}[{i}]", $"must be a text, got {Describe(item)}");
            list.Add(item.GetString());
            i++;
        }
        return list;
    }

    /// <summary>Rejects every field that was not read.</summary>
    public void End()
    {
        // Stops at the first unread name and does not descend into nested readers.
        foreach (var name in _fields.Keys)
            if (!_read.Contains(name)) throw Fail(Child(name), "unknown field");
    }

    /// <summary>
    /// Gives callers with checks of their own, such as the decor reader's list of kinds, the same
    /// full path for their messages.
    /// </summary>
    public string FieldPath(string name) => Child(name);

    private void CheckRange(string name, int i, int min, int max)
    {
        if (i >= min && i <= max) return;
        throw Fail(Child(name), RangeText(min, max, i));
    }

    private static string RangeText(double min, double max, double got)
    {
        // The lowest or highest value of either type means no bound. With min 1 and max left open,
        // 0 gives "must be 1 or more, got 0".
        bool hasMin = min > int.MinValue && min > float.MinValue, hasMax = max < int.MaxValue && max < float.MaxValue;
        var what = hasMin && hasMax ? $"must be between {Num(min)} and {Num(max)}"
            : hasMin ? $"must be {Num(min)} or more"
            : $"must be {Num(max)} or less";
        return $"{what}, got {Num(got)}";
    }

    private float ReadFloat(string field, JsonElement v)
    {
        // A number such as 1e39 fits a double but becomes infinite as a float, so the cast is
        // tested as well.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || double.IsInfinity((float)d))
            throw Fail(field, $"must be a number, got {Describe(v)}");
        return (float)d;
    }

    private float[] Numbers(string field, JsonElement v, int count, string shape)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count)
            throw Fail(field, $"must be {shape}, got {Describe(v)}");
        var result = new float[count];
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            // Tested before ReadFloat so that the message shows the expected shape; ReadFloat is
            // then left with numbers too large for a float.
            if (item.ValueKind != JsonValueKind.Number) throw Fail(field, $"must be {shape}, got {Describe(v)}");
            result[i++] = ReadFloat(field, item);
        }
        return result;
    }

    /// <summary>
    /// From a billion up the exponent form keeps messages short: 2500000000 prints as 2.5E+9.
    /// </summary>
    private static string Num(double d) => d.ToString(Math.Abs(d) >= 1e9 ? "0.###E+0" : "0.###", CultureInfo.InvariantCulture);

    private static string Describe(JsonElement v)
    {
        var raw = v.GetRawText();
        if (raw.Length > 40) raw = raw[..37] + "...";
        return v.ValueKind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => $"the list {raw}",
            JsonValueKind.Null => "null",
            _ => raw,
        };
    }
}
