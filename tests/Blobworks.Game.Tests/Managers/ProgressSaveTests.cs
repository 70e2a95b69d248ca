/*
 * Plays the game over a temporary data directory and checks what reaches the disk: when stats and
 * carried blobs are saved, what a restart gives back, and which files must be left alone. Tests
 * that only need an outcome call Play, which runs a headless game and returns its state as JSON;
 * those that must look at files during play boot a GameTestHost and step it. Cases with pipes or
 * links need Linux and are skipped elsewhere. Warnings about the test's own directory are gathered
 * through the log event, so a test can require exactly one per bad file.
 */
using System.Numerics;
using System.Text.Json;
using Blobworks.Game.Hosting;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Sdk;
using Blobworks.Platform.Storage;
using Blobworks.Platform.UI;
using Managers;
using Quill.Helpers;

namespace Blobworks.Game.Tests.Managers
{
    /// <summary>What the game writes of the player's progress, played through the composed game scene.</summary>
    public class ProgressSaveTests : IDisposable
    {
        private readonly TemporaryDirectory _data = new();
        private readonly List<string> _warnings = new();

        public ProgressSaveTests() => Log.Message += OnLog;

        public void Dispose()
        {
            Log.Message -= OnLog;
            // The fault hook is static, so one left set would outlast this test and reach reads
            // made by others.
            RegularFile.ReadFault = null;
            _data.Dispose();
        }

        private void OnLog(LogLevel level, string text)
        {
            // Warnings that do not name this directory are ignored, so the exact counts below
            // concern this test's files alone.
            if (level == LogLevel.Warning && text.Contains(_data)) lock (_warnings) _warnings.Add(text);
        }

        private string StatsFile => _data + StatsManager.DATA_PATH_POST_FIX;
        private string CarriedFile => _data + StatsManager.CARRIED_DATA_PATH_POST_FIX;

        /// <summary>
        /// Without a walk vector the character gets no joystick input. Clone lets the returned
        /// element outlive its JsonDocument.
        /// </summary>
        private JsonElement Play(double seconds, Vector2? walk = null) =>
            JsonDocument.Parse(HeadlessRun.Run(new HeadlessOptions(seconds, DataDirectory: _data, ContentDirectory: GameTestHost.RealContent, Walk: walk))).RootElement.Clone();

        [Fact]
        public void Quitting_before_the_stats_were_loaded_writes_nothing_over_a_good_save()
        {
            SaveUtility.SaveData(StatsFile, new StatsManager.StatsSaveData(777, 55f));
            SaveUtility.SaveData(CarriedFile, new StatsManager.CarriedBlobsSaveData([1], [12]));
            var stats = File.ReadAllBytes(StatsFile);
            var carried = File.ReadAllBytes(CarriedFile);

            // So short a run ends before the stats are loaded, which the "not loaded" state below
            // confirms. Saving on quit at that point would put default values over the 777 coins.
            var early = Play(0.01);

            Assert.Equal("not loaded", early.GetProperty("saves").GetProperty("stats").GetString());
            Assert.Equal(stats, File.ReadAllBytes(StatsFile));
            Assert.Equal(carried, File.ReadAllBytes(CarriedFile));
            // A longer run proves that the untouched files are still readable, not merely
            // unchanged.
            var later = Play(3);
            Assert.Equal((777, 55), (later.GetProperty("coins").GetInt32(), later.GetProperty("energy").GetInt32()));
            Assert.Equal(12, later.GetProperty("carried").GetProperty("1").GetInt32());
        }

        [SkippableTheory(Timeout = 60_000)]
        [InlineData("pipe")]
        [InlineData("directory")]
        [InlineData("read error")]
        [InlineData("no permission")]
        public async Task A_stats_file_that_cannot_be_read_is_never_written_over_while_playing(string kind)
        {
            Skip.IfNot(SpecialFiles.Supported, "needs Linux pipes and /proc");
            if (kind == "no permission")
            {
                SaveUtility.SaveData(StatsFile, new StatsManager.StatsSaveData(777, 55f));
                // Only reads of the stats file fail; null lets every other path be read normally.
                RegularFile.ReadFault = p => p == StatsFile ? new UnauthorizedAccessException($"Access to the path '{p}' is denied.") : null;
            }
            else
            {
                SpecialFiles.Make(kind, StatsFile);
            }
            // The bytes are taken only where the file is an ordinary one. Reading a pipe could
            // block, and a directory has no bytes to read.
            var before = kind == "no permission" ? File.ReadAllBytes(StatsFile) : null;

            // Walking drains energy, so every save moment of the run has something new to write.
            var state = await Task.Run(() => Play(15, new Vector2(0, 1)));

            Assert.Equal("unreadable", state.GetProperty("saves").GetProperty("stats").GetString());
            // Energy below 100 shows that there really was a changed value to save, so an
            // untouched file is not just the result of an idle run.
            Assert.True(state.GetProperty("energy").GetDouble() < 100);
            Assert.Equal(kind == "directory", Directory.Exists(StatsFile));
            if (before != null) Assert.Equal(before, File.ReadAllBytes(StatsFile));
            // The "read error" case counts as a regular file here, so the next check, for a link
            // target, is what shows that its link still stands.
            Assert.Equal(kind == "pipe" ? PathKind.NamedPipe : kind == "directory" ? PathKind.Directory : PathKind.RegularFile, RegularFile.KindOf(StatsFile));
            Assert.Equal(kind == "read error", new FileInfo(StatsFile).LinkTarget != null);
            // An unreadable file is not a damaged one: it must stay in place and not be moved
            // aside.
            Assert.False(Path.Exists(StatsFile + ".corrupt"));
            // One warning for the whole run, although several save moments pass.
            Assert.Single(_warnings, w => w.Contains(StatsFile));
        }

