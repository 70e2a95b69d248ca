namespace Blobworks.Platform.Runtime;

// Loading scenes by build index.
public sealed partial class Engine
{
    private int _pendingSceneLoad = -1;

    /// <summary>Loads a scene by build index at the end of the current frame, replacing the objects of the current one.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!Scenes.Has(buildIndex)) throw new ArgumentException($"No scene with build index {buildIndex} is registered.");
        _pendingSceneLoad = buildIndex;
    }

    /// <summary>Loads a scene now (used by hosts for the first scene).</summary>
    public void LoadSceneNow(int buildIndex)
    {
        var builder = Scenes.Get(buildIndex);
        var present = Objects.ToArray();
        for (int i = present.Length - 1; i >= 0; i--)
        {
            var o = present[i];
            if (!o.IsDestroyed && o.transform.parent == null && !o.persistent) DestroyObjectNow(o);
        }
        ActiveSceneIndex = buildIndex;
        BeginCreation();
        try { builder(this); }
        finally { EndCreation(); }
    }

    public int ActiveSceneIndex { get; private set; } = -1;

    private void LoadPendingScene()
    {
        var index = _pendingSceneLoad;
        _pendingSceneLoad = -1;
        LoadSceneNow(index);
    }
}
