/*
 * Boots the composed game, walks the character to the first heap and checks the tank's gauge first
 * empty and then partly filled, against a height and a colour worked out here from the carried
 * count and the type's settings.
 */
using Blobworks.Platform.Controls;
using Blobworks.Platform.Runtime;
using BlobScripts;

namespace Blobworks.Game.Tests.Blobs;

public class HolderGaugeTests
{
    [Fact]
    public void The_gauge_in_the_tank_rises_with_the_carried_share_in_the_carried_colour_and_hides_when_empty()
    {
        using var game = new GameTestHost();
        game.Boot();
        game.StepUntilStarted();
        var character = game.Game.Character;
        var gauge = character.sceneObject.GetComponentInChildren<HolderGauge>();
        game.Host.Step();
        Assert.False(gauge.column.sceneObject.activeSelf);

        var heap = game.Game.ActiveLevel.transform.Find("Heaps").GetChild(0);
        var input = game.Host.Engine.Input;
        input.SetAxis(InputState.Vertical, 1);
        Assert.True(game.Host.StepUntil(() => character.transform.position.Z > heap.position.Z - 1.3f, 600));
        input.SetAxis(InputState.Vertical, 0);
        Assert.True(game.Host.StepUntil(() => character.BlobHandler.CarriedCount(1) >= 10, 60 * 20));
        // One more frame, so that the gauge is read after an update that follows the tenth blob.
        game.Host.Step();

        // The cast keeps the share from truncating: 10 carried of 40 gives 0.25, where whole
        // numbers would give 0.
        var fill = character.BlobHandler.CarriedCount(1) / (float)character.BlobHandler.Capacity;
        Assert.True(gauge.column.sceneObject.activeSelf);
        Assert.Equal(gauge.fullHeight * fill, gauge.Height, 3);
        Assert.Equal(gauge.Height, gauge.column.transform.localScale.Y, 3);
        var type = Blob.SettingsLibrary.BlobSettings[1].material.color;
        Assert.Equal(type with { a = gauge.opacity }, gauge.column.DrawColor);
    }
}
