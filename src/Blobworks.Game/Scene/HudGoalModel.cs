/*
 * Builds two pieces of the HUD out of canvas elements and hands the references to the components
 * that drive them. CarriedChips makes one hidden chip per blob type and gives the array to a
 * CarriedUI; Goal makes a single panel and gives its parts to a GoalUI. Both use Backing for their
 * panels and leave texts empty, so what is shown during play comes from those components and not
 * from here. The blob settings library has to be in place before CarriedChips runs, because the
 * chips are made only once, from what it holds then.
 */
using System.Numerics;
using Blobworks.Platform.Animation;
using Blobworks.Platform.Effects;
using Blobworks.Platform.Scene;
using Blobworks.Platform.UI;
using BlobScripts;
using UIScripts;

namespace Blobworks.Game.Scene;

/// <summary>
/// The HUD's chips of what the character carries (top left, under the coins and energy) and the goal panel
/// (top right, clear of the statue, which the camera shows in the upper middle): built for every blob type of the library, shown as play needs them.
/// </summary>
public static class HudGoalModel
{
    /// <summary>
    /// Also handed to CarriedUI as its normalColor, so a chip's starting colour and that value stay
    /// the same.
    /// </summary>
    private static readonly Color Panel = new(0.1f, 0.12f, 0.2f, 0.78f);
    private static readonly Color Frame = new(1f, 0.84f, 0.3f, 0.95f);

