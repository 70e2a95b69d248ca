using System.Numerics;
using Blobworks.Platform.Effects;
using Blobworks.Platform.Scene;
using Blobworks.Platform.Settings;
using Blobworks.Platform.Simulation;
using Blobworks.Platform.UI;
using UIScripts;

namespace Blobworks.Game.Scene;

/// <summary>
/// Builds the pause menu over the HUD: a dimmed screen with a small panel of four buttons, and the settings
/// page that takes the panel's place (volume, sound, full screen, the keys).
/// </summary>
public static class PauseMenuModel
{
    public const int SORTING_ORDER = 2000;

    private static readonly Vector2 ButtonSize = new(300, 64);
    private static readonly Color PanelColor = new(0.12f, 0.14f, 0.24f, 0.94f);
    private static readonly Color SettingColor = new(0.3f, 0.36f, 0.56f);

    public static PauseMenu Build(Transform hudRoot)
    {
        // The menu listens on an element that stays on; what it shows and hides is the overlay inside.
        var holder = Canvas.CreateElement("PauseMenu", hudRoot);
        holder.Stretch();
        // A canvas of its own draws the menu over everything else on screen: the HUD, flying coins, the level-end menu.
        holder.sceneObject.AddComponent(new Canvas { sortingOrder = SORTING_ORDER });
        var overlay = Canvas.CreateElement("Overlay", holder.transform);
        overlay.Stretch();
        // The dim catches every pointer, so nothing under it (the joystick, the HUD's buttons) reacts while paused.
        var dim = overlay.sceneObject.AddComponent<Image>();
        dim.color = new Color(0.05f, 0.06f, 0.1f, 0.55f);

        var box = Box("Panel", overlay.transform, new Vector2(380, 460));
        Canvas.CreateText("Title", box.transform, new Vector2(0.5f, 1), new Vector2(340, 70), new Vector2(0, -48), "Paused", 44, TextAlignment.Center);

        var settings = BuildSettings(overlay.transform);
        // Over the world a little above the character, clear of the HUD's panels at the top and the bottom.
        var notice = Canvas.CreateText("Notice", holder.transform, new Vector2(0.5f, 0.62f), new Vector2(400, 50), Vector2.Zero, "", 32, TextAlignment.Center);
        notice.raycastTarget = false;
        notice.outlineColor = new Color(0, 0, 0, 0.8f);
        notice.sceneObject.SetActive(false);
        var menu = (PauseMenu)holder.sceneObject.AddComponent(new PauseMenu
        {
            panel = overlay.sceneObject,
            buttonBox = box.sceneObject,
            resumeButton = MakeButton(box.transform, "Resume", new Vector2(0, -120), ButtonSize, 30, new Color(0.3f, 0.72f, 0.42f), out _),
            settingsButton = MakeButton(box.transform, "Settings", new Vector2(0, -200), ButtonSize, 30, SettingColor, out _),
            fullScreenButton = MakeButton(box.transform, "Full screen", new Vector2(0, -280), ButtonSize, 30, new Color(0.32f, 0.5f, 0.85f), out var fullScreenLabel),
            quitButton = MakeButton(box.transform, "Quit", new Vector2(0, -360), ButtonSize, 30, new Color(0.85f, 0.36f, 0.32f), out _),
            fullScreenLabel = fullScreenLabel,
            settingsPanel = settings,
            notice = notice,
        });
        return menu;
    }

    /// <summary>
    /// The settings page: a volume row, sound and full-screen toggles, the key bindings in two columns, and
    /// the reset and back buttons. 600 × 560 units, which fits the canvas at 4:3 and at 16:9.
    /// </summary>
    private static SettingsPanel BuildSettings(Transform parent)
    {
        var box = Box("Settings", parent, new Vector2(600, 560));
        Canvas.CreateText("Title", box.transform, new Vector2(0.5f, 1), new Vector2(540, 56), new Vector2(0, -36), "Settings", 38, TextAlignment.Center);

        var small = new Vector2(64, 52);
        var down = MakeButton(box.transform, "-", new Vector2(-200, -80), small, 34, SettingColor, out _);
        var up = MakeButton(box.transform, "+", new Vector2(200, -80), small, 34, SettingColor, out _);
        var volume = Canvas.CreateText("Volume", box.transform, new Vector2(0.5f, 1), new Vector2(300, 52), new Vector2(0, -80), "", 28, TextAlignment.Center,
            pivot: new Vector2(0.5f, 1));

        var half = new Vector2(262, 52);
        var mute = MakeButton(box.transform, "Sound", new Vector2(-138, -146), half, 24, SettingColor, out var muteLabel);
        var full = MakeButton(box.transform, "Full screen", new Vector2(138, -146), half, 24, SettingColor, out var fullLabel);

        var hint = Canvas.CreateText("Hint", box.transform, new Vector2(0.5f, 1), new Vector2(560, 32), new Vector2(0, -226), "", 20, TextAlignment.Center);
        var actions = PlayerSettings.Actions;
        var keyButtons = new Button[actions.Length];
        var keyLabels = new Text[actions.Length];
        var keyColor = new Color(0.24f, 0.28f, 0.42f);
        for (int i = 0; i < actions.Length; i++)
        {
            var column = i % 2 == 0 ? -138 : 138;
            var row = i / 2;
            keyButtons[i] = MakeButton(box.transform, PlayerSettings.Name(actions[i]), new Vector2(column, -250 - row * 58), half, 22, keyColor, out keyLabels[i]);
        }
        // The reset button fills the free slot beside the last key when the count is odd.
        var resetSlot = actions.Length;
        var reset = MakeButton(box.transform, "Reset keys", new Vector2(resetSlot % 2 == 0 ? -138 : 138, -250 - resetSlot / 2 * 58), half, 22,
            new Color(0.5f, 0.4f, 0.3f), out _);
        var back = MakeButton(box.transform, "Back", new Vector2(0, -250 - (resetSlot / 2 + 1) * 58 - 8), new Vector2(300, 56), 28,
            new Color(0.3f, 0.72f, 0.42f), out _);

        return (SettingsPanel)box.sceneObject.AddComponent(new SettingsPanel
        {
            panel = box.sceneObject,
            volumeDownButton = down, volumeUpButton = up, volumeLabel = volume,
            muteButton = mute, muteLabel = muteLabel, fullScreenButton = full, fullScreenLabel = fullLabel,
            keyButtons = keyButtons, keyLabels = keyLabels, hintLabel = hint,
            resetKeysButton = reset, backButton = back,
        });
    }

    private static RectTransform Box(string name, Transform parent, Vector2 size)
    {
        var box = Canvas.CreateElement(name, parent);
        box.Anchor(new Vector2(0.5f, 0.5f), size, Vector2.Zero);
        var image = box.sceneObject.AddComponent<Image>();
        image.sprite = Sprite.RoundedRectangle;
        image.color = PanelColor;
        return box;
    }

    private static Button MakeButton(Transform parent, string label, Vector2 position, Vector2 size, float fontSize, Color color, out Text text)
    {
        var rt = Canvas.CreateElement(label, parent);
        rt.Anchor(new Vector2(0.5f, 1), size, position, new Vector2(0.5f, 1));
        var image = rt.sceneObject.AddComponent<Image>();
        image.sprite = Sprite.RoundedRectangle;
        image.color = color;
        var button = rt.sceneObject.AddComponent<Button>();
        button.targetGraphic = image;
        text = Canvas.CreateText("Label", rt.transform, new Vector2(0.5f, 0.5f), size, Vector2.Zero, label, fontSize, TextAlignment.Center);
        text.raycastTarget = false;
        return button;
    }
}
