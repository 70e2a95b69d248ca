using System.Numerics;
using BlobScripts;
using CharacterScripts;
using Managers;

namespace Blobworks.Game.Tests.Goal;

/// <summary>The guide's texts for a new player, played through the composed game with the stick.</summary>
public class GuideHintTests
{
    private static Vector3 AtStatue(Statue statue) => statue.transform.position + new Vector3(0, 0, -2.6f);

    [Fact]
    public void A_new_player_is_told_each_step_once_and_a_heap_of_a_colour_not_wanted_is_set_aside_and_says_what_is_wanted()
    {
        using var data = new TemporaryDirectory();
        using (var p = new Player(data))
        {
            var guide = p.Character.TutorialHandler;
            var hint = GameManager.Instance.InGameUI.hintUI;
            var statue = GameManager.Instance.ActiveLevel.statue;
            p.Wait(0.2);
            Assert.Equal(GuideHint.Collect, guide.ShownHint);
            Assert.True(hint.IsShown);
            Assert.Equal("Vacuum the Red blobs", hint.title.text);

            p.CollectFrom(1, 1);
            p.Wait(0.1);
            Assert.Equal(GuideHint.Deliver, guide.ShownHint);
            Assert.Equal("Bring them to the statue", hint.title.text);

            p.CollectFrom(1, 22);
            p.WalkTo(AtStatue(statue));
            Assert.True(p.WaitUntil(() => statue.CurrentRequestIndex == 1, 10));
            p.Wait(0.1);
            // Red is left over: the next step is selling it.
            Assert.Equal(GuideHint.Sell, guide.ShownHint);

            // The red heap is set aside now, and walking into it says what is wanted instead.
            var red = GameManager.Instance.ActiveLevel.heaps.First(h => h.type == 1);
            Assert.True(red.SetAside);
            Assert.True(red.setAsideLabel.enabled);
            Assert.False(GameManager.Instance.ActiveLevel.heaps.First(h => h.type == 2).SetAside);
            var before = p.Carried(1);
            p.WalkTo(SceneLook.NearestBlob(1, p.Position)!.Value, near: 0.5f);
            Assert.True(p.WaitUntil(() => guide.ShownHint == GuideHint.WrongType, 2));
            Assert.Equal("Not now: the statue wants Blue", hint.title.text);
            Assert.Equal(before, p.Carried(1));
            p.WalkTo(p.Position + new Vector3(0, 0, 5));
            Assert.True(p.WaitUntil(() => guide.ShownHint != GuideHint.WrongType, 3));
        }
        // Learnt steps do not come back after a restart; what was not learnt yet does.
        using var again = new Player(data);
        again.Wait(0.5);
        var next = again.Character.TutorialHandler;
        Assert.True(next.IsLearnt(GuideHint.Collect) && next.IsLearnt(GuideHint.Deliver));
        Assert.False(next.IsLearnt(GuideHint.Sell));
        Assert.Equal(GuideHint.Sell, next.ShownHint);
    }
}
