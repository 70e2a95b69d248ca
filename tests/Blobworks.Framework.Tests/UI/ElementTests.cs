/*
 * Checks UI elements on their own, with no QuillUI controller involved: progress bars, coin
 * counter, win panel, tutorial, image changer and the number keys of the canvas controller. Each
 * test builds a UIFixture for a headless engine and its objects, sets the element's fields
 * directly, calls it and reads back texts, colours, fill amounts or trigger counts. The tests
 * share no state; the marker builder and its reached colour come from QuillUITests. Only the key
 * test steps frames, as the others read their results right after the call.
 */
using Blobworks.Platform.Animation;
using Blobworks.Platform.Controls;
using Blobworks.Platform.Effects;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.UI;
using Quill.Helpers;
using Quill.UI;

namespace Blobworks.Framework.Tests.UI;

public class ElementTests
{
    /// <summary>
    /// The stage is the level modulo 5, and it starts after the earlier stages and their gaps.
    /// Level 7 gives stage 2, which starts at 2 * (0.16 + 0.05) = 0.42, and half of its 0.16 brings
    /// the fill to 0.50. Level 5 wraps to stage 0 and gives 0.08; level 4 is the last stage and
    /// gives 0.84 + 0.08 = 0.92.
    /// </summary>
    [Theory]
    // level, markers reached, fill for progress 0.5
    [InlineData(7, 3, 0.50f)]
    [InlineData(5, 1, 0.08f)]
    [InlineData(4, 5, 0.92f)]
    public void A_staged_bar_of_five_stages_and_four_gaps_fills_the_current_stage_after_the_earlier_ones(int level, int reached, float fill)
    {
        using var ui = new UIFixture();
        var markers = Enumerable.Range(0, 5).Select(i => QuillUITests.Marker(ui, i)).ToArray();
        var bar = new StagedProgressBar
        {
            uIObject = ui.Object("Staged"), fillBar = ui.Image("Fill"), imageChangers = markers,
            liveZoneCount = 5, deadZoneCount = 4, deadZoneWidth = 0.05f, levelRepeatCount = 5,
        };
        bar.Initialize();
        // Four gaps of 0.05 take 0.2 of the bar, and five stages share the other 0.8.
        Assert.Equal(0.16f, bar.LiveZoneWidth, 5);

        bar.SetCurrentLvlText(level);
        bar.UpdateProgress(0.5f);

        Assert.Equal(fill, bar.fillBar.fillAmount, 4);
        // The current stage counts as reached, so stage 2 lights markers 0, 1 and 2.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i < reached), markers.Select(m => m.target.color == QuillUITests.Reached));
    }

    [Fact]
    public void A_staged_bar_keeps_the_sign_of_a_negative_level_and_a_zero_cycle_uses_the_level_as_it_is()
    {
        using var ui = new UIFixture();
        var bar = new StagedProgressBar { levelRepeatCount = 5, liveZoneCount = 1 };
        bar.SetCurrentLvlText(-7);
        // The remainder in C# takes the sign of the dividend, so -7 in a cycle of 5 is -2 and not
        // 3.
        Assert.Equal(-2, bar.CurrentStage);
        // An integer remainder by zero throws, so a cycle of 0 has to bypass the division.
        bar.levelRepeatCount = 0;
        bar.SetCurrentLvlText(12);
        Assert.Equal(12, bar.CurrentStage);
    }

    [Fact]
    public void A_progress_bar_shows_the_level_and_the_next_one()
    {
        using var ui = new UIFixture();
        var bar = new ProgressBar { currentLvlText = ui.Text("Current"), nextLvlText = ui.Text("Next") };
        bar.SetCurrentLvlText(9);
        Assert.Equal(("Level 9", "Level 10"), (bar.currentLvlText.text, bar.nextLvlText.text));
        // Without texts or a fill bar nothing fails.
        new ProgressBar().SetCurrentLvlText(3);
        new ProgressBar().UpdateProgress(1);
    }

    /// <summary>
    /// An unchanged amount (5 to 5) counts as an increase. A counter on an inactive object still
    /// gets its new text but fires neither trigger.
    /// </summary>
    [Theory]
    [InlineData(true, 5, 5, CoinCounter.OnCoinIncreased)]
    [InlineData(true, 5, 9, CoinCounter.OnCoinIncreased)]
    [InlineData(true, 5, 2, CoinCounter.OnCoinDecreased)]
    [InlineData(false, 5, 9, null)]
    public void A_coin_counter_on_screen_tells_its_animator_which_way_the_amount_went(bool onScreen, int before, int after, string trigger)
    {
        using var ui = new UIFixture();
        var obj = ui.Object("Coins", onScreen);
        var animator = obj.AddComponent<Animator>()
            .Declare(CoinCounter.OnCoinIncreased, AnimatorParameterType.Trigger)
            .Declare(CoinCounter.OnCoinDecreased, AnimatorParameterType.Trigger);
        // The old amount goes in through the field, so the property setter runs just once and the
        // trigger counts start from zero.
        var counter = new CoinCounter { uIObject = obj, coinAmountText = ui.Text("Amount"), animator = animator, coinAmount = before };

        counter.CoinAmount = after;

        Assert.Equal(after.ToString(), counter.coinAmountText.text);
        Assert.Equal(trigger == CoinCounter.OnCoinIncreased ? 1 : 0, animator.GetTriggerCount(CoinCounter.OnCoinIncreased));
        Assert.Equal(trigger == CoinCounter.OnCoinDecreased ? 1 : 0, animator.GetTriggerCount(CoinCounter.OnCoinDecreased));
    }

