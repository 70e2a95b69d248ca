using Blobworks.Platform.Scene;
using System.Numerics;
using Blobworks.Game.Content;
using Blobworks.Game.Scene;
using Blobworks.Platform.Runtime;
using Managers;

namespace Blobworks.Game.Hosting;

/// <summary>
/// Live reload of the content folder for designers: looks at the content files' stamps a few times a second
/// and, once a change has settled, checks the whole folder again. Sound content is put in play at once: a
/// changed level file rebuilds its level's template and, when it is the level in play, the level in place
/// with the character where it stands; a change to any other file rebuilds the game scene from the new
/// content and puts the character back where it stood. Broken content changes nothing in play: its problems
/// are kept in <see cref="Problems"/> for the window to show until a save mends them.
/// </summary>
public sealed class ContentWatch
{
    /// <summary>Seconds between two looks at the files: a saved file is in play well within a second.</summary>
    public const double PollSeconds = 0.2;
    /// <summary>Seconds the files must stay unchanged before they are read: editors write a file in more than one step.</summary>
    public const double SettleSeconds = 0.15;

    private readonly string _directory;
    private Dictionary<string, (DateTime Written, long Length)> _stamps;
    private readonly SortedSet<string> _pending = new(StringComparer.Ordinal);
    private double _nextLook, _changedAt;
    private Vector3? _restoreCharacterAt;

    public ContentWatch(string directory, GameContent content)
    {
        _directory = Path.GetFullPath(directory);
        Content = content;
        _stamps = Stamps();
    }

    /// <summary>The content in play: the last sound content read.</summary>
    public GameContent Content { get; private set; }

    /// <summary>What is wrong with the folder as last read; empty while it is sound.</summary>
    public IReadOnlyList<ContentProblem> Problems { get; private set; } = [];

    /// <summary>What the last reload did, for the window's caption; null before the first.</summary>
    public string LastReload { get; private set; }

    /// <summary>Sound reloads so far.</summary>
    public int Reloads { get; private set; }

    /// <summary>Looks at the files when it is time (<paramref name="now"/> in real seconds) and puts settled changes in play; call it between frames.</summary>
    public void Update(Engine engine, double now)
    {
        RestoreCharacter();
        if (now >= _nextLook)
        {
            _nextLook = now + PollSeconds;
            var stamps = Stamps();
            foreach (var (file, stamp) in stamps)
                if (!_stamps.TryGetValue(file, out var was) || was != stamp) _pending.Add(file);
            foreach (var file in _stamps.Keys)
                if (!stamps.ContainsKey(file)) _pending.Add(file);
            if (_pending.Count > 0 && !StampsEqual(stamps, _stamps)) _changedAt = now;
            _stamps = stamps;
        }
        if (_pending.Count == 0 || now - _changedAt < SettleSeconds) return;
        var changed = _pending.ToList();
        _pending.Clear();
        Apply(engine, changed);
    }

    private void Apply(Engine engine, IReadOnlyList<string> changed)
    {
        GameContent next;
        try
        {
            next = ContentLoader.Load(_directory);
        }
        catch (ContentException e)
        {
            Problems = e.Problems;
            Log.Warning($"Content not reloaded, {e.Problems.Count} problem(s):\n{e.Message}");
            return;
        }
        Problems = [];
        var previous = Content;
        Content = next;
        Reloads++;
        // A later load of the game scene builds the new content.
        GameScenes.Register(engine, next);
        var levelFiles = changed.Where(f => f.StartsWith(ContentLoader.LevelsFolder + "/", StringComparison.Ordinal)).ToList();
        if (levelFiles.Count == changed.Count && SameOrder(previous, next) && RebuildLevels(next, levelFiles.Select(f => Path.GetFileNameWithoutExtension(f)).ToHashSet()))
        {
            LastReload = $"{string.Join(", ", changed)} reloaded";
            return;
        }
        // Anything else is rebuilt whole, the character put back where it stood.
        var character = GameManager.Instance.IsAlive() && GameManager.Instance.Character.IsAlive() ? GameManager.Instance.Character : null;
        _restoreCharacterAt = character?.transform.position;
        engine.LoadSceneNow(GameScenes.GAME_SCENE);
        LastReload = $"{string.Join(", ", changed)} reloaded: the game scene was rebuilt";
    }

    /// <summary>Once the rebuilt scene has set up its level (and its character stands at its start), moves the character back.</summary>
    private void RestoreCharacter()
    {
        if (_restoreCharacterAt is not { } at || !GameManager.Instance.IsAlive() || !GameManager.Instance.Character.IsAlive()
            || GameManager.Instance.Phase == LevelPhase.None) return;
        var character = GameManager.Instance.Character;
        character.transform.position = at;
        _restoreCharacterAt = null;
    }

    /// <summary>The same groups of the same levels in the same order: only what is inside level files differs.</summary>
    private static bool SameOrder(GameContent a, GameContent b) =>
        a.Groups.Count == b.Groups.Count && a.Groups.Zip(b.Groups).All(p => p.First.Levels.Select(l => l.Name).SequenceEqual(p.Second.Levels.Select(l => l.Name)));

    /// <summary>New templates for the changed levels, and the level in play rebuilt in place when it is one of them.</summary>
    private static bool RebuildLevels(GameContent content, ISet<string> names)
    {
        var levels = LevelManager.Instance.IsAlive() ? LevelManager.Instance : null;
        var factory = levels?.GetComponent<LevelFactory>();
        var game = GameManager.Instance.IsAlive() ? GameManager.Instance : null;
        if (levels == null || factory == null || game == null || levels.levelGroups.Length != content.Groups.Count) return false;
        int index = 0, active = -1;
        for (int g = 0; g < content.Groups.Count; g++)
            for (int i = 0; i < content.Groups[g].Levels.Count; i++, index++)
            {
                var level = content.Groups[g].Levels[i];
                if (!names.Contains(level.Name)) continue;
                levels.levelGroups[g].levels[i] = factory.For(level);
                if (index == levels.CurrentLevelIndex) active = index;
            }
        if (active >= 0) game.ReplaceActiveLevelInPlace(levels.LoadLevel(active));
        return true;
    }

    private Dictionary<string, (DateTime, long)> Stamps()
    {
        var stamps = new Dictionary<string, (DateTime, long)>(StringComparer.Ordinal);
        if (!Directory.Exists(_directory)) return stamps;
        foreach (var path in Directory.EnumerateFiles(_directory, "*.json", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(_directory, path).Replace(Path.DirectorySeparatorChar, '/');
            if (relative.StartsWith("schema/", StringComparison.Ordinal)) continue; // editors' aid, not content
            try
            {
                var info = new FileInfo(path);
                stamps[relative] = (info.LastWriteTimeUtc, info.Length);
            }
            catch (IOException) { }
        }
        return stamps;
    }

    private static bool StampsEqual(Dictionary<string, (DateTime, long)> a, Dictionary<string, (DateTime, long)> b) =>
        a.Count == b.Count && a.All(e => b.TryGetValue(e.Key, out var v) && v == e.Value);
}
