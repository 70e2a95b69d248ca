/*
 * Checks the QuillUI controller together with its elements: which variant of a kind becomes the
 * active one, and how coins, level texts, progress, button presses and delayed showing pass
 * through it. A test puts its elements into the lists of a new QuillUI and hands that to
 * UIFixture.Controller, which adds it to the canvas and thereby runs its start-up. Whatever
 * start-up has to see must therefore be set before that call. Results are read from the active
 * element dictionary, the elements' own objects, the log or the preference file. Marker and
 * Reached also serve the element tests.
 */
using Blobworks.Platform.Animation;
using Blobworks.Platform.Effects;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using Blobworks.Platform.Storage;
using Blobworks.Platform.UI;
using Quill.UI;

namespace Blobworks.Framework.Tests.UI;

public class QuillUITests
{
    [Fact]
    public void The_selected_variant_of_each_kind_is_active_after_start_up_and_nothing_is_shown_or_hidden()
    {
        using var ui = new UIFixture();
        // The normal menu is the visible one while the controller below selects the joystick menu,
        // which lets the test tell selection from visibility.
        var menus = new[] { MainMenuType.TapToPlayNormal, MainMenuType.TapToPlayJoystick, MainMenuType.TapToPlaySwipe }
            .Select(t => new MainMenu { uIObject = ui.Object($"Menu {t}", active: t == MainMenuType.TapToPlayNormal), mainMenuType = t, animator = ui.Object($"Anim {t}").AddComponent<Animator>() })
            .ToArray();
        var bar = ui.Element<ProgressBar>("Bar", active: true);
        bar.progressBarType = ProgressBarType.BarOnly;
        var staged = ui.Element<StagedProgressBar>("Staged");
        staged.progressBarType = ProgressBarType.BarOnly;
        staged.liveZoneCount = 1;
        var levelEnd = new LevelEndPanel { uIObject = ui.Object("Level End"), fillBar = ui.Image("Fill") };
        // A fill other than zero, so that the reset to 0 at start-up can be seen.
        levelEnd.fillBar.fillAmount = 0.7f;

        var controller = ui.Controller(new QuillUI
        {
            mainMenus = menus, progressBars = [bar], stagedProgressBars = [staged], levelEndPanels = [levelEnd],
            mainMenuType = MainMenuType.TapToPlayJoystick,
        });

        Assert.Same(menus[1], controller.ActiveElementDictionary[UIElementType.MainMenu]);
        // Both bars have the type BarOnly, and the plain bar takes the slot ahead of the staged
        // one.
        Assert.Same(bar, controller.ActiveElementDictionary[UIElementType.ProgressBar]);
        Assert.Same(levelEnd, controller.ActiveElementDictionary[UIElementType.LevelEndPanel]);
        Assert.False(controller.ActiveElementDictionary.ContainsKey(UIElementType.WinPanel));
        // Start-up only records the selection: the joystick menu stays inactive and the normal one
        // stays on screen.
        Assert.Equal([true, false, false], menus.Select(m => m.uIObject.activeSelf));
        Assert.True(bar.uIObject.activeSelf);
        Assert.Equal(0f, levelEnd.FillAmount);
        Assert.All(controller.AllUIs, e => Assert.True(e.Initialized));

        controller.Show(UIElementType.MainMenu);
        // There is no win panel, and Show ignores a kind without an element. ShowAfterSeconds
        // throws for the same case.
        controller.Show(UIElementType.WinPanel);
        // Showing the selected menu does not hide the other variants, so two menus are now active.
        Assert.Equal([true, true, false], menus.Select(m => m.uIObject.activeSelf));
        Assert.True(menus[1].IsShowing && menus[1].animator.enabled);
        // The animator follows the element: Show enables it and Hide disables it.
        menus[1].Hide();
        Assert.False(menus[1].animator.enabled);
    }

    [Fact]
    public void Type_setters_change_the_active_variant_only_to_one_that_exists()
    {
        using var ui = new UIFixture();
        var win = ui.Element<WinPanel>("Win", active: true);
        var bar = ui.Element<ProgressBar>("Bar", active: true);
        bar.progressBarType = ProgressBarType.BarOnly;
        var staged = ui.Element<StagedProgressBar>("Staged");
        staged.progressBarType = ProgressBarType.StagedBar;
        staged.liveZoneCount = 5;
        var counters = new[] { CoinCounterType.Type1, CoinCounterType.Type3 }.Select(t => new CoinCounter { uIObject = ui.Object($"Coins {t}"), coinCounterType = t }).ToArray();
        var controller = ui.Controller(new QuillUI { winPanels = [win], progressBars = [bar], stagedProgressBars = [staged], coinCounters = counters });

        // The property takes the new type, yet the one win panel stays the active element and
        // stays on screen.
        controller.WinPanelType = WinPanelType.WithStars;
        Assert.Equal(WinPanelType.WithStars, controller.WinPanelType);
        Assert.Same(win, controller.ActiveElementDictionary[UIElementType.WinPanel]);
        Assert.True(win.uIObject.activeSelf);

        controller.ProgressBarType = ProgressBarType.StagedBar;
        Assert.Same(staged, controller.ActiveElementDictionary[UIElementType.ProgressBar]);
        // Replacing the active variant hides the former one, which was on screen until now.
        Assert.False(bar.uIObject.activeSelf);

        controller.CoinCounterType = CoinCounterType.Type3;
        Assert.Same(counters[1], controller.ActiveElementDictionary[UIElementType.CoinCounter]);

        // The same selection again changes nothing, so the active element is not hidden.
        counters[1].Show();
        controller.CoinCounterType = CoinCounterType.Type3;
        Assert.True(counters[1].IsShowing);
    }

