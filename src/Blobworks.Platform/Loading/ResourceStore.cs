using Blobworks.Platform.Runtime;

namespace Blobworks.Platform.Loading;

/// <summary>Assets by name: a loader is registered at start-up and runs once, on the first load.</summary>
public sealed class ResourceStore
{
    private readonly Dictionary<string, Func<object>> _loaders = new();
    private readonly Dictionary<string, object> _loaded = new();

    public void Register(string name, Func<object> loader)
    {
        _loaders[name] = loader;
        _loaded.Remove(name);
    }

    /// <summary>The asset named <paramref name="name"/> as a <typeparamref name="T"/>, or null when there is none.</summary>
    public T Load<T>(string name) where T : class
    {
        if (_loaded.TryGetValue(name, out var cached)) return cached as T;
        if (!_loaders.TryGetValue(name, out var loader)) return null;
        var asset = loader();
        _loaded[name] = asset;
        return asset as T;
    }
}

/// <summary>Static view of the current engine's resource store.</summary>
public static class Resources
{
    public static T Load<T>(string name) where T : class => Engine.Current.Resources.Load<T>(name);
}
