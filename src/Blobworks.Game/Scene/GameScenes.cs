using System.Numerics;
using Blobworks.Game.Content;
using Blobworks.Platform;
using BuildingScripts;
using CharacterScripts;
using Managers;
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

    public static void Register(Engine engine, GameContent content)
    {
        engine.Scenes.Register(BOOT_SCENE, static _ => BuildBoot());
        engine.Scenes.Register(GAME_SCENE, _ => BuildGame(content));
    }

    /// <summary>Registers both scenes, captures the main thread's queue and loads the boot scene.</summary>
    public static void Start(Engine engine, GameContent content)
    {
        Register(engine, content);
        ThreadingUtility.MainThreadInitialize();
        engine.LoadSceneNow(BOOT_SCENE);
    }

    private static void BuildBoot() => new SceneObject("Bootstrap").AddComponent<Bootstrap>();

    private static void BuildGame(GameContent content)
    {
        var world = content.World;

        var island = new SceneObject("World");
        var ground = new SceneObject("Ground", island.transform);
        ground.transform.localScale = new Vector3(world.GroundSize.X, 1f, world.GroundSize.Y);
        var lots = new SceneObject("Buildings", island.transform);
        SellShop sellShop = null;
        foreach (var place in world.Buildings)
        {
            var lot = new SceneObject(place.Id, lots.transform);
            lot.transform.position = place.Position;
            lot.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, place.Yaw * MathF.PI / 180f);
            if (place.Id == "sellShop") sellShop = BuildSellShop(lot);
        }

        var target = Point("LevelTarget", world.LevelTarget);
        var spawn = Point("LevelSpawnPoint", world.LevelSpawnPoint);
        var dispose = Point("LevelDisposePoint", world.LevelDisposePoint);

        var character = new SceneObject("Character").AddComponent<Character>();
        var cameras = BuildCameras(character.transform, world.LevelTarget);
        var hud = BuildHud();

        var managers = new SceneObject("Managers");
        managers.AddComponent(new LevelManager { levelGroups = content.Groups.Select(ToGroup).ToArray() });
        managers.AddComponent<CameraManager>();
        var cameraManager = managers.GetComponent<CameraManager>();
        cameraManager.followCam = cameras.follow;
        cameraManager.poolCam = cameras.pool;
        cameraManager.dresserCam = cameras.dresser;
        cameraManager.levelEndCam = cameras.levelEnd;
        managers.AddComponent(new StatsManager { Display = hud.statsUI });
        managers.AddComponent<TrophyManager>();
        managers.AddComponent<TouchDetector>();
        managers.AddComponent<PlayerInput>();
        managers.AddComponent(new GameManager
        {
            character = character,
            cam = cameras.main,
            inGameUI = hud,
            moveTime = world.MoveTime,
            sellShop = sellShop,
            levelTarget = target,
            levelSpawnPoint = spawn,
            levelDisposePoint = dispose,
        });
    }

    private static LevelGroup ToGroup(LevelGroupContent group) => new()
    {
        levels = group.Levels.Select(LevelTemplates.For).ToArray(),
        skybox = group.Sky,
    };

    private static Transform Point(string name, Vector3 position)
    {
        var point = new SceneObject(name);
        point.transform.position = position;
        return point.transform;
    }

    private static SellShop BuildSellShop(SceneObject lot)
    {
        var gift = new SceneObject("GiftPack", lot.transform);
        gift.transform.localPosition = new Vector3(0, 0, 3);
        gift.SetActive(false);
        return (SellShop)lot.AddComponent(new SellShop { giftPack = gift });
    }

    /// <summary>The main camera and the four rigs that take turns to steer it.</summary>
    private static (SceneObject main, SceneObject follow, SceneObject pool, SceneObject dresser, SceneObject levelEnd)
        BuildCameras(Transform character, Vector3 levelTarget)
    {
        var main = new SceneObject("Main Camera");
        var rigs = new SceneObject("Cameras");
        var follow = new SceneObject("FollowCam", rigs.transform);
        // Behind and above the character, looking down at about 50 degrees.
        follow.transform.position = character.position + new Vector3(0, 14, -12);
        follow.transform.LookAt(character.position);
        var pool = new SceneObject("PoolCam", rigs.transform);
        var dresser = new SceneObject("DresserCam", rigs.transform);
        var levelEnd = new SceneObject("LevelEndCam", rigs.transform);
        // High over the dock, so the level can be seen sliding in.
        levelEnd.transform.position = levelTarget + new Vector3(0, 38, -26);
        levelEnd.transform.LookAt(levelTarget + new Vector3(0, 0, 10));
        main.transform.SetPositionAndRotation(follow.transform.position, follow.transform.rotation);
        foreach (var rig in new[] { pool, dresser, levelEnd }) rig.SetActive(false);
        return (main, follow, pool, dresser, levelEnd);
    }

    private static InGameUI BuildHud()
    {
        var hud = new SceneObject("HUD");
        var stats = new SceneObject("Stats", hud.transform);
        var statsUI = (StatsUI)stats.AddComponent(new StatsUI { uIObject = stats });
        statsUI.coinUI = Counter("Coins", stats.transform);
        statsUI.energyUI = Counter("Energy", stats.transform);
        statsUI.levelUI = Counter("Level", stats.transform);

        var joystick = new SceneObject("Joystick", hud.transform);
        var inputUI = (InputUI)joystick.AddComponent(new InputUI { uIObject = joystick });

        var menu = new SceneObject("Menu", hud.transform);
        var menuUI = (MenuUI)menu.AddComponent(new MenuUI { uIObject = menu });
        menu.SetActive(false);

        return (InGameUI)hud.AddComponent(new InGameUI { statsUI = statsUI, inputUI = inputUI, menuUI = menuUI });
    }

    private static StatUI Counter(string name, Transform parent)
    {
        var obj = new SceneObject(name, parent);
        return (StatUI)obj.AddComponent(new StatUI { uIObject = obj });
    }
}
