using Blobworks.Platform.Effects;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using Blobworks.Platform.UI;
using System.Numerics;

namespace Blobworks.Platform.Rendering;

/// <summary>Holds the mesh of a scene object. Asking for <see cref="mesh"/> hands out the object's own copy, made once.</summary>
public sealed class MeshFilter : Component
{
    private Mesh _shared;
    private Mesh _own;

    public Mesh sharedMesh
    {
        get => _own ?? _shared;
        set { _shared = value; _own = null; }
    }

    /// <summary>This object's own copy of the mesh, so changing it leaves other holders of the source alone.</summary>
    public Mesh mesh
    {
        get
        {
            if (_own == null && _shared != null) _own = _shared.Clone();
            return _own;
        }
        set { _own = value; }
    }
}

/// <summary>Base of everything drawn in the 3D scene: a material, per-renderer overrides and visibility.</summary>
public abstract class Renderer : Component
{
    private Material _shared;
    private Material _own;
    private readonly MaterialPropertyBlock _block = new();
    private bool _visible;

    public bool castShadows = true;

    /// <summary>
    /// How much of it is drawn: 1 is whole, lower cuts it away in a fine even pattern, so what stands between
    /// the camera and the player can be seen through without sorting transparent shapes.
    /// </summary>
    public float fade = 1f;

    public Material sharedMaterial
    {
        get => _own ?? _shared;
        set { _shared = value; _own = null; }
    }

    /// <summary>This renderer's own copy of its material, made on first use.</summary>
    public Material material
    {
        get
        {
            if (_own == null && _shared != null) _own = new Material(_shared);
            return _own;
        }
        set { _own = value; }
    }

    /// <summary>Copies the overrides in; a null block removes them.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock properties)
    {
        if (properties == null) _block.Clear();
        else _block.Values.CopyFrom(properties.Values);
        OverridesVersion++;
    }

    /// <summary>Copies the renderer's overrides into <paramref name="dest"/>.</summary>
    public void GetPropertyBlock(MaterialPropertyBlock dest) => dest.Values.CopyFrom(_block.Values);

    public bool HasPropertyBlock => !_block.isEmpty;
    internal MaterialValues Overrides => _block.Values;
    public int OverridesVersion { get; private set; }

    /// <summary>The colour that is drawn: the override's "_Color", else the material's main colour.</summary>
    public Color DrawColor
    {
        get
        {
            if (_block.Values.TryGet(Shader.ColorId, out var c)) return new Color(c.X, c.Y, c.Z, c.W);
            return sharedMaterial?.color ?? Color.White;
        }
    }

    /// <summary>Whether any camera drew it in the last frame; the renderer sets it.</summary>
    public bool isVisible => _visible;

    /// <summary>Raised when <see cref="isVisible"/> changes (true: became visible).</summary>
    public event Action<Renderer, bool> VisibilityChanged;

    public void SetVisible(bool visible)
    {
        if (_visible == visible) return;
        _visible = visible;
        VisibilityChanged?.Invoke(this, visible);
    }

    public abstract Mesh DrawMesh { get; }

    /// <summary>A sphere in world space around what is drawn (for culling and shadows).</summary>
    public (Vector3 center, float radius) WorldBounds
    {
        get
        {
            var m = DrawMesh;
            if (m == null) return (transform.position, 0);
            return (transform.TransformPoint(m.BoundingSphere.center), WorldRadius);
        }
    }

    /// <summary>The radius of <see cref="WorldBounds"/>, found without the world pose (cheap for a sweep over many renderers).</summary>
    public float WorldRadius
    {
        get
        {
            var m = DrawMesh;
            if (m == null) return 0;
            var s = transform.lossyScale;
            return m.BoundingSphere.radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        }
    }

    /// <summary>A box along the world axes around what is drawn.</summary>
    public (Vector3 min, Vector3 max) WorldBox
    {
        get
        {
            var m = DrawMesh;
            if (m == null) return (transform.position, transform.position);
            var (lo, hi) = m.Bounds;
            var world = transform.localToWorldMatrix;
            var center = Vector3.Transform((lo + hi) * 0.5f, world);
            var half = (hi - lo) * 0.5f;
            // Each world axis spans the absolute sum of the rotated and scaled half sizes.
            var extent = new Vector3(
                MathF.Abs(world.M11) * half.X + MathF.Abs(world.M21) * half.Y + MathF.Abs(world.M31) * half.Z,
                MathF.Abs(world.M12) * half.X + MathF.Abs(world.M22) * half.Y + MathF.Abs(world.M32) * half.Z,
                MathF.Abs(world.M13) * half.X + MathF.Abs(world.M23) * half.Y + MathF.Abs(world.M33) * half.Z);
            return (center - extent, center + extent);
        }
    }

