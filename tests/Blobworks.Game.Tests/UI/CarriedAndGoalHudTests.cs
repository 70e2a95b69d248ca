using System.Numerics;
using System.Text.Json;
using Blobworks.Game.Hosting;
using Blobworks.Platform.Hosting;
using Blobworks.Platform.Routines;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.UI;
using BlobScripts;
using Managers;

namespace Blobworks.Game.Tests.UI;

/// <summary>The HUD shows all that is carried and the statue's request wherever the character is, played through the composed game.</summary>
public class CarriedAndGoalHudTests
{
    private static Vector3 AtStatue(Statue statue) => statue.transform.position + new Vector3(0, 0, -2.6f);

    private static (string[] carried, string goal) Hud(HeadlessHost host)
    {
        var hud = JsonDocument.Parse(HeadlessRun.Report(host.Engine)).RootElement.GetProperty("hud");
        return (hud.GetProperty("carried").EnumerateArray().Select(e => e.GetString()).ToArray(), hud.GetProperty("goal").GetString());
    }

    [Fact]
    public void Blobs_the_statue_no_longer_wants_stay_on_their_chip_and_the_goal_follows_the_statue_away_from_it()
    {
        using var p = new Player();
        var statue = GameManager.Instance.ActiveLevel.statue;
        p.Wait(0.1);
        // Before anything is carried, the wanted type's chip says what to collect.
        var (first, wanted) = Hud(p.Host);
        Assert.Equal(["1: 0 / 50"], first);
        Assert.Equal("Red 0 / 15", wanted);

        p.CollectFrom(1, 22);
        p.Wait(0.1);
        Assert.Equal($"1: {p.Carried(1)} / 50", Hud(p.Host).carried[0]);
        p.WalkTo(AtStatue(statue));
        Assert.True(p.WaitUntil(() => statue.CurrentRequestIndex == 1, 10));
        p.WalkTo(AtStatue(statue) + new Vector3(0, 0, -8));
        p.Wait(0.2);
        var (carried, goal) = Hud(p.Host);
        // Blue is wanted now and framed first; the red left over is still in view.
        Assert.Equal(["2: 0 / 50", $"1: {p.Carried(1)} / 50"], carried);
        Assert.True(p.Carried(1) >= 7);
        Assert.Equal("Blue 0 / 15", goal);
        var chips = GameManager.Instance.InGameUI.carriedUI.chips;
        Assert.True(chips[2].frame.sceneObject.activeSelf);
        Assert.False(chips[1].frame.sceneObject.activeSelf);
        Assert.Equal("50%", GameManager.Instance.InGameUI.goalUI.percent.text);
        Assert.Equal(0.5f, GameManager.Instance.InGameUI.goalUI.bar.fillAmount, 3);

        p.CollectFrom(2, 15);
        p.WalkTo(AtStatue(statue));
        Assert.True(p.WaitUntil(() => statue.IsCompleted, 10));
        p.Wait(4);
        Assert.StartsWith("Gather the gold ", Hud(p.Host).goal);
        var next = SceneLook.NearestBlob(BlobSettingsLibrary.GoldType, p.Position);
        p.WalkTo(next!.Value, near: 0.35f, timeout: 10);
        p.Wait(0.4);
        // Gold has its chip, with its count and no limit.
        Assert.Contains($"0: {p.Carried(0)}", Hud(p.Host).carried);
        Assert.True(p.Carried(0) > 0);
    }
}
