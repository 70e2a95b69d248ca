/*
 * Checks SaveUtility against BinaryFormatter in both directions. Records of many shapes are saved
 * and compared byte for byte with the reference output, then loaded and compared as text through
 * Describe. For refusals, the reference serializer produces well-formed files with wrong content,
 * by forging private list fields or by renaming look-alike records. TryLoadData must then return
 * false with a null result, keep the bytes in a ".corrupt" file and log one warning that names the
 * problem. Each test works in its own temporary directory.
 */
using System.Reflection;
using System.Runtime.Serialization.Formatters.Binary;
using System.Text;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.UI;
using Quill.Helpers;
using Quill.Save;

namespace Blobworks.Framework.Tests.Save
{
    /// <summary>
    /// The fields are public because Describe reads only public ones. A private field would be
    /// covered by the byte comparison but not by the one after loading.
    /// </summary>
    [Serializable]
    public class EveryPrimitive
    {
        public bool flag;
        public byte u8;
        public sbyte i8;
        public short i16;
        public ushort u16;
        public int i32;
        public uint u32;
        public long i64;
        public ulong u64;
        public float f32;
        public double f64;
        public string first;
        public string second;
    }

    /// <summary>
    /// Arrays left unset stay null, so one class serves for filled, empty and missing arrays.
    /// </summary>
    [Serializable]
    public class EveryArray
    {
        public bool[] flags;
        public byte[] u8;
        public sbyte[] i8;
        public short[] i16;
        public ushort[] u16;
        public int[] i32;
        public uint[] u32;
        public long[] i64;
        public ulong[] u64;
        public float[] f32;
        public double[] f64;
    }

    /// <summary>
    /// There is no parameterless constructor, so loading an entry cannot depend on one.
    /// </summary>
    [Serializable]
    public class Entry
    {
        public string name;
        public bool open;
        public int paid;

        public Entry(string name, bool open, int paid) => (this.name, this.open, this.paid) = (name, open, paid);
    }

    /// <summary>
    /// The framework's writer against the reference serializer for every shape a save record can take (each
    /// primitive, each primitive array, shared and missing strings, lists with their unused slots), and the reader
    /// against files that are not a save of the record it is asked for.
    /// </summary>
    public class SaveFormatTests : IDisposable
    {
        private readonly TemporaryDirectory _dir = new("save");
        /// <summary>
        /// Listens from before the test body runs. The tests filter its lines by path and expect
        /// exactly one match.
        /// </summary>
        private readonly LogCapture _warnings = new(LogLevel.Warning);

        public void Dispose()
        {
            _warnings.Dispose();
            _dir.Dispose();
        }

        /// <summary>
        /// Inside this class the name means this save file and hides System.IO.Path.
        /// </summary>
        private string Path => _dir.File("Record.dat");

        private static byte[] Reference(object value)
        {
            using var stream = new MemoryStream();
#pragma warning disable SYSLIB0011 // the reference the writer is compared against; product code never uses it
            new BinaryFormatter().Serialize(stream, value);
#pragma warning restore SYSLIB0011
            return stream.ToArray();
        }

        /// <summary>
        /// The capacity matters because the serializer writes the list's backing array, unused
        /// slots included. AddRange keeps the array while the entries fit, so capacity 4 with three
        /// entries leaves one null slot to be written.
        /// </summary>
        private static List<Entry> ListOf(int capacity, params Entry[] entries)
        {
            var list = new List<Entry>(capacity);
            list.AddRange(entries);
            return list;
        }

        /// <summary>
        /// Hands xunit only the names. The test builds the table again and looks its row up by
        /// name, so names must be unique or Find throws.
        /// </summary>
        public static TheoryData<string> ShapesNames() => NamedCases.Names(Shapes());

