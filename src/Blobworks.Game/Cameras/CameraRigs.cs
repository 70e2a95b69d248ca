using System.Numerics;
using Blobworks.Game.Content;
using Blobworks.Platform.Cameras;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;

namespace Blobworks.Game.Cameras;

/// <summary>The main camera and the four rigs the camera manager switches between.</summary>
public sealed record CameraSet(Camera Main, SceneObject Follow, SceneObject Pool, SceneObject Dresser, SceneObject LevelEnd);

/// <summary>
/// Builds the cameras. Every rig looks down at a fixed angle and never turns, so the ground keeps its shape
/// on screen; each is placed far enough back to frame its subject at 16:9 and moves back further in a
/// narrower window. The follow rig rides behind and above the character, kept over the ground by the play
/// areas; the main camera cuts away whatever stands between it and the character.
/// </summary>
public static class CameraRigs
{
    public const float FOLLOW_PITCH = 50f;
    public const float FOLLOW_DISTANCE = 21f;
    public const float FIELD_OF_VIEW = 50f;
    public const float REFERENCE_ASPECT = 16f / 9f;
    /// <summary>The follow camera aims this high above the character's feet.</summary>
    private const float FOCUS_HEIGHT = 0.8f;

    public static CameraSet Build(Engine engine, Transform character, GameContent content, float lotSize)
    {
        var world = content.World;
        var mainObject = new SceneObject("Main Camera") { tag = Camera.MainCameraTag };
        var main = mainObject.AddComponent<Camera>();
        main.fieldOfView = FIELD_OF_VIEW;
        main.nearClipPlane = 0.5f;
        main.farClipPlane = 400f;
        mainObject.AddComponent<CameraBrain>();
        mainObject.AddComponent<OcclusionFader>().target = character;

        var rigs = new SceneObject("Cameras");
        var follow = Rig("FollowCam", rigs, character, FOLLOW_PITCH, 0, FOLLOW_DISTANCE, FOCUS_HEIGHT);
        follow.GetComponent<VirtualCamera>().confiner = new PlayAreaConfiner(engine);

        var pool = Place(world, "pool");
        // The pool is seen from the plaza side, over its front rim, where the character rests facing the camera.
        var poolCam = Rig("PoolCam", rigs, Subject(rigs, "PoolSubject", pool.position), 45f, Yaw(-pool.front),
            DistanceToFit(lotSize * 0.5f + 2f, lotSize * 0.5f + 3f, lotSize * 0.5f + 1f, 45f), 0.5f);

        // The dresser looks at the shop's front, where the character stands to try skins, from a low angle.
        var shop = Place(world, "skinShop");
        var shopFront = shop.position + shop.front * (lotSize * 0.5f + 1.5f);
        var dresser = Rig("DresserCam", rigs, Subject(rigs, "DresserSubject", shopFront), 22f, Yaw(-shop.front), 8.5f, 1.4f);

        // High over the dock, so the whole level section can be seen sliding in, with the island's edge.
        var (centre, halfWidth, halfDepth) = LevelFrame(content);
        var levelEnd = Rig("LevelEndCam", rigs, Subject(rigs, "LevelEndSubject", centre), 55f, 0,
            DistanceToFit(halfWidth + 1f, halfDepth + 5f, halfDepth + 1f, 55f), 0);
        var start = levelEnd.GetComponent<VirtualCamera>();
        mainObject.transform.SetPositionAndRotation(start.CurrentPosition, start.CurrentRotation);
        foreach (var rig in new[] { poolCam, dresser, follow }) rig.SetActive(false);
        return new CameraSet(main, follow, poolCam, dresser, levelEnd);
    }

    /// <summary>A rig that keeps <paramref name="distance"/> from its target at a fixed pitch and yaw (degrees).</summary>
    private static SceneObject Rig(string name, SceneObject parent, Transform target, float pitch, float yaw, float distance, float height)
    {
        var obj = new SceneObject(name, parent.transform);
        float p = pitch * MathF.PI / 180f, y = yaw * MathF.PI / 180f;
        var forward = new Vector3(MathF.Sin(y) * MathF.Cos(p), -MathF.Sin(p), MathF.Cos(y) * MathF.Cos(p));
        obj.transform.rotation = Rotations.LookRotation(forward, Vector3.UnitY);
        var rig = obj.AddComponent<VirtualCamera>();
        rig.follow = target;
        rig.lookAt = null;
        rig.fieldOfView = FIELD_OF_VIEW;
        rig.referenceAspect = REFERENCE_ASPECT;
        rig.offset = Vector3.UnitY * height - forward * distance;
        return obj;
    }

    private static Transform Subject(SceneObject parent, string name, Vector3 position)
    {
        var obj = new SceneObject(name, parent.transform);
        obj.transform.position = position;
        return obj.transform;
    }

    private static (Vector3 position, Vector3 front) Place(WorldContent world, string id)
    {
        var place = world.Buildings.FirstOrDefault(b => b.Id == id);
        if (place == null) return (Vector3.Zero, Vector3.UnitZ);
        return (place.Position, Vector3.Transform(Vector3.UnitZ, Rotations.AngleAxis(place.Yaw, Vector3.UnitY)));
    }

    /// <summary>The yaw in degrees that looks along <paramref name="direction"/> (0 looks along +z).</summary>
    private static float Yaw(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * 180f / MathF.PI;

    /// <summary>Where a docked level's section lies (the first level in play order) and half its largest size.</summary>
    private static (Vector3 centre, float halfWidth, float halfDepth) LevelFrame(GameContent content)
    {
        var levels = content.Groups.SelectMany(g => g.Levels).ToList();
        if (levels.Count == 0) return (content.World.LevelTarget, 12, 12);
        var first = levels[0];
        var centre = content.World.LevelTarget - first.LevelStitchTarget;
        return (centre with { Y = 0 }, levels.Max(l => l.Size.X) / 2, levels.Max(l => l.Size.Y) / 2);
    }

    /// <summary>
    /// The distance at which a camera at <paramref name="pitch"/> degrees, looking at the middle of a patch
    /// of ground, sees all of it at the reference aspect: <paramref name="halfWidth"/> to each side,
    /// <paramref name="back"/> towards the camera and <paramref name="front"/> away from it.
    /// </summary>
    public static float DistanceToFit(float halfWidth, float back, float front, float pitch, float aspect = REFERENCE_ASPECT, float margin = 0.92f)
    {
        var p = pitch * MathF.PI / 180f;
        var tan = MathF.Tan(FIELD_OF_VIEW * MathF.PI / 360f);
        var forward = new Vector3(0, -MathF.Sin(p), MathF.Cos(p));
        var up = new Vector3(0, MathF.Cos(p), MathF.Sin(p));
        for (float d = 2f; d < 400f; d += 0.25f)
        {
            var eye = -forward * d;
            bool fits = true;
            foreach (var corner in new[] { new Vector3(-halfWidth, 0, -back), new Vector3(halfWidth, 0, -back), new Vector3(-halfWidth, 0, front), new Vector3(halfWidth, 0, front) })
            {
                var v = corner - eye;
                var z = Vector3.Dot(v, forward);
                if (z <= 0.1f || MathF.Abs(v.X / (z * tan * aspect)) > margin || MathF.Abs(Vector3.Dot(v, up) / (z * tan)) > margin) { fits = false; break; }
            }
            if (fits) return d;
        }
        return 400f;
    }
}
