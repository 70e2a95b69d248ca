/*
 * Registers a builder for each scene index and assembles the object graphs those builders stand
 * for. Start registers both and loads the boot scene, whose Bootstrap component holds the index of
 * the game scene. BuildGame then works in dependency order: content and level templates first,
 * next the island, buildings, character, cameras and HUD, and last the managers, which are handed
 * references to what was made before them. The small helpers below it each make one piece and
 * return the part that later steps need.
 */
using System.Numerics;
using Blobworks.Game.Cameras;
using Blobworks.Game.Content;
using Blobworks.Game.Scene.Buildings;
using Blobworks.Platform.Cameras;
using Blobworks.Platform.Loading;
using Blobworks.Platform.Rendering;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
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
    public const int GAME_SCENE = 1;

    /// <summary>
    /// Nothing is built here: the engine keeps the two delegates and runs one when its scene is
    /// loaded. The game delegate captures the content, so each load of that scene composes it from
    /// the same content object.
    /// </summary>
    public static void Register(Engine engine, GameContent content)
    {
        engine.Scenes.Register(BOOT_SCENE, static _ => BuildBoot());
        engine.Scenes.Register(GAME_SCENE, e => BuildGame(e, content));
    }

    /// <summary>Registers both scenes, captures the main thread's queue and loads the boot scene.</summary>
    public static void Start(Engine engine, GameContent content)
    {
        Register(engine, content);
        // Comes before the load, so that the queue is already captured when the boot scene's
        // components are made.
        ThreadingUtility.MainThreadInitialize();
        engine.LoadSceneNow(BOOT_SCENE);
    }

    /// <summary>
    /// The framework canvas made here starts with its black fade shown, so the boot camera's
    /// picture is covered. AttachToHud later takes up this same canvas if it is still alive.
    /// </summary>
    private static void BuildBoot()
    {
        new SceneObject("Bootstrap").AddComponent(new Bootstrap { nextSceneIndex = GAME_SCENE });
        new SceneObject("Boot Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        FrameworkUIModel.Build();
    }

    /// <summary>
    /// Needs at least one level among all the groups, because the Max over level widths throws on
    /// an empty sequence.
    /// </summary>
    private static void BuildGame(Engine engine, GameContent content)
    {
        var world = content.World;
        PlayReserves.Make();
        BlobSettingsContent.Register(engine.Resources, engine.App.contentPath);
        var look = new Look();
        var living = new LivingWorld(world.Effector);
        // ToArray makes the templates once. Left lazy, the sky search below and the level manager
        // would each enumerate the query and build their own set of levels and skies.
        var groups = content.Groups.Select(g => ToGroup(g, look, living)).ToArray();
        // Until the first level sets its group's sky, the first sky in play order shows.
        if (groups.Select(g => g.skybox).FirstOrDefault(s => s != null) is { } firstSky) engine.RenderSettings.skybox = firstSky;

        var sun = new SceneObject("Sun");
        sun.AddComponent<Light>().intensity = 1.05f;
        sun.transform.eulerAngles = new Vector3(55, -35, 0);

        var island = new SceneObject("World");
        island.AddComponent(new PlayArea { size = world.GroundSize });
        // The content's ground size is flat: its X is the width and its Y becomes the depth along
        // Z. A size of (40, 60) gives (40, 1, 60).
        var size = new Vector3(world.GroundSize.X, 1f, world.GroundSize.Y);
        Look.Shape("Ground", island.transform, look.UnitPlane, look.Grass, Vector3.Zero, size);
        // With a box centred on its position, a height of 3 at -1.56 puts the top at -0.06, just
        // under the ground plane at 0, so the two surfaces don't coincide.
        Look.Shape("Cliff", island.transform, look.UnitBox, look.Cliff, new Vector3(0, -1.56f, 0), size with { Y = 3f });
        // The island's edge is solid except where the levels dock (the widest level section fits the gap).
        Walls.Around(island.transform, size.X, size.Z, farGapHalfWidth: content.Groups.SelectMany(g => g.Levels).Max(l => l.Size.X) / 2f);
        var buildings = BuildingSites.Build(world, look, content.Shops);

        var target = Point("LevelTarget", world.LevelTarget);
        var spawn = Point("LevelSpawnPoint", world.LevelSpawnPoint);
        var dispose = Point("LevelDisposePoint", world.LevelDisposePoint);

        // The character comes before the effector, cameras, tutorial and game manager, which all
        // take it or its transform.
        var character = BuildCharacter(look, content.Shops, world.Payment);
        living.MakeEffector(character.sceneObject);
        living.Place(island.transform, world.Decor);
        var cameras = CameraRigs.Build(engine, character.transform, content, BuildingKit.LOT_SIZE);
        var hud = BuildHud();
        // Needs the finished HUD, since it points the framework's coin counters at the HUD's coin
        // icon.
        FrameworkUIModel.AttachToHud(hud);
        // A world may have no sell shop; the tutorial then gets null for both the shop's transform
        // and its gift pack.
        TutorialSetup.Apply(character, buildings.SellShop?.transform, buildings.SellShop?.giftPack);

        // Stocked with the levels of all groups in one flat list, not only those of the first
        // group.
        BlobRecycler.Of(engine).Stock(content.Groups.SelectMany(g => g.Levels).ToList(), look);
        var managers = new SceneObject("Managers");
        managers.AddComponent(new ObjectPooler { pools = PoolTemplates.Pools(world.Pools) });
        managers.AddComponent(new LevelManager { levelGroups = groups });
        managers.AddComponent(new LevelFactory { look = look, living = living });
        managers.AddComponent(new CameraManager
        {
            followCam = cameras.Follow, poolCam = cameras.Pool, dresserCam = cameras.Dresser, levelEndCam = cameras.LevelEnd,
            brain = cameras.Main.GetComponent<CameraBrain>(),
        });
        managers.AddComponent(new BuildingManager { buildingList = buildings.Registry });
        managers.AddComponent(new StatsManager
        {
            Display = hud.statsUI, startingCoinAmount = world.Stats.StartingCoinAmount, maxEnergy = world.Stats.MaxEnergy,
        });
        managers.AddComponent<TrophyManager>();
        ShopManagers.Add(managers, buildings, cameras, content);
        managers.AddComponent<TouchDetector>();
        managers.AddComponent<PlayerInput>();
        // Kept in a local because the game manager below takes this same instance.
        var levelProgress = (LevelProgress)managers.AddComponent(new LevelProgress());
        managers.AddComponent(new GameManager
        {
            character = character,
            cam = cameras.Main,
            inGameUI = hud,
            moveTime = world.MoveTime,
            sellShop = buildings.SellShop,
            levelTarget = target,
            levelSpawnPoint = spawn,
            levelDisposePoint = dispose,
            levelProgress = levelProgress,
        });
    }

    /// <summary>
    /// A group without a sky gets a null skybox, which the search in BuildGame skips: with skies
    /// null, B, C the scene opens under B.
    /// </summary>
    private static LevelGroup ToGroup(LevelGroupContent group, Look look, LivingWorld living) => new()
    {
        levels = group.Levels.Select(l => LevelTemplates.For(l, look, living)).ToArray(),
        skybox = group.Sky is { } sky ? Look.Sky(group.Name, sky) : null,
    };

    /// <summary>
    /// An empty object that only marks a place, returned as a transform for the game manager to
    /// hold.
    /// </summary>
    private static Transform Point(string name, Vector3 position)
    {
        var point = new SceneObject(name);
        point.transform.position = position;
        return point.transform;
    }

    // The upgrade manager hands the character its saved upgrade levels on its first frame.
    private static Character BuildCharacter(Look look, ShopsContent shops, PaymentContent payment)
    {
        // The figure is built once at the origin, and each setup after it adds to that same
        // figure, so they must all follow this line.
        var figure = CharacterFigure.Build(look, Vector3.Zero);
        CollectingSetup.Apply(figure);
        EconomySetup.Apply(figure, payment);
        figure.Root.AddComponent<Collector>();
        CharacterSkins.Apply(figure, shops.Skins, look);
        return figure.Character;
    }

    /// <summary>
    /// The level-end menu is attached to the HUD that HudModel has just built, and the result is
    /// the one InGameUI the scene uses.
    /// </summary>
    private static InGameUI BuildHud() => LevelEndMenuModel.Attach(HudModel.Build());
}
