/*
 * Builds the HUD's overlay screens in code, as trees of UI elements with no logic of their own.
 * Attach calls one builder per screen; each makes its elements under the HUD's root, puts a UI
 * component holding references to the parts on the top element, switches that element off and
 * returns the component for a field of the HUD. Sibling order is drawing order throughout, so the
 * order of the calls decides what covers what. The trophy table drives both the cards and the
 * selection buttons, and its index ties a card, a button, a count and a cover to the same trophy.
 * The small helpers at the end make the shared pieces: pictures, buttons, backdrops and panels.
 */
using System.Numerics;
using Blobworks.Platform.Audio;
using Blobworks.Platform.Effects;
using Blobworks.Platform.Scene;
using Blobworks.Platform.UI;
using UIScripts;

namespace Blobworks.Game.Scene;

/// <summary>
/// The HUD's level-end screens: the menu with one card per trophy (its picture or the sold picture, keep,
/// sell and exit), the trophy selection screen (a button per trophy and a back button), and the tutorial
/// panel. All are hidden until shown; the menu and the selection screen dim the game behind them and catch
/// every tap, so nothing reaches the joystick while they are open.
/// </summary>
public static class LevelEndMenuModel
{
    /// <summary>The trophies' names and colours, by trophy index.</summary>
    public static readonly (string name, Color color)[] Trophies =
    [
        ("Meadow Cup", new Color(0.95f, 0.35f, 0.3f)),
        ("Brook Cup", new Color(0.3f, 0.6f, 0.98f)),
        ("Dune Star", new Color(0.98f, 0.75f, 0.2f)),
        ("Mirage Star", new Color(0.45f, 0.85f, 0.45f)),
        ("Glacier Crown", new Color(0.6f, 0.9f, 1f)),
        ("Aurora Crown", new Color(0.75f, 0.5f, 0.98f)),
    ];

    /// <summary>
    /// At 62 percent opacity the game still shows through behind an open screen.
    /// </summary>
    private static readonly Color Dim = new(0.03f, 0.04f, 0.1f, 0.62f);
    private static readonly Color Card = new(0.97f, 0.95f, 0.9f);
    private static readonly Color Ink = new(0.16f, 0.14f, 0.22f);
    private static readonly Color Keep = new(0.3f, 0.75f, 0.4f);
    private static readonly Color Sell = new(0.98f, 0.72f, 0.2f);

    /// <summary>Adds the screens over the rest of <paramref name="hud"/> and hands them to it.</summary>
    public static InGameUI Attach(InGameUI hud, int trophyValue = Managers.TrophyManager.DEFAULT_TROPHY_VALUE)
    {
        // Nothing here looks for earlier screens: a second call on the same HUD would build
        // another set and overwrite the fields, leaving the first set's objects under the root.
        // Call it once per HUD.
        var root = hud.transform;
        hud.tutorialUI = TutorialPanel(root);
        hud.hintUI = HintPanel(root);
        // After the tutorial and hint panels, which share the HUD's own canvas with it, so
        // confetti falling low is drawn over them.
        hud.bannerUI = Banner(root);
        hud.trophySelectionUI = SelectionScreen(root);
        // The menu last, so it is drawn over the selection screen it may be opened from.
        hud.menuUI = Menu(root, trophyValue);
        // The same object that came in, so the call can be wrapped around the code that builds the
        // HUD.
        return hud;
    }

    /// <summary>Above the framework's canvas (<see cref="FrameworkUIModel.SORTING_ORDER"/>), below the pause menu's.</summary>
    public const int MENU_SORTING_ORDER = 1500;

