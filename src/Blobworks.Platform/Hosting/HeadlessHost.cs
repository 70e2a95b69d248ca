using Blobworks.Platform.Runtime;

namespace Blobworks.Platform.Hosting;

/// <summary>
/// Runs an engine without a window, frame by frame, on an injected clock: every step advances real and game
/// time by exactly the frame length, so a run is repeatable and as fast as the machine allows.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultFrameLength = 1f / 60f;

    public Engine Engine { get; }
    public ManualClock Clock { get; }
    public float FrameLength { get; set; }

    /// <param name="clock">The injected clock, when it must start at a given reading (a replay); by default one starting at 0.</param>
    public HeadlessHost(string dataDirectory = null, float frameLength = DefaultFrameLength, ulong seed = 0, ManualClock clock = null)
    {
        FrameLength = frameLength;
        Clock = clock ?? new ManualClock();
        Engine = new Engine(Clock);
        Engine.Random.Seed(seed);
        if (dataDirectory != null) Engine.App.persistentDataPath = dataDirectory;
    }

    /// <summary>Runs one frame of <see cref="FrameLength"/> (or the given length).</summary>
    public void Step(float? frameLength = null)
    {
        // Through decimal, 0.02f advances by 0.02 rather than 0.0199999995529...: the float's error would
        // add up over frames and make the clock drop physics ticks when frames match the physics step.
        Clock.Advance((double)(decimal)(frameLength ?? FrameLength));
        Engine.Step();
    }

    public void StepFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Steps until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(double seconds)
    {
        var end = Clock.Now + seconds - 1e-9;
        while (Clock.Now < end && !Engine.App.QuitRequested) Step();
    }

    /// <summary>Steps until the condition holds or the frame budget runs out; returns whether it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Raises the quitting notification (the game saves) and tears the scene down.</summary>
    public void Quit()
    {
        Engine.NotifyQuitting();
        Engine.Shutdown();
    }

    public void Dispose()
    {
        if (!Engine.App.HasQuit) Engine.NotifyQuitting();
        Engine.Shutdown();
    }
}
