/*
 * Checks how the levels of several groups are numbered as one run, what loading and activating do
 * to the level before, and what becomes of an index no level has. LevelManagerTests attaches
 * managers by hand on a bare headless host, with templates that carry little more than a name, so
 * results can be compared by name or reference. LevelEndTests and StoredLevelTests boot the
 * composed game instead, to see level end, frame settings and stored preferences at work together.
 */
using Blobworks.Platform.Effects;
using Blobworks.Platform.Hosting;
using Blobworks.Platform.Rendering;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using Blobworks.Platform.Simulation;
using Blobworks.Platform.Storage;
using Managers;

namespace Blobworks.Game.Tests.Flow;

public class LevelManagerTests : IDisposable
{
    private readonly TemporaryDirectory _data = new();
    private readonly HeadlessHost _host;

    public LevelManagerTests() => _host = new HeadlessHost(_data);

    public void Dispose()
    {
        _host.Dispose();
        _data.Dispose();
    }

    private static readonly Material SkyA = new("A", new Color(1, 0, 0)), SkyB = new("B", new Color(0, 1, 0)), SkyC = new("C", new Color(0, 0, 1));

    private static Template LevelTemplate(string name) =>
        new(name, () =>
        {
            var root = new SceneObject(name);
            root.AddComponent<Level>();
            return root;
        });

    private static LevelGroup Group(Material sky, params string[] names) =>
        new() { skybox = sky, levels = names.Select(LevelTemplate).ToArray() };

    private LevelManager Manager(params LevelGroup[] groups)
    {
        var obj = new SceneObject("Levels");
        // The groups are set before the component is attached, so they are already in place for
        // anything that runs on attaching.
        return (LevelManager)obj.AddComponent(new LevelManager { levelGroups = groups });
    }

    /// <summary>
    /// With two, zero and three levels in the groups, indices 0 and 1 fall on a0 and a1, and 2 to 4
    /// on c0 to c2. Index 7 is beyond the total of 5, leaves remainder 2 and so gives c0; the
    /// reduced index is the one stored.
    /// </summary>
    [Theory]
    [InlineData(0, "a0", 0)]
    [InlineData(2, "c0", 2)]
    [InlineData(4, "c2", 4)]
    [InlineData(5, "a0", 0)] // the total wraps to the first level
    [InlineData(7, "c0", 2)]
    public void Global_index_counts_through_the_groups_skipping_empty_ones(int index, string expected, int stored)
    {
        var levels = Manager(Group(SkyA, "a0", "a1"), Group(SkyB), Group(SkyC, "c0", "c1", "c2"));
        Assert.Equal(5, levels.TotalLevelCount);

        var instance = levels.LoadLevel(index);

        Assert.Equal(expected, instance.name);
        // Loading alone leaves the level switched off; ActivateLoadedLevel is what shows it.
        Assert.False(instance.activeSelf);
        Assert.NotNull(instance.GetComponent<Level>());
        Assert.Equal(stored, levels.Level);
        Assert.Equal(stored, levels.CurrentLevelIndex);
        Assert.Same(expected[0] == 'a' ? SkyA : SkyC, _host.Engine.RenderSettings.skybox);
    }

    [Fact]
    public void Next_level_wraps_and_a_group_without_sky_keeps_the_one_before()
    {
        var levels = Manager(Group(SkyA, "a0"), Group(null, "b0"));
        var first = levels.LoadLevel(0);
        var second = levels.LoadNextLevel();
        Assert.Equal("b0", second.name);
        Assert.Same(SkyA, _host.Engine.RenderSettings.skybox);
        Assert.Same(first, levels.PreviousLevel);

        Assert.Equal("a0", levels.LoadNextLevel().name);
        Assert.Equal(0, levels.Level);
    }

    [Fact]
    public void Activating_the_loaded_level_destroys_the_previous_one_and_shows_the_current()
    {
        var levels = Manager(Group(SkyA, "a0", "b0"));
        var first = levels.LoadLevel(0);
        first.SetActive(true);
        var second = levels.LoadNextLevel();

        levels.ActivateLoadedLevel();
        // The object list is read only after a frame, so a destroy that waits for the frame to
        // finish has been carried out.
        _host.Step();

        Assert.True(second.activeSelf);
        Assert.DoesNotContain(first, _host.Engine.AllObjects);
    }

