namespace Quill.Helpers;

/// <summary>One broadcaster in a receiver's record, and whether the receiver is currently attached to it.</summary>
public class BroadcasterData
{
    public CollisionEventBroadcaster CollisionEventBroadcaster { get; }

    /// <summary>A record only: attaching sets it, detaching clears it.</summary>
    public bool ReceivingEvents { get; private set; }

    public BroadcasterData(CollisionEventBroadcaster collisionEventBroadcaster, bool receivingEvents)
    {
        CollisionEventBroadcaster = collisionEventBroadcaster;
        ReceivingEvents = receivingEvents;
    }

    public void UpdateData(bool receivingEvents) => ReceivingEvents = receivingEvents;
}
