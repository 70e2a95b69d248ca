/*
 * Generates random save records and checks in one property that the written file equals the
 * reference bytes and loads back to the same value. The static generators each build one kind of
 * record wrapped in a SaveCase, and AnyRecord picks among them. Name and Energy are declared
 * before the generators that use them, because static fields are initialized in textual order.
 */
using CsCheck;
using Managers;

namespace Blobworks.Game.Tests.Managers
{
    /// <summary>For any value of each save record: the file is the reference serializer's bytes, and it loads back unchanged.</summary>
    public class SaveRecordPropertyTests
    {
        /// <summary>
        /// The character range ends just below the surrogates, so random text never holds half a
        /// pair, which UTF-8 cannot carry. The trophy name adds one valid pair.
        /// </summary>
        private static readonly Gen<string> Name = Gen.OneOf(
            Gen.Const((string)null),
            Gen.Char[' ', '\uD7FF'].Array[0, 24].Select(chars => new string(chars)),
            Gen.OneOf(Gen.Const("SellShop"), Gen.Const("Pool"), Gen.Const("Trophy 🏆 shop")));

        /// <summary>
        /// Special values such as NaN and the infinities are mixed in with ordinary floats and the
        /// range 0 to 100.
        /// </summary>
        private static readonly Gen<float> Energy = Gen.OneOf(Gen.Float, Gen.Float.Special, Gen.Float[0f, 100f]);

        private static readonly Gen<SaveCase> Stats =
            Gen.Select(Gen.Int, Energy, (coins, energy) => SaveCase.Of("stats", new StatsManager.StatsSaveData(coins, energy)));

        private static readonly Gen<SaveCase> Upgrades =
            Gen.Select(Gen.Int, Gen.Int, (capacity, gun) => SaveCase.Of("upgrades", new UpgradeSaveData(capacity, gun)));

        /// <summary>
        /// About one array in ten is null, which is a different case from the empty array that
        /// length 0 gives.
        /// </summary>
        private static readonly Gen<SaveCase> Trophies =
            Gen.Int.Array[0, 40].Null(0.1).Select(counts => SaveCase.Of("trophies", new TrophySaveData(counts)));

        private static readonly Gen<SaveCase> Skins =
            Gen.Int.Select(index => SaveCase.Of("skin", new SkinSaveData(index)));

        private static readonly Gen<SaveCase> Buildings =
            Gen.Select(Name, Gen.Bool, Gen.Int, (name, active, received) => new BuildingSaveData(name, active, received))
                .List[0, 20]
                .SelectMany(items => Gen.Int[0, 20].Select(spare =>
                {
                    // Capacity given up front, or grown by adding: both shapes occur in the game.
                    var list = spare % 2 == 0 ? new List<BuildingSaveData>(items.Count + spare) : new List<BuildingSaveData>();
                    // With 3 items, a spare of 4 gives capacity 7 and four null slots, while an
                    // odd spare starts from an empty list that grows to capacity 4 and leaves one.
                    list.AddRange(items);
                    return SaveCase.Of("buildings", list);
                }));

        private static readonly Gen<SaveCase> AnyRecord = Gen.OneOf(Stats, Upgrades, Trophies, Skins, Buildings);

        [Fact]
        public void Any_record_is_written_as_the_reference_does_and_round_trips_unchanged()
        {
            using var dir = new TemporaryDirectory("save");

            AnyRecord.Sample(record =>
            {
                // CsCheck runs samples on several threads, so each needs a file name of its own in
                // the shared directory.
                string path = dir.File(Guid.NewGuid().ToString("N") + ".dat");

                record.Save(path);
                var (loaded, data) = record.Load(path);

                Assert.Equal(Convert.ToHexString(record.ReferenceBytes()), Convert.ToHexString(File.ReadAllBytes(path)));
                Assert.True(loaded);
                SaveRecordAssert.Same(record.Value, data);
            }, iter: 2000, print: record => SaveRecordAssert.Describe(record.Value));
        }
    }
}
