using Quill;

namespace Managers;

/// <summary>Counts the trophies the player owns; a finished level earns its trophy.</summary>
public class TrophyManager : SingletonBehaviour<TrophyManager>
{
    private readonly Dictionary<int, int> _earned = new();

    /// <summary>Copies of trophy <paramref name="i"/> earned in this run.</summary>
    public int EarnedCount(int i) => _earned.GetValueOrDefault(i);

    public void TrophyEarned(int i) => _earned[i] = EarnedCount(i) + 1;
}
