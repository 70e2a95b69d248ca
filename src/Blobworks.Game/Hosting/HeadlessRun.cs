using Blobworks.Platform.Scene;
using System.Numerics;
using Blobworks.Game.Autoplay;
using Blobworks.Game.Content;
using Blobworks.Game.Recording;
using Blobworks.Game.Scene;
using Blobworks.Platform.Controls;
using Blobworks.Platform.Hosting;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Storage;
using CharacterScripts;
using Managers;
using Quill.Save;

namespace Blobworks.Game.Hosting;

/// <summary>What a windowless run needs: how long to play, the random seed, where the files are, and a joystick deflection held for the whole run.</summary>
public sealed record HeadlessOptions(double Seconds, ulong Seed = 0, string DataDirectory = null, string ContentDirectory = null, Vector2? Walk = null, bool Profile = false)
{
    /// <summary>Waypoints the stick steers the character through, frame by frame; overrides <see cref="Walk"/>.</summary>
    public StickRoute Route { get; init; }
    /// <summary>The bot plays (see <see cref="AutoplayBot"/>).</summary>
    public bool Autoplay { get; init; }
    /// <summary>Ends the run once this many more levels are completed (<see cref="Seconds"/> stays the upper bound).</summary>
    public int? Levels { get; init; }
    /// <summary>Writes the run's seed, start and input to this file.</summary>
    public string RecordPath { get; init; }
    /// <summary>Plays this recording back instead of any other input; the run lasts as long as the recording.</summary>
    public RunRecording Replay { get; init; }
    /// <summary>Where the recording to replay came from, for messages.</summary>
    public string ReplaySource { get; init; }
}

/// <summary>How a run ended, beside its state line.</summary>
public sealed record HeadlessResult(string StateLine, int LevelsCompleted, bool LevelsReached, string ReplayMismatch);

/// <summary>
/// Plays the game without a window for a span of game time, as fast as the machine allows, and reports the
/// state a tester checks as one line of JSON.
/// </summary>
public static class HeadlessRun
{
    /// <summary>Runs and returns the JSON line; a broken content file throws <see cref="ContentException"/> before anything starts.</summary>
    public static string Run(HeadlessOptions options, GameContent content = null) => Play(options, content).StateLine;

    /// <summary>
    /// Runs and tells how it ended; a broken content file throws <see cref="ContentException"/>, a recording
    /// that cannot be replayed <see cref="RecordingException"/>, before anything starts.
    /// </summary>
    public static HeadlessResult Play(HeadlessOptions options, GameContent content = null)
    {
        var contentDir = options.ContentDirectory ?? Path.Combine(AppContext.BaseDirectory, "content");
        content ??= ContentLoader.Load(contentDir);
        using var replay = options.Replay != null ? new RunReplayer(options.Replay, ContentHash.Of(contentDir), options.ReplaySource ?? "the recording") : null;
        var dataDir = replay?.DataDirectory ?? options.DataDirectory ?? DataDirectory.Default();
        var seed = replay?.Seed ?? options.Seed;
        var clock = replay?.MakeClock();
        using var host = new HeadlessHost(dataDir, HeadlessHost.DefaultFrameLength, seed, clock);
        // A signal ends the run early, through the same quit (and save) as the end of the span.
        using var signals = QuitSignals.Route(host.Engine.App);
        host.Engine.App.contentPath = contentDir;
        host.Engine.CollectionPacer.Budget = CollectionPacer.DefaultBudget;
        var recorder = options.RecordPath != null ? RunRecorder.Start(host.Engine, ContentHash.Of(contentDir), seed, dataDir) : null;
        GameScenes.Start(host.Engine, content);
        if (replay == null && options.Walk is { } walk) HoldJoystick(host.Engine, walk);
        var bot = replay == null && options.Autoplay ? new AutoplayBot(host.Engine) : null;
        Action beforeFrame = replay != null ? null : bot != null ? bot.BeforeFrame : options.Route is { } route ? () => route.Apply(host.Engine) : null;
        var startLevels = -1;
        int Completed() => LevelManager.Instance.IsAlive() ? LevelManager.Instance.CompletedLevels - startLevels : 0;
        bool Reached()
        {
            if (startLevels < 0 && LevelManager.Instance.IsAlive() && host.Engine.ActiveSceneIndex == GameScenes.GAME_SCENE) startLevels = LevelManager.Instance.CompletedLevels;
            return startLevels >= 0 && options.Levels is { } n && Completed() >= n;
        }

        FrameProfile profile = null;
        var collected = false;
        if (replay != null)
        {
            profile = options.Profile ? new FrameProfile(replay.Recording.FrameCount + 16) : null;
            while (!host.Engine.App.QuitRequested && replay.BeforeFrame(host.Engine, host.Clock)) Frame(host, profile, null, ref collected);
        }
        else
        {
            profile = options.Profile ? new FrameProfile((int)Math.Min(1 << 20, options.Seconds / host.FrameLength + 16)) : null;
            var end = host.Clock.Now + options.Seconds - 1e-9;
            while (host.Clock.Now < end && !host.Engine.App.QuitRequested && !Reached())
            {
                beforeFrame?.Invoke();
                // By the host's own step (see HeadlessHost.Step), so every run keeps the same clock.
                host.Clock.Advance((double)(decimal)host.FrameLength);
                Frame(host, profile, recorder, ref collected);
            }
        }
        Reached();
        var line = Report(host.Engine, profile);
        recorder?.Finish(options.RecordPath, line);
        var result = new HeadlessResult(line, Math.Max(0, Completed()), options.Levels is not { } wanted || Completed() >= wanted, replay?.Compare(line));
        host.Quit();
        return result;
    }

