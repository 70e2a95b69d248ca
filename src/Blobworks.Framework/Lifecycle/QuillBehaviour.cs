using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;

namespace Quill;

/// <summary>
/// Base of the components that take part in the level lifecycle. Every live instance sits in
/// <see cref="Behaviours"/> from its creation hook to its destruction hook, so the game manager can tell all
/// of them at once that a level was initialised, started, finished or closed. Each engine has its own registry:
/// <see cref="Behaviours"/> and the broadcasts are those of the engine running on the calling thread.
/// </summary>
public abstract class QuillBehaviour : Component
{
    private static readonly EngineLocal<List<QuillBehaviour>> Registries = new();

    /// <summary>The level registry, in registration order. Non-owning: the scene owns the components.</summary>
    public static List<QuillBehaviour> Behaviours => RegistryOf(Engine.Current);

    // Without an engine there is nothing to register, and a broadcast reaches no one.
    private static List<QuillBehaviour> RegistryOf(Engine engine) =>
        engine == null ? new List<QuillBehaviour>() : Registries.GetOrCreate(engine, static () => new List<QuillBehaviour>());

    protected virtual void OnLevelInitialized() { }
    protected virtual void OnLevelStarted() { }
    protected virtual void OnLevelFinished(bool success) { }
    protected virtual void OnLevelClosed() { }

    /// <summary>Registers this component; overrides call the base first.</summary>
    protected override void Awake() => RegistryOf(Engine).Add(this);

    protected override void OnDestroy() => RegistryOf(Engine).Remove(this);

    public static void TriggerLevelInitialized() => Broadcast(static b => b.OnLevelInitialized());
    public static void TriggerLevelStarted() => Broadcast(static b => b.OnLevelStarted());
    public static void TriggerLevelClosed() => Broadcast(static b => b.OnLevelClosed());

    public static void TriggerLevelFinished(bool success)
    {
        // Walks by index, reading the count afresh each step: a component that registers during the walk
        // receives the same broadcast.
        var behaviours = Behaviours;
        for (int i = 0; i < behaviours.Count; i++) behaviours[i].OnLevelFinished(success);
    }

    private static void Broadcast(Action<QuillBehaviour> hook)
    {
        var behaviours = Behaviours;
        for (int i = 0; i < behaviours.Count; i++) hook(behaviours[i]);
    }
}
