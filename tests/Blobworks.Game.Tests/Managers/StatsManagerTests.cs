/*
 * Runs StatsManager in a headless host over a temporary save directory and checks how coins and
 * energy are loaded, changed, shown and saved. StartStats wires the manager up and steps the host
 * once, which is when the counters get their first values. HUD calls and coin events go into the
 * one list _calls, so the tests can assert their order relative to each other. Tests that need an
 * earlier save must write it before StartStats, and those about later changes clear the list
 * first.
 */
using Blobworks.Platform.Hosting;
using Blobworks.Platform.Scene;
using Managers;
using Quill.Helpers;

namespace Blobworks.Game.Tests.Managers
{
    public class StatsManagerTests : IDisposable
    {
        private readonly TemporaryDirectory _dir = new("save");
        private readonly HeadlessHost _host;
        /// <summary>
        /// Shared by the recording display and the event handler; entries stand in the order the
        /// calls were made.
        /// </summary>
        private readonly List<string> _calls = new();

        public StatsManagerTests()
        {
            _host = new HeadlessHost(_dir.Path);
        }

        /// <summary>
        /// The host is shut down first, while the directory it was given still exists.
        /// </summary>
        public void Dispose()
        {
            _host.Dispose();
            _dir.Dispose();
        }

        /// <summary>
        /// Plain concatenation adds no separator, so any separator has to come from the constant.
        /// </summary>
        private string StatsFile => _dir.Path + StatsManager.DATA_PATH_POST_FIX;

        /// <summary>A stats manager in the scene, past its first frame, with its HUD calls and events logged.</summary>
        private StatsManager StartStats(int startingCoins = 250)
        {
            // Starting coins, display and event handler must be in place before the step, because
            // the first frame sets the counters and reports them. Wired up later, the opening
            // entries would be missing from the log.
            var stats = new SceneObject("Stats").AddComponent<StatsManager>();
            stats.startingCoinAmount = startingCoins;
            stats.Display = new RecordingDisplay(_calls);
            stats.OnCoinAmountChanged += amount => _calls.Add($"event {amount}");
            _host.Step();
            return stats;
        }

        [Fact]
        public void First_launch_gives_the_starting_coins_and_full_energy_without_feedback()
        {
            var stats = StartStats(startingCoins: 250);

            Assert.Equal(250, stats.CoinAmount);
            Assert.Equal(100f, stats.Energy);
            // Start-up shows the coins, announces them and then shows the energy, none of it with
            // feedback.
            Assert.Equal(["coins 250", "event 250", "energy 100"], _calls);
            // Taking the defaults does not write a file.
            Assert.False(File.Exists(StatsFile));
        }

        [Fact]
        public void Stored_counters_are_restored()
        {
            SaveUtility.SaveData(StatsFile, new StatsManager.StatsSaveData(321, 42.5f));

            var stats = StartStats();

            Assert.Equal(321, stats.CoinAmount);
            Assert.Equal(42.5f, stats.Energy);
            // The stored 42.5 stays exact in Energy, while the HUD gets 42 because halves round to
            // the even number.
            Assert.Equal(["coins 321", "event 321", "energy 42"], _calls);
        }

        [Fact]
        public void Unreadable_file_gives_the_defaults_and_is_kept()
        {
            File.WriteAllText(StatsFile, "not a save file");

            var stats = StartStats(startingCoins: 80);

            Assert.Equal((80, 100f), (stats.CoinAmount, stats.Energy));
            // The unreadable content ends up under the added .corrupt suffix, so nothing the
            // player had is lost.
            Assert.Equal("not a save file", File.ReadAllText(StatsFile + ".corrupt"));
        }

        /// <summary>
        /// Each row gives the amount set, the energy kept and the number shown. The kept value is
        /// clamped to 0 to 100 but not rounded: 2.5 shows as 2, 3.5 as 4 and 99.5 as 100. NaN has a
        /// row because ordinary comparisons with it are false, and it has to end as 0.
        /// </summary>
        [Theory]
        [InlineData(150f, 100f, 100)]
        [InlineData(-3f, 0f, 0)]
        [InlineData(2.5f, 2.5f, 2)]
        [InlineData(3.5f, 3.5f, 4)]
        [InlineData(99.5f, 99.5f, 100)]
        [InlineData(float.NaN, 0f, 0)]
        [InlineData(float.NegativeInfinity, 0f, 0)]
        public void Energy_is_clamped_and_shown_rounded_half_to_even(float amount, float stored, int shown)
        {
            var stats = StartStats();
            // Drops the start-up entries, so the assertion also proves that the change made
            // exactly one HUD call.
            _calls.Clear();

            stats.SetEnergyAmount(amount, true);

            Assert.Equal(stored, stats.Energy);
            Assert.Equal([$"energy {shown} feedback"], _calls);
        }

