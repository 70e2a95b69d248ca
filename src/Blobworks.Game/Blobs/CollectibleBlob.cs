using System.Collections;
using System.Numerics;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using Blobworks.Platform.Simulation;
using Blobworks.Platform.Tweening;
using Quill.Helpers;
using Quill.Scripts.Helpers;

namespace BlobScripts;

/// <summary>
/// A blob lying in the level until the character's gun takes it: pulled, it stops colliding, is sucked
/// towards the gun by its deformer and then disappears.
/// </summary>
public class CollectibleBlob : Blob
{
    public delegate void CollectibleBlobEventHandler(CollectibleBlob collectibleBlob);

    /// <summary>Raised when the blob starts being pulled into the gun.</summary>
    public event CollectibleBlobEventHandler BlobCollected;

    /// <summary>The gun may take this blob.</summary>
    public bool CanBeCollected { get; set; } = true;

    public DeformMatController deformMatController;

    /// <summary>Played when the pull ends.</summary>
    public MorphAction collectedMorph = new();

    /// <summary>The blob's collision shape, switched off when the pull starts.</summary>
    protected Volume coll;

    public Volume Collider => coll;

    /// <summary>The drop its heap's mound replays when the blobs below it go (made once per blob).</summary>
    internal LocalMoveTween heapDrop;
    /// <summary>The mound the blob lies on, and where on it the blob rests (kept here, not in tables of the mound's, so a heap of any size is made without them).</summary>
    internal HeapMound heapMound;
    internal Vector3 heapRest;
    /// <summary>The next blob in the same ground cell of its mound (see HeapMound).</summary>
    internal CollectibleBlob heapCellNext;
    /// <summary>The last pull of its mound that queued the blob to settle (see HeapMound).</summary>
    internal int heapLoosened;

    private readonly Action _onDeformationCompleted;

    public CollectibleBlob() => _onDeformationCompleted = OnDeformationCompleted;

    protected override void Awake() => coll = GetComponent<Volume>();

    private DeformMatController _heard;

    protected override void Start() => ListenToDeformer();

    /// <summary>
    /// Hears when its deformer's run ends. A heap's blob does from when it is made (see BlobHeaps.Blob): an event
    /// handler added to a long-lived object marks it for the collector to look through at its next pass, so a
    /// blob made ahead and used in play adds none then.
    /// </summary>
    public void ListenToDeformer()
    {
        if (_heard != null || deformMatController == null) return;
        _heard = deformMatController;
        _heard.DeformationCompleted += _onDeformationCompleted;
    }

    protected override void OnDestroy()
    {
        if (_heard != null) _heard.DeformationCompleted -= _onDeformationCompleted;
        TellChanged();
    }

    protected override void OnEnable() => TellChanged();

    protected override void OnDisable() => TellChanged();

    public override void ApplySetting(int index)
    {
        var before = type;
        base.ApplySetting(index);
        if (type != before) TellChanged();
    }

    // Found once: a heap of thousands switches its blobs on and off in one frame.
    private BlobChanges _changes;

    private void TellChanged() => (_changes ??= BlobChanges.Of(Engine)).Tell(this);

    protected virtual void OnDeformationCompleted()
    {
        collectedMorph?.Morph();
        // Where heaps of thousands are kept for the next such level, a pulled blob goes back to be used again.
        if (Blobworks.Game.Scene.BlobRecycler.Of(Engine).TakeBack(this)) return;
        Destroy(sceneObject);
    }

    /// <summary>Starts the pull towards <paramref name="target"/> lasting <paramref name="duration"/>; returns the blob's type.</summary>
    public virtual int Pull(Transform target, float duration)
    {
        if (coll != null) coll.enabled = false;
        deformMatController.StartDeformation(target, duration);
        if (heapMound.IsAlive()) heapMound.OnBlobPulled(this);
        BlobCollected?.Invoke(this);
        return Type;
    }

    private MoveTween _glide;
    private Action _glideArrived, _onGlideEnded;

    /// <summary>
    /// Glides to <paramref name="to"/> (world space) in <paramref name="duration"/> seconds, then calls
    /// <paramref name="arrived"/>. The move is made once per blob and replayed: a pooled blob's glides allocate nothing.
    /// </summary>
    public void GlideTo(Vector3 to, float duration, Action arrived)
    {
        PrepareGlide();
        _glideArrived = arrived;
        _glide.Restart(to, duration);
    }

    /// <summary>Makes the glide's move now (a pooled blob does, when its pool is built).</summary>
    protected void PrepareGlide()
    {
        if (_glide != null) return;
        _onGlideEnded = OnGlideEnded;
        _glide = (MoveTween)MoveTween.Prepared(transform).OnComplete(_onGlideEnded);
    }

    private void OnGlideEnded()
    {
        var arrived = _glideArrived;
        _glideArrived = null;
        arrived?.Invoke();
    }

    /// <summary>Makes the blob collectable again after <paramref name="duration"/> seconds of game time.</summary>
    public virtual void MakeCollectibleAfterSeconds(float duration) => StartRoutine(MakeCollectibleRoutine(duration));

    protected virtual IEnumerator MakeCollectibleRoutine(float duration)
    {
        yield return BetterWaitForSeconds.Wait(duration);
        CanBeCollected = true;
    }
}
