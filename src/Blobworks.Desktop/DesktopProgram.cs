using Blobworks.Platform.Scene;
using Blobworks.Desktop.Hosting;
using Blobworks.Desktop.Measure;
using Blobworks.Desktop.Options;
using Blobworks.Desktop.Scenes;
using Blobworks.Game.Content;
using System.Diagnostics;
using Blobworks.Game.Autoplay;
using Blobworks.Game.Hosting;
using Blobworks.Game.Recording;
using Blobworks.Game.Scene;
using Blobworks.Platform.Hosting;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Settings;
using Blobworks.Platform.Storage;

namespace Blobworks.Desktop;

/// <summary>The program: options, then a windowed run, a headless run or the drawing measurement.</summary>
public static class DesktopProgram
{
    /// <summary>The window could not be opened, or the screenshot could not be written.</summary>
    public const int WindowFailed = 1;
    public const int BadOption = 2;
    public const int BadContent = 65;
    /// <summary>A recording that cannot be replayed: damaged, of another format, or made on other content.</summary>
    public const int BadRecording = 65;
    /// <summary>The recording to replay is not there, or cannot be read.</summary>
    public const int NoRecording = 66;
    /// <summary>The run ended (its --seconds ran out) before the --levels it was asked for were completed.</summary>
    public const int LevelsNotReached = 3;
    /// <summary>A replay that ended in another state line than the recorded run.</summary>
    public const int ReplayDiverged = 4;
    /// <summary>No place to keep the player's progress (no home directory, or one that cannot be written).</summary>
    public const int NoDataDirectory = 78;
    /// <summary>Another game is running on the same data directory.</summary>
    public const int DataDirectoryInUse = 75;
    /// <summary>The run ended, but some of what it saved could not be written (a full disk): the files on disk are older.</summary>
    public const int ProgressNotKept = 73;
    /// <summary>The run ended and its progress is kept, but what it was to print (the state line) could not be written.</summary>
    public const int OutputLost = 74;

    /// <summary>Every exit code and what it means, as --help and the README list them.</summary>
    public static readonly (int Code, string Meaning)[] ExitCodes =
    {
        (0, "the run did what it was asked"),
        (WindowFailed, "the window could not be opened, or the screenshot could not be written"),
        (BadOption, "a bad option, or a --data-dir that cannot be used"),
        (LevelsNotReached, "the run ended before the --levels asked for were completed"),
        (ReplayDiverged, "a replay ended in another state than the recorded run"),
        (BadContent, "a content file or a recording is broken (the message names it)"),
        (NoRecording, "the --replay file is not there or cannot be read"),
        (ProgressNotKept, "some of the progress could not be written (a full disk; each file is named): the files on disk are older"),
        (OutputLost, "the progress is kept, but the output (the state line) could not be written"),
        (DataDirectoryInUse, "another game is running on the data directory"),
        (NoDataDirectory, "no place to keep the player's progress (no home directory, or one that cannot be written)"),
    };

    /// <summary>The game's version, set in one place (Directory.Build.props).</summary>
    public static string Version { get; } = typeof(DesktopProgram).Assembly
        .GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
        .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().Single().InformationalVersion;