    /// <summary>
    /// Makes one card for each entry of Trophies, in the same order, so a card's place in the array
    /// is its trophy index. The cards lie on the same centred spot: two switched on together would
    /// cover each other.
    /// </summary>
    private static MenuUI Menu(Transform hudRoot, int trophyValue)
    {
        var menu = Canvas.CreateElement("Menu", hudRoot);
        menu.Stretch();
        // A canvas of its own draws the menu over the HUD, the flying coins and the framework's counters.
        menu.sceneObject.AddComponent(new Canvas { sortingOrder = MENU_SORTING_ORDER });
        // The first child, so the cards made next are drawn over it. Made after them, it would dim
        // the cards and take the taps meant for their buttons.
        Backdrop(menu.transform);
        var cards = new TrophyUI[Trophies.Length];
        for (int i = 0; i < cards.Length; i++) cards[i] = TrophyCard(menu.transform, i, trophyValue);
        var ui = (MenuUI)menu.sceneObject.AddComponent(new MenuUI { uIObject = menu.sceneObject, trophies = cards });
        menu.sceneObject.SetActive(false);
        return ui;
    }

    /// <summary>
    /// Builds a card in its browsing state: the title, hint and exit caption set here are the same
    /// as the browse texts given to the component below. The trophy value is written into the texts
    /// as they are made, so a different value needs the cards built again.
    /// </summary>
    private static TrophyUI TrophyCard(Transform menu, int index, int trophyValue)
    {
        var (name, color) = Trophies[index];
        var card = Canvas.CreateElement($"Trophy Card {index}", menu);
        card.Anchor(new Vector2(0.5f, 0.5f), new Vector2(560, 500), Vector2.Zero);
        Panel(card.sceneObject, Card);
        // Sits 60 left of the centre because the exit button takes the card's top right corner.
        var title = Canvas.CreateText("Title", card.transform, new Vector2(0.5f, 1), new Vector2(360, 56), new Vector2(-60, -22), name.ToUpperInvariant(), 36, TextAlignment.Center, pivot: new Vector2(0.5f, 1));
        title.color = Ink;
        var hint = Canvas.CreateText("Hint", card.transform, new Vector2(0.5f, 1), new Vector2(520, 64), new Vector2(0, -84), $"Keep it for your shelf, or sell it for {trophyValue} coins.", 22, TextAlignment.Center, pivot: new Vector2(0.5f, 1));
        hint.color = Ink;

        var picture = Canvas.CreateElement("Trophy Image", card.transform);
        picture.Anchor(new Vector2(0.5f, 0.5f), new Vector2(200, 200), new Vector2(0, 20));
        TrophyPicture(picture.transform, color);

        // Same place and size as the trophy's picture, so one can be swapped for the other without
        // anything on the card moving. It starts switched off, as the trophy is not sold yet.
        var sold = Canvas.CreateElement("Sold Image", card.transform);
        sold.Anchor(new Vector2(0.5f, 0.5f), new Vector2(200, 200), new Vector2(0, 20));
        TrophyPicture(sold.transform, new Color(0.62f, 0.62f, 0.66f));
        var stamp = Canvas.CreateText("Sold", sold.transform, new Vector2(0.5f, 0.5f), new Vector2(240, 70), Vector2.Zero, $"SOLD +{trophyValue}", 40, TextAlignment.Center);
        stamp.color = new Color(0.85f, 0.2f, 0.2f);
        sold.sceneObject.SetActive(false);

        // With a width of 210 and centres at -125 and 125, the two buttons span -230 to -20 and 20
        // to 230, leaving a gap of 40 in the middle.
        var keep = TextButton("Keep Button", card.transform, new Vector2(-125, 40), new Vector2(210, 78), "KEEP", Keep);
        var sell = TextButton("Sell Button", card.transform, new Vector2(125, 40), new Vector2(210, 78), $"SELL +{trophyValue}", Sell);
        // Not a bare cross: at a level's end it keeps the trophy and goes on, while browsing it goes back.
        var exit = TextButton("Exit Button", card.transform, Vector2.Zero, new Vector2(150, 52), "BACK", new Color(0.3f, 0.5f, 0.85f),
            anchor: new Vector2(1, 1), pivot: new Vector2(1, 1), position: new Vector2(-14, -14));

        // Both sets of wording go to the component, so one card serves the level's end and
        // browsing. The exit caption is found as the exit button's first child, which holds only
        // while TextButton adds its caption before any other child.
        var ui = (TrophyUI)card.sceneObject.AddComponent(new TrophyUI
        {
            uIObject = card.sceneObject, index = index, keepButton = keep, sellButton = sell, exitButton = exit,
            trophyImage = picture.sceneObject, soldImage = sold.sceneObject,
            titleText = title, hintText = hint, exitCaption = exit.transform.GetChild(0).sceneObject.GetComponent<Text>(),
            levelEndTitle = "LEVEL COMPLETE!",
            levelEndHint = $"You won the {name}! Keep it for your shelf or sell it\nfor {trophyValue} coins: either way, the next level comes.",
            levelEndExit = "NEXT LEVEL",
            browseTitle = name.ToUpperInvariant(),
            browseHint = $"Keep it for your shelf, or sell it for {trophyValue} coins.",
            browseExit = "BACK",
        });
        // Switched off separately from the menu, so turning the menu's object on does not by
        // itself bring up a card.
        card.sceneObject.SetActive(false);
        return ui;
    }

