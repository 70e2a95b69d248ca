using System.Numerics;
using Blobworks.Platform.Scene;
using Blobworks.Platform.Simulation;

namespace Blobworks.Game.Scene;

/// <summary>Invisible solid walls that keep the character on the ground it may walk on.</summary>
public static class Walls
{
    public const float Thickness = 1f;
    public const float Height = 3f;

    public static SceneObject Add(string name, Transform parent, Vector3 localCenter, Vector3 size)
    {
        var wall = new SceneObject(name, parent);
        wall.transform.localPosition = localCenter;
        wall.AddComponent<BoxVolume>().size = size;
        return wall;
    }

    /// <summary>
    /// Walls around a rectangle of <paramref name="width"/> × <paramref name="depth"/> centred on the parent,
    /// leaving out the near side (−z) between −<paramref name="gapHalfWidth"/> and +<paramref name="gapHalfWidth"/>
    /// when that is positive, or the far side (+z) when <paramref name="openFar"/> is set.
    /// </summary>
    public static void Around(Transform parent, float width, float depth, float nearGapHalfWidth = 0f, float farGapHalfWidth = 0f)
    {
        float hx = width / 2f, hz = depth / 2f, t = Thickness, y = Height / 2f;
        Add("Wall West", parent, new Vector3(-hx - t / 2, y, 0), new Vector3(t, Height, depth + 2 * t));
        Add("Wall East", parent, new Vector3(hx + t / 2, y, 0), new Vector3(t, Height, depth + 2 * t));
        Side("Wall South", parent, -hz - t / 2, hx, nearGapHalfWidth);
        Side("Wall North", parent, hz + t / 2, hx, farGapHalfWidth);
    }

    private static void Side(string name, Transform parent, float z, float hx, float gap)
    {
        float t = Thickness, y = Height / 2f;
        if (gap <= 0f)
        {
            Add(name, parent, new Vector3(0, y, z), new Vector3(2 * hx, Height, t));
            return;
        }
        var piece = hx - gap;
        if (piece <= 0f) return;
        Add(name + " Left", parent, new Vector3(-gap - piece / 2, y, z), new Vector3(piece, Height, t));
        Add(name + " Right", parent, new Vector3(gap + piece / 2, y, z), new Vector3(piece, Height, t));
    }
}
