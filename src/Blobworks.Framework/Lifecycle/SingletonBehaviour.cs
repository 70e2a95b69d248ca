using Blobworks.Platform;

namespace Quill;

/// <summary>
/// A lifecycle component of which one instance per concrete type lives, reachable as <see cref="Instance"/>.
/// A second instance destroys itself (the component only) on creation and is never registered.
/// </summary>
public abstract class SingletonBehaviour<T> : QuillBehaviour where T : SingletonBehaviour<T>
{
    /// <summary>The live instance, or the last one when it has been destroyed (test with IsAlive()).</summary>
    public static T Instance { get; private set; }

    protected override void Awake()
    {
        if (!Instance.IsAlive())
        {
            Instance = (T)this;
            base.Awake();
        }
        else if (Instance != this)
        {
            Destroy(this);
        }
    }
}
