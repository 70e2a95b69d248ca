using System.Numerics;
using Blobworks.Platform.Effects;
using Blobworks.Platform.Rendering;

namespace Blobworks.Game.Scene;

/// <summary>
/// The meshes and materials of the living decorations, made once per scene so repeated members share them
/// (grass tufts and crystals are drawn instanced; the bent and blended shapes get their own mesh copies).
/// Meshes that bend are built with rings along their height, so a curve has vertices to move. The crystals are
/// a pale quartz, so no one takes them for blobs of a colour.
/// </summary>
public sealed class DecorLook
{
    public readonly Material Grass = new("Grass Tuft", new Color(0.36f, 0.74f, 0.3f));
    public readonly Material Crystal = new("Crystal", new Color(0.93f, 0.9f, 0.97f));
    public readonly Material Reed = new("Reed", new Color(0.55f, 0.62f, 0.25f));
    public readonly Material Pole = new("Flag Pole", new Color(0.9f, 0.9f, 0.92f));
    public readonly Material Flag = new("Flag", new Color(0.93f, 0.33f, 0.3f));
    public readonly Material Stem = new("Stem", new Color(0.32f, 0.58f, 0.28f));
    public readonly Material Bud = new("Bud", new Color(0.95f, 0.55f, 0.8f));

    public const float FLAG_LENGTH = 1.5f;
    public const float FLAG_HEIGHT = 0.95f;
    public const float POLE_HEIGHT = 3.2f;
    public const float STEM_HEIGHT = 0.55f;
    public const float BUD_RADIUS = 0.22f;

    public readonly Mesh GrassTuft = Tuft();
    public readonly Mesh CrystalShard = Shard();
    public readonly Mesh ReedClump = Reeds();
    public readonly Mesh FlagCloth = Cloth(FLAG_LENGTH, FLAG_HEIGHT, 10, 3);
    public readonly Mesh FlagPole = MeshFactory.Combine("Flag Pole",
        (MeshFactory.Cylinder(0.06f, POLE_HEIGHT, 8), Matrix4x4.CreateTranslation(0, POLE_HEIGHT / 2, 0)),
        (MeshFactory.Sphere(0.11f, 8, 4), Matrix4x4.CreateTranslation(0, POLE_HEIGHT, 0)));
    public readonly Mesh BudStem = MeshFactory.Combine("Stem",
        (MeshFactory.Cylinder(0.035f, STEM_HEIGHT, 6), Matrix4x4.CreateTranslation(0, STEM_HEIGHT / 2, 0)));
    public readonly Mesh BudClosed = MeshFactory.Sphere(BUD_RADIUS, 10, 6);
    public readonly Mesh BudOpen = Opened(MeshFactory.Sphere(BUD_RADIUS, 10, 6));

    /// <summary>Seven blades leaning out from the middle, up to 0.6 high.</summary>
    private static Mesh Tuft()
    {
        var b = new MeshFactory.Builder();
        for (int i = 0; i < 7; i++)
        {
            var a = i * 2 * MathF.PI / 7 + 0.4f;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var side = new Vector3(-dir.Z, 0, dir.X);
            var foot = dir * 0.06f;
            var height = 0.4f + 0.1f * (i % 3);
            var tip = dir * (0.16f + 0.04f * (i % 2)) + new Vector3(0, height, 0);
            Pyramid(b, foot - side * 0.07f, foot + side * 0.07f, foot - dir * 0.05f, tip);
        }
        return b.Build("Grass Tuft");
    }

    /// <summary>A six-sided shard, pointed at both ends, standing 0.9 high with its foot a little under the ground.</summary>
    private static Mesh Shard()
    {
        var b = new MeshFactory.Builder();
        var top = new Vector3(0, 0.9f, 0);
        var bottom = new Vector3(0, -0.1f, 0);
        var ring = new Vector3[6];
        for (int i = 0; i < 6; i++)
        {
            var a = i * MathF.PI / 3;
            ring[i] = new Vector3(MathF.Cos(a) * 0.16f, 0.3f, MathF.Sin(a) * 0.16f);
        }
        var center = new Vector3(0, 0.3f, 0);
        for (int i = 0; i < 6; i++)
        {
            var p = ring[i];
            var q = ring[(i + 1) % 6];
            Facet(b, p, q, top, center);
            Facet(b, q, p, bottom, center);
        }
        return b.Build("Crystal");
    }

