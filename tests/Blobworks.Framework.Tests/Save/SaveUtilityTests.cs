/*
 * Exercises SaveUtility against real files: saving, loading and resetting a record, and what
 * happens to the file on disk when one of these goes wrong. Failures are not thrown to the caller,
 * so the tests read them from a false answer, from the captured warnings and errors, and from the
 * files left beside the save: ".tmp" for a write under way, ".corrupt" for rejected content. The
 * record classes at the top are the accepted shape and the refused ones.
 * AtomicFile.AfterHalfWritten is a static hook that lets a test break or delay a write in the
 * middle, and it has to be cleared afterwards.
 */
using System.Text;
using Blobworks.Platform.Hosting;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using Blobworks.Platform.Storage;
using Blobworks.Platform.UI;
using Quill.Helpers;

namespace Blobworks.Framework.Tests.Save
{
    /// <summary>
    /// Covers the stored kinds of field in one record, plus one that is left out of the file.
    /// SaveSlotTests uses it too, so a changed field affects both test classes.
    /// </summary>
    [Serializable]
    public class ProgressRecord
    {
        public string label;
        public bool flag;
        public int count;
        public float ratio;
        public long big;
        public double precise;
        public int[] counts;
        /// <summary>
        /// Comes back as 0 after a load, whatever it held when saved.
        /// </summary>
        [NonSerialized] public int notStored;
    }

    /// <summary>
    /// Shares the field count with ProgressRecord, so a file holding this class can only be told
    /// apart by its class, not by a missing field name.
    /// </summary>
    [Serializable]
    public class OtherRecord
    {
        public int count;
    }

    /// <summary>Not marked serializable, so it cannot be a save record.</summary>
    public class UnmarkedRecord
    {
        public int count;
    }

    [Serializable]
    public abstract class AbstractRecord
    {
        public int count;
    }

    /// <summary>
    /// Gives the abstract case a real instance; it is saved with AbstractRecord as the type
    /// argument, so the refusal depends on that argument.
    /// </summary>
    [Serializable]
    public class ConcreteRecord : AbstractRecord;

    [Serializable]
    public class GenericRecord<T>
    {
        public T value;
    }

    /// <summary>
    /// Marked serializable and adds no field, so its base class is the only thing that can get it
    /// refused.
    /// </summary>
    [Serializable]
    public class DerivedRecord : OtherRecord;

    /// <summary>
    /// The class itself is acceptable; the field of type object is what cannot be stored.
    /// </summary>
    [Serializable]
    public class RecordWithObject
    {
        public object anything = new();
    }

    /// <summary>
    /// xUnit does not run tests of one collection in parallel with each other. These tests set a
    /// static write hook and count log lines, which a neighbour running at the same moment could
    /// disturb.
    /// </summary>
    [Collection(Blobworks.Tests.Shared.ProcessWide.Name)]
    public class SaveUtilityTests : IDisposable
    {
        private readonly TemporaryDirectory _dir = new("save");
        private readonly LogCapture _warnings = new(LogLevel.Warning);
        private readonly LogCapture _errors = new(LogLevel.Error);

        public void Dispose()
        {
            _warnings.Dispose();
            _errors.Dispose();
            // Left set by a failed assertion, the hook would break or slow the saves of later
            // tests.
            AtomicFile.AfterHalfWritten = null;
            _dir.Dispose();
        }

        /// <summary>
        /// Picks values that a lossy format would damage: a character outside ASCII, the smallest
        /// long, a double with a full mantissa, and zero and negative array items. notStored is 99
        /// so that a loaded 0 proves it was skipped.
        /// </summary>
        private static ProgressRecord Sample(int count = 7) => new()
        {
            label = "Gold ✨",
            flag = true,
            count = count,
            ratio = 0.5f,
            big = long.MinValue,
            precise = Math.PI,
            counts = [3, 0, -1],
            notStored = 99,
        };

        [Fact]
        public void Saved_record_loads_equal_and_skips_non_serialized_fields()
        {
            string path = _dir.File("Progress.dat");

            SaveUtility.SaveData(path, Sample());

            Assert.True(SaveUtility.TryLoadData(path, out ProgressRecord loaded));
            Assert.Equal(("Gold ✨", true, 7, 0.5f, long.MinValue, Math.PI), (loaded.label, loaded.flag, loaded.count, loaded.ratio, loaded.big, loaded.precise));
            Assert.Equal([3, 0, -1], loaded.counts);
            Assert.Equal(0, loaded.notStored);
            Assert.False(File.Exists(path + ".tmp"));
        }

