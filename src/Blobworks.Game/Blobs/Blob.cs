using Blobworks.Game.Content;
using Blobworks.Platform.Loading;
using Blobworks.Platform.Rendering;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;

namespace BlobScripts;

/// <summary>
/// Base of every blob object: it shows one blob type. The settings library is loaded from the named resource
/// store on first use and shared by all blobs.
/// </summary>
public class Blob : Component
{
    public delegate void BlobEventHandler(Blob blob);

    public const string LibraryPath = "Blob Settings Library";

    // The cached library and its flags, kept per engine: a library loaded by another engine (an earlier run in
    // the same process, a test beside this one) is not this run's.
    private sealed class LibraryCache
    {
        public bool ShouldUpdate = true;
        public BlobSettingsLibrary Library;
        public string LastReportedProblem;
    }
    private static readonly EngineLocal<LibraryCache> Caches = new();
    private static LibraryCache Cache => Engine.Current is { } engine ? Caches.GetOrCreate(engine, static () => new LibraryCache()) : new LibraryCache();

    /// <summary>The cached library must be (re)loaded before its next use.</summary>
    public static bool ShouldUpdateLibrary
    {
        get => Cache.ShouldUpdate;
        set => Cache.ShouldUpdate = value;
    }

    protected static BlobSettingsLibrary settingsLibrary => Cache.Library;

    /// <summary>The type this blob shows: set in the scene, or by <see cref="ApplySetting(int)"/>.</summary>
    public int type;

    /// <summary>Set in the scene, or found on the blob's own scene object when first asked for.</summary>
    protected Renderer _rend;

    public int Type => type;

    public Renderer Renderer
    {
        get => _rend.IsAlive() ? _rend : _rend = GetComponent<Renderer>();
        set => _rend = value;
    }

    /// <summary>The shared library, loaded first when none is cached or a reload was asked for; null when it cannot be loaded.</summary>
    public static BlobSettingsLibrary SettingsLibrary
    {
        get
        {
            var cache = Cache;
            if (cache.Library == null || cache.ShouldUpdate) UpdateLibrary();
            return cache.Library;
        }
    }

    /// <summary>Loads the library from the named resource store; returns whether one is cached now. A failed load is retried on the next use.</summary>
    public static bool UpdateLibrary()
    {
        BlobSettingsLibrary loaded = null;
        try
        {
            loaded = Resources.Load<BlobSettingsLibrary>(LibraryPath);
            if (loaded == null) ReportOnce($"No blob settings library is available under \"{LibraryPath}\".");
        }
        catch (ContentException e)
        {
            ReportOnce($"The blob settings library cannot be loaded: {e.Message}");
        }
        var cache = Cache;
        cache.Library = loaded;
        cache.ShouldUpdate = loaded == null;
        return loaded != null;
    }

    /// <summary>Shows the type at <paramref name="index"/>, clamped to the library's types, and stores it.</summary>
    public virtual void ApplySetting(int index)
    {
        var library = SettingsLibrary;
        if (library == null || library.blobSettings.Count == 0) return;
        index = Math.Clamp(index, 0, library.blobSettings.Count - 1);
        type = index;
        ApplySetting(library.blobSettings[index]);
    }

    /// <summary>Gives the renderer the type's shared material itself, not a copy.</summary>
    public virtual void ApplySetting(BlobSettings blobSetting)
    {
        var rend = Renderer;
        if (rend != null) rend.sharedMaterial = blobSetting.material;
    }

    /// <summary>Failures repeat on every use until fixed; the same one is reported once.</summary>
    private static void ReportOnce(string problem)
    {
        var cache = Cache;
        if (problem == cache.LastReportedProblem) return;
        cache.LastReportedProblem = problem;
        Log.Error(problem);
    }
}
