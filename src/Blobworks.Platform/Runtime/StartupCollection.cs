namespace Blobworks.Platform.Runtime;

/// <summary>
/// Full collections once a game has started and before it is shown, while the program has time to
/// spare (its window still opening). What start-up made and keeps (content, scenes, the first level, caches)
/// is then old, so the collections that play brings later look at what play made only: the first of them
/// would otherwise move all of start-up's objects, a pause of several frames' worth.
/// </summary>
public static class StartupCollection
{
    public static void Run()
    {
        // A collection moves what it keeps one generation up: twice, and start-up's objects are in the oldest.
        for (int i = 0; i < 2; i++) GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        // Old objects written to while start-up made things are marked for the next young collection to look
        // through (full ones do not clear the marks): one now, with nothing young, clears them.
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
    }
}