        [SkippableTheory(Timeout = 60_000)]
        [InlineData("Stats.dat")]
        [InlineData("CarriedBlobs.dat")]
        [InlineData("BuildingData.dat")]
        [InlineData("Trophies.dat")]
        [InlineData("UpgradeData.dat")]
        [InlineData("SkinData.dat")]
        [InlineData("preferences.json")]
        [InlineData("analytics.jsonl")]
        public async Task A_pipe_in_place_of_any_file_the_game_keeps_neither_hangs_the_game_nor_is_replaced(string file)
        {
            Skip.IfNot(SpecialFiles.Supported, "needs Linux pipes");
            var path = Path.Combine(_data, file);
            SpecialFiles.MakePipe(path);

            // On a worker thread, so that a game waiting on the pipe runs into the timeout instead
            // of stopping the test run.
            var state = await Task.Run(() => Play(15, new Vector2(0, 0.3f)));

            // Reaching "started" shows that the game went on without the file; the pipe must still
            // be a pipe afterwards.
            Assert.Equal("started", state.GetProperty("phase").GetString());
            Assert.Equal(PathKind.NamedPipe, RegularFile.KindOf(path));
            Assert.Single(_warnings, w => w.Contains(path));
        }

        [SkippableFact(Timeout = 60_000)]
        public async Task Recording_a_run_or_replaying_a_pipe_does_not_wait_on_it()
        {
            Skip.IfNot(SpecialFiles.Supported, "needs Linux pipes");
            SpecialFiles.MakePipe(StatsFile);
            var recording = Path.Combine(_data, "run.rec");

            // The stats file is a pipe while the run is recorded, so the recording must be
            // finished without waiting for data from it.
            await Task.Run(() => HeadlessRun.Run(new HeadlessOptions(2, DataDirectory: _data, ContentDirectory: GameTestHost.RealContent) { RecordPath = recording }));
            var pipe = Path.Combine(_data, "pipe.rec");
            SpecialFiles.MakePipe(pipe);
            // Opening a pipe for reading normally waits for a writer, and there is none; the load
            // has to refuse it with an exception instead.
            var refused = await Assert.ThrowsAsync<Blobworks.Game.Recording.RecordingException>(() => Task.Run(() => Blobworks.Game.Recording.RunRecording.Load(pipe)));

            Assert.True(File.Exists(recording));
            Assert.Contains("a named pipe stands there", refused.Message);
        }

        [Fact]
        public void The_stats_are_saved_when_the_level_starts_and_within_seconds_of_a_change_without_quitting()
        {
            using var game = new GameTestHost(dataDirectory: _data).Boot();
            game.StepUntilStarted();
            game.Host.Step();
            // Read one step after the start, with no autosave interval waited out, so this file
            // comes from the save at level start.
            Assert.True(SaveUtility.TryLoadData(StatsFile, out StatsManager.StatsSaveData atStart));
            Assert.Equal(100f, atStart.energy);

            // Slowly into the first heap, and a few collect beats there.
            HeadlessRun.HoldJoystick(game.Host.Engine, new Vector2(0, 0.3f));
            var handler = game.Game.Character.BlobHandler;
            // Allows at most 3600 steps to collect three blobs; if they run out, the failure
            // message carries the state report.
            Assert.True(game.Host.StepUntil(() => handler.CarriedCount(1) >= 3, 60 * 60), HeadlessRun.Report(game.Host.Engine));
            // One full interval must pass so that the count of at least 3 has reached the file.
            game.Host.StepSeconds(StatsManager.AUTOSAVE_INTERVAL);

            // What is on disk now is what a crash at this moment would leave.
            Assert.True(SaveUtility.TryLoadData(StatsFile, out StatsManager.StatsSaveData running));
            Assert.True(SaveUtility.TryLoadData(CarriedFile, out StatsManager.CarriedBlobsSaveData carried));
            var stats = StatsManager.Instance;
            // Energy only has to lie between the present value and 99.9: the save may be older
            // than this moment, but must be newer than the full 100 written at the start.
            Assert.InRange(running.energy, stats.Energy, 99.9f);
            Assert.Equal([1], carried.blobTypes);
            // The file may lag behind in the same way, so anything from 3 up to the present count
            // is accepted.
            Assert.InRange(carried.blobCounts[0], 3, handler.CarriedCount(1));
        }

