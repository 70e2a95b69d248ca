/*
 * Boots the composed game without a display and checks what earning, keeping and selling trophies
 * does to the counts, the coins, the two screens and the save files. Each test runs its own game,
 * from Started or a Player, gives trophies by completing the statue or calling the manager, then
 * taps buttons and reads the outcome from the managers. The accessors go through static instances,
 * so they can be used only after a boot. Tests about loading write their save file first and hand
 * its directory to Started.
 */
using Blobworks.Platform.Routines;
using Managers;
using Quill.Helpers;
using UIScripts;

namespace Blobworks.Game.Tests.Goal;

/// <summary>Trophies, the level-end menu and the selection screen of the composed game, answered by taps.</summary>
public class TrophyTests
{
    /// <summary>
    /// Looked up anew at each use, so it follows the game that was booted last rather than one kept
    /// from an earlier test.
    /// </summary>
    private static TrophyManager Trophies => TrophyManager.Instance;
    private static MenuUI Menu => GameManager.Instance.InGameUI.menuUI;
    private static TrophySelectionUI Selection => (TrophySelectionUI)GameManager.Instance.InGameUI.trophySelectionUI;

    /// <summary>
    /// Returns only once the level is in play. A directory passed in lets a test lay down save
    /// files before the boot reads them; the caller disposes the game.
    /// </summary>
    private static GameTestHost Started(string data = null)
    {
        var game = new GameTestHost(dataDirectory: data).Boot();
        game.StepUntilStarted();
        return game;
    }

    /// <summary>
    /// Selling is answered by both the trophy manager and the game manager, so the case runs with
    /// each order of handlers and must end the same.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Selling_at_the_level_end_pays_the_trophy_and_starts_the_next_level_without_the_selection_screen_whichever_handler_runs_first(bool trophyManagerLast)
    {
        using var game = Started();
        if (trophyManagerLast)
        {
            // Put the trophy manager's answers after the game manager's.
            Menu.SellButtonClicked -= Trophies.SellButtonClicked;
            // A multicast delegate calls its handlers in the order they were added, so taking one
            // off and adding it again moves it to the end.
            Menu.SellButtonClicked += Trophies.SellButtonClicked;
            Menu.KeepButtonClicked -= Trophies.KeepButtonClicked;
            Menu.KeepButtonClicked += Trophies.KeepButtonClicked;
        }
        var coins = StatsManager.Instance.CoinAmount;
        // Completing the statue is what earns the first level's trophy, index 0. The menu is then
        // opened by a direct call, with no walk to the gift.
        game.Game.ActiveLevel.statue.ReportCompleted();
        Assert.Equal(1, Trophies.TrophyCount(0));
        Assert.True(Selection.trophyButtons[0].button.interactable);
        game.Game.InGameUI.ShowMenu(game.Game.CurrentTrophyIndex);
        var card = Menu.trophies[0];
        Assert.True(card.sceneObject.activeSelf);

        Taps.Tap(game.Host, card.sellButton);

        Assert.Equal(0, Trophies.TrophyCount(0));
        // The payment is tied to the manager's own value first; the next check pins that value to
        // 150.
        Assert.Equal(coins + Trophies.trophyValue, StatsManager.Instance.CoinAmount);
        Assert.Equal(150, Trophies.trophyValue);
        Assert.False(Selection.trophyButtons[0].button.interactable);
        // The level was complete when the trophy was sold, so the answer moves on to the second
        // level. A sale during play leaves the level alone.
        Assert.Equal("Level level-02", game.Game.ActiveLevelObject.name);
        Assert.False(Selection.IsShown);
        Assert.False(Menu.IsShown);
        Assert.All(Menu.trophies, c => Assert.False(c.sceneObject.activeSelf));
        // Read back from disk, not from the manager: the sale itself must have written the file,
        // with one zero for each of the six trophies.
        Assert.True(SaveUtility.TryLoadData(TrophyManager.TrophyDataPath, out TrophySaveData saved));
        Assert.Equal([0, 0, 0, 0, 0, 0], saved.hasTrophies);
    }

