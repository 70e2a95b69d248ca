using System.Numerics;
using Blobworks.Game.Content;
using Blobworks.Game.Effects;
using Blobworks.Platform.Audio;
using Blobworks.Platform.Effects;
using Blobworks.Platform.Rendering;
using Blobworks.Platform.Scene;
using Blobworks.Platform.Simulation;
using BlobScripts;
using Quill.Helpers;
using TransactionScripts;

namespace Blobworks.Game.Scene;

/// <summary>
/// Builds a level's statue: a stone pedestal and the figure that fills with colour, solid to the character;
/// the receiver's area around it; the percentage, the marker of the wanted colour and the count still needed
/// over it; and the gold field it throws towards the level's open end when complete.
/// </summary>
public static class StatueModel
{
    public const float SOLID_RADIUS = 1.6f;
    /// <summary>How far from the statue's centre the character hands blobs over.</summary>
    public const float RECEIVER_RADIUS = 3.6f;
    public const float PEDESTAL_HEIGHT = 0.6f;
    public const float FIGURE_TOP = 5.6f;

    private static readonly Material Stone = new("Statue Stone", new Color(0.7f, 0.7f, 0.74f));
    private static readonly Mesh Pedestal = MeshFactory.Combine("Statue Pedestal",
        (MeshFactory.Cylinder(SOLID_RADIUS, PEDESTAL_HEIGHT, 24), Matrix4x4.CreateTranslation(0, PEDESTAL_HEIGHT / 2, 0)),
        (MeshFactory.Cylinder(SOLID_RADIUS + 0.25f, 0.16f, 24), Matrix4x4.CreateTranslation(0, 0.08f, 0)));
    // A round blob creature with raised arms: the shape a player fills with colour.
    private static readonly Mesh Figure = MeshFactory.Combine("Statue Figure",
        (MeshFactory.Capsule(1.15f, 3.1f, 18, 5), Matrix4x4.CreateTranslation(0, PEDESTAL_HEIGHT + 1.55f, 0)),
        (MeshFactory.Sphere(0.85f, 16, 10), Matrix4x4.CreateTranslation(0, 4.35f, 0)),
        (MeshFactory.Sphere(0.32f, 10, 6), Matrix4x4.CreateTranslation(0, 5.3f, 0)),
        (MeshFactory.Capsule(0.28f, 1.5f, 10, 3), Matrix4x4.CreateRotationZ(0.7f) * Matrix4x4.CreateTranslation(-1.35f, 3.1f, 0)),
        (MeshFactory.Capsule(0.28f, 1.5f, 10, 3), Matrix4x4.CreateRotationZ(-0.7f) * Matrix4x4.CreateTranslation(1.35f, 3.1f, 0)));
    private static readonly Mesh MarkerMesh = MeshFactory.Sphere(0.5f, 14, 8);

