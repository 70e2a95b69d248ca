/*
 * Chooses the one short text the guide shows at a time and remembers which steps the player has
 * learnt. UpdateHints runs on each Update of the handler: ChooseHint picks a hint, Texts turns it
 * into a title and line, and the hint panel shows or hides it. Learnt steps are bits in the
 * preference store, set through Learn by the events of selling, gathering gold and reaching the
 * gift, and by ChooseHint itself. StartHints must run before UpdateHints can show anything, and
 * StopHints undoes the subscriptions.
 */
using Blobworks.Platform.Scene;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Storage;
using BlobScripts;
using Managers;
using Quill.Helpers;

namespace CharacterScripts;

/// <summary>The short texts the guide shows a new player, one at a time, each until its step is learnt.</summary>
public enum GuideHint
{
    /// <summary>
    /// The numeric values are bit positions in the stored mask, so moving or inserting a member
    /// changes what masks already saved mean. Collect is 1 and sets bit value 2; Gift is 5 and sets
    /// 32.
    /// </summary>
    None,
    /// <summary>Which colour to vacuum.</summary>
    Collect,
    /// <summary>To bring it to the statue.</summary>
    Deliver,
    /// <summary>To sell the rest at the sell shop.</summary>
    Sell,
    /// <summary>To gather the statue's gold.</summary>
    Gold,
    /// <summary>To open the gift.</summary>
    Gift,
    /// <summary>The gun passed over a colour not wanted now (not a step: said every time).</summary>
    WrongType,
}

public partial class CharacterTutorialHandler
{
    public const string HINTS_LEARNT_KEY = "GuideHintsLearnt";

    /// <summary>Seconds the "not now" text stays after the gun last passed over a colour not wanted.</summary>
    public float wrongTypeShowTime = 1.5f;

    /// <summary>The text on screen now.</summary>
    public GuideHint ShownHint { get; private set; }

    /// <summary>The steps learnt, one bit per <see cref="GuideHint"/> (bit 1 &lt;&lt; hint), kept in the preference store.</summary>
    public int HintsLearnt
    {
        get => Preferences.GetInt(HINTS_LEARNT_KEY);
        private set => Preferences.SetInt(HINTS_LEARNT_KEY, value);
    }

    public bool IsLearnt(GuideHint hint) => (HintsLearnt & (1 << (int)hint)) != 0;

    /// <summary>
    /// Negative infinity keeps the time test in ChooseHint false until the first refusal.
    /// </summary>
    private double _wrongTypeUntil = double.NegativeInfinity;
    private int _wrongType = -1;
    private HelperFunctions.IntDelegate _onWrongType;
    private CharacterBlobHandler _blobs;
    private TransactionScripts.TransactionData.TransactionEventHandler _onSold;
    private TransactionScripts.SellShopTransactionReceiver _sellReceiver;
    // Texts made once per colour (and pair of colours), so showing them allocates nothing after the first time.
    private readonly Dictionary<int, string> _collectTexts = new();
    private readonly Dictionary<long, (string, string)> _wrongTexts = new();

    private static UIScripts.HintUI HintPanel =>
        GameManager.Instance.IsAlive() ? GameManager.Instance.InGameUI?.hintUI : null;

    /// <summary>
    /// Without a blob handler _blobs stays null, and ChooseHint then returns None.
    /// </summary>
    private void StartHints()
    {
        _blobs = Character?.BlobHandler;
        _onWrongType = OnWrongType;
        if (_blobs != null) _blobs.WrongTypeRefused += _onWrongType;
    }

    private void StopHints()
    {
        if (_blobs != null && _onWrongType != null) _blobs.WrongTypeRefused -= _onWrongType;
        if (_sellReceiver != null && _onSold != null) _sellReceiver.TransactionReceived -= _onSold;
    }

    /// <summary>
    /// Writes to the store only when the bit is still clear, so ChooseHint can call it on every
    /// pass.
    /// </summary>
    private void Learn(GuideHint hint)
    {
        if (!IsLearnt(hint)) HintsLearnt |= 1 << (int)hint;
    }

    /// <summary>
    /// Each refusal moves the end time on, so with 1.5 seconds, refusals at 10.0 and 10.4 keep the
    /// text until 11.9. Refused gold leaves the text and its timer alone.
    /// </summary>
    private void OnWrongType(int type)
    {
        if (type == BlobSettingsLibrary.GoldType) return;
        _wrongType = type;
        _wrongTypeUntil = Time.timeAsDouble + wrongTypeShowTime;
    }

    private void OnSold(TransactionScripts.TransactionEventArgs e)
    {
        if (e.Type != BlobSettingsLibrary.GoldType) Learn(GuideHint.Sell);
    }

    private void UpdateHints()
    {
        var hint = ChooseHint();
        // WrongType goes on even when unchanged, because its text also depends on the refused and
        // wanted colours, which can change while the hint stays the same.
        if (hint == ShownHint && hint != GuideHint.WrongType) return;
        var panel = HintPanel;
        ShownHint = hint;
        if (panel == null) return;
        if (hint == GuideHint.None)
        {
            panel.Hide();
            return;
        }
        var (title, line) = Texts(hint);
        panel.Show(title, line);
    }

