using Blobworks.Platform.Collections;
using System.Numerics;
using Blobworks.Platform.Effects;
using Blobworks.Platform.Rendering;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using Blobworks.Platform.Tweening;

namespace BlobScripts;

/// <summary>
/// Keeps a heap standing as a mound while it is vacuumed: when a blob is pulled away, the blobs that rested
/// on it drop onto what is left below them, so no blob hangs in the air and the mound sinks as it empties.
/// The heap's ground mark shrinks and fades with the share of blobs left, and goes when the heap is empty.
/// </summary>
public class HeapMound : Component
{
    /// <summary>The ground mark under the heap.</summary>
    public Renderer bed;
    /// <summary>Radius of one blob, for how blobs rest on each other.</summary>
    public float blobRadius = 0.25f;
    /// <summary>Seconds a loosened blob takes to drop.</summary>
    public float settleTime = 0.25f;

    // Each blob keeps where it rests and its drop (made once per blob, replayed each time it sinks), and tells
    // its mound itself when it is pulled (see CollectibleBlob.heapMound): with one sort order, vacuuming
    // allocates nothing, and taking a blob onto the heap adds no event handler to it (an added handler marks
    // the blob for the collector to look through, thousands at a time on a large heap).
    private readonly List<CollectibleBlob> _blobs = new();
    // Made with the mound (one shared delegate), not at the first pull.
    private readonly Comparison<CollectibleBlob> _lowestFirst = static (a, b) => LowestFirst.Instance.Compare(a.heapRest, b.heapRest);
    // The blobs by where they lie across the ground, in cells as wide as a blob: a blob rests only on blobs
    // in its own cell and the eight around it, so settling a heap of thousands looks at a few neighbours per
    // blob, not at every blob below it. Blobs drop straight down, so a blob never changes cell. Each cell's
    // blobs are linked through the blobs themselves (CollectibleBlob.heapCellNext).
    private readonly Dictionary<long, CollectibleBlob> _cells = new();
    // Blobs that may have lost what held them, lowest first (see SettleAbove); each is queued once a pull.
    private readonly PriorityQueue<CollectibleBlob, Vector3> _loosened = new(32, LowestFirst.Instance);
    // Numbers the pulls of every mound, so a blob's mark (CollectibleBlob.heapLoosened) from a pull on another
    // heap, or an earlier one on this, never equals the pull under way.
    private static int _pulls;
    private int _pull;
    private readonly MaterialPropertyBlock _bedBlock = new();
    private Vector3 _bedScale;
    private int _initial;

    public int Initial => _initial;
    public int Remaining => _blobs.Count;

    /// <summary>Blobs still lying on the heap, also before the mound's first frame has counted them.</summary>
    public int Left
    {
        get
        {
            if (_started) return _blobs.Count;
            int n = 0;
            for (int i = 0; i < transform.childCount; i++)
            {
                var child = transform.GetChild(i).sceneObject;
                if (child.activeSelf && child.GetComponent<CollectibleBlob>() != null) n++;
            }
            return n;
        }
    }

    /// <summary>Whether the mound has counted its blobs (its first frame has run).</summary>
    public bool Started => _started;

    /// <summary>
    /// Takes blobs off the top of the heap, at once and unseen, until <paramref name="left"/> remain: a heap put
    /// back as a player left it. The highest go first, so nothing rests on a blob that goes.
    /// </summary>
    public void TrimTo(int left)
    {
        if (!_started || left >= _blobs.Count) return;
        var going = new List<CollectibleBlob>(_blobs);
        going.Sort(_lowestFirst);
        for (int i = going.Count - 1; i >= Math.Max(0, left); i--)
        {
            var blob = going[i];
            OnBlobPulled(blob);
            if (!Blobworks.Game.Scene.BlobRecycler.Of(Engine).TakeBack(blob)) Destroy(blob.sceneObject);
        }
        // What was taken counts as taken: the mark shows the share of the whole heap that is left.
        UpdateBed();
    }
    /// <summary>The share of the heap still lying there, from 1 (whole) to 0 (gone).</summary>
    public float Share => _initial > 0 ? _blobs.Count / (float)_initial : 0f;

    private bool _started;

