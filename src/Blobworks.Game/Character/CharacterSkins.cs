/*
 * Gives every skin its own set of scene parts under the figure's drawn transform and hands the
 * sets to the skin handler on the figure's root, which must already be there. Apply walks the
 * skins in order, making or reusing a body and asking Hat for an optional hat. The parts of all
 * skins exist together, and the handler shows one by switching parts on and off. Meshes are shared
 * across skins, while materials are made per skin.
 */
using System.Numerics;
using Blobworks.Game.Content;
using Blobworks.Game.Scene;
using Blobworks.Platform.Effects;
using Blobworks.Platform.Rendering;
using Blobworks.Platform.Scene;
using Blobworks.Platform.Simulation;

namespace CharacterScripts;

/// <summary>
/// Dresses a built character figure in its skins: each skin is a body of its own colour and, on the head, one
/// of a few hats, so that skins differ in shape as well as colour. The figure's own body is the first skin's.
/// </summary>
public static class CharacterSkins
{
    /// <summary>
    /// Radius 0.5 and height 1, so a scale reads directly as width and height: 0.64, 0.16, 0.64
    /// gives a disc 0.64 wide and 0.16 high.
    /// </summary>
    private static readonly Mesh Disc = MeshFactory.Cylinder(0.5f, 1f, 16);
    private static readonly Mesh Ball = MeshFactory.Sphere(0.5f, 8, 5);
    private static readonly Mesh Ear = MeshFactory.Capsule(0.07f, 0.5f, 8, 2);

    public static CharacterSkinHandler Apply(CharacterFigure figure, IReadOnlyList<SkinContent> skins, Look look)
    {
        var handler = figure.Root.GetComponent<CharacterSkinHandler>();
        var visual = figure.Visual;
        var firstBody = visual.Find("Body")?.sceneObject;
        var list = new SkinData[skins.Count];
        for (int i = 0; i < skins.Count; i++)
        {
            var skin = skins[i];
            var material = new Material($"Skin {skin.Name}", skin.Body);
            var parts = new List<SceneObject>();
            // The built body must belong to a skin, or no switch would ever hide it and it would
            // show through the others.
            if (i == 0 && firstBody != null)
            {
                firstBody.GetComponent<MeshRenderer>().sharedMaterial = material;
                parts.Add(firstBody);
            }
            else parts.Add(Look.Shape($"Body {skin.Name}", visual, look.Body, material, new Vector3(0, 0.75f, 0), shadows: true).sceneObject);
            if (Hat(visual, skin) is { } hat) parts.Add(hat);
            list[i] = new SkinData { name = skin.Name, skinObjects = parts.ToArray() };
        }
        // SetSkin works on the handler's own array, so the list goes in first. With no skins it
        // returns at once and the built body stays as it was.
        handler.skins = list;
        handler.SetSkin(0);
        return handler;
    }

    /// <summary>The skin's hat on top of the head (the head's centre is 1.75 up, radius 0.33); none for "none".</summary>
    private static SceneObject Hat(Transform visual, SkinContent skin)
    {
        if (skin.Hat == "none") return null;
        var hat = new SceneObject($"Hat {skin.Name}", visual);
        // Part offsets below count from the head's centre: the cap's crown at 0.25 sits 2.0 up.
        hat.transform.localPosition = new Vector3(0, 1.75f, 0);
        var m = new Material($"Hat {skin.Name}", skin.HatColour);
        var t = hat.transform;
        switch (skin.Hat)
        {
            case "cap":
                Look.Shape("Crown", t, Disc, m, new Vector3(0, 0.25f, 0), new Vector3(0.64f, 0.16f, 0.64f));
                Look.Shape("Brim", t, Disc, m, new Vector3(0, 0.2f, 0.25f), new Vector3(0.5f, 0.04f, 0.4f));
                break;
            case "crown":
                Look.Shape("Band", t, Disc, m, new Vector3(0, 0.36f, 0), new Vector3(0.5f, 0.18f, 0.5f));
                for (int i = 0; i < 5; i++)
                {
                    // Five points 72 degrees apart; point 1 lands at about x 0.07, z 0.21.
                    var a = i * MathF.Tau / 5f;
                    Look.Shape($"Point {i}", t, Ball, m, new Vector3(MathF.Cos(a) * 0.22f, 0.5f, MathF.Sin(a) * 0.22f), new Vector3(0.11f));
                }
                break;
            case "ears":
                // Steps from -1 to 1, so the sign mirrors both position and tilt.
                for (int side = -1; side <= 1; side += 2)
                {
                    var ear = Look.Shape($"Ear {side}", t, Ear, m, new Vector3(side * 0.15f, 0.5f, -0.02f));
                    ear.transform.localRotation = Rotations.AngleAxis(side * -12f, Vector3.UnitZ);
                }
                break;
            case "tophat":
                Look.Shape("Brim", t, Disc, m, new Vector3(0, 0.28f, 0), new Vector3(0.72f, 0.04f, 0.72f));
                Look.Shape("Crown", t, Disc, m, new Vector3(0, 0.52f, 0), new Vector3(0.46f, 0.46f, 0.46f));
                // Slightly wider than the crown (0.47 against 0.46), or the crown would cover it.
                Look.Shape("Band", t, Disc, new Material($"Band {skin.Name}", new Color(0.85f, 0.2f, 0.25f)), new Vector3(0, 0.36f, 0), new Vector3(0.47f, 0.08f, 0.47f));
                break;
        }
        return hat;
    }
}
