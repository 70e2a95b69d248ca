using System.Numerics;
using Blobworks.Game.Cameras;
using Blobworks.Game.Content;
using Blobworks.Platform;
using BlobScripts;
using BuildingScripts;
using CharacterScripts;
using Managers;
using Quill;
using Quill.Helpers;
using UIScripts;

namespace Blobworks.Game.Scene;

/// <summary>
/// The two scenes of the game: the boot scene (build index 0), which starts the outside SDKs, and the game
/// scene (build index 1), composed from the content files.
/// </summary>
public static class GameScenes
{
    public const int BOOT_SCENE = 0;
    public const int GAME_SCENE = Bootstrap.GAME_SCENE_INDEX;

    /// <summary>Lot of each building, a square of this side centred on its place.</summary>
    public const float LOT_SIZE = 6f;

    public static void Register(Engine engine, GameContent content)
    {
        engine.Scenes.Register(BOOT_SCENE, static _ => BuildBoot());
        engine.Scenes.Register(GAME_SCENE, e => BuildGame(e, content));
    }

    /// <summary>Registers both scenes, captures the main thread's queue and loads the boot scene.</summary>
    public static void Start(Engine engine, GameContent content)
    {
        Register(engine, content);
        ThreadingUtility.MainThreadInitialize();
        engine.LoadSceneNow(BOOT_SCENE);
    }

