using System.Numerics;
using System.Text.Json;
using Blobworks.Game.Content;
using Blobworks.Game.Scene;
using Blobworks.Platform;
using CharacterScripts;
using Managers;

namespace Blobworks.Game.Hosting;

/// <summary>What a windowless run needs: how long to play, the random seed, where the files are, and a joystick deflection held for the whole run.</summary>
public sealed record HeadlessOptions(double Seconds, ulong Seed = 0, string DataDirectory = null, string ContentDirectory = null, Vector2? Walk = null, bool Profile = false)
{
    /// <summary>Waypoints the stick steers the character through, frame by frame; overrides <see cref="Walk"/>.</summary>
    public StickRoute Route { get; init; }
}

/// <summary>
/// Plays the game without a window for a span of game time, as fast as the machine allows, and reports the
/// state a tester checks as one line of JSON.
/// </summary>
public static class HeadlessRun
{
    /// <summary>Runs and returns the JSON line; a broken content file throws <see cref="ContentException"/> before anything starts.</summary>
    public static string Run(HeadlessOptions options, GameContent content = null)
    {
        var contentDir = options.ContentDirectory ?? Path.Combine(AppContext.BaseDirectory, "content");
        content ??= ContentLoader.Load(contentDir);
        using var host = new HeadlessHost(options.DataDirectory ?? DataDirectory.Default(), HeadlessHost.DefaultFrameLength, options.Seed);
        // A signal ends the run early, through the same quit (and save) as the end of the span.
        using var signals = QuitSignals.Route(host.Engine.App);
        host.Engine.App.contentPath = contentDir;
        GameScenes.Start(host.Engine, content);
        if (options.Walk is { } walk) HoldJoystick(host.Engine, walk);
        Action beforeFrame = options.Route is { } route ? () => route.Apply(host.Engine) : null;
        var profile = options.Profile ? GameFrameProfile.Run(host, options.Seconds, beforeFrame) : null;
        if (profile == null) Play(host, options.Seconds, beforeFrame);
        var line = Report(host.Engine, profile);
        host.Quit();
        return line;
    }

    /// <summary>Plays <paramref name="seconds"/> of game time, calling <paramref name="beforeFrame"/> (when set) before every frame.</summary>
    private static void Play(HeadlessHost host, double seconds, Action beforeFrame)
    {
        if (beforeFrame == null)
        {
            host.StepSeconds(seconds);
            return;
        }
        var end = host.Clock.Now + seconds - 1e-9;
        while (host.Clock.Now < end && !host.Engine.App.QuitRequested)
        {
            beforeFrame();
            host.Step();
        }
    }

    /// <summary>Holds the joystick axes at <paramref name="deflection"/>, as a player pushing the stick the whole time would.</summary>
    public static void HoldJoystick(Engine engine, Vector2 deflection)
    {
        engine.Input.SetAxis(InputState.Horizontal, Math.Clamp(deflection.X, -1f, 1f));
        engine.Input.SetAxis(InputState.Vertical, Math.Clamp(deflection.Y, -1f, 1f));
    }

