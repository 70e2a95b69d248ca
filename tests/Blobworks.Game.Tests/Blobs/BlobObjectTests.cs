/*
 * Drives single blob components in a headless host and reads the results back from renderers,
 * transforms and pools. Time moves only when a test calls Step or StepSeconds, so what a call does
 * at once can be told apart from what needs a frame. The constructor registers the real blob
 * settings with the host's resources, and the tests of material and type colour read them through
 * Blob.SettingsLibrary. Flying and gold blobs come out of an ObjectPooler built by a helper, since
 * their return to the pool is part of what is checked.
 */
using System.Numerics;
using Blobworks.Game.Scene;
using Blobworks.Platform.Animation;
using Blobworks.Platform.Effects;
using Blobworks.Platform.Hosting;
using Blobworks.Platform.Loading;
using Blobworks.Platform.Rendering;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using BlobScripts;
using Managers;
using Quill;

namespace Blobworks.Game.Tests.Blobs;

/// <summary>The blob objects on their own: the deformer, the holder blob, flying and gold blobs.</summary>
public sealed class BlobObjectTests : IDisposable
{
    /// <summary>
    /// One step is 0.02 seconds, so a pull of 0.1 seconds takes five steps.
    /// </summary>
    private readonly HeadlessHost _host = new(frameLength: 0.02f);

    public BlobObjectTests() => BlobSettingsContent.Register(_host.Engine.Resources, GameTestHost.RealContent);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The deformer's values are read from the renderer's property block, not from the material,
    /// which blobs of one type share.
    /// </summary>
    private static Vector4 TargetOf(Renderer r)
    {
        var block = new MaterialPropertyBlock();
        r.GetPropertyBlock(block);
        return block.GetVector(DeformMatController.Target);
    }

    private static float DeformationOf(Renderer r)
    {
        var block = new MaterialPropertyBlock();
        r.GetPropertyBlock(block);
        return block.GetFloat(DeformMatController.Deformation);
    }

    [Fact]
    public void A_pull_of_duration_zero_reaches_the_final_deformation_and_completes_in_the_same_step()
    {
        var blob = BlobHeaps.Blob(null, 1, new Vector3(1, 0.25f, 0));
        var collected = 0;
        blob.BlobCollected += _ => collected++;
        var target = new SceneObject("Gun").transform;
        target.position = new Vector3(1, 1.25f, 2);
        _host.Step();

        Assert.Equal(1, blob.Pull(target, 0f));

        Assert.False(blob.Collider.enabled);
        Assert.Equal(1, collected);
        Assert.Equal(0.9f, DeformationOf(blob.Renderer), 4);
        // The target is stored relative to the blob: (1, 1.25, 2) less (1, 0.25, 0) gives (0, 1,
        // 2).
        Assert.Equal(new Vector4(0, 1, 2, 0), TargetOf(blob.Renderer));
        // The collected event and the switched-off collider come within the Pull call; the blob is
        // checked as destroyed only after a further step.
        _host.Step();
        Assert.True(blob.IsDestroyed);
    }

