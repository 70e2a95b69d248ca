using System.Globalization;
using System.Numerics;
using Blobworks.Platform.Effects;
using Blobworks.Platform.Rendering;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using Blobworks.Platform.Tweening;
using BlobScripts;
using CharacterScripts;
using Managers;
using Quill.Helpers;
using TransactionScripts;

/// <summary>
/// The level's goal: asks for the blob types of <see cref="transactionData"/> one after the other, fills up as
/// blobs arrive (the percentage over it, the fill plane handed to its shader, its colour blending towards the
/// request's), and when the last request is met throws its field of gold blobs and reports completion.
/// It counts the gold blobs the gun takes and reports them collected once few are left.
/// </summary>
public class Statue : Component
{
    /// <summary>Where the fill plane is at progress 0 and at progress 1.</summary>
    public Transform statueBottom;
    public Transform statueTop;
    public Renderer statueRenderer;
    /// <summary>Shows the percentage.</summary>
    public TextLabel progressText;
    public StatueTransactionReceiver transactionReceiver;
    public GoldBlobDistributor goldBlobDistributor;
    public MorphAction statueCompletedMorph = new();
    /// <summary>The request sequence, in order.</summary>
    public TransactionData[] transactionData = [];
    public bool changeColor = true;
    /// <summary>Arrivals over which the colour blends fully to a new request's colour.</summary>
    public int colorChangeAmount = 10;
    /// <summary>Below this many uncollected gold blobs the statue reports them collected.</summary>
    public int goldsCollectedThreshold = 10;

    /// <summary>A blob over the statue showing the wanted type, so a player sees at a glance what to bring; may be empty.</summary>
    public Blob requestMarker;
    /// <summary>How many of the wanted type the active request still needs; may be empty.</summary>
    public TextLabel remainingText;
    /// <summary>Shown for a moment when the character brings only blobs the statue does not want; may be empty.</summary>
    public TextLabel refusalText;
    /// <summary>Seconds the refusal stays up, and the pause before the next one.</summary>
    public float refusalShowTime = 1.5f;

    /// <summary>Gold blobs thrown and not yet collected (the field's long-standing name, spelling included).</summary>
    public int spawndCount;

    public static readonly int Plane = Shader.PlaneId;
    public static readonly int Color = Shader.ColorId;

    public event TransactionData.TransactionEventHandler TransactionSwitched;
    public event Action StatueCompleted;
    public event Action GoldBlobsCollected;
    /// <summary>Raised when the character stands at the statue with blobs, none of the wanted type; carries that type.</summary>
    public event HelperFunctions.IntDelegate BlobsRefused;

    private MaterialPropertyBlock _propertyOverride;
    private Dictionary<int, Blobworks.Platform.Effects.Color> _typeColorLibrary;
    private Blobworks.Platform.Effects.Color _prevColor, _targetColor;
    private int _colorChangeCounter;
    private float _progressAmount;
    private int _currentData;
    private int _totalCount;
    private int _receivedCount;
    private bool _initialized;
    private double _refusalShownAt = double.NegativeInfinity;
    private float _markerScale = 1f;
    // The count texts of the active request ("Blue x15" for every amount still wanted), made when the request
    // becomes active, so that arrivals allocate nothing; and the refusal's text for the type it names.
    private string[] _remainingTexts = Array.Empty<string>();
    private int _remainingTextsType = -1;
    private string _refusal;
    private int _refusalType = -1;
    private ScaleTween _markerSwell;

    private TransactionData.TransactionEventHandler _onReceived, _onFulfilled;
    private HelperFunctions.IntDelegate _onSpawnersCounted;
    private Action _onSpawnerCollected;

    /// <summary>Fraction of all requested blobs that have arrived; setting it moves the text and the fill plane.</summary>
    public float ProgressAmount
    {
        get => _progressAmount;
        set
        {
            _progressAmount = value;
            // The product is taken in single precision, as stored: 53 of 100 shows 52%.
            float percent = value * 100f;
            if (progressText != null) progressText.text = PercentText((int)MathF.Floor(percent));
            ApplyPlane(value);
        }
    }