    protected override void Start()
    {
        for (int i = 0; i < transform.childCount; i++)
        {
            var blob = transform.GetChild(i).sceneObject.GetComponent<CollectibleBlob>();
            if (blob != null) Add(blob);
        }
        if (bed != null) _bedScale = bed.transform.localScale;
        // Room for every blob to be loosened by one pull, so vacuuming never grows the queue.
        _loosened.EnsureCapacity(_blobs.Count);
        _started = true;
    }

    /// <summary>A blob made on the heap after the mound's first frame (a heap filled over frames); one there before is found then.</summary>
    public void Take(CollectibleBlob blob)
    {
        if (_started && blob.IsAlive() && blob.heapMound != this) Add(blob);
    }

    /// <summary>Makes room for <paramref name="count"/> blobs about to be made on the heap (a heap filled over frames), so the mound's list does not grow step by step.</summary>
    public void Expect(int count)
    {
        _blobs.EnsureCapacity(count);
        _cells.EnsureCapacity(count);
        _loosened.EnsureCapacity(count);
    }

    /// <summary>
    /// Starts the mound over for a heap laid out again (a kept heap, see BlobRecycler): no blobs counted yet, and
    /// the ground mark whole and at <paramref name="bedScale"/>.
    /// </summary>
    public void Renew(Vector3 bedScale)
    {
        ForgetAll();
        _initial = 0;
        if (bed == null) return;
        _bedScale = bedScale;
        bed.transform.localScale = bedScale;
        bed.sceneObject.SetActive(true);
        var c = bed.sharedMaterial.color;
        _bedBlock.SetColor(Shader.ColorId, c);
        bed.SetPropertyBlock(_bedBlock);
    }

    /// <summary>Lets go of every blob still lying on the heap (they are to be used again elsewhere): it reacts to none of them any more.</summary>
    public void ForgetAll()
    {
        foreach (var blob in _blobs)
        {
            if (blob.heapMound != this) continue;
            blob.heapMound = null;
            blob.heapCellNext = null;
        }
        _blobs.Clear();
        _cells.Clear();
    }

    private void Add(CollectibleBlob blob)
    {
        _blobs.Add(blob);
        blob.heapMound = this;
        blob.heapRest = blob.transform.localPosition;
        var cell = CellOf(blob.heapRest);
        blob.heapCellNext = _cells.GetValueOrDefault(cell);
        _cells[cell] = blob;
        blob.heapDrop ??= HeapDrop(blob.transform);
        _initial++;
    }

    /// <summary>The drop a blob keeps for the heaps it lies on (made with the blob, so one used again on another heap brings it along).</summary>
    public static LocalMoveTween HeapDrop(Transform blob) => (LocalMoveTween)LocalMoveTween.Prepared(blob).SetEase(Ease.InQuad);

    protected override void OnDestroy() => ForgetAll();

    /// <summary>One of the heap's blobs is being pulled away: the blobs it held drop onto what is left below them.</summary>
    internal void OnBlobPulled(CollectibleBlob blob)
    {
        if (blob.heapMound != this) return;
        blob.transform.DoKill();
        // By reference: the list's own search would set up an equality comparer at the first pull.
        _blobs.RemoveReference(blob);
        Unlink(blob);
        blob.heapMound = null;
        SettleAbove(blob.heapRest);
        UpdateBed();
    }

    /// <summary>
    /// Settles what a blob lying at <paramref name="gone"/> held: only blobs it held can drop, then only blobs
    /// those held, and so on, taken in the whole heap's order (<see cref="LowestFirst"/>), so each finds what
    /// is below it settled already. A heap stands as it was laid out (each layer nestles on the one below), so
    /// even the first pull costs the blobs above the one it takes, not the heap: settling a whole heap of
    /// 5,000 at the first pull took 4 ms.
    /// </summary>
    private void SettleAbove(Vector3 gone)
    {
        _pull = System.Threading.Interlocked.Increment(ref _pulls);
        Loosen(gone);
        while (_loosened.TryDequeue(out var blob, out _))
        {
            var at = blob.heapRest;
            var held = HeldAt(at);
            if (held >= at.Y - 1e-3f) continue;
            Drop(blob, held);
            Loosen(at);
        }
    }

