using Blobworks.Platform.Scene;
using Blobworks.Game.Scene;
using Blobworks.Platform.Effects;
using Blobworks.Platform.Rendering;
using Blobworks.Platform.UI;
using BlobScripts;
using Managers;

namespace UIScripts;

/// <summary>
/// The level's goal, readable wherever the character is: what the statue asks for now (the type's colour and
/// pattern, its name, how many of the request have arrived) with the statue's percentage on a bar; once the
/// statue is complete, the gold still to gather; then the gift waiting.
/// </summary>
public class GoalUI : InGameUIElement
{
    public static readonly string GatherGoldText = "Gather the gold";
    public static readonly string GiftText = "Open your gift!";

    public Image icon;
    public Text title;
    public Text amount;
    public Image bar;
    public Text percent;

    private Statue _statue;
    private int _type = -1, _received = -1, _goldLeft = -1;
    private string _state;
    private string[] _typeNames = [];

    /// <summary>What the panel says, as "title amount".</summary>
    public string Shown => $"{title?.text} {amount?.text}".Trim();

    protected override void LateUpdate()
    {
        var game = GameManager.Instance.IsAlive() ? GameManager.Instance : null;
        var statue = game?.ActiveLevel != null ? game.ActiveLevel.statue : null;
        if (!statue.IsAlive())
        {
            if (uIObject.IsAlive() && uIObject.activeSelf) uIObject.SetActive(false);
            return;
        }
        if (uIObject.IsAlive() && !uIObject.activeSelf) uIObject.SetActive(true);
        var library = Blob.SettingsLibrary;
        if (library != null && _typeNames.Length != library.BlobSettings.Count)
            _typeNames = library.BlobSettings.Select(s => s.name).ToArray();

        var request = statue.IsCompleted ? null : statue.transactionReceiver?.transactionData;
        var gift = game.sellShop != null && (game.sellShop.GiftPackDue || game.sellShop.giftPack is { IsActive: true });
        var goldLeft = statue.spawndCount;
        string state = request != null ? "request" : goldLeft >= statue.goldsCollectedThreshold ? "gold" : gift ? "gift" : "done";
        var type = request?.type ?? BlobSettingsLibrary.GoldType;
        var received = request?.ReceivedAmount ?? 0;
        if (statue == _statue && state == _state && type == _type && received == _received && goldLeft == _goldLeft) return;
        // Every count a request can show gets its text when the request comes up, not one per arrival.
        if (request != null && (statue != _statue || type != _type))
            for (int i = 0; i <= request.count && i < 10_000; i++) NumberText.Fraction(i, request.count);
        if (state == "gold" && _state != "gold")
            for (int i = 0; i <= goldLeft && i < 10_000; i++) NumberText.Of(i);
        _statue = statue;
        _state = state;
        _type = type;
        _received = received;
        _goldLeft = goldLeft;

        var settings = library != null && type >= 0 && type < library.BlobSettings.Count ? library.BlobSettings[type] : null;
        if (icon != null)
        {
            icon.sprite = state == "gift" || state == "done" ? Sprite.Icon("trophy") : GameIcons.Blob(settings?.pattern ?? SurfacePattern.Plain);
            icon.color = state == "gift" || state == "done" ? new Color(1f, 0.82f, 0.25f) : settings?.material?.color ?? Color.White;
        }
        switch (state)
        {
            case "request":
                title.text = type < _typeNames.Length ? _typeNames[type] : "";
                amount.text = NumberText.Fraction(received, request.count);
                break;
            case "gold":
                title.text = GatherGoldText;
                amount.text = NumberText.Of(goldLeft);
                break;
            default:
                title.text = state == "gift" ? GiftText : "";
                amount.text = "";
                break;
        }
        if (bar != null) bar.fillAmount = statue.ProgressAmount;
        if (percent != null) percent.text = statue.progressText != null ? statue.progressText.text : "";
    }
}
