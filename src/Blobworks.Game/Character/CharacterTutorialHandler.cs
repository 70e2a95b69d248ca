using System.Numerics;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using Blobworks.Platform.Sdk;
using Blobworks.Platform.Storage;
using BlobScripts;
using Managers;
using Quill.Helpers;

namespace CharacterScripts;

/// <summary>
/// The guide: an arrow on the character pointing to the next goal, and the tutorial panel shown the first few
/// times in the game's life that the holder runs full. The arrow points to a heap of the colour the statue
/// wants, to the statue once the holder is full (or carries what the statue still needs), to the sell shop
/// when the statue's gold has been gathered, and to the gift when it is out. The panel's episode ends with
/// the first coloured blob handed over; how often it was shown is kept in the preference store. A new player
/// also reads short texts, one step at a time until each is learnt (see CharacterTutorialHandler.Hints.cs).
/// </summary>
public partial class CharacterTutorialHandler : CharacterBehaviour
{
    public const string TUTORIAL_SHOWED_COUNT_KEY = "TutorialShowedCount";

    public Transform tutorialArrow;
    public Transform target;
    /// <summary>How many times in the game's whole life the tutorial panel is shown.</summary>
    public int tutorialShowCount = 3;
    public Transform statueTarget;
    public Transform sellShopTarget;
    public GiftPack giftTarget;
    /// <summary>Seconds between two looks for the heap to point to.</summary>
    public float heapCheckInterval = 0.25f;

    private bool _showingTutorialUI;
    private Quaternion _targetRotation = Quaternion.Identity;
    private Statue _statue;
    private readonly List<BlobHeapSite> _heaps = new();
    private BlobHeapSite _heapTarget;
    // The arrow's goal was chosen by the look for blobs below, not by an event: the next look may change it.
    private bool _guidingToBlobs;
    private double _nextHeapCheck;
    private HelperFunctions.IntDelegate _onFlyerSend;
    private Action _onGiftActivated, _onAreaEntered, _onGoldBlobsCollected;
    private CharacterTransactionHandler _transactionHandler;

    public int TutorialShowedCount
    {
        get => Preferences.GetInt(TUTORIAL_SHOWED_COUNT_KEY);
        set => Preferences.SetInt(TUTORIAL_SHOWED_COUNT_KEY, value);
    }

    /// <summary>A full-holder episode is open (its panel may or may not be showing).</summary>
    public bool ShowingTutorialUI => _showingTutorialUI;

    /// <summary>The heap the arrow points to, if it points to one.</summary>
    public BlobHeapSite HeapTarget => target != null && _heapTarget != null && target == _heapTarget.transform ? _heapTarget : null;

    private static UIScripts.InGameUIElement TutorialPanel =>
        GameManager.Instance.IsAlive() ? GameManager.Instance.InGameUI?.tutorialUI : null;

    public void Enable(bool value)
    {
        _guidingToBlobs = false;
        Enabled = value;
        if (tutorialArrow != null) tutorialArrow.sceneObject.SetActive(value);
    }

    public void Enable(bool value, Transform newTarget)
    {
        Enable(value);
        target = newTarget;
    }

    public void SetTarget(Transform newTarget) => target = newTarget;

