using Blobworks.Platform.Runtime;
using BlobScripts;
using Blobworks.Platform.Scene;

namespace Blobworks.Game.Autoplay;

/// <summary>
/// Keeps the bot's <see cref="BlobMap"/> of the level's blobs as a look through every blob of the level
/// would find them, at the cost of what changed since the last look: blobs tell when they are switched on
/// or off, destroyed or change type (<see cref="BlobChanges"/>), and the transform of each blob the index
/// knows tells when it moves (pulled, settling on its heap, thrown, moved to another heap or level, or the
/// level sliding). A look maps again only those. Blobs lying in play outside the level (the next level being
/// built, the last one going) wait aside, and are looked at again when the bot looks at another level.
/// </summary>
internal sealed class LevelBlobIndex
{
    private readonly BlobMap _map = new();
    // Every blob the index has a watch on, switched off ones (kept for a later level) too, until destroyed.
    private readonly Dictionary<CollectibleBlob, MappedBlob> _known = new();
    private readonly List<MappedBlob> _changed = new();
    // Switched on but below another object than the level, as of their last look (see MappedBlob.AsideSlot).
    private readonly List<MappedBlob> _aside = new();
    private readonly Action<MappedBlob> _setAside, _queue;
    private SceneObject _level;

    public LevelBlobIndex(Engine engine)
    {
        _setAside = SetAside;
        _queue = Queue;
        BlobChanges.Of(engine).Changed += OnChanged;
        // The blobs in play before the index heard of any: every later one tells when it is switched on.
        var found = new List<CollectibleBlob>();
        foreach (var obj in engine.AllObjects)
            if (obj.activeInHierarchy) obj.GetComponents(found);
        foreach (var blob in found) Queue(Know(blob));
    }

    public BlobMap Map => _map;

    /// <summary>Blobs that changed since the last look (for tests and reports).</summary>
    public int Changed => _changed.Count;

    /// <summary>Blobs the index watches, on the map, aside or switched off (for tests and reports).</summary>
    public int Known => _known.Count;

    /// <summary>Brings the map to the blobs lying in <paramref name="level"/> now (none without a level).</summary>
    public void Look(SceneObject level)
    {
        var first = level != _level;
        if (first)
        {
            // Another level: what lay aside is looked at again, and what lay in the last level goes aside. Those
            // can lie in the new one only if one level holds the other (moved into it, a blob tells).
            var last = _level;
            _level = level;
            for (int i = 0; i < _aside.Count; i++) Queue(_aside[i]);
            var apart = last == null || level == null || !(level.transform.IsChildOf(last.transform) || last.transform.IsChildOf(level.transform));
            _map.Clear(apart ? _setAside : _queue);
        }
        for (int i = 0; i < _changed.Count; i++) MapAgain(_changed[i]);
        _changed.Clear();
        if (first)
        {
            // Room for the next levels' like, so that a level change grows none of the lists.
            _map.MakeRoom();
            _aside.EnsureCapacity(_map.Count + _aside.Count);
            _changed.EnsureCapacity(_map.Count + _aside.Count);
        }
    }

    private void OnChanged(CollectibleBlob blob)
    {
        // A blob never mapped that goes out of play (switched off, destroyed) changes nothing on the map.
        if (_known.TryGetValue(blob, out var known)) Queue(known);
        else if (blob.sceneObject.activeInHierarchy) Queue(Know(blob));
    }

    internal void Queue(MappedBlob blob)
    {
        if (blob.Queued) return;
        blob.Queued = true;
        _changed.Add(blob);
    }

    private MappedBlob Know(CollectibleBlob blob)
    {
        if (_known.TryGetValue(blob, out var known)) return known;
        known = new MappedBlob(blob, this);
        _known[blob] = known;
        // Told of every move from now on: the map reads the place at the next look.
        blob.transform.AddWatch(known);
        return known;
    }

    private void MapAgain(MappedBlob m)
    {
        m.Queued = false;
        var blob = m.Blob;
        if (blob.IsDestroyed)
        {
            _map.Remove(m);
            TakeFromAside(m);
            blob.transform.RemoveWatch(m);
            _known.Remove(blob);
            return;
        }
        if (!blob.sceneObject.activeInHierarchy)
        {
            // Switched off: it tells when it is switched on again, and where it lies is read then.
            _map.Remove(m);
            TakeFromAside(m);
            return;
        }
        // Reading the place, also of a blob that lies aside, makes the transform tell of its next move.
        var place = blob.transform.position;
        if (_level != null && blob.transform.IsChildOf(_level.transform))
        {
            // What a look through the level finds: switched on and below the level.
            TakeFromAside(m);
            _map.Put(m, place, blob.type);
        }
        else
        {
            _map.Remove(m);
            SetAside(m);
        }
    }

    private void SetAside(MappedBlob m)
    {
        if (m.AsideSlot >= 0) return;
        m.AsideSlot = _aside.Count;
        _aside.Add(m);
    }

    private void TakeFromAside(MappedBlob m)
    {
        var slot = m.AsideSlot;
        if (slot < 0) return;
        var last = _aside.Count - 1;
        if (slot != last)
        {
            _aside[slot] = _aside[last];
            _aside[slot].AsideSlot = slot;
        }
        _aside.RemoveAt(last);
        m.AsideSlot = -1;
    }
}
