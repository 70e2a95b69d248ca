using System.Diagnostics;
using System.Text.Json;

namespace Blobworks.Desktop.Tests.Program;

/// <summary>
/// Plays the real window with the X server's own input (xdotool): each key press and click here goes down
/// and up again within microseconds, so within one frame, as a quick tap on a touchpad or a click during a
/// slow frame does.
/// </summary>
public class WindowInputTests
{
    // At 1280 x 720 the canvas is at its reference size: the pause menu's buttons sit where its layout puts them.
    private const string Script = """
        set -u
        "$@" >"$OUT/stdout" 2>"$OUT/stderr" &
        pid=$!
        w=$(xdotool search --sync --name '^Blobworks$' | head -1)
        n=0
        until grep -qs gameplayStarted "$DATA/analytics.jsonl"; do sleep 0.2; n=$((n+1)); [ $n -gt 600 ] && break; done
        sleep 0.5
        tap() { xdotool keydown "$1" keyup "$1"; sleep 0.6; }
        click() { xdotool mousemove --window "$w" "$1" "$2" mousedown 1 mouseup 1; sleep 0.6; }
        tap Escape           # pauses
        click 640 362        # Settings
        click 440 186        # volume down
        click 440 186        # volume down
        tap m                # mutes
        tap Escape           # back to the menu
        click 640 522        # Quit
        wait $pid
        """;

    [SkippableFact]
    public void Key_presses_and_clicks_within_one_frame_pause_open_the_settings_turn_the_volume_and_quit()
    {
        var xdotool = ChildProcess.FindOnPath("xdotool");
        Skip.If(xdotool == null, "xdotool is not installed (it sends the window its input)");
        var hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var xvfb = ChildProcess.FindOnPath("xvfb-run");
        Skip.If(!hasDisplay && xvfb == null, "no display and no xvfb-run");

        using var dir = new TemporaryDirectory("input");
        var data = Path.Combine(dir, "data");
        var config = Path.Combine(dir, "config");
        var script = Path.Combine(dir, "play.sh");
        File.WriteAllText(script, Script);
        var game = new[]
        {
            "dotnet", Path.Combine(AppContext.BaseDirectory, "Blobworks.Desktop.dll"), "--data-dir", data, "--config-dir", config,
            "--width", "1280", "--height", "720", "--print-state",
        };
        var psi = hasDisplay ? new ProcessStartInfo("sh") : new ProcessStartInfo(xvfb);
        if (!hasDisplay)
            foreach (var a in new[] { "-a", "-n", Random.Shared.Next(100, 30_000).ToString(), "-s", "-screen 0 1280x720x24", "sh" })
                psi.ArgumentList.Add(a);
        psi.ArgumentList.Add(script);
        foreach (var a in game) psi.ArgumentList.Add(a);
        psi.Environment["OUT"] = dir;
        psi.Environment["DATA"] = data;
        ChildProcess.Run(psi, TimeSpan.FromMinutes(3));

        var log = File.ReadAllText(Path.Combine(dir, "stderr"));
        // Without a sound card (as under a virtual screen) the game says so once, and the sound library nothing.
        Assert.DoesNotContain("ALSA lib", log);
        Assert.True(log.Split('\n').Count(l => l.Contains("sound")) <= 1, log);
        var state = File.ReadAllText(Path.Combine(dir, "stdout")).Trim().Split('\n')[^1];
        using var json = JsonDocument.Parse(state);
        Assert.True(json.RootElement.GetProperty("paused").GetBoolean(), $"not paused at the end: {state}\n{log}");
        Assert.False(json.RootElement.GetProperty("fullscreen").GetBoolean());
        Assert.Equal("[1280,720]", json.RootElement.GetProperty("window").GetRawText());

        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(config, "settings.json")));
        Assert.Equal(0.8, settings.RootElement.GetProperty("volume").GetDouble(), 3);
        Assert.True(settings.RootElement.GetProperty("muted").GetBoolean());
    }
}
