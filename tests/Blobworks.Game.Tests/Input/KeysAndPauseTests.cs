/*
 * Drives the composed game through simulated keys and checks steering, the pause menu, its
 * settings page and quitting. A test boots a game with Started, sets keys on the engine's input
 * and steps frames, because a key has an effect only when a frame reads it. Tap wraps one press
 * and release, while held keys are set and cleared by hand. Pausing shows as a time scale of 0,
 * under which the host still steps but game time, energy and the character stand still.
 */
using System.Numerics;
using Blobworks.Platform.Controls;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Settings;
using Blobworks.Platform.Simulation;
using Blobworks.Platform.Storage;
using Blobworks.Platform.UI;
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

    /// <summary>
    /// Takes two frames, one that sees the key down and one that sees it up, so that the next tap
    /// of the same key counts as a new press.
    /// </summary>
    private static void Tap(GameTestHost game, KeyCode key)
    {
        game.Host.Engine.Input.SetKey(key, true);
        game.Host.Step();
        game.Host.Engine.Input.SetKey(key, false);
        game.Host.Step();
    }

    /// <summary>
    /// The argument true includes inactive objects, so the menu is found whether or not it is
    /// showing.
    /// </summary>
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
        // Two full axes simply added would give about 1.41 times the speed; the upper bound rules
        // that out. Equal X and Z show that the walk is a true diagonal.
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
        // Lets the character come to rest, so that the whole distance of the tap is measured.
        game.Host.StepSeconds(0.3);
        var moved = Vector3.Distance(before, character.transform.position);
        // Full speed for 0.15 s is the yardstick. An even ramp over 0.1 s covers half of that
        // stretch, so 0.05 + 0.05 = 0.10 of 0.15, about 67%, which lies between the bounds of 60%
        // and 90%.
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
        // The menu is drawn last and takes the pointers first: over the HUD, flying coins and every other screen.
        Assert.Same(menu.GetComponent<Canvas>(), UIEventSystem.For(game.Host.Engine).Canvases[^1]);

        var at = character.transform.position;
        var energy = StatsManager.Instance.Energy;
        var gameTime = game.Now;
        // The key is held for a whole second of host time while paused, so standing still is not
        // merely a lack of input.
        input.SetKey(KeyCode.D, true);
        game.Host.StepSeconds(1);
        Assert.Equal(at, character.transform.position);
        Assert.Equal(energy, StatsManager.Instance.Energy);
        Assert.Equal(gameTime, game.Now);
        input.SetKey(KeyCode.D, false);

        // Down three times reaches quit (past settings and full screen), up once comes back to full screen, Return presses it.
        Tap(game, KeyCode.DownArrow);
        // Kept after the first press to show that focus moves from 0 to 1; two more presses bring
        // it to 3, and one up leaves it on 2, full screen.
        var first = menu.Focus;
        Tap(game, KeyCode.DownArrow);
        Tap(game, KeyCode.DownArrow);
        Assert.Equal((1, 3), (first, menu.Focus));
        Tap(game, KeyCode.UpArrow);
        Tap(game, KeyCode.Return);
        Assert.True(game.Host.Engine.App.fullScreen);
        // The label names what the next press would do, so it reads "Windowed" once the game fills
        // the screen.
        Assert.Equal("Windowed", menu.fullScreenLabel.text);
        Assert.True(menu.IsPaused);

        // The gamepad's start button resumes a pause that was opened with Escape.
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
        // Pressing the button only raises a request; the engine goes on until the host quits, and
        // that is when the coins are saved.
        Assert.True(game.Host.Engine.App.QuitRequested);

        game.Host.Quit();
        using var again = new GameTestHost(dataDirectory: game.DataDirectory);
        again.Boot();
        // The static instance now belongs to the second game, so the 7 coins were loaded from the
        // first one's directory.
        Assert.Equal(7, StatsManager.Instance.CoinAmount);
    }

    [Fact]
    public void Escape_pressed_and_released_within_one_frame_pauses_and_a_lost_focus_pauses_until_the_player_resumes()
    {
        using var game = Started();
        var menu = Menu(game);
        var input = game.Host.Engine.Input;
        var app = game.Host.Engine.App;

        // Both changes come before a single step, so the key is already up when the frame looks;
        // the press must still be noticed.
        input.SetKey(KeyCode.Escape, true);
        input.SetKey(KeyCode.Escape, false);
        game.Host.Step();
        Assert.True(menu.IsPaused);
        game.Host.Step(); // the tap is let go in this frame
        Tap(game, KeyCode.Escape);
        Assert.False(menu.IsPaused);

        app.hasFocus = false;
        game.Host.Step();
        Assert.True(menu.IsPaused);
        // Getting the focus back does not resume by itself: a second later the game is still
        // paused, and it takes a key to go on.
        app.hasFocus = true;
        game.Host.StepSeconds(1);
        Assert.True(menu.IsPaused);
        Assert.Equal(0f, Time.timeScale);
        Tap(game, KeyCode.Escape);
        Assert.False(menu.IsPaused);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_settings_page_turns_the_volume_mutes_with_M_and_binds_the_next_key_pressed()
    {
        using var game = Started();
        var menu = Menu(game);
        var settings = game.Host.Engine.App.settings;
        var panel = menu.settingsPanel;

        Tap(game, KeyCode.M);
        Assert.True(settings.muted);
        Assert.Equal(0f, settings.EffectiveVolume);
        Assert.True(menu.notice.sceneObject.activeInHierarchy);
        Assert.Equal("Sound off (M)", menu.notice.text);
        // Steps just past the time the notice stays up, so it must have gone.
        game.Host.StepSeconds(PauseMenu.NoticeTime + 0.1);
        Assert.False(menu.notice.sceneObject.activeInHierarchy);
        Tap(game, KeyCode.M);
        Assert.False(settings.muted);

        Tap(game, KeyCode.Escape);
        menu.settingsButton.Press();
        game.Host.Step();
        Assert.True(panel.IsOpen);
        Assert.False(menu.buttonBox.activeSelf);
        // Each press takes off 0.1, so two bring the volume from 1 to 0.8. The right arrow then
        // adds one step, giving 0.9; the tolerance absorbs float rounding.
        panel.volumeDownButton.Press();
        panel.volumeDownButton.Press();
        game.Host.Step();
        Assert.Equal(0.8f, settings.volume, 3);
        Assert.Equal("Volume 80%", panel.volumeLabel.text);
        Tap(game, KeyCode.RightArrow);
        Assert.Equal(0.9f, settings.volume, 3);

        // The up key's button waits for a key: Z is pressed, and up is Z from then on.
        panel.keyButtons[(int)KeyAction.Up].Press();
        game.Host.Step();
        Assert.Equal("Up: press a key", panel.keyLabels[(int)KeyAction.Up].text);
        Tap(game, KeyCode.Z);
        Assert.Equal(KeyCode.Z, settings.Binding(KeyAction.Up));
        // Nothing is being captured any more, so later keys act as usual instead of being bound.
        Assert.Null(settings.capturing);
        Assert.Equal("Up: Z", panel.keyLabels[(int)KeyAction.Up].text);
        // Escape while waiting gives up and keeps the key.
        panel.keyButtons[(int)KeyAction.Mute].Press();
        Tap(game, KeyCode.Escape);
        Assert.Equal(KeyCode.M, settings.Binding(KeyAction.Mute));
        Assert.True(panel.IsOpen);

        // Escape closes one layer at a time: it first ended the key capture, now it closes the
        // settings page, and the next one resumes the game.
        Tap(game, KeyCode.Escape);
        Assert.False(panel.IsOpen);
        Assert.True(menu.buttonBox.activeSelf);
        Assert.True(menu.IsPaused);
        Tap(game, KeyCode.Escape);
        Assert.False(menu.IsPaused);
    }
}
