using Blobworks.Platform.Runtime;
using Blobworks.Platform.Storage;
using Blobworks.Platform.UI;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Blobworks.Platform.Sdk;

/// <summary>
/// Local stand-ins for the analytics, social and publisher SDKs of a phone build. They report ready after a
/// configurable delay of real time (0 by default) and append the publisher's events as JSON lines to
/// <see cref="EventLogFileName"/> in the data directory. One set per engine.
/// </summary>
public sealed class OutsideSdks
{
    public const string EventLogFileName = "analytics.jsonl";
    /// <summary>The event log is moved aside as <c>analytics.jsonl.1</c> at this length (about 80,000 events).</summary>
    public const long EventLogMaxLength = 4L << 20;

    private static readonly ConditionalWeakTable<Engine, OutsideSdks> PerEngine = new();

    public AnalyticsSdk Analytics { get; }
    public SocialSdk Social { get; }
    public PublisherSdk Publisher { get; }

    private OutsideSdks(Engine engine)
    {
        Analytics = new AnalyticsSdk(engine);
        Social = new SocialSdk(engine);
        Publisher = new PublisherSdk(engine);
    }

    public static OutsideSdks For(Engine engine) => PerEngine.GetValue(engine, static e => new OutsideSdks(e));
    public static OutsideSdks Current => For(Engine.Current);

    /// <summary>Makes one event line in memory, so that the first event in play does not pay for the JSON writer's first use.</summary>
    public static void Rehearse() => PublisherSdk.Line("rehearsal", "value", 1, 0.25);
}

/// <summary>An SDK that becomes initialised <see cref="ReadyDelay"/> seconds of real time after it is started.</summary>
public abstract class SdkStandIn
{
    private readonly Engine _engine;
    private double _startedAt = double.NaN;

    /// <summary>Seconds of real time between start and readiness; infinity means never ready.</summary>
    public double ReadyDelay = 0;

    protected SdkStandIn(Engine engine) => _engine = engine;

    protected void MarkStarted()
    {
        if (double.IsNaN(_startedAt)) _startedAt = _engine.Clock.realtimeSinceStartupAsDouble;
    }

    public bool IsStarted => !double.IsNaN(_startedAt);

    public bool IsInitialized =>
        IsStarted && _engine.Clock.realtimeSinceStartupAsDouble + 1e-9 >= _startedAt + ReadyDelay;

    protected Engine Engine => _engine;
}

public sealed class AnalyticsSdk : SdkStandIn
{
    internal AnalyticsSdk(Engine engine) : base(engine) { }
    public void Initialize() => MarkStarted();
}

public sealed class SocialSdk : SdkStandIn
{
    internal SocialSdk(Engine engine) : base(engine) { }
    public void Initialize() => MarkStarted();
}

/// <summary>
/// The publisher's analytics and advertising SDK. It starts itself with the application, like the real one,
/// and logs its five events; an event is dropped with a warning when the log cannot be written.
/// </summary>
/// <remarks>The events' names (levels, gameplay, tutorial steps) are the outside SDK's own interface, which is why
/// they are named here and not by the game.</remarks>
public sealed class PublisherSdk : SdkStandIn
{
    internal PublisherSdk(Engine engine) : base(engine) => MarkStarted();

    // Set from the file writer's thread as well; a second warning in a race would be harmless.
    private volatile bool _reportedDrop;

    /// <summary>Set once <see cref="ValidateIntegration"/> has run.</summary>
    public bool Validated { get; private set; }

    public string EventLogPath => Path.Combine(Engine.App.persistentDataPath, OutsideSdks.EventLogFileName);

    /// <summary>Checks the integration: here, that the event log can be written.</summary>
    public bool ValidateIntegration()
    {
        Validated = Append(new Dictionary<string, object> { ["event"] = "integrationValidated" });
        return Validated;
    }

    public void LevelStarted(int levelNumber) => Report("levelStarted", "level", levelNumber);
    public void GameplayStarted() => Report("gameplayStarted");
    public void LevelCompleted() => Report("levelCompleted");
    public void TutorialStepStarted(int step) => Report("tutorialStepStarted", "step", step);
    public void TutorialStepCompleted() => Report("tutorialStepCompleted");

    private void Report(string name, string key = null, int value = 0)
    {
        // Events during play go to the file writer's thread; a failure there is logged, as here.
        var path = EventLogPath;
        FileWrites.Append(path, Line(name, key, value, Math.Round(Engine.Clock.realtimeSinceStartupAsDouble, 3)),
            e => Dropped(name, path, e), OutsideSdks.EventLogMaxLength);
    }

    /// <summary>Says once that events are being lost; a log that cannot be written would otherwise repeat it at every event.</summary>
    private void Dropped(string name, string path, Exception e)
    {
        if (_reportedDrop) return;
        _reportedDrop = true;
        Log.Warning($"Analytics event {name} not written to {path}: {e.Message}; later events that fail are dropped without a word.");
    }

    private bool Append(Dictionary<string, object> line)
    {
        try
        {
            FileWrites.Flush();
            LogFile.Append(EventLogPath, System.Text.Encoding.UTF8.GetBytes(JsonTree.Write(line) + "\n"), OutsideSdks.EventLogMaxLength);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Dropped((string)line["event"], EventLogPath, e);
            return false;
        }
    }

    /// <summary>One event as a line of JSON, written directly: the serializer's first use costs milliseconds.</summary>
    internal static byte[] Line(string name, string key, int value, double time)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(96);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("event", name);
            if (key != null) json.WriteNumber(key, value);
            json.WriteNumber("time", time);
            json.WriteEndObject();
        }
        "\n"u8.CopyTo(buffer.GetSpan(1));
        buffer.Advance(1);
        return buffer.WrittenSpan.ToArray();
    }
}
