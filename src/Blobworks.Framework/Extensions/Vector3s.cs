/*
 * Geometry helpers for vectors, angles and transforms, mostly extension methods, plus a parameter
 * check for animators. The closest-point searches share one pattern: compare squared distances,
 * which order like real ones without a square root, and replace the best only on a strictly
 * smaller value. Their list and array overloads forward to a shared loop, so a change to the rule
 * belongs in the loops. The line functions treat a line as a point plus a direction, without ends,
 * and build on the cross product. Nothing here keeps state between calls.
 */
using System.Numerics;
using Blobworks.Platform.Animation;
using Blobworks.Platform.Randomness;
using Blobworks.Platform.Scene;

namespace Quill.Extensions;

public static class Vector3s
{
    /// <summary>
    /// Z lands in the result's Y and the height is lost; ToXZ puts it back on the plane at height
    /// 0.
    /// </summary>
    public static Vector2 FromXZ(this Vector3 v) => new(v.X, v.Z);
    public static Vector2 FromYZ(this Vector3 v) => new(v.Y, v.Z);

    /// <summary>The point closest to <paramref name="point"/>; the first of equals wins; an empty collection gives <paramref name="point"/>.</summary>
    public static Vector3 FindClosest(this Vector3 point, IEnumerable<Vector3> points)
    {
        var best = point;
        // Starting at infinity lets the first finite distance win; a NaN distance never compares
        // as smaller, so such a point is skipped.
        var bestDist = float.PositiveInfinity;
        foreach (var p in points)
        {
            var d = Vector3.DistanceSquared(point, p);
            if (d < bestDist) { bestDist = d; best = p; }
        }
        return best;
    }

    /// <summary>
    /// The span views the list's own storage without copying it.
    /// </summary>
    public static Vector3 FindClosest(this Vector3 point, List<Vector3> points) =>
        FindClosest(point, (ReadOnlySpan<Vector3>)System.Runtime.InteropServices.CollectionsMarshal.AsSpan(points));

    /// <summary>
    /// The cast selects the span overload; without it this method would call itself endlessly.
    /// </summary>
    public static Vector3 FindClosest(this Vector3 point, Vector3[] points) => FindClosest(point, (ReadOnlySpan<Vector3>)points);

    private static Vector3 FindClosest(Vector3 point, ReadOnlySpan<Vector3> points)
    {
        var best = point;
        var bestDist = float.PositiveInfinity;
        foreach (var p in points)
        {
            var d = Vector3.DistanceSquared(point, p);
            if (d < bestDist) { bestDist = d; best = p; }
        }
        return best;
    }

    /// <summary>Each component drawn uniformly in [min, max], in the order x, y, z.</summary>
    public static Vector3 GetRandomVector3(float min, float max)
    {
        var x = Rand.Range(min, max);
        var y = Rand.Range(min, max);
        var z = Rand.Range(min, max);
        return new Vector3(x, y, z);
    }

    /// <summary>
    /// Projects value onto the line through a and b, ignoring any sideways offset: a = (0,0,0), b =
    /// (10,0,0), value = (15,3,0) gives 150 / 100 = 1.5. When a equals b the result is NaN.
    /// </summary>
    public static float InverseLerpUnclamped(Vector3 a, Vector3 b, Vector3 value)
    {
        var ab = b - a;
        return Vector3.Dot(value - a, ab) / Vector3.Dot(ab, ab);
    }

    /// <summary>
    /// The 1.5 above becomes 1; NaN passes through the clamp.
    /// </summary>
    public static float InverseLerp(Vector3 a, Vector3 b, Vector3 value) => Math.Clamp(InverseLerpUnclamped(a, b, value), 0f, 1f);

    /// <summary>
    /// With a unit direction the cross product's length is the perpendicular distance. A zero
    /// direction cannot be normalised and gives NaN.
    /// </summary>
    public static float DistanceToLine(Vector3 point, Vector3 linePoint, Vector3 lineDirection) =>
        Vector3.Cross(linePoint - point, Vector3.Normalize(lineDirection)).Length();

    /// <summary>Distance to the line, signed by which side of it <paramref name="up"/> points to (0 counts as +).</summary>
    public static float SignedDistanceToLine(Vector3 point, Vector3 linePoint, Vector3 lineDirection, Vector3 up)
    {
        var c = Vector3.Cross(linePoint - point, Vector3.Normalize(lineDirection));
        // With linePoint - point = (1,0,0) and direction (0,1,0), c is (0,0,1): an up of (0,0,1)
        // gives +1, (0,0,-1) gives -1. Reversing the direction flips the sign.
        var sign = Vector3.Dot(up, c) < 0f ? -1f : 1f;
        return sign * c.Length();
    }

