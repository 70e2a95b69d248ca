using Blobworks.Platform.Tweening;
using System.Collections;
using System.Numerics;
using Blobworks.Platform.Cameras;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using Blobworks.Platform.Sdk;
using Blobworks.Platform.Simulation;
using Blobworks.Platform.Storage;
using BuildingScripts;
using CharacterScripts;
using Quill;
using Quill.Helpers;
using UIScripts;

namespace Managers;

/// <summary>Where the current level is in its lifecycle.</summary>
public enum LevelPhase
{
    None,
    Initialized,
    Started,
    Finished,
}

public enum GameSate
{
    GameOver = 0,
    Playing = 1,
    Paused = 2,
}

/// <summary>
/// Owns the level flow: loads the stored level, slides it into place, raises the level-lifecycle broadcasts,
/// ends the level when the statue is complete and starts the next one when the level-end menu is answered.
/// Other parts reach the character, the main camera and the HUD through it.
/// </summary>
public class GameManager : SingletonBehaviour<GameManager>
{
    public const int TARGET_FRAME_RATE = 60;
    public const int MAX_START_ATTEMPTS = 100;

    public Character character;
    public Camera cam;
    public InGameUI inGameUI;
    public float moveTime = 2f;
    public SellShop sellShop;
    public Transform levelTarget;
    public Transform levelSpawnPoint;
    public Transform levelDisposePoint;
    /// <summary>Keeps the level under way across restarts; may be empty.</summary>
    public LevelProgress levelProgress;

    public Character Character => character;
    public Camera Cam => cam;
    public InGameUI InGameUI => inGameUI;

    public int CurrentTrophyIndex { get; private set; }
    public bool LevelCompleted { get; private set; }
    public GameSate GameSate { get; private set; } = GameSate.Paused;
    public SceneObject ActiveLevelObject { get; private set; }
    public LevelPhase Phase { get; private set; }
    /// <summary>The level has slid into place and is being played (also one put back finished); false while one slides in.</summary>
    public bool LevelInPlay { get; private set; }
    /// <summary>Game time at which the level under way slid into place.</summary>
    public double LevelStartedAt { get; private set; }
    /// <summary>Game seconds each level completed in this run took, from sliding into place to the level-end menu's answer.</summary>
    public List<double> LevelTimes { get; } = new();
    public Level ActiveLevel { get; private set; }
    private SceneObject PreviousLevelObject { get; set; }
    private Action _onGiftActivated;

    protected override void Start()
    {
        // Touches never turn into mouse events here, and physics picks up transform changes only when it next
        // steps; what is left to set is the frame rate and the reuse of collision records (so a character
        // pressing against a wall allocates nothing per tick).
        Application.targetFrameRate = TARGET_FRAME_RATE;
        Physics.reuseCollisionCallbacks = true;

        var menu = inGameUI != null ? inGameUI.menuUI : null;
        if (menu != null)
        {
            menu.SellButtonClicked += SellButtonClicked;
            menu.KeepButtonClicked += KeepButtonClicked;
            menu.ExitButtonClicked += ExitButtonClicked;
        }
        _onGiftActivated = OnGiftActivated;
        if (sellShop?.giftPack != null) sellShop.giftPack.Activated += _onGiftActivated;

        var levels = LevelManager.Instance;
        if (!levels.IsAlive()) return;
        for (int attempt = 0; attempt < MAX_START_ATTEMPTS; attempt++)
        {
            var levelObject = levels.LoadLevel(levels.Level);
            if (levelObject == null) break; // the level manager has asked to quit
            if (InitializeLevel(levelObject)) break;
        }
    }

    protected override void OnDestroy()
    {
        var menu = inGameUI != null ? inGameUI.menuUI : null;
        if (menu != null)
        {
            menu.SellButtonClicked -= SellButtonClicked;
            menu.KeepButtonClicked -= KeepButtonClicked;
            menu.ExitButtonClicked -= ExitButtonClicked;
        }
        if (sellShop?.giftPack != null && _onGiftActivated != null) sellShop.giftPack.Activated -= _onGiftActivated;
        base.OnDestroy();
    }

