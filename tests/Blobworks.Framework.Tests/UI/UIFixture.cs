using System.Numerics;
using Blobworks.Platform.Hosting;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using Blobworks.Platform.Storage;
using Blobworks.Platform.UI;
using Quill.Helpers;
using Quill.UI;

namespace Blobworks.Framework.Tests.UI;

/// <summary>A headless engine on a fresh data directory, with a canvas to hang UI elements on.</summary>
public sealed class UIFixture : IDisposable
{
    public HeadlessHost Host { get; }
    public string DataDirectory => _data.Path;
    public SceneObject Canvas { get; }
    private readonly TemporaryDirectory _data = new("ui");

    public UIFixture(float frameLength = HeadlessHost.DefaultFrameLength)
    {
        Host = new HeadlessHost(DataDirectory, frameLength);
        ThreadingUtility.MainThreadInitialize();
        Canvas = new SceneObject("UI");
        Canvas.AddComponent<Canvas>();
    }

    public double Now => Host.Engine.Clock.timeAsDouble;

    /// <summary>A UI object under the canvas, placed shown or hidden.</summary>
    public SceneObject Object(string name, bool active = true)
    {
        var rt = Blobworks.Platform.UI.Canvas.CreateElement(name, Canvas.transform);
        rt.Anchor(new Vector2(0.5f, 0.5f), new Vector2(100, 40), Vector2.Zero);
        rt.sceneObject.SetActive(active);
        return rt.sceneObject;
    }

    public Text Text(string name) => Object(name).AddComponent<Text>();

    public Image Image(string name) => Object(name).AddComponent<Image>();

    public T Element<T>(string name, bool active = false) where T : UIElement, new() => new() { uIObject = Object(name, active) };

    /// <summary>The controller, made on the canvas with the given variants (its start-up runs as it is added).</summary>
    public QuillUI Controller(QuillUI settings) => (QuillUI)Canvas.AddComponent(settings);

    public void Dispose()
    {
        Host.Dispose();
        _data.Dispose();
    }
}
