using Blobworks.Platform.Randomness;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using System.Numerics;

namespace Blobworks.Platform.Effects;

/// <summary>An RGBA colour with float channels in [0, 1].</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static Color Lerp(Color x, Color y, float t) =>
        new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    public Color WithAlpha(float alpha) => this with { a = alpha };
    public static Color FromHex(string hex)
    {
        var h = hex.TrimStart('#');
        if (h.Length is not (6 or 8) || !uint.TryParse(h, System.Globalization.NumberStyles.HexNumber, null, out var v))
            throw new FormatException($"'{hex}' is not a colour: expected #RRGGBB or #RRGGBBAA.");
        if (h.Length == 6) v = (v << 8) | 0xFF;
        return new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
    }
}

/// <summary>How a particle's start colour is picked.</summary>
public enum StartColorMode { Color, RandomBetweenTwo, Gradient }

/// <summary>The start colour of new particles: one colour, a random pick of two, or a point on a two-colour gradient.</summary>
public struct StartColor
{
    public StartColorMode mode;
    public Color colorMin;
    public Color colorMax;
    public StartColor(Color c) { mode = StartColorMode.Color; colorMin = c; colorMax = c; }
    public static StartColor TwoColors(Color a, Color b) => new() { mode = StartColorMode.RandomBetweenTwo, colorMin = a, colorMax = b };
    public static StartColor Gradient(Color a, Color b) => new() { mode = StartColorMode.Gradient, colorMin = a, colorMax = b };
    public Color Pick(RandomSource rng) => mode switch
    {
        StartColorMode.RandomBetweenTwo => rng.Range(0, 2) == 0 ? colorMin : colorMax,
        StartColorMode.Gradient => Color.Lerp(colorMin, colorMax, rng.value),
        _ => colorMin,
    };
}

/// <summary>One live particle.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public Color color;
    public float age;
    public float lifetime;
    public float size;
}

/// <summary>
/// A simple particle emitter simulated on the game clock: bursts or a steady rate, particles that fly out,
/// fall and fade. Play, emit, stop (live particles run out) and stop-and-clear act on child systems too.
/// </summary>
public sealed class ParticleSystem : Component
{
    public StartColor startColor = new(Color.White);
    public float startLifetime = 0.6f;
    public float startSpeed = 3f;
    public float startSize = 0.15f;
    public float gravity = 6f;
    public int burstCount = 12;
    public float emissionRate;
    public int maxParticles = 256;
    public bool loop;

    private Particle[] _particles;
    private int _count;
    private bool _emitting;
    private float _rateAccumulator;

    public bool isPlaying => _emitting || _count > 0;
    public bool isEmitting => _emitting;
    public int particleCount => _count;
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>How many times Play was called (for observers that react to each play).</summary>
    public int PlayCount { get; private set; }

    /// <summary>The engine's particle systems in the order they were made, so that drawing their particles needs no sweep over every object.</summary>
    public static IReadOnlyList<ParticleSystem> All(Engine engine) => Registry(engine);

    private static List<ParticleSystem> Registry(Engine engine) => engine.Service(static _ => new List<ParticleSystem>());

    protected override void Awake()
    {
        _particles = new Particle[Math.Max(1, maxParticles)];
        Registry(Engine).Add(this);
    }

    protected override void OnDestroy() => Registry(Engine).Remove(this);

    public void Play(bool withChildren = true) => ForEach(withChildren, PlayOne);

    public void Emit(int count) => EmitInternal(count);

    public void Stop(bool withChildren = true) => ForEach(withChildren, StopOne);

    public void StopAndClear(bool withChildren = true) => ForEach(withChildren, StopAndClearOne);

    // The actions and the list are made with the first particle system (the static constructor sees to that),
    // not at the first play in the middle of a level. The list is reused by every play and stop (main thread
    // only), so playing a system allocates nothing.
    private static readonly Action<ParticleSystem> PlayOne = static p =>
    {
        p.PlayCount++;
        p._emitting = p.loop || p.emissionRate > 0;
        p.EmitInternal(p.burstCount);
    };
    private static readonly Action<ParticleSystem> StopOne = static p => p._emitting = false;
    private static readonly Action<ParticleSystem> StopAndClearOne = static p => { p._emitting = false; p._count = 0; };
    // A scratch list per thread: engines on other threads play their effects at the same time.
    [ThreadStatic] private static List<ParticleSystem> _childSystems;
    private static List<ParticleSystem> ChildSystems => _childSystems ??= new(32); // room for an effect's systems

    static ParticleSystem() { }

    private void ForEach(bool withChildren, Action<ParticleSystem> act)
    {
        if (!withChildren) { act(this); return; }
        var childSystems = ChildSystems;
        var start = childSystems.Count; // a nested call (an action that plays others) appends after ours
        sceneObject.GetComponentsInChildren(childSystems, includeInactive: true);
        try
        {
            for (int i = start; i < childSystems.Count; i++) act(childSystems[i]);
        }
        finally
        {
            childSystems.RemoveRange(start, childSystems.Count - start);
        }
    }

    private void EmitInternal(int count)
    {
        _particles ??= new Particle[Math.Max(1, maxParticles)];
        var rng = sceneObject.engine.Random;
        var origin = transform.position;
        for (int i = 0; i < count && _count < _particles.Length; i++)
        {
            var dir = new Vector3(rng.Range(-1f, 1f), rng.Range(0.3f, 1f), rng.Range(-1f, 1f));
            if (dir.LengthSquared() > 1e-6f) dir = Vector3.Normalize(dir);
            _particles[_count++] = new Particle
            {
                position = origin,
                velocity = dir * startSpeed,
                color = startColor.Pick(rng),
                lifetime = startLifetime,
                size = startSize,
            };
        }
    }

    protected override void Update()
    {
        var dt = Time.deltaTime;
        if (_emitting && emissionRate > 0)
        {
            _rateAccumulator += emissionRate * dt;
            var n = (int)_rateAccumulator;
            _rateAccumulator -= n;
            EmitInternal(n);
        }
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                _particles[i--] = _particles[--_count];
                continue;
            }
            p.velocity.Y -= gravity * dt;
            p.position += p.velocity * dt;
        }
    }
}
