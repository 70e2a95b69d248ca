using Blobworks.Platform.Scene;
using System.Globalization;
using System.Numerics;
using Blobworks.Platform.Runtime;
using Managers;

namespace Blobworks.Game.Hosting;

/// <summary>
/// Steers the character through waypoints on the ground with the joystick axes, as a thumb would: straight
/// at the next point, easing off close to it, standing there for the point's stay, then on to the next. It
/// only ever moves the stick, so a route plays the game exactly as a player's input would.
/// </summary>
public sealed class StickRoute
{
    public readonly record struct Waypoint(Vector2 Point, double Stay);

    public const float ArrivedDistance = 0.4f;

    private readonly Waypoint[] _points;
    private int _next;
    private double _standingSince = double.NaN;

    public StickRoute(IEnumerable<Waypoint> points) => _points = points.ToArray();

    public IReadOnlyList<Waypoint> Points => _points;
    public bool Finished => _next >= _points.Length;

    /// <summary>
    /// Reads "X,Z[,S] X,Z[,S] ...": ground points in world units, each with an optional stay in seconds; null
    /// with <paramref name="error"/> set when the text is not such a list.
    /// </summary>
    public static StickRoute Parse(string text, out string error)
    {
        error = null;
        var points = new List<Waypoint>();
        foreach (var item in (text ?? "").Split(new[] { ' ', ';' }, StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = item.Split(',');
            var numbers = new double[parts.Length];
            bool ok = parts.Length is 2 or 3;
            for (int i = 0; ok && i < parts.Length; i++)
                ok = double.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out numbers[i]) && double.IsFinite(numbers[i]);
            if (!ok || (parts.Length == 3 && numbers[2] < 0))
            {
                error = $"--route expects points written X,Z or X,Z,SECONDS separated by spaces (for example \"0,27,8 8,10,5\"), got '{item}'.";
                return null;
            }
            points.Add(new Waypoint(new Vector2((float)numbers[0], (float)numbers[1]), parts.Length == 3 ? numbers[2] : 0));
        }
        if (points.Count == 0) error = "--route expects at least one point X,Z.";
        return error == null ? new StickRoute(points) : null;
    }

    /// <summary>The stick deflection for this frame, with the character at <paramref name="position"/> at clock reading <paramref name="now"/>.</summary>
    public Vector2 Steer(Vector3 position, double now)
    {
        while (_next < _points.Length)
        {
            var point = _points[_next];
            var d = point.Point - new Vector2(position.X, position.Z);
            var distance = d.Length();
            if (distance > ArrivedDistance)
            {
                _standingSince = double.NaN;
                return Push(d);
            }
            if (double.IsNaN(_standingSince)) _standingSince = now;
            if (now - _standingSince < point.Stay) return Vector2.Zero;
            _next++;
            _standingSince = double.NaN;
        }
        return Vector2.Zero;
    }

    /// <summary>
    /// The deflection that walks the character along <paramref name="offset"/> (from it to the point on the
    /// ground): straight at the point, at full push from 1.5 units out, easing off to 0.3 closer in.
    /// </summary>
    public static Vector2 Push(Vector2 offset)
    {
        var distance = offset.Length();
        return distance > 0 ? Vector2.Normalize(offset) * Math.Clamp(distance / 1.5f, 0.3f, 1f) : Vector2.Zero;
    }

    /// <summary>Moves the stick of <paramref name="engine"/> for this frame, towards the route's next point.</summary>
    public void Apply(Engine engine)
    {
        var character = GameManager.Instance.IsAlive() ? GameManager.Instance.Character : null;
        var stick = character.IsAlive() ? Steer(character.transform.position, engine.Clock.timeAsDouble) : Vector2.Zero;
        HeadlessRun.HoldJoystick(engine, stick);
    }
}