        [Fact]
        public void Carried_blobs_survive_a_restart()
        {
            var walked = Play(16, new Vector2(0, 0.3f)); // through the first heap, short of the statue
            var carried = walked.GetProperty("carried").GetProperty("1").GetInt32();
            Assert.InRange(carried, 1, 50);

            using var game = new GameTestHost(dataDirectory: _data).Boot();
            game.StepUntilStarted();

            var handler = game.Game.Character.BlobHandler;
            Assert.Equal(carried, handler.CarriedCount(1));
            // The cast keeps the division from being done in integers, which would give 0 for any
            // partial load: 12 of 50 must be 0.24.
            Assert.Equal((float)carried / handler.Capacity, handler.blobHolder.FillAmount, 3);
        }

        [Fact]
        public void Carried_gold_and_colours_are_kept_in_type_order_a_changed_count_within_the_autosave_beat_and_a_restart_gives_them_back()
        {
            using (var game = new GameTestHost(dataDirectory: _data).Boot())
            {
                game.StepUntilStarted();
                var handler = game.Game.Character.BlobHandler;
                // Sets the carried blobs, steps just past one autosave interval and flushes before
                // reading, so the record returned is the one this change caused.
                StatsManager.CarriedBlobsSaveData Kept(Dictionary<int, int> carried)
                {
                    handler.RestoreCarried(carried);
                    game.Host.StepSeconds(StatsManager.AUTOSAVE_INTERVAL + 0.1);
                    Blobworks.Platform.Storage.FileWrites.Flush();
                    Assert.True(SaveUtility.TryLoadData(CarriedFile, out StatsManager.CarriedBlobsSaveData saved));
                    return saved;
                }
                // The entries are given in the order 2, 0, 1, so the sorted types also show that
                // each count moves with its type: 3, 5, 4.
                var first = Kept(new Dictionary<int, int> { [2] = 4, [0] = 3, [1] = 5 });
                Assert.Equal([0, 1, 2], first.blobTypes);
                Assert.Equal([3, 5, 4], first.blobCounts);
                // The same types, one count changed.
                Assert.Equal([3, 6, 4], Kept(new Dictionary<int, int> { [2] = 4, [0] = 3, [1] = 6 }).blobCounts);
                // One type left, then one more of it.
                Assert.Equal([7], Kept(new Dictionary<int, int> { [1] = 7 }).blobCounts);
                // The count goes from 7 to 6 with the set of types unchanged, and 6 is what the
                // restart below must find.
                Assert.Equal([6], Kept(new Dictionary<int, int> { [1] = 6 }).blobCounts);
            }
            // Starts only after the first game is disposed, so everything it restores comes from
            // disk.
            using var again = new GameTestHost(dataDirectory: _data).Boot();
            again.StepUntilStarted();
            var restored = again.Game.Character.BlobHandler;
            Assert.Equal((0, 6, 0), (restored.CarriedCount(0), restored.CarriedCount(1), restored.CarriedCount(2)));
        }

        [SkippableFact]
        public void The_event_log_is_never_written_through_a_link_and_is_moved_aside_at_its_bound()
        {
            Skip.IfNot(SpecialFiles.Supported, "needs Linux links");
            var log = Path.Combine(_data, OutsideSdks.EventLogFileName);
            using (var elsewhere = new TemporaryDirectory())
            {
                var outside = elsewhere.File("elsewhere.txt");
                File.WriteAllText(outside, "");
                // The log's name leads to an empty file outside the data directory; that file must
                // still be empty after a run that logs events.
                File.CreateSymbolicLink(log, outside);
                Play(2);
                Assert.Equal("", File.ReadAllText(outside));
                Assert.Single(_warnings, w => w.Contains("is a link"));
            }

            // A log at its bound is moved aside whole and a new one begun.
            File.Delete(log);
            // The text is 9 bytes short of the bound (10 less, plus the newline), so the next
            // event line would pass it.
            var full = new string('x', (int)OutsideSdks.EventLogMaxLength - 10) + "\n";
            File.WriteAllText(log, full);
            Play(2);
            Assert.Equal(full, File.ReadAllText(log + ".1"));
            Assert.Contains("levelStarted", File.ReadAllText(log));
            // The new log holds only this run's events; a length near the bound would mean the old
            // text had been carried over.
            Assert.InRange(new FileInfo(log).Length, 1, 4096);
        }
    }
}
