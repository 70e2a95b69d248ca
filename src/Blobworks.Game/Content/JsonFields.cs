using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Blobworks.Platform.Effects;
using Blobworks.Platform.UI;

namespace Blobworks.Game.Content;

/// <summary>
/// Reads the fields of one JSON object of a content file with checks. A field that is missing, of the wrong kind
/// or out of range is reported to the file's <see cref="ContentDocument"/> and read as its default, so the check
/// goes on and names every problem; <see cref="End"/> reports the fields that nothing read, each with the known
/// field nearest to it, so a misspelt field is an error, not a silent default.
/// </summary>
internal sealed class JsonFields
{
    /// <summary>The field an editor reads to find the file's schema; every file may name one.</summary>
    public const string SchemaField = "$schema";

    private readonly ContentDocument _document;
    private readonly string _path;
    private readonly Dictionary<string, JsonElement> _fields = new(StringComparer.Ordinal);
    private readonly HashSet<string> _read = new(StringComparer.Ordinal);
    private readonly List<string> _missing = [];

    /// <summary>False for a value that is not an object (already reported): every read then gives its default quietly.</summary>
    public bool IsObject { get; }

    public JsonFields(ContentDocument document, string path, JsonElement element, bool quiet = false)
    {
        _document = document;
        _path = path;
        if (element.ValueKind != JsonValueKind.Object)
        {
            if (!quiet) Report(path, $"must be an object, got {Describe(element)}");
            return;
        }
        IsObject = true;
        foreach (var p in element.EnumerateObject())
        {
            string name;
            try { name = p.Name; }
            catch (InvalidOperationException) { continue; } // a name that is not valid Unicode, reported by the document
            if (!_fields.TryAdd(name, p.Value)) Report(Child(name), "appears twice", atName: true);
        }
        if (string.IsNullOrEmpty(path) && TryGet(SchemaField, out var schema) && schema.ValueKind != JsonValueKind.String)
            Report(SchemaField, $"must be a text naming the file's schema, got {Describe(schema)}");
    }

    /// <summary>A stand-in for an object that is missing or broken (already reported): reads give defaults and report nothing.</summary>
    public static JsonFields Absent(ContentDocument document, string path) => new(document, path, default, quiet: true);

    /// <summary>Reports a problem of <paramref name="field"/>; a text that is not valid Unicode has been named already, once.</summary>
    public void Report(string field, string problem, bool atName = false)
    {
        if (!atName && field != null && _document.IsBrokenText(field)) return;
        _document.Report(string.IsNullOrEmpty(field) ? null : field, problem, atName);
    }

    /// <summary>Problems reported against this object's file so far: checks that relate several fields run only on a clean file.</summary>
    public int FileProblems => _document.ProblemCount;

    /// <summary>
    /// Gives callers with checks of their own, such as the decor reader's list of kinds, the same
    /// full path for their messages.
    /// </summary>
    public string FieldPath(string name) => Child(name);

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

    /// <summary>The value of a field without a default; a missing one is reported (at <see cref="End"/>) and gives false.</summary>
    private bool TryRequired(string name, out JsonElement value)
    {
        if (TryGet(name, out value)) return true;
        if (IsObject) _missing.Add(name);
        return false;
    }

    /// <summary>Whether the field is there (and not null); asking makes it a known field of this object.</summary>
    public bool Has(string name)
    {
        _read.Add(name);
        return _fields.TryGetValue(name, out var v) && v.ValueKind != JsonValueKind.Null;
    }

