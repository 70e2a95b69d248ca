using System.Numerics;
using Blobworks.Game.Scene;
using Blobworks.Platform.Audio;
using Blobworks.Platform.Effects;
using Blobworks.Platform.Scene;
using Blobworks.Platform.Simulation;
using BlobScripts;
using Quill.Helpers;

namespace CharacterScripts;

/// <summary>
/// Puts the collecting parts on a built character figure: the collectors that make the gun's reach, the
/// holder blob, the gun blob, the gun with its shot particles, the pop heard and seen when a blob arrives,
/// and the blob handler that drives them all.
/// </summary>
public static class CollectingSetup
{
    /// <summary>The reach in front of the character, on the ground where the blobs lie.</summary>
    public static readonly Vector3 FrontReachCenter = new(0, 0.5f, 1.7f);
    public static readonly Vector3 FrontReachSize = new(2.6f, 1.2f, 2.4f);
    /// <summary>A ball of reach around the gun, so blobs right at the feet are taken too.</summary>
    public const float GunReachRadius = 1.1f;

    public static CharacterBlobHandler Apply(CharacterFigure figure)
    {
        var root = figure.Root;

        var front = new SceneObject("Collector Front", root.transform);
        var box = front.AddComponent<BoxVolume>();
        box.isTrigger = true;
        box.center = FrontReachCenter;
        box.size = FrontReachSize;
        var frontCollector = front.AddComponent<BlobCollector>();

        var around = new SceneObject("Collector Gun", root.transform);
        around.transform.localPosition = new Vector3(0.25f, 0.6f, 0.6f);
        var sphere = around.AddComponent<SphereVolume>();
        sphere.isTrigger = true;
        sphere.radius = GunReachRadius;
        var gunCollector = around.AddComponent<BlobCollector>();

        // The holder blob fills the tank on the back, rising as it grows.
        var holder = figure.HolderBlob.AddComponent(new BlobHolder
        {
            startScale = 0.2f,
            endScale = 0.7f,
            moveVector = new Vector3(0, 0.32f, 0),
            feedbackTimer = new Vector3(0.12f, 0.25f, 0.2f),
            flyerStartPoint = figure.FlyerStartPoint,
        }) as BlobHolder;
        if (figure.Holder.sceneObject.GetComponent<HolderGauge>() is { } gauge) gauge.holder = holder;
        var gunBlob = figure.GunBlob.AddComponent<Blob>();

        var shot = new SceneObject("Shot", figure.PullTarget).AddComponent(new ParticleSystem
        {
            burstCount = 8, startSpeed = 2.5f, startLifetime = 0.35f, startSize = 0.08f, gravity = 2f,
        }) as ParticleSystem;
        var gun = figure.Gun.sceneObject.AddComponent(new GunController
        {
            animator = figure.GunAnimator,
            particleSystems = new[] { shot },
        }) as GunController;

        var popObject = new SceneObject("Pop", figure.PullTarget);
        var pop = popObject.AddComponent(new ParticleSystem
        {
            burstCount = 6, startSpeed = 1.5f, startLifetime = 0.25f, startSize = 0.12f, gravity = 0f,
            startColor = new StartColor(new Color(1, 1, 1, 0.8f)),
        }) as ParticleSystem;
        var popSound = popObject.AddComponent(GameSounds.Source(GameSounds.Pop, 0.6f)) as AudioSource;
        var arrived = new MorphAction();
        arrived.particlesToPlay.objectsToMorph = new[] { pop };
        arrived.soundsToPlay.objectsToMorph = new[] { popSound };

        var handler = root.AddComponent(new CharacterBlobHandler
        {
            blobCollectors = new[] { frontCollector, gunCollector },
            pullTarget = figure.PullTarget,
            blobHolder = holder,
            gunBlob = gunBlob,
            gunController = gun,
            collectedMorph = arrived,
        }) as CharacterBlobHandler;

        // The starting type's look until the level's statue asks for one.
        holder.ApplySetting(handler.ActiveCollectType);
        gunBlob.ApplySetting(handler.ActiveCollectType);
        return handler;
    }
}
