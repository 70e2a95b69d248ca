using Blobworks.Platform.Runtime;
using Blobworks.Platform.UI;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Blobworks.Platform.Storage;

/// <summary>
/// Ints by string key, kept in a small JSON file in the data directory and written crash-safe on every change.
/// A file that cannot be read gives the defaults and is kept beside as <c>&lt;name&gt;.corrupt</c>.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";

    private readonly Dictionary<string, int> _values = new();
    public string FilePath { get; }

    public PreferenceStore(string directory)
    {
        FilePath = Path.Combine(directory, FileName);
        Load();
    }

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;
    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) Save();
    }

    public void DeleteAll()
    {
        _values.Clear();
        Save();
    }

    /// <summary>A longer file is not a preferences file.</summary>
    public const int MaxFileLength = 1 << 20;

    /// <summary>False after the file could not be read: it is left as it is for the run instead of being replaced.</summary>
    public bool Writable { get; private set; } = true;

    private void Load()
    {
        FileWrites.Flush(); // a write still on its way is what the store must read
        byte[] bytes;
        try
        {
            bytes = RegularFile.ReadAllBytes(FilePath, MaxFileLength);
        }
        catch (FileNotFoundException)
        {
            return;
        }
        catch (FileTooLongException e)
        {
            KeepAside(e.Message);
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file may hold the player's place; writing the defaults over it would lose that.
            Writable = false;
            Log.Warning($"Preferences file {FilePath} could not be read ({e.Message}); it is left as it is and will not " +
                        "be written in this run. Using defaults.");
            return;
        }
        try
        {
            var text = Utf8Text.SkipBom(bytes);
            if (Utf8Text.FirstInvalidByte(text) is var bad and >= 0) throw new JsonException($"byte {bad} is not UTF-8 text");
            var parsed = Decode(text);
            if (parsed == null) throw new JsonException("the file holds null");
            foreach (var (k, v) in parsed) _values[k] = v;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            _values.Clear();
            KeepAside(e.Message);
        }
    }

    private void KeepAside(string problem)
    {
        var kept = AtomicFile.KeepCorrupt(FilePath);
        Log.Warning($"Preferences file {FilePath} could not be read ({problem}); " +
                    (kept != null ? $"kept as {kept}, " : "") + "using defaults.");
    }

    private void Save()
    {
        if (!Writable) return;
        var path = FilePath;
        FileWrites.Replace(path, Encode(_values), e =>
        {
            if (FileWrites.FirstFailureOf(path)) Log.Error($"Preferences could not be saved to {path}: {e.Message}; later failures are not repeated.");
        });
    }

    private static Dictionary<string, int> Decode(ReadOnlySpan<byte> text) => JsonSerializer.Deserialize(text, PreferenceJson.Default.DictionaryStringInt32);

    /// <summary>Reads a small file's worth once, so that the game's first load of its preferences does not pay for the reader's first use.</summary>
    public static void Rehearse() => Decode("{\"Key\":0}"u8);

    /// <summary>The values as an indented JSON object, written directly: the serializer's first use costs milliseconds.</summary>
    private static byte[] Encode(Dictionary<string, int> values)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            foreach (var (key, value) in values) json.WriteNumber(key, value);
            json.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }
}

/// <summary>The preferences file's reader, made when the program is built.</summary>
[JsonSerializable(typeof(Dictionary<string, int>))]
internal sealed partial class PreferenceJson : JsonSerializerContext;

/// <summary>Static view of the current engine's preference store (opened on first use in the data directory).</summary>
public static class Preferences
{
    private static PreferenceStore Store
    {
        get
        {
            var e = Engine.Current;
            return e.PreferenceStore ??= new PreferenceStore(e.App.persistentDataPath);
        }
    }

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
}
