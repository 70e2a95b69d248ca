namespace Blobworks.Platform.Simulation;

// Held volumes: those a hold took out of the scene or let back in, moved a batch per tick.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Released volumes that join the scene per physics tick (see <see cref="PhysicsHold"/>), and the most
    /// that leave it: about 1.5 ms at 10,000 volumes in the scene, and more than a level of the real content
    /// holds (up to 156), so such a level joins in one tick. Counts, not slices of time, so that a run plays
    /// out the same on any machine.
    /// </summary>
    public int VolumesMovedPerTick = 160;

    /// <summary>
    /// Held volumes that leave the scene per physics tick: their contacts ended when their hold took them,
    /// so taking them out can go slower than joining (about 1 ms a tick at 10,000 volumes in the scene).
    /// </summary>
    public int VolumesLeavingPerTick = 100;
    private readonly VolumeQueue _leaving = new();
    private readonly VolumeQueue _joining = new();

    /// <summary>Only static volumes are held; one on a body moves with it.</summary>
    internal bool CanHold(Volume v) => v.OwnerBody == null && (v.Shape != null || FindOwnerBody(v) == null);

    /// <summary>A held volume still in the scene: ignored from now on, taken out with the next batch.</summary>
    internal void Park(Volume v) => _leaving.Enqueue(v);

    /// <summary>A released volume: it joins the scene with the next batch.</summary>
    internal void Join(Volume v) => _joining.Enqueue(v);

    /// <summary>
    /// The members of a hold that has just started or stopped holding: they leave or join the scene with the
    /// next batches, as their hold then stands (until then contacts already follow the hold, see
    /// <see cref="Volume.HeldOut"/>). Handing them over copies the list, whatever its length.
    /// </summary>
    internal void HoldChanged(List<Volume> members, bool holding)
    {
        if (holding) _leaving.AddRange(members);
        else _joining.AddRange(members);
    }

    /// <summary>Volumes waiting to leave or join the scene.</summary>
    public int VolumesWaiting => _leaving.Count + _joining.Count;

    private void MoveHeldVolumes()
    {
        var moved = 0;
        for (int n = 0; n < Math.Min(VolumesMovedPerTick, VolumesLeavingPerTick) && _leaving.Count > 0; n++)
        {
            var v = _leaving.Dequeue();
            if (v.Shape == null || v.OwnerBody != null || !(v.Held || v.HoldHolds)) continue;
            v.Held = true;
            // Its shape is kept: a blob of a level of thousands is used again (it goes when the volume is destroyed).
            RemoveVolume(v);
            moved++;
        }
        for (int n = 0; n < VolumesMovedPerTick && _joining.Count > 0; n++)
        {
            var v = _joining.Dequeue();
            if (v.Shape != null || v.IsDestroyed || v.IsDestroyPending || !v.isActiveAndEnabled) continue;
            // Held again before its turn came.
            if (v.HoldHolds && CanHold(v)) { v.Held = true; continue; }
            v.Held = false;
            AddVolume(v);
            moved++;
        }
        if (moved > 0) _collections?.Charge(moved * MovedVolumeCharge);
    }

    /// <summary>
    /// What a volume moving in or out of the scene counts for towards the next paced collection (see
    /// CollectionPacer.Charge). Moving thousands allocates nothing but leaves old objects of the engine's marked
    /// for the collector to look through, more with every frame: left for the next collection a level of 10,000
    /// blobs later, that collection took 5-17 ms; charged, one comes every few frames of moving, 0.3-1.7 ms each.
    /// A real level (at most 156 volumes) moves well within one collection's budget.
    /// </summary>
    private const long MovedVolumeCharge = 512;

    /// <summary>A first-in first-out line of volumes that takes a whole list at once (a copy of its items).</summary>
    private sealed class VolumeQueue
    {
        private readonly List<Volume> _items = new();
        private int _head;

        public int Count => _items.Count - _head;

        public void Enqueue(Volume v) => _items.Add(v);

        public void AddRange(List<Volume> volumes) => _items.AddRange(volumes);

        public Volume Dequeue()
        {
            var v = _items[_head];
            _items[_head++] = null;
            if (_head == _items.Count)
            {
                _items.Clear();
                _head = 0;
            }
            return v;
        }
    }
}
