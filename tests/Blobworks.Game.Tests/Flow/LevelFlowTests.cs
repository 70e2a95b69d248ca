/*
 * Drives the composed game through the life of its levels: sliding in, starting, finishing, being
 * answered in the menu, and being replaced and destroyed. Tests mostly go through GameTestHost:
 * Boot runs until a first level exists, StepUntilStarted until it has docked, and FinishAndKeep
 * completes the statue and presses keep. Completing and answering take effect within the call,
 * while slides, camera changes and disposal need stepped frames. Managers are reached through
 * static instances, so a second game is created only after the first has been disposed.
 */
using System.Numerics;
using Blobworks.Platform.Cameras;
using Blobworks.Platform.Effects;
using Blobworks.Platform.Rendering;
using Blobworks.Platform.Routines;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using Blobworks.Platform.Sdk;
using Blobworks.Platform.UI;
using Managers;
using Quill;

namespace Blobworks.Game.Tests.Flow;

public class LevelFlowTests
{
    /// <summary>Records when each lifecycle broadcast reaches the registry.</summary>
    private sealed class LifecycleProbe : QuillBehaviour
    {
        /// <summary>
        /// Entries are kept in order of arrival with the engine time, so a test can check both the
        /// sequence and the gap between phases.
        /// </summary>
        public readonly List<(string phase, double time)> Seen = new();
        protected override void OnLevelInitialized() => Seen.Add(("initialised", Time.timeAsDouble));
        protected override void OnLevelStarted() => Seen.Add(("started", Time.timeAsDouble));
        protected override void OnLevelFinished(bool success) => Seen.Add(("finished", Time.timeAsDouble));
    }

    /// <summary>
    /// Slides are measured at the stitch target rather than at the level's root, since that is the
    /// point brought onto the spawn, target and dispose points.
    /// </summary>
    private static Vector3 Stitch(Level level) => level.levelStitchTarget.position;

    /// <summary>
    /// Gives null when no camera is live, so a comparison fails with a readable message instead of
    /// an exception.
    /// </summary>
    private static string LiveRig(GameTestHost game) => game.Game.Cam.GetComponent<CameraBrain>().LiveCamera?.name;

    [Fact]
    public void First_level_slides_from_the_spawn_point_to_the_target_and_starts_move_time_after_initialised()
    {
        using var game = new GameTestHost();
        var host = game.Host;
        // The probe has to be added after the game scene becomes active but before Boot finishes,
        // because by then the level has already been initialised and the first broadcast would be
        // missed.
        host.StepUntil(() => host.Engine.ActiveSceneIndex == 1);
        var probe = new SceneObject("Probe").AddComponent<LifecycleProbe>();
        game.Boot();

        var gm = game.Game;
        var level = gm.ActiveLevel;
        Assert.Equal("Level level-01", gm.ActiveLevelObject.name);
        Assert.True(gm.ActiveLevelObject.activeSelf);
        Assert.False(gm.LevelCompleted);
        Assert.Equal(0, game.Levels.CompletedLevels);
        Assert.Equal("1", gm.InGameUI.statsUI.levelUI.Text);
        Assert.Equal(gm.levelSpawnPoint.position, Stitch(level), new Vector3Comparer(2f)); // one frame into the slide
        Assert.False(gm.InGameUI.inputUI.sceneObject.activeSelf);
        Assert.Equal("LevelEndCam", LiveRig(game));
        Assert.False(PlayerInput.Instance.Enabled);

        game.StepUntilStarted();

        Assert.Equal(["initialised", "started"], probe.Seen.Select(s => s.phase));
        // The slide ends on a whole frame, so the measured gap may differ from moveTime by up to
        // one and a half frames.
        Assert.InRange(probe.Seen[1].time - probe.Seen[0].time, gm.moveTime - 1.5 / 60, gm.moveTime + 1.5 / 60);
        Assert.Equal(gm.levelTarget.position, Stitch(level), new Vector3Comparer(1e-4f));
        Assert.True(gm.InGameUI.inputUI.sceneObject.activeSelf);
        // The camera brain picks its live rig during a frame, so the switch to the follow camera
        // is read one step after the start.
        host.Step();
        Assert.Equal("FollowCam", LiveRig(game));
        Assert.False(SceneObject.Find("Cameras").transform.Find("LevelEndCam").sceneObject.activeSelf);
        Assert.True(PlayerInput.Instance.Enabled);
        Assert.Equal(Color.FromHex("#8fd3ff"), host.Engine.RenderSettings.skybox.color);

        // No frame is stepped before the next check: the finished broadcast goes out within this
        // call.
        game.Game.ActiveLevel.statue.ReportCompleted();
        Assert.Equal(["initialised", "started", "finished"], probe.Seen.Select(s => s.phase));
    }