    // "0%" to "100%", made with the first statue rather than one per arrival.
    private static readonly string[] Percents = Enumerable.Range(0, 101).Select(p => p.ToString(CultureInfo.InvariantCulture) + "%").ToArray();

    private static string PercentText(int percent) =>
        percent >= 0 && percent < Percents.Length ? Percents[percent] : string.Format(CultureInfo.InvariantCulture, "{0}%", percent);

    /// <summary>Index of the active request.</summary>
    public int CurrentRequestIndex => _currentData;
    public int TotalCount => _totalCount;
    public int ReceivedCount => _receivedCount;
    /// <summary>The blob type the statue asks for now.</summary>
    public int RequestedType => _currentData < transactionData.Length ? transactionData[_currentData].type : 0;
    public bool IsCompleted { get; private set; }
    /// <summary>The fill plane last handed to the renderer, as (normal, d).</summary>
    public Vector4 PlaneValue { get; private set; }
    public int RefusalCount { get; private set; }

    protected override void Start() => Init();

    private void Init()
    {
        if (_initialized) return;
        _initialized = true;
        _propertyOverride = new MaterialPropertyBlock();
        if (requestMarker.IsAlive()) _markerScale = requestMarker.transform.localScale.X;
        _typeColorLibrary = new Dictionary<int, Blobworks.Platform.Effects.Color>();
        var library = Blob.SettingsLibrary;
        if (library != null)
            for (int i = 0; i < library.BlobSettings.Count; i++)
                _typeColorLibrary[i] = library.BlobSettings[i].material?.color ?? Blobworks.Platform.Effects.Color.White;

        _receivedCount = 0;
        _currentData = 0;
        ProgressAmount = 0f;
        if (transactionData.Length == 0) return;
        _prevColor = _targetColor = TypeColor(transactionData[0].type);
        foreach (var request in transactionData) _totalCount += request.count;
        SwitchData(0);

        _onReceived = OnTransactionReceived;
        _onFulfilled = OnTransactionFulfilled;
        if (transactionReceiver != null)
        {
            transactionReceiver.TransactionReceived += _onReceived;
            transactionReceiver.TransactionFulfilled += _onFulfilled;
        }
        _onSpawnersCounted = OnSpawnersCounted;
        _onSpawnerCollected = OnSpawnerCollected;
        if (goldBlobDistributor != null)
        {
            goldBlobDistributor.SpawnersCounted += _onSpawnersCounted;
            goldBlobDistributor.SpawnerCollected += _onSpawnerCollected;
        }
    }

    protected override void OnDestroy()
    {
        if (transactionReceiver != null && _onReceived != null)
        {
            transactionReceiver.TransactionReceived -= _onReceived;
            transactionReceiver.TransactionFulfilled -= _onFulfilled;
        }
        if (goldBlobDistributor != null && _onSpawnersCounted != null)
        {
            goldBlobDistributor.SpawnersCounted -= _onSpawnersCounted;
            goldBlobDistributor.SpawnerCollected -= _onSpawnerCollected;
        }
    }

    private Blobworks.Platform.Effects.Color TypeColor(int type) =>
        _typeColorLibrary != null && _typeColorLibrary.TryGetValue(type, out var c) ? c : Blobworks.Platform.Effects.Color.White;

    private void ApplyPlane(float value)
    {
        if (statueBottom == null || statueTop == null) return;
        var normal = Vector3.Normalize(transform.up);
        var bottom = statueBottom.position;
        var point = bottom + (statueTop.position - bottom) * Math.Clamp(value, 0f, 1f);
        PlaneValue = new Vector4(normal, -Vector3.Dot(normal, point));
        _propertyOverride ??= new MaterialPropertyBlock();
        _propertyOverride.SetVector(Plane, PlaneValue);
        if (statueRenderer != null) statueRenderer.SetPropertyBlock(_propertyOverride);
    }

