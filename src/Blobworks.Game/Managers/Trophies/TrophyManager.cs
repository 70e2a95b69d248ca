using Blobworks.Platform.Scene;
using Blobworks.Platform.Runtime;
using Quill;
using Quill.Helpers;
using Quill.Save;
using UIScripts;

namespace Managers;

/// <summary>
/// Counts the copies of each trophy the player owns: a finished level earns its trophy, the level-end menu
/// sells one for coins. The counts are saved at once after every change and shown on the trophy shop's
/// shelves and the selection screen's buttons. With the game manager it answers the menu's keep, sell and
/// exit: this decides about the trophy, the game manager about the next level.
/// </summary>
public class TrophyManager : SingletonBehaviour<TrophyManager>
{
    public const string DATA_PATH_POST_FIX = "/Trophies.dat";
    /// <summary>The most copies of one trophy a save may hold: a level a minute for over two months.</summary>
    public const int MAX_COPIES = 100_000;
    public const int DEFAULT_TROPHY_VALUE = 150;

    /// <summary>The trophies a level may award (<c>trophyIndex</c> 0 to one less): the trophy shop has a shelf place for each.</summary>
    public const int TROPHIES = 6;

    public int trophyCount = TROPHIES;
    /// <summary>Coins paid for selling one copy.</summary>
    public int trophyValue = DEFAULT_TROPHY_VALUE;

    private int[] _trophies;
    // Only a record that was read (or found absent) is ever written: a file the disk refused to read stays as it is.
    // A file that is there but could not be read stays untouched for the whole run.
    private readonly SaveSlot<TrophySaveData> _file = new();

    /// <summary>How the trophy file was found: whether the trophies are being kept this run.</summary>
    public SaveSlotState SaveState => _file.State;
    private bool _wired;
    private bool _menuOpenedAtLevelEnd;
    private MenuUI _menu;
    private TrophySelectionUI _selection;

    public static string TrophyDataPath => Application.persistentDataPath + DATA_PATH_POST_FIX;

    /// <summary>Raised with the counts each time they are applied: the trophy shop's shelves show trophy i while count i is above 0.</summary>
    public event Action<int[]> TrophiesApplied;

    /// <summary>Copies owned, per trophy index.</summary>
    public IReadOnlyList<int> Trophies
    {
        get
        {
            EnsureLoaded();
            return _trophies;
        }
    }

    /// <summary>Copies owned of trophy <paramref name="i"/>; 0 outside the trophies.</summary>
    public int TrophyCount(int i) => i >= 0 && i < Trophies.Count ? Trophies[i] : 0;

    private static InGameUI Hud => GameManager.Instance.IsAlive() ? GameManager.Instance.InGameUI : null;

    protected override void Start()
    {
        Wire();
        EnsureLoaded();
        ApplyTrophies();
    }

    protected override void OnDestroy()
    {
        if (_wired)
        {
            if (_menu != null)
            {
                _menu.ButtonTapped -= OnMenuButtonTapped;
                _menu.ExitButtonClicked -= ExitButtonClicked;
                _menu.KeepButtonClicked -= KeepButtonClicked;
                _menu.SellButtonClicked -= SellButtonClicked;
            }
            if (_selection != null) _selection.TrophySelectionButtonClicked -= OnTrophySelectionButtonClicked;
        }
        base.OnDestroy();
    }

    private void Wire()
    {
        var hud = Hud;
        _menu = hud?.menuUI;
        _selection = hud?.trophySelectionUI as TrophySelectionUI;
        if (_menu != null)
        {
            _menu.ButtonTapped += OnMenuButtonTapped;
            _menu.ExitButtonClicked += ExitButtonClicked;
            _menu.KeepButtonClicked += KeepButtonClicked;
            _menu.SellButtonClicked += SellButtonClicked;
        }
        if (_selection != null) _selection.TrophySelectionButtonClicked += OnTrophySelectionButtonClicked;
        _wired = true;
    }

