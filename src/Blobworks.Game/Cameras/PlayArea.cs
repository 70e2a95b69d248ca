using System.Numerics;
using Blobworks.Platform.Cameras;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;

namespace Blobworks.Game.Cameras;

/// <summary>
/// A rectangle of walkable ground centred on its scene object, along the world axes: the island, and each
/// level's section. The follow camera keeps its view over the play areas that are switched on.
/// </summary>
public sealed class PlayArea : Component
{
    /// <summary>Width (x) and depth (z) in world units.</summary>
    public Vector2 size;

    public float MinX => transform.position.X - size.X / 2;
    public float MaxX => transform.position.X + size.X / 2;
    public float MinZ => transform.position.Z - size.Y / 2;
    public float MaxZ => transform.position.Z + size.Y / 2;

    public bool Contains(float x, float z) => x >= MinX && x <= MaxX && z >= MinZ && z <= MaxZ;

    public static IReadOnlyList<PlayArea> All(Engine engine) => engine.Service(static _ => new List<PlayArea>());
    protected override void OnEnable() => Engine.Service(static _ => new List<PlayArea>()).Add(this);
    protected override void OnDisable() => Engine.Service(static _ => new List<PlayArea>()).Remove(this);
}

/// <summary>
/// Keeps the follow camera's view over the ground: near an edge of the play areas the focus is pushed
/// inwards, so that no more than about a third of the picture shows what lies beyond. The push is capped
/// so the character stays well inside the picture, and a narrow strip is looked at along its middle.
/// </summary>
public sealed class PlayAreaConfiner : IFocusConfiner
{
    private readonly Engine _engine;

    /// <summary>Ground wanted on each side of the focus (x), behind it (−z, the bottom of the picture) and ahead (+z).</summary>
    public float sideMargin = 10f, backMargin = 6f, frontMargin = 8f;
    /// <summary>How far the focus may be moved from the character on each axis.</summary>
    public float maxShift = 8f;

    public PlayAreaConfiner(Engine engine) => _engine = engine;

    public Vector3 Confine(Vector3 focus)
    {
        var areas = PlayArea.All(_engine);
        if (!Span(areas, focus.X, focus.Z, alongX: true, out var left, out var right)) return focus;
        Span(areas, focus.X, focus.Z, alongX: false, out var back, out var front);
        var dx = Shift(focus.X, left, right, sideMargin, sideMargin);
        var dz = Shift(focus.Z, back, front, backMargin, frontMargin);
        return focus + new Vector3(dx, 0, dz);
    }

    private float Shift(float at, float low, float high, float lowMargin, float highMargin)
    {
        float wanted;
        if (high - low < lowMargin + highMargin) wanted = low + (high - low) * lowMargin / (lowMargin + highMargin);
        else wanted = Math.Clamp(at, low + lowMargin, high - highMargin);
        return Math.Clamp(wanted - at, -maxShift, maxShift);
    }

    /// <summary>
    /// The stretch of ground through (x, z) along one axis: the joined extent of the areas that the line
    /// crosses and that touch or overlap the one the point is in. False when the point is on no area.
    /// </summary>
    private static bool Span(IReadOnlyList<PlayArea> areas, float x, float z, bool alongX, out float low, out float high)
    {
        low = high = 0;
        bool found = false;
        for (int i = 0; i < areas.Count; i++)
        {
            if (!areas[i].Contains(x, z)) continue;
            var a = areas[i];
            low = alongX ? a.MinX : a.MinZ;
            high = alongX ? a.MaxX : a.MaxZ;
            found = true;
            break;
        }
        if (!found) return false;
        // Grow the stretch by any area on the same line that reaches it, until nothing more joins.
        for (bool grew = true; grew;)
        {
            grew = false;
            for (int i = 0; i < areas.Count; i++)
            {
                var a = areas[i];
                var onLine = alongX ? z >= a.MinZ && z <= a.MaxZ : x >= a.MinX && x <= a.MaxX;
                if (!onLine) continue;
                float lo = alongX ? a.MinX : a.MinZ, hi = alongX ? a.MaxX : a.MaxZ;
                if (hi < low - 0.01f || lo > high + 0.01f) continue;
                if (lo < low - 1e-4f) { low = lo; grew = true; }
                if (hi > high + 1e-4f) { high = hi; grew = true; }
            }
        }
        return true;
    }
}