    /// <summary>What --help prints: the options, then the exit codes.</summary>
    public static string Help => DesktopOptions.Usage + "\n\nExit codes:\n"
        + string.Join("\n", ExitCodes.Select(e => $"  {e.Code,-3} {e.Meaning}"));

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        QuitSignals.Prepare();
        var options = DesktopOptions.Parse(args, out var error);
        if (options == null)
        {
            stderr.WriteLine($"blobworks: {error}");
            stderr.WriteLine("Run with --help for the options.");
            return BadOption;
        }
        if (options.Profile && !options.Headless) StartupTimeline.Begin();
        if (options.Help)
        {
            stdout.WriteLine(Help);
            return 0;
        }
        if (options.Version)
        {
            stdout.WriteLine($"Blobworks {Version}");
            return 0;
        }
        if (options.CheckContent) return CheckContent(ContentDirectory(options), stdout);
        // Progress needs a place: the one given, else the default, which needs a home directory.
        bool given = options.DataDir != null;
        if (!given)
        {
            var fallback = DataDirectory.TryDefault(out var problem);
            if (fallback == null)
            {
                stderr.WriteLine($"blobworks: {problem}.");
                return NoDataDirectory;
            }
            options = options with { DataDir = fallback };
        }
        try { Directory.CreateDirectory(options.DataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"blobworks: {(given ? "--data-dir: " : "")}cannot use '{options.DataDir}' for the player's progress: {e.Message}");
            return given ? BadOption : NoDataDirectory;
        }
        // One game per data directory: a second one would overwrite the first one's saves. A replay plays from a
        // data directory of its own and leaves the player's alone, so it may run beside a game.
        DataDirectoryLock dataLock = null;
        try { if (options.Replay == null) dataLock = DataDirectoryLock.TryTake(options.DataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"blobworks: {(given ? "--data-dir: " : "")}cannot use '{options.DataDir}' for the player's progress: {e.Message}");
            return given ? BadOption : NoDataDirectory;
        }
        if (dataLock == null && options.Replay == null)
        {
            stderr.WriteLine($"blobworks: another game is running on the data directory '{Path.GetFullPath(options.DataDir)}'; quit it first, or name another with --data-dir DIR.");
            return DataDirectoryInUse;
        }
        using (dataLock)
        {
            // Watching content, the game plays on a copy of the player's progress, so nothing of theirs is written.
            using var scratch = options.WatchContent ? ScratchDataDirectory.CopyOf(options.DataDir) : null;
            if (scratch != null) options = options with { DataDir = scratch.Path };
            var code = RunLocked(options, stdout, stderr);
            // Everything the run asked to be written is on disk (or has failed) before another game may take
            // the directory; a run whose progress did not reach the disk does not end as a success.
            var notKept = FileWrites.NotKept().Where(f => IsOfThisRun(f.Path, options)).ToList();
            if (notKept.Count > 0)
            {
                stderr.WriteLine($"blobworks: progress was not kept: {notKept.Count} file{(notKept.Count == 1 ? "" : "s")} could not be written ({string.Join("; ", notKept.Select(f => $"{f.Path}: {f.Problem}"))}).");
                if (code == 0) code = ProgressNotKept;
            }
            return code;
        }
    }

    private static int RunLocked(DesktopOptions options, TextWriter stdout, TextWriter stderr)
    {
        if (options.Record != null && RecordTargetProblem(options.Record, options.DataDir) is { } recordProblem)
        {
            stderr.WriteLine($"blobworks: --record {options.Record}: {recordProblem}");
            return BadOption;
        }
        // The physics scene's first contacts and the first saves are rehearsed while the content loads and the window opens.
        var warmUp = options.Scene == "game" ? WarmUp.Start(() => GameWarmUp.Rehearse(options.DataDir)) : null;
        // The game's content is checked before anything starts, so a broken file stops with its message. A
        // plain windowed run reads it while the window opens (both take a good part of the start-up) and
        // checks it before the first frame; every other run waits for it here.
        var loading = options.Scene == "game" ? LoadContent(ContentDirectory(options)) : null;
        var overlap = loading != null && !options.Headless && options.Replay == null && !options.Measure;
        GameContent content = null;
        if (loading != null && !overlap && !TryFinish(loading, stderr, out content)) return BadContent;
        RunRecording replay = null;
        if (options.Replay != null)
        {
            try { replay = RunRecording.Load(options.Replay); }
            catch (RecordingException e)
            {
                stderr.WriteLine($"blobworks: --replay {e.Message}");
                return e.Unreadable ? NoRecording : BadRecording;
            }
        }
        try
        {
            return options.Headless ? RunHeadless(options, content, replay, stdout, stderr, warmUp)
                : RunWindowed(options, overlap ? loading : null, content, replay, stdout, stderr, warmUp);
        }
        catch (RecordingException e)
        {
            stderr.WriteLine($"blobworks: --replay {e.Message}");
            return BadRecording;
        }
    }

    /// <summary>Every problem of the content folder, one per line, and 65; or a one-line summary and 0.</summary>
    private static int CheckContent(string directory, TextWriter stdout)
    {
        try
        {
            stdout.WriteLine(ContentLoader.Summary(ContentLoader.Load(directory)));
            return 0;
        }
        catch (ContentException e)
        {
            stdout.WriteLine(e.Message);
            return BadContent;
        }
    }

    /// <summary>A file this run writes: in its data directory, or its recording.</summary>
    private static bool IsOfThisRun(string path, DesktopOptions options)
    {
        var full = Path.GetFullPath(path);
        return full.StartsWith(Path.GetFullPath(options.DataDir).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal)
               || (options.Record != null && full == Path.GetFullPath(options.Record));
    }

    /// <summary>
    /// Why a recording may not be written at <paramref name="path"/>, or null. It replaces what stands there,
    /// so it goes nowhere in the data directory (it would take a save's place) and replaces only a file.
    /// </summary>
    private static string RecordTargetProblem(string path, string dataDir)
    {
        if (RealPath.IsWithin(path, dataDir))
            return $"the recording would be written inside the data directory '{Path.GetFullPath(dataDir)}', where the player's progress is kept; name a file elsewhere.";
        var kind = RegularFile.KindOf(path);
        if (kind is not (PathKind.Missing or PathKind.RegularFile))
            return $"{RegularFile.Describe(kind)} stands there; a recording is written as a new file or over a file.";
        return null;
    }

    private static Task<GameContent> LoadContent(string directory) =>
        Task.Factory.StartNew(() =>
        {
            var content = ContentLoader.Load(directory);
            StartupTimeline.Mark("contentLoaded");
            return content;
        }, System.Threading.CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    /// <summary>The loaded content, or false after saying what is wrong with it.</summary>
    private static bool TryFinish(Task<GameContent> loading, TextWriter stderr, out GameContent content)
    {
        try
        {
            content = loading.GetAwaiter().GetResult();
            return true;
        }
        catch (ContentException e)
        {
            stderr.WriteLine(e.Message);
            content = null;
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or OutOfMemoryException)
        {
            // Not the files' fault: the system refused what reading them takes (no file descriptor left, no memory).
            stderr.WriteLine($"blobworks: the content cannot be loaded: {e.Message}");
            content = null;
            return false;
        }
    }

    /// <summary>Long enough for the rehearsal on a slow machine; it normally ends before the window is open.</summary>
    private static readonly TimeSpan WarmUpTimeout = TimeSpan.FromSeconds(2);

    private static string ContentDirectory(DesktopOptions options) =>
        Path.GetFullPath(options.ContentDir ?? Path.Combine(AppContext.BaseDirectory, "content"));

    private static void Configure(Engine engine, DesktopOptions options, GameContent content)
    {
        engine.Random.Seed(options.Seed);
        engine.CollectionPacer.Budget = CollectionPacer.DefaultBudget;
        if (options.DataDir != null) engine.App.persistentDataPath = Path.GetFullPath(options.DataDir);
        TestScene.Register(engine, new TestSceneSettings { Blobs = options.Blobs });
        if (content != null)
        {
            engine.App.contentPath = ContentDirectory(options);
            GameScenes.Register(engine, content);
        }
    }

    private static void LoadFirstScene(Engine engine, DesktopOptions options, GameContent content)
    {
        if (content != null) GameScenes.Start(engine, content);
        else engine.LoadSceneNow(TestScene.BuildIndex);
        if (options.DebugUI && Quill.UI.QuillUI.Instance.IsAlive()) FrameworkUIModel.AddDebugDrivers(Quill.UI.QuillUI.Instance);
    }

    private static int RunHeadless(DesktopOptions options, GameContent content, RunRecording replay, TextWriter stdout, TextWriter stderr, Task warmUp)
    {
        if (content != null)
        {
            WarmUp.Wait(warmUp, WarmUpTimeout);
            var dataDir = options.DataDir != null ? Path.GetFullPath(options.DataDir) : null;
            var seconds = options.Seconds ?? (options.Levels ?? 1) * DesktopOptions.SecondsPerLevelBound;
            var result = HeadlessRun.Play(new HeadlessOptions(seconds, options.Seed, dataDir, ContentDirectory(options), options.Walk, options.Profile)
            {
                Route = options.Route, Autoplay = options.Autoplay, Levels = options.Levels,
                RecordPath = options.Record, Replay = replay, ReplaySource = options.Replay,
            }, content);
            stdout.WriteLine(result.StateLine);
            return Outcome(options, result.LevelsCompleted, result.LevelsReached, result.ReplayMismatch, stderr);
        }
        using var host = new HeadlessHost(options.DataDir != null ? Path.GetFullPath(options.DataDir) : null, seed: options.Seed);
        Configure(host.Engine, options, null);
        LoadFirstScene(host.Engine, options, null);
        host.StepSeconds(options.Seconds!.Value);
        stdout.WriteLine($"{{\"frames\":{host.Engine.Clock.frameCount}}}");
        return 0;
    }

    /// <summary>The exit code of a finished game run: what it was asked for and did not do is said on standard error.</summary>
    private static int Outcome(DesktopOptions options, int levelsCompleted, bool levelsReached, string replayMismatch, TextWriter stderr)
    {
        if (replayMismatch != null)
        {
            stderr.WriteLine($"blobworks: --replay {options.Replay}: {replayMismatch}");
            return ReplayDiverged;
        }
        if (!levelsReached)
        {
            stderr.WriteLine($"blobworks: the run ended after {levelsCompleted} of the {options.Levels} levels asked for.");
            return LevelsNotReached;
        }
        return 0;
    }

    private static int RunWindowed(DesktopOptions options, Task<GameContent> loading, GameContent content, RunRecording replay, TextWriter stdout, TextWriter stderr, Task warmUp)
    {
        // A plain run plays as the player left it: the kept window size and full screen, the focus pausing the
        // game. Runs that must repeat exactly (screenshots, recordings, replays) and the measurement keep
        // their own size and never pause by themselves; all runs take the volume and the keys.
        var plain = replay == null && options.Record == null && options.Screenshot == null && !options.Measure;
        var settings = SettingsKeeper.Load(options.ConfigDir != null ? Path.GetFullPath(options.ConfigDir) : ConfigDirectory.TryDefault());
        // A replay opens at the size it was recorded at (unless told otherwise), so its taps land where they were made.
        var (width, height) = replay != null && !options.SizeGiven ? (replay.ScreenWidth, replay.ScreenHeight)
            : plain && !options.SizeGiven && settings.Settings.windowSize.width > 0 ? settings.Settings.windowSize
            : (options.Width, options.Height);
        // The window opens on a thread of its own (its system and the software renderer take a good part of the start-up).
        var opening = WindowOpening.Start(width, height, options.Antialias, fit: plain && !options.SizeGiven);
        // A broken content file is still the first thing said, window or not.
        if (loading != null && !TryFinish(loading, stderr, out content))
        {
            opening.Finish(out _)?.Dispose();
            return BadContent;
        }
        // A plain run of the game starts meanwhile: its scenes are built and its first frames (the boot screen,
        // loading the game scene, the game's first frame) run undrawn. Runs that must repeat exactly
        // (screenshots, recordings, replays) and the measurement start once the window is open.
        GameStart early = null;
        if (content != null && replay == null && options.Record == null && options.Screenshot == null && !options.Measure)
        {
            early = StartGame(options, content, null, width, height, warmUp, settings.Settings, plain);
            StartupTimeline.Mark("firstSceneLoaded");
            EarlyFrames.Run(early.Engine, opening.IsOpen);
            StartupTimeline.Mark("earlyFramesRun");
            if (!opening.IsOpen())
            {
                StartupCollection.Run();
                StartupTimeline.Mark("collected");
            }
        }
        var window = opening.Finish(out var error);
        StartupTimeline.Mark("windowOpen");
        if (window == null)
        {
            // The game took its first steps only; nothing it did is worth a save.
            early?.Engine.Shutdown();
            stderr.WriteLine($"blobworks: {error}");
            return WindowFailed;
        }
        using (window)
        {
            if (options.Measure) return DrawMeasurement.Run(window, stdout, content, content != null ? ContentDirectory(options) : null);
            window.Stats.Visible = options.Stats;
            using var replayer = replay != null ? new RunReplayer(replay, ContentHash.Of(ContentDirectory(options)), options.Replay) : null;
            var game = early ?? StartGame(options, content, replayer, window.Width, window.Height, warmUp, settings.Settings, plain);
            if (early == null) StartupTimeline.Mark("firstSceneLoaded");
            var engine = game.Engine;
            var frames = options.Frames ?? (options.Screenshot != null ? 60 : null);
            var profile = options.Profile ? new WindowProfile() : null;
            var levels = new LevelCount(options.Levels);
            var loop = new DesktopLoop(window, engine)
            {
                Walk = options.Walk, Route = options.Route, Profile = profile,
                Bot = options.Autoplay ? new AutoplayBot(engine) : null, Recorder = game.Recorder, Replayer = replayer, Done = levels.Reached,
                WallClockFrames = options.Record != null && options.Screenshot == null,
                BeforeStep = options.WatchContent ? WatchContent(window, engine, ContentDirectory(options), content) : null,
                Settings = settings, Plain = plain,
            };
            var code = loop.Run(frames, options.Screenshot);
            // A run that plays by itself, or is written down or played back, ends in its state line, as a headless one does;
            // --print-state adds the window's own state to it.
            if (options.PrintState) stdout.WriteLine(loop.WindowStateLine);
            else if (options.Autoplay || game.Recorder != null || replayer != null || options.Levels != null) stdout.WriteLine(loop.StateLine);
            game.Recorder?.Finish(options.Record, loop.StateLine);
            if (code == 0) code = Outcome(options, levels.Completed, levels.Completed >= (options.Levels ?? 0), replayer?.Compare(loop.StateLine), stderr);
            if (profile != null) stdout.WriteLine(profile.Report(window));
            return code;
        }
    }

    /// <summary>
    /// The content watch of a --watch-content run, between frames: settled changes are put in play, and the
    /// problems of a broken file shown across the top until a save mends them.
    /// </summary>
    private static Action WatchContent(DesktopWindow window, Engine engine, string directory, GameContent content)
    {
        var watch = new ContentWatch(directory, content);
        return () =>
        {
            watch.Update(engine, Stopwatch.GetElapsedTime(0).TotalSeconds);
            window.Notice = watch.Problems.Count == 0 ? null
                : [$"Content not reloaded: {watch.Problems.Count} problem(s); the game plays on as it was until a save mends them.",
                   .. watch.Problems.Take(MaxNoticeLines).Select(p => p.ToString()),
                   .. watch.Problems.Count > MaxNoticeLines ? [$"... and {watch.Problems.Count - MaxNoticeLines} more (--check-content lists them all)"] : Array.Empty<string>()];
            window.Caption = watch.LastReload is { } last ? $"WATCHING CONTENT  {last}" : "WATCHING CONTENT";
        };
    }

    /// <summary>Problems a broken file shows on screen at most; --check-content prints them all.</summary>
    private const int MaxNoticeLines = 12;

    /// <summary>An engine with its first scene loaded, and the recorder writing it down when asked for.</summary>
    private sealed record GameStart(Engine Engine, RunRecorder Recorder);

    private static GameStart StartGame(DesktopOptions options, GameContent content, RunReplayer replayer, int width, int height, Task warmUp,
        PlayerSettings settings, bool plain)
    {
        // A screenshot run steps game time by exactly one frame per frame, so frame N shows the same moment on any machine.
        // A recorded run's clock stands still within each frame; a replay runs on the recorded clock.
        IRealClock clock = (IRealClock)replayer?.MakeClock()
            ?? (options.Screenshot != null ? new ManualClock()
            : options.Record != null ? new ManualClock(Stopwatch.GetElapsedTime(0).TotalSeconds) : new StopwatchClock());
        var engine = new Engine(clock);
        if (replayer != null) options = options with { DataDir = replayer.DataDirectory, Seed = replayer.Seed };
        Configure(engine, options, content);
        engine.App.settings = settings;
        if (plain) engine.App.fullScreen = settings.fullScreen;
        engine.Screen.Resize(width, height);
        if (replayer != null) engine.Screen.Resize(replayer.Recording.ScreenWidth, replayer.Recording.ScreenHeight);
        if (warmUp != null) WarmUp.Wait(warmUp, WarmUpTimeout);
        StartupTimeline.Mark("warmedUp");
        var recorder = options.Record != null ? RunRecorder.Start(engine, ContentHash.Of(ContentDirectory(options)), options.Seed, options.DataDir) : null;
        LoadFirstScene(engine, options, content);
        return new GameStart(engine, recorder);
    }

    /// <summary>Counts the levels completed since the game scene came up, for --levels in the window.</summary>
    private sealed class LevelCount(int? wanted)
    {
        private int _start = -1;
        public int Completed { get; private set; }

        public bool Reached()
        {
            if (!Managers.LevelManager.Instance.IsAlive()) return false;
            if (_start < 0) _start = Managers.LevelManager.Instance.CompletedLevels;
            Completed = Managers.LevelManager.Instance.CompletedLevels - _start;
            return wanted is { } n && Completed >= n;
        }
    }
}
