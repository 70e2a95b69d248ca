using Blobworks.Platform.Runtime;
using Blobworks.Platform.Storage;
using Managers;
using Quill.Helpers;

namespace Blobworks.Game.Hosting;

/// <summary>
/// The game's part of the start-up rehearsal (beside the physics one): every save file's record is encoded
/// and decoded once in memory, one is written to and read back as a scratch file, the preference
/// store's reader parses a small file, and a looping timer runs a few frames of an engine of its own, so that
/// the first save, the first read and the first timer in play do not pay for reflection and compilation.
/// Touches none of the player's files and no shared scene: it runs on the rehearsal's thread while the
/// program starts.
/// </summary>
public static class GameWarmUp
{
    /// <summary>The scratch file's name in the directory it is given; a killed start's leftover is replaced by the next.</summary>
    public const string ScratchFileName = "rehearsal.tmp";

    /// <param name="scratchDirectory">
    /// where the scratch save is written and removed again: the data directory, which the running game holds
    /// (see <see cref="DataDirectoryLock"/>), so a start killed midway leaves nothing in the shared temporary
    /// directory; null leaves the file part out.
    /// </param>
    public static void Rehearse(string scratchDirectory)
    {
        SaveUtility.Rehearse(new StatsManager.StatsSaveData(1, 1f));
        SaveUtility.Rehearse(new StatsManager.CarriedBlobsSaveData([1], [1]));
        SaveUtility.Rehearse(new UpgradeSaveData(0, 0));
        SaveUtility.Rehearse(new SkinSaveData(0));
        SaveUtility.Rehearse(new LevelProgressSaveData(0, "", 0, 0, [1], [true], 0, [true]));
        SaveUtility.Rehearse(new TrophySaveData([0]));
        SaveUtility.Rehearse(new List<BuildingSaveData> { new("sellShop", true, 0) });
        PreferenceStore.Rehearse();
        if (scratchDirectory != null) WriteAndReadSaveFile(Path.Combine(scratchDirectory, ScratchFileName));
        RunTimer();
    }

    /// <summary>
    /// One save written plainly and read back, so that the managers' first loads (which the game's first frame
    /// waits for) do not pay for the file checks' and readers' first use.
    /// </summary>
    private static void WriteAndReadSaveFile(string path)
    {
        try
        {
            // Only a file of ours is written over: anything else standing there is left alone.
            if (RegularFile.KindOf(path) is not (PathKind.Missing or PathKind.RegularFile) || new FileInfo(path).LinkTarget != null) return;
            SaveUtility.RehearseLoad(path, new StatsManager.StatsSaveData(1, 1f));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        finally
        {
            try { if (RegularFile.KindOf(path) == PathKind.RegularFile) File.Delete(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private static void RunTimer()
    {
        var clock = new ManualClock();
        var engine = new Engine(clock, shareAsCurrent: false);
        try
        {
            int ticks = 0;
            var timer = new Timer(0.05f, loop: true, callback: () => ticks++);
            for (int i = 0; i < 10; i++)
            {
                clock.Advance(1.0 / 60.0);
                engine.Step();
            }
            timer.StopTimer();
        }
        finally
        {
            engine.Shutdown();
        }
    }
}
