using Blobworks.Platform;

namespace Quill;

/// <summary>
/// Base of the components that take part in the level lifecycle. Every live instance sits in
/// <see cref="Behaviours"/> from its creation hook to its destruction hook, so the game manager can tell all
/// of them at once that a level was initialised, started, finished or closed.
/// </summary>
public abstract class QuillBehaviour : Component
{
    /// <summary>The level registry, in registration order. Non-owning: the scene owns the components.</summary>
    public static readonly List<QuillBehaviour> Behaviours = new();

    protected virtual void OnLevelInitialized() { }
    protected virtual void OnLevelStarted() { }
    protected virtual void OnLevelFinished(bool success) { }
    protected virtual void OnLevelClosed() { }

    /// <summary>Registers this component; overrides call the base first.</summary>
    protected override void Awake() => Behaviours.Add(this);

    protected override void OnDestroy() => Behaviours.Remove(this);

    public static void TriggerLevelInitialized() => Broadcast(static b => b.OnLevelInitialized());
    public static void TriggerLevelStarted() => Broadcast(static b => b.OnLevelStarted());
    public static void TriggerLevelClosed() => Broadcast(static b => b.OnLevelClosed());

    public static void TriggerLevelFinished(bool success)
    {
        // Walks by index, reading the count afresh each step: a component that registers during the walk
        // receives the same broadcast.
        for (int i = 0; i < Behaviours.Count; i++) Behaviours[i].OnLevelFinished(success);
    }

    private static void Broadcast(Action<QuillBehaviour> hook)
    {
        for (int i = 0; i < Behaviours.Count; i++) hook(Behaviours[i]);
    }
}
