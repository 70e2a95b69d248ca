/*
 * Forges save files, plays the composed game headless over them, and compares the JSON state the
 * run returns with the warnings logged and the files left on disk. A test case first writes its
 * record into its own temporary directory, then calls Play, which loads it as a normal start
 * would. Forged, Write and FileOf are tied together by the case label, so a new case needs an
 * entry in Forged and Write, and in FileOf when it does not use the stats file. The last test
 * drives a live game instead, because it has to sell a trophy and finish a level.
 */
using System.Text.Json;
using Blobworks.Game.Hosting;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Storage;
using Blobworks.Platform.UI;
using Managers;
using Quill.Helpers;

namespace Blobworks.Game.Tests.Managers
{
    /// <summary>
    /// Save files that read well but hold values play cannot produce: each is put right with one warning and
    /// the file as it was kept aside; counters at their largest stay there instead of wrapping.
    /// </summary>
    public class ImplausibleSaveTests : IDisposable
    {
        private readonly TemporaryDirectory _data = new();
        private readonly List<string> _warnings = new();

        /// <summary>
        /// xUnit builds a new instance for each test case, so every case starts with an empty
        /// directory and no warnings. The handler has to be removed again in Dispose, since the
        /// event outlives the instance.
        /// </summary>
        public ImplausibleSaveTests() => Log.Message += OnLog;

        public void Dispose()
        {
            Log.Message -= OnLog;
            _data.Dispose();
        }

        private void OnLog(LogLevel level, string text)
        {
            // Only warnings that name this test's directory count, which keeps messages about
            // other files out of the exact counts below. The lock guards the list in case messages
            // arrive on more than one thread.
            if (level == LogLevel.Warning && text.Contains(_data)) lock (_warnings) _warnings.Add(text);
        }

        /// <summary>
        /// Runs a whole game for the given time and parses the state it reports. Clone detaches the
        /// element from the JsonDocument, which is not kept.
        /// </summary>
        private JsonElement Play(double seconds) =>
            JsonDocument.Parse(HeadlessRun.Run(new HeadlessOptions(seconds, DataDirectory: _data, ContentDirectory: GameTestHost.RealContent))).RootElement.Clone();

        private static List<BuildingSaveData> Buildings(params (string name, bool active, int paid)[] records) =>
            records.Select(r => new BuildingSaveData(r.name, r.active, r.paid)).ToList();

        /// <summary>
        /// The text after "=" may be empty, as in "upgrades.capacity=": then no exact value is
        /// compared, and the test checks a range instead.
        /// </summary>
        public static TheoryData<string, string, string> Forged => new()
        {
            // file written, what the state line then shows (path=value), what the warning names
            { "coins -1", "coins=0", "coins -1" },
            { "coins min", "coins=0", "coins -2147483648" },
            { "energy NaN", "energy=0", "energy NaN" },
            { "energy above full", "energy=100", "energy 150" },
            { "trophies", "trophies.0=100000", "trophy 0: 268435457 copies" },
            { "upgrades", "upgrades.capacity=", "capacity level 999" },
            { "paid beyond price", "buildings.upgradeShop.active=True", "upgradeShop: paid 11 of a price of 10" },
            { "paid negative", "buildings.goldMaker.paid=0", "goldMaker: paid -5" },
        };

        /// <summary>
        /// The labels must match the first column of Forged. An unknown label writes nothing, and
        /// the test then fails when it reads the file that is not there.
        /// </summary>
        private void Write(string forged)
        {
            switch (forged)
            {
                case "coins -1": SaveUtility.SaveData(_data + StatsManager.DATA_PATH_POST_FIX, new StatsManager.StatsSaveData(-1, 50f)); break;
                case "coins min": SaveUtility.SaveData(_data + StatsManager.DATA_PATH_POST_FIX, new StatsManager.StatsSaveData(int.MinValue, 50f)); break;
                case "energy NaN": SaveUtility.SaveData(_data + StatsManager.DATA_PATH_POST_FIX, new StatsManager.StatsSaveData(5, float.NaN)); break;
                case "energy above full": SaveUtility.SaveData(_data + StatsManager.DATA_PATH_POST_FIX, new StatsManager.StatsSaveData(5, 150f)); break;
                case "trophies": SaveUtility.SaveData(_data + TrophyManager.DATA_PATH_POST_FIX, new TrophySaveData([268_435_457, 0, 0, 0, 0, 0])); break;
                case "upgrades": SaveUtility.SaveData(_data + UpgradeManager.DATA_PATH_POST_FIX, new UpgradeSaveData(999, 0)); break;
                case "paid beyond price": SaveUtility.SaveData(_data + BuildingManager.DATA_PATH_POST_FIX, Buildings(("upgradeShop", false, 11))); break;
                case "paid negative": SaveUtility.SaveData(_data + BuildingManager.DATA_PATH_POST_FIX, Buildings(("goldMaker", false, -5))); break;
            }
        }

