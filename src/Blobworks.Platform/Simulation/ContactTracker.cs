using Blobworks.Platform.Controls;
using Blobworks.Platform.Scene;
using System.Runtime.CompilerServices;

namespace Blobworks.Platform.Simulation;

internal enum ContactPhase { Enter, Stay, Exit }

/// <summary>
/// Turns the overlaps (or contacts) found in each physics tick into enter, stay and exit notifications.
/// The unit is a receiving scene object and the other volume: an object hears once about a volume however
/// many of its own volumes touch it, and an exit comes when the last of them stops touching it, is switched
/// off or destroyed. Entries are pooled and made in blocks, with room for as many pairs reserved in the
/// index at once: a scene allocates only when its number of touching pairs passes its highest yet by a
/// whole block (doubling the room each time), never one pair at a time as blobs come into reach.
/// </summary>
internal sealed class ContactTracker
{
    internal sealed class Entry
    {
        public SceneObject Receiver;
        public Volume Other;
        public int SeenTick;
        public bool IsNew;
        public Collision Record; // collisions only
    }

    private readonly record struct Key(SceneObject Receiver, Volume Other)
    {
        public bool Equals(Key other) => ReferenceEquals(Receiver, other.Receiver) && ReferenceEquals(Other, other.Other);
        public override int GetHashCode() => RuntimeHelpers.GetHashCode(Receiver) * 397 ^ RuntimeHelpers.GetHashCode(Other);
    }

    private readonly bool _collisions;
    private readonly Dictionary<Key, Entry> _index;
    private readonly Stack<Entry> _pool;
    private Entry[] _entries;
    private int _count;
    private int _made;

    /// <param name="room">The pairs there is room for from the start.</param>
    public ContactTracker(bool collisions, int room)
    {
        _collisions = collisions;
        room = Math.Max(room, 1);
        _index = new Dictionary<Key, Entry>(room);
        _pool = new Stack<Entry>(room);
        _entries = new Entry[room];
        MakeEntries(room);
    }

    /// <summary>Room for <paramref name="more"/> pairs more: entries in the pool, and the index and lists sized to hold them all.</summary>
    private void MakeEntries(int more)
    {
        _made += more;
        _index.EnsureCapacity(_made);
        _pool.EnsureCapacity(_made);
        if (_entries.Length < _made) Array.Resize(ref _entries, _made);
        for (int i = 0; i < more; i++)
            _pool.Push(new Entry { Record = _collisions ? new Collision() : null });
    }

    public int Count => _count;

    /// <summary>Records that <paramref name="receiver"/> touches <paramref name="other"/> in tick <paramref name="tick"/>.</summary>
    /// <param name="firstThisTick">False when the pair was already touched in this tick by another of the receiver's volumes.</param>
    public Entry Touch(SceneObject receiver, Volume other, int tick, out bool firstThisTick)
    {
        var key = new Key(receiver, other);
        if (_index.TryGetValue(key, out var e))
        {
            firstThisTick = e.SeenTick != tick;
            e.SeenTick = tick;
            return e;
        }
        if (_pool.Count == 0) MakeEntries(_made);
        e = _pool.Pop();
        e.Receiver = receiver;
        e.Other = other;
        e.SeenTick = tick;
        e.IsNew = true;
        _index.Add(key, e);
        _entries[_count++] = e;
        firstThisTick = true;
        return e;
    }

    /// <summary>
    /// Sends every notification of tick <paramref name="tick"/>, in the order the pairs first met: exits for
    /// pairs not touched this tick, enters for new ones, stays for the rest.
    /// </summary>
    public void Dispatch(int tick, bool reuseRecords)
    {
        int w = 0;
        var n = _count;
        for (int r = 0; r < n; r++)
        {
            var e = _entries[r];
            ContactPhase phase;
            if (e.SeenTick != tick)
            {
                phase = ContactPhase.Exit;
                _index.Remove(new Key(e.Receiver, e.Other));
            }
            else
            {
                phase = e.IsNew ? ContactPhase.Enter : ContactPhase.Stay;
                e.IsNew = false;
                _entries[w++] = e;
            }

            if (_collisions)
            {
                var record = reuseRecords ? e.Record : e.Record.Copy();
                Component.SendCollision(e.Receiver, phase, record);
            }
            else
            {
                Component.SendTrigger(e.Receiver, phase, e.Other);
            }

            if (phase == ContactPhase.Exit)
            {
                e.Receiver = null;
                e.Other = null;
                _pool.Push(e);
            }
        }
        Array.Clear(_entries, w, n - w);
        _count = w;
    }

    /// <summary>Forgets every pair without notifying (the physics scene is going away).</summary>
    public void Clear()
    {
        _index.Clear();
        for (int i = 0; i < _count; i++)
        {
            var e = _entries[i];
            e.Receiver = null;
            e.Other = null;
            _pool.Push(e);
        }
        Array.Clear(_entries, 0, _count);
        _count = 0;
    }
}