        [Fact]
        public void Missing_file_answers_false_and_creates_nothing()
        {
            string path = _dir.File("Missing.dat");

            Assert.False(SaveUtility.TryLoadData(path, out ProgressRecord loaded));

            Assert.Null(loaded);
            // The directory is checked as a whole, so an empty save, a temporary file or a
            // ".corrupt" copy would each be noticed.
            Assert.Empty(Directory.GetFileSystemEntries(_dir.Path));
            Assert.Empty(_warnings.Lines);
        }

        /// <summary>
        /// Each row pairs a label, shown when the assertion fails, with the exact bytes placed at
        /// the save's path.
        /// </summary>
        public static TheoryData<string, byte[]> UnreadableFiles() => new()
        {
            { "empty", [] },
            { "text", Encoding.UTF8.GetBytes("coins=100\n") },
            { "header only", [0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0] },
        };

        [Theory]
        [MemberData(nameof(UnreadableFiles))]
        public void Unreadable_file_answers_false_and_is_kept_as_corrupt_before_the_next_save(string what, byte[] content)
        {
            string path = _dir.File("Progress.dat");
            File.WriteAllBytes(path, content);

            Assert.False(SaveUtility.TryLoadData(path, out ProgressRecord loaded), what);
            Assert.Null(loaded);
            // The save comes after the rejected load and writes to the same path; if the load had
            // left the bad content there, this would overwrite the only copy.
            SaveUtility.SaveData(path, Sample());

            Assert.Equal(content, File.ReadAllBytes(path + ".corrupt"));
            Assert.True(SaveUtility.TryLoadData(path, out loaded));
            Assert.Contains(_warnings.Lines, line => line.Contains(path) && line.Contains(".corrupt"));
        }

        [Fact]
        public void Record_of_another_class_answers_false()
        {
            string path = _dir.File("Progress.dat");
            // The file is well formed and its count would fit, yet it must not be passed off as a
            // ProgressRecord.
            SaveUtility.SaveData(path, new OtherRecord { count = 3 });

            Assert.False(SaveUtility.TryLoadData(path, out ProgressRecord loaded));

            Assert.Null(loaded);
            Assert.True(File.Exists(path + ".corrupt"));
        }

        [Fact]
        public void File_written_by_another_build_of_the_library_loads()
        {
            string path = _dir.File("Progress.dat");
            SaveUtility.SaveData(path, Sample());
            var bytes = File.ReadAllBytes(path);
            // Both version strings are 15 bytes long, so patching one over the other moves nothing
            // else in the file. Should the text not be found, IndexOf gives -1 and CopyTo throws,
            // so the test cannot pass on an unpatched file.
            var version = Encoding.ASCII.GetBytes("Version=0.0.0.0");
            int at = bytes.AsSpan().IndexOf(version);
            Encoding.ASCII.GetBytes("Version=2.7.1.9").CopyTo(bytes, at);
            File.WriteAllBytes(path, bytes);

            Assert.True(SaveUtility.TryLoadData(path, out ProgressRecord loaded));
            Assert.Equal(7, loaded.count);
        }

        [Fact]
        public void File_above_one_mebibyte_is_not_read()
        {
            string path = _dir.File("Progress.dat");
            SaveUtility.SaveData(path, Sample());
            // Appending keeps a valid save at the front, so only the length can get the file
            // refused: it becomes the saved bytes plus MaxFileLength. The block closes the stream
            // before the load opens the file.
            using (var file = new FileStream(path, FileMode.Append))
                file.Write(new byte[SaveUtility.MaxFileLength]);

            Assert.False(SaveUtility.TryLoadData(path, out ProgressRecord _));
            Assert.True(File.Exists(path + ".corrupt"));
            Assert.Contains($"more than the {SaveUtility.MaxFileLength} bytes", Assert.Single(_warnings.Lines, line => line.Contains(path)));
        }

        [Fact]
        public void Reset_deletes_the_file_and_ignores_a_missing_one()
        {
            string path = _dir.File("Progress.dat");
            SaveUtility.SaveData(path, Sample());

            SaveUtility.ResetData(path);
            // The second call meets no file and must neither throw nor create one.
            SaveUtility.ResetData(path);

            Assert.False(SaveUtility.TryLoadData(path, out ProgressRecord _));
            Assert.Empty(Directory.GetFileSystemEntries(_dir.Path));
        }

