/*
 * Feeds damaged save files to the loader and checks that it answers false or a usable record. The
 * fuzz test takes the reference bytes of each known record, then truncates, mutates or replaces
 * them with noise, and passes every variant through Load, which holds the shared checks. The
 * hostile files are built by hand with Patch, which changes chosen bytes of a valid file so that
 * its sizes lie. Those must all be refused, with one warning and an exact copy kept.
 */
using Blobworks.Platform.Runtime;
using Managers;
using Quill.Helpers;

namespace Blobworks.Game.Tests.Managers
{
    /// <summary>Damaged and hostile save files: each answers false or a well-formed record, never an exception or a hang.</summary>
    public class SaveFileFuzzTests
    {
        private const int MutationsPerRecord = 1500;

        [Fact(Timeout = 120_000)]
        public async Task Truncated_bit_flipped_and_random_files_load_as_false_or_a_well_formed_record()
        {
            // Thousands of rejected files would each print their warning.
            Log.WriteToConsole = false;
            try
            {
                // Runs on a worker thread so that the timeout can report a loader that hangs.
                await Task.Run(FuzzAllRecords);
            }
            finally
            {
                // The switch is static, so it is put back even after a failure; otherwise later
                // tests would log nothing to the console.
                Log.WriteToConsole = true;
            }
        }

        private static void FuzzAllRecords()
        {
            using var dir = new TemporaryDirectory("save");
            // The first column of the theory rows in SaveRecordFormatTests is the case itself, so
            // a record added there is fuzzed here too.
            var records = SaveRecordFormatTests.Records().Select(static (object[] row) => (SaveCase)row[0]).ToArray();

            // The records side by side, each with its own file and its own fixed sequence of damage.
            Parallel.For(0, records.Length, r => FuzzRecord(records[r], dir.File($"fuzz-{r}.dat"), new Random(20240611 + r)));
        }

        private static void FuzzRecord(SaveCase record, string path, Random random)
        {
            byte[] original = record.ReferenceBytes();

            // Every shorter length from 0 up to one byte less than the whole must be refused; the
            // complete file is not tried here.
            for (int length = 0; length < original.Length; length++)
                Assert.False(Load(record, path, original.AsSpan(0, length).ToArray()), $"{record} cut to {length} bytes loaded");

            // The result is not checked: a change that lands in a plain value can still give a
            // loadable file. The checks inside Load apply either way.
            for (int i = 0; i < MutationsPerRecord; i++)
                Load(record, path, Mutate(original, random));

            for (int i = 0; i < 200; i++)
            {
                // Lengths run from 0 to 599, so the empty file can occur as well.
                var noise = new byte[random.Next(0, 600)];
                random.NextBytes(noise);
                if (noise.Length > 17 && i % 2 == 0)
                    original.AsSpan(0, 17).CopyTo(noise); // a valid header, then noise
                Load(record, path, noise);
            }
        }

        public static TheoryData<string, byte[]> HostileFiles()
        {
            var trophies = ReferenceSerializer.Serialize(new TrophySaveData(new[] { 1, 2, 3 }));
            // Capacity 4 with two entries leaves two empty slots in the serialized array; the
            // patterns below rely on those trailing nulls.
            var buildings = ReferenceSerializer.Serialize(new List<BuildingSaveData>(4) { new("a", true, 1), new("b", false, 2) });

            // The two record-array cases also rewrite the run of nulls to agree with the claimed
            // length: 2 real records and 2^24 - 2 nulls make 2^24. The size itself has to be
            // refused, not a mismatch.
            return new TheoryData<string, byte[]>
            {
                // ArraySinglePrimitive: id 3, length 3, Int32.
                { "int array claiming 2^24 elements", Patch(trophies, [0x0F, 3, 0, 0, 0, 3, 0, 0, 0, 8], [0x0F, 3, 0, 0, 0, 0, 0, 0, 1, 8]) },
                // BinaryArray: id 3, single, rank 1, length 4; then its two trailing nulls.
                { "record array claiming 2^24 slots", Patch(Patch(buildings, [7, 3, 0, 0, 0, 0, 1, 0, 0, 0, 4, 0, 0, 0], [7, 3, 0, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0, 1]), [0x0D, 2], [0x0E, 0xFE, 0xFF, 0xFF, 0x00]) },
                { "record array claiming 2^31-1 slots", Patch(Patch(buildings, [7, 3, 0, 0, 0, 0, 1, 0, 0, 0, 4, 0, 0, 0], [7, 3, 0, 0, 0, 0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0x7F]), [0x0D, 2], [0x0E, 0xFD, 0xFF, 0xFF, 0x7F]) },
                // _items reference 3, _size 2, _version 2.
                { "list size beyond its array", Patch(buildings, [9, 3, 0, 0, 0, 2, 0, 0, 0], [9, 3, 0, 0, 0, 9, 0, 0, 0]) },
                { "negative list size", Patch(buildings, [9, 3, 0, 0, 0, 2, 0, 0, 0], [9, 3, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF]) },
            };
        }

