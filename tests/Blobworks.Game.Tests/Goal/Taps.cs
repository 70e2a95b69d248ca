using System.Numerics;
using Blobworks.Platform.Controls;
using Blobworks.Platform.Hosting;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using Blobworks.Platform.UI;

namespace Blobworks.Game.Tests.Goal;

/// <summary>Taps on the HUD as a finger would: down on the middle of a control, up a frame later.</summary>
internal static class Taps
{
    public static void Tap(HeadlessHost host, Component control)
    {
        var rect = control.GetComponent<RectTransform>();
        Assert.True(control.sceneObject.activeInHierarchy, $"{control.sceneObject.name} is not on screen");
        var at = rect.ScreenRectangle.center;
        host.Engine.Input.PressTouch(5, at);
        host.Step();
        host.Engine.Input.ReleaseTouch(5);
        host.Step();
    }
}
