using System.Numerics;
using Blobworks.Platform.Scene;

/// <summary>
/// Lays out points on rings over an arc around its transform: rings from <see cref="startRadius"/> to
/// <see cref="endRadius"/> spaced <c>distance.y</c> apart, points along each ring spaced about <c>distance.x</c>
/// apart, over the angles from <see cref="startAngle"/> to <see cref="endAngle"/> (degrees, from the local x axis
/// towards the local z axis). Everything is worked in single precision, so a layout is the same on every machine.
/// </summary>
public class RadialPositionGenerator : Component
{
    public float startRadius = 1f;
    public float endRadius = 10f;
    public float startAngle = 0f;
    public float endAngle = 180f;
    /// <summary>x: spacing of points along a ring; y: spacing between rings.</summary>
    public Vector2 distance = new(1f, 1f);
    /// <summary>Added to every point, in local space.</summary>
    public Vector3 offset;
    /// <summary>Editor display settings; the game does not use them.</summary>
    public bool drawGizmo = true;
    public float drawRadius = 0.3f;

    private const float DEG_TO_RAD = 0.017453292f;

    /// <summary>The last layout: rings from the innermost to the outermost, each a list of world positions.</summary>
    public List<List<Vector3>> Positions { get; private set; } = new();

    /// <summary>
    /// A fresh layout. A span that holds no whole ring step (the ring count rounds to 0) gives one ring at
    /// <see cref="startRadius"/>; a ring whose arc rounds to no step (radius 0, a zero span) gives one point at
    /// <see cref="startAngle"/>. A negative ring count gives no rings.
    /// </summary>
    public List<List<Vector3>> GeneratePositions()
    {
        Positions = new List<List<Vector3>>();
        float span = endRadius - startRadius;
        float n = RingSteps(span, distance.Y);
        if (!(n >= 0f)) return Positions; // negative, or NaN from a zero spacing over a zero span
        var matrix = transform.localToWorldMatrix;
        var origin = transform.position;
        var shift = Vector3.TransformNormal(offset, matrix);
                for (int i = 0; i <= (int)n; i++)
        {
            float r = RingRadius(span, n, i, startRadius);
            float arc = endAngle - startAngle;
            float m = ArcSteps(r, arc, distance.X);
            var ring = new List<Vector3>();
            if (m == 0f)
                ring.Add(Point(origin, matrix, shift, r, startAngle));
            else if (m > 0f)
                for (int j = 0; j <= (int)m; j++) ring.Add(Point(origin, matrix, shift, r, arc / m * j + startAngle));
            Positions.Add(ring);
        }
        return Positions;
    }

    /// <summary>
    /// How many points a layout of these values has, without placing them; counting stops past
    /// <paramref name="limit"/> (the result is then <paramref name="limit"/> + 1), so a field of billions of points
    /// is refused at once.
    /// </summary>
    public static int Count(float startRadius, float endRadius, float startAngle, float endAngle, Vector2 distance, int limit = int.MaxValue - 1)
    {
        float span = endRadius - startRadius;
        float n = RingSteps(span, distance.Y);
        if (!(n >= 0f)) return 0;
        long total = 0;
        for (long i = 0; i <= (long)Math.Min(n, limit) && total <= limit; i++)
        {
            float m = ArcSteps(RingRadius(span, n, (int)i, startRadius), endAngle - startAngle, distance.X);
            total += m == 0f ? 1 : m > 0f ? (long)Math.Min(m, limit) + 1 : 0;
        }
        return (int)Math.Min(total, (long)limit + 1);
    }

    // Steps between rings and along a ring, rounded halves to even as the layout is defined.
    private static float RingSteps(float span, float spacing) => MathF.Round(span / spacing, MidpointRounding.ToEven);
    private static float RingRadius(float span, float n, int i, float startRadius) => n == 0f ? startRadius : span / n * i + startRadius;
    private static float ArcSteps(float r, float arcDegrees, float spacing) =>
        MathF.Round(r * 2f * MathF.PI * (arcDegrees / 360f) / spacing, MidpointRounding.ToEven);

    private static Vector3 Point(Vector3 origin, Matrix4x4 matrix, Vector3 shift, float r, float degrees)
    {
        float theta = degrees * DEG_TO_RAD;
        var d = new Vector3(MathF.Cos(theta), 0f, MathF.Sin(theta));
        return origin + Vector3.TransformNormal(r * d, matrix) + shift;
    }
}
