using System.Diagnostics;
using Blobworks.Desktop.Audio;
using Blobworks.Desktop.Input;
using Blobworks.Desktop.Rendering;
using Blobworks.Platform.Controls;
using Blobworks.Platform.Effects;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Simulation;
using Blobworks.Platform.Storage;
using Blobworks.Platform.UI;
using Raylib_cs;

namespace Blobworks.Desktop.Hosting;

/// <summary>
/// The native window and everything drawn in it: opens a resizable OpenGL 3.3 window, owns the scene, UI
/// and statistics renderers and the audio device, feeds input, and hands an engine its drawing.
/// </summary>
internal sealed class DesktopWindow : IDisposable
{
    public FontLibrary Fonts { get; }
    public SceneRenderer Scene { get; }
    public UIRenderer UI { get; }
    public FrameStatsOverlay Stats { get; }
    public RaylibAudio Audio { get; }

    private DesktopWindow()
    {
        Fonts = new FontLibrary();
        StartupTimeline.Mark("fonts");
        Scene = new SceneRenderer(Fonts);
        StartupTimeline.Mark("sceneRenderer");
        UI = new UIRenderer(Fonts);
        Stats = new FrameStatsOverlay(Fonts);
        StartupTimeline.Mark("ui");
        Audio = new RaylibAudio();
        StartupTimeline.Mark("audio");
    }

    /// <summary>
    /// Opens the window, or returns null with the reason when there is no display to open it on. With
    /// <paramref name="fit"/> a size too large for the screen is made smaller (<see cref="WindowFit"/>) and
    /// the window is put in the screen's middle.
    /// </summary>
    public static DesktopWindow Open(int width, int height, bool antialias, bool fit, out string error)
    {
        if (!DisplayProbe.CanOpenWindow(out error, out var screen)) return null;
        if (fit) (width, height) = WindowFit.Fit(width, height, screen.width, screen.height);
        StartupTimeline.Mark("probed");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        WindowSystemWatch.Guard();
        // Four samples per pixel smooth the edges, on request: the measurement shows what they cost.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (antialias ? ConfigFlags.Msaa4xHint : 0));
        StartupTimeline.Mark("configured");
        Raylib.InitWindow(width, height, "Blobworks");
        StartupTimeline.Mark("initWindow");
        if (!Raylib.IsWindowReady())
        {
            error = $"cannot open a window: no display was found; {DisplayProbe.Advice}.";
            return null;
        }
        WindowSystemWatch.WatchDisplay();
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(WindowFit.MinWidth, WindowFit.MinHeight);
        if (fit && screen.width > 0) Raylib.SetWindowPosition(Math.Max(0, (screen.width - width) / 2), Math.Max(0, (screen.height - height) / 2));
        var hasIcon = SetIcon();
        try
        {
            var window = new DesktopWindow { Antialiased = antialias, HasIcon = hasIcon };
            window.Scene.Prime(width, height);
            // The first presentation also costs its own first time (the shared image with the display):
            // the window shows the black it already has, once, before the game's first frame.
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.EndDrawing();
            StartupTimeline.Mark("primed");
            return window;
        }
        catch (Exception e)
        {
            Raylib.CloseWindow();
            error = e.Message;
            return null;
        }
    }

    /// <summary>The game's icon in the window's title bar and task switcher; a missing icon leaves the system's.</summary>
    private static bool SetIcon()
    {
        if (!File.Exists(ProgramAssets.Icon)) return false;
        var icon = Raylib.LoadImage(ProgramAssets.Icon);
        if (icon.Width == 0) return false;
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
        return true;
    }

    /// <summary>Whether the window shows the game's icon.</summary>
    public bool HasIcon { get; private init; }

    /// <summary>Whether the window was asked for four samples per pixel.</summary>
    public bool Antialiased { get; private init; }

    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();

    private bool _hadFocus;

    /// <summary>Clicks shorter than a frame, from the window system; null where it cannot tell them.</summary>
    public PointerEvents Pointer { get; } = PointerEvents.TryOpen();