        [Fact]
        public void Interrupted_save_leaves_the_previous_file_loadable()
        {
            string path = _dir.File("Progress.dat");
            SaveUtility.SaveData(path, Sample(count: 1));
            // Throws once part of the temporary file is on disk. SaveData has to catch this, log
            // it with the path, remove the temporary file and leave the save with count 1
            // untouched.
            AtomicFile.AfterHalfWritten = temp => throw new IOException($"disk unplugged while writing {temp}");

            SaveUtility.SaveData(path, Sample(count: 2));

            AtomicFile.AfterHalfWritten = null;
            Assert.True(SaveUtility.TryLoadData(path, out ProgressRecord loaded));
            Assert.Equal(1, loaded.count);
            Assert.False(File.Exists(path + ".tmp"));
            Assert.Contains(_errors.Lines, line => line.Contains(path) && line.Contains("disk unplugged"));
        }

        [Fact]
        public void Half_written_temporary_file_left_by_a_crash_does_not_disturb_loading_or_the_next_save()
        {
            string path = _dir.File("Progress.dat");
            SaveUtility.SaveData(path, Sample(count: 1));
            var full = File.ReadAllBytes(path);
            // The first half of a real save, which is what a process that died while writing could
            // leave. Loading must look only at the save's own path, and the next save must cope
            // with the name being taken.
            File.WriteAllBytes(path + ".tmp", full.AsSpan(0, full.Length / 2).ToArray());

            Assert.True(SaveUtility.TryLoadData(path, out ProgressRecord before));
            SaveUtility.SaveData(path, Sample(count: 2));

            Assert.Equal(1, before.count);
            Assert.True(SaveUtility.TryLoadData(path, out ProgressRecord after));
            Assert.Equal(2, after.count);
            Assert.False(File.Exists(path + ".tmp"));
        }

        /// <summary>
        /// Only the names travel as theory data; the test looks the delegate up again by name, so
        /// names must be unique within the table.
        /// </summary>
        public static TheoryData<string> RecordsThatCannotBeStoredNames() => NamedCases.Names(RecordsThatCannotBeStored());

        /// <summary>
        /// The type argument is what SaveData sees, so it matters how each row gets it: null and
        /// the abstract case state it outright, the others have it inferred from the value.
        /// </summary>
        public static TheoryData<string, Action<string>> RecordsThatCannotBeStored() => new()
        {
            { "a class not marked serializable", path => SaveUtility.SaveData(path, new UnmarkedRecord()) },
            { "a field of no stored kind", path => SaveUtility.SaveData(path, new RecordWithObject()) },
            { "no record", path => SaveUtility.SaveData<ProgressRecord>(path, null) },
            { "an abstract class", path => SaveUtility.SaveData<AbstractRecord>(path, new ConcreteRecord()) },
            { "a generic class", path => SaveUtility.SaveData(path, new GenericRecord<int>()) },
            { "an array", path => SaveUtility.SaveData(path, new[] { 1, 2 }) },
            { "a class derived from a record", path => SaveUtility.SaveData(path, new DerivedRecord()) },
            { "a structure", path => SaveUtility.SaveData(path, 5) },
        };

        [Theory]
        [MemberData(nameof(RecordsThatCannotBeStoredNames))]
        public void Records_that_cannot_be_stored_are_not_written_and_keep_the_previous_file(string what)
        {
            var save = NamedCases.Find(RecordsThatCannotBeStored(), what);
            string path = _dir.File("Progress.dat");
            SaveUtility.SaveData(path, Sample());
            // Taken after a good save, so the comparison below shows that a refused record did not
            // touch a single byte.
            var before = File.ReadAllBytes(path);

            save(path);

            Assert.Equal(before, File.ReadAllBytes(path));
            Assert.Single(_errors.Lines, line => line.Contains(path) && line.Contains("not written"));
            Assert.True(SaveUtility.TryLoadData(path, out ProgressRecord _), what);
        }

        public static TheoryData<string> LoadsAsRecordsThatCannotBeStoredNames() => NamedCases.Names(LoadsAsRecordsThatCannotBeStored());