    /// <summary>
    /// Lays out the trophy buttons in rows of three on a centred panel, with the back button below
    /// them.
    /// </summary>
    private static TrophySelectionUI SelectionScreen(Transform hudRoot)
    {
        var screen = Canvas.CreateElement("Trophy Selection", hudRoot);
        screen.Stretch();
        // The same order as the menu's canvas, so which of the two is on top rests on the order
        // they are made in Attach. A higher number here would put this screen over a card opened
        // from it.
        screen.sceneObject.AddComponent(new Canvas { sortingOrder = MENU_SORTING_ORDER });
        Backdrop(screen.transform);
        var panel = Canvas.CreateElement("Panel", screen.transform);
        panel.Anchor(new Vector2(0.5f, 0.5f), new Vector2(640, 520), Vector2.Zero);
        Panel(panel.sceneObject, Card);
        Canvas.CreateText("Title", panel.transform, new Vector2(0.5f, 1), new Vector2(600, 56), new Vector2(0, -22), "YOUR TROPHIES", 38, TextAlignment.Center, pivot: new Vector2(0.5f, 1)).color = Ink;

        var buttons = new ButtonUI[Trophies.Length];
        var counts = new Text[Trophies.Length];
        var covers = new SceneObject[Trophies.Length];
        for (int i = 0; i < buttons.Length; i++)
        {
            // Index 4 gives column 1, row 1 and so the position (0, -54). Buttons of 170 by 140
            // leave gaps of 20 across and 12 down. The panel has height for two rows: a third,
            // centred at -206, would run into the back button, so more than six trophies need a
            // new layout.
            int column = i % 3, row = i / 3;
            (buttons[i], counts[i], covers[i]) = TrophyButton(panel.transform, i, new Vector2(-190 + column * 190, 98 - row * 152));
        }
        // The zero offset is not used, because a position is given.
        var back = TextButton("Back Button", panel.transform, Vector2.Zero, new Vector2(200, 64), "BACK", new Color(0.55f, 0.6f, 0.75f),
            anchor: new Vector2(0.5f, 0), pivot: new Vector2(0.5f, 0), position: new Vector2(0, 22));

        // The three arrays run in parallel by trophy index; keep them the same length and order.
        var ui = (TrophySelectionUI)screen.sceneObject.AddComponent(new TrophySelectionUI
        {
            uIObject = screen.sceneObject, trophyButtons = buttons, backButton = back, countTexts = counts, lockedCovers = covers,
        });
        screen.sceneObject.SetActive(false);
        return ui;
    }

