/*
 * Registers and builds a demo level in code, without an asset file. Build sets the sky and camera
 * first and stops there for an empty scene; otherwise it adds light, world, blobs, camera rigs,
 * HUD and particles. BuildWorld must run before the rigs, the statue fill, the HUD and the
 * particle driver, because it hands out the objects they are wired to. Shape, Rig, Element and
 * ButtonElement are the small factories the larger steps share.
 */
using System.Numerics;
using Blobworks.Game.Scene;
using Blobworks.Platform.Audio;
using Blobworks.Platform.Cameras;
using Blobworks.Platform.Controls;
using Blobworks.Platform.Effects;
using Blobworks.Platform.Randomness;
using Blobworks.Platform.Rendering;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using Blobworks.Platform.Simulation;
using Blobworks.Platform.UI;
using Color = Blobworks.Platform.Effects.Color;

namespace Blobworks.Desktop.Scenes;

/// <summary>What the test scene holds; the measurement varies the blob count and leaves the rest as is.</summary>
public sealed record TestSceneSettings
{
    /// <summary>
    /// Zero or a negative number gives a scene without heaps, since BuildBlobs returns at once.
    /// </summary>
    public int Blobs { get; init; } = 400;
    /// <summary>Switch between the follow and the overview camera every few seconds.</summary>
    public bool CycleCameras { get; init; } = true;
    /// <summary>Nothing but a camera: the cost of an empty frame.</summary>
    public bool Empty { get; init; }
    /// <summary>Hold still and look at the whole level from the overview rig (repeatable measurements).</summary>
    public bool StillOverview { get; init; }
    /// <summary>
    /// Index into SkyGroups. The sign is dropped and the value wraps, so 3 picks entry 0 again and
    /// -1 picks entry 1.
    /// </summary>
    public int SkyGroup { get; init; }
}

/// <summary>
/// A scene that uses every kind of renderer: lit procedural shapes and compositions, shared materials and
/// per-renderer overrides (tint, fill plane, pull), heaps of blobs (casting no shadow, as the game's blobs do), 3D labels,
/// particles, a follow camera and a fixed rig with blends, and a HUD with images, texts, buttons and the
/// joystick.
/// </summary>
public static class TestScene
{
    public const int BuildIndex = 100;

    /// <summary>
    /// The length is the divisor when a sky is picked, so the list must not be empty; a new entry
    /// lengthens the cycle by itself.
    /// </summary>
    public static readonly Color[] SkyGroups =
    {
        new(0.42f, 0.68f, 0.96f), new(0.98f, 0.62f, 0.45f), new(0.38f, 0.32f, 0.62f),
    };

    /// <summary>
    /// BuildBlobs makes one material per colour and picks it by heap number, so there must be at
    /// least as many colours as heaps (five). Entry 1 also colours the blob being pulled to the
    /// gun.
    /// </summary>
    public static readonly Color[] BlobColors =
    {
        new(0.95f, 0.25f, 0.3f), new(0.25f, 0.55f, 0.98f), new(0.3f, 0.85f, 0.35f), new(0.98f, 0.8f, 0.2f), new(0.7f, 0.35f, 0.95f),
    };

    /// <summary>
    /// The lambda captures the settings, so whoever loads this index needs to supply only the
    /// engine.
    /// </summary>
    public static void Register(Engine engine, TestSceneSettings settings) =>
        engine.Scenes.Register(BuildIndex, e => Build(e, settings));

