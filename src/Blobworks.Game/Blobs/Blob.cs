using Blobworks.Game.Content;
using Blobworks.Platform;

namespace BlobScripts;

/// <summary>
/// Base of every blob object: it shows one blob type. The settings library is loaded from the named resource
/// store on first use and shared by all blobs.
/// </summary>
public class Blob : Component
{
    public delegate void BlobEventHandler(Blob blob);

    public const string LibraryPath = "Blob Settings Library";

    /// <summary>The cached library must be (re)loaded before its next use.</summary>
    public static bool ShouldUpdateLibrary = true;

    protected static BlobSettingsLibrary settingsLibrary;
    private static Engine _libraryEngine;
    private static string _lastReportedProblem;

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
            // A library loaded by another engine (an earlier run in the same process) is not this run's.
            if (settingsLibrary == null || ShouldUpdateLibrary || _libraryEngine != Engine.Current) UpdateLibrary();
            return settingsLibrary;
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
        settingsLibrary = loaded;
        _libraryEngine = Engine.Current;
        ShouldUpdateLibrary = settingsLibrary == null;
        return settingsLibrary != null;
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
        if (problem == _lastReportedProblem) return;
        _lastReportedProblem = problem;
        Log.Error(problem);
    }
}
