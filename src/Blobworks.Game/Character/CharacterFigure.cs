using System.Numerics;
using Blobworks.Game.Scene;
using Blobworks.Platform.Animation;
using Blobworks.Platform.Effects;
using Blobworks.Platform.Rendering;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using Blobworks.Platform.Simulation;
using Quill.Helpers;

namespace CharacterScripts;

/// <summary>The parts of a built character that other setup code hangs its components on.</summary>
public sealed class CharacterFigure
{
    public Character Character { get; init; }
    public SceneObject Root { get; init; }
    /// <summary>Everything that is drawn; bobs and leans while the character runs.</summary>
    public Transform Visual { get; init; }
    public Transform Gun { get; init; }
    /// <summary>The gun's muzzle: the point pulled blobs deform towards.</summary>
    public Transform PullTarget { get; init; }
    /// <summary>The small blob inside the gun that shows the latest collected type.</summary>
    public SceneObject GunBlob { get; init; }
    public Animator GunAnimator { get; init; }
    public Transform Holder { get; init; }
    /// <summary>The blob inside the holder on the back, grown by the fill.</summary>
    public SceneObject HolderBlob { get; init; }
    /// <summary>Where blobs handed to buildings start their flight.</summary>
    public Transform FlyerStartPoint { get; init; }

    public const float BodyRadius = 0.45f;
    public const float BodyHeight = 1.8f;

    /// <summary>Gun animator parameters: the shot, its speed, and one upgrade trigger per level.</summary>
    public const string OnShoot = "OnShoot";
    public const string ShootSpeed = "ShootSpeed";
    public const string UpgradePrefix = "OnUpgrade";
    public const int MaxGunLevel = 5;

    private static readonly Mesh EyeMesh = MeshFactory.Sphere(0.06f, 6, 4);
    private static readonly Mesh GunBarrel = MeshFactory.Cylinder(0.14f, 0.9f, 12);
    private static readonly Mesh GunNozzle = MeshFactory.Cylinder(0.22f, 0.18f, 12);
    private static readonly Mesh GunBlobMesh = MeshFactory.Sphere(0.1f, 8, 5);
    private static readonly Mesh TankMesh = MeshFactory.Cylinder(0.36f, 0.9f, 14);
    /// <summary>The holder's gauge: a unit-high column just inside the tank, scaled in height by the fill.</summary>
    private static readonly Mesh GaugeMesh = MeshFactory.Cylinder(0.33f, 1f, 14);
    private static readonly Mesh HolderBlobMesh = MeshFactory.Sphere(0.5f, 14, 8);

    private static readonly Material Dark = new("Eyes", new Color(0.12f, 0.12f, 0.16f));
    private static readonly Material GunMetal = new("Gun", new Color(0.35f, 0.4f, 0.5f));
    /// <summary>The gun's metal by level: steel, copper, jade, violet, gold.</summary>
    private static readonly Material[] GunLevelMetals =
    [
        GunMetal,
        new("Gun 2", new Color(0.8f, 0.48f, 0.28f)),
        new("Gun 3", new Color(0.2f, 0.72f, 0.55f)),
        new("Gun 4", new Color(0.58f, 0.35f, 0.9f)),
        new("Gun 5", new Color(1f, 0.8f, 0.2f)),
    ];
    private static readonly Material Tank = new("Holder", new Color(0.8f, 0.9f, 1f, 0.45f));

    /// <summary>
    /// Builds the character: a rotation-locked physics body with an upright capsule, the hub and its
    /// behaviours, and the drawn figure (body, head, the gun in front, the holder on the back).
    /// </summary>
    public static CharacterFigure Build(Look look, Vector3 position)
    {
        // The whole figure exists before any creation hook runs, so the hub finds all its behaviours.
        var engine = Engine.Current;
        engine.BeginCreation();
        try { return BuildParts(look, position); }
        finally { engine.EndCreation(); }
    }

