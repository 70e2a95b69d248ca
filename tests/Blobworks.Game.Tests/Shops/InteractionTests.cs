/*
 * Plays through the pool and the skin shop as a player would: walk onto the lot, tap the HUD
 * button, then push the stick to leave. Along the way the tests check the current interaction, the
 * active camera rig, the energy or skin that results, and what is saved. CameraManager reports the
 * chosen rig at once, whereas the camera brain takes it up when the game steps, so checks on the
 * live rig come after some frames. Further tests start from odd or unreadable skin files and go
 * through the camera calls directly.
 */
using System.Numerics;
using Blobworks.Game.Hosting;
using Blobworks.Platform.Controls;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using BuildingScripts;
using Managers;
using Quill.Helpers;

namespace Blobworks.Game.Tests.Shops;

public class InteractionTests
{
    /// <summary>Counts the energy counter's feedback while passing everything on to the HUD.</summary>
    private sealed class FeedbackCounter(IStatsDisplay inner) : IStatsDisplay
    {
        /// <summary>
        /// Holds the values shown with feedback, in order; calls without feedback are passed on but
        /// not recorded.
        /// </summary>
        public List<int> Bounced { get; } = new();
        public void SetCoinAmount(int value, bool feedback) => inner?.SetCoinAmount(value, feedback);
        public void SetEnergyAmount(int value, bool feedback)
        {
            // Recorded before forwarding, and the forwarding tolerates a null inner display, so
            // counting works without a HUD.
            if (feedback) Bounced.Add(value);
            inner?.SetEnergyAmount(value, feedback);
        }
    }

    /// <summary>Game seconds from now until the main camera has finished its blend into the live rig.</summary>
    private static double BlendSeconds(ShopsGame g)
    {
        // Taken before the first step, so the result includes the frame in which the blend begins.
        var start = g.Host.Engine.Clock.timeAsDouble;
        g.Host.StepFrames(1);
        // Without this check a blend that never started would pass through the loop and return
        // about one frame.
        Assert.True(g.Brain.IsBlending);
        while (g.Brain.IsBlending) g.Host.StepFrames(1);
        return g.Host.Engine.Clock.timeAsDouble - start;
    }

    [Fact]
    public void The_camera_glides_into_the_pool_in_the_managers_time_and_back_to_the_follow_camera_in_its_own()
    {
        using var g = new ShopsGame(open: ["pool"], energy: 40.2f);
        g.WalkTo(g.OnLot("pool", new Vector3(0, 0, 2.6f)));
        // Lets the camera settle after the walk, so that the blend measured next is the one into
        // the pool.
        g.Host.StepSeconds(2);
        var frame = g.Host.FrameLength;

        g.Tap(g.Hud.poolButton);
        // Time advances in whole frames, so the measured blend may miss the configured time by a
        // frame or two.
        Assert.InRange(BlendSeconds(g), CameraManager.Instance.poolBlendTime - frame, CameraManager.Instance.poolBlendTime + 2 * frame);
        Assert.Equal(1.2f, CameraManager.Instance.poolBlendTime);

        // One frame of full deflection is enough to leave the pool; the axis is released at once
        // so the character does not keep walking.
        g.Host.Engine.Input.SetAxis(InputState.Vertical, -1f);
        g.Host.StepFrames(1);
        g.Host.Engine.Input.SetAxis(InputState.Vertical, 0f);
        Assert.Equal(CameraManager.Instance.followCam, CameraManager.Instance.ActiveCam);
        // The blend back may already have begun in the frame that pushed the stick, before
        // measuring starts, hence two frames of allowance below instead of one.
        Assert.InRange(BlendSeconds(g), CameraManager.Instance.followBlendTime - 2 * frame, CameraManager.Instance.followBlendTime + 2 * frame);
    }

