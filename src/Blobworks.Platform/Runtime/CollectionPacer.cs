namespace Blobworks.Platform;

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
        _asked = false;
        // Every other one takes the next generation too, so that it holds no more than the young generation's
        // survivors of about two budgets (collections the runtime makes in between aside).
        GC.Collect(Made % 2 == 1 ? 1 : 0, GCCollectionMode.Forced, blocking: true);
        Made++;
        _collectionsAtLast = GC.CollectionCount(0);
        _allocatedAtLast = GC.GetAllocatedBytesForCurrentThread();
        _chargedAtLast = Charged;
    }
}