    /// <summary>Queues the blobs that a blob lying at <paramref name="at"/> may have held up.</summary>
    private void Loosen(Vector3 at)
    {
        var contact = 2 * blobRadius;
        var (cx, cz) = CellXZ(at);
        for (int dx = -1; dx <= 1; dx++)
            for (int dz = -1; dz <= 1; dz++)
                for (var other = _cells.GetValueOrDefault(Key(cx + dx, cz + dz)); other != null; other = other.heapCellNext)
                {
                    var above = other.heapRest;
                    if (other.heapLoosened == _pull || above.Y - 1e-3f <= at.Y) continue;
                    var ox = above.X - at.X;
                    var oz = above.Z - at.Z;
                    if (ox * ox + oz * oz >= contact * contact) continue;
                    other.heapLoosened = _pull;
                    _loosened.Enqueue(other, above);
                }
    }

    /// <summary>How high a blob at <paramref name="at"/> is held: by the blobs lower than it that it touches, or by the ground.</summary>
    private float HeldAt(Vector3 at)
    {
        var contact = 2 * blobRadius;
        var held = blobRadius;
        var (cx, cz) = CellXZ(at);
        for (int dx = -1; dx <= 1; dx++)
            for (int dz = -1; dz <= 1; dz++)
                for (var other = _cells.GetValueOrDefault(Key(cx + dx, cz + dz)); other != null; other = other.heapCellNext)
                {
                    // Only what lies lower holds it up.
                    var below = other.heapRest;
                    if (below.Y >= at.Y - 1e-3f) continue;
                    var ox = at.X - below.X;
                    var oz = at.Z - below.Z;
                    var d2 = ox * ox + oz * oz;
                    if (d2 >= contact * contact) continue;
                    held = MathF.Max(held, below.Y + MathF.Sqrt(contact * contact - d2));
                }
        return held;
    }

    private void Drop(CollectibleBlob blob, float height)
    {
        var rest = blob.heapRest with { Y = height };
        blob.heapRest = rest;
        blob.transform.DoKill();
        blob.heapDrop.Restart(rest, settleTime);
    }

    private (int x, int z) CellXZ(Vector3 at)
    {
        var size = 2 * blobRadius;
        return ((int)MathF.Floor(at.X / size), (int)MathF.Floor(at.Z / size));
    }

    private long CellOf(Vector3 at)
    {
        var (x, z) = CellXZ(at);
        return Key(x, z);
    }

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    private void Unlink(CollectibleBlob blob)
    {
        var cell = CellOf(blob.heapRest);
        if (!_cells.TryGetValue(cell, out var head)) return;
        if (head == blob)
        {
            if (blob.heapCellNext != null) _cells[cell] = blob.heapCellNext;
            else _cells.Remove(cell);
        }
        else
        {
            var prev = head;
            while (prev.heapCellNext != null && prev.heapCellNext != blob) prev = prev.heapCellNext;
            if (prev.heapCellNext == blob) prev.heapCellNext = blob.heapCellNext;
        }
        blob.heapCellNext = null;
    }

    private bool _setAside;

    /// <summary>A heap set aside (its colour is not wanted now) shows a fainter, grey ground mark.</summary>
    public void SetAside(bool value)
    {
        if (_setAside == value) return;
        _setAside = value;
        if (_started) UpdateBed();
    }

    private void UpdateBed()
    {
        if (bed == null) return;
        var share = Share;
        if (share <= 0) { bed.sceneObject.SetActive(false); return; }
        // The mark narrows towards the size of the mound that is left and grows faint with it.
        var s = 0.45f + 0.55f * MathF.Sqrt(share);
        bed.transform.localScale = new Vector3(_bedScale.X * s, _bedScale.Y, _bedScale.Z * s);
        var c = bed.sharedMaterial.color;
        if (_setAside)
        {
            var grey = (c.r + c.g + c.b) / 3f;
            c = new Color(grey, grey, grey, c.a * 0.45f);
        }
        _bedBlock.SetColor(Shader.ColorId, c with { a = c.a * (0.25f + 0.75f * share) });
        bed.SetPropertyBlock(_bedBlock);
    }

    /// <summary>
    /// Lowest first; blobs at one height by where they lie across the ground, so that both ways of settling
    /// take two overlapping blobs of one layer in the same order (which one drops onto the other).
    /// </summary>
    private sealed class LowestFirst : IComparer<Vector3>
    {
        public static readonly LowestFirst Instance = new();

        public int Compare(Vector3 a, Vector3 b)
        {
            var c = a.Y.CompareTo(b.Y);
            if (c == 0) c = a.X.CompareTo(b.X);
            return c != 0 ? c : a.Z.CompareTo(b.Z);
        }
    }
}
