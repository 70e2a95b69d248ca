using System.Numerics;
using Blobworks.Platform.Rendering;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using Blobworks.Platform.Storage;
using Quill;

namespace Managers;

/// <summary>
/// Turns a global level index (counting through the groups in order) into a fresh, inactive level instance,
/// stores which level is being played and how many were completed, and wraps to the first level after the last.
/// </summary>
public class LevelManager : SingletonBehaviour<LevelManager>
{
    public const string LEVEL_KEY = "Level";
    public const string COMPLETED_LEVELS_KEY = "CompletedLevels";
    public const int MAX_LOOKUPS = 1001;

    public LevelGroup[] levelGroups = [];

    public SceneObject CurrentLevel { get; private set; }
    public SceneObject PreviousLevel { get; private set; }
    public int CurrentLevelIndex { get; private set; }

    public int TotalLevelCount
    {
        get
        {
            int total = 0;
            foreach (var g in levelGroups) total += g?.LevelCount ?? 0;
            return total;
        }
    }

    /// <summary>
    /// The stored index of the level being played; stored modulo the number of levels. A stored value outside
    /// the levels (an edited file, or levels removed since) reads as the first level, or no start could find it.
    /// </summary>
    public int Level
    {
        get
        {
            var stored = Preferences.GetInt(LEVEL_KEY, 0);
            var total = TotalLevelCount;
            if (total == 0 || (stored >= 0 && stored < total)) return stored;
            if (!_reportedStrayLevel)
                Log.Warning($"The stored level {stored} is not one of the {total} levels; playing the first level instead.");
            _reportedStrayLevel = true;
            return 0;
        }
        set => Preferences.SetInt(LEVEL_KEY, Wrap(value));
    }

    private bool _reportedStrayLevel;

    public int CompletedLevels
    {
        get => Preferences.GetInt(COMPLETED_LEVELS_KEY, 0);
        set => Preferences.SetInt(COMPLETED_LEVELS_KEY, value);
    }

    private int Wrap(int index)
    {
        var total = TotalLevelCount;
        return total == 0 ? index : index % total;
    }

    public SceneObject LoadNextLevel() => LoadLevel(CurrentLevelIndex + 1);

    public SceneObject RestartLevel() => LoadLevel(CurrentLevelIndex);

    public SceneObject LoadLevel(int index)
    {
        PreviousLevel = CurrentLevel;
        index = Wrap(index);

        Template template = null;
        Material skybox = null;
        bool found = false;
        for (int lookup = 0; lookup < MAX_LOOKUPS && !found; lookup++)
            found = TryGetLevel(index, out template, out skybox) && template != null;
        if (!found)
        {
            Log.Error($"No level with index {index} among {TotalLevelCount} levels; quitting.");
            Application.Quit();
            return null;
        }

        if (skybox != null) RenderSettings.skybox = skybox;
        CurrentLevelIndex = index;
        Level = index;

        SceneObject instance;
        if (_prepared.IsAlive() && _preparedIndex == index && _preparedTemplate == template) instance = _prepared;
        else
        {
            DiscardPrepared();
            instance = SceneObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
            instance.SetActive(false);
        }
        _prepared = null;
        CurrentLevel = instance;
        return instance;
    }

    private SceneObject _prepared;
    private int _preparedIndex;
    private Template _preparedTemplate;

    /// <summary>The next level made ahead of time and not yet asked for (see <see cref="PrepareNextLevel"/>), or null.</summary>
    public SceneObject PreparedLevel => _prepared.IsAlive() ? _prepared : null;

    /// <summary>
    /// Makes the level after the current one now, switched off with its creation hooks held, so that the
    /// <see cref="LoadNextLevel"/> that follows only hands it over: the objects and their places are the
    /// template's, and its hooks run when the game switches it on. Nothing else changes here (the stored
    /// level, the skybox); a load of another level throws it away.
    /// </summary>
    public void PrepareNextLevel()
    {
        var index = Wrap(CurrentLevelIndex + 1);
        if (_prepared.IsAlive() && _preparedIndex == index) return;
        DiscardPrepared();
        if (!TryGetLevel(index, out var template, out _) || template == null) return;
        _prepared = Engine.InstantiateDormant(template, Vector3.Zero, Quaternion.Identity);
        _preparedIndex = index;
        _preparedTemplate = template;
    }

    private void DiscardPrepared()
    {
        if (_prepared.IsAlive())
        {
            // A level of thousands of blobs holds heaps kept from an earlier one: they go back to be kept.
            if (_prepared.GetComponent<Level>() is { heapFills.Count: > 0 }) Blobworks.Game.Scene.LevelDisposal.LetGo(_prepared);
            else Destroy(_prepared);
        }
        _prepared = null;
    }

    /// <summary>Lets go of <paramref name="level"/> as the previous level (it is being destroyed), so nothing here keeps what is left of it.</summary>
    public void Forget(SceneObject level)
    {
        if (PreviousLevel == level) PreviousLevel = null;
    }

    /// <summary>
    /// Destroys the previous level and shows the current one. The level flow places and disposes levels itself
    /// and does not call this; it stays as the manager's way to swap levels at once.
    /// </summary>
    public void ActivateLoadedLevel()
    {
        if (PreviousLevel.IsAlive())
        {
            PreviousLevel.SetActive(false);
            Destroy(PreviousLevel);
        }
        if (CurrentLevel.IsAlive()) CurrentLevel.SetActive(true);
    }

    private bool TryGetLevel(int index, out Template template, out Material skybox)
    {
        index = Wrap(index);
        int offset = 0;
        foreach (var group in levelGroups)
        {
            if (group == null) continue;
            if (offset <= index && index < offset + group.LevelCount)
            {
                template = group.levels[index - offset];
                skybox = group.skybox;
                return true;
            }
            offset += group.LevelCount;
        }
        template = null;
        skybox = null;
        return false;
    }
}
