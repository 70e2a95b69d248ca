using Blobworks.Platform.Controls;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Storage;
using Blobworks.Platform.UI;
using System.Text.Json;

namespace Blobworks.Platform.Settings;

/// <summary>
/// Keeps <see cref="PlayerSettings"/> in <c>settings.json</c> in the config directory, written crash-safe.
/// A file that cannot be used (broken, foreign, of wrong values) gives one warning and the defaults, never a
/// crash; a broken one is kept beside as <c>settings.json.corrupt</c>. A field that is missing keeps its
/// default; a key name that is not known keeps that action's default key.
/// </summary>
public static class SettingsFile
{
    public const string FileName = "settings.json";
    public const int MaxFileLength = 64 * 1024;

    /// <summary>The settings read from <paramref name="path"/>; the defaults when there is none or it cannot be used.</summary>
    public static PlayerSettings Load(string path) => Load(path, out _);

    /// <param name="writable">False when the file is there but could not be read: it is then left as it is, not written over.</param>
    public static PlayerSettings Load(string path, out bool writable)
    {
        writable = true;
        var settings = new PlayerSettings();
        FileWrites.Flush();
        byte[] bytes;
        try { bytes = RegularFile.ReadAllBytes(path, MaxFileLength); }
        catch (FileNotFoundException) { return settings; }
        catch (DirectoryNotFoundException) { return settings; }
        catch (FileTooLongException e) { return Broken(path, e.Message); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writable = false;
            Log.Warning($"Settings file {path} could not be read ({e.Message}); using the default settings, and leaving the file as it is.");
            return settings;
        }
        try
        {
            using var doc = JsonDocument.Parse(Utf8Text.SkipBom(bytes).ToArray());
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("it holds no settings object");
            if (!IsOurs(doc.RootElement)) throw new JsonException("it holds none of this game's settings");
            Read(doc.RootElement, settings);
            return settings;
        }
        catch (JsonException e)
        {
            return Broken(path, e.Message);
        }
    }

    private static PlayerSettings Broken(string path, string problem)
    {
        var kept = AtomicFile.KeepCorrupt(path);
        Log.Warning($"Settings file {path} could not be read ({problem}); " + (kept != null ? $"kept as {kept}, " : "") + "using the default settings.");
        return new PlayerSettings();
    }

    private static readonly string[] Fields = { "fullScreen", "window", "volume", "muted", "frameCap", "keys" };

    /// <summary>An empty object is a settings file of defaults; one with fields, none of them ours, belongs to something else.</summary>
    private static bool IsOurs(JsonElement root)
    {
        bool any = false;
        foreach (var p in root.EnumerateObject())
        {
            if (Array.IndexOf(Fields, p.Name) >= 0) return true;
            any = true;
        }
        return !any;
    }

    private static void Read(JsonElement root, PlayerSettings s)
    {
        if (root.TryGetProperty("fullScreen", out var v)) s.fullScreen = Bool(v, "fullScreen");
        if (root.TryGetProperty("volume", out v)) s.volume = (float)Number(v, "volume", 0, 1);
        if (root.TryGetProperty("muted", out v)) s.muted = Bool(v, "muted");
        if (root.TryGetProperty("frameCap", out v)) s.frameCap = (int)Number(v, "frameCap", 0, PlayerSettings.MaxFrameCap);
        if (root.TryGetProperty("window", out v))
        {
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2) throw new JsonException("\"window\" is not [width, height]");
            s.SetWindowSize((int)Number(v[0], "window", PlayerSettings.MinWindowSide, PlayerSettings.MaxWindowSide),
                (int)Number(v[1], "window", PlayerSettings.MinWindowSide * 3 / 4, PlayerSettings.MaxWindowSide));
        }
        if (root.TryGetProperty("keys", out v))
        {
            if (v.ValueKind != JsonValueKind.Object) throw new JsonException("\"keys\" is not an object");
            foreach (var action in PlayerSettings.Actions)
            {
                if (!v.TryGetProperty(PlayerSettings.Name(action), out var k)) continue;
                if (k.ValueKind != JsonValueKind.String) throw new JsonException($"the key of \"{PlayerSettings.Name(action)}\" is not a name");
                if (Enum.TryParse<KeyCode>(k.GetString(), out var key) && PlayerSettings.IsBindable(key)) s.Bind(action, key);
                else throw new JsonException($"\"{k.GetString()}\" is not a key that can be bound");
            }
        }
    }

    private static bool Bool(JsonElement v, string name) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new JsonException($"\"{name}\" is not true or false"),
    };

    private static double Number(JsonElement v, string name, double min, double max)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d) || d < min || d > max)
            throw new JsonException($"\"{name}\" is not a number from {min} to {max}");
        return d;
    }

    /// <summary>The settings as the file holds them.</summary>
    public static byte[] Encode(PlayerSettings s)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(512);
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteBoolean("fullScreen", s.fullScreen);
            if (s.windowSize.width > 0)
            {
                json.WriteStartArray("window");
                json.WriteNumberValue(s.windowSize.width);
                json.WriteNumberValue(s.windowSize.height);
                json.WriteEndArray();
            }
            json.WriteNumber("volume", Math.Round(s.volume, 3));
            json.WriteBoolean("muted", s.muted);
            json.WriteNumber("frameCap", s.frameCap);
            json.WriteStartObject("keys");
            foreach (var action in PlayerSettings.Actions) json.WriteString(PlayerSettings.Name(action), s.Binding(action).ToString());
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Writes the settings crash-safe; a failure is said once and play goes on.</summary>
    public static void Save(string path, PlayerSettings s) =>
        FileWrites.Replace(path, Encode(s), e => Log.Warning($"Settings could not be saved to {path}: {e.Message}"));
}

/// <summary>
/// Where the player's settings live: $XDG_CONFIG_HOME/blobworks, else ~/.config/blobworks; null without a home.
/// </summary>
public static class ConfigDirectory
{
    public static string TryDefault()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "blobworks");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return !string.IsNullOrEmpty(home) && Path.IsPathRooted(home) ? Path.Combine(home, ".config", "blobworks") : null;
    }
}
