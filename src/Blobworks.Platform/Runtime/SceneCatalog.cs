namespace Blobworks.Platform.Runtime;

/// <summary>The scenes of the build, by build index; each is a builder that creates the scene's objects.</summary>
public sealed class SceneCatalog
{
    private readonly Dictionary<int, Action<Engine>> _scenes = new();

    public void Register(int buildIndex, Action<Engine> builder) => _scenes[buildIndex] = builder;
    public bool Has(int buildIndex) => _scenes.ContainsKey(buildIndex);
    internal Action<Engine> Get(int buildIndex) =>
        _scenes.TryGetValue(buildIndex, out var b) ? b : throw new ArgumentException($"No scene with build index {buildIndex}.");
}

/// <summary>Static scene loading over the current engine.</summary>
public static class SceneLoader
{
    /// <summary>Replaces the current scene at the end of this frame.</summary>
    public static void LoadScene(int buildIndex) => Engine.Current.LoadScene(buildIndex);
    public static int ActiveSceneIndex => Engine.Current.ActiveSceneIndex;
}