    [Fact]
    public void A_win_panel_fills_in_only_the_texts_it_has()
    {
        using var ui = new UIFixture();
        var panel = new WinPanel { uIObject = ui.Object("Win", false), totalValueText = ui.Text("Total") };
        // The claim text is still null here, so Show has to skip that value while it writes the
        // total and activates the object.
        panel.Show(120, 3);
        Assert.Equal("120", panel.totalValueText.text);
        Assert.True(panel.IsShowing);

        panel.claimValueText = ui.Text("Claim");
        panel.Update(7, 1.5f);
        Assert.Equal("1.5x", panel.claimValueText.text);
        // The text overload writes both strings as given: no "x" is added, and an empty string
        // clears the total.
        panel.Update("", "3x");
        Assert.Equal(("", "3x"), (panel.totalValueText.text, panel.claimValueText.text));
        Assert.False(panel.IsStarVersion);
    }

    [Fact]
    public void A_tutorial_fires_only_the_sequences_its_animator_declares()
    {
        using var ui = new UIFixture();
        var animator = ui.Object("Hand").AddComponent<Animator>().Declare("OnSequence2", AnimatorParameterType.Trigger);
        var tutorial = new Tutorial { animator = animator };
        // The animator declares no trigger for sequence 3, so this call must pass without effect;
        // the last line of the test does the same with no animator at all.
        tutorial.OnSequence(3);
        tutorial.OnSequence(2);
        Assert.Equal(1, animator.GetTriggerCount("OnSequence2"));
        new Tutorial().OnSequence(1);
    }

    /// <summary>
    /// Three pictures make 0 to 2 the valid range: 7 becomes 2, -2 becomes 0, and 1 stays.
    /// </summary>
    [Theory]
    [InlineData(7, 2)]
    [InlineData(-2, 0)]
    [InlineData(1, 1)]
    public void An_image_changer_clamps_the_index_to_its_pictures_and_colours(int index, int shown)
    {
        using var ui = new UIFixture();
        var sprites = new[] { Sprite.Rectangle, Sprite.Circle, Sprite.Icon("plus") };
        var colors = new[] { Color.Black, Color.White, new Color(1, 0, 0) };
        var changer = ui.Object("Marker").AddComponent<ImageChanger>();
        changer.target = changer.sceneObject.AddComponent<Image>();
        changer.changeImage = changer.changeColor = true;
        changer.sprites = sprites;
        changer.colors = colors;

        changer.ChangeTo(index);
        Assert.Equal((sprites[shown], colors[shown]), (changer.target.sprite, changer.target.color));

        // Empty arrays change nothing.
        changer.sprites = [];
        changer.colors = [];
        changer.ChangeTo(0);
        Assert.Equal(sprites[shown], changer.target.sprite);
    }

    [Fact]
    public void The_number_keys_switch_the_debug_objects_and_none_undoes_another()
    {
        using var ui = new UIFixture();
        var objects = Enumerable.Range(1, 4).Select(i => ui.Object($"Debug {i}", active: i == 2 ? false : false)).ToArray();
        var controller = ui.Canvas.AddComponent<Quill.CTRCanvasController>();
        (controller.ActivateOne, controller.ActivateTwo, controller.ActivateThree, controller.ActivateFour) = (objects[0], objects[1], objects[2], objects[3]);
        var input = ui.Host.Engine.Input;

        // Holds the keys down together for one frame, then releases them and steps again, so that
        // the next press of the same key starts from a released key.
        void Press(params KeyCode[] keys)
        {
            foreach (var k in keys) input.SetKey(k, true);
            ui.Host.Step();
            foreach (var k in keys) input.SetKey(k, false);
            ui.Host.Step();
        }

        Press(KeyCode.Alpha2);
        Assert.All(objects, o => Assert.False(o.activeSelf));
        Press(KeyCode.Alpha1, KeyCode.Alpha3, KeyCode.Alpha4);
        Assert.Equal([true, false, true, true], objects.Select(o => o.activeSelf));
        // Key 2 left its object off above, so the object is switched on by hand. Two presses must
        // then leave it off, where a toggle would bring it back at the second.
        objects[1].SetActive(true);
        Press(KeyCode.Alpha2);
        Press(KeyCode.Alpha2);
        Assert.Equal([true, false, true, true], objects.Select(o => o.activeSelf));
    }
}
