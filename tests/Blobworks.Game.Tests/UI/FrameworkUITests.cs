/*
 * Drives the composed game frame by frame through GameTestHost and reads the framework's UI from
 * QuillUI.Instance. One test starts in the boot scene, waits for the game scene and samples the
 * fade until it hides. The other starts from a booted game, adds the debug drivers, sends key
 * presses through the engine's input and checks which widgets they show, with LogLines collecting
 * what a click writes to the log.
 */
using Blobworks.Platform.Scene;
using Blobworks.Game.Scene;
using Blobworks.Platform.Controls;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.UI;
using Quill.Helpers;
using Quill.UI;

namespace Blobworks.Game.Tests.UI;

/// <summary>The UI framework as the composed game uses it: the boot screen's fade and the debug drivers.</summary>
public class FrameworkUITests
{
    [Fact]
    public void The_boot_screen_is_covered_and_the_game_scene_fades_in_from_under_it()
    {
        // No Boot() here, since the boot scene itself is under test. The 0.5 s delay keeps it
        // active through the ten frames below, about 0.17 s at 60 frames a second.
        using var game = new GameTestHost(configureSdks: s => s.Social.ReadyDelay = 0.5);
        var host = game.Host;
        var fade = QuillUI.Instance.FadeImage;
        Assert.True(fade.uIObject.activeInHierarchy);
        Assert.Equal(1f, fade.Alpha);
        host.StepFrames(10);
        Assert.Equal((GameScenes.BOOT_SCENE, 1f), (host.Engine.ActiveSceneIndex, fade.Alpha));

        Assert.True(host.StepUntil(() => host.Engine.ActiveSceneIndex == GameScenes.GAME_SCENE, 600));
        var loadedAt = game.Now;
        var alphas = new List<float>();
        // The alpha is read before each step, so the first sample belongs to the frame that loaded
        // the game scene. The two-second limit ends the loop if the fade never does.
        while (fade.IsShowing && game.Now < loadedAt + 2)
        {
            alphas.Add(fade.Alpha);
            host.Step();
        }

        Assert.False(fade.uIObject.activeSelf);
        Assert.InRange(game.Now - loadedAt, Bootstrap.FADE_IN_SECONDS, Bootstrap.FADE_IN_SECONDS + 3.0 / 60);
        Assert.True(alphas.SequenceEqual(alphas.OrderDescending()) && alphas[0] > 0.95f, "the fade does not fall steadily from black");
        // The framework's canvas is the boot scene's and lives on in the game scene, over the HUD.
        Assert.True(QuillUI.Instance.IsAlive() && QuillUI.Instance.transform.root.sceneObject.persistent);
        Assert.True(QuillUI.Instance.GetComponent<Canvas>().sortingOrder > game.Game.InGameUI.GetComponent<Canvas>().sortingOrder);
    }

    [Fact]
    public void The_debug_drivers_are_off_by_default_and_once_added_log_clicks_and_answer_the_number_keys()
    {
        using var game = new GameTestHost().Boot();
        var ui = QuillUI.Instance;
        Assert.Null(ui.GetComponent<Quill.CTRCanvasController>());
        Assert.Null(ui.GetComponent<QuillUITester>());
        var hint = ui.transform.Find(FrameworkUIModel.DEBUG_HINT).sceneObject;
        Assert.False(hint.activeSelf);

        // Attached after the boot, so the boot's own lines stay out. The exact match below also
        // requires that the key presses log nothing at Info level.
        using var log = new LogLines();
        FrameworkUIModel.AddDebugDrivers(ui);
        var input = game.Host.Engine.Input;
        // Down for one step and up for another, so each press is seen by a frame and is over
        // before the next begins.
        void Press(KeyCode key)
        {
            input.SetKey(key, true);
            game.Host.Step();
            input.SetKey(key, false);
            game.Host.Step();
        }

        Assert.True(hint.activeSelf);
        Press(KeyCode.Alpha1);
        Press(KeyCode.Alpha2);
        Press(KeyCode.Alpha4);
        Assert.True(ui.WinPanels[0].uIObject.activeSelf);
        Assert.False(hint.activeSelf);
        Assert.True(ui.CoinCounters[0].uIObject.activeSelf);
        Assert.False(ui.StagedProgressBars[0].uIObject.activeSelf);

        ui.WinPanels[0].nextLevelButton.Press();
        Assert.Equal(["NextButtonClicked"], log.Lines);
        Assert.False(ui.WinPanels[0].uIObject.activeSelf);
    }

    private sealed class LogLines : IDisposable
    {
        public List<string> Lines { get; } = new();
        public LogLines() => Log.Message += OnLog;
        private void OnLog(LogLevel level, string text) { if (level == LogLevel.Info) Lines.Add(text); }
        public void Dispose() => Log.Message -= OnLog;
    }
}
