using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using Managers;
using TransactionScripts;

/// <summary>
/// The root component of every level: links the level to its statue and passes the statue's reports on to
/// the game manager.
/// </summary>
public class Level : Component
{
    public Statue statue;

    /// <summary>The point lined up with the world's level points as the level slides in and out.</summary>
    public Transform levelStitchTarget;

    /// <summary>The trophy that finishing this level awards.</summary>
    public int trophyIndex;

    /// <summary>Heaps still being filled over frames (a level of thousands of blobs); empty for one made whole.</summary>
    public IReadOnlyList<Blobworks.Game.Scene.HeapFill> heapFills = Array.Empty<Blobworks.Game.Scene.HeapFill>();

    /// <summary>The level's heaps, in the level file's order.</summary>
    public IReadOnlyList<BlobScripts.BlobHeapSite> heaps = Array.Empty<BlobScripts.BlobHeapSite>();

    /// <summary>The coins lying on the level, in the level file's order.</summary>
    public IReadOnlyList<Collectible> coins = Array.Empty<Collectible>();

    /// <summary>Blobs each heap starts with, in the level file's order.</summary>
    public int[] heapSizes = Array.Empty<int>();

    /// <summary>Gold blobs the complete statue throws.</summary>
    public int goldFieldSize;

    /// <summary>What the level's saved progress must have been made for (see LevelTemplates.LevelKey).</summary>
    public string contentKey = "";

    /// <summary>Blobs left in each heap, in the level file's order.</summary>
    public int[] HeapsLeft()
    {
        var left = new int[heaps.Count];
        for (int i = 0; i < left.Length; i++) left[i] = heaps[i].IsAlive() ? heaps[i].Left : 0;
        return left;
    }

    /// <summary>Every heap of the level holds all its blobs.</summary>
    public bool IsBuilt
    {
        get
        {
            for (int i = 0; i < heapFills.Count; i++)
                if (!heapFills[i].IsDone) return false;
            return true;
        }
    }

    private bool _isGoldBlobsCollected;

    protected override void Awake()
    {
        // Filling starts with the level's creation hooks: a level made ahead of time fills once it is switched on.
        // Heaps that shrink first: the blobs they have no room for go to those that grow.
        for (int i = 0; i < heapFills.Count; i++)
            if (heapFills[i].Shrinks) Engine.RunGradually(heapFills[i]);
        for (int i = 0; i < heapFills.Count; i++)
            if (!heapFills[i].Shrinks) Engine.RunGradually(heapFills[i]);
        if (statue == null) return;
        statue.TransactionSwitched += OnTransactionSwitched;
        statue.StatueCompleted += OnStatueCompleted;
        statue.GoldBlobsCollected += StatueOnGoldBlobsCollected;
    }

    protected override void OnDestroy()
    {
        if (statue == null) return;
        statue.TransactionSwitched -= OnTransactionSwitched;
        statue.StatueCompleted -= OnStatueCompleted;
        statue.GoldBlobsCollected -= StatueOnGoldBlobsCollected;
    }

    private void OnTransactionSwitched(TransactionEventArgs eventArgs) => GameManager.Instance?.StatueTypeSwitched(eventArgs.Type);

    private void OnStatueCompleted() => GameManager.Instance?.StatueCompleted();

    private void StatueOnGoldBlobsCollected()
    {
        if (_isGoldBlobsCollected) return;
        _isGoldBlobsCollected = true;
        GameManager.Instance?.GoldBlobsCollected();
    }
}
