using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Blobworks.Game.Content;

/// <summary>
/// Reads designer data files strictly: every field must be known and of the right type, so a typo is an error
/// that names the file and the field instead of a silently ignored value.
/// </summary>
public static class ContentJson
{
    /// <summary>The file's content as a <typeparamref name="T"/>; any read or format problem is a <see cref="ContentException"/>.</summary>
    internal static T Read<T>(string path) where T : class
    {
        var bytes = ContentFile.Read(path, path);
        T value;
        try
        {
            value = JsonSerializer.Deserialize(bytes.Span, (JsonTypeInfo<T>)ContentJsonContext.Default.GetTypeInfo(typeof(T)));
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? $" (line {line + 1})" : "";
            throw new ContentException(path, FieldOf(e.Path), ProblemOf(e) + where);
        }
        return value ?? throw new ContentException(path, null, "holds null instead of an object");
    }

    /// <summary>"$.blobSettings[0].value" becomes "blobSettings[0].value"; the whole file is null.</summary>
    private static string FieldOf(string jsonPath)
    {
        if (string.IsNullOrEmpty(jsonPath) || jsonPath == "$") return null;
        return jsonPath.StartsWith("$.") ? jsonPath[2..] : jsonPath.TrimStart('$');
    }

    /// <summary>The serializer's own wording, without the position it appends.</summary>
    private static string ProblemOf(JsonException e)
    {
        var message = e.Message;
        var cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" LineNumber: ", StringComparison.Ordinal);
        return cut >= 0 ? message[..cut] : message;
    }
}

/// <summary>
/// The readers of the designer files read whole into classes (every field known, camel-cased, comments and trailing
/// commas allowed), made when the game is built: nothing is looked up by reflection when a file is read. The
/// file classes' properties are plainly settable ([JsonRequired], not init-only or required members), so the
/// reader sets each one as it reads it: a value of the wrong kind is named by its own field, kind and line,
/// and a missing one keeps its default.
/// </summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    RespectRequiredConstructorParameters = true)]
[JsonSerializable(typeof(ShopsContent.ShopsFile))]
[JsonSerializable(typeof(BlobScripts.BlobSettingsContent.LibraryFile))]
[JsonSerializable(typeof(Managers.UpgradeContent.UpgradesFile))]
internal sealed partial class ContentJsonContext : JsonSerializerContext;
