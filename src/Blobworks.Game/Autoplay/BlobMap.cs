using System.Numerics;
using System.Runtime.InteropServices;
using Blobworks.Platform.Scene;
using BlobScripts;

namespace Blobworks.Game.Autoplay;

/// <summary>
/// The bot's map of a level's blobs as it last looked at them: for each type, the blobs by where they lay
/// across the ground, in square cells. Blobs are put, moved and taken out one at a time (see
/// <see cref="LevelBlobIndex"/>), so keeping it costs what changed. The nearest blob is found by looking
/// through the cells in rings around the character, nearest ring first, until no nearer blob can lie further
/// out, so a level of ten thousand blobs costs a few cells, not ten thousand distances. The answer is the one
/// a look through every blob of the level in its order would give: the nearest, and of equally near ones the
/// first in the level's tree (see <see cref="TreeOrder"/>).
/// </summary>
internal sealed class BlobMap
{
    /// <summary>Cell width across the ground: a few blobs wide, so a heap is some dozens of cells.</summary>
    public const float CELL = 1.5f;

    private sealed class TypeCells
    {
        /// <summary>The first blob of each cell that holds one; a cell's blobs are linked through the blobs (<see cref="MappedBlob.NextInCell"/>).</summary>
        public readonly Dictionary<long, MappedBlob> Cells = new();
        /// <summary>Every blob of the type on the map (in no particular order).</summary>
        public readonly List<MappedBlob> All = new();
        // Cells that held a blob of the type since it last had none: rings beyond them hold nothing.
        public int MinX = int.MaxValue, MaxX = int.MinValue, MinZ = int.MaxValue, MaxZ = int.MinValue;
    }

    private readonly Dictionary<int, TypeCells> _types = new();

    /// <summary>Blobs on the map.</summary>
    public int Count { get; private set; }

    /// <summary>Puts <paramref name="blob"/> on the map as lying at <paramref name="place"/> and showing <paramref name="type"/>, or moves it there.</summary>
    public void Put(MappedBlob blob, Vector3 place, int type)
    {
        var (cx, cz) = Cell(place);
        var key = Key(cx, cz);
        if (blob.OnMap && blob.MappedType == type && blob.CellKey == key)
        {
            blob.Place = place;
            return;
        }
        Remove(blob);
        if (!_types.TryGetValue(type, out var t)) _types[type] = t = new TypeCells();
        blob.MappedType = type;
        blob.Place = place;
        blob.CellKey = key;
        // First in its cell (a cell's order does not matter: equally near blobs are told apart by the tree).
        // A cell emptied and filled again reuses the dictionary's room, so moving blobs around allocates nothing.
        ref var head = ref CollectionsMarshal.GetValueRefOrAddDefault(t.Cells, key, out _);
        blob.NextInCell = head;
        blob.PreviousInCell = null;
        if (head != null) head.PreviousInCell = blob;
        head = blob;
        blob.AllSlot = t.All.Count;
        t.All.Add(blob);
        t.MinX = Math.Min(t.MinX, cx); t.MaxX = Math.Max(t.MaxX, cx);
        t.MinZ = Math.Min(t.MinZ, cz); t.MaxZ = Math.Max(t.MaxZ, cz);
        Count++;
    }

    /// <summary>Takes <paramref name="blob"/> off the map (nothing when it is not on it).</summary>
    public void Remove(MappedBlob blob)
    {
        if (!blob.OnMap) return;
        var t = _types[blob.MappedType];
        if (blob.PreviousInCell != null) blob.PreviousInCell.NextInCell = blob.NextInCell;
        else if (blob.NextInCell != null) t.Cells[blob.CellKey] = blob.NextInCell;
        else t.Cells.Remove(blob.CellKey);
        if (blob.NextInCell != null) blob.NextInCell.PreviousInCell = blob.PreviousInCell;
        blob.NextInCell = blob.PreviousInCell = null;
        // Out of the type's list by moving its last blob into the slot.
        var last = t.All.Count - 1;
        if (blob.AllSlot != last)
        {
            t.All[blob.AllSlot] = t.All[last];
            t.All[blob.AllSlot].AllSlot = blob.AllSlot;
        }
        t.All.RemoveAt(last);
        if (t.All.Count == 0)
        {
            t.MinX = t.MinZ = int.MaxValue;
            t.MaxX = t.MaxZ = int.MinValue;
        }
        blob.AllSlot = -1;
        Count--;
    }

    /// <summary>
    /// Makes room for some more cells than the map uses now (the blobs being pulled pass through cells where
    /// none lay), so that play after a level's first look grows none of the map's tables.
    /// </summary>
    public void MakeRoom()
    {
        foreach (var t in _types.Values) t.Cells.EnsureCapacity(t.Cells.Count + t.Cells.Count / 4 + 64);
    }

