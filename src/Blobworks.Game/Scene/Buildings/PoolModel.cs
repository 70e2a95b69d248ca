using System.Numerics;
using Blobworks.Game.Content;
using Blobworks.Platform.Effects;
using Blobworks.Platform.Rendering;
using Blobworks.Platform.Scene;
using BuildingScripts;

namespace Blobworks.Game.Scene.Buildings;

/// <summary>
/// The pool: a tiled basin of clear blue water with a ladder and a sun lounger; the character rests in the
/// middle, up to its chest in the water, while rings spread around it. The basin has no solid walls, so the
/// character can wade out in any direction when the stick is pushed.
/// </summary>
public static class PoolModel
{
    private static readonly Material Tile = new("Pool Tile", new Color(0.93f, 0.96f, 0.98f));
    private static readonly Material Water = new("Water", new Color(0.2f, 0.62f, 0.95f, 0.72f)) { transparent = true };
    private static readonly Material Deep = new("Pool Floor", new Color(0.12f, 0.42f, 0.78f));
    private static readonly Material Ripple = new("Ripple", new Color(0.9f, 0.97f, 1f, 0.55f)) { transparent = true };
    private static readonly Material Lounger = new("Lounger", new Color(0.98f, 0.56f, 0.3f));
    private static readonly Mesh RingMesh = MeshFactory.Cylinder(0.5f, 0.02f, 24);

    public const float BASIN = 4.4f;
    public const float RIM_HEIGHT = 0.95f;
    public const float WATER_LEVEL = 0.85f;
    public static readonly Vector3 AreaSize = new(5.6f, 2f, 5.8f);

    /// <summary>The pool building and where its camera rig looks from and at, in world space.</summary>
    public sealed record Built(Pool Pool, CameraView View);

    public static Built Build(SceneObject lot, BuildingPlace place, BuildingKit kit, PoolContentSettings settings)
    {
        var pool = kit.Site(lot, place, new Pool { recoveryRate = settings.RecoveryRate }, "POOL", new Vector3(BASIN, RIM_HEIGHT, BASIN));
        var t = pool.shopObject.transform;
        var centre = new Vector3(0, 0, -0.3f);

        Look.Shape("Floor", t, kit.UnitBox, Deep, centre + new Vector3(0, 0.08f, 0), new Vector3(BASIN - 0.3f, 0.06f, BASIN - 0.3f));
        float h = BASIN / 2f, w = 0.3f;
        Look.Shape("Rim Back", t, kit.UnitBox, Tile, centre + new Vector3(0, RIM_HEIGHT / 2f, -h), new Vector3(BASIN + w, RIM_HEIGHT, w));
        Look.Shape("Rim Front", t, kit.UnitBox, Tile, centre + new Vector3(0, RIM_HEIGHT / 2f, h), new Vector3(BASIN + w, RIM_HEIGHT, w));
        Look.Shape("Rim Left", t, kit.UnitBox, Tile, centre + new Vector3(-h, RIM_HEIGHT / 2f, 0), new Vector3(w, RIM_HEIGHT, BASIN));
        Look.Shape("Rim Right", t, kit.UnitBox, Tile, centre + new Vector3(h, RIM_HEIGHT / 2f, 0), new Vector3(w, RIM_HEIGHT, BASIN));
        var water = Look.Shape("Water", t, kit.UnitBox, Water, centre + new Vector3(0, WATER_LEVEL / 2f + 0.05f, 0), new Vector3(BASIN - 0.3f, WATER_LEVEL - 0.1f, BASIN - 0.3f));

        // A ladder over the front rim, and a lounger beside the basin.
        for (int side = -1; side <= 1; side += 2)
            Look.Shape($"Ladder Rail {side}", t, kit.UnitCylinder, kit.Chain, centre + new Vector3(1.1f + side * 0.25f, 0.8f, h + 0.05f), new Vector3(0.07f, 1.6f, 0.07f));
        for (int rung = 0; rung < 3; rung++)
            Look.Shape($"Ladder Rung {rung}", t, kit.UnitBox, kit.Chain, centre + new Vector3(1.1f, 0.45f + rung * 0.4f, h + 0.05f), new Vector3(0.5f, 0.05f, 0.05f));
        var lounger = Look.Shape("Lounger", t, kit.UnitBox, Lounger, new Vector3(-2.55f, 0.35f, 2.1f), new Vector3(0.7f, 0.12f, 1.6f), shadows: true);
        lounger.transform.localRotation = Rotations.AngleAxis(-12, Vector3.UnitX);
        BuildingKit.Label("Title", t, centre + new Vector3(0, RIM_HEIGHT + 1.6f, -h), "POOL", 0.8f, new Color(0.7f, 0.9f, 1f));

        // The character rests in the middle, facing out of the pool.
        pool.relaxPoint = BuildingKit.PointTransform(t, "Relax Point", centre);
        var ripples = new Transform[3];
        for (int i = 0; i < ripples.Length; i++)
            ripples[i] = Look.Shape($"Ripple {i}", t, RingMesh, Ripple, centre + new Vector3(0, WATER_LEVEL + 0.02f, 0)).transform;
        var splash = new SceneObject("Splash", t);
        splash.transform.localPosition = centre + new Vector3(0, WATER_LEVEL, 0);
        var drops = (ParticleSystem)splash.AddComponent(new ParticleSystem
        {
            burstCount = 14, startSpeed = 2.2f, startLifetime = 0.6f, startSize = 0.12f, gravity = 5f,
            startColor = new StartColor(new Color(0.8f, 0.93f, 1f, 0.9f)),
        });
        pool.startInteractionMorph.particlesToPlay.objectsToMorph = [drops];
        pool.endInteractionMorph.particlesToPlay.objectsToMorph = [drops];
        t.sceneObject.AddComponent(new PoolPoser { pool = pool, water = water.transform, ripples = ripples });

        kit.Area("Pool Area", t, new Vector3(0, 0, 0.1f), AreaSize, new BuildingCharacterDetector { targetBuilding = pool });

        // Framed from in front and above: the whole basin, the character in the middle.
        var view = new CameraView(lot.transform.TransformPoint(centre + new Vector3(0, 6.5f, 6.5f)), lot.transform.TransformPoint(centre + new Vector3(0, 0.6f, 0)));
        return new Built(pool, view);
    }
}

/// <summary>Where a fixed camera rig stands and the point it looks at, in world space.</summary>
public sealed record CameraView(Vector3 Position, Vector3 LookAt);
