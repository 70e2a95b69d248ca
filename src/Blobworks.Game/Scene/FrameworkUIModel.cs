using System.Numerics;
using Blobworks.Platform.Effects;
using Blobworks.Platform.Scene;
using Blobworks.Platform.UI;
using BlobScripts;
using Quill;
using Quill.Helpers;
using Quill.UI;
using UIScripts;

namespace Blobworks.Game.Scene;

/// <summary>
/// The UI framework's scene: one canvas over everything, made with the boot scene and kept for the whole
/// run, holding the controller and its variants. The game drives only its coin amount (coin pick-ups) and
/// its fade (the boot screen is covered until the game scene appears from under it); the win panel, the
/// staged bar and the level-coins counter stay hidden unless the UI debug drivers show them.
/// </summary>
public static class FrameworkUIModel
{
    /// <summary>Over the HUD and any menu, so the fade covers all.</summary>
    public const int SORTING_ORDER = 1000;

    /// <summary>The line that lists the debug keys, shown only with the debug drivers.</summary>
    public const string DEBUG_HINT = "Debug Hint";

    private static readonly Color Panel = new(0.1f, 0.12f, 0.2f, 0.8f);
    private static readonly Color Gold = new(1f, 0.8f, 0.2f);
    private static readonly Color NotReached = new(0.35f, 0.38f, 0.45f);
    private static readonly Color Reached = new(0.35f, 0.9f, 0.45f);

    /// <summary>Makes the framework's canvas with its controller; the boot screen starts covered.</summary>
    public static QuillUI Build()
    {
        var root = new SceneObject("Quill UI");
        root.AddComponent(new Canvas { sortingOrder = SORTING_ORDER });
        root.AddComponent<CoinFlights>();
        var t = root.transform;

        var coins = CoinCounter(t);
        var win = WinPanel(t);
        var staged = StagedBar(t);
        var praise = Popup(t, "Praise", "NICE!", FeedbackType.PositiveFeedback1, new Color(0.5f, 1f, 0.55f));
        var warning = Popup(t, "Warning", "FULL!", FeedbackType.NegativeFeedback1, new Color(1f, 0.4f, 0.35f));
        var hint = Canvas.CreateText(DEBUG_HINT, t, Vector2.Zero, new Vector2(900, 30), new Vector2(16, 12),
            "UI debug: 1 win panel   2 hide this line   3 staged bar   4 level coins", 20, TextAlignment.Left, pivot: Vector2.Zero);
        hint.color = new Color(1f, 1f, 0.7f);
        hint.sceneObject.SetActive(false);
        // Last, so it is drawn over the other elements.
        var fade = Fade(t);

        return (QuillUI)root.AddComponent(new QuillUI
        {
            fadeImage = fade,
            coinCounters = [coins],
            winPanels = [win],
            stagedProgressBars = [staged],
            feedbacks = [praise, warning],
        });
    }

    /// <summary>
    /// Joins the framework to the game scene's HUD: coins that pick-ups send land on the HUD's coin icon, the
    /// one place every coin lands. Makes the framework's canvas first when the game scene was loaded without
    /// the boot scene.
    /// </summary>
    public static QuillUI AttachToHud(InGameUI hud)
    {
        var ui = QuillUI.Instance.IsAlive() ? QuillUI.Instance : Build();
        if (hud?.statsUI?.coinUI?.image is { } icon)
            foreach (var counter in ui.CoinCounters) counter.coinImage = icon;
        return ui;
    }

    /// <summary>The UI debug drivers: clicks routed through the controller are logged, and the number keys show its hidden elements.</summary>
    public static void AddDebugDrivers(QuillUI ui)
    {
        var hint = ui.transform.Find(DEBUG_HINT).sceneObject;
        hint.SetActive(true);
        var win = ui.WinPanels[0];
        ui.nextLevelButtonClicked.AddListener(win.Hide);
        ui.sceneObject.AddComponent<QuillUITester>();
        var keys = ui.sceneObject.AddComponent<CTRCanvasController>();
        keys.ActivateOne = win.uIObject;
        keys.ActivateTwo = hint;
        keys.ActivateThree = ui.StagedProgressBars[0].uIObject;
        keys.ActivateFour = ui.CoinCounters[0].uIObject;
    }

    private static Quill.UI.CoinCounter CoinCounter(Transform root)
    {
        var rt = Canvas.CreateElement("Level Coins", root);
        rt.Anchor(new Vector2(0, 1), new Vector2(210, 44), new Vector2(20, -198));
        var back = rt.sceneObject.AddComponent<Image>();
        back.sprite = Sprite.RoundedRectangle;
        back.color = Panel;
        var icon = Icon(rt.transform, GameIcons.Coin, Gold);
        var amount = Canvas.CreateText("Amount", rt.transform, new Vector2(1, 0.5f), new Vector2(150, 44), new Vector2(-10, 0), "0", 26,
            TextAlignment.Right, pivot: new Vector2(1, 0.5f));
        Canvas.CreateText("Caption", rt.transform, new Vector2(0, 0.5f), new Vector2(120, 40), new Vector2(54, 0), "THIS LEVEL", 18,
            TextAlignment.Left, pivot: new Vector2(0, 0.5f));
        rt.sceneObject.SetActive(false);
        return new Quill.UI.CoinCounter { uIObject = rt.sceneObject, coinAmountText = amount, coinImage = icon, coinCounterType = CoinCounterType.Type1 };
    }

