/*
 * Boots the composed game, moves the character or switches the camera rig, and judges the picture
 * by projecting world points onto the screen or by casting view rays at the ground. Started does
 * the common set-up: it sizes the screen, boots the game and waits out the opening blend.
 * PlaceCharacter and the direct rig switches are followed by two seconds of stepping, because the
 * rigs ease towards their target and an earlier reading would show a camera still on its way.
 */
using System.Numerics;
using Blobworks.Game.Cameras;
using Blobworks.Platform.Cameras;
using Blobworks.Platform.Controls;
using Blobworks.Platform.Rendering;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;

namespace Blobworks.Game.Tests.Cameras;

/// <summary>What the cameras of the composed game scene show, with the real content.</summary>
public class GameCameraTests
{
    /// <summary>
    /// The caller owns the returned host and disposes it. The screen gets its size before booting,
    /// so the rigs settle for that shape, and a reading taken before the blend has ended would show
    /// a mix of two rigs.
    /// </summary>
    private static GameTestHost Started(int width = 1280, int height = 720)
    {
        var game = new GameTestHost();
        game.Host.Engine.Screen.Resize(width, height);
        game.Boot();
        game.StepUntilStarted();
        game.Host.StepSeconds(1.5); // the blend from the level-end camera
        return game;
    }

    private static void PlaceCharacter(GameTestHost game, Vector3 position)
    {
        game.Game.Character.transform.position = position; // the body picks the move up at the next physics tick
        game.Host.StepSeconds(2); // the rig eases after its target
    }

    private static Camera CameraOf(GameTestHost game) => game.Game.Cam;

    /// <summary>Share of a grid of view rays that land on walkable ground (any play area) rather than beyond it.</summary>
    private static double GroundShare(GameTestHost game)
    {
        var cam = CameraOf(game);
        var screen = game.Host.Engine.Screen;
        var areas = PlayArea.All(game.Host.Engine);
        int hits = 0, rays = 0;
        for (int i = 0; i < 24; i++)
        for (int j = 0; j < 18; j++)
        {
            // Aims through the centres of a 24 by 18 grid of cells, 432 rays in all. On a screen
            // 1280 wide the first column lies at 0.5 * 1280 / 24, about 27 pixels in.
            var (origin, dir) = cam.ScreenPointToRay(new Vector2((i + 0.5f) * screen.width / 24, (j + 0.5f) * screen.height / 18));
            rays++;
            // A level or rising ray has no ground point ahead of it. It has already been counted,
            // so sky lowers the share, and skipping it here also keeps the division below away
            // from zero.
            if (dir.Y >= -1e-4f) continue;
            // The point where the ray meets height 0: from a height of 10 with a direction of -0.5
            // in Y, the factor is 20 and the two heights cancel.
            var p = origin + dir * (-origin.Y / dir.Y);
            if (areas.Any(a => a.Contains(p.X, p.Z))) hits++;
        }
        return hits / (double)rays;
    }

    private static bool OnScreen(GameTestHost game, Vector3 world)
    {
        var p = CameraOf(game).WorldToScreenPoint(world);
        var screen = game.Host.Engine.Screen;
        // A point behind the camera can still project to coordinates within the screen, so its
        // depth must be positive as well. Points exactly on the border count as shown.
        return p.Z > 0 && p.X >= 0 && p.X <= screen.width && p.Y >= 0 && p.Y <= screen.height;
    }

