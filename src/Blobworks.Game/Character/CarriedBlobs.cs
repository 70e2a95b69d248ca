using System.Diagnostics.CodeAnalysis;

namespace CharacterScripts;

/// <summary>
/// What the character carries: a count per blob type, the only place those counts change. The gun takes blobs
/// in, the transaction handler hands them over to the buildings (the sell shop, the statue, the gold maker),
/// and the save puts them back; everyone else only reads. A type's entry is made with its first blob and never
/// removed, so a type handed over in full stays at 0; entries keep the order they were made in.
/// </summary>
public sealed class CarriedBlobs : IReadOnlyDictionary<int, int>
{
    // Room for every type without growing in play.
    private readonly Dictionary<int, int> _counts = new(16);

    /// <summary>Carried blobs of <paramref name="type"/> (0 when none was ever taken).</summary>
    public int CountOf(int type) => _counts.TryGetValue(type, out var n) ? n : 0;

    /// <summary>One more blob of <paramref name="type"/>, taken in by the gun; gives the new count.</summary>
    public int TakeIn(int type)
    {
        _counts.TryGetValue(type, out var n);
        return _counts[type] = n == int.MaxValue ? n : n + 1;
    }

    /// <summary>One blob of <paramref name="type"/> leaves for a building; false, and nothing changes, when none is carried.</summary>
    public bool HandOver(int type)
    {
        if (!_counts.TryGetValue(type, out var n) || n <= 0) return false;
        _counts[type] = n - 1;
        return true;
    }

    /// <summary>Replaces every count with the ones kept in the save, in their order.</summary>
    public void Restore(IEnumerable<KeyValuePair<int, int>> saved)
    {
        _counts.Clear();
        foreach (var (type, count) in saved) _counts[type] = count;
    }

    /// <summary>Whether any blob is carried that is neither of <paramref name="wanted"/> nor of <paramref name="alsoExcept"/>.</summary>
    public bool CarriesOtherThan(int wanted, int alsoExcept = -1)
    {
        foreach (var (type, count) in _counts)
            if (count > 0 && type != wanted && type != alsoExcept) return true;
        return false;
    }

    /// <summary>Without allocating, unlike the interface's enumerator.</summary>
    public Dictionary<int, int>.Enumerator GetEnumerator() => _counts.GetEnumerator();

    public int Count => _counts.Count;
    public int this[int type] => _counts[type];
    public IEnumerable<int> Keys => _counts.Keys;
    public IEnumerable<int> Values => _counts.Values;
    public bool ContainsKey(int type) => _counts.ContainsKey(type);
    public bool TryGetValue(int type, [MaybeNullWhen(false)] out int count) => _counts.TryGetValue(type, out count);
    IEnumerator<KeyValuePair<int, int>> IEnumerable<KeyValuePair<int, int>>.GetEnumerator() => _counts.GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => _counts.GetEnumerator();
}
