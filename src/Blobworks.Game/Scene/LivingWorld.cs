using System.Numerics;
using Blobworks.Game.Content;
using Blobworks.Game.Effects;
using Blobworks.Platform.Animation;
using Blobworks.Platform.Rendering;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;

namespace Blobworks.Game.Scene;

/// <summary>
/// Places the living decorations of the world and level files: grass and crystal patches that the character
/// pushes aside as it walks through them, reeds and flags that bend, buds that open and close. The character
/// is the one effector of every patch: <see cref="MakeEffector"/> gives it the world's effector settings, and
/// patches placed after that (the levels, as they are copied) push aside for it too. Layouts and motions
/// follow from the files' numbers alone, so every copy of a level looks the same.
/// </summary>
public sealed class LivingWorld
{
    private const float GOLDEN_ANGLE = 2.3999632f;

    private readonly DecorLook _look = new();
    private readonly EffectorContent _settings;

    /// <summary>The object the patches give way to (the character), once it exists.</summary>
    public SceneObject Effector { get; private set; }

    public LivingWorld(EffectorContent settings) => _settings = settings ?? new EffectorContent();

    /// <summary>Makes <paramref name="character"/> the effector: a soft edge, full strength over most of the reach.</summary>
    public void MakeEffector(SceneObject character)
    {
        var effector = character.AddComponent<EffectorVal>();
        effector.EffectorDistance = _settings.Distance;
        effector.EffectorRecoverySpeed = _settings.RecoverySpeed;
        effector.FallOffCurve = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.6f, 0.95f), new Keyframe(1f, 0.5f));
        Effector = character;
    }

    /// <summary>Adds <paramref name="items"/> under a "Decor" child of <paramref name="parent"/>, at positions relative to it.</summary>
    public void Place(Transform parent, IReadOnlyList<DecorItem> items)
    {
        if (items.Count == 0) return;
        var decor = new SceneObject("Decor", parent).transform;
        foreach (var item in items)
        {
            var obj = new SceneObject($"{item.Kind}", decor);
            obj.transform.localPosition = item.Position;
            obj.transform.localEulerAngles = new Vector3(0, item.Yaw, 0);
            var phase = Phase(item.Position);
            switch (item.Kind)
            {
                case DecorKind.Grass: Grass(obj, item); break;
                case DecorKind.Crystals: Crystals(obj, item); break;
                case DecorKind.Reeds: Reeds(obj, phase); break;
                case DecorKind.Flag: Flag(obj, phase); break;
                case DecorKind.Bud: Bud(obj, phase); break;
            }
        }
    }

    /// <summary>Tufts that flatten and spread under the character.</summary>
    private void Grass(SceneObject patch, DecorItem item)
    {
        Members(patch.transform, item, _look.GrassTuft, _look.Grass, (i, t) => t.localScale = new Vector3(1f, 0.8f + 0.4f * Wave(i * 0.71f), 1f));
        var group = patch.AddComponent<ObjectScaleEffectorDeformer>();
        group.Effector = Effector;
        (group.ScaleX, group.ScaleY, group.ScaleZ) = (0.9f, -0.8f, 0.9f);
    }

    /// <summary>Shards that sink into the ground under the character.</summary>
    private void Crystals(SceneObject cluster, DecorItem item)
    {
        Members(cluster.transform, item, _look.CrystalShard, _look.Crystal, (i, t) =>
        {
            var lean = 10f + 14f * Wave(i * 1.3f);
            t.localEulerAngles = new Vector3(lean, i * 67f % 360f, 0);
            t.localScale = new Vector3(1f, 0.7f + 0.6f * Wave(i * 0.53f + 0.3f), 1f);
        });
        var group = cluster.AddComponent<ObjectTransformEffectorDeformer>();
        group.Effector = Effector;
        (group.TranslateX, group.TranslateY, group.TranslateZ) = (0f, -0.55f, 0f);
    }

    /// <summary><see cref="DecorItem.Count"/> members spread over the patch's disc in a sunflower spiral, each turned its own way.</summary>
    private static void Members(Transform patch, DecorItem item, Mesh mesh, Material material, Action<int, Transform> shape)
    {
        for (int i = 0; i < item.Count; i++)
        {
            var r = item.Radius * MathF.Sqrt((i + 0.5f) / item.Count);
            var angle = i * GOLDEN_ANGLE;
            var member = new SceneObject("Member", patch);
            member.transform.localPosition = new Vector3(r * MathF.Cos(angle), 0, r * MathF.Sin(angle));
            member.transform.localEulerAngles = new Vector3(0, i * 137f % 360f, 0);
            shape(i, member.transform);
            Look.Draw(member, mesh, material);
        }
    }

    private void Reeds(SceneObject clump, float phase)
    {
        Look.Draw(clump, _look.ReedClump, _look.Reed);
        var bend = clump.AddComponent<CurveShapeDeformer>();
        bend.DeformAxis = Axis.X;
        bend.Refinecurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.4f, 0.04f), new Keyframe(0.7f, 0.16f), new Keyframe(1f, 0.42f));
        clump.AddComponent(new Sway { center = 0.65f, amplitude = 0.35f, period = 3.4f, phase = phase });
    }

    /// <summary>A pole with a cloth hung from its top; the cloth's length runs from the pole along the pole's right.</summary>
    private void Flag(SceneObject pole, float phase)
    {
        // No blob shadows: a round shadow under a tall thin shape looks like a hole in the ground.
        Look.Draw(pole, _look.FlagPole, _look.Pole);
        var cloth = new SceneObject("Cloth", pole.transform);
        cloth.transform.localPosition = new Vector3(0.05f, DecorLook.POLE_HEIGHT - 0.12f, 0);
        // Turned so the cloth's y runs along the pole's x and its x hangs down.
        cloth.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);
        Look.Draw(cloth, _look.FlagCloth, _look.Flag);
        var wave = cloth.AddComponent<CurveShapeDeformer>();
        wave.DeformAxis = Axis.Z;
        wave.RecalculateNormals = true;
        wave.Refinecurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.25f, 0.12f), new Keyframe(0.5f, -0.05f), new Keyframe(0.75f, 0.14f), new Keyframe(1f, -0.02f));
        cloth.AddComponent(new Sway { center = 0.25f, amplitude = 1f, period = 1.3f, phase = phase });
    }

    /// <summary>A stem with a bud on top that blends towards its opened shape and back.</summary>
    private void Bud(SceneObject plant, float phase)
    {
        Look.Draw(plant, _look.BudStem, _look.Stem);
        var head = new SceneObject("Bud", plant.transform);
        head.transform.localPosition = new Vector3(0, DecorLook.STEM_HEIGHT, 0);
        Look.Draw(head, _look.BudClosed, _look.Bud, shadows: true);
        var open = new SceneObject("Open Shape", head.transform);
        open.AddComponent<MeshFilter>().sharedMesh = _look.BudOpen;
        var blend = head.AddComponent<SimpleBlendShape>();
        blend.targetMeshObject = open;
        head.AddComponent(new Sway { center = 0.5f, amplitude = 0.5f, period = 5f, phase = phase });
    }

    /// <summary>A fraction in [0, 1) that differs from place to place, so neighbours do not move in step.</summary>
    private static float Phase(Vector3 p) => Wave(p.X * 0.37f + p.Z * 0.61f);

    /// <summary>A fixed pseudo-random fraction in [0, 1) of <paramref name="x"/>.</summary>
    private static float Wave(float x)
    {
        var s = MathF.Sin(x * 12.9898f) * 43758.547f;
        return s - MathF.Floor(s);
    }

    /// <summary>The tester's view: how many patches there are and how many of their members are pushed aside now.</summary>
    public static Dictionary<string, int> Report(Engine engine)
    {
        int groups = 0, pushed = 0;
        foreach (var obj in engine.AllObjects)
        {
            if (!obj.activeInHierarchy || obj.GetComponent<EffectorGroupDeformer>() is not { } group) continue;
            groups++;
            pushed += group.DisplacedCount;
        }
        return new Dictionary<string, int> { ["patches"] = groups, ["pushedAside"] = pushed };
    }
}
