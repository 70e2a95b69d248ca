using Blobworks.Platform.Controls;
using Blobworks.Platform.Runtime;

namespace Blobworks.Game.Recording;

/// <summary>
/// Records a run as it is played: attached before the first frame, it hears every input feed of the engine
/// and, after each frame, writes down when the frame ran, the screen size and what was fed before it.
/// </summary>
public sealed class RunRecorder : IInputFeedListener
{
    private readonly Engine _engine;
    private readonly FrameWriter _frames;
    private readonly List<InputFeed> _pending = new();
    private readonly RunRecording _recording;

    private RunRecorder(Engine engine, RunRecording recording)
    {
        _engine = engine;
        _recording = recording;
        _frames = new FrameWriter(recording.ClockStart, recording.ScreenWidth, recording.ScreenHeight);
        engine.Input.FeedListener = this;
    }

    /// <summary>Starts recording <paramref name="engine"/>, which has not run a frame yet, on the player's files in <paramref name="dataDirectory"/>.</summary>
    public static RunRecorder Start(Engine engine, string contentHash, ulong seed, string dataDirectory) =>
        new(engine, new RunRecording
        {
            ContentHash = contentHash,
            Seed = seed,
            ClockStart = engine.Clock.RealStart,
            ScreenWidth = engine.Screen.width,
            ScreenHeight = engine.Screen.height,
            StartFiles = RunRecording.SnapshotOf(dataDirectory),
        });

    void IInputFeedListener.Fed(in InputFeed feed) => _pending.Add(feed);

    /// <summary>Call after every frame.</summary>
    public void AfterFrame()
    {
        var frame = new RecordedFrame
        {
            Clock = _engine.Clock.RealAtFrameStart,
            ScreenWidth = _engine.Screen.width,
            ScreenHeight = _engine.Screen.height,
            Feeds = _pending,
        };
        _frames.Write(frame);
        _pending.Clear();
    }

    public int FrameCount => _frames.Count;

    /// <summary>Stops listening and writes the recording, with the state line the run ended in.</summary>
    public void Finish(string path, string finalState)
    {
        if (_engine.Input.FeedListener == this) _engine.Input.FeedListener = null;
        _recording.FinalState = finalState;
        _recording.FrameCount = _frames.Count;
        _recording.Frames = _frames.ToArray();
        _recording.Save(path);
    }
}