    [Fact]
    public void Next_level_replaces_the_finished_one_which_slides_to_the_dispose_point_and_is_destroyed()
    {
        using var game = new GameTestHost().Boot();
        game.StepUntilStarted();
        var gm = game.Game;
        var first = gm.ActiveLevelObject;
        var firstLevel = gm.ActiveLevel;

        gm.ActiveLevel.statue.ReportCompleted();
        Assert.True(gm.LevelCompleted);
        Assert.Equal(GameSate.GameOver, gm.GameSate);
        Assert.True(gm.sellShop.GiftPackDue);
        Assert.Equal(1, TrophyManager.Instance.TrophyCount(0));
        Assert.Equal(0, game.Levels.CompletedLevels); // finishing alone does not count

        // The replacement is made inside the click handler, so the new level, the counters and the
        // label can be read at once, while the old level has only begun to slide away.
        gm.InGameUI.menuUI.OnSellButtonClicked(0);
        var second = gm.ActiveLevelObject;
        Assert.NotSame(first, second);
        Assert.Equal("Level level-02", second.name);
        Assert.Equal(1, game.Levels.CompletedLevels);
        Assert.Equal(1, game.Levels.Level);
        Assert.False(gm.LevelCompleted);
        Assert.False(gm.sellShop.GiftPackDue);
        Assert.Equal("2", gm.InGameUI.statsUI.levelUI.Text);
        Assert.Equal(1, gm.CurrentTrophyIndex);

        // Brackets the end of the slide: 0.1 s before moveTime the old level must still exist, and
        // 0.1 s after it must be gone.
        game.Host.StepSeconds(gm.moveTime - 0.1);
        Assert.True(first.IsAlive());
        game.Host.StepSeconds(0.2);
        Assert.False(first.IsAlive());
        // The kept Level reference still gives the last position after its object is destroyed,
        // which shows where the slide ended.
        Assert.Equal(gm.levelDisposePoint.position, Stitch(firstLevel), new Vector3Comparer(1e-4f));
        Assert.Equal(gm.levelTarget.position, Stitch(gm.ActiveLevel), new Vector3Comparer(1e-4f));
        Assert.Equal(LevelPhase.Started, gm.Phase);
    }

    [Fact]
    public void Levels_replaced_in_quick_succession_are_each_disposed()
    {
        using var game = new GameTestHost().Boot();
        var first = game.Game.ActiveLevelObject;
        game.FinishAndKeep();
        var second = game.Game.ActiveLevelObject;
        game.Host.StepFrames(10);
        game.FinishAndKeep(); // before the first has finished sliding out

        // Counted from the second answer, so it covers the whole of the second level's slide and
        // what remained of the first's.
        game.Host.StepSeconds(game.Game.moveTime + 0.1);

        Assert.False(first.IsAlive());
        Assert.False(second.IsAlive());
        Assert.Equal(2, game.Levels.CompletedLevels);
        Assert.Single(game.Host.Engine.AllObjects, o => o.GetComponent<Level>() != null);
    }

    [Fact]
    public void A_levels_time_runs_from_docking_to_the_answer_and_the_next_slides_in_under_the_level_end_camera_with_the_menu_put_away()
    {
        using var game = new GameTestHost().Boot();
        game.StepUntilStarted();
        var gm = game.Game;
        game.Host.StepSeconds(10);
        gm.ActiveLevel.statue.ReportCompleted();
        gm.InGameUI.ShowMenu(gm.CurrentTrophyIndex); // as the opened gift does
        game.Host.StepSeconds(1);

        gm.InGameUI.menuUI.OnKeepButtonClicked(gm.CurrentTrophyIndex);
        game.Host.Step();

        // Ten seconds of play plus one with the menu open gives 11.0, so the clock does not stop
        // when the statue is completed. Rounding to one decimal absorbs the odd frame.
        Assert.Equal([11.0], gm.LevelTimes.Select(t => Math.Round(t, 1)));
        Assert.Equal("LevelEndCam", LiveRig(game));
        Assert.False(gm.InGameUI.menuUI.IsShown);
        Assert.False(PlayerInput.Instance.Enabled);

        game.FinishAndKeep(); // answered while the level still slides in: it was never played
        Assert.Single(gm.LevelTimes);
    }

    [Fact]
    public void The_finished_level_leaves_play_as_it_slides_away_so_a_character_at_its_statue_is_out_of_its_reach_at_once()
    {
        using var p = new Blobworks.Game.Tests.Fixtures.Player();
        var statue = p.Game.Game.ActiveLevel.statue;
        p.WalkTo(statue.transform.position + new Vector3(0, 0, -2.6f));
        Assert.True(p.WaitUntil(() => p.Character.TransactionHandler.ReceiversInRange.Count > 0, 1), "the character is not at the statue");

        p.Game.FinishAndKeep();
        // Two frames are far fewer than the slide takes, so the statue is still close by. The
        // receiver must drop out because the level left play, not because of distance.
        p.Host.StepFrames(2);

        Assert.Empty(p.Character.TransactionHandler.ReceiversInRange);
    }

