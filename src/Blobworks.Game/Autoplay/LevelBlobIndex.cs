using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using BlobScripts;

namespace Blobworks.Game.Autoplay;

/// <summary>
/// Keeps the bot's <see cref="BlobMap"/> of the level's blobs as a look through every blob of the level
/// would find them, at the cost of what changed since the last look: blobs tell when they are switched on
/// or off, destroyed or change type (<see cref="BlobChanges"/>), and the transform of each blob the index
/// knows tells when it moves (pulled, settling on its heap, thrown, or the level sliding). A look maps again
/// only those; a new level is looked through once, when the bot first looks at it.
/// </summary>
internal sealed class LevelBlobIndex
{
    private readonly BlobMap _map = new();
    // Every blob the index has a watch on, switched off ones (kept for a later level) too, until destroyed.
    private readonly Dictionary<CollectibleBlob, MappedBlob> _known = new();
    private readonly List<MappedBlob> _changed = new();
    private readonly List<CollectibleBlob> _found = new();
    private SceneObject _level;

    public LevelBlobIndex(Engine engine) => BlobChanges.Of(engine).Changed += OnChanged;

    public BlobMap Map => _map;

    /// <summary>Blobs that changed since the last look (for tests and reports).</summary>
    public int Changed => _changed.Count;

    /// <summary>Brings the map to the blobs lying in <paramref name="level"/> now (none without a level).</summary>
    public void Look(SceneObject level)
    {
        var first = level != _level;
        if (first)
        {
            _level = level;
            _map.Clear();
            _found.Clear();
            level?.GetComponentsInChildren(_found);
            foreach (var blob in _found) Queue(Know(blob));
            _found.Clear();
        }
        for (int i = 0; i < _changed.Count; i++) MapAgain(_changed[i]);
        _changed.Clear();
        if (first) _map.MakeRoom();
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
            blob.transform.RemoveWatch(m);
            _known.Remove(blob);
            return;
        }
        // Reading the place, also of a blob that is not mapped, makes the transform tell of its next move.
        var place = blob.transform.position;
        // What a look through the level finds: switched on and below the level.
        if (_level != null && blob.sceneObject.activeInHierarchy && blob.transform.IsChildOf(_level.transform))
            _map.Put(m, place, blob.type);
        else _map.Remove(m);
    }
}
