using System.Numerics;
using Blobworks.Game.Hosting;
using Blobworks.Platform.Controls;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using Blobworks.Platform.UI;

namespace Blobworks.Game.Autoplay;

/// <summary>
/// The bot's thumb and finger: it moves the joystick axes, walking with the route's steering, and taps a HUD
/// control by pressing a finger on the middle of its screen rectangle and lifting it a frame later, through
/// the platform's input like any touch. A character that makes no headway against something solid is
/// steered sideways for a moment, alternating sides, as a player would wriggle round a corner.
/// </summary>
public sealed class BotHands
{
    /// <summary>The finger the bot taps with; the window's mouse is finger 0.</summary>
    public const int TapFinger = 7;

    private const double ProgressWindow = 1.0;
    private const float ProgressNeeded = 0.3f;
    private const double SidestepTime = 0.6;

    private readonly Engine _engine;
    private bool _lifting;
    private Vector3 _progressFrom;
    private double _progressSince = double.NaN;
    private double _sidestepUntil = double.NaN;
    private Vector2 _sidestep;
    private int _sidestepSide = 1;

    public BotHands(Engine engine) => _engine = engine;

    private double Now => _engine.Clock.timeAsDouble;

    private bool _lifted;

    /// <summary>A tap is under way: the finger is still down, or lifts in the coming frame (a new press would swallow that).</summary>
    public bool Busy => _lifting || _lifted;

    /// <summary>Lifts the finger of a tap pressed in the frame before; call first every frame.</summary>
    public void FinishTap()
    {
        _lifted = false;
        if (!_lifting) return;
        _engine.Input.ReleaseTouch(TapFinger);
        _lifting = false;
        _lifted = true;
    }

    /// <summary>Presses on the middle of <paramref name="control"/>'s screen rectangle; the finger lifts in the next frame.</summary>
    public void Tap(Component control)
    {
        var rect = control.GetComponent<RectTransform>();
        if (rect == null || Busy) return;
        Stick(Vector2.Zero);
        _engine.Input.PressTouch(TapFinger, rect.ScreenRectangle.center);
        _lifting = true;
    }

    public void Stick(Vector2 deflection)
    {
        _engine.Input.SetAxis(InputState.Horizontal, Math.Clamp(deflection.X, -1f, 1f));
        _engine.Input.SetAxis(InputState.Vertical, Math.Clamp(deflection.Y, -1f, 1f));
    }

    /// <summary>Lets go of the stick and forgets the walk's progress.</summary>
    public void Stand()
    {
        Stick(Vector2.Zero);
        _progressSince = double.NaN;
    }

    /// <summary>
    /// Steers from <paramref name="from"/> towards <paramref name="target"/>; true once within <paramref name="near"/>
    /// (and standing). With <paramref name="avoid"/> set, a path that would cross that spot (something not to
    /// step on) bends round it.
    /// </summary>
    public bool WalkTo(Vector3 from, Vector3 target, float near = StickRoute.ArrivedDistance, Vector3? avoid = null)
    {
        if (avoid is { } spot && Detour(from, target, spot) is { } bend) target = bend;
        var d = new Vector2(target.X - from.X, target.Z - from.Z);
        if (d.Length() <= near)
        {
            Stand();
            return true;
        }
        var now = Now;
        if (now < _sidestepUntil)
        {
            Stick(_sidestep);
            return false;
        }
        if (double.IsNaN(_progressSince))
        {
            _progressSince = now;
            _progressFrom = from;
        }
        else if (now - _progressSince >= ProgressWindow)
        {
            var moved = Vector2.Distance(new Vector2(from.X, from.Z), new Vector2(_progressFrom.X, _progressFrom.Z));
            _progressSince = now;
            _progressFrom = from;
            if (moved < ProgressNeeded && d.Length() > 1f)
            {
                // Blocked: slide along the obstacle for a moment, a little forward, to one side then the other.
                var ahead = Vector2.Normalize(d);
                _sidestep = Vector2.Normalize(new Vector2(-ahead.Y, ahead.X) * _sidestepSide + ahead * 0.3f);
                _sidestepSide = -_sidestepSide;
                _sidestepUntil = now + SidestepTime;
                Stick(_sidestep);
                return false;
            }
        }
        Stick(StickRoute.Push(d));
        return false;
    }

    /// <summary>How far from a spot to avoid the bot keeps.</summary>
    public const float AvoidRadius = 1.8f;

    /// <summary>A point beside <paramref name="spot"/> to head for first when the straight way passes too close to it, else null.</summary>
    private static Vector3? Detour(Vector3 from, Vector3 target, Vector3 spot)
    {
        var a = new Vector2(from.X, from.Z);
        var b = new Vector2(target.X, target.Z);
        var c = new Vector2(spot.X, spot.Z);
        var ab = b - a;
        var length = ab.Length();
        if (length < 1e-3f || Vector2.Distance(b, c) < AvoidRadius) return null;
        var along = Math.Clamp(Vector2.Dot(c - a, ab) / (length * length), 0f, 1f);
        var closest = a + ab * along;
        if (Vector2.Distance(closest, c) >= AvoidRadius || along >= 1f) return null;
        // Round the side the way already leans to (or the left of the way when it runs straight through).
        var away = closest - c;
        if (away.LengthSquared() < 1e-6f) away = new Vector2(-ab.Y, ab.X);
        var bend = c + Vector2.Normalize(away) * (AvoidRadius + 0.6f);
        return new Vector3(bend.X, from.Y, bend.Y);
    }
}
