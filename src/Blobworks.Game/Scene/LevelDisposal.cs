using Blobworks.Platform;
using BlobScripts;

namespace Blobworks.Game.Scene;

/// <summary>
/// Lets a finished level go once it has slid out of sight: a level whose heaps were filled over frames
/// first hands the blobs still lying there to the <see cref="BlobRecycler"/>, some each frame; then the
/// level is destroyed gradually (<see cref="Engine.DestroyGradually"/>). A level made whole is destroyed
/// gradually at once, as it always was.
/// </summary>
public sealed class LevelDisposal : IGradualWork
{
    private readonly SceneObject _level;
    private readonly List<Transform> _sites = new();
    private int _site;
    private int _child;
    private bool _siteBegun;

    private LevelDisposal(SceneObject level, Level component)
    {
        _level = level;
        foreach (var fill in component.heapFills) _sites.Add(fill.Site);
    }

    public static void LetGo(SceneObject level)
    {
        if (!level.IsAlive()) return;
        var component = level.GetComponent<Level>();
        if (component == null || component.heapFills.Count == 0) level.engine.DestroyGradually(level);
        else level.engine.RunGradually(new LevelDisposal(level, component));
    }

    public bool Continue(ref int allowance)
    {
        if (!_level.IsAlive()) return true;
        var recycler = BlobRecycler.Of(_level.engine);
        while (allowance > 0 && _site < _sites.Count)
        {
            var site = _sites[_site];
            if (!site.sceneObject.IsAlive()) { NextSite(); continue; }
            if (!_siteBegun)
            {
                site.sceneObject.GetComponent<HeapMound>()?.ForgetAll();
                _child = site.childCount - 1;
                _siteBegun = true;
            }
            if (_child >= site.childCount) _child = site.childCount - 1;
            if (_child < 0) { NextSite(); continue; }
            // From the last child down, so each kept blob leaves the end of its heap's list.
            var blob = site.GetChild(_child--).sceneObject.GetComponent<CollectibleBlob>();
            if (blob != null) recycler.Keep(blob);
            allowance--;
        }
        if (_site < _sites.Count) return false;
        _level.engine.DestroyGradually(_level);
        return true;
    }

    private void NextSite()
    {
        _site++;
        _siteBegun = false;
    }

    public override string ToString() => $"letting go of {_level.name}";
}
