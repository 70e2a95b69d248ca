using Blobworks.Platform.Controls;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Storage;

namespace Blobworks.Game.Recording;

/// <summary>
/// Plays a recording back into an engine: before each frame it sets the screen, feeds the recorded input
/// in its order and moves the (injected) clock to the frame's recorded moment. The run starts from the
/// recorded files in a data directory of its own, so a replay never touches the player's progress.
/// </summary>
public sealed class RunReplayer : IDisposable
{
    private readonly RunRecording _recording;
    private readonly FrameReader _frames;
    private RecordedFrame _frame;

    /// <summary>Checks <paramref name="recording"/> against the fingerprint of the content it is to run on (<see cref="ContentHash"/>) and lays out its start files.</summary>
    public RunReplayer(RunRecording recording, string contentHash, string source)
    {
        var hash = contentHash;
        if (!string.Equals(hash, recording.ContentHash, StringComparison.Ordinal))
            throw new RecordingException(
                $"{source}: recorded on other content (fingerprint {Short(recording.ContentHash)}, this game's content is {Short(hash)}); "
                + "it would not replay the same run, so it is refused.");
        _recording = recording;
        _frames = new FrameReader(recording);
        DataDirectory = Path.Combine(Path.GetTempPath(), "blobworks-replay-" + Guid.NewGuid().ToString("N"));
        recording.Unpack(DataDirectory);
    }

    private static string Short(string hash) => string.IsNullOrEmpty(hash) ? "none" : hash[..Math.Min(12, hash.Length)];

    public RunRecording Recording => _recording;
    /// <summary>The replay's own data directory, removed when it is disposed.</summary>
    public string DataDirectory { get; }
    public ulong Seed => _recording.Seed;
    public int FramesPlayed => _frames.Read;

    /// <summary>The injected clock the replayed engine must run on, starting where the recorded one started.</summary>
    public ManualClock MakeClock() => new(_recording.ClockStart);

    /// <summary>Sets up the next frame; false when the recording is over.</summary>
    public bool BeforeFrame(Engine engine, ManualClock clock)
    {
        if (!_frames.Next(ref _frame)) return false;
        engine.Screen.Resize(_frame.ScreenWidth, _frame.ScreenHeight);
        foreach (var feed in _frame.Feeds) engine.Input.Apply(feed);
        clock.AdvanceTo(_frame.Clock);
        return true;
    }

    /// <summary>The replay's state line against the recorded one: null when they agree, else a message saying where they part.</summary>
    public string Compare(string state)
    {
        if (string.IsNullOrEmpty(_recording.FinalState) || state == _recording.FinalState) return null;
        int i = 0;
        while (i < state.Length && i < _recording.FinalState.Length && state[i] == _recording.FinalState[i]) i++;
        var from = Math.Max(0, i - 40);
        return $"the replay ended in another state than the recorded run, from character {i}: recorded …{Cut(_recording.FinalState, from)}…, replayed …{Cut(state, from)}…";
    }

    private static string Cut(string s, int from) => from >= s.Length ? "" : s.Substring(from, Math.Min(100, s.Length - from));

    public void Dispose()
    {
        try { Directory.Delete(DataDirectory, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