    [Fact]
    public void During_play_the_selection_screen_opens_the_menu_on_an_owned_trophy_and_keep_and_sell_return_to_it()
    {
        using var game = Started();
        var level = game.Game.ActiveLevelObject;
        // Trophy 1 is earned twice and trophy 3 once, so the counts are 0, 2, 0, 1, 0, 0. A button
        // can be pressed where its count is above zero, which gives the second and the fourth.
        Trophies.TrophyEarned(1);
        Trophies.TrophyEarned(1);
        Trophies.TrophyEarned(3);
        game.Game.InGameUI.ShowTrophySelectionUI();
        game.Host.Step();
        Assert.Equal([false, true, false, true, false, false], Selection.trophyButtons.Select(b => b.button.interactable));

        Taps.Tap(game.Host, Selection.trophyButtons[0]); // not owned: nothing happens
        Assert.False(Menu.IsShown);
        Taps.Tap(game.Host, Selection.trophyButtons[1]);
        Assert.True(Menu.IsShown);
        Assert.Equal(1, Menu.ShownTrophy);
        Assert.True(Menu.trophies[1].sceneObject.activeSelf);
        Assert.True(Selection.IsShown); // it stays under the menu

        Taps.Tap(game.Host, Menu.trophies[1].keepButton);
        Assert.False(Menu.IsShown);
        Assert.True(Selection.IsShown);
        // Keeping takes nothing away: both copies are still there.
        Assert.Equal(2, Trophies.TrophyCount(1));

        var coins = StatsManager.Instance.CoinAmount;
        Taps.Tap(game.Host, Selection.trophyButtons[3]);
        Taps.Tap(game.Host, Menu.trophies[3].sellButton);
        Assert.Equal(0, Trophies.TrophyCount(3));
        Assert.Equal(coins + 150, StatsManager.Instance.CoinAmount);
        Assert.True(Selection.IsShown);
        // The only copy of trophy 3 is sold, its count falls from 1 to 0, and its button goes dead
        // while the screen stays open.
        Assert.False(Selection.trophyButtons[3].button.interactable);
        Assert.Same(level, game.Game.ActiveLevelObject); // the level goes on

        Taps.Tap(game.Host, Selection.trophyButtons[1]);
        // Browsing the shelf, the corner button goes back.
        Assert.Equal("BACK", Menu.trophies[1].exitCaption.text);
        Taps.Tap(game.Host, Menu.trophies[1].exitButton);
        Assert.True(Selection.IsShown);
        Taps.Tap(game.Host, Selection.backButton);
        Assert.False(Selection.IsShown);
        Assert.Equal(2, Trophies.TrophyCount(1));
    }

    [Fact]
    public void The_gift_opening_the_menu_over_a_trophy_picked_on_the_selection_screen_shows_only_the_levels_card()
    {
        using var p = new Player();
        var game = p.Game;
        // Trophy 3 is not the one this level awards, which is index 0, so a card left over from
        // the selection screen can be told from the level's card.
        Trophies.TrophyEarned(3);
        game.Game.InGameUI.ShowTrophySelectionUI();
        game.Host.Step();
        Taps.Tap(game.Host, Selection.trophyButtons[3]);
        Assert.True(Menu.trophies[3].sceneObject.activeSelf);

        // The level ends while the menu is still open on trophy 3; the player walks on to the gift.
        game.Game.ActiveLevel.statue.ReportCompleted();
        p.WalkTo(Player.Find("Buildings/sellShop/Shop/Sell Area"));
        var gift = Player.Find<GiftPack>("Buildings/sellShop");
        p.Wait(0.5);
        p.WalkTo(gift.transform.position, near: 0.3f);
        // The gift reopens the menu by itself; the switch of the shown trophy from 3 to the
        // level's index tells that it has happened.
        Assert.True(p.WaitUntil(() => Menu.ShownTrophy == game.Game.CurrentTrophyIndex, 1));

        // Collects the active cards instead of looking only at the expected one: if trophy 3
        // stayed on, the list would be 0, 3 and the comparison would fail.
        var shown = Menu.trophies.Where(c => c.sceneObject.activeSelf).Select(c => c.index).ToList();
        Assert.Equal([game.Game.CurrentTrophyIndex], shown);
    }

