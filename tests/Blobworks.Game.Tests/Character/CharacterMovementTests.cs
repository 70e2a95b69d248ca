/*
 * Drives the built character through its real physics, input, animator and stats, and reads back
 * position, energy and animation. WalkingCharacter makes the small scene: a test steers, steps the
 * host, and compares where the character got to. Its constructor also plays the level's opening
 * signals, since movement stays off until the level has started. The figure tests reuse that scene
 * to look at the gun, while the test of the island's edges boots the whole game for its real
 * borders.
 */
using System.Numerics;
using Blobworks.Game.Scene;
using Blobworks.Platform.Animation;
using Blobworks.Platform.Controls;
using Blobworks.Platform.Hosting;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using Blobworks.Platform.Simulation;
using CharacterScripts;
using Managers;
using Quill;

namespace Blobworks.Game.Tests.Character;

/// <summary>The character built as the game builds it, on an open floor with a stats manager, steered by the joystick axes.</summary>
public sealed class WalkingCharacter : IDisposable
{
    public HeadlessHost Host { get; }
    public CharacterScripts.Character Character { get; }
    public CharacterMovement Movement => Character.Movement;
    public StatsManager Stats { get; }
    private readonly TemporaryDirectory _dataDir = new();

    public WalkingCharacter(float energy = 100f)
    {
        // The host comes first because the scene objects made below are not told which engine they
        // belong to. Frames of 0.02 seconds make 50 steps a second.
        Host = new HeadlessHost(_dataDir, frameLength: 0.02f);
        Stats = new SceneObject("Stats").AddComponent<StatsManager>();
        var figure = CharacterFigure.Build(new Look(), Vector3.Zero);
        Character = figure.Character;
        // One step lets the new components start before the energy is set and the level signals go
        // out. Initialised must precede started: the first switches movement off and the second
        // switches it on.
        Host.Step();
        Stats.SetEnergyAmount(energy, false);
        QuillBehaviour.TriggerLevelInitialized();
        QuillBehaviour.TriggerLevelStarted();
    }

    /// <summary>
    /// The axes hold their values until they are set again, so the character walks on through every
    /// later step until it is steered to (0, 0).
    /// </summary>
    public void Steer(float x, float y)
    {
        Host.Engine.Input.SetAxis(InputState.Horizontal, x);
        Host.Engine.Input.SetAxis(InputState.Vertical, y);
    }

    /// <summary>Walks with the stick at (x, y) for the given seconds; returns how far the character got.</summary>
    public Vector3 Walk(float x, float y, double seconds)
    {
        var start = Character.transform.position;
        Steer(x, y);
        Host.StepSeconds(seconds);
        return Character.transform.position - start;
    }

    /// <summary>
    /// The host goes before the directory it was given for its data, which must not vanish while
    /// the host may still use it.
    /// </summary>
    public void Dispose()
    {
        Host.Dispose();
        _dataDir.Dispose();
    }
}

public class CharacterMovementTests
{
    [Theory]
    [InlineData(0f, 5f)]
    [InlineData(50f, 6.5f)]
    [InlineData(100f, 8f)]
    [InlineData(250f, 8f)]
    public void Speed_runs_from_base_speed_with_no_energy_to_base_plus_adder_at_full(float energy, float speed)
    {
        using var w = new WalkingCharacter(energy);
        // Speed grows in line with energy from 5 to 8: at 50 energy it is 5 + 3 * 0.5 = 6.5.
        // Energy over 100 adds nothing, so 250 still gives 8.
        Assert.Equal(speed, w.Movement.Speed, 3);
    }

    [Fact]
    public void With_no_energy_the_character_still_walks_at_base_speed_and_energy_stays_zero()
    {
        using var w = new WalkingCharacter(0f);
        var moved = w.Walk(1, 0, 1.0);
        Assert.InRange(moved.X, 4.8f, 5.1f);
        Assert.Equal(0f, w.Stats.Energy);
        Assert.Equal(5f, w.Movement.CurrentSpeed, 3);
    }