    private static Quill.UI.WinPanel WinPanel(Transform root)
    {
        var rt = Canvas.CreateElement("Win Panel", root);
        rt.Anchor(new Vector2(0.5f, 0.5f), new Vector2(520, 300), Vector2.Zero);
        var back = rt.sceneObject.AddComponent<Image>();
        back.sprite = Sprite.RoundedRectangle;
        back.color = Panel;
        var title = Canvas.CreateText("Win", rt.transform, new Vector2(0.5f, 1), new Vector2(480, 60), new Vector2(0, -24), "LEVEL COMPLETE", 40,
            TextAlignment.Center, pivot: new Vector2(0.5f, 1));
        title.color = Gold;
        // The total ends left of the middle's gap, the claimed multiplier starts right of it.
        var total = Canvas.CreateText("Total", rt.transform, new Vector2(0.5f, 0.5f), new Vector2(200, 50), new Vector2(-50, 10), "0", 38, TextAlignment.Right);
        var claim = Canvas.CreateText("Claim", rt.transform, new Vector2(0.5f, 0.5f), new Vector2(120, 50), new Vector2(120, 10), "1x", 30, TextAlignment.Left);
        var next = Canvas.CreateElement("Next", rt.transform);
        next.Anchor(new Vector2(0.5f, 0), new Vector2(200, 64), new Vector2(0, 28), new Vector2(0.5f, 0));
        var nextImage = next.sceneObject.AddComponent<Image>();
        nextImage.sprite = Sprite.RoundedRectangle;
        nextImage.color = Gold;
        var button = next.sceneObject.AddComponent<Button>();
        button.targetGraphic = nextImage;
        var label = Canvas.CreateText("Caption", next.transform, new Vector2(0.5f, 0.5f), new Vector2(190, 56), Vector2.Zero, "NEXT", 28, TextAlignment.Center);
        label.color = new Color(0.2f, 0.14f, 0.05f);
        rt.sceneObject.SetActive(false);
        return new Quill.UI.WinPanel { uIObject = rt.sceneObject, winText = title, totalValueText = total, claimValueText = claim, nextLevelButton = button };
    }

    /// <summary>Five stages of a five-level cycle with four gaps of 0.05, a marker under each stage.</summary>
    private static StagedProgressBar StagedBar(Transform root)
    {
        const int stages = 5;
        const float gap = 0.05f, width = 420f;
        var rt = Canvas.CreateElement("Staged Bar", root);
        rt.Anchor(new Vector2(0.5f, 1), new Vector2(width, 44), new Vector2(0, -90), new Vector2(0.5f, 1));
        var track = Canvas.CreateElement("Track", rt.transform);
        track.Anchor(new Vector2(0.5f, 1), new Vector2(width, 16), Vector2.Zero, new Vector2(0.5f, 1));
        var trackImage = track.sceneObject.AddComponent<Image>();
        trackImage.sprite = Sprite.RoundedRectangle;
        trackImage.color = Panel;
        var fill = Canvas.CreateElement("Fill", rt.transform);
        fill.Anchor(new Vector2(0.5f, 1), new Vector2(width, 16), Vector2.Zero, new Vector2(0.5f, 1));
        var fillImage = fill.sceneObject.AddComponent<Image>();
        fillImage.color = Gold;
        fillImage.type = ImageType.Filled;
        fillImage.fillAmount = 0;
        var stage = (1f - gap * (stages - 1)) / stages;
        var markers = new ImageChanger[stages];
        for (int i = 0; i < stages; i++)
        {
            var m = Canvas.CreateElement($"Marker {i}", rt.transform);
            var centre = (i * (stage + gap) + stage / 2f) * width;
            m.Anchor(new Vector2(0, 0), new Vector2(18, 18), new Vector2(centre, 0), new Vector2(0.5f, 0));
            var image = m.sceneObject.AddComponent<Image>();
            image.sprite = Sprite.Circle;
            image.color = NotReached;
            markers[i] = (ImageChanger)m.sceneObject.AddComponent(new ImageChanger { target = image, changeColor = true, colors = [NotReached, Reached] });
        }
        rt.sceneObject.SetActive(false);
        return new StagedProgressBar
        {
            uIObject = rt.sceneObject, fillBar = fillImage, imageChangers = markers, progressBarType = ProgressBarType.StagedBar,
            liveZoneCount = stages, deadZoneCount = stages - 1, deadZoneWidth = gap, levelRepeatCount = stages,
        };
    }

    private static Feedback Popup(Transform root, string name, string text, FeedbackType type, Color color)
    {
        var label = Canvas.CreateText(name, root, new Vector2(0.5f, 0.62f), new Vector2(500, 80), Vector2.Zero, text, 64, TextAlignment.Center);
        label.color = color;
        label.sceneObject.SetActive(false);
        return new Feedback { uIObject = label.sceneObject, feedbackType = type };
    }

    /// <summary>Black over the whole window and shown: the boot screen is covered until the game appears.</summary>
    private static FadeImage Fade(Transform root)
    {
        var rt = Canvas.CreateElement("Fade", root);
        rt.Stretch();
        var image = rt.sceneObject.AddComponent<Image>();
        image.color = Color.Black;
        // It never catches pointers, so a fade left shown at alpha 0 cannot swallow the player's taps.
        image.raycastTarget = false;
        return new FadeImage { uIObject = rt.sceneObject, image = image };
    }

    private static Image Icon(Transform parent, Sprite sprite, Color color)
    {
        var rt = Canvas.CreateElement("Icon", parent);
        rt.Anchor(new Vector2(0, 0.5f), new Vector2(34, 34), new Vector2(12, 0), new Vector2(0, 0.5f));
        var image = rt.sceneObject.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        image.raycastTarget = false;
        return image;
    }
}