    /// <summary>Where two coplanar, non-parallel lines cross; false (and zero) otherwise.</summary>
    public static bool LineLineIntersection(out Vector3 intersection, Vector3 linePoint1, Vector3 lineDirection1,
        Vector3 linePoint2, Vector3 lineDirection2)
    {
        var d3 = linePoint2 - linePoint1;
        var c12 = Vector3.Cross(lineDirection1, lineDirection2);
        var c32 = Vector3.Cross(d3, lineDirection2);
        // Zero when the vector joining the lines lies in the plane of both directions.
        var planar = Vector3.Dot(d3, c12);
        var sq = c12.LengthSquared();
        // Neither input is normalised, so both limits scale with the direction lengths; for unit
        // directions, lines within about 0.57 degrees of parallel are refused.
        if (MathF.Abs(planar) < 0.0001f && sq > 0.0001f)
        {
            // Steps of lineDirection1 from linePoint1; it may be negative. From (0,0,0) along
            // (1,0,0), against (2,-1,0) along (0,1,0): c32 = (0,0,2), c12 = (0,0,1), so s = 2 and
            // the crossing is (2,0,0).
            var s = Vector3.Dot(c32, c12) / sq;
            intersection = linePoint1 + lineDirection1 * s;
            return true;
        }
        intersection = Vector3.Zero;
        return false;
    }
}

public static class Vector2s
{
    /// <summary>A point of the ground plane: (x, 0, y).</summary>
    public static Vector3 ToXZ(this Vector2 v) => new(v.X, 0f, v.Y);
    public static Vector3 ToYZ(this Vector2 v) => new(0f, v.X, v.Y);
    /// <summary>A quarter turn counter-clockwise.</summary>
    public static Vector2 Rotate90AroundZ(this Vector2 v) => new(-v.Y, v.X);
}

public static class Mathfs
{
    public const float PI = 3.14159274f;
    public const float TAU = 6.28318548f;

    /// <summary>
    /// Angle 0 gives (1,0), and growing angles turn counter-clockwise.
    /// </summary>
    public static Vector2 GetUnitVectorByAngle(float angleRad) => new(MathF.Cos(angleRad), MathF.Sin(angleRad));
    /// <summary>
    /// For a = 2, b = 6, value = 5 this is 0.75; equal a and b divide by zero, giving infinity or
    /// NaN.
    /// </summary>
    public static float InverseLerpUnclamped(float a, float b, float value) => (value - a) / (b - a);
}

public static class Transforms
{
    /// <summary>The transform nearest to <paramref name="point"/>'s world position; the first of equals wins; null when empty.</summary>
    public static Transform FindClosest(this Transform point, IEnumerable<Transform> transforms)
    {
        Transform best = null;
        var bestDist = float.PositiveInfinity;
        var p = point.position;
        foreach (var t in transforms)
        {
            var d = Vector3.DistanceSquared(p, t.position);
            if (d < bestDist) { bestDist = d; best = t; }
        }
        return best;
    }

    public static Transform FindClosest(this Transform point, List<Transform> transforms) => FindClosest(point, transforms, out _);
    public static Transform FindClosest(this Transform point, Transform[] transforms) => FindClosest(point, transforms, out _);

    public static Transform FindClosest(this Transform point, IReadOnlyList<Transform> transforms, out int index)
    {
        // Stays 0 for an empty list too, so callers must check the returned transform for null
        // before using the index.
        index = 0;
        Transform best = null;
        var bestDist = float.PositiveInfinity;
        var p = point.position;
        for (int i = 0; i < transforms.Count; i++)
        {
            var d = Vector3.DistanceSquared(p, transforms[i].position);
            if (d < bestDist) { bestDist = d; best = transforms[i]; index = i; }
        }
        return best;
    }

    /// <summary>
    /// The cast keeps this from calling itself.
    /// </summary>
    public static Transform FindClosest(this Transform point, List<Transform> transforms, out int index) =>
        FindClosest(point, (IReadOnlyList<Transform>)transforms, out index);

    public static Transform FindClosest(this Transform point, Transform[] transforms, out int index) =>
        FindClosest(point, (IReadOnlyList<Transform>)transforms, out index);
}

/// <summary>Debug-drawing hooks for the scene editor; the game draws nothing with them.</summary>
public static class Gizmoss
{
    public static void DrawWireCircle(Vector3 pos, Quaternion rot, float radius, int detail) { }
    public static void DrawWireCirclePart(Vector3 pos, Quaternion rot, float radius, float startAngle, float totalAngle, int detail) { }
    public static void DrawArrowGizmo(Vector3 pos, Quaternion lookRotation, float size) { }
}

public static class Animators
{
    /// <summary>Whether the animator declares a parameter named exactly <paramref name="paramName"/>.</summary>
    public static bool HasParameter(this Animator animator, string paramName)
    {
        foreach (var p in animator.parameters)
            if (string.Equals(p.name, paramName, StringComparison.Ordinal)) return true;
        return false;
    }
}
