using System.Diagnostics;
using Blobworks.Desktop.Hosting;
using Blobworks.Desktop.Scenes;
using Blobworks.Platform.Runtime;
using Raylib_cs;

namespace Blobworks.Desktop.Measure;

/// <summary>
/// Measures drawing in one run: the game scene on its first level (see <see cref="GameSceneMeasurement"/>), the test scene with 200, 2,000 and 10,000 blobs, each drawn instanced and
/// one mesh per call, beside the empty scene, all seen whole from the overview rig. Frames run uncapped on the wall clock; the figures are the
/// mean frame time of the quickest of four runs of frames after a warm-up, and the draw calls of the last frame.
/// </summary>
internal static class DrawMeasurement
{
    private const int WarmUp = 30;
    private const int Measured = 120;

    public static int Run(DesktopWindow window, TextWriter output, Blobworks.Game.Content.GameContent content = null, string contentDirectory = null)
    {
        Raylib.SetTargetFPS(0);
        output.WriteLine($"Drawing at {window.Width}x{window.Height}, {Measured} frames after {WarmUp} warm-up frames, renderer: {Rlgl.GetVersion()}, anti-aliasing {(window.Antialiased ? "4x" : "off")}");
        output.WriteLine($"{"scene",-22} {"mode",-10} {"draw calls",10} {"triangles",11} {"frame ms",9} {"fps",6}");
        if (content != null)
        {
            foreach (var instanced in new[] { true, false })
            {
                var g = GameSceneMeasurement.Frame(window, content, contentDirectory, instanced, WarmUp, Measured);
                Print(output, $"game, level 1 ({g.blobs} blobs)", instanced ? "instanced" : "per mesh", (g.calls, g.tris, g.ms));
            }
        }
        var empty = Frame(window, new TestSceneSettings { Empty = true }, true);
        Print(output, "empty", "-", empty);
        foreach (var blobs in new[] { 200, 2000, 10000 })
        {
            var settings = new TestSceneSettings { Blobs = blobs, StillOverview = true };
            var inst = Frame(window, settings, true);
            var single = Frame(window, settings, false);
            Print(output, $"test, {blobs} blobs", "instanced", inst);
            Print(output, $"test, {blobs} blobs", "per mesh", single);
            output.WriteLine($"{"",-22} {"speed-up",-10} {single.ms / inst.ms,10:0.00}x");
        }
        return 0;
    }

    private static void Print(TextWriter o, string scene, string mode, (int calls, long tris, double ms) r) =>
        o.WriteLine($"{scene,-22} {mode,-10} {r.calls,10} {r.tris,11:N0} {r.ms,9:0.00} {1000 / r.ms,6:0.0}");

    private static (int calls, long tris, double ms) Frame(DesktopWindow window, TestSceneSettings settings, bool instanced)
    {
        var engine = new Engine(new StopwatchClock());
        engine.App.persistentDataPath = Path.Combine(Path.GetTempPath(), "blobworks-measure");
        TestScene.Register(engine, settings);
        engine.LoadSceneNow(TestScene.BuildIndex);
        window.Scene.Instanced = instanced;
        engine.Render = () => window.Draw(engine);
        try
        {
            for (int i = 0; i < WarmUp; i++) { window.BeginFrame(engine); engine.Step(); }
            // As in the game scene's figure: the mean of the quickest of a few runs of frames, the closest to
            // the drawing's own cost on a machine that other work shares.
            var ms = double.MaxValue;
            var block = Measured / GameSceneMeasurement.Blocks;
            for (int b = 0; b < GameSceneMeasurement.Blocks; b++)
            {
                var watch = Stopwatch.StartNew();
                for (int i = 0; i < block; i++) { window.BeginFrame(engine); engine.Step(); }
                ms = Math.Min(ms, watch.Elapsed.TotalMilliseconds / block);
            }
            return (window.Scene.DrawCalls, window.Scene.Triangles, ms);
        }
        finally
        {
            engine.Render = null;
            engine.Shutdown();
            window.Scene.Instanced = true;
        }
    }
}
