using Blobworks.Platform;
using Managers;
using Quill.Helpers;

namespace Blobworks.Game.Hosting;

/// <summary>
/// The game's part of the start-up rehearsal (beside the physics one): every save file's record is encoded
/// and decoded once in memory, one is written to and read from a temporary directory of its own, the preference
/// store's reader parses a small file, and a looping timer runs a few frames of an engine of its own, so that
/// the first save, the first read and the first timer in play do not pay for reflection and compilation.
/// Touches none of the player's files and no shared scene: it runs on the rehearsal's thread while the
/// program starts.
/// </summary>
public static class GameWarmUp
{
    public static void Rehearse()
    {
        SaveUtility.Rehearse(new StatsManager.StatsSaveData(1, 1f));
        SaveUtility.Rehearse(new StatsManager.CarriedBlobsSaveData([1], [1]));
        SaveUtility.Rehearse(new UpgradeSaveData(0, 0));
        SaveUtility.Rehearse(new SkinSaveData(0));
        SaveUtility.Rehearse(new LevelProgressSaveData(0, "", 0, 0, [1], [true], 0));
        SaveUtility.Rehearse(new TrophySaveData([0]));
        SaveUtility.Rehearse(new List<BuildingSaveData> { new("sellShop", true, 0) });
        PreferenceStore.Rehearse();
        WriteAndReadSaveFile();
        RunTimer();
    }

    /// <summary>
    /// One save written plainly and read back in a directory of its own, so that the managers' first loads (which
    /// the game's first frame waits for) do not pay for the file checks' and readers' first use.
    /// </summary>
    private static void WriteAndReadSaveFile()
    {
        DirectoryInfo directory;
        try { directory = Directory.CreateTempSubdirectory("blobworks-rehearsal-"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        try
        {
            SaveUtility.RehearseLoad(Path.Combine(directory.FullName, "Stats.dat"), new StatsManager.StatsSaveData(1, 1f));
        }
        finally
        {
            try { directory.Delete(recursive: true); }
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