    [Fact]
    public void Resting_in_the_pool_gives_energy_each_tick_and_a_push_of_the_stick_walks_out_to_the_follow_camera()
    {
        using var g = new ShopsGame(open: ["pool"], energy: 40.2f);
        var pool = g.Building<Pool>("pool");
        Assert.False(g.Shown(g.Hud.poolButton));
        g.WalkTo(g.OnLot("pool", new Vector3(0, 0, 2.6f)));
        Assert.True(g.Shown(g.Hud.poolButton));

        g.Tap(g.Hud.poolButton);
        Assert.True(g.Character.InteractionHandler.IsInteracting);
        Assert.Same(pool, g.Character.InteractionHandler.CurrentInteraction);
        Assert.False(g.Shown(g.Hud.poolButton));
        // The character is placed exactly on the relax point as soon as the tap is handled,
        // without walking there.
        Assert.Equal(pool.relaxPoint.position, g.Position);
        Assert.Equal(CameraManager.Instance.poolCam, CameraManager.Instance.ActiveCam);
        // The tap already changed ActiveCam; these frames let the brain make the rig live, and are
        // few enough that the blend is still running.
        g.Host.StepFrames(3);
        Assert.Equal("PoolCam", g.LiveRig);
        Assert.True(g.Brain.IsBlending);

        // One physics tick a frame, so each frame is one tick of 0.02 s.
        g.Host.FrameLength = 0.02f;
        var stats = StatsManager.Instance;
        var counter = new FeedbackCounter(stats.Display);
        // Swapped in after the walk, so feedback from the way to the pool is not counted.
        stats.Display = counter;
        // This step uses up the change of frame length before the baseline energy is read.
        g.Host.Step();
        var before = stats.Energy;
        var gains = new List<float>();
        var rounded = new List<int>();
        for (int i = 0; i < 60; i++)
        {
            // Read anew before each step, so a gain is that of a single tick and not a running
            // total.
            var e = stats.Energy;
            g.Host.Step();
            gains.Add(stats.Energy - e);
            rounded.Add((int)MathF.Round(stats.Energy, MidpointRounding.ToEven));
        }
        // A gain of 0.06 in a tick of 0.02 s is 3 energy per second.
        Assert.All(gains, d => Assert.Equal(0.06f, d, 4));
        // The counter bounces on exactly the ticks where the whole number goes up, once per unit.
        var expected = rounded.Where((r, i) => r > (i == 0 ? (int)MathF.Round(before, MidpointRounding.ToEven) : rounded[i - 1])).ToList();
        // Each rounded value is compared with the one before it, the first with the energy before
        // the loop. Going from 40.48 to 40.54, for example, moves the shown number from 40 to 41
        // and expects one bounce with 41.
        Assert.Equal(expected, counter.Bounced);
        // Sixty ticks of 0.06 add 3.6 energy, which crosses three or four rounding points
        // depending on the fraction it starts from.
        Assert.InRange(counter.Bounced.Count, 3, 4);
        Assert.Equal(counter.Bounced.Count, counter.Bounced.Distinct().Count());

        // A push of exactly half deflection is not enough; past it the character walks out.
        g.Steer(0.5f, 0);
        g.Host.StepFrames(3);
        Assert.True(g.Character.InteractionHandler.IsInteracting);
        // The other axis is used this time, so leaving does not depend on the direction pushed.
        g.Steer(0, 0.6f);
        g.Host.Step();
        Assert.False(g.Character.InteractionHandler.IsInteracting);
        Assert.False(pool.IsRecovering);
        Assert.Equal(CameraManager.Instance.followCam, CameraManager.Instance.ActiveCam);
        g.Host.StepFrames(2);
        Assert.Equal("FollowCam", g.LiveRig);
        var energy = stats.Energy;
        // The stick is still held from the push, so these frames are spent walking, which lowers
        // the energy and moves the character off the relax point.
        g.Host.StepFrames(10);
        Assert.True(stats.Energy < energy, "walking spends energy again");
        Assert.NotEqual(pool.relaxPoint.position, g.Position);
        // Still in the pool's area: the button comes back only on the way in again.
        g.Steer(0, 0);
        g.Host.Step();
        Assert.False(g.Shown(g.Hud.poolButton));
    }

    [Fact]
    public void Three_taps_at_the_skin_shop_start_trying_skins_on_and_wear_the_next_two_which_a_restart_keeps()
    {
        // Outlives both games, so the second one finds the files of the first. The inner block
        // ends the first game before the second starts.
        using var data = new TemporaryDirectory();
        using (var g = new ShopsGame(open: ["skinShop"], dataDirectory: data))
        {
            var shop = g.Building<SkinShop>("skinShop");
            var skins = g.Character.SkinHandler;
            Assert.Equal(0, skins.CurrentSkinIndex);
            g.WalkTo(g.OnLot("skinShop", new Vector3(0, 0, 2.8f)));
            Assert.True(g.Shown(g.Hud.skinButton));

            // The first tap only enters the shop: the camera and the character's parent change,
            // while the skin stays at 0 and no file is written.
            g.Tap(g.Hud.skinButton);
            Assert.Same(shop, g.Character.InteractionHandler.CurrentInteraction);
            Assert.Same(shop.target, g.Character.transform.parent);
            Assert.Equal(CameraManager.Instance.dresserCam, CameraManager.Instance.ActiveCam);
            Assert.Equal(0, skins.CurrentSkinIndex);
            Assert.False(File.Exists(SkinManager.SkinDataPath));
            var standAtStart = shop.target.rotation;

            // These two taps move the skin from 0 to 1 and then to 2, and the file already holds 2
            // while the character is still in the shop.
            g.Tap(g.Hud.skinButton);
            g.Tap(g.Hud.skinButton);
            Assert.Equal(2, skins.CurrentSkinIndex);
            Assert.True(SaveUtility.TryLoadData(SkinManager.SkinDataPath, out SkinSaveData saved));
            Assert.Equal(2, saved.skinIndex);
            Assert.Equal("DresserCam", g.LiveRig);
            // Only the worn skin's parts show.
            for (int i = 0; i < skins.skins.Length; i++)
                Assert.All(skins.skins[i].skinObjects, o => Assert.Equal(i == 2, o.activeSelf));
            Assert.Contains("\"skin\":2", HeadlessRun.Report(g.Engine));

            // The stand turned the character; it walks off from wherever the stand left it.
            g.Host.StepSeconds(1);
            // Captured just before leaving. The character is a child of the turning stand, so its
            // world rotation must survive being detached.
            var standing = g.Character.transform.rotation;
            Assert.NotEqual(standAtStart, shop.target.rotation);
            g.Steer(0.8f, 0);
            g.Host.Step();
            Assert.False(g.Character.InteractionHandler.IsInteracting);
            Assert.Null(g.Character.transform.parent);
            Assert.Equal(standing, g.Character.transform.rotation);
            g.Host.StepFrames(2);
            Assert.Equal("FollowCam", g.LiveRig);
        }
        using (var again = new ShopsGame(dataDirectory: data))
            Assert.Equal(2, again.Character.SkinHandler.CurrentSkinIndex);
    }