    private void SwitchData(int index)
    {
        _currentData = index;
        var request = transactionData[index];
        transactionReceiver?.ApplyTransactionData(request, true);
        _prevColor = _targetColor;
        _targetColor = TypeColor(request.type);
        _colorChangeCounter = 0;
        MakeRemainingTexts(request);
        ShowRequest();
        TransactionSwitched?.Invoke(new TransactionEventArgs(request));
    }

    private void OnTransactionReceived(TransactionEventArgs eventArgs)
    {
        _receivedCount += 1;
        ProgressAmount = (float)_receivedCount / _totalCount;
        _colorChangeCounter += 1;
        if (changeColor)
        {
            var t = colorChangeAmount > 0 ? Math.Clamp((float)_colorChangeCounter / colorChangeAmount, 0f, 1f) : 1f;
            // A full blend writes the target itself, not a rounding step away from it.
            _propertyOverride.SetColor(Color, t >= 1f ? _targetColor : Blobworks.Platform.Effects.Color.Lerp(_prevColor, _targetColor, t));
        }
        ShowRequest();
    }

    private void OnTransactionFulfilled(TransactionEventArgs eventArgs)
    {
        if (_currentData < transactionData.Length - 1)
        {
            SwitchData(_currentData + 1);
            return;
        }
        IsCompleted = true;
        ShowRequest();
        goldBlobDistributor?.DistributeGoldBlobs();
        statueCompletedMorph?.Morph();
        StatueCompleted?.Invoke();
    }

    private void OnSpawnersCounted(int i) => spawndCount = i;

    private void OnSpawnerCollected()
    {
        spawndCount -= 1;
        if (spawndCount < goldsCollectedThreshold) GoldBlobsCollected?.Invoke();
    }

    /// <summary>The marker and the count of what is still wanted; both go once the statue is complete.</summary>
    private void ShowRequest()
    {
        var request = _currentData < transactionData.Length ? transactionData[_currentData] : null;
        if (requestMarker.IsAlive())
        {
            requestMarker.sceneObject.SetActive(!IsCompleted);
            if (request != null) requestMarker.ApplySetting(request.type);
        }
        if (remainingText != null && request != null)
            remainingText.text = IsCompleted ? "" : RemainingText(request);
    }

    private void MakeRemainingTexts(TransactionData request)
    {
        if (remainingText == null) return;
        var n = Math.Max(0, request.count) + 1;
        if (_remainingTexts.Length != n) _remainingTexts = new string[n];
        for (int i = 0; i < n; i++) _remainingTexts[i] = FormatRemaining(request.type, i);
        _remainingTextsType = request.type;
    }

    private string RemainingText(TransactionData request)
    {
        var remaining = Math.Max(0, request.RemainingAmount);
        // A request changed after it became active (its count or type) is written out afresh.
        return request.type == _remainingTextsType && remaining < _remainingTexts.Length
            ? _remainingTexts[remaining]
            : FormatRemaining(request.type, remaining);
    }

    private static string FormatRemaining(int type, int remaining) =>
        string.Format(CultureInfo.InvariantCulture, "{0} x{1}", TypeName(type), remaining);

    private static string TypeName(int type)
    {
        var library = Blob.SettingsLibrary;
        return library != null && type >= 0 && type < library.BlobSettings.Count && library.BlobSettings[type].name.Length > 0
            ? library.BlobSettings[type].name
            : $"Type {type}";
    }

    protected override void Update()
    {
        if (refusalText != null && refusalText.enabled && Time.timeAsDouble - _refusalShownAt >= refusalShowTime) refusalText.enabled = false;
        if (IsCompleted || transactionReceiver == null) return;
        var character = transactionReceiver.CharacterInArea;
        if (character == null || !character.BlobHandler.IsAlive()) return;
        if (Time.timeAsDouble - _refusalShownAt < refusalShowTime * 2) return;
        if (CarriesOnlyUnwanted(character.BlobHandler, RequestedType)) Refuse();
    }