    /// <summary>A trophy's button on the selection screen: its picture, name and count, covered while the player owns none.</summary>
    private static (ButtonUI, Text, SceneObject) TrophyButton(Transform parent, int index, Vector2 position)
    {
        // An index outside the table throws here, before any element is made.
        var (name, color) = Trophies[index];
        var rt = Canvas.CreateElement($"Trophy Button {index}", parent);
        rt.Anchor(new Vector2(0.5f, 0.5f), new Vector2(170, 140), position);
        var image = rt.sceneObject.AddComponent<Image>();
        image.sprite = Sprite.RoundedRectangle;
        image.color = new Color(0.88f, 0.86f, 0.82f);
        var button = rt.sceneObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.disabledColor = new Color(0.55f, 0.55f, 0.55f, 0.45f);
        var picture = Canvas.CreateElement("Picture", rt.transform);
        picture.Anchor(new Vector2(0.5f, 1), new Vector2(90, 90), new Vector2(0, -6), new Vector2(0.5f, 1));
        // The size has to be given, as the default is made for the cards' squares of 200 and would
        // spill out of this one of 90.
        TrophyPicture(picture.transform, color, 90);
        Canvas.CreateText("Name", rt.transform, new Vector2(0.5f, 0), new Vector2(164, 32), new Vector2(0, 8), name, 20, TextAlignment.Center, pivot: new Vector2(0.5f, 0)).color = Ink;
        // Empty until the selection screen's component, which receives it in countTexts, has a
        // number to write.
        var count = Canvas.CreateText("Count", rt.transform, new Vector2(1, 1), new Vector2(60, 30), new Vector2(-6, -6), "", 24, TextAlignment.Right, pivot: new Vector2(1, 1));
        count.color = Ink;
        // Made after the picture, name and count, so it is drawn over them. It is returned on its
        // own so it can be switched without touching the button.
        var cover = Canvas.CreateElement("Not Owned", rt.transform);
        cover.Stretch();
        HudGoalModel.Backing(cover.sceneObject, new Color(0.5f, 0.5f, 0.55f, 0.7f));
        Canvas.CreateText("Caption", cover.transform, new Vector2(0.5f, 0.5f), new Vector2(160, 30), new Vector2(0, 14), "NOT YET", 22, TextAlignment.Center);
        // Active and inactive use the same sprite, so the button keeps its rounded shape in both
        // states and the disabled colour above is what can tell them apart.
        var ui = (ButtonUI)rt.sceneObject.AddComponent(new ButtonUI
        {
            uIObject = rt.sceneObject, button = button, image = image,
            activeImage = Sprite.RoundedRectangle, inactiveSprite = Sprite.RoundedRectangle,
        });
        // Starts as not owned, matching the cover, which is left switched on.
        ui.Activate(false);
        return (ui, count, cover.sceneObject);
    }

    /// <summary>
    /// The texts are fixed here, so the component gets only the object to show and hide. The arrow
    /// ends 88 from the left edge and the lines begin at 100.
    /// </summary>
    private static TutorialUI TutorialPanel(Transform hudRoot)
    {
        var rt = Canvas.CreateElement("Tutorial", hudRoot);
        // Low on the screen, clear of the counters and of the statue ahead; it lets taps through to the joystick.
        rt.Anchor(new Vector2(0.5f, 0), new Vector2(560, 110), new Vector2(0, 36), new Vector2(0.5f, 0));
        HudGoalModel.Backing(rt.sceneObject, new Color(0.1f, 0.12f, 0.2f, 0.8f));
        var icon = Canvas.CreateElement("Arrow", rt.transform);
        icon.Anchor(new Vector2(0, 0.5f), new Vector2(64, 64), new Vector2(24, 0), new Vector2(0, 0.5f));
        var arrow = icon.sceneObject.AddComponent<Image>();
        arrow.sprite = Sprite.Icon("arrow");
        arrow.color = new Color(1f, 0.85f, 0.2f);
        arrow.raycastTarget = false;
        Canvas.CreateText("Line 1", rt.transform, new Vector2(0, 0.5f), new Vector2(440, 40), new Vector2(100, 20), "Your holder is full!", 32, TextAlignment.Left, pivot: new Vector2(0, 0.5f));
        Canvas.CreateText("Line 2", rt.transform, new Vector2(0, 0.5f), new Vector2(440, 34), new Vector2(100, -22), "Follow the arrow to the statue.", 24, TextAlignment.Left, pivot: new Vector2(0, 0.5f));
        var ui = (TutorialUI)rt.sceneObject.AddComponent(new TutorialUI { uIObject = rt.sceneObject });
        rt.sceneObject.SetActive(false);
        return ui;
    }

