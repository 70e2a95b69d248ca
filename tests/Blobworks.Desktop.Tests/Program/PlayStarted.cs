namespace Blobworks.Desktop.Tests.Program;

/// <summary>Waits for a game running in another process to begin play, as its event log tells.</summary>
internal static class PlayStarted
{
    /// <summary>
    /// Returns once the game keeping its files in <paramref name="dataDirectory"/> has logged the start of play
    /// (walking has begun then, so there is energy spent to save); fails the test when <paramref name="ended"/>
    /// answers true first or <paramref name="seconds"/> pass.
    /// </summary>
    public static void WaitFor(string dataDirectory, Func<bool> ended, double seconds, string what)
    {
        var events = Path.Combine(dataDirectory, Platform.Sdk.OutsideSdks.EventLogFileName);
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!(File.Exists(events) && File.ReadAllText(events).Contains("gameplayStarted")))
        {
            Assert.True(DateTime.UtcNow < deadline && !ended(), $"{what} never started play");
            System.Threading.Thread.Sleep(50);
        }
    }
}