    [Fact]
    public void Banked_coins_never_go_below_zero_and_every_counter_shows_banked_plus_level_coins()
    {
        using var ui = new UIFixture();
        var counters = Enumerable.Range(0, 2).Select(i => new CoinCounter { uIObject = ui.Object($"Coins {i}"), coinAmountText = ui.Text($"Amount {i}") }).ToArray();
        var controller = ui.Controller(new QuillUI { coinCounters = counters });

        // The setter clamps, so -5 is stored as 0 and is not kept as a debt against later coins.
        controller.PersistantCoinAmount = -5;
        Assert.Equal(0, controller.PersistantCoinAmount);

        controller.PersistantCoinAmount = 100;
        controller.InLevelCoinAmount = 7;
        // 100 banked and 7 from the level make 107, in the counter's text as well as in its
        // amount.
        Assert.All(counters, c => Assert.Equal(("107", 107), (c.coinAmountText.text, c.CoinAmount)));

        // Moves the 7 level coins into the bank and sets the level amount to 0. The sum stays 107,
        // so the counters must read the same as before.
        controller.ApplyCoinAmount();
        Assert.Equal((107, 0), (controller.PersistantCoinAmount, controller.InLevelCoinAmount));
        Assert.All(counters, c => Assert.Equal("107", c.coinAmountText.text));
        // Banked coins are in the preference file, for the next run.
        Assert.Equal(107, new PreferenceStore(ui.DataDirectory).GetInt(QuillUI.COIN_AMOUNT_KEY));
    }

    [Fact]
    public void Progress_and_level_texts_reach_the_bars_the_overload_names()
    {
        using var ui = new UIFixture();
        var bar = new ProgressBar { uIObject = ui.Object("Bar"), fillBar = ui.Image("Fill"), currentLvlText = ui.Text("Current"), nextLvlText = ui.Text("Next") };
        var markers = Enumerable.Range(0, 2).Select(i => Marker(ui, i)).ToArray();
        // Two stages without gaps take half of the bar each, and levels repeat after two.
        var staged = new StagedProgressBar { uIObject = ui.Object("Staged"), fillBar = ui.Image("Staged Fill"), imageChangers = markers, liveZoneCount = 2, deadZoneCount = 0, levelRepeatCount = 2 };
        var controller = ui.Controller(new QuillUI { progressBars = [bar], stagedProgressBars = [staged] });

        // The text overload reaches the plain bar only. A free text has no number to derive a
        // stage from, so the markers keep their untouched white.
        controller.UpdateLevelText("Sandy Cove");
        Assert.Equal("Sandy Cove", bar.currentLvlText.text);
        Assert.All(markers, m => Assert.Equal(Color.White, m.target.color));

        // The number overload reaches both bars: 5 modulo 2 is stage 1, the last one, so both
        // markers turn to the reached colour.
        controller.UpdateLevelText(5);
        Assert.Equal(("Level 5", "Level 6"), (bar.currentLvlText.text, bar.nextLvlText.text));
        Assert.All(markers, m => Assert.Equal(Reached, m.target.color));

        controller.ProgressAmount = 0.5f;
        Assert.Equal(0.5f, bar.fillBar.fillAmount);
        // Stage 1 starts at 0.5, and half of its width of 0.5 adds 0.25. The plain bar shows the
        // 0.5 unchanged.
        Assert.Equal(0.75f, staged.fillBar.fillAmount, 4);
    }

    /// <summary>
    /// Must differ from the black at index 0 and from an image's initial white, since tests detect
    /// a reached marker by comparing with this colour.
    /// </summary>
    internal static readonly Color Reached = new(0.2f, 0.9f, 0.3f);

    /// <summary>
    /// Builds a stage marker that changes colour but not picture: index 0 is black for a stage not
    /// reached, index 1 is Reached. The changer sits on the image's own object and needs its target
    /// set before a bar uses it.
    /// </summary>
    internal static Quill.Helpers.ImageChanger Marker(UIFixture ui, int i)
    {
        var image = ui.Image($"Marker {i}");
        var changer = image.sceneObject.AddComponent<Quill.Helpers.ImageChanger>();
        changer.target = image;
        changer.changeColor = true;
        changer.colors = [Color.Black, Reached];
        return changer;
    }