    public static void Build(Engine engine, TestSceneSettings s)
    {
        var rs = engine.RenderSettings;
        // With three skies, SkyGroup 4 gives 4 % 3 = 1, the second entry; -4 gives the same one.
        var sky = SkyGroups[Math.Abs(s.SkyGroup) % SkyGroups.Length];
        rs.skybox = new Material("Sky", sky, ShaderKind.Unlit);
        // The horizon is the sky colour moved 60% of the way to white: a red of 0.42 becomes 0.42
        // + 0.6 * 0.58 = 0.768.
        rs.skybox.SetColor(RenderSettingsState.HorizonColorId, Color.Lerp(sky, Color.White, 0.6f));

        var camObj = new SceneObject("Main Camera") { tag = Platform.Cameras.Camera.MainCameraTag };
        camObj.AddComponent<Platform.Cameras.Camera>();
        camObj.AddComponent<CameraBrain>();
        // The position comes before LookAt, which needs it to work out the direction.
        camObj.transform.position = new Vector3(0, 20, -20);
        camObj.transform.LookAt(new Vector3(0, 0, 4));
        // Sky and camera are already in place here, so an empty scene can still be rendered.
        if (s.Empty) return;

        var sun = new SceneObject("Sun");
        sun.AddComponent<Light>().intensity = 1.05f;
        sun.transform.eulerAngles = new Vector3(55, -35, 0);

        // This is the engine's own random source, so the heaps come out the same only when it is
        // in the same state at this point.
        var rng = engine.Random;
        BuildWorld(out var character, out var statueRenderer, out var statueLabel, out var fountain, out var burst);
        BuildBlobs(s.Blobs, rng);

        var follow = Rig("Follow Camera", character.transform, new Vector3(0, 9.5f, -8.5f));
        // Without a target the rig has nothing to follow, so its pose is set by hand below.
        var overview = Rig("Overview Camera", null, default);
        overview.transform.position = new Vector3(0, 24, -21);
        overview.transform.LookAt(new Vector3(0, 0, 5));
        // Either branch leaves one of the two rigs active: the overview when holding still, the
        // follow rig otherwise.
        if (s.StillOverview)
        {
            follow.SetActive(false);
            // The walker is switched off so that it does not move the character between measured
            // frames.
            character.GetComponent<TestWalker>().enabled = false;
        }
        else overview.SetActive(false);
        // StillOverview wins over CycleCameras, which is on by default and would otherwise switch
        // the rigs during a measurement.
        if (s.CycleCameras && !s.StillOverview)
            new SceneObject("Camera Cycler").AddComponent(new CameraCycler { rigs = new[] { follow, overview } });

        var fill = new SceneObject("Statue Fill");
        // The statue stands at y = 0, so these heights match its mesh: the body capsule starts at
        // 1.9 - 1.5 = 0.4 and the head ends at 3.9 + 0.75 = 4.65, just above the top. Change them
        // together with the mesh. The still overview passes a fixed 0.6, other runs -1.
        fill.AddComponent(new StatueFill { statue = statueRenderer, label = statueLabel, bottom = 0.4f, top = 4.6f, fixedFill = s.StillOverview ? 0.6f : -1 });

        BuildHud(burst);
        new SceneObject("Particles").AddComponent(new ParticleDemo { fountain = fountain, burst = burst });
    }

    /// <summary>
    /// One target serves for both following and looking. A null target leaves the pose to the
    /// caller, and the scene object is returned so the caller can switch the rig on and off.
    /// </summary>
    private static SceneObject Rig(string name, Transform target, Vector3 offset)
    {
        var obj = new SceneObject(name);
        var vc = obj.AddComponent<VirtualCamera>();
        vc.follow = target;
        vc.lookAt = target;
        vc.offset = offset;
        return obj;
    }

    /// <summary>
    /// The position is relative to the parent, or to the world without one. Shadows are off unless
    /// asked for, which keeps the blobs from casting any. Mesh and material are assigned as shared,
    /// so one instance can serve many shapes.
    /// </summary>
    private static MeshRenderer Shape(string name, Mesh mesh, Material material, Vector3 position, Transform parent = null, bool shadows = false)
    {
        var obj = new SceneObject(name, parent);
        obj.transform.localPosition = position;
        obj.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = obj.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        r.castShadows = shadows;
        return r;
    }

