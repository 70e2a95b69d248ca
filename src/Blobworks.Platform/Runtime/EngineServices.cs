using Blobworks.Platform.Controls;
using Blobworks.Platform.Rendering;

namespace Blobworks.Platform.Runtime;

/// <summary>
/// Per-engine services that the rendering, UI and input layers keep (screen size, input state, render
/// settings). Each engine gets its own, made on first use, so tests with separate hosts never share them.
/// </summary>
public static class EngineServices
{
    /// <summary>The engine's service of type <typeparamref name="T"/>, created with <paramref name="create"/> on first use.</summary>
    public static T Service<T>(this Engine engine, Func<Engine, T> create) where T : class
    {
        // Read every frame by input and UI code: a plain map on the engine itself.
        var items = engine.Services;
        lock (items)
        {
            if (items.TryGetValue(typeof(T), out var existing)) return (T)existing;
            var made = create(engine);
            items[typeof(T)] = made;
            return made;
        }
    }

    extension(Engine engine)
    {
        /// <summary>Touches, axes, keys and the mouse of this engine, fed by the host each frame.</summary>
        public InputState Input => engine.Service(static e => new InputState(e));

        /// <summary>The window's size in pixels (the headless default is 1280 × 720).</summary>
        public ScreenState Screen => engine.Service(static _ => new ScreenState());

        /// <summary>Sky, ambient light and shadow settings of the scene.</summary>
        public RenderSettingsState RenderSettings => engine.Service(static _ => new RenderSettingsState());
    }
}

/// <summary>The size of the drawing surface in pixels.</summary>
public sealed class ScreenState
{
    public int width = 1280;
    public int height = 720;

    public void Resize(int w, int h)
    {
        width = Math.Max(1, w);
        height = Math.Max(1, h);
    }
}

/// <summary>Static view of the current engine's screen.</summary>
public static class Screen
{
    public static int width => Engine.Current.Screen.width;
    public static int height => Engine.Current.Screen.height;
}
