namespace Blobworks.Platform.Collections;

/// <summary>List removal by reference, for the lists of scene objects that play changes every frame.</summary>
public static class ReferenceLists
{
    /// <summary>
    /// Removes the first occurrence of <paramref name="item"/> (compared by reference); false when absent.
    /// Unlike <see cref="List{T}.Remove"/> it needs no equality comparer, which the runtime makes the first
    /// time each element type is compared, in the middle of play.
    /// </summary>
    public static bool RemoveReference<T>(this List<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (!ReferenceEquals(list[i], item)) continue;
            list.RemoveAt(i);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Removes the last occurrence of <paramref name="item"/> (compared by reference), looking from the end:
    /// an item near the end of a long list (a child taken off a heap of thousands) is found at once.
    /// </summary>
    public static bool RemoveLastReference<T>(this List<T> list, T item) where T : class
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(list[i], item)) continue;
            list.RemoveAt(i);
            return true;
        }
        return false;
    }
}
