using Blobworks.Platform.Scene;
using System.Diagnostics;
using System.Numerics;
using Blobworks.Desktop.Hosting;
using Blobworks.Game.Content;
using Blobworks.Game.Scene;
using Blobworks.Platform.Runtime;
using BlobScripts;
using Managers;

namespace Blobworks.Desktop.Measure;

/// <summary>
/// Measures the real game scene: composed from the content, with a fresh data directory, played until the
/// first level has docked; the character then stands beside the level's first heap, so the level's heaps,
/// its statue and the island's buildings are in view under the follow camera. Figures: the mean frame time
/// of the quickest of four runs of frames after a warm-up, and the draw calls of the last frame.
/// </summary>
internal static class GameSceneMeasurement
{
    public const int Blocks = 4;

    public static (int calls, long tris, double ms, int blobs) Frame(DesktopWindow window, GameContent content, string contentDirectory, bool instanced, int warmUp, int measured)
    {
        var data = Path.Combine(Path.GetTempPath(), "blobworks-measure-game-" + Guid.NewGuid().ToString("N"));
        var engine = new Engine(new StopwatchClock());
        engine.App.persistentDataPath = data;
        engine.App.contentPath = contentDirectory;
        engine.Screen.Resize(window.Width, window.Height);
        window.Scene.Instanced = instanced;
        engine.Render = () => window.Draw(engine);
        try
        {
            GameScenes.Start(engine, content);
            for (int i = 0; i < 3000 && !(GameManager.Instance.IsAlive() && GameManager.Instance.Phase == LevelPhase.Started); i++)
            {
                window.BeginFrame(engine);
                engine.Step();
            }
            var game = GameManager.Instance;
            var level = game.ActiveLevel.transform;
            var heap = level.Find("Heaps").GetChild(0).position;
            game.Character.transform.position = heap - new Vector3(0, 0, 3);
            var blobs = level.sceneObject.GetComponentsInChildren<CollectibleBlob>().Count;
            for (int i = 0; i < warmUp; i++) { window.BeginFrame(engine); engine.Step(); }
            // The machine may be shared: the figure is the mean of the quickest of four runs of frames, which
            // is the closest to what the drawing itself costs when nothing else competes for the processor.
            var ms = double.MaxValue;
            var block = Math.Max(1, measured / Blocks);
            for (int b = 0; b < Blocks; b++)
            {
                var watch = Stopwatch.StartNew();
                for (int i = 0; i < block; i++) { window.BeginFrame(engine); engine.Step(); }
                ms = Math.Min(ms, watch.Elapsed.TotalMilliseconds / block);
            }
            return (window.Scene.DrawCalls, window.Scene.Triangles, ms, blobs);
        }
        finally
        {
            engine.Render = null;
            engine.Shutdown();
            window.Scene.Instanced = true;
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