    [Fact]
    public void A_pull_deforms_along_the_curve_up_to_max_deform_and_follows_the_moving_target()
    {
        var blob = BlobHeaps.Blob(null, 1, Vector3.Zero);
        // This curve rises to 2 at time 1, so stopping at 0.9 gives 1.8. A deformer that ignored
        // the curve or ran it to its end would show another number.
        blob.deformMatController.deformationCurve = AnimationCurve.Linear(0, 0, 1, 2);
        var completed = 0;
        blob.deformMatController.DeformationCompleted += () => completed++;
        var target = new SceneObject("Gun").transform;
        _host.Step();
        var rend = blob.Renderer;

        blob.Pull(target, 0.1f);
        var seen = new List<float> { DeformationOf(rend) };
        // Six steps make 0.12 seconds, just past the end of the pull. The target stops at z 4 from
        // the fourth step on, so the last stored target is 4 even if following ends with the pull.
        for (int i = 0; i < 6; i++)
        {
            target.position = new Vector3(0, 0, Math.Min(i + 1, 4));
            _host.Step();
            seen.Add(DeformationOf(rend));
        }

        Assert.Equal(0f, seen[0]);
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First));
        // Without this, values that stayed flat until a late jump would still pass the check for
        // never falling.
        Assert.True(seen[2] > seen[1]);
        Assert.Equal(2 * 0.9f, seen[^1], 4); // the curve at maxDeform, never above
        Assert.Equal(1, completed);
        Assert.Equal(new Vector4(0, 0, 4, 0), TargetOf(rend));
    }

    /// <summary>
    /// At level 0 the scale runs evenly from 0.16 to 3, so half full gives 1.58. Fills below 0 or
    /// above 1 give the same result as the nearest end. Level 5 raises the ends to 0.19 and 3.04
    /// and the full offset to 1.02.
    /// </summary>
    public static TheoryData<float, int, float, float> Fills => new()
    {
        // fill, capacity level, scale, height of the offset
        { 0f, 0, 0.16f, 0f },
        { 0.5f, 0, 1.58f, 0.5f },
        { 1f, 0, 3f, 1f },
        { 2.5f, 0, 3f, 1f },
        { -1f, 0, 0.16f, 0f },
        { 0f, 5, 0.19f, 0f },
        { 1f, 5, 3.04f, 1.02f },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void The_holder_blob_grows_and_moves_with_the_fill_and_the_capacity_upgrade(float fill, int level, float scale, float height)
    {
        var obj = new SceneObject("Holder Blob");
        // The starting height of 2 is the rest position: the offset is added to it, so a full
        // holder at level 0 sits at 3.
        obj.transform.localPosition = new Vector3(0, 2, 0);
        obj.AddComponent<MeshRenderer>();
        var holder = obj.AddComponent(new BlobHolder { moveVector = new Vector3(0, 1, 0) }) as BlobHolder;
        var data = new CapacityUpgradeData();
        data.SetLevel(level);
        holder.ApplyUpgrade(data, withFeedback: false);

        holder.SetFill(fill);

        Assert.Equal(scale, obj.transform.localScale.X, 4);
        Assert.Equal(2 + height, obj.transform.localPosition.Y, 4);
    }

    [Fact]
    public void An_upgrade_bounce_grows_and_returns_to_the_fill_scale_but_without_feedback_nothing_moves()
    {
        var obj = new SceneObject("Holder Blob");
        obj.AddComponent<MeshRenderer>();
        var holder = obj.AddComponent(new BlobHolder()) as BlobHolder;
        var data = new CapacityUpgradeData();
        holder.ApplyUpgrade(data, false);
        holder.SetFill(0.5f);
        var before = obj.transform.localScale.X;

        data.SetLevel(5);
        holder.ApplyUpgrade(data, withFeedback: false);
        _host.StepSeconds(1);
        // The new level alone leaves the scale as it was, even after a second of steps.
        Assert.Equal(before, obj.transform.localScale.X);

        holder.ApplyUpgrade(data, withFeedback: true);
        _host.StepSeconds(holder.bounceDuration * 0.5);
        // The margin tells a bounce from plain growth: level 5 moves the half-full scale only from
        // 1.58 to about 1.615, so exceeding 1.63 means overshooting the new resting scale.
        Assert.True(obj.transform.localScale.X > before + 0.05f);
        _host.StepSeconds(holder.bounceDuration);
        Assert.Equal(holder.CalculateScale(), obj.transform.localScale.X, 4);
        Assert.True(holder.CalculateScale() > before);
    }

    [Fact]
    public void The_warning_flash_fades_to_the_warning_colour_and_back_to_the_type_colour()
    {
        var obj = new SceneObject("Holder Blob");
        var rend = obj.AddComponent<MeshRenderer>();
        // The three times are fade in, hold and fade back. At 0.15 seconds the colour is in the
        // hold, and at 0.35 all three phases are over.
        var holder = obj.AddComponent(new BlobHolder { feedbackTimer = new Vector3(0.1f, 0.1f, 0.1f) }) as BlobHolder;
        holder.ApplySetting(2);
        var blue = Blob.SettingsLibrary.BlobSettings[2].material.color;
        Assert.Equal(blue, rend.DrawColor);

        holder.OnCapacityFull();
        _host.StepSeconds(0.15);
        AssertClose(holder.fullCapacityColor, rend.DrawColor);
        Assert.True(holder.IsFeedbackRunning);
        _host.StepSeconds(0.2);
        Assert.False(holder.IsFeedbackRunning);
        AssertClose(blue, rend.DrawColor);
    }

    /// <summary>
    /// Fades end on computed floats, so colours are compared to four decimals per channel.
    /// </summary>
    private static void AssertClose(Color expected, Color actual)
    {
        Assert.Equal(expected.r, actual.r, 4);
        Assert.Equal(expected.g, actual.g, 4);
        Assert.Equal(expected.b, actual.b, 4);
        Assert.Equal(expected.a, actual.a, 4);
    }

    private ObjectPooler Pooler(string tag, int size)
    {
        var pooler = new SceneObject("Pooler").AddComponent(new ObjectPooler
        {
            pools = PoolTemplates.Pools(new[] { new Blobworks.Game.Content.PoolContent(tag, size, 2, 0) }),
        }) as ObjectPooler;
        // The pooler goes through one step before a test spawns from it.
        _host.Step();
        return pooler;
    }

    [Fact]
    public void A_flying_blob_lands_and_goes_home_but_one_switched_off_on_the_way_raises_no_landing()
    {
        var pooler = Pooler("flyerBlob", 2);
        var path = new[] { new Vector3(0, 3, 2), new Vector3(0, 0, 4) };

        var first = pooler.SpawnFromPool("flyerBlob", Vector3.Zero, Quaternion.Identity, null).GetComponent<FlyerBlob>();
        int started = 0, ended = 0;
        first.FlyStarted += _ => started++;
        first.FlyEnded += _ => ended++;
        first.StartFly(new Vector3(0, 1, 0), path, 0.5f);
        // Runs past the 0.5 second flight, so landing and return to the pool are both done.
        _host.StepSeconds(0.6);
        Assert.Equal((1, 1), (started, ended));
        Assert.True(first.pooledObject.IsInPool);
        Assert.Equal(new Vector3(0, 0, 4), first.transform.position);

        var second = pooler.SpawnFromPool("flyerBlob", Vector3.Zero, Quaternion.Identity, null).GetComponent<FlyerBlob>();
        var secondEnded = 0;
        second.FlyEnded += _ => secondEnded++;
        second.StartFly(Vector3.Zero, path, 0.5f);
        _host.StepSeconds(0.2);
        // Switching off ends the flight for good: after switching on again, a full second, twice
        // the flight's length, neither moves the blob nor raises FlyEnded.
        second.sceneObject.SetActive(false);
        var stoppedAt = second.transform.position;
        second.sceneObject.SetActive(true);
        _host.StepSeconds(1);
        Assert.Equal(0, secondEnded);
        Assert.Equal(stoppedAt, second.transform.position);
    }

    [Fact]
    public void A_collected_gold_blob_goes_back_to_its_pool_and_comes_out_undeformed_and_colliding()
    {
        var pooler = Pooler("GoldBlob", 1);
        var gold = pooler.SpawnFromPool("GoldBlob", Vector3.Zero, Quaternion.Identity, null).GetComponent<GoldBlob>();
        _host.Step();
        Assert.Equal(BlobSettingsLibrary.GoldType, gold.Type);
        Assert.Same(Blob.SettingsLibrary.BlobSettings[0].material, gold.Renderer.sharedMaterial);
        // Set to false to show two things: Pull goes ahead regardless of the flag, and a later
        // spawn does not reset it.
        gold.CanBeCollected = false;

        gold.Pull(new SceneObject("Gun").transform, 0f);
        Assert.True(gold.pooledObject.IsInPool);
        Assert.False(gold.IsDestroyed);

        // The pool holds one object, so this spawn has to hand out the same blob. The pull left it
        // deformed with its collider off, and both must be undone by now.
        var again = pooler.SpawnFromPool("GoldBlob", Vector3.Zero, Quaternion.Identity, null).GetComponent<GoldBlob>();
        Assert.Same(gold, again);
        Assert.True(gold.Collider.enabled);
        Assert.Equal(0f, DeformationOf(gold.Renderer));
        Assert.False(gold.CanBeCollected); // left to whoever placed it
    }

    [Fact]
    public void Make_collectible_after_zero_seconds_waits_for_the_next_step()
    {
        var blob = BlobHeaps.Blob(null, 1, Vector3.Zero);
        blob.CanBeCollected = false;
        // Even a delay of zero does not take effect inside the call.
        blob.MakeCollectibleAfterSeconds(0f);
        Assert.False(blob.CanBeCollected);
        _host.Step();
        Assert.True(blob.CanBeCollected);
    }
}