    private static void BuildWorld(out SceneObject character, out MeshRenderer statue, out TextLabel statueLabel,
        out ParticleSystem fountain, out ParticleSystem burst)
    {
        // Several of these materials are used by more than one shape: wall also covers the depth
        // wall and the tinted box, stone also the gun. Changing a colour here changes each of
        // them.
        var grass = new Material("Grass", new Color(0.45f, 0.78f, 0.4f));
        var sand = new Material("Sand", new Color(0.93f, 0.84f, 0.62f));
        var wall = new Material("Wall", new Color(0.96f, 0.93f, 0.88f));
        var roof = new Material("Roof", new Color(0.85f, 0.35f, 0.3f));
        var padMat = new Material("Pad", new Color(0.98f, 0.85f, 0.3f), ShaderKind.Unlit);
        var water = new Material("Water", new Color(0.3f, 0.7f, 0.95f));
        var stone = new Material("Stone", new Color(0.7f, 0.72f, 0.78f));

        Shape("Ground", MeshFactory.Plane(40, 40), grass, Vector3.Zero);
        // Raised by 0.01 so that it does not lie in the same plane as the grass, where the two
        // would flicker.
        Shape("Level Section", MeshFactory.Plane(40, 16), sand, new Vector3(0, 0.01f, 28));

        // A shop: walls, a roof and a chimney in one mesh, so it is one draw.
        var shopMesh = MeshFactory.Combine("Shop",
            (MeshFactory.Box(new Vector3(4, 2.6f, 3.5f)), Matrix4x4.CreateTranslation(0, 1.3f, 0)),
            (MeshFactory.Cylinder(0.35f, 1.4f, 10), Matrix4x4.CreateTranslation(1.2f, 3.4f, 0.6f)));
        // Kept apart from the shop mesh because it has its own material. It is 0.5 high and
        // centred at 2.85, so its underside rests on the walls' top at 2.6.
        var roofMesh = MeshFactory.Box(new Vector3(4.6f, 0.5f, 4.1f));
        var pads = new List<(Vector3 at, string price)>();
        (Vector3 at, float yaw, string price)[] shops = { (new(-12, 0, -4), 90, "25"), (new(12, 0, -4), -90, "60"), (new(-12, 0, 6), 90, "120") };
        foreach (var (at, yaw, price) in shops)
        {
            var shop = Shape("Shop", shopMesh, wall, at, shadows: false);
            // The yaw has to be set before the shop's forward direction is read for the pad below.
            shop.transform.eulerAngles = new Vector3(0, yaw, 0);
            var top = Shape("Roof", roofMesh, roof, new Vector3(0, 2.85f, 0), shop.transform);
            top.castShadows = false;
            // The pad lies 3.4 in front of the shop: the first one, at x = -12 and turned by 90
            // degrees, faces +x and gets its pad at x = -8.6.
            pads.Add((at + shop.transform.forward * 3.4f, price));
        }

        var disc = MeshFactory.Disc(1f, 24);
        foreach (var (at, price) in pads)
        {
            Shape("Unlock Pad", disc, padMat, at + new Vector3(0, 0.03f, 0));
            var label = new SceneObject("Price").AddComponent<TextLabel>();
            label.transform.position = at + new Vector3(0, 1.3f, 0);
            label.text = price;
            label.size = 0.8f;
        }

        var pool = Shape("Pool", MeshFactory.Cylinder(2.2f, 0.4f, 24), water, new Vector3(12, 0.2f, 7));
        // The rim is a child of the pool, so its centre is at 0.2 - 0.08 = 0.12 and its top at
        // 0.27, which leaves the water's top at 0.4 standing above it.
        Shape("Pool Rim", MeshFactory.Cylinder(2.5f, 0.3f, 24), stone, new Vector3(0, -0.08f, 0), pool.transform);

        // The statue: base, body and head; the fill plane pales what is still to be fed.
        var statueMesh = MeshFactory.Combine("Statue",
            (MeshFactory.Cylinder(1.4f, 0.5f, 20), Matrix4x4.CreateTranslation(0, 0.25f, 0)),
            (MeshFactory.Capsule(0.9f, 3.0f, 14, 4), Matrix4x4.CreateTranslation(0, 1.9f, 0)),
            (MeshFactory.Sphere(0.75f, 14, 8), Matrix4x4.CreateTranslation(0, 3.9f, 0)));
        statue = Shape("Statue", statueMesh, new Material("Statue", new Color(0.95f, 0.55f, 0.75f)), new Vector3(0, 0, 17), shadows: true);
        // No text is set here. The label goes out to Build, which passes it to StatueFill, and the
        // text renderer skips a label while its text is empty.
        statueLabel = new SceneObject("Statue Percentage").AddComponent<TextLabel>();
        statueLabel.transform.position = new Vector3(0, 5.6f, 17);
        statueLabel.size = 1.0f;
        statueLabel.color = new Color(1, 0.95f, 0.6f);

        // The character: body, head and gun, each its own part, with a blob being sucked in.
        character = new SceneObject("Character");
        var skin = new Material("Character", new Color(0.98f, 0.55f, 0.2f));
        Shape("Body", MeshFactory.Capsule(0.45f, 1.5f, 12, 3), skin, new Vector3(0, 0.75f, 0), character.transform, shadows: true);
        Shape("Head", MeshFactory.Sphere(0.33f, 12, 6), new Material("Face", new Color(1f, 0.85f, 0.7f)), new Vector3(0, 1.75f, 0), character.transform);
        var gun = Shape("Gun", MeshFactory.Cylinder(0.14f, 0.9f, 10), stone, new Vector3(0.45f, 0.95f, 0.45f), character.transform);
        // Lays the cylinder along z; centred at 0.45 and 0.9 long, it reaches from z = 0 to 0.9.
        gun.transform.localEulerAngles = new Vector3(90, 0, 0);
        var pulled = Shape("Pulled Blob", MeshFactory.Sphere(0.3f, 12, 6), new Material("Pulled", BlobColors[1]), new Vector3(0.45f, 0.95f, 2.4f), character.transform);
        // The target is an offset from the blob: 2.4 - 1.5 = 0.9, the gun's front end, at the same
        // x and y. Moving the gun or the blob means changing this too.
        pulled.sceneObject.AddComponent<PullDemo>().localTarget = new Vector3(0, 0, -1.5f);
        character.AddComponent<TestWalker>();

        // World text is depth-tested: from the follow camera's first view, the magenta label stands behind
        // the wall and is hidden, the cyan one beside it is seen.
        Shape("Depth Wall", MeshFactory.Box(new Vector3(6, 3, 0.3f)), wall, new Vector3(3, 1.5f, 8));
        foreach (var (name, at, colour) in new[] { ("Hidden Label", new Vector3(3, 1.5f, 9.5f), new Color(1, 0, 1)), ("Seen Label", new Vector3(-3, 1.5f, 9.5f), new Color(0, 1, 1)) })
        {
            var label = new SceneObject(name).AddComponent<TextLabel>();
            label.transform.position = at;
            label.text = "DEPTH";
            label.size = 0.9f;
            label.color = colour;
            // With a transparent outline the text renderer skips its eight outline passes, so the
            // label shows in its own colour alone.
            label.outlineColor = Color.Clear;
        }

        var tinted = Shape("Tinted Box", MeshFactory.Box(Vector3.One), wall, new Vector3(4, 0.5f, 9), shadows: true);
        // The box shares the wall material with the shops, so the tint goes into a per-renderer
        // block; setting it on the material would recolour them too.
        var tint = new MaterialPropertyBlock();
        tint.SetColor(Platform.Rendering.Shader.ColorId, new Color(0.2f, 0.8f, 0.9f));
        tinted.SetPropertyBlock(tint);

        fountain = new SceneObject("Fountain").AddComponent<ParticleSystem>();
        fountain.transform.position = new Vector3(0, 5, 17);
        // At 40 particles a second living 1.2 seconds each, about 48 are in the air at once.
        fountain.emissionRate = 40;
        fountain.burstCount = 0;
        fountain.loop = true;
        fountain.startLifetime = 1.2f;
        fountain.startSize = 0.22f;
        fountain.startColor = StartColor.Gradient(new Color(1, 0.9f, 0.3f), new Color(1, 0.4f, 0.7f));

        burst = new SceneObject("Burst").AddComponent<ParticleSystem>();
        // Sits just above the first shop's pad, so the shop loop must have filled the list by now.
        burst.transform.position = pads[0].at + new Vector3(0, 0.5f, 0);
        burst.burstCount = 24;
        burst.startSpeed = 4;
        burst.startSize = 0.2f;
        burst.startColor = StartColor.TwoColors(new Color(1, 0.85f, 0.2f), Color.White);
    }