        [Fact]
        public void Energy_is_clamped_to_the_maximum_of_the_scene()
        {
            var stats = StartStats();
            // Lowered after start-up, so this passes only if the limit is read when the energy is
            // set.
            stats.maxEnergy = 60;

            stats.SetEnergyAmount(75f, false);

            Assert.Equal(60f, stats.Energy);
        }

        [Fact]
        public void Every_coin_change_is_shown_then_announced_once_and_coins_are_not_clamped()
        {
            var stats = StartStats(startingCoins: 10);
            _calls.Clear();

            // The coins go from 10 to 9, are set to 9 again, then drop by 20 to -11. The middle
            // call changes nothing in value yet still produces a HUD call and an event.
            stats.IncrementCoinAmount(-1, true);
            stats.SetCoinAmount(9, false);
            stats.IncrementCoinAmount(-20, true);

            Assert.Equal(-11, stats.CoinAmount);
            Assert.Equal(["coins 9 feedback", "event 9", "coins 9", "event 9", "coins -11 feedback", "event -11"], _calls);
        }

        [Fact]
        public void Without_a_HUD_the_counters_still_change()
        {
            var stats = StartStats();
            // Removed after the first frame, so this covers changes made without a display, not a
            // start without one.
            stats.Display = null;

            stats.SetCoinAmount(5, true);
            stats.SetEnergyAmount(7f, true);

            Assert.Equal((5, 7f), (stats.CoinAmount, stats.Energy));
        }

        [Fact]
        public void Counters_are_saved_when_the_building_manager_asks_and_at_quit_but_not_on_every_change()
        {
            var stats = StartStats();
            stats.SetCoinAmount(400, true);
            stats.SetEnergyAmount(12.25f, false);
            Assert.False(File.Exists(StatsFile));

            // The file is read back before the next change, because quitting writes the same path
            // again.
            stats.OnShouldSave();
            Assert.True(SaveUtility.TryLoadData(StatsFile, out StatsManager.StatsSaveData asked));

            stats.IncrementCoinAmount(-1, true);
            // One coin was spent since the last save, so 399 in the file shows that quitting saved
            // by itself.
            _host.Quit();
            Assert.True(SaveUtility.TryLoadData(StatsFile, out StatsManager.StatsSaveData atQuit));

            Assert.Equal((400, 12.25f), (asked.coinAmount, asked.energy));
            Assert.Equal((399, 12.25f), (atQuit.coinAmount, atQuit.energy));
        }

        [Fact]
        public void Counters_survive_a_restart()
        {
            var stats = StartStats();
            stats.SetCoinAmount(77, true);
            stats.SetEnergyAmount(33f, false);
            // Nothing else saves in this test; the restart depends on the write made at quit.
            _host.Quit();

            // The second host gets the same directory, which is the only link between the two
            // runs.
            using var next = new HeadlessHost(_dir.Path);
            var restarted = new SceneObject("Stats").AddComponent<StatsManager>();
            next.Step();

            Assert.Equal((77, 33f), (restarted.CoinAmount, restarted.Energy));
        }

        [Fact]
        public void Reset_forgets_the_file_and_starts_over()
        {
            var stats = StartStats(startingCoins: 50);
            stats.SetCoinAmount(999, true);
            stats.SetEnergyAmount(1f, true);
            // Puts a file on disk, without which the check that reset removes it would prove
            // nothing.
            stats.OnShouldSave();
            _calls.Clear();

            stats.ResetData();

            Assert.False(File.Exists(StatsFile));
            Assert.Equal((50, 100f), (stats.CoinAmount, stats.Energy));
            // Reset reports the same sequence as a first launch, without feedback.
            Assert.Equal(["coins 50", "event 50", "energy 100"], _calls);
        }

        /// <summary>
        /// Writes to the caller's list instead of keeping its own, which is what makes the order of
        /// HUD calls and coin events visible.
        /// </summary>
        private sealed class RecordingDisplay(List<string> calls) : IStatsDisplay
        {
            public void SetCoinAmount(int value, bool feedback) => calls.Add($"coins {value}" + (feedback ? " feedback" : ""));

            public void SetEnergyAmount(int value, bool feedback) => calls.Add($"energy {value}" + (feedback ? " feedback" : ""));
        }
    }
}