        /// <summary>
        /// The list capacities aim at how the format writes runs of nulls: one record for a single
        /// null, one with a byte count, and one with a 32-bit count. Room for 4 with three entries
        /// leaves 1 null; with one entry, rooms for 3, 256, 257 and 300 leave 2, 255, 256 and 299.
        /// The step from 255 to 256 is where a byte no longer suffices.
        /// </summary>
        public static TheoryData<string, object> Shapes()
        {
            var shared = "Pool";
            // The same instance goes into two slots. The serializer tracks objects by reference,
            // so the second slot must be written as a reference to the first and not as another
            // record.
            var twice = new Entry("Statue", true, 9);
            return new TheoryData<string, object>
            {
                { "every primitive at its lowest", new EveryPrimitive
                {
                    flag = false, u8 = 0, i8 = sbyte.MinValue, i16 = short.MinValue, u16 = 0, i32 = int.MinValue, u32 = 0,
                    i64 = long.MinValue, u64 = 0, f32 = float.NegativeInfinity, f64 = double.MinValue, first = "", second = null,
                } },
                { "every primitive at its highest", new EveryPrimitive
                {
                    flag = true, u8 = byte.MaxValue, i8 = sbyte.MaxValue, i16 = short.MaxValue, u16 = ushort.MaxValue,
                    i32 = int.MaxValue, u32 = uint.MaxValue, i64 = long.MaxValue, u64 = ulong.MaxValue, f32 = float.NaN,
                    f64 = double.Epsilon, first = "Gold ✨ é", second = "Gold",
                } },
                // The second field refers back to the first string instead of repeating it.
                { "one string in two fields", new EveryPrimitive { first = shared, second = shared } },
                { "every primitive array", new EveryArray
                {
                    flags = [true, false], u8 = [0, 255], i8 = [-128, 127], i16 = [-1, 2], u16 = [65535], i32 = [3, 0, -1],
                    u32 = [uint.MaxValue], i64 = [long.MinValue], u64 = [ulong.MaxValue], f32 = [0.5f, -0f], f64 = [Math.PI],
                } },
                { "empty and missing arrays", new EveryArray { flags = [], i32 = [], f64 = null } },
                { "a list of three in room for four", ListOf(4, new Entry("SellShop", true, 0), new Entry("UpgradeShop", false, 75), new Entry("Pool", false, 0)) },
                { "a full list", ListOf(2, new Entry("SellShop", true, 0), new Entry("Pool", false, 1)) },
                { "an empty list", new List<Entry>() },
                { "a list with two unused slots", ListOf(3, new Entry("SellShop", true, 0)) },
                { "a list with 255 unused slots", ListOf(256, new Entry("SellShop", true, 0)) },
                { "a list with 256 unused slots", ListOf(257, new Entry("SellShop", true, 0)) },
                { "a list with more than 256 unused slots", ListOf(300, new Entry("SellShop", true, 0)) },
                { "a list whose names repeat", ListOf(6, new Entry(shared, true, 1), new Entry(null, false, 2), new Entry(shared, false, 3), new Entry("Gold", false, 4), new Entry(shared, false, 5)) },
                { "one record listed twice", ListOf(3, twice, new Entry("Pool", true, 1), twice) },
            };
        }

        [Theory]
        [MemberData(nameof(ShapesNames))]
        public void Every_shape_is_written_as_the_reference_serializer_writes_it_and_reads_back(string shape)
        {
            var value = NamedCases.Find(Shapes(), shape);
            // The value is typed as object here, so a direct call would bind the type parameter to
            // object. Reflection closes the methods over the runtime type instead.
            var save = typeof(SaveUtility).GetMethod(nameof(SaveUtility.SaveData))!.MakeGenericMethod(value.GetType());
            var load = typeof(SaveUtility).GetMethod(nameof(SaveUtility.TryLoadData))!.MakeGenericMethod(value.GetType());

            save.Invoke(null, [Path, value]);
            // Invoke copies the out parameter back into this array, so the loaded value is found
            // at index 1.
            var arguments = new object[] { Path, null };
            bool loaded = (bool)load.Invoke(null, arguments)!;

            // Compared as hex text so that a failure shows the differing bytes.
            Assert.Equal(Convert.ToHexString(Reference(value)), Convert.ToHexString(File.ReadAllBytes(Path)));
            Assert.True(loaded, shape);
            // The text shows values only, not the capacity of a list or whether two fields share
            // one object. Those are covered by the byte comparison above.
            Assert.Equal(Describe(value), Describe(arguments[1]));
        }