    /// <summary>
    /// Reads the window's input into the engine and keeps its screen size current (a replay brings both
    /// itself); follows the engine's wish for full screen (F11 and the pause menu ask through it); plays at
    /// the settings' volume. With <paramref name="trackFocus"/> the engine hears when the window loses the
    /// keyboard's focus (the game pauses); runs that must repeat exactly leave it out.
    /// </summary>
    public void BeginFrame(Engine engine, bool feedInput = true, bool trackFocus = false)
    {
        if (feedInput)
        {
            engine.Screen.Resize(Width, Height);
            RaylibInput.Feed(engine.Input, Height, engine.App.settings, Pointer);
        }
        if (trackFocus)
        {
            // Only a focus that is lost pauses: a window that has not been given it yet (the window manager
            // is still placing it) is no reason to stop.
            bool focused = Raylib.IsWindowFocused();
            _hadFocus |= focused;
            engine.App.hasFocus = focused || !_hadFocus;
        }
        if (engine.App.fullScreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        if (RaylibInput.PressedKeys.Contains(KeyCode.F3)) Stats.Visible = !Stats.Visible;
        Audio.Volume = engine.App.settings.EffectiveVolume;
        Audio.Update();
    }

    /// <summary>Draws the engine's scene, UI and statistics; <paramref name="beforePresent"/> runs on the finished frame (screenshots).</summary>
    public void Draw(Engine engine, Action beforePresent = null)
    {
        Raylib.BeginDrawing();
        UIEventSystem.For(engine).CollectPanels(_panels, Width, Height);
        Scene.Draw(engine, Width, Height, _panels);
        UI.Draw(engine, Width, Height);
        Stats.Draw(Width, Height, _panels, Scene.DrawCalls, Scene.Triangles, Scene.VisibleRenderers, engine.AllObjects.Count);
        DrawCaption();
        DrawNotice();
        Rlgl.DrawRenderBatchActive();
        beforePresent?.Invoke();
        PresentStarted = Stopwatch.GetElapsedTime(0).TotalSeconds;
        Raylib.EndDrawing();
    }

    // The HUD's panels of the frame being drawn: the world's labels and the statistics keep clear of them.
    private readonly List<ScreenRect> _panels = new();

    /// <summary>A line at the bottom left telling that the game plays by itself (autoplay, a replay); none when null.</summary>
    public string Caption { get; set; }

    private void DrawCaption()
    {
        if (string.IsNullOrEmpty(Caption)) return;
        const float size = 20;
        var width = Fonts.Measure(Caption, size).X + 24;
        var y = Height - 44;
        Raylib.DrawRectangleRounded(new Rectangle(16, y, width, 30), 0.4f, 6, new Raylib_cs.Color(0, 0, 0, 150));
        Fonts.Draw(Caption, new System.Numerics.Vector2(28, y + 5), size, Raylib_cs.Color.White);
    }

    /// <summary>Lines shown in a red panel across the top (what is wrong with the watched content); none when null or empty.</summary>
    public IReadOnlyList<string> Notice { get; set; }

    private void DrawNotice()
    {
        if (Notice is not { Count: > 0 } lines) return;
        const float size = 18, line = 23;
        var width = Math.Min(Width - 32, lines.Max(l => Fonts.Measure(l, size).X) + 28);
        Raylib.DrawRectangleRounded(new Rectangle(16, 16, width, lines.Count * line + 16), 0.08f, 6, new Raylib_cs.Color(150, 20, 20, 225));
        for (int i = 0; i < lines.Count; i++)
            Fonts.Draw(lines[i], new System.Numerics.Vector2(30, 24 + i * line), size, Raylib_cs.Color.White);
    }

    /// <summary>Writes what was drawn so far in this frame as a PNG file.</summary>
    public static void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, full)) throw new IOException($"could not write the screenshot to {full}.");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>When the last frame was handed to the screen (seconds on the system timer), before any frame-rate wait.</summary>
    public double PresentStarted { get; private set; }

    public void Dispose()
    {
        Pointer?.Dispose();
        Audio.Dispose();
        Scene.Dispose();
        UI.Dispose();
        Fonts.Dispose();
        Raylib.CloseWindow();
    }
}

/// <summary>
/// Runs an engine in the window on the wall clock: input, one engine frame (which draws), repeat, until the
/// window is closed, the game quits, or the requested number of frames has run. Quitting always raises
/// the application's quitting notification, so the game saves.
/// </summary>
internal sealed class DesktopLoop
{
    private readonly DesktopWindow _window;
    private readonly Engine _engine;

    /// <summary>A joystick deflection held over what the window's input gives.</summary>
    public System.Numerics.Vector2? Walk { get; init; }
    public Blobworks.Game.Hosting.StickRoute Route { get; init; }

    /// <summary>When set, frames run uncapped and the game scene's frames are timed into it.</summary>
    public WindowProfile Profile { get; init; }

    /// <summary>The bot plays, over what the window's input gives.</summary>
    public Blobworks.Game.Autoplay.AutoplayBot Bot { get; init; }
    /// <summary>Writes the run down after every frame.</summary>
    public Blobworks.Game.Recording.RunRecorder Recorder { get; init; }
    /// <summary>The engine's <see cref="ManualClock"/> is moved to the wall clock at each frame's start (a recorded run), not on by a fixed step.</summary>
    public bool WallClockFrames { get; init; }
    /// <summary>Plays a recording back instead of the window's input; the engine runs on the replay's clock.</summary>
    public Blobworks.Game.Recording.RunReplayer Replayer { get; init; }
    /// <summary>Runs before each frame the window's input steers (the content watch).</summary>
    public Action BeforeStep { get; init; }
    /// <summary>Ends the loop when it answers true (enough levels completed).</summary>
    public Func<bool> Done { get; init; }
    /// <summary>The player's settings file, kept in step with the run.</summary>
    public SettingsKeeper Settings { get; init; }
    /// <summary>A run of the player's own: the focus pauses, the frame cap and the window's size and full screen are the settings'.</summary>
    public bool Plain { get; init; }