    private static void BuildBlobs(int count, RandomSource rng)
    {
        if (count <= 0) return;
        var mesh = MeshFactory.Sphere(0.25f, 8, 4);
        mesh.name = "Blob";
        var materials = new Material[BlobColors.Length];
        for (int i = 0; i < materials.Length; i++) materials[i] = new Material($"Blob {i + 1}", BlobColors[i]);
        Vector3[] heaps = { new(-7, 0, 12), new(7, 0, 12), new(-4, 0, 24), new(5, 0, 25), new(0, 0, 6) };
        // Rounds up: 400 blobs give 80 per heap, 401 give 81. The figure only sizes the heaps; the
        // loop below deals the blobs out.
        var perHeap = (count + heaps.Length - 1) / heaps.Length;
        // Grows with the square root of the number, so larger heaps spread more slowly than they
        // fill: 80 blobs give 1.3 + 0.09 * 8.94, about 2.1.
        var radius = 1.3f + 0.09f * MathF.Sqrt(perHeap);
        var parent = new SceneObject("Blobs").transform;
        // Places are worked out first and objects made afterwards, so that they can be sorted in
        // between.
        var places = new (int heap, Vector3 at)[count];
        for (int i = 0; i < count; i++)
        {
            var heap = i % heaps.Length;
            // Each blob takes three random numbers in a fixed order; adding or swapping a draw
            // moves the blobs that follow.
            var a = rng.Range(0f, MathF.PI * 2);
            // The square root spreads blobs evenly over the disc; without it they would crowd at
            // the centre. A draw of 0.25 gives half the radius, and that inner circle holds a
            // quarter of the area.
            var d = MathF.Sqrt(rng.Range(0f, 1f)) * radius;
            // The greatest height falls from 0.9 at the centre to 0 at the rim, and the random
            // factor fills the cone below it: halfway out, a blob rises by up to 0.45.
            var mound = (1 - d / radius) * 0.9f * rng.Range(0f, 1f);
            // A blob's half height is 0.25 * 0.85 = 0.2125 after the squash below, so a base of
            // 0.22 keeps the lowest ones just above y = 0.
            places[i] = (heap, heaps[heap] + new Vector3(MathF.Cos(a) * d, 0.22f + mound, MathF.Sin(a) * d));
        }
        // Made as the game makes a level's heaps: heap by heap, each from the ground up.
        Array.Sort(places, (p, q) => p.heap != q.heap ? p.heap.CompareTo(q.heap) : p.at.Y.CompareTo(q.at.Y));
        foreach (var (heap, at) in places)
        {
            var blob = Shape("Blob", mesh, materials[heap], at, parent);
            blob.transform.localScale = new Vector3(1, 0.85f, 1);
        }
    }