        /// <summary>
        /// Here the requested class is at fault and not the file, unlike a load that finds another
        /// record's class inside.
        /// </summary>
        public static TheoryData<string, Func<string, bool>> LoadsAsRecordsThatCannotBeStored() => new()
        {
            { "a class not marked serializable", path => SaveUtility.TryLoadData(path, out UnmarkedRecord _) },
            { "an abstract class", path => SaveUtility.TryLoadData(path, out AbstractRecord _) },
            { "a generic class", path => SaveUtility.TryLoadData(path, out GenericRecord<int> _) },
            { "a class derived from a record", path => SaveUtility.TryLoadData(path, out DerivedRecord _) },
        };

        [Theory]
        [MemberData(nameof(LoadsAsRecordsThatCannotBeStoredNames))]
        public void Loading_as_a_record_that_cannot_be_stored_leaves_the_good_file_in_place(string what)
        {
            var load = NamedCases.Find(LoadsAsRecordsThatCannotBeStored(), what);
            string path = _dir.File("Progress.dat");
            SaveUtility.SaveData(path, Sample());

            Assert.False(load(path), what);

            // Setting the file aside would lose a good save to a mistake in the calling code, so
            // it has to stay where it is.
            Assert.False(File.Exists(path + ".corrupt"));
            Assert.True(SaveUtility.TryLoadData(path, out ProgressRecord loaded));
            Assert.Equal(Sample().count, loaded.count);
        }

        /// <summary>
        /// A save made inside a frame is still being written when the next call arrives. A load
        /// must then see the new record, and a reset must not delete first and have the late write
        /// bring the file back.
        /// </summary>
        [Theory]
        [InlineData("load")]
        [InlineData("reset")]
        public void A_load_or_a_reset_in_the_frame_of_a_save_comes_after_that_save(string then)
        {
            string path = _dir.File("Progress.dat");
            SaveUtility.SaveData(path, Sample(count: 1));
            using var host = new HeadlessHost();
            // Inside a frame the save is written on the writer's thread; held up here, it is still on its way.
            AtomicFile.AfterHalfWritten = _ => System.Threading.Thread.Sleep(200);
            // The values tell the outcomes apart: -1 means the hook never ran, 0 that the load
            // failed, 1 that it read the old file, and 2 that it waited for the save.
            int loaded = -1;
            var player = new SceneObject("player").AddComponent<FrameHook>();
            player.onUpdate = () =>
            {
                SaveUtility.SaveData(path, Sample(count: 2));
                if (then == "load") loaded = SaveUtility.TryLoadData(path, out ProgressRecord record) ? record.count : 0;
                else SaveUtility.ResetData(path);
                // Cleared from within, so the save and the call after it happen in one frame only.
                player.onUpdate = null;
            };

            host.Step();
            // Pending writes have to be finished before the check; otherwise a deleted file could
            // look right merely because the delayed write had not landed yet.
            FileWrites.Flush();

            if (then == "load") Assert.Equal(2, loaded);
            else Assert.False(File.Exists(path));
        }

        /// <summary>
        /// Runs a delegate from a component's Update, which puts the test's code inside a frame of
        /// the host.
        /// </summary>
        private sealed class FrameHook : Component
        {
            public Action onUpdate;
            protected override void Update() => onUpdate?.Invoke();
        }

        [Fact]
        public void A_reset_that_cannot_delete_the_file_says_so()
        {
            string path = _dir.File("Progress.dat");
            // A directory at the save's path cannot be removed by a file delete, which makes the
            // failure repeatable without changing permissions.
            Directory.CreateDirectory(path);

            SaveUtility.ResetData(path);

            Assert.True(Directory.Exists(path));
            Assert.Single(_errors.Lines, line => line.Contains(path) && line.Contains("could not be deleted"));
        }

        [Fact]
        public void A_second_unreadable_file_is_kept_beside_the_first_not_over_it()
        {
            string path = _dir.File("Progress.dat");
            File.WriteAllText(path, "first");
            SaveUtility.TryLoadData(path, out ProgressRecord _);
            File.WriteAllText(path, "second");
            SaveUtility.TryLoadData(path, out ProgressRecord _);

            Assert.Equal("first", File.ReadAllText(path + ".corrupt"));
            // The first copy keeps the plain suffix and the second gets ".1", so earlier evidence
            // is not overwritten.
            Assert.Equal("second", File.ReadAllText(path + ".corrupt.1"));
        }
    }
}