        [Fact]
        public void A_save_that_failed_halfway_leaves_the_next_save_whole()
        {
            // The middle entry is of a derived class, so the save fails after the list and its
            // first entry have been dealt with. That leaves the writer with work begun, which must
            // not leak into the next save.
            var unsaveable = ListOf(4, new Entry("SellShop", true, 0), new DerivedEntry(), new Entry("Pool", false, 1));
            using var errors = new LogCapture();

            SaveUtility.SaveData(Path, unsaveable);
            var next = ListOf(2, new Entry("Gold", true, 5));
            SaveUtility.SaveData(Path, next);

            // One line naming the path over both saves: the failure is logged rather than thrown,
            // and the second save logs none.
            Assert.Single(errors.Lines, line => line.Contains(Path));
            Assert.Equal(Convert.ToHexString(Reference(next)), Convert.ToHexString(File.ReadAllBytes(Path)));
        }

        /// <summary>
        /// Passes as an Entry for the compiler and adds no fields, so only its class differs. It
        /// serves both as an entry that cannot be saved and as a foreign entry in a forged list.
        /// </summary>
        [Serializable]
        private sealed class DerivedEntry : Entry
        {
            public DerivedEntry() : base("Derived", false, 0) { }
        }

        /// <summary>A list of entries saved by the reference with one of its own fields forged, as a damaged or crafted file would hold it.</summary>
        private static byte[] ForgedList(int size, Entry[] items)
        {
            var list = new List<Entry>();
            // Setting the private fields directly allows states that the list's own methods would
            // prevent, such as a size of 5 over 4 slots or a size of -1. The reference serializer
            // writes these fields as they are.
            typeof(List<Entry>).GetField("_items", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(list, items);
            typeof(List<Entry>).GetField("_size", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(list, size);
            return Reference(list);
        }

        /// <summary>A look-alike record saved by the reference under the name of the real one (the namespaces have the same length).</summary>
        private static byte[] UnderTheRealName(object lookAlike, int n) => Renamed(Reference(lookAlike), $".Tests.Fak{n}.", ".Tests.Save.");

        /// <summary>
        /// Overwrites the first occurrence in a copy of the file. Both texts must have the same
        /// length, because the format stores the length in front of each string: ".Tests.Fak1." and
        /// ".Tests.Save." are 12 characters each.
        /// </summary>
        private static byte[] Renamed(byte[] file, string from, string to)
        {
            var bytes = file.AsSpan().ToArray();
            var find = Encoding.ASCII.GetBytes(from);
            int at = bytes.AsSpan().IndexOf(find);
            // Stops with a clear message if the name is absent. Without it the file would go on
            // unrenamed or the copy would fail on index -1.
            Assert.True(at >= 0, $"{from} is not in the file");
            Encoding.ASCII.GetBytes(to).CopyTo(bytes, at);
            return bytes;
        }

        /// <summary>
        /// Each row holds a description, the file's bytes and a fragment the warning must contain.
        /// The row with too many slots has one entry plus MaxArrayLength empty ones, which makes
        /// the 65537 in its message: one more than the limit of 65536.
        /// </summary>
        public static TheoryData<string, byte[], string> ListsThatAreNotSaves() => new()
        {
            { "a size beyond its slots", ForgedList(5, [new Entry("a", true, 1), null, null, null]) , "_size 5 does not fit its 4 slots" },
            { "a negative size", ForgedList(-1, [new Entry("a", true, 1)]) , "_size -1" },
            { "an empty slot inside its size", ForgedList(2, [new Entry("a", true, 1), null]) , "entry 1 of the list is not a Entry" },
            { "an entry of another class", ForgedList(2, [new Entry("a", true, 1), new DerivedEntry()]) , "DerivedEntry instead of a Entry" },
            { "more slots than a save holds", ForgedList(1, [new Entry("a", true, 1), .. new Entry[NrbfRecordReader.MaxArrayLength]]) , "claims 65537 slots" },
            { "an empty list of another record", Reference(new List<ProgressRecord>()) , "ProgressRecord" },
            { "a string where the list should be", Reference("SellShop") , "BinaryObjectString" },
            { "a record where the list should be", Reference(new Entry("a", true, 1)) , "Entry instead of a List" },
        };

        [Theory]
        [MemberData(nameof(ListsThatAreNotSaves))]
        public void A_list_file_that_is_not_a_save_of_the_list_is_refused_kept_aside_and_named_in_one_warning(string what, byte[] content, string problem)
        {
            File.WriteAllBytes(Path, content);

            // The description is passed as the assertion message, so a file that is wrongly
            // accepted is named in the failure.
            Assert.False(SaveUtility.TryLoadData(Path, out List<Entry> loaded), what);

            Assert.Null(loaded);
            // The content must survive byte for byte, so that a refused save can still be examined
            // or recovered.
            Assert.Equal(content, File.ReadAllBytes(Path + ".corrupt"));
            // The inner assertion returns the only warning that names the path, and the outer one
            // checks that it states this row's problem.
            Assert.Contains(problem, Assert.Single(_warnings.Lines, line => line.Contains(Path)));
        }

        /// <summary>
        /// The look-alike rows carry the real record's name, so the reader gets past the class name
        /// and must notice the wrong member. The row with the long array uses the real record with
        /// 65537 elements, which is valid apart from its length.
        /// </summary>
        public static TheoryData<string, byte[], string> RecordsThatAreNotSaves() => new()
        {
            { "a number missing", UnderTheRealName(new Fak1.ProgressRecord(), 1) , "has no member count" },
            { "a string missing", UnderTheRealName(new Fak5.ProgressRecord(), 5) , "has no member label" },
            { "a 64-bit field stored in 32 bits", UnderTheRealName(new Fak2.ProgressRecord(), 2) , "ProgressRecord.big is not stored as a Int64" },
            { "a string field stored as a number", UnderTheRealName(new Fak3.ProgressRecord(), 3) , "ProgressRecord.label is not stored as a String" },
            { "an int array stored as longs", UnderTheRealName(new Fak4.ProgressRecord(), 4) , "ProgressRecord.counts is not stored as a Int32[]" },
            { "an array longer than a save holds", Reference(new ProgressRecord { counts = new int[NrbfRecordReader.MaxArrayLength + 1] }) , "ProgressRecord.counts claims 65537 elements" },
            { "an array of numbers where the record should be", Reference(new[] { 1, 2, 3 }) , "ArraySinglePrimitive" },
        };

        [Theory]
        [MemberData(nameof(RecordsThatAreNotSaves))]
        public void A_record_file_that_is_not_a_save_of_the_record_is_refused_kept_aside_and_named_in_one_warning(string what, byte[] content, string problem)
        {
            File.WriteAllBytes(Path, content);

            // The out type selects the record to read, so the same checks as for lists run with a
            // single record at the root.
            Assert.False(SaveUtility.TryLoadData(Path, out ProgressRecord loaded), what);

            Assert.Null(loaded);
            Assert.Equal(content, File.ReadAllBytes(Path + ".corrupt"));
            Assert.Contains(problem, Assert.Single(_warnings.Lines, line => line.Contains(Path)));
        }

        [Fact]
        public void An_array_and_a_list_as_long_as_a_save_holds_load()
        {
            // Exactly at the limit of 65536, the counterpart to the refused rows with 65537.
            // Together they pin the limit to the element.
            var record = new ProgressRecord { counts = new int[NrbfRecordReader.MaxArrayLength] };
            // A value in the last element shows that the array was read to its end and not merely
            // allocated.
            record.counts[^1] = 7;
            SaveUtility.SaveData(Path, record);
            // One entry and 65535 unused slots: the limit applies to the slots, not to the entries
            // in use.
            var list = ListOf(NrbfRecordReader.MaxArrayLength, new Entry("SellShop", true, 3));
            string listPath = _dir.File("List.dat");
            SaveUtility.SaveData(listPath, list);

            Assert.True(SaveUtility.TryLoadData(Path, out ProgressRecord loaded));
            Assert.Equal(7, loaded.counts[^1]);
            Assert.True(SaveUtility.TryLoadData(listPath, out List<Entry> loadedList));
            Assert.Equal(3, Assert.Single(loadedList).paid);
        }

        /// <summary>
        /// The order of the cases matters. Null comes first because the later ones call GetType,
        /// and string precedes IEnumerable because a string is also a sequence of characters.
        /// Floats and doubles are shown by their bits, so NaN matches itself and -0 differs from 0;
        /// 0.5f becomes 3F000000. An entry reads like Entry{name="Pool", open=False, paid=1}.
        /// </summary>
        private static string Describe(object value) => value switch
        {
            null => "null",
            string s => $"\"{s}\"",
            float f => $"{BitConverter.SingleToInt32Bits(f):X8}",
            double d => $"{BitConverter.DoubleToInt64Bits(d):X16}",
            System.Collections.IEnumerable items => "[" + string.Join(", ", items.Cast<object>().Select(Describe)) + "]",
            _ when value.GetType().IsPrimitive => value.ToString(),
            _ => value.GetType().Name + "{" + string.Join(", ",
                value.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public)
                    .Select(f => f.Name + "=" + Describe(f.GetValue(value)))) + "}",
        };
    }
}

// Look-alikes of the real ProgressRecord, each with one field wrong: saved under a namespace as long as the real
// one and renamed, the file names the real record.
namespace Blobworks.Framework.Tests.Fak1
{
    /// <summary>Without its count.</summary>
    [Serializable]
    public class ProgressRecord
    {
        /// <summary>
        /// The remaining members are present and filled, so the missing count is what the warning
        /// has to name.
        /// </summary>
        public string label = "x";
        public bool flag;
        public float ratio;
        public long big;
        public double precise;
        public int[] counts = [];
    }
}

namespace Blobworks.Framework.Tests.Fak2
{
    /// <summary>Its 64-bit number in 32 bits.</summary>
    [Serializable]
    public class ProgressRecord
    {
        public string label = "x";
        public bool flag;
        public int count;
        public float ratio;
        /// <summary>
        /// An int where the reader expects a long. The value 5 would fit either way, so the refusal
        /// must come from the stored type and not from the range.
        /// </summary>
        public int big = 5;
        public double precise;
        public int[] counts = [];
    }
}

namespace Blobworks.Framework.Tests.Fak3
{
    /// <summary>Its label a number.</summary>
    [Serializable]
    public class ProgressRecord
    {
        /// <summary>
        /// The member name matches but its stored type is a number, which must be refused rather
        /// than turned into text.
        /// </summary>
        public int label = 5;
        public bool flag;
        public int count;
        public float ratio;
        public long big;
        public double precise;
        public int[] counts = [];
    }
}

namespace Blobworks.Framework.Tests.Fak4
{
    /// <summary>Its counts as 64-bit numbers.</summary>
    [Serializable]
    public class ProgressRecord
    {
        public string label = "x";
        public bool flag;
        public int count;
        public float ratio;
        public long big;
        public double precise;
        /// <summary>
        /// The one element would fit an int, so again it is the element type that has to be
        /// refused.
        /// </summary>
        public long[] counts = [1];
    }
}

namespace Blobworks.Framework.Tests.Fak5
{
    /// <summary>Without its label.</summary>
    [Serializable]
    public class ProgressRecord
    {
        /// <summary>
        /// With the string gone the first member is a bool. The reader must report the missing
        /// label by name and not take its neighbour for it.
        /// </summary>
        public bool flag;
        public int count;
        public float ratio;
        public long big;
        public double precise;
        public int[] counts = [];
    }
}
