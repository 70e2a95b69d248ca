using Blobworks.Platform.Runtime;
using System.Numerics;

namespace Blobworks.Platform.Scene;

/// <summary>
/// A node of the scene: a name, a tag, an active flag, a transform and an ordered list of components.
/// Created objects belong to the current engine's scene until destroyed.
/// </summary>
public sealed class SceneObject : EngineObject
{
    public const string Untagged = "Untagged";

    public string tag = Untagged;
    public int layer;

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public Transform transform { get; }
    public Engine engine { get; }

    /// <summary>Kept across scene loads (the boot scene's objects that outlive it).</summary>
    public bool persistent;

    public SceneObject(string name = "Object", Transform parent = null)
    {
        this.name = name;
        engine = Engine.Current ?? throw new InvalidOperationException("No engine is running: create a host first.");
        transform = new Transform(this);
        ActiveInHierarchy = true;
        engine.AddObject(this);
        if (parent != null) transform.SetParent(parent, false);
    }

    /// <summary>Where the engine's object list holds this object (-1 once destroyed).</summary>
    internal int ObjectSlot = -1;

    /// <summary>The creation hooks of a dormant tree (see <see cref="Engine.InstantiateDormant"/>), run when it is first switched on.</summary>
    internal List<Component> HeldCreation;

    public bool activeSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool activeInHierarchy => ActiveInHierarchy;
    internal bool ActiveInHierarchy;

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string t) => tag == t;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Attaches an already constructed component (lets builders set fields before creation hooks run).</summary>
    public Component AddComponent(Component component)
    {
        if (component.sceneObject != null) throw new InvalidOperationException($"{component} is already attached.");
        component.Attach(this);
        _components.Add(component);
        engine.OnComponentAdded(component);
        return component;
    }

    public T GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class => (component = GetComponent<T>()) != null;

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>First match on this object or its descendants, depth first; inactive ones only when asked.</summary>
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].sceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].sceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>First match on this object or its ancestors.</summary>
    public T GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var found = t.sceneObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        var parentActive = transform.parent == null || transform.parent.sceneObject.ActiveInHierarchy;
        if (parentActive) engine.PropagateActive(this, value);
    }

    internal void OnParentChanged()
    {
        var shouldBe = _activeSelf && (transform.parent == null || transform.parent.sceneObject.ActiveInHierarchy);
        if (shouldBe != ActiveInHierarchy) engine.PropagateActive(this, shouldBe);
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    // ---- static conveniences over the current engine ----

    /// <summary>Marks the object for removal at the end of the frame.</summary>
    public static void Destroy(EngineObject obj) => Engine.Current.Destroy(obj);

    public static SceneObject Instantiate(Template template, Transform parent = null) =>
        Engine.Current.Instantiate(template, parent, null, null);

    public static SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform parent = null) =>
        Engine.Current.Instantiate(template, parent, position, rotation);

    public static SceneObject Find(string objectName)
    {
        foreach (var o in Engine.Current.Objects)
            if (o.name == objectName && o.ActiveInHierarchy && !o.IsDestroyed) return o;
        return null;
    }

    public static T FindFirst<T>() where T : class
    {
        foreach (var o in Engine.Current.Objects)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }
}