    [Fact]
    public void An_index_no_group_holds_quits_after_the_lookups_instead_of_returning_a_level()
    {
        var levels = Manager(Group(SkyA, "a0", "a1"));
        Assert.Null(levels.LoadLevel(-1)); // a negative index stays negative when reduced
        Assert.True(_host.Engine.App.QuitRequested);
    }

    [Fact]
    public void Game_manager_gives_up_on_a_level_without_its_level_component()
    {
        var broken = new Template("broken", () => new SceneObject("broken"));
        _host.Engine.BeginCreation();
        var levels = Manager(new LevelGroup { levels = [broken] });
        var points = new SceneObject("Point").transform;
        var game = (GameManager)new SceneObject("Game").AddComponent(new GameManager
        {
            levelTarget = points, levelSpawnPoint = points, levelDisposePoint = points,
        });
        _host.Engine.EndCreation();

        _host.Step();

        // Giving up leaves no active level and no phase, while the object already made from the
        // template stays in the scene, switched off.
        Assert.Null(game.ActiveLevel);
        Assert.Equal(LevelPhase.None, game.Phase);
        Assert.Contains(_host.Engine.AllObjects, o => o.name == "broken" && !o.activeSelf);
        Assert.Same(levels, LevelManager.Instance);
    }
}

public class LevelEndTests
{
    [Fact]
    public void A_level_ends_once_even_when_its_end_is_reported_twice()
    {
        using var game = new GameTestHost().Boot();
        game.StepUntilStarted();
        game.Game.Character.OnWin();
        game.Game.StatueCompleted();
        // The end has just been reported through the statue, so this second report must not raise
        // the trophy count to 2.
        game.Game.LevelFinished(true);
        var finished = global::Managers.TrophyManager.Instance.TrophyCount(game.Game.CurrentTrophyIndex);
        Assert.Equal(1, finished);
        Assert.True(game.Game.LevelCompleted);
    }

    [Fact]
    public void The_game_manager_sets_the_frame_rate_and_lets_physics_reuse_its_collision_records()
    {
        using var game = new GameTestHost().Boot();
        game.Host.Step();
        Assert.Equal(60, Blobworks.Platform.Runtime.Application.targetFrameRate);
        Assert.True(Blobworks.Platform.Simulation.Physics.reuseCollisionCallbacks);
    }
}

public class StoredLevelTests
{
    /// <summary>
    /// The levels run from 0 to 5, so -1 and 6 are the nearest values outside and the two int
    /// limits the farthest.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(6, 0)]
    [InlineData(int.MaxValue, 0)]
    [InlineData(int.MinValue, 0)]
    [InlineData(0, 0)] // the first level and the last are played as stored, without a word
    [InlineData(5, 5)]
    public void A_stored_level_is_played_and_one_outside_the_levels_starts_the_first_level_with_one_warning(int stored, int played)
    {
        using var data = new TemporaryDirectory();
        var warnings = new List<string>();
        // Log.Message is static and can bring lines from other games running at the same time, so
        // only those naming this stored index count, and the list is locked. The space after the
        // number keeps 6 from matching a longer number such as 60.
        void OnLog(LogLevel level, string text) { if (text.Contains($"stored level {stored} ")) lock (warnings) warnings.Add(text); }
        Log.Message += OnLog;
        try
        {
            File.WriteAllText(Path.Combine(data, PreferenceStore.FileName), $"{{\"Level\": {stored}, \"CompletedLevels\": 4}}");
            using var game = new GameTestHost(dataDirectory: data).Boot();
            game.StepUntilStarted();

            // Level names count from 1 and indices from 0, so index 5 is played as level-06.
            Assert.Equal($"Level level-0{played + 1}", game.Game.ActiveLevelObject.name);
            Assert.False(game.Host.Engine.App.QuitRequested);
            Assert.Equal(played, game.Levels.Level);
            // The count of completed levels must survive even when the stored level is refused.
            Assert.Equal(4, game.Levels.CompletedLevels);
            Assert.Equal(stored == played ? 0 : 1, warnings.Count);
        }
        finally
        {
            Log.Message -= OnLog;
        }
    }
}