    private static void BuildHud(ParticleSystem burst)
    {
        var canvasObj = new SceneObject("HUD");
        canvasObj.AddComponent<Canvas>();
        var root = canvasObj.transform;

        var stick = Canvas.CreateElement("Joystick", root);
        // Stretched over the whole canvas, so the joystick is not tied to one corner.
        stick.Stretch();
        stick.sceneObject.AddComponent<FloatingJoystick>();

        var dark = new Color(0.1f, 0.12f, 0.2f, 0.55f);

        // Coins, top left.
        var coinPanel = Element("Coin Counter", root, new Vector2(0, 1), new Vector2(230, 64), new Vector2(20, -20), Sprite.RoundedRectangle, dark);
        Element("Coin", coinPanel.transform, new Vector2(0, 0.5f), new Vector2(48, 48), new Vector2(10, 0), GameIcons.Coin, new Color(1, 0.8f, 0.2f));
        // The offset of 68 is the coin's inset of 10, its width of 48 and a gap of 10.
        var coinText = Canvas.CreateText("Amount", coinPanel.transform, new Vector2(0, 0.5f), new Vector2(150, 50), new Vector2(68, 0), "125", 38, TextAlignment.Left);

        // Energy, below the coins.
        var energyPanel = Element("Energy", root, new Vector2(0, 1), new Vector2(230, 40), new Vector2(20, -96), Sprite.RoundedRectangle, dark);
        var fill = Element("Fill", energyPanel.transform, new Vector2(0, 0.5f), new Vector2(170, 22), new Vector2(46, 0), Sprite.RoundedRectangle, new Color(1, 0.85f, 0.2f));
        // A filled image can show part of its width, which lets HudDemo use it as the energy bar.
        fill.type = ImageType.Filled;
        Element("Bolt", energyPanel.transform, new Vector2(0, 0.5f), new Vector2(30, 30), new Vector2(10, 0), Sprite.Icon("energy"), new Color(1, 0.9f, 0.3f));
        // Has the same size across and offset as the bar, so the centred value sits in its middle.
        // It starts empty and is handed to HudDemo.
        var energyText = Canvas.CreateText("Value", energyPanel.transform, new Vector2(0, 0.5f), new Vector2(170, 30), new Vector2(46, 0), "", 20, TextAlignment.Center);

        // Level, top centre.
        var levelPanel = Element("Level", root, new Vector2(0.5f, 1), new Vector2(200, 54), new Vector2(0, -20), Sprite.RoundedRectangle, dark);
        Canvas.CreateText("Text", levelPanel.transform, new Vector2(0.5f, 0.5f), new Vector2(200, 54), Vector2.Zero, "Level 1", 32, TextAlignment.Center);

        // Buttons, bottom right: one that works, one disabled.
        var upgrade = ButtonElement("Upgrade Button", root, new Vector2(-30, 30), new Color(0.25f, 0.75f, 0.35f), "capacity", "UPGRADE", true);
        // Starts 100 above the upgrade button, which is 80 high, so 20 stays free between them.
        // Nothing drives this button, so its result is dropped.
        ButtonElement("Speed Button", root, new Vector2(-30, 130), new Color(0.25f, 0.5f, 0.95f), "speed", "SPEED", false);

        var hint = Canvas.CreateText("Hint", root, new Vector2(0, 0), new Vector2(560, 30), new Vector2(20, 16), "Drag or WASD to move   F3 stats   F11 fullscreen", 20, TextAlignment.Left);
        hint.color = new Color(1, 1, 1, 0.9f);
        hint.outlineColor = new Color(0, 0, 0, 0.6f);

        var sound = (AudioSource)canvasObj.AddComponent(GameSounds.Source(GameSounds.Coin, 1f));
        // Added last because it takes references to the texts, bar, button and sound made above.
        // The burst is the same particle system that Build gives to ParticleDemo.
        canvasObj.AddComponent(new HudDemo { coinText = coinText, energyFill = fill, energyText = energyText, upgradeButton = upgrade, coinSound = sound, burst = burst });
    }