    /// <summary>Every live renderer of an engine, for the renderer back end.</summary>
    public static IReadOnlyList<Renderer> All(Engine engine) => engine.Service(static _ => new RendererRegistry()).Items;

    protected override void OnEnable() => Engine.Service(static _ => new RendererRegistry()).Add(this);
    protected override void OnDisable()
    {
        Engine.Service(static _ => new RendererRegistry()).Remove(this);
        SetVisible(false);
    }
}

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its material.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter _filter;

    public override Mesh DrawMesh => (_filter ??= GetComponent<MeshFilter>())?.sharedMesh;
}

/// <summary>Enabled renderers of one engine in the order they were enabled.</summary>
internal sealed class RendererRegistry
{
    private readonly List<Renderer> _items = new();
    private readonly Dictionary<Renderer, int> _index = new();
    public IReadOnlyList<Renderer> Items => _items;

    public void Add(Renderer r)
    {
        if (_index.ContainsKey(r)) return;
        _index[r] = _items.Count;
        _items.Add(r);
    }

    public void Remove(Renderer r)
    {
        if (!_index.Remove(r, out var i)) return;
        var last = _items.Count - 1;
        if (i != last)
        {
            _items[i] = _items[last];
            _index[_items[i]] = i;
        }
        _items.RemoveAt(last);
    }
}

/// <summary>The directional light: it shines along its transform's forward axis.</summary>
public sealed class Light : Component
{
    public Color color = Color.White;
    public float intensity = 1f;

    public Vector3 direction => transform.forward;

    /// <summary>The first enabled light of an engine (the sun), or null.</summary>
    public static Light SunOf(Engine engine)
    {
        var lights = Registry(engine);
        return lights.Count > 0 ? lights[0] : null;
    }

    private static List<Light> Registry(Engine engine) => engine.Service(static _ => new List<Light>());
    protected override void OnEnable() => Registry(Engine).Add(this);
    protected override void OnDisable() => Registry(Engine).Remove(this);
}

/// <summary>A text label in the 3D scene that faces the camera (prices over pads, the statue's percentage).</summary>
public sealed class TextLabel : Component
{
    private ShownText _shown = new("");

    public string text { get => _shown.Text; set => _shown.Text = value; }

    /// <inheritdoc cref="ShownText.SetNumber"/>
    public void SetNumber(long value) => _shown.SetNumber(value);

    /// <inheritdoc cref="ShownText.TryGetNumber"/>
    public bool TryGetNumber(out long value) => _shown.TryGetNumber(out value);

    public Color color = Color.White;
    /// <summary>Height of a line in world units.</summary>
    public float size = 0.6f;
    public Color outlineColor = new(0, 0, 0, 0.75f);

    public static IReadOnlyList<TextLabel> All(Engine engine) => engine.Service(static _ => new List<TextLabel>());
    protected override void OnEnable() => Engine.Service(static _ => new List<TextLabel>()).Add(this);
    protected override void OnDisable() => Engine.Service(static _ => new List<TextLabel>()).Remove(this);
}

/// <summary>Scene-wide drawing settings: the sky, ambient light and blob shadows.</summary>
public sealed class RenderSettingsState
{
    /// <summary>The sky: its main colour is the top of the sky; "_HorizonColor", when set, its bottom.</summary>
    public Material skybox = new("Sky", new Color(0.45f, 0.7f, 0.95f), ShaderKind.Unlit);
    public float ambientIntensity = 0.45f;
    /// <summary>Height of the ground that blob shadows fall on.</summary>
    public float shadowPlaneHeight;
    public Color shadowColor = new(0, 0, 0, 0.35f);

    public static readonly int HorizonColorId = Shader.PropertyToID("_HorizonColor");
}

/// <summary>Static view of the current engine's render settings.</summary>
public static class RenderSettings
{
    public static Material skybox
    {
        get => Engine.Current.RenderSettings.skybox;
        set => Engine.Current.RenderSettings.skybox = value;
    }
}
