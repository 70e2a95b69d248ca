using System.Numerics;
using Blobworks.Platform.Effects;
using Blobworks.Platform.Rendering;
using Blobworks.Platform.Scene;
using Blobworks.Platform.Simulation;

namespace Blobworks.Game.Scene;

/// <summary>
/// The materials and meshes of the scene's fixed shapes, made once per scene so repeated shapes share them
/// (and are drawn instanced).
/// </summary>
public sealed class Look
{
    public readonly Material Grass = new("Grass", new Color(0.47f, 0.78f, 0.42f));
    public readonly Material Cliff = new("Cliff", new Color(0.62f, 0.48f, 0.36f));
    public readonly Material Sand = new("Sand", new Color(0.93f, 0.85f, 0.64f));
    public readonly Material HeapBed = new("Heap Bed", new Color(0.72f, 0.62f, 0.42f, 0.55f));
    public readonly Material Lot = new("Lot", new Color(0.82f, 0.82f, 0.86f));
    public readonly Material Statue = new("Statue", new Color(0.92f, 0.92f, 0.95f));
    public readonly Material Skin = new("Character", new Color(0.98f, 0.55f, 0.2f));
    public readonly Material Face = new("Face", new Color(1f, 0.86f, 0.72f));
    public readonly Material Gift = new("Gift", new Color(0.95f, 0.3f, 0.45f));

    public readonly Mesh UnitPlane = MeshFactory.Plane(1, 1);
    public readonly Mesh UnitBox = MeshFactory.Box(Vector3.One);
    public readonly Mesh HeapDisc = MeshFactory.Disc(1f, 24);
    public readonly Mesh Body = MeshFactory.Capsule(0.45f, 1.5f, 12, 3);
    public readonly Mesh Head = MeshFactory.Sphere(0.33f, 12, 6);

    /// <summary>A sky material: its colour at the top, blending to a paler horizon.</summary>
    public static Material Sky(string name, Color top)
    {
        var sky = new Material($"Sky {name}", top, ShaderKind.Unlit);
        sky.SetColor(RenderSettingsState.HorizonColorId, Color.Lerp(top, Color.White, 0.6f));
        return sky;
    }

    /// <summary>Gives <paramref name="obj"/> a drawn mesh.</summary>
    public static MeshRenderer Draw(SceneObject obj, Mesh mesh, Material material, bool shadows = false)
    {
        obj.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = obj.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        r.castShadows = shadows;
        return r;
    }

    /// <summary>A child shape at a local position and scale.</summary>
    public static MeshRenderer Shape(string name, Transform parent, Mesh mesh, Material material, Vector3 position, Vector3? scale = null, bool shadows = false)
    {
        var obj = new SceneObject(name, parent);
        obj.transform.localPosition = position;
        if (scale is { } s) obj.transform.localScale = s;
        return Draw(obj, mesh, material, shadows);
    }
}