    private bool InitializeLevel(SceneObject levelObject)
    {
        if (levelObject == null) return false;
        var level = levelObject.GetComponent<Level>();
        if (level == null) return false;

        var root = levelObject.transform;
        var toRoot = root.position - StitchPosition(level, root);
        levelObject.SetActive(true);
        root.position = toRoot + levelSpawnPoint.position;
        root.DoMove(toRoot + levelTarget.position, moveTime).OnComplete(LevelOnPosition);

        CurrentTrophyIndex = level.trophyIndex;

        if (ActiveLevelObject.IsAlive())
        {
            PreviousLevelObject = ActiveLevelObject;
            var previous = PreviousLevelObject.GetComponent<Level>();
            if (previous != null)
            {
                LevelManager.Instance.CompletedLevels = HelperFunctions.SaturatingAdd(LevelManager.Instance.CompletedLevels, 1);
                var old = PreviousLevelObject.transform;
                var away = old.position - StitchPosition(previous, old) + levelDisposePoint.position;
                var leaving = PreviousLevelObject;
                HoldPhysics(leaving, true);
                old.DoMove(away, moveTime).OnComplete(() => DisposePrevLevel(leaving));
            }
        }

        ActiveLevelObject = levelObject;
        ActiveLevel = level;
        TriggerLevelInitialized();
        levelProgress?.LevelInitialized(level, LevelManager.Instance.CurrentLevelIndex, this);
        return true;
    }

    /// <summary>
    /// Puts <paramref name="levelObject"/>, a fresh copy of the level in play (its file was changed while the
    /// content is watched), in the active level's place at once: docked where the old one lay, without a slide,
    /// started as a docked level is; the character stays where it stands.
    /// </summary>
    public void ReplaceActiveLevelInPlace(SceneObject levelObject)
    {
        var level = levelObject != null ? levelObject.GetComponent<Level>() : null;
        if (level == null) return;
        var root = levelObject.transform;
        root.position = root.position - StitchPosition(level, root) + levelTarget.position;
        levelObject.SetActive(true);
        var old = ActiveLevelObject;
        ActiveLevelObject = levelObject;
        ActiveLevel = level;
        CurrentTrophyIndex = level.trophyIndex;
        if (old.IsAlive() && old != levelObject)
        {
            // A level still sliding in would otherwise start the new one a second time when it arrives.
            old.transform.DoKill();
            old.SetActive(false);
            Blobworks.Game.Scene.LevelDisposal.LetGo(old);
            if (LevelManager.Instance.IsAlive()) LevelManager.Instance.Forget(old);
        }
        GameSate = GameSate.Paused;
        TriggerLevelInitialized();
        // Kept from now on as the level it is now (the file of the level before the change no longer fits it).
        levelProgress?.LevelInitialized(level, LevelManager.Instance.CurrentLevelIndex, this);
        LevelOnPosition();
    }

    private static Vector3 StitchPosition(Level level, Transform root) =>
        level.levelStitchTarget != null ? level.levelStitchTarget.position : root.position;

    private void LevelOnPosition()
    {
        // A level of thousands of blobs may still be filling its heaps: it starts once they are full.
        if (ActiveLevel != null && !ActiveLevel.IsBuilt)
        {
            StartRoutine(StartOnceBuilt(ActiveLevel));
            return;
        }
        StartDockedLevel();
    }

    private IEnumerator StartOnceBuilt(Level level)
    {
        while (level.IsAlive() && !level.IsBuilt) yield return null;
        if (level.IsAlive() && level == ActiveLevel) StartDockedLevel();
    }

    private void StartDockedLevel()
    {
        HoldPhysics(ActiveLevelObject, false);
        TriggerLevelStarted();
    }

    /// <summary>A sliding level stays out of the physics scene; it joins when it docks (see <see cref="PhysicsHold"/>).</summary>
    private static void HoldPhysics(SceneObject level, bool hold)
    {
        if (!level.IsAlive()) return;
        var physics = level.GetComponent<PhysicsHold>() ?? (PhysicsHold)level.AddComponent(new PhysicsHold { holding = false });
        physics.holding = hold;
    }

    // Disposes the level that this slide moved, even if another level has been replaced since.
    private void DisposePrevLevel(SceneObject leaving)
    {
        if (!leaving.IsAlive()) return;
        // Out of sight at the dispose point; a level of thousands of blobs is let go over a few frames.
        Blobworks.Game.Scene.LevelDisposal.LetGo(leaving);
        if (PreviousLevelObject == leaving) PreviousLevelObject = null;
        // A destroyed level keeps its shape; held on to, all of it would outlive its destruction.
        if (LevelManager.Instance.IsAlive()) LevelManager.Instance.Forget(leaving);
    }