    [Theory]
    [InlineData("keep")]
    [InlineData("sell")]
    [InlineData("exit")]
    public void Menu_buttons_start_the_next_level_only_while_the_level_is_completed(string button)
    {
        using var game = new GameTestHost().Boot();
        game.StepUntilStarted();
        var gm = game.Game;
        var menu = gm.InGameUI.menuUI;
        // The three handlers take the same trophy index, so one test body can check that they
        // share the same guard.
        Action press = button switch
        {
            "keep" => () => menu.OnKeepButtonClicked(0),
            "sell" => () => menu.OnSellButtonClicked(0),
            _ => () => menu.OnExitButtonClicked(0),
        };
        var first = gm.ActiveLevelObject;

        press();
        Assert.Same(first, gm.ActiveLevelObject);
        Assert.Equal(0, game.Levels.Level);
        Assert.Equal(0, game.Levels.CompletedLevels);

        // Completing the statue opens the guard for one press. The press moves on to an
        // uncompleted level, which closes it again.
        gm.ActiveLevel.statue.ReportCompleted();
        press();
        Assert.NotSame(first, gm.ActiveLevelObject);
        Assert.Equal(1, game.Levels.Level);

        press(); // the new level is not completed: nothing more happens
        Assert.Equal(1, game.Levels.Level);
        Assert.Equal(1, game.Levels.CompletedLevels);
    }

    [Fact]
    public void Stored_level_wraps_after_the_last_level_and_survives_a_restart()
    {
        using var data = new TemporaryDirectory();
        using (var game = new GameTestHost(dataDirectory: data).Boot())
        {
            var total = game.Levels.TotalLevelCount;
            Assert.Equal(6, total);
            // The stored index wraps while the completed count keeps growing: after the sixth
            // answer they are 6 % 6 = 0 and 6. The label shows the completed count plus one, hence
            // "7" on the first level's second visit.
            for (int i = 1; i <= total; i++)
            {
                game.StepUntilStarted();
                game.FinishAndKeep();
                Assert.Equal(i % total, game.Levels.Level);
                Assert.Equal(i, game.Levels.CompletedLevels);
            }
            Assert.Equal("Level level-01", game.Game.ActiveLevelObject.name);
            Assert.Equal("7", game.Game.InGameUI.statsUI.levelUI.Text);
            game.StepUntilStarted();
            game.FinishAndKeep(); // on to the second level, which is stored
            Assert.Equal(1, game.Levels.Level);
        }

        // Read only after the first game has been disposed at the end of its using block.
        var log = File.ReadAllLines(Path.Combine(data, OutsideSdks.EventLogFileName));
        var starts = log.Where(l => l.Contains("\"levelStarted\"")).ToList();
        // One start for the boot and one for each of the seven answers. Entry 6 is the seventh
        // start, the first after the wrap.
        Assert.Equal(8, starts.Count);
        Assert.Contains("\"level\":1,", starts[6]); // the wrapped index + 1
        Assert.Equal(7, log.Count(l => l.Contains("\"levelCompleted\"")));
        Assert.Equal(7, log.Count(l => l.Contains("\"gameplayStarted\""))); // each level once in place; the last was left sliding in

        // The same data directory carries the progress over: index 1 selects the second level, and
        // seven completed levels give the label "8".
        using (var again = new GameTestHost(dataDirectory: data).Boot())
        {
            Assert.Equal("Level level-02", again.Game.ActiveLevelObject.name);
            Assert.Equal(7, again.Levels.CompletedLevels);
            Assert.Equal("8", again.Game.InGameUI.statsUI.levelUI.Text);
        }
    }

    [Fact]
    public void A_level_whose_stitch_target_is_its_root_rests_exactly_on_the_target_and_keeps_the_earlier_sky()
    {
        using var game = new GameTestHost(GameTestHost.FixtureContent).Boot();
        game.StepUntilStarted();
        game.FinishAndKeep();
        game.StepUntilStarted();

        var gm = game.Game;
        Assert.Equal("Level level-b", gm.ActiveLevelObject.name);
        // Compared without a tolerance: with the stitch target at the root there is no offset to
        // add, so no rounding error is accepted.
        Assert.Equal(gm.levelTarget.position, gm.ActiveLevelObject.transform.position);
        Assert.Equal(Color.FromHex("#102030"), game.Host.Engine.RenderSettings.skybox.color); // the second group has no sky of its own
    }

    [Fact]
    public void Statue_type_switches_reach_the_character()
    {
        using var game = new GameTestHost().Boot();
        // Sent right after Boot, while the level is still sliding in, so the character must
        // already be connected to the statue before the level starts.
        game.Game.ActiveLevel.statue.ReportTransactionSwitched(3);
        Assert.Equal(3, game.Game.Character.ActiveBlobType);
        Assert.Same(game.Game.ActiveLevel, game.Game.Character.CurrentLevel);
    }
}

/// <summary>
/// Lets Assert.Equal accept positions whose straight-line distance is at most the tolerance, limit
/// included, for slides that end on rounded values or are checked in mid-movement.
/// </summary>
internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Values that compare equal must share a hash code, and two vectors within the tolerance can
    /// have different components, so a constant is used.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