    [Fact]
    public void Walking_drains_energy_by_distance_and_turns_the_character_to_face_its_way()
    {
        using var w = new WalkingCharacter(100f);
        var moved = w.Walk(0, 1, 1.0);
        Assert.InRange(moved.Z, 7.7f, 8.1f);
        // 0.1 energy per unit walked
        Assert.Equal(100f - moved.Length() * 0.1f, w.Stats.Energy, 1);

        w.Walk(1, 0, 0.2);
        var forward = w.Character.transform.forward;
        // A dot product over 0.99 between unit vectors allows about 8 degrees, so the turn has to
        // be all but finished within 0.2 seconds.
        Assert.True(Vector3.Dot(forward, Vector3.UnitX) > 0.99f, $"facing {forward}");
    }

    [Fact]
    public void A_slight_deflection_creeps_without_spending_energy_or_turning_and_a_released_stick_stands_still()
    {
        using var w = new WalkingCharacter(100f);
        var facing = w.Character.transform.rotation;
        var moved = w.Walk(0.1f, 0, 1.0);
        // Speed follows how far the stick is pushed: 0.1 * 8 is 0.8 units in the one second. So
        // small a push lies under the threshold for turning and for spending energy.
        Assert.InRange(moved.X, 0.7f, 0.85f); // a tenth of full speed
        Assert.Equal(100f, w.Stats.Energy);
        Assert.True(Rotations.Angle(facing, w.Character.transform.rotation) < 0.01f);

        w.Walk(0, 0, 0.02); // the ticks of the next frame still use the last frame's reading
        moved = w.Walk(0, 0, 0.5);
        Assert.True(moved.Length() < 1e-3f);
        Assert.Equal(Vector3.Zero, w.Movement.Velocity);
        Assert.Equal(100f, w.Stats.Energy);
    }

    [Fact]
    public void Movement_is_off_from_level_initialisation_until_the_level_starts()
    {
        using var w = new WalkingCharacter(100f);
        w.Walk(1, 0, 0.2);
        var velocity = w.Movement.Velocity;
        // Switching movement off by hand stops the body but leaves the last velocity readable.
        // Only the level's initialisation clears it to zero, and only the level's start lets the
        // character walk again.
        w.Movement.Enabled = false;
        var moved = w.Walk(1, 0, 0.2);
        Assert.True(moved.Length() < 1e-3f);
        Assert.Equal(velocity, w.Movement.Velocity); // keeps its last value while off

        QuillBehaviour.TriggerLevelInitialized();
        Assert.Equal(Vector3.Zero, w.Movement.Velocity);
        Assert.True(w.Walk(1, 0, 0.2).Length() < 1e-3f);
        QuillBehaviour.TriggerLevelStarted();
        Assert.True(w.Walk(1, 0, 0.2).X > 1f);
    }

    [Fact]
    public void A_wall_stops_the_character()
    {
        using var w = new WalkingCharacter(100f);
        var wall = new SceneObject("Wall");
        wall.transform.position = new Vector3(3, 1, 0);
        wall.AddComponent<BoxVolume>().size = new Vector3(0.2f, 2, 6);
        w.Walk(1, 0, 2.0);
        // Unhindered, two seconds would cover some 16 units. The wall's near face is at 3 - 0.1 =
        // 2.9, so the centre should stop about one body radius before that; the upper limit leaves
        // 0.15 of play.
        Assert.InRange(w.Character.transform.position.X, 2f, 3f - CharacterFigure.BodyRadius + 0.05f);
    }