    private static CharacterFigure BuildParts(Look look, Vector3 position)
    {
        var root = new SceneObject("Character") { tag = "Player" };
        root.transform.position = position;

        var body = root.AddComponent<Body>();
        body.useGravity = false;
        body.freezeRotation = true;
        body.friction = 0f;
        var capsule = root.AddComponent<CapsuleVolume>();
        capsule.radius = BodyRadius;
        capsule.height = BodyHeight;
        capsule.center = new Vector3(0, BodyHeight / 2f, 0);
        var broadcaster = root.AddComponent<CollisionEventBroadcaster>();

        var animator = CharAnimHashes.DeclareAll(root.AddComponent<Animator>());

        var visual = new SceneObject("Visual", root.transform).transform;
        Look.Shape("Body", visual, look.Body, look.Skin, new Vector3(0, 0.75f, 0), shadows: true);
        Look.Shape("Head", visual, look.Head, look.Face, new Vector3(0, 1.75f, 0));
        Look.Shape("EyeL", visual, EyeMesh, Dark, new Vector3(-0.12f, 1.82f, 0.28f));
        Look.Shape("EyeR", visual, EyeMesh, Dark, new Vector3(0.12f, 1.82f, 0.28f));

        // The gun points forward (+z) at chest height.
        var gun = new SceneObject("Gun", visual);
        gun.transform.localPosition = new Vector3(0.25f, 1.0f, 0.55f);
        var barrelTurn = Rotations.AngleAxis(90, Vector3.UnitX);
        var barrel = Look.Shape("Barrel", gun.transform, GunBarrel, GunMetal, new Vector3(0, 0, 0.25f));
        barrel.transform.localRotation = barrelTurn;
        var nozzle = Look.Shape("Nozzle", gun.transform, GunNozzle, GunMetal, new Vector3(0, 0, 0.7f));
        nozzle.transform.localRotation = barrelTurn;
        var gunBlob = Look.Shape("GunBlob", gun.transform, GunBlobMesh, look.Skin, new Vector3(0, 0.16f, 0.1f)).sceneObject;
        var pullTarget = new SceneObject("PullTarget", gun.transform).transform;
        pullTarget.localPosition = new Vector3(0, 0, 0.85f);
        var gunAnimator = gun.AddComponent<Animator>()
            .Declare(OnShoot, AnimatorParameterType.Trigger)
            .Declare(ShootSpeed, AnimatorParameterType.Float);
        for (int level = 1; level <= MaxGunLevel; level++) gunAnimator.Declare(UpgradePrefix + level, AnimatorParameterType.Trigger);
        gun.AddComponent(new GunPoser { animator = gunAnimator, barrel = barrel.transform, nozzle = nozzle.transform, levelMaterials = GunLevelMetals });

        // The holder: a see-through tank on the back with the carried blob inside.
        var holder = new SceneObject("Holder", visual);
        holder.transform.localPosition = new Vector3(0, 1.05f, -0.55f);
        Look.Shape("Tank", holder.transform, TankMesh, Tank, Vector3.Zero);
        var holderBlob = Look.Shape("HolderBlob", holder.transform, HolderBlobMesh, look.Skin, new Vector3(0, -0.3f, 0), new Vector3(0.16f)).sceneObject;
        var gauge = Look.Shape("Gauge", holder.transform, GaugeMesh, look.Skin, new Vector3(0, -0.43f, 0), new Vector3(1, 0.01f, 1));
        gauge.sharedMaterial = new Material("Holder Gauge", Color.White) { transparent = true };
        gauge.sceneObject.SetActive(false);
        holder.AddComponent(new BlobScripts.HolderGauge { column = gauge });
        var flyerStart = new SceneObject("FlyerStart", holder.transform).transform;
        flyerStart.localPosition = new Vector3(0, 0.5f, 0);

        root.AddComponent(new CharacterPoser { animator = animator, visual = visual });

        var character = (Character)root.AddComponent(new Character { bodyCollisionBroadcasters = new[] { broadcaster } });
        root.AddComponent<CharacterMovement>();
        root.AddComponent(new CharacterAnimations { animator = animator });
        root.AddComponent<CharacterUpgradeHandler>();
        root.AddComponent<CharacterInteractionHandler>();
        root.AddComponent<CharacterSkinHandler>();

        return new CharacterFigure
        {
            Character = character,
            Root = root,
            Visual = visual,
            Gun = gun.transform,
            PullTarget = pullTarget,
            GunBlob = gunBlob,
            GunAnimator = gunAnimator,
            Holder = holder.transform,
            HolderBlob = holderBlob,
            FlyerStartPoint = flyerStart,
        };
    }
}