    /// <summary>
    /// One frame on a clock already moved on, timed when profiled and written down when recorded. After the
    /// game scene's first frame the run collects once, between frames, where the program does while its
    /// window opens (see StartupCollection).
    /// </summary>
    private static void Frame(HeadlessHost host, FrameProfile profile, RunRecorder recorder, ref bool collected)
    {
        var inGame = host.Engine.ActiveSceneIndex == GameScenes.GAME_SCENE;
        var measured = profile != null && inGame;
        if (measured) profile.Begin();
        host.Engine.Step();
        if (measured) profile.End();
        recorder?.AfterFrame();
        if (inGame && !collected)
        {
            collected = true;
            StartupCollection.Run();
        }
    }

    /// <summary>Holds the joystick axes at <paramref name="deflection"/>, as a player pushing the stick the whole time would.</summary>
    public static void HoldJoystick(Engine engine, Vector2 deflection)
    {
        engine.Input.SetAxis(InputState.Horizontal, Math.Clamp(deflection.X, -1f, 1f));
        engine.Input.SetAxis(InputState.Vertical, Math.Clamp(deflection.Y, -1f, 1f));
    }

    /// <summary>The tester's view of a running game.</summary>
    /// <param name="window">A window's own state (full screen, size), added after "paused" in a window run.</param>
    public static string Report(Engine engine, FrameProfile profile = null, Action<Dictionary<string, object>> window = null)
    {
        var levels = LevelManager.Instance.IsAlive() ? LevelManager.Instance : null;
        var game = GameManager.Instance.IsAlive() ? GameManager.Instance : null;
        var stats = StatsManager.Instance.IsAlive() ? StatsManager.Instance : null;
        var state = new Dictionary<string, object>
        {
            ["level"] = levels?.Level ?? 0,
            ["completedLevels"] = levels?.CompletedLevels ?? 0,
            ["phase"] = PhaseName(game?.Phase ?? LevelPhase.None),
            ["nextLevelMade"] = levels?.PreparedLevel != null,
            ["coins"] = stats?.CoinAmount ?? 0,
            ["energy"] = Math.Round(stats?.Energy ?? 100f, 2),
            ["scene"] = engine.ActiveSceneIndex,
            ["time"] = Math.Round(engine.Clock.timeAsDouble, 3),
            ["levelTimes"] = game?.LevelTimes.ToArray() ?? [],
        };
        // Heaps and blobs waiting for the next level of thousands of blobs (none in content without such levels).
        var recycler = Blobworks.Game.Scene.BlobRecycler.Of(engine);
        if (recycler.KeptHeaps > 0 || recycler.Kept > 0)
            state["kept"] = new Dictionary<string, int> { ["heaps"] = recycler.KeptHeaps, ["blobs"] = recycler.Kept };
        if (stats != null)
        {
            // Whether progress is being kept: "not loaded" or "unreadable" means nothing is written this run.
            state["saves"] = new Dictionary<string, string>
            {
                ["stats"] = SlotName(stats.SaveState),
                ["carriedBlobs"] = SlotName(stats.CarriedSaveState),
            };
            if (BuildingManager.Instance.IsAlive()) ((Dictionary<string, string>)state["saves"])["buildings"] = SlotName(BuildingManager.Instance.SaveState);
            if (TrophyManager.Instance.IsAlive()) ((Dictionary<string, string>)state["saves"])["trophies"] = SlotName(TrophyManager.Instance.SaveState);
            if (game?.levelProgress != null) ((Dictionary<string, string>)state["saves"])["level"] = SlotName(game.levelProgress.SaveState);
        }
        var blobs = game?.Character is { } character && character.IsAlive() ? character.BlobHandler : null;
        if (blobs != null)
        {
            // Keyed by blob type, in type order.
            state["carried"] = ((IEnumerable<KeyValuePair<int, int>>)blobs.CollectedBlobDictionary ?? [])
                .OrderBy(e => e.Key).ToDictionary(e => e.Key.ToString(System.Globalization.CultureInfo.InvariantCulture), e => e.Value);
            state["capacity"] = blobs.Capacity;
        }
        state["paused"] = game?.InGameUI != null && game.InGameUI.sceneObject.GetComponentInChildren<UIScripts.PauseMenu>(true) is { IsPaused: true };
        window?.Invoke(state);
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
        if (profile != null) state["frames"] = GameFrameProfile.Json(profile.Stats(), engine.CollectionPacer.Made);
        state["ui"] = FrameworkUIReport.State(engine);
        return JsonTree.Write(state);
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

    private static string SlotName(SaveSlotState state) => state switch
    {
        SaveSlotState.Loaded => "loaded",
        SaveSlotState.New => "new",
        SaveSlotState.Unreadable => "unreadable",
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
