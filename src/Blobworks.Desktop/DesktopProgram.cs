using Blobworks.Desktop.Hosting;
using Blobworks.Desktop.Measure;
using Blobworks.Desktop.Options;
using Blobworks.Desktop.Scenes;
using Blobworks.Platform;

namespace Blobworks.Desktop;

/// <summary>The program: options, then a windowed run, a headless run or the drawing measurement.</summary>
public static class DesktopProgram
{
    public const int BadOption = 2;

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
        if (options.DataDir != null)
        {
            try { Directory.CreateDirectory(options.DataDir); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                stderr.WriteLine($"blobworks: --data-dir: cannot use '{options.DataDir}': {e.Message}");
                return BadOption;
            }
        }
        return options.Headless ? RunHeadless(options, stdout) : RunWindowed(options, stdout, stderr);
    }

    private static void Configure(Engine engine, DesktopOptions options)
    {
        engine.Random.Seed(options.Seed);
        if (options.DataDir != null) engine.App.persistentDataPath = Path.GetFullPath(options.DataDir);
        TestScene.Register(engine, new TestSceneSettings { Blobs = options.Blobs });
    }

    /// <summary>The build index of the scene to start in (the test scene is the only one so far).</summary>
    private static int FirstScene(DesktopOptions options) => TestScene.BuildIndex;

    private static int RunHeadless(DesktopOptions options, TextWriter stdout)
    {
        using var host = new HeadlessHost(options.DataDir != null ? Path.GetFullPath(options.DataDir) : null, seed: options.Seed);
        Configure(host.Engine, options);
        host.Engine.LoadSceneNow(FirstScene(options));
        host.StepSeconds(options.Seconds!.Value);
        stdout.WriteLine($"{{\"frames\":{host.Engine.Clock.frameCount}}}");
        return 0;
    }

    private static int RunWindowed(DesktopOptions options, TextWriter stdout, TextWriter stderr)
    {
        var window = DesktopWindow.Open(options.Width, options.Height, out var error);
        if (window == null)
        {
            stderr.WriteLine($"blobworks: {error}");
            return 1;
        }
        using (window)
        {
            if (options.Measure) return DrawMeasurement.Run(window, stdout);
            window.Stats.Visible = options.Stats;
            var engine = new Engine(new StopwatchClock());
            Configure(engine, options);
            engine.Screen.Resize(window.Width, window.Height);
            engine.LoadSceneNow(FirstScene(options));
            var frames = options.Frames ?? (options.Screenshot != null ? 60 : null);
            return new DesktopLoop(window, engine).Run(frames, options.Screenshot);
        }
    }
}
