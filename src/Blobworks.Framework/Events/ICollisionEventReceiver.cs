using Blobworks.Platform.Simulation;

namespace Quill.Helpers;

/// <summary>Something that receives the trigger and collision notifications relayed by <see cref="CollisionEventBroadcaster"/>s.</summary>
public interface ICollisionEventReceiver
{
    /// <summary>The receiver's record of the broadcasters it is or was attached to; the first broadcaster creates it.</summary>
    List<BroadcasterData> Broadcasters { get; set; }

    void TriggerEnter(Volume other);
    void TriggerExit(Volume other);
    void TriggerStay(Volume other);
    void CollisionEnter(Collision other);
    void CollisionExit(Collision other);
    void CollisionStay(Collision other);
}