        /// <summary>
        /// The coin and energy cases fall to the default arm, as both values live in the stats
        /// file.
        /// </summary>
        private string FileOf(string forged) => _data + (forged switch
        {
            "trophies" => TrophyManager.DATA_PATH_POST_FIX,
            "upgrades" => UpgradeManager.DATA_PATH_POST_FIX,
            "paid beyond price" or "paid negative" => BuildingManager.DATA_PATH_POST_FIX,
            _ => StatsManager.DATA_PATH_POST_FIX,
        });

        /// <summary>
        /// Follows a dotted path one step at a time, reading a part as an index when the current
        /// element is an array: "trophies.0" takes the property "trophies", then its element 0. A
        /// missing property throws, which fails the test.
        /// </summary>
        private static string At(JsonElement state, string path)
        {
            foreach (var part in path.Split('.'))
                state = state.ValueKind == JsonValueKind.Array ? state[int.Parse(part)] : state.GetProperty(part);
            // A JSON true becomes "True" here, which is why the expected texts are written with a
            // capital.
            return state.ToString();
        }

        [Theory]
        [MemberData(nameof(Forged))]
        public void A_value_play_cannot_produce_is_repaired_with_one_warning_and_the_file_kept(string forged, string shown, string named)
        {
            Write(forged);
            var file = FileOf(forged);
            // Read before the game runs, because the repair replaces this file and the kept copy
            // must equal these bytes.
            var original = File.ReadAllBytes(file);

            var state = Play(2);

            // "coins=0" gives the path "coins" and the value "0".
            var (path, value) = (shown.Split('=')[0], shown.Split('=')[1]);
            if (value != "") Assert.Equal(value, At(state, path));
            var warning = Assert.Single(_warnings);
            Assert.Contains(named, warning);
            Assert.Equal(original, File.ReadAllBytes(file + ".corrupt"));
            // The repaired record replaced the file: the next start reads it without a word.
            _warnings.Clear();
            // A second start over the repaired file must show the same value with no warning; a
            // repair made only in memory would warn again here.
            var again = Play(2);
            Assert.Empty(_warnings);
            if (value != "") Assert.Equal(value, At(again, path));
            // No exact level is fixed for this case: it only has to be at least 1 and below the
            // forged 999.
            if (forged == "upgrades") Assert.InRange(again.GetProperty("upgrades").GetProperty("capacity").GetInt32(), 1, 998);
        }