    /// <summary>Three stalks of different heights with seed heads, each with rings up its height.</summary>
    private static Mesh Reeds()
    {
        var b = new MeshFactory.Builder();
        Stalk(b, new Vector3(0, 0, 0), 2.1f, 0.045f);
        Stalk(b, new Vector3(0.18f, 0, 0.12f), 1.6f, 0.04f);
        Stalk(b, new Vector3(-0.14f, 0, 0.16f), 1.85f, 0.04f);
        return b.Build("Reeds");
    }

    /// <summary>A four-sided stalk of <paramref name="height"/>, thicker at the seed head near its top.</summary>
    private static void Stalk(MeshFactory.Builder b, Vector3 foot, float height, float radius)
    {
        const int rings = 8;
        var corners = new[] { new Vector3(1, 0, 0), new Vector3(0, 0, 1), new Vector3(-1, 0, 0), new Vector3(0, 0, -1) };
        for (int side = 0; side < 4; side++)
        {
            var c0 = corners[side];
            var c1 = corners[(side + 1) % 4];
            var normal = Vector3.Normalize(c0 + c1);
            int start = b.Count;
            for (int r = 0; r <= rings; r++)
            {
                var t = r / (float)rings;
                // The seed head: the last fifth of the stalk, three times as thick.
                var w = radius * (t > 0.78f && t < 0.98f ? 3f : 1f - 0.5f * t);
                var y = new Vector3(0, height * t, 0);
                b.Vertex(foot + y + c0 * w, normal);
                b.Vertex(foot + y + c1 * w, normal);
            }
            for (int r = 0; r < rings; r++)
            {
                int i = start + r * 2;
                b.Quad(i, i + 1, i + 3, i + 2);
            }
        }
    }

    /// <summary>
    /// A two-sided cloth in the plane z = 0: its length runs along y from 0 (the pole) to <paramref name="length"/>,
    /// its height along x, with <paramref name="columns"/> × <paramref name="rows"/> quads on each side.
    /// </summary>
    private static Mesh Cloth(float length, float height, int columns, int rows)
    {
        var b = new MeshFactory.Builder();
        foreach (var facing in new[] { -1f, 1f })
        {
            int start = b.Count;
            for (int c = 0; c <= columns; c++)
            for (int r = 0; r <= rows; r++)
                b.Vertex(new Vector3(height * r / rows, length * c / columns, 0), new Vector3(0, 0, facing));
            for (int c = 0; c < columns; c++)
            for (int r = 0; r < rows; r++)
            {
                int i = start + c * (rows + 1) + r;
                b.Quad(i, i + 1, i + rows + 2, i + rows + 1);
            }
        }
        return b.Build("Flag");
    }

    /// <summary>The bud opened: the same vertices in the same order spread into five petals that curl up.</summary>
    private static Mesh Opened(Mesh bud)
    {
        var v = bud.vertices;
        for (int i = 0; i < v.Length; i++)
        {
            var d = v[i] / BUD_RADIUS;
            var petal = 0.5f + 0.5f * MathF.Cos(5 * MathF.Atan2(d.Z, d.X));
            var spread = 1f + 1.3f * petal * MathF.Sqrt(MathF.Max(0, 1 - d.Y * d.Y));
            v[i] = new Vector3(d.X * spread, d.Y * 0.3f + 0.45f * petal * (1 - MathF.Abs(d.Y)), d.Z * spread) * BUD_RADIUS;
        }
        var open = bud.Clone();
        open.name = "Bud Open";
        open.vertices = v;
        open.RecalculateNormals();
        return open;
    }

    /// <summary>A blade: three faces from a triangular foot to the tip.</summary>
    private static void Pyramid(MeshFactory.Builder b, Vector3 a, Vector3 c, Vector3 d, Vector3 tip)
    {
        var inside = (a + c + d + tip) / 4;
        Facet(b, a, c, tip, inside);
        Facet(b, c, d, tip, inside);
        Facet(b, d, a, tip, inside);
    }

    /// <summary>A flat-shaded triangle whose normal points away from <paramref name="inside"/>.</summary>
    private static void Facet(MeshFactory.Builder b, Vector3 p, Vector3 q, Vector3 r, Vector3 inside)
    {
        var n = Vector3.Normalize(Vector3.Cross(q - p, r - p));
        if (Vector3.Dot(n, (p + q + r) / 3 - inside) < 0) n = -n;
        int i = b.Count;
        b.Vertex(p, n);
        b.Vertex(q, n);
        b.Vertex(r, n);
        b.Triangle(i, i + 1, i + 2);
    }
}