    /// <summary>The tester's view of a running game.</summary>
    public static string Report(Engine engine, FrameProfile profile = null)
    {
        var levels = LevelManager.Instance.IsAlive() ? LevelManager.Instance : null;
        var game = GameManager.Instance.IsAlive() ? GameManager.Instance : null;
        var stats = StatsManager.Instance.IsAlive() ? StatsManager.Instance : null;
        var state = new Dictionary<string, object>
        {
            ["level"] = levels?.Level ?? 0,
            ["completedLevels"] = levels?.CompletedLevels ?? 0,
            ["phase"] = PhaseName(game?.Phase ?? LevelPhase.None),
            ["coins"] = stats?.CoinAmount ?? 0,
            ["energy"] = Math.Round(stats?.Energy ?? 100f, 2),
            ["scene"] = engine.ActiveSceneIndex,
            ["time"] = Math.Round(engine.Clock.timeAsDouble, 3),
        };
        if (stats != null)
        {
            // Whether progress is being kept: "not loaded" or "unreadable" means nothing is written this run.
            state["saves"] = new Dictionary<string, string>
            {
                ["stats"] = SlotName(stats.SaveState),
                ["carriedBlobs"] = SlotName(stats.CarriedSaveState),
            };
        }
        var blobs = game?.Character is { } character && character.IsAlive() ? character.BlobHandler : null;
        if (blobs != null)
        {
            // Keyed by blob type, in type order.
            state["carried"] = (blobs.CollectedBlobDictionary ?? new Dictionary<int, int>())
                .OrderBy(e => e.Key).ToDictionary(e => e.Key.ToString(System.Globalization.CultureInfo.InvariantCulture), e => e.Value);
            state["capacity"] = blobs.Capacity;
        }
        state["paused"] = game?.InGameUI != null && game.InGameUI.sceneObject.GetComponentInChildren<UIScripts.PauseMenu>(true) is { IsPaused: true };
        if (BuildingManager.Instance.IsAlive())
        {
            // Keyed by building, in the world file's order.
            var buildings = new Dictionary<string, object>();
            foreach (var b in BuildingManager.Instance.buildingList)
                buildings[b.name] = new Dictionary<string, object> { ["active"] = b.CurrentlyActive, ["paid"] = b.ReceivedAmount };
            state["buildings"] = buildings;
        }
        state["decor"] = LivingWorld.Report(engine);
        AddShopsState(state);
        GoalReport.AddTo(state);
        if (profile != null) state["frames"] = GameFrameProfile.Json(profile.Stats());
        state["ui"] = FrameworkUIReport.State(engine);
        return JsonSerializer.Serialize(state);
    }

    /// <summary>The bought upgrade levels, the skin worn, the interaction under way and the live camera rig.</summary>
    private static void AddShopsState(Dictionary<string, object> state)
    {
        if (state.TryGetValue("saves", out var saves) && saves is Dictionary<string, string> slots)
        {
            if (UpgradeManager.Instance.IsAlive()) slots["upgrades"] = SlotName(UpgradeManager.Instance.SaveState);
            if (SkinManager.Instance.IsAlive()) slots["skin"] = SlotName(SkinManager.Instance.SaveState);
        }
        var upgrades = UpgradeManager.Instance.IsAlive() ? UpgradeManager.Instance.upgradeData : null;
        if (upgrades != null)
            state["upgrades"] = new Dictionary<string, int>
            {
                ["capacity"] = upgrades.capacityUpgradeData.currentUpgradeLevel,
                ["gun"] = upgrades.gunUpgradeData.currentUpgradeLevel,
            };
        var character = GameManager.Instance.IsAlive() ? GameManager.Instance.Character : null;
        if (character.IsAlive() && character.SkinHandler != null) state["skin"] = character.SkinHandler.CurrentSkinIndex;
        if (character.IsAlive() && character.InteractionHandler != null)
            state["interaction"] = character.InteractionHandler.CurrentInteraction switch
            {
                BuildingScripts.Pool => "pool",
                BuildingScripts.SkinShop => "skinShop",
                _ => "none",
            };
        if (CameraManager.Instance.IsAlive() && CameraManager.Instance.ActiveCam.IsAlive()) state["camera"] = CameraManager.Instance.ActiveCam.name;
    }

    private static string SlotName(Quill.Helpers.SaveSlotState state) => state switch
    {
        Quill.Helpers.SaveSlotState.Loaded => "loaded",
        Quill.Helpers.SaveSlotState.New => "new",
        Quill.Helpers.SaveSlotState.Unreadable => "unreadable",
        _ => "not loaded",
    };

    private static string PhaseName(LevelPhase phase) => phase switch
    {
        LevelPhase.Initialized => "initialised",
        LevelPhase.Started => "started",
        LevelPhase.Finished => "finished",
        _ => "none",
    };
}
