/*
 * Checks how a group of objects is pushed, scaled and released by an effector. Effector builds the
 * source with its settings, Group builds a row of members and links them, and At reads a member's
 * local position after the host has stepped. Settings and rest poses are put in place before the
 * first step, because the group takes its starting state from there. The expected numbers follow
 * from a push of one unit upwards by default and from a recovery fraction of speed × 0.02 s per
 * tick, limited to 1.
 */
using System.Numerics;
using Blobworks.Game.Effects;
using Blobworks.Platform.Animation;
using Blobworks.Platform.Hosting;
using Blobworks.Platform.Scene;

namespace Blobworks.Game.Tests.Effects;

/// <summary>Effector groups on small fixtures: one physics tick of 0.02 s per step.</summary>
public sealed class EffectorGroupTests : IDisposable
{
    private const float STEP = 0.02f;
    private readonly HeadlessHost _host = new(frameLength: STEP);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The default recovery speed gives 1000 × 0.02 = 20, which is limited to 1, so members reach
    /// their target in a single step and tests can check the result at once.
    /// </summary>
    private static (SceneObject effector, EffectorVal settings) Effector(Vector3 at, float distance = 3f, float recoverySpeed = 1000f)
    {
        var obj = new SceneObject("Effector");
        obj.transform.position = at;
        var settings = obj.AddComponent<EffectorVal>();
        settings.EffectorDistance = distance;
        settings.EffectorRecoverySpeed = recoverySpeed;
        return (obj, settings);
    }

    /// <summary>A group whose members stand on the x axis at <paramref name="xs"/>.</summary>
    private static T Group<T>(SceneObject effector, params float[] xs) where T : EffectorGroupDeformer, new()
    {
        var group = new SceneObject("Group");
        for (int i = 0; i < xs.Length; i++)
            new SceneObject($"Member {i}", group.transform).transform.localPosition = new Vector3(xs[i], 0, 0);
        var deformer = group.AddComponent<T>();
        // Must be set before the first step: a group without an effector in its first frame stays
        // idle even when it is given one later.
        deformer.Effector = effector;
        return deformer;
    }

    private static Vector3 At(EffectorGroupDeformer g, int i) => g.originalObjects[i].localPosition;

    [Fact]
    public void The_default_flat_fall_off_gives_every_affected_member_the_full_push_and_a_sharp_edge_at_the_distance()
    {
        var (effector, _) = Effector(Vector3.Zero, distance: 3f);
        var group = Group<ObjectTransformEffectorDeformer>(effector, 0.5f, 2.9f, 3f, 3.01f, 6f);
        _host.Step();

        // The distance itself still counts as inside: the member at 3 is pushed in full and the
        // one at 3.01 not at all.
        Assert.Equal(
            new[] { new Vector3(0.5f, 1, 0), new Vector3(2.9f, 1, 0), new Vector3(3f, 1, 0), new Vector3(3.01f, 0, 0), new Vector3(6, 0, 0) },
            Enumerable.Range(0, 5).Select(i => At(group, i)));
    }

    [Theory]
    [InlineData(50f, 1f)]   // speed × step = 1: snaps
    [InlineData(400f, 1f)]  // beyond 1: still exactly the target, no overshoot
    [InlineData(25f, 0.5f)] // half the remaining way per tick
    [InlineData(0f, 0f)]    // never moves
    public void A_member_moves_the_clamped_fraction_of_its_remaining_way_each_tick(float speed, float fraction)
    {
        var (effector, _) = Effector(Vector3.Zero, recoverySpeed: speed);
        var group = Group<ObjectTransformEffectorDeformer>(effector, 1f);
        _host.Step();
        Assert.Equal(fraction, At(group, 0).Y, 5);
        _host.Step();
        // The second tick covers the same fraction of what is left: at a speed of 25 the member
        // goes to 0.5, then to 0.5 + 0.5 × 0.5 = 0.75.
        Assert.Equal(fraction + (1 - fraction) * fraction, At(group, 0).Y, 5);
    }

    [Fact]
    public void Distances_are_measured_from_rest_positions_so_a_members_own_movement_does_not_change_whether_it_is_affected()
    {
        var (effector, _) = Effector(Vector3.Zero, distance: 1f);
        var group = Group<ObjectTransformEffectorDeformer>(effector, 0.5f, 1.5f);
        group.TranslateX = 5f;   // pushes the near member far out of reach ...
        group.TranslateY = 0f;
        _host.Step();
        // The second step is the real test. The near member now stands at 5.5, beyond the distance
        // of 1, and would turn back if its current position were measured.
        _host.Step();
        Assert.Equal(new Vector3(5.5f, 0, 0), At(group, 0));
        // ... and would move the far one right onto the effector, but it is not affected.
        Assert.Equal(new Vector3(1.5f, 0, 0), At(group, 1));
    }