    /// <summary>A rounded panel of <paramref name="color"/> on <paramref name="obj"/> that lets taps through.</summary>
    public static Image Backing(SceneObject obj, Color color)
    {
        var image = obj.AddComponent<Image>();
        image.sprite = Sprite.RoundedRectangle;
        image.color = color;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>
    /// Chip t belongs to entry t of the library's BlobSettings, so the array must keep the
    /// library's order. Without a library there are zero chips, yet the CarriedUI is still made and
    /// returned. The chips all start at firstPosition, on top of one another, and CarriedUI gets
    /// that position too.
    /// </summary>
    public static CarriedUI CarriedChips(Transform parent, Vector2 firstPosition)
    {
        var root = Canvas.CreateElement("Carried", parent);
        root.Stretch();
        var library = Blob.SettingsLibrary;
        var types = library?.BlobSettings.Count ?? 0;
        var chips = new CarriedUI.Chip[types];
        for (int t = 0; t < types; t++) chips[t] = Chip(root.transform, library.BlobSettings[t], firstPosition);
        return (CarriedUI)root.sceneObject.AddComponent(new CarriedUI { uIObject = root.sceneObject, chips = chips, firstPosition = firstPosition, normalColor = Panel });
    }

    /// <summary>
    /// Anchor and pivot are both the top left corner, so position is the offset of the chip's own
    /// top left corner from its parent's.
    /// </summary>
    private static CarriedUI.Chip Chip(Transform parent, BlobSettings type, Vector2 position)
    {
        var rt = Canvas.CreateElement($"Chip {type.name}", parent);
        rt.Anchor(new Vector2(0, 1), new Vector2(210, 40), position, new Vector2(0, 1));
        // The frame of the type the gun takes now: a gold rim just outside the panel.
        var frameRect = Canvas.CreateElement("Frame", rt.transform);
        // At 216 by 46 around a chip of 210 by 40, the rim shows 3 units on each side. It is
        // created before the panel because later elements are drawn over earlier ones; the other
        // way round it would cover the panel.
        frameRect.Anchor(new Vector2(0.5f, 0.5f), new Vector2(216, 46), Vector2.Zero);
        var frame = Backing(frameRect.sceneObject, Frame);
        var panelRect = Canvas.CreateElement("Panel", rt.transform);
        panelRect.Stretch();
        var panel = Backing(panelRect.sceneObject, Panel);
        var iconRect = Canvas.CreateElement("Icon", rt.transform);
        iconRect.Anchor(new Vector2(0, 0.5f), new Vector2(32, 32), new Vector2(10, 0), new Vector2(0, 0.5f));
        var icon = iconRect.sceneObject.AddComponent<Image>();
        icon.sprite = GameIcons.Blob(type.pattern);
        // A type without a material gets a white icon instead of failing.
        icon.color = type.material?.color ?? Color.White;
        icon.raycastTarget = false;
        var count = Canvas.CreateText("Amount", rt.transform, new Vector2(1, 0.5f), new Vector2(150, 40), new Vector2(-10, 0), "", 24,
            TextAlignment.Right, pivot: new Vector2(1, 0.5f));
        // Starts at 48, which leaves 6 units after the icon, whose 32 units run from 10 to 42. The
        // amount is aligned to the opposite edge, so the two texts grow towards each other.
        var full = Canvas.CreateText("Full", rt.transform, new Vector2(0, 0.5f), new Vector2(70, 30), new Vector2(48, 0), "", 20,
            TextAlignment.Left, pivot: new Vector2(0, 0.5f));
        full.color = new Color(1f, 0.92f, 0.85f);
        // The trigger is declared on the animator before the bounce and the chip receive it, and
        // both share this one animator.
        var animator = rt.sceneObject.AddComponent<Animator>().Declare(StatUI.OnFeedback, AnimatorParameterType.Trigger);
        rt.sceneObject.AddComponent(new FeedbackBounce { animator = animator });
        // Hidden from the start, so a type that is not carried takes no place on screen.
        rt.sceneObject.SetActive(false);
        return new CarriedUI.Chip { rect = rt, panel = panel, icon = icon, count = count, full = full, frame = frame, animator = animator };
    }

    /// <summary>
    /// Anchored and pivoted at the top right, so a negative X in position moves the panel inward.
    /// Unlike a chip it is left active, and its icon has no sprite yet.
    /// </summary>
    public static GoalUI Goal(Transform parent, Vector2 position)
    {
        var rt = Canvas.CreateElement("Goal", parent);
        rt.Anchor(new Vector2(1, 1), new Vector2(330, 62), position, new Vector2(1, 1));
        Backing(rt.sceneObject, Panel);
        var iconRect = Canvas.CreateElement("Icon", rt.transform);
        iconRect.Anchor(new Vector2(0, 1), new Vector2(34, 34), new Vector2(10, -6), new Vector2(0, 1));
        var icon = iconRect.sceneObject.AddComponent<Image>();
        icon.raycastTarget = false;
        var title = Canvas.CreateText("Title", rt.transform, new Vector2(0, 1), new Vector2(200, 34), new Vector2(52, -6), "", 22,
            TextAlignment.Left, pivot: new Vector2(0, 1));
        var amount = Canvas.CreateText("Amount", rt.transform, new Vector2(1, 1), new Vector2(110, 34), new Vector2(-12, -6), "", 22,
            TextAlignment.Right, pivot: new Vector2(1, 1));
        // The statue's percentage as a bar along the bottom, with the number at its end.
        var track = Canvas.CreateElement("Bar", rt.transform);
        // In the 330 wide panel the bar runs from 12 to 262, and the percentage, aligned right,
        // ends at 320.
        track.Anchor(new Vector2(0, 0), new Vector2(250, 12), new Vector2(12, 8), new Vector2(0, 0));
        Backing(track.sceneObject, new Color(1, 1, 1, 0.18f));
        var fillRect = Canvas.CreateElement("Fill", track.transform);
        // The fill always spans the whole track, and only fillAmount decides how much of it is
        // drawn: 0.5 shows 125 of the 250 units. It starts at 0, an empty bar.
        fillRect.Stretch();
        var fill = fillRect.sceneObject.AddComponent<Image>();
        fill.sprite = Sprite.Rectangle;
        fill.color = new Color(1f, 0.82f, 0.25f);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0;
        fill.raycastTarget = false;
        var percent = Canvas.CreateText("Percent", rt.transform, new Vector2(1, 0), new Vector2(60, 22), new Vector2(-10, 3), "", 18,
            TextAlignment.Right, pivot: new Vector2(1, 0));
        return (GoalUI)rt.sceneObject.AddComponent(new GoalUI { uIObject = rt.sceneObject, icon = icon, title = title, amount = amount, bar = fill, percent = percent });
    }
}
