/*
 * Starts the built program in surroundings that lack something it needs and checks the exit code,
 * the message and what was left on disk. Two of the tests go through Run, which edits the child's
 * environment variables and starts it inside the scratch directory. The OpenGL test instead
 * borrows the launcher of WindowScreenshotTests, because it has to change the virtual screen
 * itself.
 */
using System.Diagnostics;

namespace Blobworks.Desktop.Tests.Program;

/// <summary>A machine without a display or a home: one clear line and a non-zero exit, not a crash or a stray folder.</summary>
public class StartupEnvironmentTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case starts with its own directory
    /// and Dispose ends it.
    /// </summary>
    private readonly TemporaryDirectory _work = new("env");

    public void Dispose()
    {
        _work.Dispose();
    }

    private (int code, string stdout, string stderr) Run(Dictionary<string, string> environment, params string[] args)
    {
        // The child works inside the scratch directory, so a folder made from a relative path such
        // as `not/absolute` would land where the tests look for it.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = _work };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Blobworks.Desktop.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (name, value) in environment)
        {
            // The child starts with a copy of this process's variables. A null value takes one
            // out, which leaving it off the dictionary would not do.
            if (value == null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        }
        return ChildProcess.Run(psi, TimeSpan.FromMinutes(1));
    }

    [SkippableTheory]
    [InlineData(null)]
    [InlineData(":97")] // a display that nothing serves
    public void Without_a_display_the_window_refuses_with_one_line_naming_xvfb_and_headless(string display)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "X displays are a Linux matter here");
        // WAYLAND_DISPLAY goes too, or a desktop session running the tests could still offer a
        // display.
        var (code, stdout, stderr) = Run(new() { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null }, "--frames", "1", "--data-dir", Path.Combine(_work, "data"));

        Assert.Equal(1, code);
        Assert.Equal("", stdout);
        // A machine busy with other work (tests beside this one) may also be told that the start-up rehearsal
        // ran past its two seconds; that line says nothing about the display.
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => !l.StartsWith("[Warning] The start-up rehearsal is still running", StringComparison.Ordinal));
        Assert.StartsWith("blobworks: cannot open a window:", line);
        Assert.Contains("xvfb-run -a", line);
        Assert.Contains("--headless", line);
    }

    [SkippableFact]
    public void On_a_display_without_OpenGL_the_window_refuses_with_one_line_instead_of_crashing()
    {
        var (file, args) = WindowScreenshotTests.Launcher(out var reason);
        Skip.If(file == null, reason);
        // The match is on the whole argument, so it must equal the screen text that Launcher adds.
        // Launcher adds it only when DISPLAY is unset; otherwise the result is -1 and the test
        // skips.
        var screen = args.IndexOf("-screen 0 1280x720x24");
        Skip.If(screen < 0, "a display of this machine's own is in use: a virtual screen without OpenGL cannot be put in its place");
        // The server's options travel as one argument after `-s`, so this extends that string to
        // `-screen 0 1280x720x24 -extension GLX`. As a separate element it would be read by
        // xvfb-run instead.
        args[screen] += " -extension GLX";
        args.AddRange(["--frames", "1", "--data-dir", Path.Combine(_work, "data")]);

        var (code, output) = WindowScreenshotTests.Run(file, args);
        Assert.True(code == 1, $"exit code {code}: {output}");
        Assert.Contains("blobworks: cannot open a window: the display", output);
        Assert.Contains("offers no OpenGL", output);
    }

    [SkippableFact]
    public void Without_a_usable_home_the_game_refuses_unless_a_data_directory_is_named()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "HOME is a Unix matter");
        var noHome = new Dictionary<string, string> { ["HOME"] = "not/absolute", ["XDG_DATA_HOME"] = null };

        var (code, stdout, stderr) = Run(noHome, "--headless", "--seconds", "1");
        Assert.Equal(DesktopProgram.NoDataDirectory, code);
        Assert.Equal("", stdout);
        Assert.Contains("--data-dir", Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        // Must come before the two runs below, which do write into this directory.
        Assert.Empty(Directory.GetFileSystemEntries(_work));

        var named = Run(noHome, "--headless", "--seconds", "1", "--data-dir", Path.Combine(_work, "data"));
        var xdg = Run(new() { ["HOME"] = "not/absolute", ["XDG_DATA_HOME"] = Path.Combine(_work, "xdg") }, "--headless", "--seconds", "1");

        Assert.Equal((0, 0), (named.code, xdg.code));
        Assert.True(File.Exists(Path.Combine(_work, "data", "preferences.json")));
        Assert.True(File.Exists(Path.Combine(_work, "xdg", "blobworks", "preferences.json")));
        // The exact list also rules out a `not` folder made from the relative HOME. It is sorted
        // because the file system promises no order.
        Assert.Equal(["data", "xdg"], Directory.GetFileSystemEntries(_work).Select(Path.GetFileName).Order());
    }
}