    protected override void OnLevelInitialized()
    {
        Phase = LevelPhase.Initialized;
        LevelInPlay = false;
        inGameUI?.EnableInput(false);
        CameraManager.Instance?.ActivateLevelEndCam();
        if (inGameUI != null) inGameUI.Level = HelperFunctions.SaturatingAdd(LevelManager.Instance.CompletedLevels, 1);
        sellShop?.DeactivateGiftPack();
        inGameUI?.HideMenu();
        LevelCompleted = false;
        if (character.IsAlive()) character.Init(ActiveLevel);
        OutsideSdks.Current.Publisher.LevelStarted(LevelManager.Instance.Level + 1);
    }

    protected override void OnLevelStarted()
    {
        // A level put back with its statue complete stays finished.
        Phase = LevelCompleted ? LevelPhase.Finished : LevelPhase.Started;
        LevelInPlay = true;
        LevelStartedAt = Time.timeAsDouble;
        levelProgress?.KeepNow();
        CameraManager.Instance?.ActivateFollowCam();
        inGameUI?.EnableInput(true);
        OutsideSdks.Current.Publisher.GameplayStarted();
    }

    public void LevelFinished(bool success)
    {
        // A level ends once: a second report (the statue and the character both) must not earn the trophy twice.
        if (LevelCompleted) return;
        GameSate = GameSate.GameOver;
        LevelCompleted = true;
        Phase = LevelPhase.Finished;
        if (success)
        {
            if (TrophyManager.Instance.IsAlive()) TrophyManager.Instance.TrophyEarned(CurrentTrophyIndex);
            OutsideSdks.Current.Publisher.LevelCompleted();
        }
        TriggerLevelFinished(success);
        StartRoutine(PrepareNextLevel(ActiveLevel));
    }

    /// <summary>Frames after a level ends before the next one is made, ahead of the menu's answer (the gift waits longer).</summary>
    public const int PREPARE_DELAY_FRAMES = 6;

    // The next level is made while the level-end menu is awaited, so the frame that starts it only switches it on.
    private IEnumerator PrepareNextLevel(Level finished)
    {
        for (int i = 0; i < PREPARE_DELAY_FRAMES; i++) yield return null;
        if (LevelCompleted && finished == ActiveLevel && LevelManager.Instance.IsAlive())
            LevelManager.Instance.PrepareNextLevel();
    }

    public const string STATUE_BANNER = "STATUE COMPLETE!", STATUE_BANNER_LINE = "Gather the gold it throws";
    public const string GIFT_BANNER = "A GIFT FOR YOU!", GIFT_BANNER_LINE = "It waits by the sell shop: step on it";

    public void StatueCompleted()
    {
        LevelFinished(true);
        sellShop?.ActivateGiftPack();
        inGameUI?.bannerUI?.Play(STATUE_BANNER, STATUE_BANNER_LINE);
        levelProgress?.KeepNow();
    }

    private void OnGiftActivated() => inGameUI?.bannerUI?.Play(GIFT_BANNER, GIFT_BANNER_LINE);

    /// <summary>
    /// The level the game starts on was left with its statue complete: it is finished as it was then, the gift
    /// due (or out), without earning its trophy or reporting it again.
    /// </summary>
    public void ResumeFinishedLevel(bool giftOut)
    {
        if (LevelCompleted) return;
        GameSate = GameSate.GameOver;
        LevelCompleted = true;
        Phase = LevelPhase.Finished;
        TriggerLevelFinished(true);
        StartRoutine(PrepareNextLevel(ActiveLevel));
        sellShop?.ActivateGiftPack();
        if (giftOut) sellShop?.giftPack?.Activate();
    }

    public void StatueTypeSwitched(int type)
    {
        if (character.IsAlive()) character.ChanceBlobType(type);
    }

    /// <summary>The statue's gold is gathered: the gift comes out at once, not only when the character next comes to the sell shop.</summary>
    public void GoldBlobsCollected()
    {
        if (LevelCompleted) sellShop?.ShowGiftPack();
    }

    private void SellButtonClicked(int i) => NextLevelIfCompleted();
    private void KeepButtonClicked(int i) => NextLevelIfCompleted();
    private void ExitButtonClicked(int i) => NextLevelIfCompleted();

    private void NextLevelIfCompleted()
    {
        if (!LevelCompleted) return;
        if (LevelInPlay) LevelTimes.Add(Math.Round(Time.timeAsDouble - LevelStartedAt, 3));
        InitializeLevel(LevelManager.Instance.LoadNextLevel());
    }

    /// <summary>Maintenance: clears the whole preference store.</summary>
    public void DeleteAllPreferences() => Preferences.DeleteAll();
}
