namespace Blobworks.Platform.Scene;

/// <summary>
/// A template (prefab): a builder that makes a fresh object tree each time it is copied. Copying runs the
/// builder, so no fields are reflected over and a copy is as cheap as building the tree by hand.
/// </summary>
public sealed class Template
{
    private readonly Func<SceneObject> _build;
    public string name { get; }

    public Template(string name, Func<SceneObject> build)
    {
        this.name = name;
        _build = build;
    }

    internal SceneObject Build()
    {
        var obj = _build();
        if (obj == null) throw new InvalidOperationException($"Template {name} built nothing.");
        return obj;
    }

    public override string ToString() => $"Template({name})";
}