    [Fact]
    public void Members_recover_when_the_effector_leaves_and_a_settled_group_is_left_alone()
    {
        var (effector, _) = Effector(Vector3.Zero, recoverySpeed: 10f);
        var group = Group<ObjectTransformEffectorDeformer>(effector, 0f, 1f);
        // At a fifth of the remaining way per tick, 50 ticks leave about 0.8^50, or 0.00001, of
        // the push to go.
        for (int i = 0; i < 50; i++) _host.Step();
        Assert.Equal(2, group.DisplacedCount);
        Assert.False(group.IsSettled);

        var pushed = At(group, 0).Y;
        effector.transform.position = new Vector3(40, 0, 0);
        _host.Step();
        Assert.Equal(pushed * 0.8f, At(group, 0).Y, 5);  // a fifth of the way back (10 per second × 0.02 s)
        for (int i = 0; i < 200; i++) _host.Step();
        Assert.True(group.IsSettled);
        Assert.Equal(0, group.DisplacedCount);
        // An exact match: taking off a fifth at a time only comes close to zero, so the group has
        // to put its members right on their rest positions as it settles.
        Assert.Equal(new Vector3(0, 0, 0), At(group, 0));

        // The version changes when a transform is written, so equal versions show that a settled
        // group skips its members and does not write the same values again.
        var versions = group.originalObjects.Select(t => t.Version).ToArray();
        for (int i = 0; i < 20; i++) _host.Step();
        Assert.Equal(versions, group.originalObjects.Select(t => t.Version));
    }

    [Fact]
    public void An_inverted_effector_pushes_the_members_outside_its_radius()
    {
        var (effector, settings) = Effector(Vector3.Zero, distance: 2f);
        settings.Inverted = true;
        var group = Group<ObjectTransformEffectorDeformer>(effector, 1f, 3f);
        _host.Step();
        // With a radius of 2, the member at 1 stays at rest and the one at 3 gets the push.
        Assert.Equal(new[] { 0f, 1f }, new[] { At(group, 0).Y, At(group, 1).Y });
    }

    [Fact]
    public void The_fall_off_curve_weighs_the_push_by_normalised_distance_from_the_inner_radius()
    {
        var (effector, settings) = Effector(Vector3.Zero, distance: 4f);
        settings.FallOffCurve = AnimationCurve.Linear(0, 1, 1, 0);
        var group = Group<ObjectTransformEffectorDeformer>(effector, 1f, 2.5f, 3f);
        // Moves the start of the fall-off outwards, so the curve runs from 2 to 4 and not from the
        // centre.
        group.rangeSmallest = 2f;
        _host.Step();
        // u = (r − 2) ÷ (4 − 2): below the inner radius the curve holds its first value.
        Assert.Equal(new[] { 1f, 0.75f, 0.5f }, Enumerable.Range(0, 3).Select(i => At(group, i).Y));
        // The group reports the distance and inversion that were set on the effector, not on the
        // group itself.
        Assert.Equal("4,False", $"{group.EffectorDistance},{group.InvertedEffector}");
    }

    [Theory]
    [InlineData(false, 1.5f, 2.5f)] // rest + amounts
    [InlineData(true, 0.5f, 3f)]    // rest × amounts
    public void A_scale_group_adds_to_or_multiplies_the_rest_scale(bool multiplier, float x, float y)
    {
        var (effector, _) = Effector(Vector3.Zero);
        var group = Group<ObjectScaleEffectorDeformer>(effector, 1f);
        var member = group.transform.GetChild(0);
        // Set before the first step, so this becomes the rest scale that the amounts are applied
        // to.
        member.localScale = new Vector3(1, 2, 1);
        group.ScaleX = 0.5f;
        group.ScaleY = multiplier ? 1.5f : 0.5f;
        group.UseAsMultiplier = multiplier;
        _host.Step();
        // ScaleZ is left at zero, so adding keeps the depth at 1 while multiplying flattens it to
        // 0. For y, 2 + 0.5 gives 2.5 and 2 × 1.5 gives 3.
        Assert.Equal(new Vector3(x, y, multiplier ? 0f : 1f), member.localScale);
        Assert.Equal(new Vector3(1, 0, 0), member.localPosition);
    }

    [Fact]
    public void A_group_that_moves_keeps_its_shape_and_is_pushed_where_it_stands_now()
    {
        var (effector, _) = Effector(new Vector3(100, 0, 0));
        var group = Group<ObjectTransformEffectorDeformer>(effector, 0f, 10f);
        // Lets the group take its rest positions at the origin, with both members about a hundred
        // units away from the effector.
        _host.Step();
        Assert.Equal(0f, At(group, 0).Y);

        // Slid into place, like a level docking on the island: the member now at the effector is pushed.
        group.transform.position = new Vector3(90, 0, 0);
        _host.Step();
        // The second member's local 10 plus the group's 90 puts it on the effector at 100, while
        // the first is 10 away, beyond the distance of 3.
        Assert.Equal(new[] { 0f, 1f }, new[] { At(group, 0).Y, At(group, 1).Y });
        Assert.Equal(new Vector3(100, 1, 0), group.originalObjects[1].position);
    }

    [Fact]
    public void A_group_does_nothing_without_an_effector_from_its_first_frame_or_without_the_effectors_settings()
    {
        var (effector, _) = Effector(Vector3.Zero);
        var late = Group<ObjectTransformEffectorDeformer>(null, 0f);
        // This effector is an object without the settings component, so there is no distance or
        // speed to work with and the group must leave its member alone.
        var bare = Group<ObjectTransformEffectorDeformer>(new SceneObject("Bare"), 0f);
        _host.Step();
        late.Effector = effector;
        _host.Step();
        Assert.Equal(Vector3.Zero, At(late, 0));
        Assert.Equal(Vector3.Zero, At(bare, 0));
    }
}
