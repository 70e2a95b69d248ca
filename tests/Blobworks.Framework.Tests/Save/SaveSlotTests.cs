/*
 * Checks when a SaveSlot lets a record reach the disk. The tests drive TryLoad, Save, Repaired and
 * Reset on a slot, then compare the file, its side copies, the slot's state and the captured
 * warnings. Files are prepared through SaveUtility or plain file calls, so what the slot reports
 * can be held against what is really on disk. Save takes only the record, so TryLoad has to come
 * first to tell the slot which path it serves. Each test has its own temporary directory and log
 * capture, released in Dispose.
 */
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Storage;
using Quill.Helpers;
using Quill.Save;

namespace Blobworks.Framework.Tests.Save
{
    /// <summary>When a manager's save may be written: only after its file was looked at, and never over one that could not be read.</summary>
    public class SaveSlotTests : IDisposable
    {
        private readonly TemporaryDirectory _dir = new("save");
        private readonly LogCapture _warnings = new(LogLevel.Warning);

        public void Dispose()
        {
            _warnings.Dispose();
            // The fault hook is static and would outlive this test, so it is cleared here, which
            // also happens after a failed assertion.
            RegularFile.ReadFault = null;
            _dir.Dispose();
        }

        /// <summary>
        /// Hides System.IO.Path inside this class, which is why the tests spell that one out in
        /// full.
        /// </summary>
        private string Path => _dir.File("Progress.dat");

        private static ProgressRecord Record(int count) => new() { label = "x", counts = [], count = count };

        [Fact]
        public void Nothing_is_written_before_the_file_was_loaded()
        {
            // Written past the slot, so a good file exists that the slot has not seen; a save that
            // went through would turn its 777 into 0.
            SaveUtility.SaveData(Path, Record(777));
            var good = File.ReadAllBytes(Path);
            var slot = new SaveSlot<ProgressRecord>();

            Assert.False(slot.Save(Record(0)));

            Assert.Equal(SaveSlotState.NotLoaded, slot.State);
            Assert.Equal(good, File.ReadAllBytes(Path));
        }

        [Theory]
        [InlineData("missing", SaveSlotState.New)]
        [InlineData("good", SaveSlotState.Loaded)]
        [InlineData("not a save", SaveSlotState.New)]
        public void A_loaded_new_or_replaced_file_is_written(string stored, SaveSlotState expected)
        {
            if (stored == "good") SaveUtility.SaveData(Path, Record(5));
            if (stored == "not a save") File.WriteAllText(Path, "coins=5");
            var slot = new SaveSlot<ProgressRecord>();

            // For the missing and the rejected file TryLoad answers false and the && keeps loaded
            // from being read; for the good file both the answer and the 5 must be right.
            Assert.Equal(stored == "good", slot.TryLoad(Path, out var loaded) && loaded.count == 5);
            Assert.True(slot.Save(Record(6)));

            Assert.Equal(expected, slot.State);
            Assert.True(SaveUtility.TryLoadData(Path, out ProgressRecord after));
            Assert.Equal(6, after.count);
            // Only rejected content is set aside; a missing or a good file leaves no side copy
            // behind.
            Assert.Equal(stored == "not a save", File.Exists(Path + ".corrupt"));
        }

        [SkippableTheory(Timeout = 20_000)]
        [InlineData("pipe")]
        [InlineData("directory")]
        [InlineData("read error")]
        [InlineData("no permission")]
        public async Task A_file_that_cannot_be_read_is_left_alone_for_the_run_with_one_warning(string kind)
        {
            Skip.IfNot(SpecialFiles.Supported, "needs Linux pipes and /proc");
            if (kind == "no permission")
            {
                // Root reads every file whatever its mode, so the refusal is staged where the file is read.
                File.WriteAllText(Path, "a save this user may not read");
                RegularFile.ReadFault = p => p == Path ? new UnauthorizedAccessException($"Access to the path '{p}' is denied.") : null;
            }
            else
            {
                SpecialFiles.Make(kind, Path);
            }
            var slot = new SaveSlot<ProgressRecord>();

            // On a worker, so that a read that blocks fails the test instead of hanging the run.
            var loaded = await Task.Run(() => slot.TryLoad(Path, out _));
            Assert.False(slot.Save(Record(1)));
            Assert.False(slot.Save(Record(2)));

            Assert.False(loaded);
            Assert.Equal(SaveSlotState.Unreadable, slot.State);
            // The load and the two refused saves together may log one line naming the path, so the
            // refusals have to stay silent.
            var warning = Assert.Single(_warnings.Lines, line => line.Contains(Path));
            Assert.Contains("will not be written", warning);
            if (kind == "pipe") Assert.Contains("a named pipe stands there", warning);
            if (kind == "directory") Assert.Contains("a directory stands there", warning);
            if (kind == "no permission") Assert.Contains("is denied", warning);
            Assert.False(Exists(".corrupt"));
            Assert.False(Exists(".tmp"));
            Assert.Equal(kind == "directory", Directory.Exists(Path));
            // File reads past the fault hook, which is still set, so the real content can be
            // compared.
            if (kind == "no permission") Assert.Equal("a save this user may not read", File.ReadAllText(Path));
        }

        [Fact]
        public void A_repaired_record_replaces_the_file_which_is_kept_as_it_was_with_one_warning()
        {
            SaveUtility.SaveData(Path, Record(-5));
            var asItWas = File.ReadAllBytes(Path);
            var slot = new SaveSlot<ProgressRecord>();
            slot.TryLoad(Path, out var loaded);

            loaded.count = 0;
            slot.Repaired("count -5", loaded);

            Assert.True(SaveUtility.TryLoadData(Path, out ProgressRecord after));
            Assert.Equal(0, after.count);
            // The side copy's name is not assumed: it is the one file in the directory that is not
            // the save. A leftover temporary file would make Single fail as well.
            var kept = Directory.GetFiles(System.IO.Path.GetDirectoryName(Path)).Single(f => f != Path);
            Assert.Equal(asItWas, File.ReadAllBytes(kept));
            // No filter on the path here: loading the record with count -5 must not warn by
            // itself, only the repair does.
            var warning = Assert.Single(_warnings.Lines);
            Assert.Contains("count -5", warning);
            Assert.Contains(kept, warning);
        }

        [Fact]
        public void Nothing_is_repaired_in_a_file_that_was_not_loaded()
        {
            File.WriteAllText(Path, "coins=5");
            var slot = new SaveSlot<ProgressRecord>();
            slot.TryLoad(Path, out _);
            // Rejecting the text logs a warning of its own, so the list is emptied to leave only
            // what Repaired adds.
            _warnings.Lines.Clear();

            slot.Repaired("count -5", Record(0));

            // The load moved the text aside, so a file at this path could only have come from
            // Repaired.
            Assert.False(File.Exists(Path));
            Assert.Empty(_warnings.Lines);
        }

        [Fact]
        public void A_reset_lets_the_next_save_make_a_new_file()
        {
            var slot = new SaveSlot<ProgressRecord>();
            SaveUtility.SaveData(Path, Record(3));
            slot.TryLoad(Path, out _);

            slot.Reset(Path);
            Assert.False(File.Exists(Path));
            // No second TryLoad is needed: after the reset the slot still knows its path and may
            // write to it.
            Assert.True(slot.Save(Record(4)));

            Assert.True(SaveUtility.TryLoadData(Path, out ProgressRecord after));
            Assert.Equal(4, after.count);
        }

        private bool Exists(string suffix) => System.IO.Path.Exists(Path + suffix);
    }
}
