/*
 * Sets up a headless engine with one canvas for the UI tests and offers short ways to place
 * elements and play touches. Elements are built on Canvas unless a parent is given, and Tap feeds
 * Input and steps Host. A test must dispose the fixture, which ends the host.
 */
using System.Numerics;
using Blobworks.Platform.Controls;
using Blobworks.Platform.Hosting;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using Blobworks.Platform.UI;

namespace Blobworks.Platform.Tests.UI;

/// <summary>A host with a 1280 × 720 canvas (scale 1) and helpers to place images, buttons and taps.</summary>
internal sealed class UiFixture : IDisposable
{
    /// <summary>
    /// Property initializers run before the constructor body, so the host already exists when the
    /// canvas's scene object is created.
    /// </summary>
    public HeadlessHost Host { get; } = new();
    public Canvas Canvas { get; }
    public InputState Input => Host.Engine.Input;

    public UiFixture()
    {
        Canvas = new SceneObject("Canvas").AddComponent<Canvas>();
    }

    public Image Image(string name, Vector2 anchor, Vector2 size, Vector2 position, Transform parent = null)
    {
        var rt = Canvas.CreateElement(name, parent ?? Canvas.transform);
        rt.Anchor(anchor, size, position);
        return rt.sceneObject.AddComponent<Image>();
    }

    /// <summary>A 200 × 100 button with its bottom-left corner at (x, y) in pixels.</summary>
    public Button Button(float x, float y)
    {
        var img = Image("Button", Vector2.Zero, new Vector2(200, 100), new Vector2(x, y));
        return img.sceneObject.AddComponent<Button>();
    }

    /// <summary>
    /// Each phase gets its own frame, so the event system sees the press before the move and the
    /// release. Without releaseAt the finger lifts where it went down.
    /// </summary>
    public void Tap(Vector2 at, Vector2? releaseAt = null)
    {
        Input.PressTouch(0, at);
        Host.Step();
        if (releaseAt is { } r)
        {
            Input.MoveTouch(0, r);
            Host.Step();
        }
        Input.ReleaseTouch(0);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