    [Fact]
    public void The_follow_camera_looks_down_at_fifty_degrees_from_behind_and_does_not_turn_while_the_character_walks()
    {
        using var game = Started();
        var input = game.Host.Engine.Input;
        var forward = CameraOf(game).transform.forward;
        // The pitch is the arcsine of the downward part of the unit direction: a forward Y of
        // -0.766 gives 50 degrees. An X near 0 means the view runs along the Z axis.
        Assert.InRange(MathF.Asin(-forward.Y) * 180 / MathF.PI, 48f, 52f);
        Assert.InRange(forward.X, -1e-3f, 1e-3f);

        var turns = new List<float>();
        foreach (var (x, y) in new[] { (1f, 0f), (-1f, 0.3f), (0f, -1f) })
        {
            input.SetAxis(InputState.Horizontal, x);
            input.SetAxis(InputState.Vertical, y);
            for (int i = 0; i < 40; i++)
            {
                game.Host.Step();
                // Between unit directions a small distance is nearly the angle in radians, so the
                // limit of 1e-4 is under 0.006 degrees. Sampling all 120 frames also catches a
                // turn that has gone again by the end.
                turns.Add(Vector3.Distance(CameraOf(game).transform.forward, forward));
            }
        }
        Assert.True(turns.Max() < 1e-4f, $"the view turned by up to {turns.Max()}");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void Standing_between_a_heap_and_a_building_or_the_statue_shows_both(int width, int height)
    {
        using var game = Started(width, height);
        var level = game.Game.ActiveLevel.transform;
        var heap = level.Find("Heaps").GetChild(0).position;
        var statue = game.Game.ActiveLevel.statue.transform.position;
        var shop = game.Game.sellShop.transform.position;

        PlaceCharacter(game, (heap + statue) / 2);
        Assert.True(OnScreen(game, heap) && OnScreen(game, statue), $"heap {heap} {CameraOf(game).WorldToScreenPoint(heap)} and statue {statue} {CameraOf(game).WorldToScreenPoint(statue)}, character {game.Game.Character.transform.position}, cam {CameraOf(game).transform.position}");
        Assert.True(OnScreen(game, statue + Vector3.UnitY * 4), "the statue's head");

        var nearShop = new Vector3(6, 0, 16);
        PlaceCharacter(game, nearShop);
        Assert.True(OnScreen(game, heap) && OnScreen(game, shop), "heap and sell shop");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void At_every_corner_of_the_island_and_the_level_the_picture_is_mostly_ground_and_shows_the_character(int width, int height)
    {
        using var game = Started(width, height);
        var level = game.Game.ActiveLevelObject.GetComponent<PlayArea>();
        // Four spots 19.3 out from the island's middle along both axes, then the two far corners
        // of the docked level, 0.7 inside its edges.
        var corners = new[]
        {
            new Vector3(-19.3f, 0, -19.3f), new Vector3(19.3f, 0, -19.3f), new Vector3(-19.3f, 0, 19.3f), new Vector3(19.3f, 0, 19.3f),
            new Vector3(level.MinX + 0.7f, 0, level.MaxZ - 0.7f), new Vector3(level.MaxX - 0.7f, 0, level.MaxZ - 0.7f),
        };
        foreach (var corner in corners)
        {
            PlaceCharacter(game, corner);
            // Read back after the wait, since physics may leave the body elsewhere than the corner
            // asked for. The picture must fit where the character really stands, from its feet to
            // 1.8 above them.
            var at = game.Game.Character.transform.position;
            Assert.True(GroundShare(game) > 0.5, $"at {at}: ground {GroundShare(game):P0}");
            Assert.True(OnScreen(game, at) && OnScreen(game, at + Vector3.UnitY * 1.8f), $"at {at}: character off screen");
        }
    }

    [Fact]
    public void A_narrower_window_moves_the_camera_back()
    {
        using var game = Started();
        var c = game.Game.Character.transform.position;
        var wide = Vector3.Distance(CameraOf(game).transform.position, c);
        game.Host.Engine.Screen.Resize(800, 600);
        game.Host.StepSeconds(2);
        var narrow = Vector3.Distance(CameraOf(game).transform.position, c);
        // Going from 16:9 to 4:3 takes the aspect from 1.78 to 1.33. The distance has to grow by
        // 10 to 20 percent, which is less than the 33 percent that full proportion would give.
        Assert.InRange(narrow / wide, 1.1f, 1.2f);
    }

    [Fact]
    public void The_statue_fades_while_it_stands_between_the_camera_and_the_character_and_comes_back_after()
    {
        using var game = Started();
        var statue = game.Game.ActiveLevel.statue;
        var renderer = statue.statueRenderer;
        // The view runs towards positive Z, so a spot 2.2 beyond the statue puts the statue in the
        // way, while the later spot 6 before it leaves the view free.
        PlaceCharacter(game, statue.transform.position + new Vector3(0, 0, 2.2f));
        Assert.True(renderer.fade < 0.5f, $"fade {renderer.fade}");
        // The lowest fade among the figure's renderers is 1, so no part of the character fades
        // along with the statue that hides it.
        Assert.Equal(1f, game.Game.Character.sceneObject.GetComponentsInChildren<Renderer>().Min(r => r.fade));

        PlaceCharacter(game, statue.transform.position - new Vector3(0, 0, 6));
        Assert.Equal(1f, renderer.fade);
    }

    [Theory]
    [InlineData("pool")]
    [InlineData("dresser")]
    public void The_pool_and_dresser_rigs_frame_where_the_character_rests_or_stands(string rig)
    {
        using var game = Started();
        var cameras = global::Managers.CameraManager.Instance;
        Transform subject;
        if (rig == "pool")
        {
            cameras.ActivatePoolCam();
            subject = global::Managers.InteractManager.Instance.pool.relaxPoint;
        }
        else
        {
            cameras.ActivateDresserCam();
            subject = global::Managers.InteractManager.Instance.skinShop.target;
        }
        game.Host.StepSeconds(2);
        var screen = game.Host.Engine.Screen;
        foreach (var point in new[] { subject.position, subject.position + Vector3.UnitY * 1.8f })
        {
            var p = CameraOf(game).WorldToScreenPoint(point);
            // Stricter than being on screen: at 1280 by 720, X has to lie between 320 and 960 and
            // Y between 108 and 612, for the subject's base and for the point 1.8 above it.
            Assert.True(p.Z > 0 && MathF.Abs(p.X / screen.width - 0.5f) < 0.25f && MathF.Abs(p.Y / screen.height - 0.5f) < 0.35f, $"{rig}: {point} at {p}");
        }
    }

    [Fact]
    public void The_level_end_rig_shows_the_whole_docked_level_section()
    {
        using var game = Started();
        global::Managers.CameraManager.Instance.ActivateLevelEndCam();
        game.Host.StepSeconds(2);
        var level = game.Game.ActiveLevelObject.GetComponent<PlayArea>();
        // These corners lie on the ground and so prove only breadth and depth; the point above the
        // statue checked afterwards adds the height.
        foreach (var corner in new[] { new Vector3(level.MinX, 0, level.MinZ), new Vector3(level.MaxX, 0, level.MinZ), new Vector3(level.MinX, 0, level.MaxZ), new Vector3(level.MaxX, 0, level.MaxZ) })
            Assert.True(OnScreen(game, corner), $"{corner}");
        Assert.True(OnScreen(game, game.Game.ActiveLevel.statue.transform.position + Vector3.UnitY * 4), "the statue's head");
    }
}
