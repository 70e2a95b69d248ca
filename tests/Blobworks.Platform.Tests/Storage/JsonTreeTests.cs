/*
 * Holds JsonTree.Write to the exact text that JsonSerializer.Serialize gives for the same object,
 * so the framework's serializer is the reference and no expected JSON is kept here. Each entry of
 * Trees is one run of the theory. The fact covers the other side: a value of an unsupported type
 * throws instead of being written.
 */
using System.Text.Json;
using Blobworks.Platform.Storage;
using Blobworks.Platform.UI;

namespace Blobworks.Platform.Tests.Storage;

/// <summary>State lines written without the serializer read exactly as the serializer wrote them.</summary>
public class JsonTreeTests
{
    public static TheoryData<object> Trees => new()
    {
        new Dictionary<string, object>
        {
            // These values sit where formatting tends to differ: 0.1f must not print as the
            // widened double 0.10000000149011612, and quotes, tags, accents and control characters
            // must be escaped as the default encoder does.
            ["level"] = 3, ["energy"] = Math.Round(35.7712, 2), ["time"] = 336.3, ["ratio"] = 0.1f, ["big"] = 1e21, ["tiny"] = -4.2e-7,
            ["paused"] = false, ["made"] = true, ["none"] = null, ["long"] = long.MaxValue,
            ["camera"] = "LevelEndCam", ["odd"] = "quote \" back\\slash <tag> & é ✓ \u0001",
            ["saves"] = new Dictionary<string, string> { ["stats"] = "loaded", ["skin"] = "not loaded" },
            ["carried"] = new Dictionary<string, int> { ["0"] = 0, ["2"] = 5 },
            ["trophies"] = new[] { 1, 0, 0 },
            ["nested"] = new Dictionary<string, object> { ["pickups"] = new Dictionary<string, object> { ["placed"] = 6 }, ["empty"] = new List<string>() },
        },
        new Dictionary<string, object>(),
        new List<object> { 1, "two", 3.5, new Dictionary<string, bool> { ["x"] = true } },
        new object[] { (byte)200, (sbyte)-5, (short)-300, (ushort)60000, uint.MaxValue, ulong.MaxValue, 12.50m, DayOfWeek.Friday, UInt64Enum.Top },
    };

    [Theory]
    [MemberData(nameof(Trees))]
    public void A_tree_is_written_as_the_serializer_writes_it(object tree) =>
        Assert.Equal(JsonSerializer.Serialize(tree), JsonTree.Write(tree));

    /// <summary>
    /// The top value does not fit in a signed 64-bit integer, so writing enums by way of long would
    /// overflow or give -1.
    /// </summary>
    private enum UInt64Enum : ulong { Top = ulong.MaxValue }

    [Fact]
    public void A_value_of_another_kind_is_refused_by_name()
    {
        var error = Assert.Throws<NotSupportedException>(() => JsonTree.Write(new Dictionary<string, object> { ["when"] = DateTime.UnixEpoch }));
        Assert.Contains("System.DateTime", error.Message);
    }
}