    [Fact]
    public void Routed_buttons_share_the_controller_lists_and_drop_their_own_listeners()
    {
        using var ui = new UIFixture();
        using var log = new LogCapture(LogLevel.Info);
        var lose = new LosePanel { uIObject = ui.Object("Lose"), restartButton = ui.Object("Restart").AddComponent<Button>(), skipLvlButton = ui.Object("Skip").AddComponent<Button>() };
        var former = 0;
        // Added before the controller exists. Start-up replaces the button's listeners with the
        // controller's own event, so this count must stay 0.
        lose.restartButton.onClick.AddListener(() => former++);
        var utility = ui.Object("Utility").AddComponent<ButtonWithEvents>();
        var levelEnd = new LevelEndPanel { uIObject = ui.Object("Level End"), finishUtilityButton = utility };
        var controller = ui.Controller(new QuillUI { losePanels = [lose], levelEndPanels = [levelEnd] });
        var restarts = 0;
        controller.restartButtonClicked.AddListener(() => restarts++);
        // The tester gets one frame to start before the first press, as the log lines checked
        // below depend on it being ready.
        ui.Canvas.AddComponent<QuillUITester>();
        ui.Host.Step();

        lose.restartButton.Press();
        utility.OnPointerDown(new PointerEventData { button = PointerButton.Left });
        utility.OnPointerUp(new PointerEventData { button = PointerButton.Left });
        // A right-button press must not be passed on, so the log ends with the left button's
        // release.
        utility.OnPointerDown(new PointerEventData { button = PointerButton.Right });

        Assert.Equal((1, 0), (restarts, former));
        Assert.Equal(["RestartButtonClicked", "LevelEndUtilityButton Down", "LevelEndUtilityButton Up"], log.Lines);
    }

    [Fact]
    public void Flying_coins_land_on_the_active_coin_counters_image_and_a_kind_without_element_is_an_error()
    {
        using var ui = new UIFixture();
        var counter = new CoinCounter { uIObject = ui.Object("Coins"), coinImage = ui.Image("Coin") };
        var controller = ui.Controller(new QuillUI { coinCounters = [counter], winPanels = [ui.Element<WinPanel>("Win")] });
        // Collectibles fly to the transform of the counter's coin image, not to that of the
        // counter's own object.
        Assert.Same(counter.coinImage.transform, controller.UICollectibleTarget);
        // The lookup fails at the call itself, before any waiting, so no frame has to be stepped
        // to see the exception.
        Assert.Throws<KeyNotFoundException>(() => controller.ShowAfterSeconds(UIElementType.LosePanel, 1));

        controller.ShowAfterSeconds(UIElementType.WinPanel, 0.5f);
        // 0.4 seconds fall short of the delay of 0.5; the next 0.2 bring the total to 0.6 and pass
        // it.
        ui.Host.StepSeconds(0.4);
        Assert.False(controller.WinPanels[0].IsShowing);
        ui.Host.StepSeconds(0.2);
        Assert.True(controller.WinPanels[0].uIObject.activeSelf);

        using var empty = new UIFixture();
        // Without any coin counter the target is an exception and not null, so callers need a
        // counter in place before they ask for it.
        Assert.Throws<KeyNotFoundException>(() => empty.Controller(new QuillUI()).UICollectibleTarget);
    }

    [Fact]
    public void Duplicate_feedback_types_keep_the_first_and_the_controller_survives_scene_loads()
    {
        // Both elements claim the same feedback type. The first in the list keeps the dictionary
        // entry, and the second must not make start-up fail.
        using var ui = new UIFixture();
        var first = new Feedback { uIObject = ui.Object("Nice"), feedbackType = FeedbackType.PositiveFeedback1 };
        var second = new Feedback { uIObject = ui.Object("Nice again"), feedbackType = FeedbackType.PositiveFeedback1 };
        var counter = ui.Element<CoinCounter>("Coins");
        var controller = ui.Controller(new QuillUI { feedbacks = [first, second], coinCounters = [counter] });
        Assert.Same(first, controller.FeedbackDictionary[FeedbackType.PositiveFeedback1]);
        Assert.Same(counter, controller.ActiveElementDictionary[UIElementType.CoinCounter]);

        // The other scene holds nothing but an empty root object, so a controller found after the
        // load can only be the one made above.
        ui.Host.Engine.Scenes.Register(7, static _ => new SceneObject("Other scene"));
        ui.Host.Engine.LoadSceneNow(7);
        Assert.True(controller.IsAlive() && QuillUI.Instance == controller);
    }
}
