using System.Diagnostics;
using System.Net.Sockets;

namespace Blobworks.Desktop.Tests.Program;

/// <summary>
/// The window against a display that misbehaves: one that turns a connection away (as a virtual screen under
/// load does now and then) and one that goes away in play. The display is a pass-through to a virtual screen
/// of the test's own, which can refuse chosen connections and cut them all.
/// </summary>
public sealed class WindowSystemTests : IDisposable
{
    private readonly TemporaryDirectory _root = new("window-system");
    private Process _xvfb;
    private FlakyDisplay _display;

    public void Dispose()
    {
        _display?.Dispose();
        if (_xvfb is { HasExited: false }) _xvfb.Kill();
        _xvfb?.Dispose();
        _root.Dispose();
    }

    /// <summary>A virtual screen of the test's own and a display in front of it; false when this machine has no Xvfb.</summary>
    private bool StartDisplay(Func<int, bool> refuse)
    {
        var xvfb = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, "Xvfb")).FirstOrDefault(File.Exists);
        if (xvfb == null || !OperatingSystem.IsLinux()) return false;
        for (int attempt = 0; attempt < 5 && _display == null; attempt++)
        {
            var screen = Random.Shared.Next(31_000, 40_000);
            _xvfb = Process.Start(new ProcessStartInfo(xvfb, [$":{screen}", "-screen", "0", "1280x720x24", "-nolisten", "tcp"]) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            var deadline = DateTime.UtcNow.AddSeconds(20);
            while (!File.Exists($"/tmp/.X11-unix/X{screen}") && !_xvfb.HasExited && DateTime.UtcNow < deadline) System.Threading.Thread.Sleep(20);
            if (_xvfb.HasExited || !File.Exists($"/tmp/.X11-unix/X{screen}"))
            {
                if (!_xvfb.HasExited) _xvfb.Kill();
                continue;
            }
            try { _display = new FlakyDisplay(Random.Shared.Next(40_001, 49_000), screen, refuse); }
            catch (SocketException) { }
        }
        return _display != null;
    }

    private (int code, string output) RunGame(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Blobworks.Desktop.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = $":{_display.Number}";
        psi.Environment.Remove("WAYLAND_DISPLAY");
        var (code, stdout, stderr) = ChildProcess.Run(psi, TimeSpan.FromMinutes(2));
        return (code, stdout + stderr);
    }

    [SkippableFact]
    public void A_display_that_turns_the_windows_connection_away_is_tried_again_and_the_window_opens()
    {
        // The first connection is the display check's; the second and third are the window system's own.
        Skip.IfNot(StartDisplay(n => n is 2 or 3), "needs Xvfb");
        var shot = Path.Combine(_root, "shot.png");

        var (code, output) = RunGame("--scene", "test", "--frames", "5", "--screenshot", shot, "--data-dir", Path.Combine(_root, "data"));

        Assert.True(code == 0, $"exit code {code}: {output}");
        Assert.Contains("Failed to initialize GLFW", output);
        Assert.True(new FileInfo(shot).Length > 0);
    }

    [SkippableFact]
    public void A_display_that_refuses_every_window_ends_with_one_message_and_exit_code_1()
    {
        Skip.IfNot(StartDisplay(n => n >= 2), "needs Xvfb");

        var (code, output) = RunGame("--scene", "test", "--frames", "5", "--data-dir", Path.Combine(_root, "data"));

        Assert.True(code == DesktopProgram.WindowFailed, $"exit code {code}: {output}");
        // Refused by the window system first, then by the display check before the next try: one message either way.
        Assert.Single(output.Split('\n'), l => l.StartsWith("blobworks: ", StringComparison.Ordinal));
        Assert.Contains("blobworks: cannot open a window: the display", output);
    }

    [SkippableFact]
    public void A_display_lost_in_play_quits_the_game_with_its_save()
    {
        Skip.IfNot(StartDisplay(_ => false), "needs Xvfb");
        var data = Path.Combine(_root, "data");
        var run = Task.Run(() => RunGame("--walk", "0,0.2", "--data-dir", data));
        PlayStarted.WaitFor(data, () => run.IsCompleted, 90, "the window");
        // Before the first autosave: only the quit can have saved what the walk spent.
        System.Threading.Thread.Sleep(1000);
        _display.CutAll();

        var (code, output) = run.GetAwaiter().GetResult();

        Assert.True(code == DesktopProgram.WindowFailed, $"exit code {code}: {output}");
        Assert.Contains("blobworks: the display went away; the game was saved and has quit.", output);
        Assert.True(Quill.Helpers.SaveUtility.TryLoadData(Path.Combine(data, "Stats.dat"), out Managers.StatsManager.StatsSaveData saved));
        Assert.InRange(saved.energy, 0.01f, 99.999f);
    }

    /// <summary>An X display that passes connections through to a real one, refusing those it is told to, and can cut them all.</summary>
    private sealed class FlakyDisplay : IDisposable
    {
        private readonly Socket _listener;
        private readonly List<Socket> _open = new();
        private readonly int _screen;
        private readonly Func<int, bool> _refuse;
        private int _accepted;

        public int Number { get; }

        public FlakyDisplay(int number, int screen, Func<int, bool> refuse)
        {
            Number = number;
            _screen = screen;
            _refuse = refuse;
            _listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            _listener.Bind(new UnixDomainSocketEndPoint($"\0/tmp/.X11-unix/X{number}"));
            _listener.Listen(16);
            _ = Task.Run(Accept);
        }

        private async Task Accept()
        {
            while (true)
            {
                Socket client;
                try { client = await _listener.AcceptAsync(); }
                catch (Exception) { return; }
                var n = System.Threading.Interlocked.Increment(ref _accepted);
                if (_refuse(n))
                {
                    client.Close();
                    continue;
                }
                var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                await server.ConnectAsync(new UnixDomainSocketEndPoint($"/tmp/.X11-unix/X{_screen}"));
                lock (_open) _open.AddRange([client, server]);
                _ = Pump(client, server);
                _ = Pump(server, client);
            }
        }

        private static async Task Pump(Socket from, Socket to)
        {
            var buffer = new byte[65536];
            try
            {
                int n;
                while ((n = await from.ReceiveAsync(buffer)) > 0) await to.SendAsync(buffer.AsMemory(0, n));
            }
            catch (Exception) { }
            try { to.Shutdown(SocketShutdown.Both); } catch (Exception) { }
        }

        /// <summary>The display goes away: every connection is closed, and no new one is taken.</summary>
        public void CutAll()
        {
            _listener.Close();
            lock (_open)
                foreach (var s in _open)
                {
                    try { s.Shutdown(SocketShutdown.Both); } catch (Exception) { }
                    s.Close();
                }
        }

        public void Dispose() => CutAll();
    }
}
