using Blobworks.Platform.Tweening;
using System.Collections;
using System.Numerics;
using Blobworks.Platform.Effects;
using Blobworks.Platform.Rendering;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using Managers;
using Quill.Helpers;
using Quill.Scripts.Helpers;

namespace BlobScripts;

/// <summary>
/// The blob in the character's holder: it shows the carried blobs of the active type, growing and moving
/// along <see cref="moveVector"/> as the holder fills, and flashes a warning colour when collecting goes
/// past the capacity.
/// </summary>
public class BlobHolder : Blob
{
    public static readonly int Color1 = Shader.PropertyToID("_Color");

    public float startScale = 0.16f;
    public float endScale = 3f;
    /// <summary>Local offset from the start position when the holder is full.</summary>
    public Vector3 moveVector;
    public float bounceAmount = 0.1f;
    public float bounceDuration = 0.5f;
    public Color fullCapacityColor = new(1, 0, 0, 1);
    /// <summary>The warning flash in seconds: x fade in, y hold, z fade out.</summary>
    public Vector3 feedbackTimer = new(0.15f, 0.2f, 0.15f);
    public MorphAction upgradeMorph = new();
    /// <summary>Where blobs handed to buildings start their flight.</summary>
    public Transform flyerStartPoint;

    private CapacityUpgradeData _capacityUpgradeData;
    private Vector3 _initialPos;
    private MaterialPropertyBlock _propertyBlock;
    private Color _blobColor = Color.White;
    private bool _isFeedbackRunning;
    private float _fillAmount;
    private Action _returnToScale;

    private MaterialPropertyBlock PropertyBlock => _propertyBlock ??= new MaterialPropertyBlock();

    public float FillAmount => _fillAmount;
    public bool IsFeedbackRunning => _isFeedbackRunning;
    public CapacityUpgradeData CapacityUpgradeData => _capacityUpgradeData;

    protected override void Awake()
    {
        _initialPos = transform.localPosition;
        _blobColor = Renderer?.sharedMaterial?.color ?? Color.White;
        _returnToScale = ReturnToScale;
    }

    protected override void OnDestroy() => transform.DoKill();

    // A flash cut off by switching the holder off would otherwise leave it marked as running for good.
    protected override void OnDisable() => _isFeedbackRunning = false;

    /// <summary>Shows the type's material and colour at once, also in the middle of a warning flash.</summary>
    public override void ApplySetting(BlobSettings blobSetting)
    {
        base.ApplySetting(blobSetting);
        _blobColor = blobSetting.material?.color ?? Color.White;
        CalculatePropertyBlock(0f, false);
        ApplyPropertyBlock();
    }

    /// <summary>Shows <paramref name="amount"/> (carried ÷ capacity) as the blob's size and offset, at once.</summary>
    public void SetFill(float amount)
    {
        _fillAmount = float.IsNaN(amount) ? 0f : amount; // a capacity of 0 would give 0/0

        transform.localScale = new Vector3(CalculateScale());
        transform.localPosition = _initialPos + CalculateMove();
    }

    /// <summary>Starts a warning flash unless one is running.</summary>
    public void OnCapacityFull()
    {
        if (_isFeedbackRunning || !sceneObject.activeInHierarchy) return;
        // One flash body per holder, replayed: a character pressing on at a full holder allocates nothing.
        _flash ??= new WarningFlash(this);
        StartRoutine(_flash.Begin(feedbackTimer));
    }

    public void ApplyUpgrade(CapacityUpgradeData capacityUpgradeData, bool withFeedback)
    {
        _capacityUpgradeData = capacityUpgradeData;
        if (!withFeedback) return;
        var s = transform.localScale.X + bounceAmount;
        transform.DoScale(s, bounceDuration * 0.5f).OnComplete(_returnToScale);
        upgradeMorph?.Morph();
    }

    /// <summary>Shrinks back to the size the fill and the upgrade call for; the position waits for the next fill change.</summary>
    public void ReturnToScale() => transform.DoScale(CalculateScale(), bounceDuration * 0.5f);

    public float CalculateScale()
    {
        var adder = _capacityUpgradeData?.CurrentScaleAdder ?? Vector2.Zero;
        var from = startScale + adder.X;
        var to = endScale + adder.Y;
        return from + (to - from) * Math.Clamp(_fillAmount, 0f, 1f);
    }

    public Vector3 CalculateMove()
    {
        var adder = _capacityUpgradeData?.CurrentMoveVectorAdder ?? Vector3.Zero;
        return (moveVector + adder) * Math.Clamp(_fillAmount, 0f, 1f);
    }

    /// <summary>Sets the colour override between the blob colour and the warning colour (reversed when <paramref name="inverse"/>).</summary>
    private void CalculatePropertyBlock(float ratio, bool inverse)
    {
        var from = inverse ? fullCapacityColor : _blobColor;
        var to = inverse ? _blobColor : fullCapacityColor;
        PropertyBlock.SetColor(Color1, Color.Lerp(from, to, Math.Clamp(ratio, 0f, 1f)));
    }

    private void ApplyPropertyBlock() => Renderer?.SetPropertyBlock(PropertyBlock);

    private WarningFlash _flash;

    /// <summary>
    /// The warning flash as a reusable routine body: the colour fades to the warning colour over x seconds,
    /// holds for y (read when the hold starts) and fades back over z, one step a frame.
    /// </summary>
    private sealed class WarningFlash : IEnumerator
    {
        private readonly BlobHolder _holder;
        private Vector3 _v;
        private float _t;
        private int _phase;
        private bool _stepping; // inside a fade: the frame that passed is added on resuming, as a loop's step is

        public WarningFlash(BlobHolder holder) => _holder = holder;

        public WarningFlash Begin(Vector3 v)
        {
            _v = v;
            _t = 0f;
            _phase = 0;
            _stepping = false;
            return this;
        }

        public object Current { get; private set; }

        public bool MoveNext()
        {
            Current = null;
            switch (_phase)
            {
                case 0: // fading in
                    _holder._isFeedbackRunning = true;
                    _phase = 1;
                    goto case 1;
                case 1:
                    if (Fading(_v.X, inverse: false)) return true;
                    _phase = 2;
                    _t = 0f;
                    _stepping = false;
                    Current = BetterWaitForSeconds.Wait(_holder.feedbackTimer.Y);
                    return true;
                case 2: // fading out
                    if (Fading(_v.Z, inverse: true)) return true;
                    _holder._isFeedbackRunning = false;
                    _phase = 3;
                    return false;
                default:
                    return false;
            }
        }

        /// <summary>One frame of a fade over <paramref name="length"/> seconds; false once it has ended (at full colour).</summary>
        private bool Fading(float length, bool inverse)
        {
            if (_stepping) _t += Time.deltaTime;
            _stepping = true;
            var done = _t >= length;
            _holder.CalculatePropertyBlock(done ? 1f : _t / length, inverse);
            _holder.ApplyPropertyBlock();
            return !done;
        }

        public void Reset() => Begin(_v);
    }
}