        [Theory]
        [MemberData(nameof(HostileFiles))]
        public void Hostile_file_is_rejected(string what, byte[] content)
        {
            using var dir = new TemporaryDirectory("save");
            string path = dir.File("hostile.dat");
            File.WriteAllBytes(path, content);
            var warnings = new List<string>();
            void OnLog(LogLevel level, string message) => warnings.Add(message);
            Log.Message += OnLog;
            try
            {
                // The type asked for must be the one the bytes were made from, or the file would
                // be refused for its type and not for its damage.
                bool loaded = what.StartsWith("int array")
                    ? SaveUtility.TryLoadData(path, out TrophySaveData _)
                    : SaveUtility.TryLoadData(path, out List<BuildingSaveData> _);

                Assert.False(loaded, what);
            }
            finally
            {
                Log.Message -= OnLog;
            }
            var warning = Assert.Single(warnings);
            Assert.Contains(path, warning);
            // The kept copy must hold the hostile bytes exactly as they were written.
            Assert.Equal(content, File.ReadAllBytes(path + ".corrupt"));
        }

        private static bool Load(SaveCase record, string path, byte[] content)
        {
            File.WriteAllBytes(path, content);
            var (loaded, data) = record.Load(path);
            // Success and data go together: true with null, or false with a record, is a failure.
            // A loaded building list may not contain null entries either.
            Assert.Equal(loaded, data is not null);
            if (data is List<BuildingSaveData> list)
                Assert.DoesNotContain(null, list);
            return loaded;
        }

        private static byte[] Mutate(byte[] original, Random random)
        {
            var bytes = (byte[])original.Clone();
            switch (random.Next(4))
            {
                case 0:
                    // Flips one to four bits; two flips can hit the same bit and cancel out, so
                    // the result may equal the original.
                    for (int flips = random.Next(1, 5); flips > 0; flips--)
                        bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                    return bytes;
                case 1:
                    byte[] extremes = [0x00, 0xFF, 0x7F, 0x80];
                    bytes[random.Next(bytes.Length)] = extremes[random.Next(extremes.Length)];
                    return bytes;
                case 2:
                    int at = random.Next(bytes.Length);
                    // Inserts one byte before position at, which shifts everything after it and
                    // puts later lengths and ids out of place.
                    return [.. bytes.AsSpan(0, at), (byte)random.Next(256), .. bytes.AsSpan(at)];
                default:
                    // Removes one byte, so the rest moves forward by one.
                    int cut = random.Next(bytes.Length);
                    return [.. bytes.AsSpan(0, cut), .. bytes.AsSpan(cut + 1)];
            }
        }

        private static byte[] Patch(byte[] content, byte[] find, byte[] replace)
        {
            // Only the first match is replaced, and the replacement may differ in length: two
            // bytes replaced by five make the file three longer. A missing pattern fails the test,
            // since an unpatched file would be a valid one.
            int at = content.AsSpan().IndexOf(find);
            Assert.True(at >= 0, "pattern not found");
            return [.. content.AsSpan(0, at), .. replace, .. content.AsSpan(at + find.Length)];
        }
    }
}