    [Fact]
    public void A_sold_trophy_and_its_coins_are_on_disk_together_at_once()
    {
        using var game = Started();
        Trophies.TrophyEarned(2);
        var coins = StatsManager.Instance.CoinAmount;
        game.Game.InGameUI.ShowTrophySelectionUI();
        game.Host.Step();
        Taps.Tap(game.Host, Selection.trophyButtons[2]);
        Taps.Tap(game.Host, Menu.trophies[2].sellButton);

        // What the files hold now is what a crash at this moment would leave: the trophy is gone, so its coins must be kept.
        Assert.True(SaveUtility.TryLoadData(TrophyManager.TrophyDataPath, out TrophySaveData trophies));
        // Both files are read straight after the tap, with no flush or quit in between, so the
        // sale has to write the count and the coins itself.
        Assert.Equal(0, trophies.hasTrophies[2]);
        Assert.True(SaveUtility.TryLoadData(StatsManager.StatsDataPath, out StatsManager.StatsSaveData stats));
        Assert.Equal(coins + Trophies.trophyValue, stats.coinAmount);
    }

    [Fact]
    public void Indexes_are_kept_within_the_trophies_and_selling_none_pays_nothing_but_saves()
    {
        using var game = Started();
        // With six trophies the valid indexes are 0 to 5: 9 is counted as 5, and further down the
        // menu shows card 0 for -1 and card 5 for 10.
        Trophies.TrophyEarned(9);
        Assert.Equal(1, Trophies.TrophyCount(5));
        game.Game.InGameUI.ShowMenu(-1);
        Assert.True(Menu.trophies[0].sceneObject.activeSelf);
        Menu.Hide();
        game.Game.InGameUI.ShowMenu(10);
        Assert.True(Menu.trophies[5].sceneObject.activeSelf);
        Menu.Hide();

        // The file is removed first, so that finding it again proves the sale below wrote it,
        // though no copy of trophy 2 was owned and no coins moved.
        File.Delete(TrophyManager.TrophyDataPath);
        var coins = StatsManager.Instance.CoinAmount;
        Trophies.SellButtonClicked(2);
        Assert.Equal(coins, StatsManager.Instance.CoinAmount);
        Assert.True(File.Exists(TrophyManager.TrophyDataPath));
    }

    /// <summary>
    /// Pairs of the counts put in the file and the counts expected after loading, which always
    /// number six.
    /// </summary>
    public static TheoryData<int[], int[]> SavedCounts => new()
    {
        { [0, 2, 0, 1, 0, 0], [0, 2, 0, 1, 0, 0] },
        { [1, 1, 1, 1, 1, 1, 7, 7], [1, 1, 1, 1, 1, 1] }, // a longer array is cut
        { [4, 5], [4, 5, 0, 0, 0, 0] },                    // a shorter one leaves the rest at 0
        { [-3, 2, 0, 0, 0, 0], [0, 2, 0, 0, 0, 0] },      // never below 0
    };

    [Theory]
    [MemberData(nameof(SavedCounts))]
    public void The_counts_survive_a_restart(int[] stored, int[] loaded)
    {
        using var data = new TemporaryDirectory();
        // Must come before Started, because the saved counts are taken over while the game boots.
        SaveUtility.SaveData(data + TrophyManager.DATA_PATH_POST_FIX, new TrophySaveData(stored));
        using var game = Started(data);
        Assert.Equal(loaded, Trophies.Trophies);
        // The buttons have to agree with the loaded counts from the start, without a trophy being
        // earned or the screen being opened first.
        Assert.Equal(loaded.Select(n => n > 0), Selection.trophyButtons.Select(b => b.button.interactable));
    }

    [Fact]
    public void A_corrupt_trophy_file_is_kept_aside_and_play_goes_on_from_none()
    {
        using var data = new TemporaryDirectory();
        File.WriteAllText(data + TrophyManager.DATA_PATH_POST_FIX, "not a save");
        using var game = Started(data);
        Assert.All(Trophies.Trophies, n => Assert.Equal(0, n));
        // The unreadable file is preserved under its own name plus an ending, which frees the
        // usual path for the good save checked below.
        Assert.True(File.Exists(data + TrophyManager.DATA_PATH_POST_FIX + ".corrupt"));
        game.Game.ActiveLevel.statue.ReportCompleted();
        Assert.True(SaveUtility.TryLoadData(TrophyManager.TrophyDataPath, out TrophySaveData saved));
        Assert.Equal(1, saved.hasTrophies[0]);
    }
}
