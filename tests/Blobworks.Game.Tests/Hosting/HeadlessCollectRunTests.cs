using System.Numerics;
using System.Text.Json;
using Blobworks.Game.Hosting;

namespace Blobworks.Game.Tests.Hosting;

public class HeadlessCollectRunTests
{
    private static JsonElement Run(Vector2? walk)
    {
        var data = GameTestHost.TempDirectory();
        try
        {
            var line = HeadlessRun.Run(new HeadlessOptions(20, DataDirectory: data, ContentDirectory: GameTestHost.RealContent, Walk: walk));
            return JsonDocument.Parse(line).RootElement.Clone();
        }
        finally
        {
            GameTestHost.TryDelete(data);
        }
    }

    [Fact]
    public void Walking_forward_into_the_first_heap_reports_the_blobs_carried_and_standing_still_carries_none()
    {
        // Slowly enough to be still in the heap, short of the statue that would take the blobs.
        var walked = Run(new Vector2(0, 0.3f));
        Assert.Equal(50, walked.GetProperty("capacity").GetInt32());
        Assert.InRange(walked.GetProperty("carried").GetProperty("1").GetInt32(), 1, 50);

        var stood = Run(null);
        Assert.Empty(stood.GetProperty("carried").EnumerateObject());
        Assert.Equal(100, stood.GetProperty("energy").GetInt32());
    }
}
