using Blobworks.Platform.Effects;
using System.Numerics;

namespace Blobworks.Platform.Rendering;

/// <summary>Which program draws a material.</summary>
public enum ShaderKind
{
    /// <summary>Lit by the scene's directional light, with the tint, fill-plane and pull overrides.</summary>
    Lit,
    /// <summary>Flat colour without lighting.</summary>
    Unlit,
}

/// <summary>
/// A mark drawn over a lit material in a second shade of its colour (darker on light colours, lighter on dark
/// ones), so that shapes can be told apart by more than their colour. Set as the material value "_Pattern";
/// the pattern follows the mesh's own directions from its centre, so it stays put on a shape that moves.
/// </summary>
public enum SurfacePattern
{
    Plain = 0,
    /// <summary>Level bands, seen from above as rings.</summary>
    Bands = 1,
    /// <summary>Slices from pole to pole, seen from above as a pie.</summary>
    Stripes = 2,
    /// <summary>Round spots.</summary>
    Dots = 3,
    /// <summary>Eighths in two shades.</summary>
    Checker = 4,
    /// <summary>A cap over the top.</summary>
    Cap = 5,
    /// <summary>One side in the second shade.</summary>
    Half = 6,
}

/// <summary>Identifiers of shader property names, resolved once per name.</summary>
public static class Shader
{
    private static readonly Dictionary<string, int> Ids = new();
    private static readonly List<string> Names = new();

    public static int PropertyToID(string name)
    {
        lock (Ids)
        {
            if (Ids.TryGetValue(name, out var id)) return id;
            id = Names.Count;
            Names.Add(name);
            Ids[name] = id;
            return id;
        }
    }

    public static string NameOf(int id)
    {
        lock (Ids) return (uint)id < (uint)Names.Count ? Names[id] : null;
    }

    public static readonly int ColorId = PropertyToID("_Color");
    public static readonly int PlaneId = PropertyToID("_Plane");
    public static readonly int TargetId = PropertyToID("_Target");
    public static readonly int DeformationId = PropertyToID("_Deformation");
    public static readonly int PatternId = PropertyToID("_Pattern");
}

/// <summary>
/// A material shared by the renderers that use it: a shader kind, the main colour and further named values.
/// Renderers that share a material and a mesh are drawn together.
/// </summary>
public sealed class Material
{
    private static int _nextId;
    private readonly MaterialValues _values = new();

    public string name;
    public ShaderKind shader = ShaderKind.Lit;
    /// <summary>Drawn after the opaque ones, blended by alpha.</summary>
    public bool transparent;

    public int Id { get; } = System.Threading.Interlocked.Increment(ref _nextId);

    public Material(string name, Color color, ShaderKind shader = ShaderKind.Lit)
    {
        this.name = name;
        this.shader = shader;
        this.color = color;
    }

    /// <summary>A copy with its own identity (the renderer's private material).</summary>
    public Material(Material source)
    {
        name = source.name + " (Instance)";
        shader = source.shader;
        transparent = source.transparent;
        _values.CopyFrom(source._values);
    }

    /// <summary>The main colour ("_Color").</summary>
    public Color color
    {
        get => GetColor(Shader.ColorId);
        set => SetColor(Shader.ColorId, value);
    }

    public void SetColor(int id, Color value) => _values.Set(id, new Vector4(value.r, value.g, value.b, value.a));
    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToID(name), value);
    public Color GetColor(int id) => _values.TryGet(id, out var v) ? new Color(v.X, v.Y, v.Z, v.W) : Color.White;
    public void SetVector(int id, Vector4 value) => _values.Set(id, value);
    public Vector4 GetVector(int id) => _values.TryGet(id, out var v) ? v : default;
    public void SetFloat(int id, float value) => _values.Set(id, new Vector4(value, 0, 0, 0));
    public float GetFloat(int id) => _values.TryGet(id, out var v) ? v.X : 0;
    public bool HasProperty(int id) => _values.TryGet(id, out _);

    internal MaterialValues Values => _values;

    public override string ToString() => $"Material({name})";
}

/// <summary>
/// Per-renderer overrides of shader values by property name ("_Color", "_Plane", "_Target", "_Deformation").
/// A renderer keeps its own copy of what it is handed, as the block may be changed and handed again.
/// </summary>
public sealed class MaterialPropertyBlock
{
    private readonly MaterialValues _values = new();

    public bool isEmpty => _values.Count == 0;
    public void Clear() => _values.Clear();

    public void SetColor(int id, Color value) => _values.Set(id, new Vector4(value.r, value.g, value.b, value.a));
    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToID(name), value);
    public void SetVector(int id, Vector4 value) => _values.Set(id, value);
    public void SetVector(string name, Vector4 value) => SetVector(Shader.PropertyToID(name), value);
    public void SetFloat(int id, float value) => _values.Set(id, new Vector4(value, 0, 0, 0));
    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToID(name), value);

    public Color GetColor(int id) => _values.TryGet(id, out var v) ? new Color(v.X, v.Y, v.Z, v.W) : Color.Clear;
    public Vector4 GetVector(int id) => _values.TryGet(id, out var v) ? v : default;
    public float GetFloat(int id) => _values.TryGet(id, out var v) ? v.X : 0;
    public bool HasProperty(int id) => _values.TryGet(id, out _);

    internal MaterialValues Values => _values;
}

/// <summary>Shader values by property id, every value stored as four floats.</summary>
internal sealed class MaterialValues
{
    private readonly List<(int id, Vector4 value)> _items = new(4);

    public int Count => _items.Count;
    public IReadOnlyList<(int id, Vector4 value)> Items => _items;

    public void Set(int id, Vector4 value)
    {
        for (int i = 0; i < _items.Count; i++)
            if (_items[i].id == id) { _items[i] = (id, value); return; }
        _items.Add((id, value));
    }

    public bool TryGet(int id, out Vector4 value)
    {
        for (int i = 0; i < _items.Count; i++)
            if (_items[i].id == id) { value = _items[i].value; return true; }
        value = default;
        return false;
    }

    public void Clear() => _items.Clear();

    public void CopyFrom(MaterialValues other)
    {
        _items.Clear();
        _items.AddRange(other._items);
    }

    /// <summary>Order-independent equality of the stored values (renderers with equal overrides draw together).</summary>
    public bool SameAs(MaterialValues other)
    {
        if (other._items.Count != _items.Count) return false;
        foreach (var (id, v) in _items)
            if (!other.TryGet(id, out var o) || o != v) return false;
        return true;
    }

    public int ContentHash()
    {
        int h = 0;
        foreach (var (id, v) in _items) h ^= HashCode.Combine(id, v);
        return h;
    }
}
