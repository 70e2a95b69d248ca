using System.Numerics;
using Blobworks.Platform.Animation;
using Blobworks.Platform.Controls;
using Blobworks.Platform.Effects;
using Blobworks.Platform.Scene;
using Blobworks.Platform.UI;
using UIScripts;

namespace Blobworks.Game.Scene;

/// <summary>
/// The HUD's layout: the joystick under everything, the coin and energy counters and the chips of what is carried at the
/// top left, the level in the middle, the goal at the top right, the context buttons (hidden until the character is at their building) at the
/// bottom right; the level-end screens go over all of it (LevelEndMenuModel).
/// </summary>
public static class HudModel
{
    // Opaque enough that world labels behind a counter do not read through it.
    private static readonly Color Panel = new(0.1f, 0.12f, 0.2f, 0.78f);

    public static InGameUI Build()
    {
        var hud = new SceneObject("HUD");
        hud.AddComponent<Canvas>();
        var root = hud.transform;

        // The joystick first, so the counters and menus are drawn over it.
        var joystick = Canvas.CreateElement("Joystick", root);
        joystick.Stretch();
        joystick.sceneObject.AddComponent<FloatingJoystick>();
        var inputUI = (InputUI)joystick.sceneObject.AddComponent(new InputUI { uIObject = joystick.sceneObject });

        var stats = Canvas.CreateElement("Stats", root);
        stats.Stretch();
        var statsUI = (StatsUI)stats.sceneObject.AddComponent(new StatsUI { uIObject = stats.sceneObject });
        statsUI.coinUI = Counter<StatUI>("Coins", stats.transform, new Vector2(0, 1), new Vector2(210, 60), new Vector2(20, -20));
        // The coin counter's image is its coin icon, where flying coins land.
        statsUI.coinUI.image = Icon(statsUI.coinUI, GameIcons.Coin, new Color(1, 0.8f, 0.2f));
        statsUI.energyUI = Counter<StatUI>("Energy", stats.transform, new Vector2(0, 1), new Vector2(210, 44), new Vector2(20, -90));
        Icon(statsUI.energyUI, Sprite.Icon("energy"), new Color(1, 0.9f, 0.3f));
        var carried = HudGoalModel.CarriedChips(stats.transform, new Vector2(20, -144));
        statsUI.levelUI = Counter<StatUI>("Level", stats.transform, new Vector2(0.5f, 1), new Vector2(180, 56), new Vector2(0, -20));
        Canvas.CreateText("Caption", statsUI.levelUI.transform, new Vector2(0, 0.5f), new Vector2(90, 50), new Vector2(10, 0), "LEVEL", 22, TextAlignment.Left, pivot: new Vector2(0, 0.5f));
        var goal = HudGoalModel.Goal(stats.transform, new Vector2(-20, -20));

        var buttons = Canvas.CreateElement("Context Buttons", root);
        buttons.Stretch();
        var capacity = ContextButton("Capacity Upgrade", buttons.transform, "CAPACITY", 0);
        var speed = ContextButton("Speed Upgrade", buttons.transform, "GUN", 1);
        var pool = ContextButton("Pool Button", buttons.transform, "REST", 0);
        var skin = ContextButton("Skin Button", buttons.transform, "SKIN", 0);
        var trophy = ContextButton("Trophy Button", buttons.transform, "TROPHIES", 0);


        PauseMenuModel.Build(root);
        return (InGameUI)hud.AddComponent(new InGameUI
        {
            statsUI = statsUI, inputUI = inputUI, carriedUI = carried, goalUI = goal,
            capacityUpgradeButton = capacity, speedUpgradeButton = speed, poolButton = pool, skinButton = skin, trophyButton = trophy,
        });
    }

    /// <summary>A counter panel with its amount on the right; its feedback pulse makes it bounce.</summary>
    private static T Counter<T>(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position) where T : StatUI, new()
    {
        var rt = Canvas.CreateElement(name, parent);
        rt.Anchor(anchor, size, position);
        var image = rt.sceneObject.AddComponent<Image>();
        image.sprite = Sprite.RoundedRectangle;
        image.color = Panel;
        var text = Canvas.CreateText("Amount", rt.transform, new Vector2(1, 0.5f), new Vector2(size.X - 60, size.Y), new Vector2(-10, 0), "",
            size.Y > 50 ? 32 : 26, TextAlignment.Right, pivot: new Vector2(1, 0.5f));
        var animator = rt.sceneObject.AddComponent<Animator>().Declare(StatUI.OnFeedback, AnimatorParameterType.Trigger);
        rt.sceneObject.AddComponent(new FeedbackBounce { animator = animator });
        return (T)rt.sceneObject.AddComponent(new T { uIObject = rt.sceneObject, image = image, text = text, animator = animator });
    }

    /// <summary>A round button at the bottom right, stacked by <paramref name="slot"/>; hidden until its building shows it.</summary>
    private static ButtonUI ContextButton(string name, Transform parent, string caption, int slot)
    {
        var rt = Canvas.CreateElement(name, parent);
        rt.Anchor(new Vector2(1, 0), new Vector2(170, 64), new Vector2(-24, 24 + slot * 76), new Vector2(1, 0));
        var image = rt.sceneObject.AddComponent<Image>();
        image.sprite = Sprite.RoundedRectangle;
        image.color = new Color(0.98f, 0.72f, 0.2f);
        var button = rt.sceneObject.AddComponent<Button>();
        button.targetGraphic = image;
        var label = Canvas.CreateText("Caption", rt.transform, new Vector2(0.5f, 0.5f), new Vector2(160, 56), Vector2.Zero, caption, 24, TextAlignment.Center);
        label.color = new Color(0.2f, 0.14f, 0.05f);
        var animator = rt.sceneObject.AddComponent<Animator>().Declare(ButtonUI.OnFeedback, AnimatorParameterType.Trigger);
        rt.sceneObject.AddComponent(new FeedbackBounce { animator = animator });
        var ui = (ButtonUI)rt.sceneObject.AddComponent(new ButtonUI
        {
            uIObject = rt.sceneObject, button = button, animator = animator, image = image,
            activeImage = Sprite.RoundedRectangle, inactiveSprite = Sprite.Rectangle,
        });
        rt.sceneObject.SetActive(false);
        return ui;
    }

    private static Image Icon(StatUI counter, Sprite sprite, Color color)
    {
        var rt = Canvas.CreateElement("Icon", counter.transform);
        rt.Anchor(new Vector2(0, 0.5f), new Vector2(40, 40), new Vector2(10, 0), new Vector2(0, 0.5f));
        var image = rt.sceneObject.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        image.raycastTarget = false;
        return image;
    }
}
