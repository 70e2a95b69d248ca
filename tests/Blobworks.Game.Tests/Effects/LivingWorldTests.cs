/*
 * Boots the composed game headless and checks its decorations: patches that react to the
 * character, and shapes that rewrite their meshes as time passes. Each test creates its own
 * GameTestHost, steps it until the level is in play, then reads the live engine objects. Patches
 * and PushedAside give two views of the same state, one from the components and one from the
 * headless report, and the grass test holds them against each other. Time moves only through the
 * host's step calls, so a joystick setting acts over the frames stepped after it.
 */
using System.Numerics;
using System.Text.Json;
using Blobworks.Game.Effects;
using Blobworks.Game.Hosting;
using Blobworks.Game.Scene;
using Blobworks.Platform.Rendering;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.UI;

namespace Blobworks.Game.Tests.Effects;

/// <summary>The living decorations of the composed game scene, walked through as a player would.</summary>
public class LivingWorldTests
{
    /// <summary>
    /// Searches the engine anew on each call and leaves out inactive objects. Asking for the base
    /// type lets one query return both the scaling and the moving kinds of patch.
    /// </summary>
    private static List<EffectorGroupDeformer> Patches(Engine engine) =>
        engine.AllObjects.Where(o => o.activeInHierarchy).Select(o => o.GetComponent<EffectorGroupDeformer>()).Where(g => g != null).ToList();

    /// <summary>
    /// Reads the count from the JSON report rather than from the deformers, so a wrong or renamed
    /// report field fails the test too.
    /// </summary>
    private static int PushedAside(Engine engine) =>
        JsonDocument.Parse(HeadlessRun.Report(engine)).RootElement.GetProperty("decor").GetProperty("pushedAside").GetInt32();

    [Fact]
    public void The_island_and_the_level_have_patches_whose_effector_is_the_character()
    {
        using var game = new GameTestHost().Boot();
        game.StepUntilStarted();
        var character = game.Game.Character.sceneObject;
        var patches = Patches(game.Host.Engine);

        Assert.Contains(patches, p => p.transform.IsChildOf(game.Game.ActiveLevel.transform));
        Assert.Contains(patches, p => !p.transform.IsChildOf(game.Game.ActiveLevel.transform));
        Assert.All(patches, p =>
        {
            Assert.Same(character, p.Effector);
            Assert.Same(character.GetComponent<EffectorVal>(), p.theEffector);
            Assert.NotEmpty(p.originalObjects);
        });
        // The level slid in after its patches took their rest positions: they rest where the level is now.
        var crystals = patches.First(p => p is ObjectTransformEffectorDeformer && p.transform.IsChildOf(game.Game.ActiveLevel.transform));
        Assert.True(crystals.IsSettled);
        Assert.True(Vector3.Distance(crystals.originalObjects[0].position, game.Game.ActiveLevel.transform.position) < 20f);
    }

    [Fact]
    public void Walking_through_the_grass_flattens_it_around_the_character_and_it_stands_up_again_after_it_left()
    {
        using var game = new GameTestHost().Boot();
        game.StepUntilStarted();
        var engine = game.Host.Engine;
        var character = game.Game.Character.transform;
        var grass = Patches(engine).OfType<ObjectScaleEffectorDeformer>()
            .OrderBy(p => Vector3.Distance(p.transform.position, new Vector3(0, 0, -12))).First();
        // A zero baseline matters: the later comparison with this one patch's count holds only if
        // no other patch is displaced.
        Assert.Equal(0, PushedAside(engine));

        // South across the plaza, through the patch, to the island's edge.
        HeadlessRun.HoldJoystick(engine, new Vector2(0, -1));
        Assert.True(game.Host.StepUntil(() => Vector3.Distance(character.position, grass.transform.position) < 0.8f, 600));
        // A moment standing in the middle of it.
        HeadlessRun.HoldJoystick(engine, Vector2.Zero);
        game.Host.StepFrames(60);
        Assert.True(grass.DisplacedCount > 0);
        Assert.Equal(grass.DisplacedCount, PushedAside(engine));
        // Between half the reach and half a unit beyond it nothing is asserted, because members
        // there may be partly flattened. Closer in, a blade with rest height 1 must be below 0.6;
        // farther out, the scale must equal the rest scale exactly.
        var reach = character.sceneObject.GetComponent<EffectorVal>().EffectorDistance;
        for (int i = 0; i < grass.originalObjects.Length; i++)
        {
            var member = grass.originalObjects[i];
            var rest = new Vector3(grass.oriScaleX[i], grass.oriScaleY[i], grass.oriScaleZ[i]);
            if (Vector3.Distance(member.position, character.position) < reach * 0.5f) Assert.True(member.localScale.Y < rest.Y * 0.6f);
            if (Vector3.Distance(member.position, character.position) > reach + 0.5f) Assert.Equal(rest, member.localScale);
        }

        HeadlessRun.HoldJoystick(engine, new Vector2(0, -1));
        Assert.True(game.Host.StepUntil(() => Vector3.Distance(character.position, grass.transform.position) > 5f, 600));
        HeadlessRun.HoldJoystick(engine, Vector2.Zero);
        // Recovery takes time after the character leaves, so up to 300 frames are allowed before
        // the count must be back at zero.
        Assert.True(game.Host.StepUntil(() => PushedAside(engine) == 0, 300));
        Assert.All(Patches(engine), p => Assert.True(p.IsSettled));
    }

    [Fact]
    public void Reeds_flags_and_buds_move_on_their_own_mesh_copies()
    {
        using var game = new GameTestHost().Boot();
        game.StepUntilStarted();
        var engine = game.Host.Engine;
        var bent = engine.AllObjects.Select(o => o.GetComponent<CurveShapeDeformer>()).Where(d => d != null).ToList();
        var blended = engine.AllObjects.Select(o => o.GetComponent<SimpleBlendShape>()).Where(d => d != null).ToList();
        Assert.NotEmpty(bent);
        Assert.NotEmpty(blended);

        // Both snapshots list the bent meshes first and the blended ones second, so Zip pairs each
        // mesh with itself 30 frames later.
        var before = bent.Select(b => b.deformingMesh.vertices).Concat(blended.Select(b => b.deformingMesh.vertices)).ToList();
        game.Host.StepFrames(30);
        var after = bent.Select(b => b.deformingMesh.vertices).Concat(blended.Select(b => b.deformingMesh.vertices)).ToList();
        Assert.All(before.Zip(after), pair => Assert.NotEqual(pair.First, pair.Second));
        // Each draws its own copy, so neighbours built from one source mesh do not move together.
        Assert.All(bent, b => Assert.Same(b.deformingMesh, b.GetComponent<MeshFilter>().sharedMesh));
        Assert.All(blended, b => Assert.Same(b.deformingMesh, b.GetComponent<MeshFilter>().sharedMesh));
        // If two deformers shared a mesh, Distinct would drop one and the count would fall short
        // of the total.
        Assert.Equal(bent.Count + blended.Count, bent.Select(b => b.deformingMesh).Concat(blended.Select(b => b.deformingMesh)).Distinct().Count());
    }
}
