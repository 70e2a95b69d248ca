using System.Numerics;
using System.Text.Json;
using Blobworks.Game.Hosting;
using Blobworks.Platform.Routines;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using Blobworks.Platform.UI;
using BlobScripts;
using Managers;

namespace Blobworks.Game.Tests.Goal;

public class PlayThroughTests
{
    private const string SellArea = "Buildings/sellShop/Shop/Sell Area";

    /// <summary>A spot in front of the statue, inside its hand-over area.</summary>
    private static Vector3 AtStatue(Statue statue) => statue.transform.position + new Vector3(0, 0, -2.6f);

    private static void AssertPointsAt(CharacterScripts.CharacterTutorialHandler guide, Vector3 target)
    {
        var along = Vector3.Transform(Vector3.UnitZ, guide.tutorialArrow.rotation);
        var wanted = target - guide.transform.position;
        wanted.Y = 0;
        Assert.True(Vector3.Dot(Vector3.Normalize(wanted), along) > 0.99f, $"the arrow points along {along}, the goal lies along {Vector3.Normalize(wanted)}");
    }

    [Fact]
    public void Level_one_is_played_to_its_end_with_the_stick_and_taps_and_level_two_starts()
    {
        using var p = new Player();
        var game = GameManager.Instance;
        var statue = game.ActiveLevel.statue;
        var guide = p.Character.TutorialHandler;
        Assert.Equal(1, p.Character.ActiveBlobType);
        p.Wait(0.3);
        Assert.Equal("Heap 1", guide.target?.sceneObject.name);
        Assert.True(guide.tutorialArrow.sceneObject.activeSelf);
        AssertPointsAt(guide, guide.target.position);

        // Red, more than the statue needs; once carrying enough the arrow turns to the statue.
        p.CollectFrom(1, 18);
        p.Wait(0.3);
        Assert.Same(guide.statueTarget, guide.target);
        p.WalkTo(AtStatue(statue));
        Assert.True(p.WaitUntil(() => statue.CurrentRequestIndex == 1, 10), $"statue at {statue.progressText.text}");
        Assert.Equal("50%", statue.progressText.text);
        Assert.Equal(2, p.Character.ActiveBlobType);
        // The red left over is refused, visibly: the statue wants blue now.
        Assert.True(p.WaitUntil(() => statue.RefusalCount > 0, 2));
        Assert.True(statue.refusalText.enabled);
        Assert.Equal("Only Blue!", statue.refusalText.text);
        Assert.True(p.Carried(1) > 0);
        // Away from the statue the arrow turns to the blue heap, whatever red is still carried.
        p.WalkTo(AtStatue(statue) + new Vector3(0, 0, -3));
        p.Wait(0.3);
        Assert.Equal("Heap 2", guide.target?.sceneObject.name);
        AssertPointsAt(guide, guide.target.position);

        p.CollectFrom(2, 15);
        p.WalkTo(AtStatue(statue));
        Assert.True(p.WaitUntil(() => statue.IsCompleted, 10), $"statue at {statue.progressText.text}");
        // The moment: a banner with confetti and a fanfare.
        p.Wait(0.1);
        Assert.True(game.InGameUI.bannerUI.IsShown);
        Assert.Equal(GameManager.STATUE_BANNER, game.InGameUI.bannerUI.title.text);
        Assert.Equal(1, game.InGameUI.bannerUI.fanfare.PlayCount);
        Assert.Equal("100%", statue.progressText.text);
        Assert.True(game.LevelCompleted);
        Assert.Equal(1, TrophyManager.Instance.TrophyCount(0));

        // The gold field, gathered whatever the holder holds, until the statue reports it collected.
        var goldBefore = p.Carried(BlobSettingsLibrary.GoldType);
        p.Wait(5);
        var thrown = statue.goldBlobDistributor.GetComponent<RadialPositionGenerator>().Positions.Sum(r => r.Count);
        Assert.Equal(52, thrown);
        Assert.Equal(thrown, statue.goldBlobDistributor.ThrownCount);
        var until = p.Game.Now + 240;
        while (statue.spawndCount >= statue.goldsCollectedThreshold && p.Game.Now < until)
        {
            var next = SceneLook.NearestBlob(BlobSettingsLibrary.GoldType, p.Position);
            Assert.True(next.HasValue);
            // Onto the blob: the gun's reach lies ahead of and around the character, not behind it.
            p.WalkTo(next.Value, near: 0.35f, timeout: 10);
            p.Wait(0.34);
        }
        Assert.True(statue.spawndCount < statue.goldsCollectedThreshold, $"{statue.spawndCount} gold blobs left at {p.Game.Now}, carrying {p.Carried(0)} at {p.Position}, next {SceneLook.NearestBlob(0, p.Position)}");
        Assert.Equal(thrown - statue.spawndCount, p.Carried(BlobSettingsLibrary.GoldType) - goldBefore);
        // The gold gathered, the gift comes out at once, with its banner, and the arrow turns to it.
        var gift = game.sellShop.giftPack;
        var banner = game.InGameUI.bannerUI;
        p.Wait(0.3);
        Assert.True(gift.IsActive);
        Assert.Same(gift.transform, guide.target);
        Assert.True(banner.IsShown);
        Assert.Equal(GameManager.GIFT_BANNER, banner.title.text);
        Assert.Equal(2, banner.PlayCount); // the statue's, then the gift's
        Assert.True(banner.fanfare.PlayCount >= 2);
        // It stands beside the sell shop, off the way between the shop and the level: the player walks to it on purpose.
        var sellArea = Player.Find(SellArea);
        var fromLevel = statue.transform.position - sellArea;
        var along = Math.Clamp(Vector3.Dot(gift.transform.position - sellArea, fromLevel) / fromLevel.LengthSquared(), 0, 1);
        var offPath = gift.transform.position - (sellArea + fromLevel * along);
        offPath.Y = 0;
        Assert.True(offPath.Length() > 2.5f, $"the gift lies {offPath.Length()} from the way to the level");
        p.WalkTo(sellArea);
        p.Wait(0.5);
        p.WalkTo(gift.transform.position, near: 0.6f);
        var menu = game.InGameUI.menuUI;
        Assert.True(p.WaitUntil(() => menu.IsShown, 2));
        Assert.False(guide.Enabled);
        Assert.Equal(0, menu.ShownTrophy);
        var card = menu.trophies[0];
        Assert.True(card.trophyImage.activeSelf);
        // At a level's end every button says it goes on; the corner one is not a bare close.
        Assert.Equal("LEVEL COMPLETE!", card.titleText.text);
        Assert.Equal("NEXT LEVEL", card.exitCaption.text);
        Assert.Contains("next level", card.hintText.text);

        Taps.Tap(p.Host, card.keepButton);
        Assert.False(menu.IsShown);
        Assert.False(((UIScripts.TrophySelectionUI)game.InGameUI.trophySelectionUI).IsShown);
        Assert.Equal("Level level-02", game.ActiveLevelObject.name);
        p.Game.StepUntilStarted();
        p.Wait(0.2);
        Assert.Equal(2, p.Character.ActiveBlobType); // level 2 asks for blue first

        var line = JsonDocument.Parse(HeadlessRun.Report(p.Host.Engine)).RootElement;
        Assert.Equal(1, line.GetProperty("completedLevels").GetInt32());
        Assert.Equal(1, line.GetProperty("level").GetInt32());
        Assert.Equal("started", line.GetProperty("phase").GetString());
        Assert.Equal([1, 0, 0, 0, 0, 0], line.GetProperty("trophies").EnumerateArray().Select(e => e.GetInt32()));
        Assert.Equal(2, line.GetProperty("statue").GetProperty("type").GetInt32());
        Assert.Equal("0%", line.GetProperty("statue").GetProperty("shown").GetString());
    }
}
