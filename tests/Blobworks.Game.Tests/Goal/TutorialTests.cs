/*
 * Checks the guide that points a player with a full holder to the statue: when its panel opens,
 * when an episode ends, and how often the panel may appear over all sessions. SmallHolder starts a
 * player, FillUp opens an episode and HandOver closes it, so the two are called in turn. The count
 * of showings and the event log live in the data directory, which is why a second Player on the
 * same directory acts as a restart.
 */
using System.Numerics;
using Blobworks.Platform.Routines;
using Blobworks.Platform.Sdk;
using Blobworks.Platform.UI;
using CharacterScripts;
using Managers;

namespace Blobworks.Game.Tests.Goal;

/// <summary>The guide's tutorial panel over the game's life, played with a holder of three.</summary>
public class TutorialTests
{
    private static CharacterTutorialHandler Guide => GameManager.Instance.Character.TutorialHandler;
    private static UIScripts.TutorialUI Panel => (UIScripts.TutorialUI)GameManager.Instance.InGameUI.tutorialUI;

    /// <summary>
    /// The capacity is set on the running character, not saved, so each new Player needs it again.
    /// With three places, three blobs fill the holder.
    /// </summary>
    private static Player SmallHolder(string data)
    {
        var p = new Player(data);
        p.Character.BlobHandler.baseCapacity = 3;
        return p;
    }

    /// <summary>Fills the holder with red and stays until the gun refuses one more.</summary>
    private static void FillUp(Player p)
    {
        p.CollectFrom(1, 3);
        Assert.True(p.WaitUntil(() => Guide.ShowingTutorialUI, 3), "the full holder was never noticed");
        Assert.Same(Guide.statueTarget, Guide.target);
        Assert.True(Guide.tutorialArrow.sceneObject.activeSelf);
    }

    /// <summary>
    /// Stops 2.6 units short of the statue along Z, then waits for the episode to close and for the
    /// red blobs to leave, so that the next FillUp starts with room.
    /// </summary>
    private static void HandOver(Player p)
    {
        var statue = GameManager.Instance.ActiveLevel.statue;
        p.WalkTo(statue.transform.position + new Vector3(0, 0, -2.6f));
        Assert.True(p.WaitUntil(() => !Guide.ShowingTutorialUI, 3), "the hand-over did not close the episode");
        Assert.False(Panel.IsShown);
        p.WaitUntil(() => p.Carried(1) == 0, 3);
    }

    private static string[] TutorialEvents(string data) =>
        File.ReadAllLines(Path.Combine(data, OutsideSdks.EventLogFileName)).Where(l => l.Contains("tutorial")).ToArray();

    [Fact]
    public void The_panel_shows_three_times_in_the_games_life_across_restarts_and_a_fourth_full_holder_only_turns_the_arrow()
    {
        using var data = new TemporaryDirectory();
        using (var p = SmallHolder(data))
        {
            FillUp(p);
            Assert.True(Panel.IsShown);
            Assert.Equal(1, Guide.TutorialShowedCount);
            p.Wait(1); // more refusals while full: the same episode, counted once
            Assert.Equal(1, Guide.TutorialShowedCount);
            HandOver(p);
            Assert.False(Guide.Enabled);

            FillUp(p);
            Assert.True(Panel.IsShown);
            Assert.Equal(2, Guide.TutorialShowedCount);
            HandOver(p);
        }

        using (var p = SmallHolder(data))
        {
            Assert.Equal(2, Guide.TutorialShowedCount);
            FillUp(p);
            Assert.True(Panel.IsShown);
            Assert.Equal(3, Guide.TutorialShowedCount);
            HandOver(p);

            // FillUp still passes here, since ShowingTutorialUI tells that an episode is open, not
            // that the panel is visible. The arrow works while the count stays at 3.
            FillUp(p);
            Assert.False(Panel.IsShown);
            Assert.Equal(3, Guide.TutorialShowedCount);
            HandOver(p);
        }

        // Three starts but four completions: the fourth episode shows no panel and logs no start,
        // yet its hand-over is logged.
        Assert.Equal(
            ["tutorialStepStarted:1", "tutorialStepCompleted", "tutorialStepStarted:2", "tutorialStepCompleted",
             "tutorialStepStarted:3", "tutorialStepCompleted", "tutorialStepCompleted"],
            TutorialEvents(data).Select(Describe));
    }

    [Fact]
    public void Handing_over_only_gold_leaves_the_episode_open()
    {
        using var data = new TemporaryDirectory();
        using var p = SmallHolder(data);
        FillUp(p);
        // Swaps the red blobs for four of type 0 while the episode is open. Handing those over
        // empties the holder but must not count as the delivery the guide asked for.
        p.Character.BlobHandler.RestoreCarried(new Dictionary<int, int> { [1] = 0, [0] = 4 });
        p.WalkTo(Player.Find("Buildings/sellShop/Shop/Sell Area"));
        Assert.True(p.WaitUntil(() => p.Carried(0) == 0, 5));
        Assert.True(Guide.ShowingTutorialUI);
        Assert.True(Panel.IsShown);
    }

    /// <summary>
    /// Shortens a log line for comparison: event tutorialStepStarted with step 2 becomes
    /// "tutorialStepStarted:2", and an event without a step keeps its bare name.
    /// </summary>
    private static string Describe(string jsonLine)
    {
        var e = System.Text.Json.JsonDocument.Parse(jsonLine).RootElement;
        var name = e.GetProperty("event").GetString();
        return e.TryGetProperty("step", out var step) ? $"{name}:{step.GetInt32()}" : name;
    }
}
