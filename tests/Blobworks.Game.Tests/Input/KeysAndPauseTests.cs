using System.Numerics;
using Blobworks.Platform;
using Managers;
using UIScripts;

namespace Blobworks.Game.Tests.Input;

/// <summary>The keyboard as a player uses it in the composed game: steering with the keys, pausing with Escape.</summary>
public class KeysAndPauseTests
{
    private static GameTestHost Started()
    {
        var game = new GameTestHost();
        game.Boot();
        game.StepUntilStarted();
        return game;
    }

    private static void Tap(GameTestHost game, KeyCode key)
    {
        game.Host.Engine.Input.SetKey(key, true);
        game.Host.Step();
        game.Host.Engine.Input.SetKey(key, false);
        game.Host.Step();
    }

    private static PauseMenu Menu(GameTestHost game) => game.Game.InGameUI.sceneObject.GetComponentInChildren<PauseMenu>(true);

    [Fact]
    public void Two_keys_held_across_walk_diagonally_no_faster_than_one_and_a_short_tap_moves_little()
    {
        using var game = Started();
        var input = game.Host.Engine.Input;
        var character = game.Game.Character;
        var speed = character.Movement.Speed;

        input.SetKey(KeyCode.W, true);
        input.SetKey(KeyCode.D, true);
        game.Host.StepSeconds(0.5);
        var velocity = character.Movement.Velocity;
        Assert.InRange(velocity.Length(), speed - 0.05f, speed); // a little energy is spent on the way
        Assert.Equal(velocity.X, velocity.Z, 2);
        input.SetKey(KeyCode.W, false);
        input.SetKey(KeyCode.D, false);
        game.Host.StepSeconds(0.5);

        // A 0.15 s tap: the first tenth of a second only ramps up, so it goes less far than full speed would.
        var before = character.transform.position;
        input.SetKey(KeyCode.W, true);
        game.Host.StepSeconds(0.15);
        input.SetKey(KeyCode.W, false);
        game.Host.StepSeconds(0.3);
        var moved = Vector3.Distance(before, character.transform.position);
        Assert.InRange(moved, speed * 0.15f * 0.6f, speed * 0.15f * 0.9f);
    }

    [Fact]
    public void Escape_pauses_the_game_under_its_menu_and_resumes_it_with_the_keyboard()
    {
        using var game = Started();
        var menu = Menu(game);
        var character = game.Game.Character;
        var input = game.Host.Engine.Input;

        Tap(game, KeyCode.Escape);
        Assert.True(menu.IsPaused);
        Assert.True(menu.panel.activeInHierarchy);
        Assert.Equal(0f, Time.timeScale);
        Assert.Contains("\"paused\":true", Blobworks.Game.Hosting.HeadlessRun.Report(game.Host.Engine));

        var at = character.transform.position;
        var energy = StatsManager.Instance.Energy;
        var gameTime = game.Now;
        input.SetKey(KeyCode.D, true);
        game.Host.StepSeconds(1);
        Assert.Equal(at, character.transform.position);
        Assert.Equal(energy, StatsManager.Instance.Energy);
        Assert.Equal(gameTime, game.Now);
        input.SetKey(KeyCode.D, false);

        // Down three times reaches quit (past settings and full screen), up once comes back to full screen, Return presses it.
        Tap(game, KeyCode.DownArrow);
        var first = menu.Focus;
        Tap(game, KeyCode.DownArrow);
        Tap(game, KeyCode.DownArrow);
        Assert.Equal((1, 3), (first, menu.Focus));
        Tap(game, KeyCode.UpArrow);
        Tap(game, KeyCode.Return);
        Assert.True(game.Host.Engine.App.fullScreen);
        Assert.Equal("Windowed", menu.fullScreenLabel.text);
        Assert.True(menu.IsPaused);

        Tap(game, KeyCode.GamepadStart);
        Assert.False(menu.IsPaused);
        Assert.False(menu.panel.activeInHierarchy);
        Assert.Equal(1f, Time.timeScale);
        input.SetKey(KeyCode.W, true);
        game.Host.StepSeconds(0.5);
        Assert.True(character.transform.position.Z > at.Z + 1);
    }

    [Fact]
    public void Quit_in_the_pause_menu_asks_the_game_to_quit_and_the_quitting_notification_saves()
    {
        using var game = Started();
        StatsManager.Instance.IncrementCoinAmount(7, false);
        Tap(game, KeyCode.Escape);
        Menu(game).quitButton.Press();
        Assert.True(game.Host.Engine.App.QuitRequested);

        game.Host.Quit();
        using var again = new GameTestHost(dataDirectory: game.DataDirectory);
        again.Boot();
        Assert.Equal(7, StatsManager.Instance.CoinAmount);
    }
}
