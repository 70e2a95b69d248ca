namespace Blobworks.Platform.Runtime;

/// <summary>
/// Young collections at the start of a frame, once the engine's thread has allocated a set amount since the
/// count began (it begins again at the first frame start after any collection, whoever's allocation brought
/// it, and what came between that collection and that frame start is not counted), so that no collection
/// has much to move. A young collection's pause grows with what survives it (3-4 ms a megabyte here); left
/// to the runtime, one comes when its young generation is full, megabytes on, with everything since (a
/// finished level's rewards, the next level's objects) to move: 4-6 ms in the middle of play with levels of
/// 2,000 blobs. Paced, each has at most the budget and one frame's worth to move, and every other
/// one collects the next older generation too, so that never builds up for the runtime to collect in one go:
/// 0.3-2 ms each. Steady play allocates nothing and so is never paused.
/// </summary>
public sealed class CollectionPacer
{
    /// <summary>What the program runs with: a collection of this much, kept alive, takes about 1 ms.</summary>
    public const long DefaultBudget = 256 * 1024;

    private long _allocatedAtLast;
    private long _chargedAtLast;
    private int _collectionsAtLast = -1;
    private bool _asked;

    /// <summary>Bytes allocated between paced collections; 0 (as made) leaves collections to the runtime.</summary>
    public long Budget { get; set; }

    /// <summary>
    /// How far the heap may grow beyond what the last collection of every generation left before an asked-for
    /// collection (a level let go) starts another in the background. Young collections move each finished
    /// level's survivors into the oldest generation, which the runtime collects only when it has grown by
    /// its own measure: over long play the heap rose and fell between 50 and 260 MB resident. A background
    /// collection runs beside the frames, which pause only to begin and end it.
    /// </summary>
    public const long OldGrowthLimit = 16 * 1024 * 1024;

    private int _fullCollectionsAtLast = -1;
    private long _heapAfterFull;

    /// <summary>
    /// Counts <paramref name="bytes"/> against the budget as if allocated, for work that allocates nothing but
    /// leaves old objects for the next collection to look through (see PhysicsWorld's volumes moving in and out).
    /// </summary>
    public void Charge(long bytes)
    {
        if (Budget > 0) Charged += bytes;
    }

    /// <summary>All that was charged while collections were paced.</summary>
    internal long Charged { get; private set; }

    /// <summary>
    /// Asks for a collection at the next frame's start whatever the budget (work that has just made much
    /// garbage or marked much, a level let go); false when collections are not paced, for the caller to collect itself.
    /// </summary>
    public bool CollectAtNextFrame()
    {
        if (Budget <= 0) return false;
        _asked = true;
        return true;
    }

    /// <summary>Collections this pacer has made.</summary>
    public int Made { get; private set; }

    /// <summary>Collects the young generation when the budget is spent; any collection since the last look starts the count again.</summary>
    public void AtFrameStart()
    {
        if (Budget <= 0) return;
        var collections = GC.CollectionCount(0);
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        if (collections != _collectionsAtLast)
        {
            _collectionsAtLast = collections;
            _allocatedAtLast = allocated;
            _chargedAtLast = Charged;
            if (!_asked) return;
        }
        if (!_asked && allocated - _allocatedAtLast + Charged - _chargedAtLast < Budget) return;
        var asked = _asked;
        _asked = false;
        // Every other one takes the next generation too, so that it holds no more than the young generation's
        // survivors of about two budgets (collections the runtime makes in between aside).
        GC.Collect(Made % 2 == 1 ? 1 : 0, GCCollectionMode.Forced, blocking: true);
        Made++;
        if (asked) BoundOldGeneration();
        _collectionsAtLast = GC.CollectionCount(0);
        _allocatedAtLast = GC.GetAllocatedBytesForCurrentThread();
        _chargedAtLast = Charged;
    }

    /// <summary>Full collections started in the background by this pacer (see <see cref="OldGrowthLimit"/>).</summary>
    public int OldCollectionsStarted { get; private set; }

    private void BoundOldGeneration()
    {
        var full = GC.CollectionCount(2);
        var heap = GC.GetTotalMemory(false);
        // The first look after a full collection (whoever made it) takes what it left as the mark.
        if (full != _fullCollectionsAtLast)
        {
            _fullCollectionsAtLast = full;
            _heapAfterFull = heap;
            return;
        }
        if (heap - _heapAfterFull <= OldGrowthLimit) return;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
        OldCollectionsStarted++;
    }
}
