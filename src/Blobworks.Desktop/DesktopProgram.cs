using Blobworks.Desktop.Hosting;
using Blobworks.Desktop.Measure;
using Blobworks.Desktop.Options;
using Blobworks.Desktop.Scenes;
using Blobworks.Game.Content;
using Blobworks.Game.Hosting;
using Blobworks.Game.Scene;
using Blobworks.Platform;

namespace Blobworks.Desktop;

/// <summary>The program: options, then a windowed run, a headless run or the drawing measurement.</summary>
public static class DesktopProgram
{
    public const int BadOption = 2;
    public const int BadContent = 65;
    /// <summary>No place to keep the player's progress (no home directory, or one that cannot be written).</summary>
    public const int NoDataDirectory = 78;

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var options = DesktopOptions.Parse(args, out var error);
        if (options == null)
        {
            stderr.WriteLine($"blobworks: {error}");
            stderr.WriteLine("Run with --help for the options.");
            return BadOption;
        }
        if (options.Help)
        {
            stdout.WriteLine(DesktopOptions.Usage);
            return 0;
        }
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
        // The physics scene's first contacts and the first saves are rehearsed while the content loads and the window opens.
        var warmUp = options.Scene == "game" ? WarmUp.Start(GameWarmUp.Rehearse) : null;
        // The game's content is checked before anything starts, so a broken file stops with its message.
        GameContent content = null;
        if (options.Scene == "game")
        {
            try { content = ContentLoader.Load(ContentDirectory(options)); }
            catch (ContentException e)
            {
                stderr.WriteLine(e.Message);
                return BadContent;
            }
        }
        return options.Headless ? RunHeadless(options, content, stdout, warmUp) : RunWindowed(options, content, stdout, stderr, warmUp);
    }

    /// <summary>Long enough for the rehearsal on a slow machine; it normally ends before the window is open.</summary>
    private static readonly TimeSpan WarmUpTimeout = TimeSpan.FromSeconds(2);

    private static string ContentDirectory(DesktopOptions options) =>
        Path.GetFullPath(options.ContentDir ?? Path.Combine(AppContext.BaseDirectory, "content"));

    private static void Configure(Engine engine, DesktopOptions options, GameContent content)
    {
        engine.Random.Seed(options.Seed);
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

    private static int RunHeadless(DesktopOptions options, GameContent content, TextWriter stdout, Task warmUp)
    {
        if (content != null)
        {
            WarmUp.Wait(warmUp, WarmUpTimeout);
            var dataDir = options.DataDir != null ? Path.GetFullPath(options.DataDir) : null;
            stdout.WriteLine(HeadlessRun.Run(new HeadlessOptions(options.Seconds!.Value, options.Seed, dataDir, ContentDirectory(options), options.Walk, options.Profile) { Route = options.Route }, content));
            return 0;
        }
        using var host = new HeadlessHost(options.DataDir != null ? Path.GetFullPath(options.DataDir) : null, seed: options.Seed);
        Configure(host.Engine, options, null);
        LoadFirstScene(host.Engine, options, null);
        host.StepSeconds(options.Seconds!.Value);
        stdout.WriteLine($"{{\"frames\":{host.Engine.Clock.frameCount}}}");
        return 0;
    }

    private static int RunWindowed(DesktopOptions options, GameContent content, TextWriter stdout, TextWriter stderr, Task warmUp)
    {
        var window = DesktopWindow.Open(options.Width, options.Height, options.Antialias, out var error);
        if (window == null)
        {
            stderr.WriteLine($"blobworks: {error}");
            return 1;
        }
        using (window)
        {
            if (options.Measure) return DrawMeasurement.Run(window, stdout, content, content != null ? ContentDirectory(options) : null);
            window.Stats.Visible = options.Stats;
            // A screenshot run steps game time by exactly one frame per frame, so frame N shows the same moment on any machine.
            var engine = new Engine(options.Screenshot != null ? new ManualClock() : new StopwatchClock());
            Configure(engine, options, content);
            engine.Screen.Resize(window.Width, window.Height);
            if (warmUp != null) WarmUp.Wait(warmUp, WarmUpTimeout);
            LoadFirstScene(engine, options, content);
            var frames = options.Frames ?? (options.Screenshot != null ? 60 : null);
            var profile = options.Profile ? new WindowProfile() : null;
            var code = new DesktopLoop(window, engine) { Walk = options.Walk, Route = options.Route, Profile = profile }.Run(frames, options.Screenshot);
            if (profile != null) stdout.WriteLine(profile.Report(window));
            return code;
        }
    }
}