    public static Statue Build(Transform levelRoot, StatueContent content, Look look)
    {
        var obj = new SceneObject("Statue", levelRoot);
        obj.transform.localPosition = content.Position;

        var solid = obj.AddComponent<CapsuleVolume>();
        solid.radius = SOLID_RADIUS;
        solid.height = FIGURE_TOP + 1f;
        solid.center = new Vector3(0, (FIGURE_TOP + 1f) / 2f, 0);

        Look.Shape("Pedestal", obj.transform, Pedestal, Stone, Vector3.Zero, shadows: true);
        var figure = Look.Shape("Figure", obj.transform, Figure, look.Statue, Vector3.Zero, shadows: true);
        var bottom = Point("StatueBottom", obj.transform, new Vector3(0, PEDESTAL_HEIGHT, 0));
        var top = Point("StatueTop", obj.transform, new Vector3(0, FIGURE_TOP, 0));

        var receiverObject = new SceneObject("Receiver", obj.transform);
        receiverObject.transform.localPosition = new Vector3(0, 1f, 0);
        var area = receiverObject.AddComponent<SphereVolume>();
        area.isTrigger = true;
        area.radius = RECEIVER_RADIUS;
        var receiver = (StatueTransactionReceiver)receiverObject.AddComponent(new StatueTransactionReceiver
        {
            transactionTarget = Point("TransactionTarget", obj.transform, new Vector3(0, 2.8f, 0)),
        });

        // The signs stand low and towards the island, so they stay on screen while the character is close.
        var progress = Label("Progress", obj.transform, new Vector3(0, 2.6f, -1.5f), 1.1f, Color.White);
        var markerObject = new SceneObject("Request Marker", obj.transform);
        markerObject.transform.localPosition = new Vector3(3.3f, 2.3f, -0.6f);
        markerObject.transform.localScale = new Vector3(1.1f);
        Look.Draw(markerObject, MarkerMesh, look.Statue, shadows: false);
        var marker = markerObject.AddComponent<Blob>();
        markerObject.AddComponent<Bobbing>();
        var remaining = Label("Remaining", obj.transform, new Vector3(3.3f, 1.2f, -0.6f), 0.7f, Color.White);
        var refusal = Label("Refusal", obj.transform, new Vector3(0, 3.9f, -1.6f), 0.8f, new Color(1f, 0.35f, 0.3f));
        refusal.enabled = false;

        var completed = new MorphAction();
        var burst = new SceneObject("Completed Burst", obj.transform);
        burst.transform.localPosition = new Vector3(0, FIGURE_TOP, 0);
        completed.particlesToPlay.objectsToMorph = [(ParticleSystem)burst.AddComponent(new ParticleSystem
        {
            burstCount = 60, startSpeed = 6f, startLifetime = 1.4f, startSize = 0.22f, gravity = 5f,
            startColor = StartColor.TwoColors(new Color(1f, 0.85f, 0.25f), new Color(1f, 1f, 1f)),
        })];
        completed.soundsToPlay.objectsToMorph = [(AudioSource)burst.AddComponent(GameSounds.Source(GameSounds.Whoosh, 0.8f))];

        var distributor = GoldField(obj.transform, content.GoldField);

        return (Statue)obj.AddComponent(new Statue
        {
            statueBottom = bottom,
            statueTop = top,
            statueRenderer = figure,
            progressText = progress,
            transactionReceiver = receiver,
            goldBlobDistributor = distributor,
            statueCompletedMorph = completed,
            transactionData = content.Requests.Select(r => new TransactionData { type = r.Type, count = r.Count }).ToArray(),
            requestMarker = marker,
            remainingText = remaining,
            refusalText = refusal,
        });
    }

    /// <summary>Gold blobs the complete statue throws.</summary>
    public static int GoldFieldSize(StatueContent statue)
    {
        var f = statue.GoldField;
        return RadialPositionGenerator.Count(f.StartRadius, f.EndRadius, f.StartAngle, f.EndAngle, f.Distance);
    }

    /// <summary>
    /// The field's generator faces the level's open end (−z), so angle 0 points to −x and 90 towards the island;
    /// its blobs are thrown from the statue's foot and land at a blob's height.
    /// </summary>
    private static GoldBlobDistributor GoldField(Transform statue, GoldFieldContent field)
    {
        var obj = new SceneObject("Gold Field", statue);
        obj.transform.localPosition = new Vector3(0, BlobHeaps.BLOB_RADIUS, 0);
        obj.transform.localEulerAngles = new Vector3(0, 180f, 0);
        obj.AddComponent(new RadialPositionGenerator
        {
            startRadius = field.StartRadius,
            endRadius = field.EndRadius,
            startAngle = field.StartAngle,
            endAngle = field.EndAngle,
            distance = field.Distance,
            offset = field.Offset,
        });
        return (GoldBlobDistributor)obj.AddComponent(new GoldBlobDistributor());
    }

    private static Transform Point(string name, Transform parent, Vector3 local)
    {
        var p = new SceneObject(name, parent);
        p.transform.localPosition = local;
        return p.transform;
    }

    private static TextLabel Label(string name, Transform parent, Vector3 local, float size, Color color)
    {
        var obj = new SceneObject(name, parent);
        obj.transform.localPosition = local;
        var label = obj.AddComponent<TextLabel>();
        label.size = size;
        label.color = color;
        return label;
    }
}
