using System.Numerics;
using System.Text.Json;
using Blobworks.Game.Hosting;

namespace Blobworks.Game.Tests.Hosting;

public class HeadlessCollectRunTests
{
    private static JsonElement Run(Vector2? walk, double seconds = 20)
    {
        using var data = new TemporaryDirectory();
        var line = HeadlessRun.Run(new HeadlessOptions(seconds, DataDirectory: data, ContentDirectory: GameTestHost.RealContent, Walk: walk));
        return JsonDocument.Parse(line).RootElement.Clone();
    }

    [Fact]
    public void Walking_forward_into_the_first_heap_reports_the_blobs_carried_and_standing_still_carries_none()
    {
        // Slowly, and for long enough to have passed through the heap but not to have reached the statue,
        // which would take the blobs.
        var walked = Run(new Vector2(0, 0.3f), 16);
        Assert.Equal(50, walked.GetProperty("capacity").GetInt32());
        Assert.InRange(walked.GetProperty("carried").GetProperty("1").GetInt32(), 1, 50);

        var stood = Run(null);
        Assert.Empty(stood.GetProperty("carried").EnumerateObject());
        Assert.Equal(100, stood.GetProperty("energy").GetInt32());
    }
}