    /// <summary>
    /// Given out in turn to the banner's pieces, so 48 pieces make eight of each colour.
    /// </summary>
    private static readonly Color[] ConfettiColours =
    [
        new(0.98f, 0.35f, 0.3f), new(0.3f, 0.6f, 0.98f), new(0.98f, 0.8f, 0.2f), new(0.4f, 0.85f, 0.45f), new(0.8f, 0.5f, 0.98f), Color.White,
    ];

    /// <summary>The level-end banner: a title and a line in the upper middle, confetti over the whole width and a fanfare.</summary>
    private static BannerUI Banner(Transform hudRoot)
    {
        var rt = Canvas.CreateElement("Banner", hudRoot);
        rt.Stretch();
        var confetti = new RectTransform[48];
        // Every third piece is tall, the others wide: 16 and 32 of 48. As six colours is a
        // multiple of three, the first and fourth colours come only as tall pieces. They all start
        // at the top centre and go to the component in an array. Made before the band, they are
        // drawn behind the title.
        for (int i = 0; i < confetti.Length; i++)
        {
            var piece = Canvas.CreateElement($"Confetti {i}", rt.transform);
            piece.Anchor(new Vector2(0.5f, 1), i % 3 == 0 ? new Vector2(10, 16) : new Vector2(14, 9), Vector2.Zero);
            var image = piece.sceneObject.AddComponent<Image>();
            image.color = ConfettiColours[i % ConfettiColours.Length];
            image.raycastTarget = false;
            confetti[i] = piece;
        }
        var band = Canvas.CreateElement("Band", rt.transform);
        band.Anchor(new Vector2(0.5f, 0.62f), new Vector2(620, 130), Vector2.Zero);
        HudGoalModel.Backing(band.sceneObject, new Color(0.1f, 0.12f, 0.2f, 0.82f));
        var title = Canvas.CreateText("Title", band.transform, new Vector2(0.5f, 0.5f), new Vector2(600, 64), new Vector2(0, 18), "", 52, TextAlignment.Center);
        title.color = new Color(1f, 0.85f, 0.3f);
        var subtitle = Canvas.CreateText("Subtitle", band.transform, new Vector2(0.5f, 0.5f), new Vector2(600, 34), new Vector2(0, -36), "", 26, TextAlignment.Center);
        var fanfare = (AudioSource)rt.sceneObject.AddComponent(GameSounds.Source(GameSounds.Fanfare, 0.8f));
        // The title's rectangle is the whole band, so whatever moves or scales it carries the
        // subtitle and backing along.
        var ui = (BannerUI)rt.sceneObject.AddComponent(new BannerUI
        {
            uIObject = rt.sceneObject, title = title, subtitle = subtitle, titleRect = band, confetti = confetti, fanfare = fanfare,
        });
        rt.sceneObject.SetActive(false);
        return ui;
    }

    /// <summary>The guide's texts, where the tutorial panel shows (never both at once); taps go through to the joystick.</summary>
    private static HintUI HintPanel(Transform hudRoot)
    {
        var rt = Canvas.CreateElement("Hint", hudRoot);
        // Spans 56 to 152 from the bottom, while the tutorial spans 36 to 146, so showing both
        // would draw this one over the other's text.
        rt.Anchor(new Vector2(0.5f, 0), new Vector2(600, 96), new Vector2(0, 56), new Vector2(0.5f, 0));
        HudGoalModel.Backing(rt.sceneObject, new Color(0.1f, 0.12f, 0.2f, 0.8f));
        var title = Canvas.CreateText("Title", rt.transform, new Vector2(0.5f, 0.5f), new Vector2(570, 40), new Vector2(0, 18), "", 30, TextAlignment.Center);
        title.color = new Color(1f, 0.88f, 0.35f);
        var line = Canvas.CreateText("Line", rt.transform, new Vector2(0.5f, 0.5f), new Vector2(570, 30), new Vector2(0, -22), "", 22, TextAlignment.Center);
        var ui = (HintUI)rt.sceneObject.AddComponent(new HintUI { uIObject = rt.sceneObject, title = title, line = line });
        rt.sceneObject.SetActive(false);
        return ui;
    }

