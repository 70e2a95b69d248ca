using System.Numerics;
using Blobworks.Platform;

namespace UIScripts;

/// <summary>Builds the pause menu over the HUD: a dimmed screen and a small panel with its three buttons.</summary>
public static class PauseMenuView
{
    private static readonly Vector2 ButtonSize = new(300, 64);

    public static PauseMenu Build(Transform hudRoot)
    {
        // The menu listens on an element that stays on; what it shows and hides is the overlay inside.
        var holder = Canvas.CreateElement("PauseMenu", hudRoot);
        holder.Stretch();
        var overlay = Canvas.CreateElement("Overlay", holder.transform);
        overlay.Stretch();
        // The dim catches every pointer, so nothing under it (the joystick, the HUD's buttons) reacts while paused.
        var dim = overlay.sceneObject.AddComponent<Image>();
        dim.color = new Color(0.05f, 0.06f, 0.1f, 0.55f);

        var box = Canvas.CreateElement("Panel", overlay.transform);
        box.Anchor(new Vector2(0.5f, 0.5f), new Vector2(380, 380), Vector2.Zero);
        var boxImage = box.sceneObject.AddComponent<Image>();
        boxImage.sprite = Sprite.RoundedRectangle;
        boxImage.color = new Color(0.12f, 0.14f, 0.24f, 0.94f);
        Canvas.CreateText("Title", box.transform, new Vector2(0.5f, 1), new Vector2(340, 70), new Vector2(0, -48), "Paused", 44, TextAlignment.Center);

        var menu = (PauseMenu)holder.sceneObject.AddComponent(new PauseMenu
        {
            panel = overlay.sceneObject,
            resumeButton = MakeButton(box.transform, "Resume", -120, new Color(0.3f, 0.72f, 0.42f), out _),
            fullScreenButton = MakeButton(box.transform, "Full screen", -200, new Color(0.32f, 0.5f, 0.85f), out var fullScreenLabel),
            quitButton = MakeButton(box.transform, "Quit", -280, new Color(0.85f, 0.36f, 0.32f), out _),
            fullScreenLabel = fullScreenLabel,
        });
        return menu;
    }

    private static Button MakeButton(Transform parent, string label, float y, Color color, out Text text)
    {
        var rt = Canvas.CreateElement(label, parent);
        rt.Anchor(new Vector2(0.5f, 1), ButtonSize, new Vector2(0, y), new Vector2(0.5f, 1));
        var image = rt.sceneObject.AddComponent<Image>();
        image.sprite = Sprite.RoundedRectangle;
        image.color = color;
        var button = rt.sceneObject.AddComponent<Button>();
        button.targetGraphic = image;
        text = Canvas.CreateText("Label", rt.transform, new Vector2(0.5f, 0.5f), ButtonSize, Vector2.Zero, label, 30, TextAlignment.Center);
        return button;
    }
}