    /// <summary>Takes every blob off the map, handing each to <paramref name="taken"/> when one is given.</summary>
    public void Clear(Action<MappedBlob> taken = null)
    {
        foreach (var t in _types.Values)
        {
            foreach (var blob in t.All)
            {
                blob.AllSlot = -1;
                blob.NextInCell = blob.PreviousInCell = null;
                taken?.Invoke(blob);
            }
            t.Cells.Clear();
            t.All.Clear();
            t.MinX = t.MinZ = int.MaxValue;
            t.MaxX = t.MaxZ = int.MinValue;
        }
        Count = 0;
    }

    /// <summary>Every blob of <paramref name="type"/> on the map.</summary>
    public IReadOnlyList<MappedBlob> OfType(int type) => _types.TryGetValue(type, out var t) ? t.All : Array.Empty<MappedBlob>();

    /// <summary>
    /// The nearest blob of <paramref name="type"/> to <paramref name="from"/> (by the map's places) that
    /// <paramref name="takes"/> accepts, or null; of equally near ones, the first in the level's tree.
    /// </summary>
    public MappedBlob Nearest(int type, Vector3 from, Func<CollectibleBlob, bool> takes)
    {
        if (!_types.TryGetValue(type, out var t) || t.All.Count == 0) return null;
        MappedBlob best = null;
        var bestDistance = float.MaxValue;
        var (fx, fz) = Cell(from);
        // The rings that can hold a blob of the type: beyond the type's extent there is nothing.
        var maxRing = Math.Max(Math.Max(Math.Abs(t.MinX - fx), Math.Abs(t.MaxX - fx)), Math.Max(Math.Abs(t.MinZ - fz), Math.Abs(t.MaxZ - fz)));
        for (int ring = 0; ring <= maxRing; ring++)
        {
            // A blob in this ring lies at least (ring - 1) cells away across the ground.
            if (best != null)
            {
                var reach = Math.Max(0, ring - 1) * CELL;
                if (reach * reach > bestDistance) break;
            }
            for (int dx = -ring; dx <= ring; dx++)
            {
                var edge = dx == -ring || dx == ring;
                for (int dz = -ring; dz <= ring; dz += edge ? 1 : 2 * ring)
                {
                    for (var m = t.Cells.GetValueOrDefault(Key(fx + dx, fz + dz)); m != null; m = m.NextInCell)
                    {
                        var d = Vector3.DistanceSquared(m.Place, from);
                        if (d > bestDistance || (d == bestDistance && !TreeOrder.Before(m.Blob.transform, best.Blob.transform))) continue;
                        if (!takes(m.Blob)) continue;
                        best = m;
                        bestDistance = d;
                    }
                    if (ring == 0) break;
                }
            }
        }
        return best;
    }

    private static (int x, int z) Cell(Vector3 p) => ((int)MathF.Floor(p.X / CELL), (int)MathF.Floor(p.Z / CELL));

    private static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;
}

/// <summary>A blob as the bot's map holds it: where it lay and what it showed when last looked at, and where the map lists it. It hears when the blob's transform changes.</summary>
internal sealed class MappedBlob : TransformWatch
{
    public readonly CollectibleBlob Blob;
    private readonly LevelBlobIndex _index;

    public MappedBlob(CollectibleBlob blob, LevelBlobIndex index)
    {
        Blob = blob;
        _index = index;
    }

    /// <summary>Waiting for the next look to be mapped again.</summary>
    internal bool Queued;
    internal int MappedType;
    internal Vector3 Place;
    internal long CellKey;
    internal MappedBlob NextInCell, PreviousInCell;
    internal int AllSlot = -1;
    /// <summary>Where the index lists the blob among those lying outside the level, or -1.</summary>
    internal int AsideSlot = -1;

    public bool OnMap => AllSlot >= 0;

    protected override void OnTransformChanged() => _index.Queue(this);
}

/// <summary>The order in which a walk down a scene tree (parents before children, children in turn) meets its objects.</summary>
internal static class TreeOrder
{
    /// <summary>Whether the walk meets <paramref name="a"/> before <paramref name="b"/> (false for one object, or two in different trees).</summary>
    public static bool Before(Transform a, Transform b)
    {
        if (a == b) return false;
        int da = Depth(a), db = Depth(b);
        var (pa, pb) = (a, b);
        for (; da > db; da--) pa = pa.parent;
        for (; db > da; db--) pb = pb.parent;
        // One holds the other: the parent comes first.
        if (pa == pb) return a == pa;
        while (pa.parent != pb.parent)
        {
            pa = pa.parent;
            pb = pb.parent;
        }
        var parent = pa.parent;
        if (parent == null) return false;
        var children = parent.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] == pa) return true;
            if (children[i] == pb) return false;
        }
        return false;
    }

    private static int Depth(Transform t)
    {
        var d = 0;
        for (; t.parent != null; t = t.parent) d++;
        return d;
    }
}
