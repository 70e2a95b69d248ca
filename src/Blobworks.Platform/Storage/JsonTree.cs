using Blobworks.Platform.UI;
using System.Buffers;
using System.Collections;
using System.Text;
using System.Text.Json;

namespace Blobworks.Platform.Storage;

/// <summary>
/// Writes a tree of dictionaries (string keys), lists and plain values as one line of JSON, in the forms the
/// serializer writes them (numbers, escaping, key order), without looking at types by reflection: the state
/// lines and event lines are trees of this kind, and a program compiled ahead of time cannot serialize an
/// <c>object</c> value it was not told of.
/// </summary>
public static class JsonTree
{
    public static string Write(object tree)
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        using (var json = new Utf8JsonWriter(buffer)) WriteValue(json, tree);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void WriteValue(Utf8JsonWriter json, object value)
    {
        switch (value)
        {
            case null: json.WriteNullValue(); break;
            case string s: json.WriteStringValue(s); break;
            case bool b: json.WriteBooleanValue(b); break;
            case int i: json.WriteNumberValue(i); break;
            case long l: json.WriteNumberValue(l); break;
            case float f: json.WriteNumberValue(f); break;
            case double d: json.WriteNumberValue(d); break;
            case byte or sbyte or short or ushort or uint: json.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture)); break;
            case ulong u: json.WriteNumberValue(u); break;
            case decimal m: json.WriteNumberValue(m); break;
            case Enum e: WriteValue(json, Convert.ChangeType(e, e.GetTypeCode(), System.Globalization.CultureInfo.InvariantCulture)); break;
            case IDictionary map:
                json.WriteStartObject();
                foreach (DictionaryEntry entry in map)
                {
                    json.WritePropertyName(entry.Key as string ?? throw new NotSupportedException($"a JSON object's key must be a string, not {entry.Key.GetType()}"));
                    WriteValue(json, entry.Value);
                }
                json.WriteEndObject();
                break;
            case IEnumerable list:
                json.WriteStartArray();
                foreach (var item in list) WriteValue(json, item);
                json.WriteEndArray();
                break;
            default: throw new NotSupportedException($"{value.GetType()} is not written as JSON here");
        }
    }
}