    [Fact]
    public void The_animator_hears_running_and_its_speed_and_the_figure_bobs()
    {
        using var w = new WalkingCharacter(100f);
        var animator = w.Character.GetComponent<Animator>();
        var poser = w.Character.GetComponent<CharacterPoser>();
        w.Walk(1, 0, 0.3);
        Assert.True(animator.GetBool(CharAnimHashes.IsRunning));
        Assert.Equal(w.Movement.CurrentSpeed, animator.GetFloat(CharAnimHashes.MoveSpeed), 3);
        var bobs = new List<float>();
        // The bob rises and falls, so a single frame might catch it near zero; the highest of 30
        // frames, 0.6 seconds, is tested instead.
        for (int i = 0; i < 30; i++) { w.Host.Step(); bobs.Add(poser.CurrentBob); }
        Assert.True(bobs.Max() > 0.05f);

        w.Walk(0, 0, 0.3);
        Assert.False(animator.GetBool(CharAnimHashes.IsRunning));
    }

    [Fact]
    public void OnWin_reports_once_per_level()
    {
        using var w = new WalkingCharacter();
        w.Character.OnWin();
        Assert.True(w.Character.Won);
        // A repeated call leaves the flag raised, and only the next level's initialisation lowers
        // it, which makes the character ready to win again.
        w.Character.OnWin();
        Assert.True(w.Character.Won);
        QuillBehaviour.TriggerLevelInitialized();
        Assert.False(w.Character.Won);
    }
}

public class CharacterFigureTests
{
    [Fact]
    public void The_gun_kicks_back_on_a_shot_and_shows_its_upgrade_level()
    {
        using var w = new WalkingCharacter();
        // The search starts from the root because the gun's poser is found somewhere among the
        // figure's objects, not necessarily below the character itself.
        var gun = w.Character.transform.root.sceneObject.GetComponentInChildren<GunPoser>();
        var rest = gun.transform.localPosition;
        gun.animator.SetTrigger(CharacterFigure.OnShoot);
        w.Host.Step();
        // Back is negative local Z. The kick has to show after one frame and be gone again after
        // 30 more, which is 0.6 seconds.
        Assert.True(gun.transform.localPosition.Z < rest.Z - 0.05f);
        w.Host.StepFrames(30);
        Assert.Equal(rest.Z, gun.transform.localPosition.Z, 3);

        // The trigger itself names the level: the prefix with 3 added makes the poser show level
        // 3.
        gun.animator.SetTrigger(CharacterFigure.UpgradePrefix + 3);
        w.Host.Step();
        Assert.Equal(3, gun.ShownLevel);
    }
}

public class WorldBoundsTests
{
    [Fact]
    public void The_island_edge_holds_the_character_and_the_docked_level_is_open_to_walk_onto()
    {
        using var game = new GameTestHost().Boot();
        game.StepUntilStarted();
        var character = game.Game.Character;
        var input = game.Host.Engine.Input;

        input.SetAxis(InputState.Horizontal, -1);
        // Even at the base speed of 5, six seconds at full stick cover 30 units, more than the 20
        // from the middle to the edge, so it is the edge that ends the walk.
        game.Host.StepSeconds(6);
        Assert.InRange(character.transform.position.X, -20f, -18f);

        input.SetAxis(InputState.Horizontal, 0.3f);
        input.SetAxis(InputState.Vertical, -1);
        game.Host.StepSeconds(6);
        Assert.InRange(character.transform.position.Z, -20f, -18f);

        // Back to the middle, then north through the gap onto the level, up to its far end.
        input.SetAxis(InputState.Horizontal, 0);
        input.SetAxis(InputState.Vertical, 0);
        // The stick is released first, so that the body is not carried on while it is moved back;
        // the two frames after it let physics carry out the move.
        character.PhysicsBody.MovePosition(Vector3.Zero);
        game.Host.StepFrames(2);
        input.SetAxis(InputState.Vertical, 1);
        game.Host.StepSeconds(10);
        // The level's far end lies 15 beyond its centre. Stopping within the last 2 units shows
        // both that the gap onto the level is open and that its far edge holds.
        var far = game.Game.ActiveLevel.transform.position.Z + 15f;
        Assert.InRange(character.transform.position.Z, far - 2f, far);
    }
}