    private static void BuildBoot()
    {
        new SceneObject("Bootstrap").AddComponent<Bootstrap>();
        new SceneObject("Boot Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
    }

    private static void BuildGame(Engine engine, GameContent content)
    {
        var world = content.World;
        BlobSettingsContent.Register(engine.Resources, engine.App.contentPath);
        var look = new Look();
        var groups = content.Groups.Select(g => ToGroup(g, look)).ToArray();
        // Until the first level sets its group's sky, the first sky in play order shows.
        if (groups.Select(g => g.skybox).FirstOrDefault(s => s != null) is { } firstSky) engine.RenderSettings.skybox = firstSky;

        var sun = new SceneObject("Sun");
        sun.AddComponent<Light>().intensity = 1.05f;
        sun.transform.eulerAngles = new Vector3(55, -35, 0);

        var island = new SceneObject("World");
        island.AddComponent(new PlayArea { size = world.GroundSize });
        var size = new Vector3(world.GroundSize.X, 1f, world.GroundSize.Y);
        Look.Shape("Ground", island.transform, look.UnitPlane, look.Grass, Vector3.Zero, size);
        Look.Shape("Cliff", island.transform, look.UnitBox, look.Cliff, new Vector3(0, -1.56f, 0), size with { Y = 3f });
        // The island's edge is solid except where the levels dock (the widest level section fits the gap).
        Walls.Around(island.transform, size.X, size.Z, farGapHalfWidth: content.Groups.SelectMany(g => g.Levels).Max(l => l.Size.X) / 2f);
        var lots = new SceneObject("Buildings", island.transform);
        SellShop sellShop = null;
        foreach (var place in world.Buildings)
        {
            var lot = new SceneObject(place.Id, lots.transform);
            lot.transform.position = place.Position;
            lot.transform.eulerAngles = new Vector3(0, place.Yaw, 0);
            Look.Shape("Lot", lot.transform, look.UnitBox, look.Lot, new Vector3(0, 0.03f, 0), new Vector3(LOT_SIZE, 0.06f, LOT_SIZE));
            if (place.Id == "sellShop") sellShop = BuildSellShop(lot, look);
        }

        var target = Point("LevelTarget", world.LevelTarget);
        var spawn = Point("LevelSpawnPoint", world.LevelSpawnPoint);
        var dispose = Point("LevelDisposePoint", world.LevelDisposePoint);

        var character = BuildCharacter(look, content.Upgrades);
        var cameras = CameraRigs.Build(engine, character.transform, content, LOT_SIZE);
        var hud = BuildHud();

        var managers = new SceneObject("Managers");
        managers.AddComponent(new ObjectPooler { pools = PoolTemplates.Pools(world.Pools) });
        managers.AddComponent(new LevelManager { levelGroups = groups });
        managers.AddComponent(new CameraManager
        {
            followCam = cameras.Follow, poolCam = cameras.Pool, dresserCam = cameras.Dresser, levelEndCam = cameras.LevelEnd,
        });
        managers.AddComponent(new StatsManager { Display = hud.statsUI });
        managers.AddComponent<TrophyManager>();
        managers.AddComponent<TouchDetector>();
        managers.AddComponent<PlayerInput>();
        managers.AddComponent(new GameManager
        {
            character = character,
            cam = cameras.Main,
            inGameUI = hud,
            moveTime = world.MoveTime,
            sellShop = sellShop,
            levelTarget = target,
            levelSpawnPoint = spawn,
            levelDisposePoint = dispose,
        });
    }

    private static LevelGroup ToGroup(LevelGroupContent group, Look look) => new()
    {
        levels = group.Levels.Select(l => LevelTemplates.For(l, look)).ToArray(),
        skybox = group.Sky is { } sky ? Look.Sky(group.Name, sky) : null,
    };

    private static Transform Point(string name, Vector3 position)
    {
        var point = new SceneObject(name);
        point.transform.position = position;
        return point.transform;
    }

    private static SellShop BuildSellShop(SceneObject lot, Look look)
    {
        var gift = new SceneObject("GiftPack", lot.transform);
        gift.transform.localPosition = new Vector3(0, 0.5f, LOT_SIZE * 0.5f + 1.5f);
        Look.Draw(gift, look.UnitBox, look.Gift, shadows: true);
        gift.SetActive(false);
        return (SellShop)lot.AddComponent(new SellShop { giftPack = gift });
    }

    private static Character BuildCharacter(Look look, TotalUpgradeData upgrades)
    {
        var figure = CharacterFigure.Build(look, Vector3.Zero);
        CollectingSetup.Apply(figure);
        // Until the upgrade shop exists, the character starts with the designer's upgrade data at level 0.
        figure.Root.GetComponent<CharacterUpgradeHandler>().ApplyUpgradeData(upgrades, withFeedback: false);
        return figure.Character;
    }

    private static InGameUI BuildHud()
    {
        var hud = new SceneObject("HUD");
        hud.AddComponent<Canvas>();
        var root = hud.transform;
        var panel = new Color(0.1f, 0.12f, 0.2f, 0.55f);

        // The joystick first, so the counters and menus are drawn over it.
        var joystick = Canvas.CreateElement("Joystick", root);
        joystick.Stretch();
        joystick.sceneObject.AddComponent<FloatingJoystick>();
        var inputUI = (InputUI)joystick.sceneObject.AddComponent(new InputUI { uIObject = joystick.sceneObject });

        var stats = Canvas.CreateElement("Stats", root);
        stats.Stretch();
        var statsUI = (StatsUI)stats.sceneObject.AddComponent(new StatsUI { uIObject = stats.sceneObject });
        statsUI.coinUI = Counter("Coins", stats.transform, new Vector2(0, 1), new Vector2(210, 60), new Vector2(20, -20), panel);
        statsUI.energyUI = Counter("Energy", stats.transform, new Vector2(0, 1), new Vector2(210, 44), new Vector2(20, -90), panel);
        Icon(statsUI.coinUI.transform, Sprite.Coin, new Color(1, 0.8f, 0.2f));
        Icon(statsUI.energyUI.transform, Sprite.Icon("energy"), new Color(1, 0.9f, 0.3f));
        statsUI.levelUI = Counter("Level", stats.transform, new Vector2(0.5f, 1), new Vector2(180, 56), new Vector2(0, -20), panel);
        Canvas.CreateText("Caption", statsUI.levelUI.transform, new Vector2(0, 0.5f), new Vector2(90, 50), new Vector2(10, 0), "LEVEL", 22, TextAlignment.Left, pivot: new Vector2(0, 0.5f));

        var menu = Canvas.CreateElement("Menu", root);
        menu.Stretch();
        var menuUI = (MenuUI)menu.sceneObject.AddComponent(new MenuUI { uIObject = menu.sceneObject });
        menu.sceneObject.SetActive(false);

        return (InGameUI)hud.AddComponent(new InGameUI { statsUI = statsUI, inputUI = inputUI, menuUI = menuUI });
    }

    private static StatUI Counter(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position, Color panel)
    {
        var rt = Canvas.CreateElement(name, parent);
        rt.Anchor(anchor, size, position);
        var image = rt.sceneObject.AddComponent<Image>();
        image.sprite = Sprite.RoundedRectangle;
        image.color = panel;
        var text = Canvas.CreateText("Amount", rt.transform, new Vector2(1, 0.5f), new Vector2(size.X - 20, size.Y), new Vector2(-10, 0), "", 32, TextAlignment.Right, pivot: new Vector2(1, 0.5f));
        return (StatUI)rt.sceneObject.AddComponent(new StatUI { uIObject = rt.sceneObject, image = image, text = text });
    }

    private static void Icon(Transform counter, Sprite sprite, Color color)
    {
        var rt = Canvas.CreateElement("Icon", counter);
        rt.Anchor(new Vector2(0, 0.5f), new Vector2(40, 40), new Vector2(10, 0), new Vector2(0, 0.5f));
        var image = rt.sceneObject.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        image.raycastTarget = false;
    }

}
