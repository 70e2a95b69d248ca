using Blobworks.Platform.Scene;
using System.Numerics;

namespace Blobworks.Platform.Rendering;

/// <summary>
/// Procedural meshes: sphere, box, cylinder, capsule, plane and compositions of them. Every shape is centred
/// on its origin (a plane lies in y = 0) and has unit-length outward normals and clockwise front faces.
/// </summary>
public static class MeshFactory
{
    /// <summary>A UV sphere of the given radius; <paramref name="segments"/> around, <paramref name="rings"/> from pole to pole.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 12, int rings = 6)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var b = new Builder();
        for (int r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                var theta = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Vertex(n * radius, n);
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
        for (int s = 0; s < segments; s++)
        {
            int a = r * row + s, c = a + row;
            if (r > 0) b.Triangle(a, a + 1, c);
            if (r < rings - 1) b.Triangle(a + 1, c + 1, c);
        }
        var sphere = b.Build("Sphere");
        sphere.SphereRadius = radius;
        return sphere;
    }

    public static Mesh Box(Vector3 size)
    {
        var h = size * 0.5f;
        var b = new Builder();
        Vector3[] axes = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            // Two axes spanning the face, ordered so that the quad winds clockwise seen from outside.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            int i = b.Count;
            b.Vertex(c - du - dv, n); b.Vertex(c + du - dv, n); b.Vertex(c + du + dv, n); b.Vertex(c - du + dv, n);
            b.Quad(i, i + 1, i + 2, i + 3);
        }
        return b.Build("Box");
    }

    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 16)
    {
        segments = Math.Max(3, segments);
        var b = new Builder();
        var hy = height * 0.5f;
        for (int s = 0; s <= segments; s++)
        {
            var t = 2 * MathF.PI * s / segments;
            var n = new Vector3(MathF.Cos(t), 0, MathF.Sin(t));
            b.Vertex(n * radius + new Vector3(0, -hy, 0), n);
            b.Vertex(n * radius + new Vector3(0, hy, 0), n);
        }
        for (int s = 0; s < segments; s++)
        {
            int i = s * 2;
            b.Quad(i, i + 1, i + 3, i + 2);
        }
        Cap(b, radius, hy, segments, 1);
        Cap(b, radius, -hy, segments, -1);
        return b.Build("Cylinder");
    }

    /// <summary>A capsule along y: total height includes both hemispheres.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 12, int capRings = 3)
    {
        segments = Math.Max(3, segments);
        capRings = Math.Max(1, capRings);
        var half = MathF.Max(0, height * 0.5f - radius);
        var b = new Builder();
        // Rows of vertices from the top pole to the bottom one; the band between the two hemispheres is the side.
        var rows = new List<(float phi, float yOffset)>();
        for (int r = 0; r <= capRings; r++) rows.Add((MathF.PI * 0.5f * r / capRings, half));
        for (int r = 0; r <= capRings; r++) rows.Add((MathF.PI * 0.5f + MathF.PI * 0.5f * r / capRings, -half));
        foreach (var (phi, yo) in rows)
        for (int s = 0; s <= segments; s++)
        {
            var theta = 2 * MathF.PI * s / segments;
            var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
            b.Vertex(n * radius + new Vector3(0, yo, 0), n);
        }
        int row = segments + 1;
        for (int r = 0; r < rows.Count - 1; r++)
        for (int s = 0; s < segments; s++)
        {
            int a = r * row + s, c = a + row;
            if (r > 0) b.Triangle(a, a + 1, c);
            if (r < rows.Count - 2) b.Triangle(a + 1, c + 1, c);
        }
        return b.Build("Capsule");
    }

    /// <summary>A flat square in y = 0 facing up.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f)
    {
        var b = new Builder();
        float hx = width * 0.5f, hz = depth * 0.5f;
        b.Vertex(new(-hx, 0, -hz), Vector3.UnitY); b.Vertex(new(-hx, 0, hz), Vector3.UnitY);
        b.Vertex(new(hx, 0, hz), Vector3.UnitY); b.Vertex(new(hx, 0, -hz), Vector3.UnitY);
        b.Quad(0, 1, 2, 3);
        return b.Build("Plane");
    }

    /// <summary>A flat disc in y = 0 facing up (blob shadows, pads).</summary>
    public static Mesh Disc(float radius = 0.5f, int segments = 16)
    {
        var b = new Builder();
        Cap(b, radius, 0, Math.Max(3, segments), 1);
        return b.Build("Disc");
    }

    /// <summary>Several meshes merged into one, each placed by its matrix (a building of boxes and cylinders, a statue).</summary>
    public static Mesh Combine(string name, params (Mesh mesh, Matrix4x4 placement)[] parts)
    {
        var b = new Builder();
        foreach (var (mesh, m) in parts)
        {
            int start = b.Count;
            var vs = mesh.VertexSpan;
            var ns = mesh.NormalSpan;
            Matrix4x4.Invert(m, out var inv);
            var normalMatrix = Matrix4x4.Transpose(inv);
            for (int i = 0; i < vs.Length; i++)
                b.Vertex(Vector3.Transform(vs[i], m), Vector3.Normalize(Vector3.TransformNormal(ns[i], normalMatrix)));
            var ts = mesh.TriangleSpan;
            for (int i = 0; i + 2 < ts.Length; i += 3) b.Triangle(start + ts[i], start + ts[i + 1], start + ts[i + 2]);
        }
        return b.Build(name);
    }

    private static void Cap(Builder b, float radius, float y, int segments, int side)
    {
        var n = new Vector3(0, side, 0);
        int center = b.Count;
        b.Vertex(new Vector3(0, y, 0), n);
        for (int s = 0; s <= segments; s++)
        {
            var t = 2 * MathF.PI * s / segments;
            b.Vertex(new Vector3(MathF.Cos(t) * radius, y, MathF.Sin(t) * radius), n);
        }
        for (int s = 0; s < segments; s++)
        {
            if (side > 0) b.Triangle(center, center + 2 + s, center + 1 + s);
            else b.Triangle(center, center + 1 + s, center + 2 + s);
        }
    }

    /// <summary>Collects vertices and triangles; corrects each triangle's winding against its vertex normals (for procedural meshes beyond the shapes here).</summary>
    public sealed class Builder
    {
        private readonly List<Vector3> _p = new();
        private readonly List<Vector3> _n = new();
        private readonly List<int> _t = new();
        public int Count => _p.Count;

        public void Vertex(Vector3 position, Vector3 normal) { _p.Add(position); _n.Add(normal); }

        public void Triangle(int a, int b, int c)
        {
            // Clockwise seen from outside: the cross product (b - a) x (c - a) follows the normals.
            var face = Vector3.Cross(_p[b] - _p[a], _p[c] - _p[a]);
            if (Vector3.Dot(face, _n[a] + _n[b] + _n[c]) < 0) (b, c) = (c, b);
            _t.Add(a); _t.Add(b); _t.Add(c);
        }

        public void Quad(int a, int b, int c, int d) { Triangle(a, b, c); Triangle(a, c, d); }

        public Mesh Build(string name)
        {
            var m = new Mesh { name = name };
            m.SetData(_p.ToArray(), _n.ToArray(), _t.ToArray());
            return m;
        }
    }
}
