/*
 * Pins the binary layout of the save files. Records builds named cases that feed two theories
 * running in opposite directions: one saves a case and compares its bytes with the reference
 * bytes, the other puts the reference bytes on disk and loads them. Two facts then decode a saved
 * building list with NrbfDecoder, so they look at the stored members without going through the
 * game's own loader. Every test writes into a temporary directory of its own, which is removed
 * when the test ends.
 */
using System.Formats.Nrbf;
using Managers;
using Quill.Helpers;

namespace Blobworks.Game.Tests.Managers
{
    /// <summary>The five save files, byte for byte as the reference serializer writes them, and read back from its output.</summary>
    public class SaveRecordFormatTests
    {
        /// <summary>
        /// Supplies both theories below, so a case added here is checked for writing and for
        /// loading.
        /// </summary>
        public static TheoryData<SaveCase> Records()
        {
            // One string instance is used by three records in the shared-names case, where a
            // repeated string can be stored as a reference to its first occurrence.
            var sharedName = "Pool";
            // This single instance goes into a list at positions 0 and 2, so the case covers a
            // repeated object, not merely equal values.
            var twice = new BuildingSaveData("Trophies", true, 9);
            // Starts without a capacity, so adding grows the backing array to 4 and, at the fifth
            // record, to 8. The stored array therefore has three unused slots.
            var fiveAdded = new List<BuildingSaveData>();
            for (int i = 0; i < 5; i++)
                fiveAdded.Add(new BuildingSaveData("Building" + i, i % 2 == 0, i * 10));
            // One record in 300 slots leaves 299 trailing nulls. The format counts a run of up to
            // 255 nulls in one byte and needs a wider record beyond that.
            var wideList = new List<BuildingSaveData>(300) { new("SellShop", true, 0) };

            return new TheoryData<SaveCase>
            {
                SaveCase.Of("stats", new StatsManager.StatsSaveData(1234, 57.25f)),
                SaveCase.Of("stats, negative coins and empty energy", new StatsManager.StatsSaveData(-5, 0f)),
                SaveCase.Of("upgrades", new UpgradeSaveData(3, 5)),
                SaveCase.Of("buildings, 3 records in capacity 4", new List<BuildingSaveData>(4)
                {
                    new("SellShop", true, 0),
                    new("UpgradeShop", false, 75),
                    new("GoldMaker", false, 0),
                }),
                SaveCase.Of("buildings, 5 records added one by one", fiveAdded),
                SaveCase.Of("buildings, empty", new List<BuildingSaveData>()),
                // A name met again after another one leaves a gap in the reference's object ids.
                SaveCase.Of("buildings, shared and missing names", new List<BuildingSaveData>
                {
                    new(sharedName, true, 1),
                    new(null, false, 2),
                    new(sharedName, false, 3),
                    new("Gold", false, 4),
                    new(sharedName, false, 5),
                    new("Skin shop ✨ é", true, int.MaxValue),
                }),
                SaveCase.Of("buildings, one record listed twice", new List<BuildingSaveData> { twice, new("Pool", true, 1), twice }),
                SaveCase.Of("buildings, more than 255 unused slots", wideList),
                SaveCase.Of("trophies", new TrophySaveData(new[] { 1, 0, 2, 0, 0, 3 })),
                SaveCase.Of("trophies, none", new TrophySaveData(Array.Empty<int>())),
                SaveCase.Of("trophies, no array", new TrophySaveData(null)),
                SaveCase.Of("skin", new SkinSaveData(4)),
                SaveCase.Of("carried blobs", new StatsManager.CarriedBlobsSaveData([1, 3], [12, 40])),
                SaveCase.Of("carried blobs, none", new StatsManager.CarriedBlobsSaveData([], [])),
                SaveCase.Of("level progress", new LevelProgressSaveData(2, "level-03|3x20,|3x30,|gold 72|coins 3", 1, 7, [30, 0, 18], [true, false, true], 1, [false, true, false])),
            };
        }

        [Theory]
        [MemberData(nameof(Records))]
        public void Saved_file_is_what_the_reference_serializer_writes(SaveCase record)
        {
            using var dir = new TemporaryDirectory("save");
            string path = dir.File("record.dat");

            record.Save(path);

            // Comparing hex text makes a mismatch show the differing bytes in the failure message.
            Assert.Equal(Convert.ToHexString(record.ReferenceBytes()), Convert.ToHexString(File.ReadAllBytes(path)));
        }

        [Theory]
        [MemberData(nameof(Records))]
        public void File_written_by_the_reference_serializer_loads(SaveCase record)
        {
            using var dir = new TemporaryDirectory("save");
            string path = dir.File("record.dat");
            // The game's writer takes no part here, so a mistake made alike in saving and loading
            // cannot cancel itself out.
            File.WriteAllBytes(path, record.ReferenceBytes());

            var (loaded, data) = record.Load(path);

            Assert.True(loaded);
            SaveRecordAssert.Same(record.Value, data);
        }

        [Fact]
        public void Building_list_of_three_in_capacity_four_stores_size_three_and_four_slots_the_last_null()
        {
            using var dir = new TemporaryDirectory("save");
            string path = dir.File("BuildingData.dat");
            var list = new List<BuildingSaveData>(4) { new("a", true, 1), new("b", false, 2), new("c", true, 3) };

            SaveUtility.SaveData(path, list);

            using var file = File.OpenRead(path);
            var root = NrbfDecoder.DecodeClassRecord(file);
            Assert.Equal(3, root.GetInt32("_size"));
            // The unused slot is stored as a null, which GetArray refuses unless nulls are
            // allowed.
            var slots = ((SZArrayRecord<SerializationRecord>)root.GetArrayRecord("_items")).GetArray(allowNulls: true);
            Assert.Equal(4, slots.Length);
            Assert.All(slots.Take(3), slot => Assert.IsAssignableFrom<ClassRecord>(slot));
            Assert.Null(slots[3]);
        }

        [Fact]
        public void Members_are_stored_in_declaration_order()
        {
            using var dir = new TemporaryDirectory("save");
            string path = dir.File("BuildingData.dat");

            SaveUtility.SaveData(path, new List<BuildingSaveData> { new("a", true, 1) });

            using var file = File.OpenRead(path);
            var root = NrbfDecoder.DecodeClassRecord(file);
            // The initializer grows the list to capacity 4, so three nulls follow the record at
            // index 0 and have to be allowed here too.
            var record = (ClassRecord)((SZArrayRecord<SerializationRecord>)root.GetArrayRecord("_items")).GetArray(allowNulls: true)[0];
            // The order matters as well as the names: these sequences are compared position by
            // position.
            Assert.Equal(new[] { "_items", "_size", "_version" }, root.MemberNames);
            Assert.Equal(new[] { "name", "currentlyActive", "receivedAmount" }, record.MemberNames);
            // Reflection joins a nested type to its outer type with a plus sign, so renaming the
            // type or moving it out of StatsManager fails here.
            Assert.Equal("Managers.StatsManager+StatsSaveData", typeof(StatsManager.StatsSaveData).FullName);
        }
    }
}
