namespace Blobworks.Platform.Scene;

/// <summary>
/// Base of everything that lives in a scene and can be destroyed. A destroyed object stays a valid C#
/// reference; <see cref="IsAlive"/> is the liveness test the game uses instead of a null check.
/// </summary>
public abstract class EngineObject
{
    public string name = "";

    /// <summary>True once the object has been removed at the end of a frame.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the call to Destroy until the end-of-frame removal.</summary>
    public bool IsDestroyPending { get; internal set; }

    public override string ToString() => $"{GetType().Name}({name})";
}

public static class EngineObjectExtensions
{
    /// <summary>Null-safe liveness: false for null and for destroyed objects.</summary>
    public static bool IsAlive(this EngineObject obj) => obj is not null && !obj.IsDestroyed;
}
