using System.Numerics;
using BlobScripts;

namespace Blobworks.Game.Autoplay;

/// <summary>
/// The bot's map of a level's blobs as its last look found them: for each type, the blobs by where they
/// lay across the ground, in square cells. The nearest blob is found by looking through the cells in rings
/// around the character, nearest ring first, until no nearer blob can lie further out, so a level of ten
/// thousand blobs costs a few cells, not ten thousand distances. The answer is the one a look through every
/// blob in the look's order would give: the nearest, and of equally near ones the first.
/// </summary>
internal sealed class BlobMap
{
    /// <summary>Cell width across the ground: a few blobs wide, so a heap is some dozens of cells.</summary>
    public const float CELL = 1.5f;

    private sealed class TypeCells
    {
        public readonly Dictionary<long, List<int>> Cells = new();
        /// <summary>Every blob of the type, in the look's order.</summary>
        public readonly List<int> All = new();
        public int MinX = int.MaxValue, MaxX = int.MinValue, MinZ = int.MaxValue, MaxZ = int.MinValue;
    }

    private readonly Dictionary<int, TypeCells> _types = new();
    // Lists and cell sets of the last look, used again by the next.
    private readonly Stack<List<int>> _freeLists = new();
    private readonly Stack<TypeCells> _freeTypes = new();
    private IReadOnlyList<CollectibleBlob> _blobs;
    private IReadOnlyList<Vector3> _places;

    /// <summary>Maps <paramref name="blobs"/>, lying at <paramref name="places"/> (index for index); both lists are kept, not copied.</summary>
    public void Build(IReadOnlyList<CollectibleBlob> blobs, IReadOnlyList<Vector3> places)
    {
        foreach (var t in _types.Values)
        {
            foreach (var list in t.Cells.Values)
            {
                list.Clear();
                _freeLists.Push(list);
            }
            t.Cells.Clear();
            t.All.Clear();
            t.MinX = t.MinZ = int.MaxValue;
            t.MaxX = t.MaxZ = int.MinValue;
            _freeTypes.Push(t);
        }
        _types.Clear();
        _blobs = blobs;
        _places = places;
        for (int i = 0; i < blobs.Count; i++)
        {
            var type = blobs[i].type;
            if (!_types.TryGetValue(type, out var t)) _types[type] = t = _freeTypes.Count > 0 ? _freeTypes.Pop() : new TypeCells();
            var (cx, cz) = Cell(places[i]);
            var key = Key(cx, cz);
            if (!t.Cells.TryGetValue(key, out var cell)) t.Cells[key] = cell = _freeLists.Count > 0 ? _freeLists.Pop() : new List<int>();
            cell.Add(i);
            t.All.Add(i);
            t.MinX = Math.Min(t.MinX, cx); t.MaxX = Math.Max(t.MaxX, cx);
            t.MinZ = Math.Min(t.MinZ, cz); t.MaxZ = Math.Max(t.MaxZ, cz);
        }
    }

    /// <summary>Every blob of <paramref name="type"/> in the look's order (indices into the mapped lists).</summary>
    public IReadOnlyList<int> OfType(int type) => _types.TryGetValue(type, out var t) ? t.All : Array.Empty<int>();

    /// <summary>
    /// The index of the nearest blob of <paramref name="type"/> to <paramref name="from"/> (by the look's
    /// places) that <paramref name="takes"/> accepts, or -1; of equally near ones, the first in the look.
    /// </summary>
    public int Nearest(int type, Vector3 from, Func<CollectibleBlob, bool> takes)
    {
        if (!_types.TryGetValue(type, out var t)) return -1;
        var best = -1;
        var bestDistance = float.MaxValue;
        var (fx, fz) = Cell(from);
        // The rings that can hold a blob of the type: beyond the type's extent there is nothing.
        var maxRing = Math.Max(Math.Max(Math.Abs(t.MinX - fx), Math.Abs(t.MaxX - fx)), Math.Max(Math.Abs(t.MinZ - fz), Math.Abs(t.MaxZ - fz)));
        for (int ring = 0; ring <= maxRing; ring++)
        {
            // A blob in this ring lies at least (ring - 1) cells away across the ground.
            if (best >= 0)
            {
                var reach = Math.Max(0, ring - 1) * CELL;
                if (reach * reach > bestDistance) break;
            }
            for (int dx = -ring; dx <= ring; dx++)
            {
                var edge = dx == -ring || dx == ring;
                for (int dz = -ring; dz <= ring; dz += edge ? 1 : 2 * ring)
                {
                    if (!t.Cells.TryGetValue(Key(fx + dx, fz + dz), out var cell)) continue;
                    for (int k = 0; k < cell.Count; k++)
                    {
                        var i = cell[k];
                        var d = Vector3.DistanceSquared(_places[i], from);
                        if (d > bestDistance || (d == bestDistance && i > best)) continue;
                        if (!takes(_blobs[i])) continue;
                        best = i;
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