    /// <summary>Loads the counts the first time they are needed: on the first frame, or earlier if a trophy is earned first.</summary>
    private void EnsureLoaded()
    {
        if (_trophies != null) return;
        _trophies = new int[Math.Max(0, trophyCount)];
        LoadTrophyData();
    }

    private void LoadTrophyData()
    {
        var path = TrophyDataPath;
        if (_file.TryLoad(path, out var saved) && saved.hasTrophies != null)
        {
            Array.Copy(saved.hasTrophies, _trophies, Math.Min(saved.hasTrophies.Length, _trophies.Length));
            // A copy is earned at the end of a level, a minute's play at the least, so no count beyond
            // MAX_COPIES is one that play produced. The bound stands on its own: tied to the completed levels
            // of another file, a lost preferences file would take the trophies with it.
            const int most = MAX_COPIES;
            string problem = null;
            for (int i = 0; i < _trophies.Length; i++)
            {
                var count = _trophies[i];
                _trophies[i] = Math.Clamp(count, 0, most);
                if (_trophies[i] != count) problem = (problem != null ? problem + ", " : "") + $"trophy {i}: {count} copies";
            }
            if (problem != null) _file.Repaired(problem, new TrophySaveData((int[])_trophies.Clone()));
            return;
        }
        _trophies = new int[_trophies.Length];
    }

    /// <summary>One more copy of trophy <paramref name="i"/> (kept within the trophies).</summary>
    public void TrophyEarned(int i)
    {
        EnsureLoaded();
        i = Clamp(i);
        if (i < 0) return;
        _trophies[i] = Math.Min(HelperFunctions.SaturatingAdd(_trophies[i], 1), MAX_COPIES);
        SaveTrophyData();
        ApplyTrophies();
    }

    /// <summary>Sells one copy of trophy <paramref name="i"/> if there is one; saves and shows the counts either way.</summary>
    public void SellButtonClicked(int i)
    {
        EnsureLoaded();
        i = Clamp(i);
        var sold = i >= 0 && _trophies[i] > 0;
        if (sold)
        {
            _trophies[i] -= 1;
            var stats = StatsManager.Instance;
            if (stats.IsAlive()) stats.IncrementCoinAmount(trophyValue, true);
        }
        SaveTrophyData();
        // The trophy file is written at once; the coins it was sold for must not wait for the next autosave,
        // or a crash in between would lose both.
        if (sold && StatsManager.Instance.IsAlive()) StatsManager.Instance.OnShouldSave();
        ApplyTrophies();
        BackToSelectionDuringPlay();
    }

    public void KeepButtonClicked(int i) => BackToSelectionDuringPlay();

    public void ExitButtonClicked(int i) => BackToSelectionDuringPlay();

    /// <summary>A trophy button of the selection screen: the menu on that trophy.</summary>
    public void OnTrophySelectionButtonClicked(int i) => Hud?.ShowMenu(i);

    /// <summary>
    /// Taken before any of the menu's keep, sell and exit handlers run, so the answer below follows the state at
    /// the tap even when the game manager has started the next level first.
    /// </summary>
    private void OnMenuButtonTapped(int i) => _menuOpenedAtLevelEnd = GameManager.Instance.IsAlive() && GameManager.Instance.LevelCompleted;

    private void BackToSelectionDuringPlay()
    {
        if (!_menuOpenedAtLevelEnd) _selection?.Show();
        _menuOpenedAtLevelEnd = false;
    }

    private int Clamp(int i) => _trophies.Length == 0 ? -1 : Math.Clamp(i, 0, _trophies.Length - 1);

    private void ApplyTrophies()
    {
        TrophiesApplied?.Invoke(_trophies);
        _selection?.ApplyToButtons(_trophies);
    }

    private void SaveTrophyData()
    {
        _file.Save(new TrophySaveData((int[])_trophies.Clone()));
    }

    /// <summary>Maintenance: deletes the file and, while the game runs, starts over with no trophies.</summary>
    public void ResetData()
    {
        _file.Reset(TrophyDataPath);
        if (!Application.isPlaying) return;
        _trophies = new int[Math.Max(0, trophyCount)];
        ApplyTrophies();
    }
}