    /// <summary>A cup in a soft glow, drawn from the UI's shapes and tinted, filling a square of <paramref name="size"/>.</summary>
    private static void TrophyPicture(Transform parent, Color color, float size = 200)
    {
        // Sizes are shares of the square: at 200 the glow is 190 and the cup 150, raised by 8; at
        // 90 they are 85.5, 67.5 and 3.6. The glow comes first to lie behind the cup.
        Shape("Glow", parent, Sprite.Circle, new Vector2(size * 0.95f), Vector2.Zero, color.WithAlpha(0.22f));
        Shape("Cup", parent, Sprite.Icon("trophy"), new Vector2(size * 0.75f), new Vector2(0, size * 0.04f), color);
    }

    /// <summary>
    /// Adds one centred, tinted image that ignores taps, so a picture lying on a trophy button does
    /// not take the tap from it.
    /// </summary>
    private static void Shape(string name, Transform parent, Sprite sprite, Vector2 size, Vector2 position, Color color)
    {
        var rt = Canvas.CreateElement(name, parent);
        rt.Anchor(new Vector2(0.5f, 0.5f), size, position);
        var image = rt.sceneObject.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        image.raycastTarget = false;
    }

    /// <summary>
    /// Makes a coloured button with a white caption, by default standing on the middle of its
    /// parent's bottom edge. The offset counts only when no position is given; a caller that moves
    /// the anchor to a corner passes the matching pivot too, so the position is an inset from that
    /// corner.
    /// </summary>
    private static Button TextButton(string name, Transform parent, Vector2 bottomOffset, Vector2 size, string caption, Color color,
        Vector2? anchor = null, Vector2? pivot = null, Vector2? position = null)
    {
        var rt = Canvas.CreateElement(name, parent);
        rt.Anchor(anchor ?? new Vector2(0.5f, 0), size, position ?? new Vector2(bottomOffset.X, bottomOffset.Y), pivot ?? new Vector2(0.5f, 0));
        var image = rt.sceneObject.AddComponent<Image>();
        image.sprite = Sprite.RoundedRectangle;
        image.color = color;
        var button = rt.sceneObject.AddComponent<Button>();
        button.targetGraphic = image;
        // Keep this the first child: the trophy card reads the exit button's caption by that
        // place. Buttons taller than 60 get size 32, so the card's exit button, 52 tall, gets 28.
        Canvas.CreateText("Caption", rt.transform, new Vector2(0.5f, 0.5f), size, Vector2.Zero, caption, size.Y > 60 ? 32 : 28, TextAlignment.Center).color = Color.White;
        return button;
    }

    /// <summary>A full-screen dimming that catches taps, so none reaches the game behind.</summary>
    private static void Backdrop(Transform parent)
    {
        var rt = Canvas.CreateElement("Backdrop", parent);
        rt.Stretch();
        // Left as a tap target, unlike the pictures and confetti, where that is turned off;
        // turning it off here would let taps through to the joystick.
        var image = rt.sceneObject.AddComponent<Image>();
        image.color = Dim;
    }

    /// <summary>
    /// Puts the image on the object itself rather than on a child, so it lies behind whatever is
    /// added under that object.
    /// </summary>
    private static void Panel(SceneObject obj, Color color)
    {
        var image = obj.AddComponent<Image>();
        image.sprite = Sprite.RoundedRectangle;
        image.color = color;
    }
}