    /// <summary>
    /// Too large an index wraps by the number of skins, 7 - 5 = 2, but a negative one falls back to
    /// 0: wrapping -3 the same way would give 2.
    /// </summary>
    [Theory]
    [InlineData(7, 2)]  // five skins: 7 wraps to 2
    [InlineData(-3, 0)]
    public void A_stored_skin_index_outside_the_skins_starts_in_a_real_skin(int stored, int worn)
    {
        // The prepare callback receives the save directory and writes the file there, so the game
        // finds it when it starts.
        using var g = new ShopsGame(open: [], prepare: dir =>
            SaveUtility.SaveData(Path.Combine(dir, "SkinData.dat"), new SkinSaveData(stored)));
        Assert.Equal(worn, g.Character.SkinHandler.CurrentSkinIndex);
    }

    [Fact]
    public void A_skin_file_that_is_no_save_gives_the_first_skin_and_is_kept_aside_from_the_next_choice()
    {
        var bytes = new byte[] { 0, 1, 2, 3 };
        using var g = new ShopsGame(open: ["skinShop"], prepare: dir =>
        {
            var path = Path.Combine(dir, "SkinData.dat");
            File.WriteAllBytes(path, bytes);
        });
        Assert.Equal(0, g.Character.SkinHandler.CurrentSkinIndex);
        // Content that is not a save is moved aside; the next choice makes a new file.
        Assert.True(File.Exists(SkinManager.SkinDataPath + ".corrupt"));
        // The button works only on the shop's lot. The first tap enters the shop and the second
        // moves from skin 0 to 1, which is the index saved.
        g.WalkTo(g.OnLot("skinShop", new Vector3(0, 0, 2.8f)));
        g.Tap(g.Hud.skinButton);
        g.Tap(g.Hud.skinButton);
        Assert.True(SaveUtility.TryLoadData(SkinManager.SkinDataPath, out SkinSaveData saved));
        Assert.Equal(1, saved.skinIndex);
        // The set-aside bytes are compared after the new save, to show that saving left them
        // alone.
        Assert.Equal(bytes, File.ReadAllBytes(SkinManager.SkinDataPath + ".corrupt"));
    }

    [Fact]
    public void Each_camera_call_leaves_exactly_one_rig_live()
    {
        using var g = new ShopsGame(open: []);
        var cameras = CameraManager.Instance;
        var rigs = new[] { cameras.followCam, cameras.poolCam, cameras.dresserCam, cameras.levelEndCam };
        // The follow camera is listed twice in a row, so activating a rig that is already live is
        // covered as well.
        var calls = new (Action call, SceneObject rig)[]
        {
            (cameras.ActivatePoolCam, cameras.poolCam),
            (cameras.ActivateDresserCam, cameras.dresserCam),
            (cameras.ActivateLevelEndCam, cameras.levelEndCam),
            (cameras.ActivateFollowCam, cameras.followCam),
            (cameras.ActivateFollowCam, cameras.followCam),
        };
        foreach (var (call, rig) in calls)
        {
            call();
            // Checked before the step, so the rigs must have been switched inside the call itself;
            // the brain is asked only after a frame.
            Assert.Equal(new[] { rig }, rigs.Where(r => r.activeSelf));
            g.Host.Step();
            Assert.Same(rig, g.Brain.LiveCamera.sceneObject);
        }
    }
}