    public int Int(string name, int? fallback = null, int min = int.MinValue, int max = int.MaxValue)
    {
        int safe = fallback ?? Math.Clamp(0, min, max);
        if (!(fallback.HasValue ? TryGet(name, out var v) : TryRequired(name, out v))) return safe;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i))
        {
            Report(Child(name), v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && Math.Floor(d) == d
                ? RangeText(min, max, d) : $"must be a whole number, got {Describe(v)}");
            return safe;
        }
        if (i < min || i > max)
        {
            Report(Child(name), RangeText(min, max, i));
            return safe;
        }
        return i;
    }

    public float Float(string name, float? fallback = null, float min = float.MinValue, float max = float.MaxValue)
    {
        float safe = fallback ?? Math.Clamp(0f, min, max);
        if (!(fallback.HasValue ? TryGet(name, out var v) : TryRequired(name, out v))) return safe;
        if (!TryFloat(Child(name), v, out var f)) return safe;
        if (f < min || f > max)
        {
            Report(Child(name), RangeText(min, max, f));
            return safe;
        }
        return f;
    }

    /// <summary>A number above 0 (sizes, durations).</summary>
    public float Positive(string name, float? fallback = null, float max = float.MaxValue)
    {
        float safe = fallback ?? Math.Min(1f, max);
        if (!(fallback.HasValue ? TryGet(name, out var v) : TryRequired(name, out v))) return safe;
        if (!TryFloat(Child(name), v, out var f)) return safe;
        if (f <= 0 || f > max)
        {
            Report(Child(name), max < float.MaxValue ? $"must be more than 0 and at most {Num(max)}, got {Num(f)}" : $"must be more than 0, got {Num(f)}");
            return safe;
        }
        return f;
    }

    /// <summary>No position lies further than this from the origin along any axis: beyond it the physics and the camera fall apart.</summary>
    public const float MAX_COORDINATE = 10_000f;

    /// <summary>The largest width or depth of a size.</summary>
    public const float MAX_SIZE = 1_000f;

    public bool Bool(string name, bool? fallback = null)
    {
        bool safe = fallback ?? false;
        if (!(fallback.HasValue ? TryGet(name, out var v) : TryRequired(name, out v))) return safe;
        switch (v.ValueKind)
        {
            case JsonValueKind.True: return true;
            case JsonValueKind.False: return false;
            default:
                Report(Child(name), $"must be true or false, got {Describe(v)}");
                return safe;
        }
    }

    /// <summary>A text that is not blank; null (reported) when it is missing or not a text, <paramref name="fallback"/> when absent and optional.</summary>
    public string String(string name, string fallback = null)
    {
        if (!(fallback != null ? TryGet(name, out var v) : TryRequired(name, out v))) return fallback;
        if (v.ValueKind != JsonValueKind.String)
        {
            Report(Child(name), $"must be a text, got {Describe(v)}");
            return fallback;
        }
        if (_document.IsBrokenText(Child(name))) return fallback;
        var s = v.GetString();
        if (string.IsNullOrWhiteSpace(s))
        {
            Report(Child(name), "must not be empty");
            return fallback;
        }
        return s;
    }

    /// <summary>One of <paramref name="allowed"/>; anything else is reported and gives null (or the fallback).</summary>
    public string Choice(string name, IReadOnlyCollection<string> allowed, string fallback = null)
    {
        var s = String(name, fallback);
        if (s == null || allowed.Contains(s)) return s;
        var near = Nearest(s, allowed);
        Report(Child(name), $"must be one of {string.Join(", ", allowed)}, got \"{s}\"{(near != null ? $"; did you mean `{near}`?" : "")}");
        return fallback;
    }

    public Vector3 Vector3(string name, Vector3? fallback = null)
    {
        var safe = fallback ?? System.Numerics.Vector3.Zero;
        if (!(fallback.HasValue ? TryGet(name, out var v) : TryRequired(name, out v))) return safe;
        if (!TryNumbers(Child(name), v, 3, "a position [x, y, z]", out var c)) return safe;
        if (c.Any(x => Math.Abs(x) > MAX_COORDINATE))
        {
            Report(Child(name), $"must lie within {Num(MAX_COORDINATE)} of the origin on every axis, got [{Num(c[0])}, {Num(c[1])}, {Num(c[2])}]");
            return safe;
        }
        return new Vector3(c[0], c[1], c[2]);
    }

    /// <summary>An optional list of <paramref name="count"/> numbers, each within ±<paramref name="limit"/>; null when absent or broken (reported).</summary>
    public float[] Numbers(string name, int count, string shape, float limit)
    {
        if (!TryGet(name, out var v) || !TryNumbers(Child(name), v, count, shape, out var c)) return null;
        if (c.Any(x => Math.Abs(x) > limit))
        {
            Report(Child(name), $"each number must be between {Num(-limit)} and {Num(limit)}, got [{string.Join(", ", c.Select(x => Num(x)))}]");
            return null;
        }
        return c;
    }

    /// <summary>A width and depth [x, z], both above 0 and at most <see cref="MAX_SIZE"/>.</summary>
    public Vector2 Size(string name)
    {
        var safe = Vector2.One;
        if (!TryRequired(name, out var v) || !TryNumbers(Child(name), v, 2, "a size [width, depth]", out var c)) return safe;
        if (c[0] <= 0 || c[1] <= 0)
        {
            Report(Child(name), $"must be more than 0 in both directions, got [{Num(c[0])}, {Num(c[1])}]");
            return safe;
        }
        if (c[0] > MAX_SIZE || c[1] > MAX_SIZE)
        {
            Report(Child(name), $"must be at most {Num(MAX_SIZE)} in both directions, got [{Num(c[0])}, {Num(c[1])}]");
            return safe;
        }
        return new Vector2(c[0], c[1]);
    }

    /// <summary>A colour written "#rrggbb" (digits in either case).</summary>
    public Color Colour(string name, Color? fallback = null)
    {
        var safe = fallback ?? Color.White;
        if (!(fallback.HasValue ? TryGet(name, out var v) : TryRequired(name, out v))) return safe;
        if (_document.IsBrokenText(Child(name))) return safe;
        var s = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        if (!IsColour(s))
        {
            Report(Child(name), $"must be a colour written \"#rrggbb\", got {Describe(v)}");
            return safe;
        }
        return Color.FromHex(s);
    }

    public static bool IsColour(string s) => s is { Length: 7 } && s[0] == '#' && s.Skip(1).All(Uri.IsHexDigit);

    /// <summary>A nested object; a missing or broken one is reported and reads as empty.</summary>
    public JsonFields Object(string name)
    {
        if (!TryRequired(name, out var v)) return Absent(_document, Child(name));
        return new JsonFields(_document, Child(name), v);
    }

    /// <summary>An optional nested object: null when absent.</summary>
    public JsonFields OptionalObject(string name) => TryGet(name, out var v) ? new JsonFields(_document, Child(name), v) : null;

    /// <summary>An array of objects; an absent field gives an empty list when <paramref name="optional"/>. Entries that are not objects are reported and left out.</summary>
    public List<JsonFields> Objects(string name, bool optional = false, int max = int.MaxValue, string what = "entries")
    {
        var list = new List<JsonFields>();
        if (!(optional ? TryGet(name, out var v) : TryRequired(name, out v))) return list;
        if (v.ValueKind != JsonValueKind.Array)
        {
            Report(Child(name), $"must be a list, got {Describe(v)}");
            return list;
        }
        if (v.GetArrayLength() > max)
        {
            Report(Child(name), $"holds {v.GetArrayLength()} {what}, at most {max} are allowed");
            return list;
        }
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            var entry = new JsonFields(_document, $"{Child(name)}[{i++}]", item);
            if (entry.IsObject) list.Add(entry);
        }
        return list;
    }

    /// <summary>A list of texts; entries that are not texts are reported and read as null, so indices stay those of the file.</summary>
    public List<string> Strings(string name)
    {
        var list = new List<string>();
        if (!TryRequired(name, out var v)) return list;
        if (v.ValueKind != JsonValueKind.Array)
        {
            Report(Child(name), $"must be a list of texts, got {Describe(v)}");
            return list;
        }
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            if (_document.IsBrokenText($"{Child(name)}[{i}]"))
                list.Add(null);
            else if (item.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(item.GetString()))
            {
                Report($"{Child(name)}[{i}]", $"must be a text, got {Describe(item)}");
                list.Add(null);
            }
            else list.Add(item.GetString());
            i++;
        }
        return list;
    }

    /// <summary>
    /// Reports every field that nothing read (with the nearest known one) and every required field that is
    /// missing, unless a misspelling of it stands there instead.
    /// </summary>
    public void End()
    {
        if (!IsObject) return;
        if (string.IsNullOrEmpty(_path)) _read.Add(SchemaField);
        var explained = new HashSet<string>(StringComparer.Ordinal);
        foreach (var name in _fields.Keys)
        {
            if (_read.Contains(name)) continue;
            var near = Nearest(name, _read.Where(k => k != SchemaField).ToList());
            if (near != null)
            {
                explained.Add(near);
                Report(Child(name), $"unknown field; did you mean `{near}`?", atName: true);
            }
            else
            {
                var known = _read.Where(k => k != SchemaField).Order(StringComparer.Ordinal).Select(k => $"`{k}`").ToList();
                Report(Child(name), known.Count switch
                {
                    0 => "unknown field; this object takes none",
                    1 => $"unknown field; the only field here is {known[0]}",
                    _ => $"unknown field; the fields here are {string.Join(", ", known)}",
                }, atName: true);
            }
        }
        foreach (var name in _missing)
            if (!explained.Contains(name)) _document.ReportMissing(_path, Child(name));
        _missing.Clear();
    }

    /// <summary>The candidate a designer most likely meant: a different case, or a few letters off.</summary>
    public static string Nearest(string name, IReadOnlyCollection<string> candidates)
    {
        string best = null;
        int bestDistance = int.MaxValue;
        foreach (var c in candidates)
        {
            int d = Distance(name.ToLowerInvariant(), c.ToLowerInvariant());
            if (d < bestDistance) (best, bestDistance) = (c, d);
        }
        int allowed = Math.Max(1, Math.Min(name.Length, best?.Length ?? 0) / 3);
        return best != null && bestDistance <= allowed ? best : null;
    }

    /// <summary>Edits (insert, delete, replace, swap two neighbours) that turn one word into the other.</summary>
    private static int Distance(string a, string b)
    {
        var d = new int[a.Length + 1, b.Length + 1];
        for (int i = 0; i <= a.Length; i++) d[i, 0] = i;
        for (int j = 0; j <= b.Length; j++) d[0, j] = j;
        for (int i = 1; i <= a.Length; i++)
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = a[i - 1] == b[j - 1] ? 0 : 1;
                d[i, j] = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + cost);
                if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1]) d[i, j] = Math.Min(d[i, j], d[i - 2, j - 2] + 1);
            }
        return d[a.Length, b.Length];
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

    private bool TryFloat(string field, JsonElement v, out float f)
    {
        f = 0;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || double.IsInfinity((float)d))
        {
            Report(field, v.ValueKind == JsonValueKind.Number ? $"must be a number of at most about 3.4e38, got {Describe(v)}" : $"must be a number, got {Describe(v)}");
            return false;
        }
        f = (float)d;
        return true;
    }

    private bool TryNumbers(string field, JsonElement v, int count, string shape, out float[] result)
    {
        result = null;
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count || v.EnumerateArray().Any(x => x.ValueKind != JsonValueKind.Number))
        {
            Report(field, $"must be {shape}, got {Describe(v)}");
            return false;
        }
        var numbers = new float[count];
        int i = 0;
        foreach (var item in v.EnumerateArray())
            if (!TryFloat(field, item, out numbers[i++])) return false;
        result = numbers;
        return true;
    }

    /// <summary>A number as a designer writes it: whole numbers in full, others to three places, the huge ones with an exponent.</summary>
    public static string Num(double d) =>
        d.ToString(Math.Abs(d) < 1e15 && Math.Floor(d) == d ? "0" : Math.Abs(d) >= 1e9 ? "0.###E+0" : "0.###", CultureInfo.InvariantCulture);

    private static string Describe(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.Undefined) return "nothing";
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
