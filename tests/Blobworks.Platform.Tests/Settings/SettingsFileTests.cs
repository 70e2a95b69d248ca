/*
 * Checks how player settings are saved, loaded and rebound. Files go through SettingsFile in a
 * temporary directory, and the Warnings helper gathers what a load logs, so a test can tell a
 * quiet fallback to the defaults from a reported one. The cases cover a missing file, a round
 * trip, broken or foreign content and a path that cannot be read; key binding is tested on
 * PlayerSettings alone.
 */
using Blobworks.Platform.Controls;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Settings;
using Blobworks.Platform.Storage;
using Blobworks.Platform.Tests.Storage;

namespace Blobworks.Platform.Tests.Settings;

public class SettingsFileTests
{
    private static List<string> Warnings(Action run)
    {
        var warnings = new List<string>();
        void OnLog(LogLevel l, string m) { if (l == LogLevel.Warning) warnings.Add(m); }
        // Log.Message is static, so the handler has to come off even when run throws, or it would
        // go on collecting for later tests.
        Log.Message += OnLog;
        try { run(); }
        finally { Log.Message -= OnLog; }
        return warnings;
    }

    [Fact]
    public void Settings_written_and_read_back_are_the_same_and_no_file_gives_the_defaults_quietly()
    {
        using var dir = new TemporaryDirectory("files");
        var path = Path.Combine(dir.Path, "blobworks", SettingsFile.FileName);
        PlayerSettings fresh = null;
        // A missing file is the normal first start, hence no warning at all.
        Assert.Empty(Warnings(() => fresh = SettingsFile.Load(path)));
        Assert.Equal((1f, false, 60, KeyCode.W, (0, 0)), (fresh.volume, fresh.muted, fresh.frameCap, fresh.Binding(KeyAction.Up), fresh.windowSize));

        var s = new PlayerSettings { volume = 0.3f, muted = true, frameCap = 144, fullScreen = true };
        s.SetWindowSize(1000, 700);
        s.Bind(KeyAction.Up, KeyCode.Z);
        s.Bind(KeyAction.Mute, KeyCode.S); // S was down's: down takes mute's old key
        SettingsFile.Save(path, s);
        // The write has to be finished before the file is read back.
        FileWrites.Flush();
        var back = SettingsFile.Load(path);
        Assert.Equal((0.3f, true, 144, true, (1000, 700)), (back.volume, back.muted, back.frameCap, back.fullScreen, back.windowSize));
        Assert.Equal((KeyCode.Z, KeyCode.S, KeyCode.M), (back.Binding(KeyAction.Up), back.Binding(KeyAction.Mute), back.Binding(KeyAction.Down)));
        Assert.False(File.Exists(path + ".tmp"));
    }

    /// <summary>
    /// Unparsable text, a wrong root, values out of range, an unknown key name, a wrong type and
    /// foreign properties all count as broken. An empty object does not: it merely sets nothing.
    /// </summary>
    [Theory]
    [InlineData("{ not json", true)]
    [InlineData("[1, 2]", true)]
    [InlineData("{\"volume\": 7}", true)]
    [InlineData("{\"window\": [100000, 5]}", true)]
    [InlineData("{\"keys\": {\"up\": \"NoSuchKey\"}}", true)]
    [InlineData("{\"fullScreen\": \"yes\"}", true)]
    [InlineData("{\"theme\": \"dark\", \"editor\": {\"tabs\": 4}}", true)] // another program's file
    [InlineData("\u00ff\u00fe garbage", true)]
    [InlineData("{}", false)]
    public void A_broken_or_foreign_file_gives_one_warning_and_the_defaults(string content, bool broken)
    {
        using var dir = new TemporaryDirectory("files");
        var path = Path.Combine(dir.Path, SettingsFile.FileName);
        File.WriteAllText(path, content);
        PlayerSettings s = null;
        var warnings = Warnings(() => s = SettingsFile.Load(path));
        Assert.Equal(broken ? 1 : 0, warnings.Count);
        Assert.Equal((1f, false, 60, KeyCode.W, (0, 0), false), (s.volume, s.muted, s.frameCap, s.Binding(KeyAction.Up), s.windowSize, s.fullScreen));
        if (broken)
        {
            Assert.Contains(path, warnings[0]);
            // The player's text is not lost: it is kept unchanged beside the original name.
            Assert.Equal(content, File.ReadAllText(path + ".corrupt"));
        }
    }

    [Fact]
    public void Binding_a_key_another_action_has_swaps_them_and_escape_stays_with_pause()
    {
        var s = new PlayerSettings();
        var version = s.Version;
        s.Bind(KeyAction.Left, KeyCode.D);
        // Left had A and Right had D; giving D to Left hands A to Right, so no action is left
        // without a key and no key serves two.
        Assert.Equal((KeyCode.D, KeyCode.A), (s.Binding(KeyAction.Left), s.Binding(KeyAction.Right)));
        s.Bind(KeyAction.Up, KeyCode.Escape);
        s.Bind(KeyAction.Up, KeyCode.GamepadStart);
        // Both requests were refused, for Escape and for the gamepad's start button, so Up keeps
        // W.
        Assert.Equal(KeyCode.W, s.Binding(KeyAction.Up));
        Assert.Equal(KeyAction.Right, s.ActionOf(KeyCode.A));
        Assert.True(s.Version > version);
        s.ResetBindings();
        Assert.Equal(PlayerSettings.Actions.Select(PlayerSettings.GameKey), PlayerSettings.Actions.Select(s.Binding));
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_said_once_and_left_as_it_is()
    {
        using var dir = new TemporaryDirectory("files");
        var path = Path.Combine(dir.Path, SettingsFile.FileName);
        Directory.CreateDirectory(path); // a directory where the file should be: it cannot be read
        // Starts as true, so the false asserted below can only come from Load.
        var writable = true;
        var warnings = Warnings(() => SettingsFile.Load(path, out writable));
        Assert.Single(warnings);
        Assert.False(writable);
        // Unlike broken content, something unreadable is not moved aside.
        Assert.True(Directory.Exists(path));
    }
}