    public DesktopLoop(DesktopWindow window, Engine engine)
    {
        _window = window;
        _engine = engine;
        UIEventSystem.For(engine).trackMouseHover = true;
    }

    /// <summary>Runs the loop; with <paramref name="frames"/> it stops after that many and can write the last one.</summary>
    /// <summary>The game's state line as the loop ended, before the quit.</summary>
    public string StateLine { get; private set; }
    /// <summary>The same with the window's own state: "fullscreen" and "window": [w, h].</summary>
    public string WindowStateLine { get; private set; }

    public int Run(int? frames, string screenshot)
    {
        int frame = 0;
        string failure = null;
        double last = Stopwatch.GetElapsedTime(0).TotalSeconds;
        // Ctrl+C and a polite kill end the loop like closing the window, so the game still saves.
        using var signals = QuitSignals.Route(_engine.App);
        // A display that goes away mid-play: the game quits as it would here, then the program ends.
        WindowSystemWatch.DisplayLost = () =>
        {
            _engine.NotifyQuitting();
            FileWrites.Flush();
        };
        int fps = -1;
        _engine.Render = () =>
        {
            var lastFrame = frames.HasValue && frame == frames.Value - 1;
            _window.Draw(_engine, lastFrame && screenshot != null
                ? () =>
                {
                    try { DesktopWindow.SaveScreenshot(screenshot); }
                    catch (Exception e) { failure = e.Message; }
                }
                : null);
        };
        try
        {
            while (!_window.CloseRequested && !_engine.App.QuitRequested && (!frames.HasValue || frame < frames.Value))
            {
                var wanted = Profile != null ? 0
                    : Plain ? _engine.App.settings.frameCap
                    : _engine.App.targetFrameRate > 0 ? _engine.App.targetFrameRate : 60;
                if (wanted != fps) Raylib.SetTargetFPS(fps = wanted);
                var workStart = Stopwatch.GetElapsedTime(0).TotalSeconds;
                _window.BeginFrame(_engine, feedInput: Replayer == null, trackFocus: Plain && Bot == null);
                if (Done?.Invoke() == true) break;
                if (Replayer != null)
                {
                    if (!Replayer.BeforeFrame(_engine, (ManualClock)_engine.Clock.RealClock)) break;
                    _window.Caption = $"REPLAY  {Replayer.FramesPlayed} / {Replayer.Recording.FrameCount}";
                }
                else
                {
                    if (Walk is { } walk) Blobworks.Game.Hosting.HeadlessRun.HoldJoystick(_engine, walk);
                    Route?.Apply(_engine);
                    if (Bot != null)
                    {
                        Bot.BeforeFrame();
                        _window.Caption = "AUTOPLAY  " + Bot.Doing;
                    }
                    // A recorded run's time stands still within a frame, at the wall clock's reading when it began.
                    if (WallClockFrames) ((ManualClock)_engine.Clock.RealClock).AdvanceTo(Stopwatch.GetElapsedTime(0).TotalSeconds);
                    // An uncapped run on the injected clock still steps game time by the game's frame rate.
                    else if (_engine.Clock.RealClock is ManualClock manual) manual.Advance(1.0 / (wanted > 0 ? wanted : 60));
                }
                BeforeStep?.Invoke();
                Profile?.BeginFrame(_engine);
                _engine.Step();
                Profile?.EndFrame(_window);
                if (frame == 0) StartupTimeline.Mark("firstFrameShown");
                Recorder?.AfterFrame();
                var now = Stopwatch.GetElapsedTime(0).TotalSeconds;
                Settings?.AfterFrame(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode), _window.Width, _window.Height, keepWindow: Plain, now);
                _window.Stats.Record(now - last, Math.Max(0, _window.PresentStarted - workStart));
                last = now;
                frame++;
            }
        }
        finally
        {
            WindowSystemWatch.DisplayLost = null;
            _engine.Render = null;
            StateLine = Blobworks.Game.Hosting.HeadlessRun.Report(_engine);
            bool fullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
            var size = new[] { _window.Width, _window.Height };
            WindowStateLine = Blobworks.Game.Hosting.HeadlessRun.Report(_engine, window: state =>
            {
                state["fullscreen"] = fullScreen;
                state["window"] = size;
            });
            Settings?.Flush();
            _engine.NotifyQuitting();
            _engine.Shutdown();
        }
        if (failure != null)
        {
            Console.Error.WriteLine($"blobworks: {failure}");
            return DesktopProgram.WindowFailed;
        }
        return 0;
    }
}