    protected override void Start()
    {
        base.Start();
        _transactionHandler = Character?.TransactionHandler;
        _onFlyerSend = OnFlyerSend;
        if (_transactionHandler != null) _transactionHandler.FlyerSend += _onFlyerSend;
        _onGiftActivated = OnGiftActivated;
        _onAreaEntered = OnAreaEntered;
        if (giftTarget != null)
        {
            giftTarget.Activated += _onGiftActivated;
            giftTarget.AreaEntered += _onAreaEntered;
        }
        StartHints();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_transactionHandler != null && _onFlyerSend != null) _transactionHandler.FlyerSend -= _onFlyerSend;
        if (giftTarget != null && _onGiftActivated != null)
        {
            giftTarget.Activated -= _onGiftActivated;
            giftTarget.AreaEntered -= _onAreaEntered;
        }
        ForgetStatue();
        StopHints();
    }

    public override void Init(Level level)
    {
        ForgetStatue();
        _heaps.Clear();
        _heapTarget = null;
        if (level == null) return;
        _statue = level.statue;
        if (_statue != null)
        {
            statueTarget = _statue.statueBottom != null ? _statue.statueBottom : _statue.transform;
            _onGoldBlobsCollected ??= GoldBlobsCollected;
            _statue.GoldBlobsCollected += _onGoldBlobsCollected;
        }
        FindHeaps(level.transform);
        // A target of the level before would point off the island.
        if (target != null && !target.sceneObject.IsAlive()) target = null;
    }

    // Every heap of the level, switched on or not, without looking through the blobs lying on each.
    private void FindHeaps(Transform t)
    {
        var heap = t.sceneObject.GetComponent<BlobHeapSite>();
        if (heap != null)
        {
            _heaps.Add(heap);
            return;
        }
        for (int i = 0; i < t.childCount; i++) FindHeaps(t.GetChild(i));
    }

    private void ForgetStatue()
    {
        if (_statue != null && _onGoldBlobsCollected != null) _statue.GoldBlobsCollected -= _onGoldBlobsCollected;
        _statue = null;
    }

    /// <summary>The blob handler refused a blob because the holder is full.</summary>
    public void OnCapacityFull()
    {
        Enable(true);
        target = statueTarget;
        if (_showingTutorialUI) return;
        _showingTutorialUI = true;
        if (TutorialShowedCount < tutorialShowCount)
        {
            TutorialPanel?.Show();
            TutorialShowedCount += 1;
            OutsideSdks.Current.Publisher.TutorialStepStarted(TutorialShowedCount);
        }
    }

    private void OnFlyerSend(int type)
    {
        if (type == BlobSettingsLibrary.GoldType || !_showingTutorialUI) return;
        TutorialPanel?.Hide();
        _showingTutorialUI = false;
        Enable(false);
        if (TutorialShowedCount <= tutorialShowCount) OutsideSdks.Current.Publisher.TutorialStepCompleted();
    }

    private void GoldBlobsCollected()
    {
        Learn(GuideHint.Gold);
        Enable(true);
        // The gift may have come out with the gold gathered: it is the goal then.
        target = giftTarget != null && giftTarget.IsActive ? giftTarget.transform : sellShopTarget;
    }

    private void OnGiftActivated()
    {
        Enable(true);
        if (giftTarget != null) target = giftTarget.transform;
    }

    private void OnAreaEntered()
    {
        Learn(GuideHint.Gift);
        Enable(false);
    }

    protected override void Update()
    {
        if (Time.timeAsDouble >= _nextHeapCheck)
        {
            _nextHeapCheck = Time.timeAsDouble + heapCheckInterval;
            GuideToBlobs();
        }
        UpdateHints();
        if (!Enabled || target == null || !target.sceneObject.IsAlive()) return;
        var d = target.position - transform.position;
        d.Y = 0;
        if (d.LengthSquared() < 1e-6f) return;
        _targetRotation = Rotations.LookRotation(d, Vector3.UnitY);
        if (tutorialArrow != null) tutorialArrow.rotation = _targetRotation;
    }

    /// <summary>
    /// While the statue still asks for blobs and no other goal holds the arrow: point to the nearest heap of the
    /// wanted colour until the character carries what the statue still needs (or the heaps of that colour are
    /// empty), then to the statue.
    /// </summary>
    private void GuideToBlobs()
    {
        var game = GameManager.Instance;
        if (!game.IsAlive() || game.Phase != LevelPhase.Started || game.LevelCompleted) return;
        if (_statue == null || _statue.IsCompleted || Character?.BlobHandler == null) return;
        bool guideFree = !Enabled || target == null || _guidingToBlobs;
        if (!guideFree || _showingTutorialUI) return;
        // Handing over at the statue: the arrow has done its job there.
        if (_statue.transactionReceiver != null && _statue.transactionReceiver.CharacterInArea == Character) return;

        var handler = Character.BlobHandler;
        int wanted = handler.ActiveCollectType;
        int carried = handler.CarriedCount(wanted);
        var request = _statue.transactionReceiver?.transactionData;
        int stillNeeded = request != null ? Math.Max(0, request.NeededAmount) : 0;
        var heap = carried < Math.Min(stillNeeded, handler.Capacity) ? NearestHeap(wanted) : null;
        bool guiding = _guidingToBlobs;
        _heapTarget = heap;
        if (heap != null) Enable(true, heap.transform);
        else if (carried > 0) Enable(true, statueTarget);
        else if (guiding) Enable(false);
        else return;
        _guidingToBlobs = true;
    }

    private BlobHeapSite NearestHeap(int type)
    {
        BlobHeapSite best = null;
        float bestDistance = float.MaxValue;
        var here = transform.position;
        foreach (var heap in _heaps)
        {
            if (!heap.IsAlive() || heap.type != type || !heap.HasBlobs) continue;
            var distance = Vector3.DistanceSquared(heap.transform.position, here);
            if (distance < bestDistance)
            {
                best = heap;
                bestDistance = distance;
            }
        }
        return best;
    }
}