    /// <summary>
    /// The offset is measured from the anchor with y up, so elements at the top or right edge need
    /// negative values to move inwards.
    /// </summary>
    private static Image Element(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position, Sprite sprite, Color color)
    {
        var rt = Canvas.CreateElement(name, parent);
        rt.Anchor(anchor, size, position);
        var img = rt.sceneObject.AddComponent<Image>();
        img.sprite = sprite;
        img.color = color;
        return img;
    }

    private static Button ButtonElement(string name, Transform parent, Vector2 position, Color color, string icon, string label, bool interactable)
    {
        var bg = Element(name, parent, new Vector2(1, 0), new Vector2(220, 80), position, Sprite.RoundedRectangle, color);
        // The icon lies over the background that carries the button, so it is taken out of pointer
        // hits to keep it from catching the click.
        Element("Icon", bg.transform, new Vector2(0, 0.5f), new Vector2(48, 48), new Vector2(16, 0), Sprite.Icon(icon), Color.White).raycastTarget = false;
        Canvas.CreateText("Label", bg.transform, new Vector2(0, 0.5f), new Vector2(140, 50), new Vector2(72, 0), label, 28, TextAlignment.Left);
        var button = bg.sceneObject.AddComponent<Button>();
        button.interactable = interactable;
        return button;
    }
}
