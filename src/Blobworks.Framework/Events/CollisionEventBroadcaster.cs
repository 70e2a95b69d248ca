using Blobworks.Platform.Scene;
using Blobworks.Platform.Simulation;
using Quill.Events;

namespace Quill.Helpers;

/// <summary>
/// Relays the trigger and collision notifications of its object's volumes to receivers elsewhere: first
/// the attached receivers, in the order they were (re)attached, then the designer-wired lists. Nothing is
/// filtered; receivers decide what concerns them. An error in a receiver stops that notification.
/// </summary>
public class CollisionEventBroadcaster : Component
{
    public delegate void TriggerEventHandler(Volume other);
    public delegate void CollisionEventHandler(Collision other);

    /// <summary>Attached receivers in order of first attachment, each once.</summary>
    public List<ICollisionEventReceiver> Receivers = new();

    public event TriggerEventHandler CTriggerEnter;
    public event TriggerEventHandler CTriggerExit;
    public event TriggerEventHandler CTriggerStay;
    public event CollisionEventHandler CCollisionEnter;
    public event CollisionEventHandler CCollisionExit;
    public event CollisionEventHandler CCollisionStay;

    public EventList<Volume> triggerEnter = new();
    public EventList<Volume> triggerExit = new();
    public EventList<Volume> triggerStay = new();
    public EventList<Collision> collisionEnter = new();
    public EventList<Collision> collisionExit = new();
    public EventList<Collision> collisionStay = new();

    /// <summary>Attaches <paramref name="receiver"/>, or moves it to the end of the call order if already attached.</summary>
    public void AddReceiver(ICollisionEventReceiver receiver)
    {
        ArgumentNullException.ThrowIfNull(receiver);
        receiver.Broadcasters ??= new List<BroadcasterData>();
        var entry = FindEntry(receiver);
        if (entry != null) entry.UpdateData(true);
        else receiver.Broadcasters.Add(new BroadcasterData(this, true));
        Unsubscribe(receiver);
        CTriggerEnter += receiver.TriggerEnter;
        CTriggerExit += receiver.TriggerExit;
        CTriggerStay += receiver.TriggerStay;
        CCollisionEnter += receiver.CollisionEnter;
        CCollisionExit += receiver.CollisionExit;
        CCollisionStay += receiver.CollisionStay;
        if (!Receivers.Contains(receiver)) Receivers.Add(receiver);
    }

    /// <summary>Detaches <paramref name="receiver"/>; its record entry stays, flagged as not receiving. Null is ignored.</summary>
    public void RemoveReceiver(ICollisionEventReceiver receiver)
    {
        if (receiver?.Broadcasters == null) return;
        var entry = FindEntry(receiver);
        if (entry == null) return;
        entry.UpdateData(false);
        Unsubscribe(receiver);
        Receivers.Remove(receiver);
    }

    protected override void Start()
    {
        // Receivers listed before the first frame are attached again, in list order.
        var count = Receivers.Count;
        for (int i = 0; i < count && i < Receivers.Count; i++) AddReceiver(Receivers[i]);
    }

    protected override void OnTriggerEnter(Volume other)
    {
        CTriggerEnter?.Invoke(other);
        triggerEnter.Invoke(other);
    }

    protected override void OnTriggerExit(Volume other)
    {
        CTriggerExit?.Invoke(other);
        triggerExit.Invoke(other);
    }

    protected override void OnTriggerStay(Volume other)
    {
        CTriggerStay?.Invoke(other);
        triggerStay.Invoke(other);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        CCollisionEnter?.Invoke(collision);
        collisionEnter.Invoke(collision);
    }

    protected override void OnCollisionExit(Collision collision)
    {
        CCollisionExit?.Invoke(collision);
        collisionExit.Invoke(collision);
    }

    protected override void OnCollisionStay(Collision collision)
    {
        CCollisionStay?.Invoke(collision);
        collisionStay.Invoke(collision);
    }

    private BroadcasterData FindEntry(ICollisionEventReceiver receiver)
    {
        foreach (var data in receiver.Broadcasters)
            if (data.CollisionEventBroadcaster == this) return data;
        return null;
    }

    private void Unsubscribe(ICollisionEventReceiver receiver)
    {
        CTriggerEnter -= receiver.TriggerEnter;
        CTriggerExit -= receiver.TriggerExit;
        CTriggerStay -= receiver.TriggerStay;
        CCollisionEnter -= receiver.CollisionEnter;
        CCollisionExit -= receiver.CollisionExit;
        CCollisionStay -= receiver.CollisionStay;
    }
}