        [Theory]
        [InlineData("full energy, no coins")]
        [InlineData("empty energy")]
        [InlineData("most trophies")]
        [InlineData("top upgrade levels")]
        [InlineData("paid all but one")]
        public void Values_at_the_edges_of_what_play_produces_load_as_they_are_without_a_word(string edge)
        {
            switch (edge)
            {
                case "full energy, no coins": SaveUtility.SaveData(_data + StatsManager.DATA_PATH_POST_FIX, new StatsManager.StatsSaveData(0, 100f)); break;
                case "empty energy": SaveUtility.SaveData(_data + StatsManager.DATA_PATH_POST_FIX, new StatsManager.StatsSaveData(7, 0f)); break;
                case "most trophies": SaveUtility.SaveData(_data + TrophyManager.DATA_PATH_POST_FIX, new TrophySaveData([TrophyManager.MAX_COPIES, 0, 0, 0, 0, 1])); break;
                case "top upgrade levels": SaveUtility.SaveData(_data + UpgradeManager.DATA_PATH_POST_FIX, new UpgradeSaveData(5, 5)); break;
                // One short of the price: 9 paid of 10 must leave the shop closed, while goldMaker
                // covers the lower edge with 0 paid.
                case "paid all but one": SaveUtility.SaveData(_data + BuildingManager.DATA_PATH_POST_FIX, Buildings(("upgradeShop", false, 9), ("goldMaker", false, 0))); break;
            }

            var state = Play(2);

            Assert.Empty(_warnings);
            // No kept copy may appear either, as these values are valid and their files must not
            // be treated as damaged.
            Assert.Empty(Directory.GetFiles(_data, "*.corrupt"));
            switch (edge)
            {
                case "full energy, no coins": Assert.Equal((0, 100.0), (state.GetProperty("coins").GetInt32(), state.GetProperty("energy").GetDouble())); break;
                case "empty energy": Assert.Equal((7, 0.0), (state.GetProperty("coins").GetInt32(), state.GetProperty("energy").GetDouble())); break;
                // Spaces are removed so that only the values and their order are compared, not the
                // layout of the JSON.
                case "most trophies": Assert.Equal("[100000,0,0,0,0,1]", At(state, "trophies").Replace(" ", "")); break;
                case "top upgrade levels": Assert.Equal(("5", "5"), (At(state, "upgrades.capacity"), At(state, "upgrades.gun"))); break;
                case "paid all but one":
                    Assert.Equal(("False", "9"), (At(state, "buildings.upgradeShop.active"), At(state, "buildings.upgradeShop.paid")));
                    Assert.Equal(("False", "0"), (At(state, "buildings.goldMaker.active"), At(state, "buildings.goldMaker.paid")));
                    break;
            }
        }

        [Fact]
        public void A_building_paid_in_full_opens_and_of_two_records_of_one_name_the_later_holds()
        {
            // The upgradeShop record says closed but has all 10 paid, so it must open. The two
            // goldMaker records disagree, and the second, closed with 120 paid, must win over the
            // first, open with 0.
            SaveUtility.SaveData(_data + BuildingManager.DATA_PATH_POST_FIX, Buildings(
                ("upgradeShop", false, 10),
                ("goldMaker", true, 0), ("goldMaker", false, 120)));

            var state = Play(2).GetProperty("buildings");

            Assert.Equal((true, 10), (state.GetProperty("upgradeShop").GetProperty("active").GetBoolean(), state.GetProperty("upgradeShop").GetProperty("paid").GetInt32()));
            Assert.Equal((false, 120), (state.GetProperty("goldMaker").GetProperty("active").GetBoolean(), state.GetProperty("goldMaker").GetProperty("paid").GetInt32()));
            Assert.Empty(_warnings);
        }

        [Fact]
        public void Counters_at_their_largest_stay_there()
        {
            SaveUtility.SaveData(_data + StatsManager.DATA_PATH_POST_FIX, new StatsManager.StatsSaveData(int.MaxValue, 50f));
            SaveUtility.SaveData(_data + TrophyManager.DATA_PATH_POST_FIX, new TrophySaveData([1, 0, 0, 0, 0, 0]));
            // The completed-level count lives in the preferences, so that file is written by hand
            // as JSON, with the counter already at int.MaxValue.
            File.WriteAllText(Path.Combine(_data, PreferenceStore.FileName), $"{{ \"Level\": 0, \"{LevelManager.COMPLETED_LEVELS_KEY}\": {int.MaxValue} }}");
            // The block disposes this game before Play starts another one on the same directory.
            using (var game = new GameTestHost(dataDirectory: _data).Boot())
            {
                game.StepUntilStarted();
                // A trophy sold at the most coins there can be, and a level completed at the most levels.
                TrophyManager.Instance.SellButtonClicked(0);
                // Adding the price of the trophy to int.MaxValue would wrap to a negative number
                // in plain int arithmetic; the amount has to stay where it is.
                Assert.Equal(int.MaxValue, StatsManager.Instance.CoinAmount);
                game.FinishAndKeep();
                game.Host.StepSeconds(1);
                Assert.Equal(int.MaxValue, game.Levels.CompletedLevels);
            }
            // A fresh run reads both counters back from disk, so the limit must hold in the saved
            // files as well as in memory.
            var state = Play(1);
            Assert.Equal(int.MaxValue, state.GetProperty("coins").GetInt32());
            Assert.Equal(int.MaxValue, state.GetProperty("completedLevels").GetInt32());
        }
    }
}