    /// <summary>Blobs carried, and not one of them of the wanted type.</summary>
    private static bool CarriesOnlyUnwanted(CharacterBlobHandler handler, int wanted)
    {
        var carried = handler.CollectedBlobDictionary;
        return carried != null && carried.CountOf(wanted) <= 0 && carried.CarriesOtherThan(wanted);
    }

    /// <summary>Tells the player this statue takes only the wanted type.</summary>
    private void Refuse()
    {
        _refusalShownAt = Time.timeAsDouble;
        RefusalCount++;
        if (refusalText != null)
        {
            if (_refusalType != RequestedType || _refusal == null)
            {
                _refusalType = RequestedType;
                _refusal = $"Only {TypeName(RequestedType)}!";
            }
            refusalText.text = _refusal;
            refusalText.enabled = true;
        }
        if (requestMarker.IsAlive())
        {
            // The marker swells and settles back, drawing the eye to the colour wanted.
            var marker = requestMarker.transform;
            marker.DoKill();
            marker.localScale = new Vector3(_markerScale * 1.6f);
            _markerSwell ??= (ScaleTween)ScaleTween.Prepared(marker).SetEase(Ease.OutBack);
            _markerSwell.Restart(_markerScale, 0.45f);
        }
        BlobsRefused?.Invoke(RequestedType);
    }

    /// <summary>Blobs of the active request that have arrived.</summary>
    public int ReceivedInRequest => transactionReceiver?.transactionData?.ReceivedAmount ?? 0;

    /// <summary>
    /// Whether <paramref name="request"/> with <paramref name="received"/> arrived of it is a state play can
    /// reach: a request of the sequence, no more than it asks for, and all of it only for the last (met).
    /// </summary>
    public bool CanResume(int request, int received) =>
        request >= 0 && request < transactionData.Length && received >= 0
        && (received < transactionData[request].count || (received == transactionData[request].count && request == transactionData.Length - 1));

    /// <summary>
    /// Puts the statue back where a player left it: <paramref name="request"/> active with <paramref name="received"/>
    /// of it arrived, the percentage, fill and colour to match; the last request met means complete, with nothing
    /// thrown and nothing reported (the level's end was counted when it happened). False, and nothing changed, for
    /// a state play cannot reach (see <see cref="CanResume"/>).
    /// </summary>
    public bool Resume(int request, int received)
    {
        Init();
        if (!CanResume(request, received)) return false;
        _prevColor = _targetColor = TypeColor(transactionData[request].type);
        if (request != _currentData) SwitchData(request);
        var active = transactionReceiver?.transactionData;
        if (active != null) active.ReceivedAmount = received;
        _receivedCount = received;
        for (int i = 0; i < request; i++) _receivedCount += transactionData[i].count;
        ProgressAmount = _totalCount > 0 ? (float)_receivedCount / _totalCount : 0f;
        _colorChangeCounter = received;
        _propertyOverride.SetColor(Color, _targetColor);
        if (statueRenderer != null) statueRenderer.SetPropertyBlock(_propertyOverride);
        IsCompleted = request == transactionData.Length - 1 && received == transactionData[request].count;
        ShowRequest();
        return true;
    }

    /// <summary>The gold of a complete statue that a player had not gathered yet lies where it was (see <see cref="GoldBlobDistributor.Restore"/>).</summary>
    public void RestoreGold(bool[] lying)
    {
        if (!IsCompleted || goldBlobDistributor == null) return;
        goldBlobDistributor.Restore(lying);
        // Gathered all but a few before: the guide and the level go on from there.
        if (spawndCount < goldsCollectedThreshold) GoldBlobsCollected?.Invoke();
    }

    // The level flow's tests drive the statue's reports directly.
    internal void ReportTransactionSwitched(int type) => TransactionSwitched?.Invoke(new TransactionEventArgs(type));
    internal void ReportCompleted() => StatueCompleted?.Invoke();
    internal void ReportGoldBlobsCollected() => GoldBlobsCollected?.Invoke();
}
