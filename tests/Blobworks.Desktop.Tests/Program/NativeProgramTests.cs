using System.Diagnostics;

namespace Blobworks.Desktop.Tests.Program;

/// <summary>
/// The program as the README runs it (the Play build, compiled ahead of time): it plays a level exactly as this
/// build of the game does, and keeps and loads progress. Reflection that the native compile left out (a save
/// record's list, a value in the state line, a content file's reader) shows up here as a difference.
/// </summary>
public class NativeProgramTests : IDisposable
{
    private readonly TemporaryDirectory _work = new("native");

    public void Dispose()
    {
        _work.Dispose();
    }

    /// <summary>Whether a C compiler the native build links with (clang, else gcc) is on the PATH.</summary>
    private static bool HasLinker() => ChildProcess.FindOnPath("clang") != null || ChildProcess.FindOnPath("gcc") != null;

    private static (int code, string stdout, string stderr) Run(string file, string workingDirectory, TimeSpan timeout, params string[] args) =>
        ChildProcess.Run(file, workingDirectory, timeout, args);

    private static (int code, string stdout, string stderr) RunHere(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = DesktopProgram.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [SkippableFact]
    public void The_native_program_plays_a_level_as_this_build_does_and_loads_what_it_saved()
    {
        var root = Repository.Root();
        Skip.If(root == null, "the tests run outside the repository");
        Skip.IfNot(OperatingSystem.IsLinux() && System.Runtime.InteropServices.RuntimeInformation.OSArchitecture == System.Runtime.InteropServices.Architecture.X64,
            "the native build is checked on Linux x64");
        Skip.IfNot(HasLinker(), "the native build links with clang or gcc, and neither is on the PATH");
        var build = Run("dotnet", root, TimeSpan.FromMinutes(15), "build", "-c", "Play", "src/Blobworks.Desktop", "--nologo", "-v", "quiet", "-nodeReuse:false");
        Assert.True(build.code == 0, $"the Play build failed:\n{build.stdout}\n{build.stderr}");
        var program = Path.Combine(root, "src", "Blobworks.Desktop", "bin", "Play", "net10.0", "publish", "Blobworks.Desktop");
        Assert.True(File.Exists(program), $"no native program at {program}");

        string[] Level(string data, string seed) => ["--headless", "--autoplay", "--levels", "1", "--seconds", "900", "--seed", seed, "--data-dir", data];
        var native = Path.Combine(_work, "native");
        var here = Path.Combine(_work, "here");
        var first = Run(program, _work, TimeSpan.FromMinutes(2), Level(native, "7"));
        var expected = RunHere(Level(here, "7"));
        Assert.Equal((0, ""), (first.code, first.stderr));
        Assert.Equal(expected.stdout, first.stdout);
        foreach (var file in Directory.GetFiles(here))
            Assert.True(File.ReadAllBytes(file).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(native, Path.GetFileName(file)))),
                $"{Path.GetFileName(file)} differs");

        // A second run starts from the first one's progress.
        var second = Run(program, _work, TimeSpan.FromMinutes(2), Level(native, "8"));
        Assert.Equal((0, ""), (second.code, second.stderr));
        Assert.Contains("\"saves\":{\"stats\":\"loaded\",\"carriedBlobs\":\"loaded\",\"buildings\":\"loaded\",\"trophies\":\"loaded\",\"level\":\"loaded\",\"upgrades\":\"loaded\"", second.stdout);
        Assert.Equal(RunHere(Level(here, "8")).stdout, second.stdout);

        // A Debug build between two Play builds (the tests' own) leaves the native program as it is: the second
        // 'dotnet run -c Play' starts it without compiling or linking it again.
        var linked = File.GetLastWriteTimeUtc(program);
        var debug = Run("dotnet", root, TimeSpan.FromMinutes(15), "build", "src/Blobworks.Desktop", "--nologo", "-v", "quiet", "-nodeReuse:false");
        Assert.True(debug.code == 0, $"the Debug build failed:\n{debug.stdout}\n{debug.stderr}");
        var again = Run("dotnet", root, TimeSpan.FromMinutes(15), "build", "-c", "Play", "src/Blobworks.Desktop", "--nologo", "-v", "quiet", "-nodeReuse:false");
        Assert.True(again.code == 0, $"the second Play build failed:\n{again.stdout}\n{again.stderr}");
        Assert.Equal(linked, File.GetLastWriteTimeUtc(program));
    }
}
