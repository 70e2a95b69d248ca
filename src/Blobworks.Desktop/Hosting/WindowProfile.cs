using Blobworks.Game.Hosting;
using Blobworks.Game.Scene;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Storage;

namespace Blobworks.Desktop.Hosting;

/// <summary>
/// Frame statistics of a windowed run of the game scene, drawing included: the same figures as a headless
/// run's, plus the window size, the draw calls and triangles of the last frame and how long after the
/// process started the first game frame was on screen.
/// </summary>
internal sealed class WindowProfile
{
    private readonly FrameProfile _frames = new();
    private bool _measuring;
    private bool _firstGameFrameShown;
    private int _drawCalls;
    private long _triangles;
    private Engine _engine;

    public void BeginFrame(Engine engine)
    {
        _engine = engine;
        _measuring = engine.ActiveSceneIndex == GameScenes.GAME_SCENE;
        if (_measuring) _frames.Begin();
    }

    public void EndFrame(DesktopWindow window)
    {
        if (!_measuring) return;
        _frames.End();
        if (!_firstGameFrameShown) StartupTimeline.Mark("firstGameFrameShown");
        _firstGameFrameShown = true;
        _drawCalls = window.Scene.DrawCalls;
        _triangles = window.Scene.Triangles;
    }

    public string Report(DesktopWindow window)
    {
        var startup = StartupTimeline.Report();
        var state = new Dictionary<string, object>
        {
            ["window"] = $"{window.Width}x{window.Height}",
            ["font"] = window.Fonts.Source,
            ["icon"] = window.HasIcon,
            ["frames"] = GameFrameProfile.Json(_frames.Stats(), _engine?.CollectionPacer.Made ?? 0),
            ["drawCalls"] = _drawCalls,
            ["triangles"] = _triangles,
            ["firstGameFrameAfterStartMs"] = startup.GetValueOrDefault("firstGameFrameShown"),
            ["startup"] = startup,
        };
        return JsonTree.Write(state);
    }
}