    /// <summary>
    /// The first matching case wins, so the order of the tests is the priority of the texts. It
    /// also records progress on the way, so calling it is not free of side effects.
    /// </summary>
    private GuideHint ChooseHint()
    {
        var game = GameManager.Instance;
        if (!game.IsAlive() || !game.LevelInPlay || _statue == null || _blobs == null) return GuideHint.None;
        // The shop is looked for on each pass until its receiver is found; the null test on
        // _sellReceiver makes the subscription happen once.
        if (_sellReceiver == null && game.sellShop?.SellShopTransactionReceiver is { } receiver)
        {
            _sellReceiver = receiver;
            _onSold ??= OnSold;
            receiver.TransactionReceived += _onSold;
        }
        var wanted = _blobs.ActiveCollectType;
        var carried = _blobs.CarriedCount(wanted);
        // Steps are marked before the menu test, so progress counts while the menu hides the
        // texts.
        if (carried > 0 && wanted != BlobSettingsLibrary.GoldType) Learn(GuideHint.Collect);
        if (_statue.ReceivedCount > 0) Learn(GuideHint.Deliver);
        if (game.InGameUI?.menuUI is { IsShown: true }) return GuideHint.None;

        // A refused colour that has since become the wanted one no longer gives this text, even if
        // its time is not over.
        if (Time.timeAsDouble < _wrongTypeUntil && _wrongType != wanted && !_statue.IsCompleted) return GuideHint.WrongType;
        // The full holder's panel says what to do then.
        if (_showingTutorialUI && TutorialPanel is UIScripts.TutorialUI { IsShown: true }) return GuideHint.None;
        // A completed statue leaves only the gift and gold texts, an active gift coming first even
        // when its step is learnt.
        if (_statue.IsCompleted)
        {
            if (giftTarget != null && giftTarget.IsActive) return IsLearnt(GuideHint.Gift) ? GuideHint.None : GuideHint.Gift;
            if (_statue.spawndCount >= _statue.goldsCollectedThreshold && !IsLearnt(GuideHint.Gold)) return GuideHint.Gold;
            return GuideHint.None;
        }
        if (carried == 0 && !IsLearnt(GuideHint.Collect)) return GuideHint.Collect;
        if (carried > 0 && !IsLearnt(GuideHint.Deliver)) return GuideHint.Deliver;
        // Selling waits until delivering is learnt, so a new player is sent to the statue first.
        if (!IsLearnt(GuideHint.Sell) && IsLearnt(GuideHint.Deliver) && CarriesUnwanted(wanted)) return GuideHint.Sell;
        return GuideHint.None;
    }

    private bool CarriesUnwanted(int wanted) => _blobs.CollectedBlobDictionary.CarriesOtherThan(wanted, BlobSettingsLibrary.GoldType);

    public static readonly (string title, string line) DeliverText = ("Bring them to the statue", "Stand by it: it takes the colour it asks for.");
    public static readonly (string title, string line) SellText = ("Sell the rest at the SELL shop", "Colours the statue does not want turn into coins.");
    public static readonly (string title, string line) GoldText = ("Gather the gold!", "Walk over the gold around the statue.");
    public static readonly (string title, string line) GiftText = ("Open your gift!", "Follow the arrow and step on it.");
    public const string CollectLine = "Walk into the heap the arrow points to.";

    private (string title, string line) Texts(GuideHint hint)
    {
        var wanted = _blobs?.ActiveCollectType ?? 0;
        switch (hint)
        {
            case GuideHint.Collect:
                if (!_collectTexts.TryGetValue(wanted, out var collect)) _collectTexts[wanted] = collect = $"Vacuum the {TypeName(wanted)} blobs";
                return (collect, CollectLine);
            case GuideHint.Deliver: return DeliverText;
            case GuideHint.Sell: return SellText;
            case GuideHint.Gold: return GoldText;
            case GuideHint.Gift: return GiftText;
            case GuideHint.WrongType:
                // The wanted type fills the upper 32 bits and the refused one the lower: wanted 2
                // and refused 3 give 8589934595. The uint cast stops a negative type from
                // spreading its sign over the upper half.
                var key = ((long)wanted << 32) | (uint)_wrongType;
                if (!_wrongTexts.TryGetValue(key, out var wrong))
                    _wrongTexts[key] = wrong = ($"Not now: the statue wants {TypeName(wanted)}", $"{TypeName(_wrongType)} can wait, or be sold at the SELL shop.");
                return wrong;
            default: return ("", "");
        }
    }

    /// <summary>
    /// Falls back to the number, such as "type 7", when there is no library, the index is out of
    /// range or the name is empty.
    /// </summary>
    private static string TypeName(int type)
    {
        var library = Blob.SettingsLibrary;
        return library != null && type >= 0 && type < library.BlobSettings.Count && library.BlobSettings[type].name.Length > 0
            ? library.BlobSettings[type].name
            : $"type {type}";
    }
}
