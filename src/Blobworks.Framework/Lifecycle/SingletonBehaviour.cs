using Blobworks.Platform.Scene;
using Blobworks.Platform.Runtime;

namespace Quill;

/// <summary>
/// A lifecycle component of which one instance per concrete type lives, reachable as <see cref="Instance"/>.
/// A second instance destroys itself (the component only) on creation and is never registered.
/// Each engine has its own instance: <see cref="Instance"/> is the one of the engine running on the calling thread.
/// </summary>
public abstract class SingletonBehaviour<T> : QuillBehaviour where T : SingletonBehaviour<T>
{
    private static readonly EngineLocal<T> Instances = new();

    /// <summary>The live instance, or the last one when it has been destroyed (test with IsAlive()).</summary>
    public static T Instance => Instances.Current;

    protected override void Awake()
    {
        var instance = Instances.Of(Engine);
        if (!instance.IsAlive())
        {
            Instances.Set(Engine, (T)this);
            base.Awake();
        }
        else if (instance != this)
        {
            Destroy(this);
        }
    }
}
