using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Blobworks.Package.Tests;

/// <summary>
/// tools/package.sh as a player gets its package: unpacked in an empty folder, on a machine without .NET, the
/// program starts, plays and saves; and it holds no instruction a processor of its baseline (x86-64-v2) lacks.
/// </summary>
public class PlayerPackageTests : IDisposable
{
    private readonly TemporaryDirectory _work = new("package");

    public void Dispose()
    {
        _work.Dispose();
    }

    private static string[] PathDirectories() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);

    private static bool OnPath(string name) => PathDirectories().Any(dir => File.Exists(Path.Combine(dir, name)));

    private static (int code, string stdout, string stderr) Run(string file, string workingDirectory, TimeSpan timeout,
        IEnumerable<string> args, Action<ProcessStartInfo> setUp = null) => ChildProcess.Run(file, workingDirectory, timeout, args, setUp);

    /// <summary>A player's machine: no .NET on the PATH or in the environment, a home of its own.</summary>
    private void WithoutDotnet(ProcessStartInfo psi)
    {
        foreach (var name in psi.Environment.Keys.Where(k => k.StartsWith("DOTNET_", StringComparison.Ordinal) || k.StartsWith("MSBUILD", StringComparison.Ordinal)).ToList())
            psi.Environment.Remove(name);
        psi.Environment["PATH"] = string.Join(Path.PathSeparator, PathDirectories().Where(dir => !File.Exists(Path.Combine(dir, "dotnet"))));
        psi.Environment["HOME"] = Directory.CreateDirectory(Path.Combine(_work, "home")).FullName;
        psi.Environment.Remove("XDG_DATA_HOME");
    }

    [SkippableFact]
    public void The_package_unpacked_anywhere_runs_without_dotnet_and_holds_only_baseline_instructions()
    {
        var root = Repository.Root();
        Skip.If(root == null, "the tests run outside the repository");
        Skip.IfNot(OperatingSystem.IsLinux() && System.Runtime.InteropServices.RuntimeInformation.OSArchitecture == System.Runtime.InteropServices.Architecture.X64,
            "the package is made for Linux x64");
        Skip.IfNot(OnPath("clang") || OnPath("gcc"), "the native build links with clang or gcc, and neither is on the PATH");
        Skip.IfNot(OnPath("objdump") && OnPath("nm") && OnPath("tar"), "checking the package needs objdump, nm (binutils) and tar");

        var made = Run("sh", root, TimeSpan.FromMinutes(15), [Path.Combine(root, "tools", "package.sh")]);
        Assert.True(made.code == 0, $"tools/package.sh failed:\n{made.stdout}\n{made.stderr}");
        var tarball = Regex.Match(made.stdout, @"^(dist/blobworks-(\S+)-linux-x64\.tar\.gz) ", RegexOptions.Multiline);
        Assert.True(tarball.Success, $"tools/package.sh did not name its package:\n{made.stdout}");
        var version = tarball.Groups[2].Value;
        var name = $"blobworks-{version}-linux-x64";

        var unpacked = Directory.CreateDirectory(Path.Combine(_work, "unpacked")).FullName;
        var untar = Run("tar", unpacked, TimeSpan.FromMinutes(1), ["-xzf", Path.Combine(root, tarball.Groups[1].Value)]);
        Assert.True(untar.code == 0, untar.stderr);
        Assert.Equal([name], Directory.GetFileSystemEntries(unpacked).Select(Path.GetFileName));
        var game = Path.Combine(unpacked, name);
        foreach (var file in new[]
                 {
                     "blobworks", "libraylib.so", "content/world.json", "content/levels/level-01.json",
                     "assets/fonts/DejaVuSans-Bold.ttf", "assets/fonts/DejaVuSans-LICENSE.txt", "assets/icon/blobworks.png",
                     "blobworks.desktop", "install-desktop-entry.sh", "LICENSE", "README.txt",
                     "licenses/raylib-LICENSE.txt", "licenses/Jitter2-LICENSE.txt", "licenses/dotnet-LICENSE.txt",
                 })
            Assert.True(File.Exists(Path.Combine(game, file)), $"the package has no {file}");
        Assert.Contains($"Blobworks {version}", File.ReadAllText(Path.Combine(game, "README.txt")));
        Assert.Contains("MIT License", File.ReadAllText(Path.Combine(game, "LICENSE")));

        var program = Path.Combine(game, "blobworks");
        // No ICU lookup is compiled in: the program starts on a system without the library.
        Assert.True(File.ReadAllBytes(program).AsSpan().IndexOf("libicuuc"u8) < 0, "the program looks for the ICU library at start");
        var shown = Run(program, _work, TimeSpan.FromMinutes(1), ["--version"], WithoutDotnet);
        Assert.Equal((0, $"Blobworks {version}", ""), (shown.code, shown.stdout.Trim(), shown.stderr));

        // A headless stretch of play from the default data directory of a fresh home: the player walks into the first heap.
        var played = Run(program, _work, TimeSpan.FromMinutes(2), ["--headless", "--seconds", "16", "--walk", "0,0.3"], WithoutDotnet);
        Assert.True(played.code == 0, $"exit code {played.code}: {played.stderr}");
        using (var state = JsonDocument.Parse(played.stdout.Trim()))
        {
            Assert.True(state.RootElement.GetProperty("carried").EnumerateObject().Sum(t => t.Value.GetInt32()) > 0, played.stdout);
        }
        Assert.True(File.Exists(Path.Combine(_work, "home", ".local", "share", "blobworks", "Stats.dat")), "no progress was saved in the player's home");

        PlaysInAWindow(program, game);
        InstallsItsDesktopEntry(game);
        HoldsOnlyBaselineInstructions(program, ["-n", "--defined-only", Path.Combine(root, "out", "package", name + ".dbg")]);
        HoldsOnlyBaselineInstructions(Path.Combine(game, "libraylib.so"), ["-D", "-n", "--defined-only", Path.Combine(game, "libraylib.so")]);
    }

    /// <summary>
    /// Under a virtual screen, where the machine has one: the window opens and draws with the package's own font
    /// and icon. Without xvfb-run the headless run stands for it.
    /// </summary>
    private void PlaysInAWindow(string program, string game)
    {
        if (!OnPath("xvfb-run")) return;
        var withoutDotnet = new ProcessStartInfo();
        WithoutDotnet(withoutDotnet);
        string[] args =
        [
            "-a", "-n", Random.Shared.Next(100, 30_000).ToString(System.Globalization.CultureInfo.InvariantCulture), "-s", "-screen 0 1280x720x24",
            // xvfb-run finds its tools on the PATH; the program starts without .NET on its own.
            "env", .. Environment.GetEnvironmentVariables().Keys.Cast<string>()
                .Where(k => k.StartsWith("DOTNET_", StringComparison.Ordinal) || k.StartsWith("MSBUILD", StringComparison.Ordinal)).SelectMany(k => new[] { "-u", k }),
            $"PATH={withoutDotnet.Environment["PATH"]}", $"HOME={withoutDotnet.Environment["HOME"]}",
            program, "--frames", "30", "--profile", "--data-dir", Path.Combine(_work, "window data"),
        ];
        (int code, string stdout, string stderr) run = default;
        // A virtual screen that lost the race for its display number is tried again.
        for (int attempt = 1; attempt <= 3; attempt++)
        {
            run = Run("xvfb-run", _work, TimeSpan.FromMinutes(3), args);
            if (!(run.stdout + run.stderr).Contains("Failed to open display")) break;
        }
        Assert.True(run.code == 0, $"exit code {run.code}: {run.stdout}{run.stderr}");
        using var profile = JsonDocument.Parse(run.stdout.Split('\n').Last(l => l.StartsWith("{\"window\"", StringComparison.Ordinal)));
        Assert.Equal(Path.Combine(game, "assets", "fonts", "DejaVuSans-Bold.ttf"), profile.RootElement.GetProperty("font").GetString());
        Assert.True(profile.RootElement.GetProperty("icon").GetBoolean());
        Assert.True(profile.RootElement.GetProperty("frames").GetProperty("count").GetInt32() > 20, run.stdout);
    }

    /// <summary>The desktop entry the package's script writes names the program and its icon where they lie.</summary>
    private void InstallsItsDesktopEntry(string game)
    {
        var data = Path.Combine(_work, "data home");
        var installed = Run("sh", _work, TimeSpan.FromMinutes(1), [Path.Combine(game, "install-desktop-entry.sh")],
            psi => psi.Environment["XDG_DATA_HOME"] = data);
        Assert.True(installed.code == 0, installed.stderr);
        var entry = File.ReadAllLines(Path.Combine(data, "applications", "blobworks.desktop"));
        Assert.Equal("[Desktop Entry]", entry[0]);
        Assert.Contains($"Exec=\"{Path.Combine(game, "blobworks")}\"", entry);
        Assert.Contains("Icon=blobworks", entry);
        Assert.Contains("Type=Application", entry);
        // The window's WM_CLASS (GLFW takes it from the title), so a dock shows the entry's icon for the running game.
        Assert.Contains("StartupWMClass=Blobworks", entry);
        Assert.True(File.Exists(Path.Combine(data, "icons", "hicolor", "256x256", "apps", "blobworks.png")));
        if (OnPath("desktop-file-validate"))
        {
            var valid = Run("desktop-file-validate", _work, TimeSpan.FromMinutes(1), [Path.Combine(data, "applications", "blobworks.desktop")]);
            Assert.True(valid.code == 0 && valid.stdout.Trim() == "", valid.stdout + valid.stderr);
        }
    }

    /// <summary>Mnemonics of instructions beyond x86-64-v2 that are not written with a v (VEX) prefix: BMI1, BMI2, LZCNT, MOVBE, ADX.</summary>
    private static readonly Regex BeyondBaselinePlain = new(@"^(andn|bextr|blsi|blsmsk|blsr|bzhi|mulx|pdep|pext|rorx|sarx|shlx|shrx|lzcnt|movbe|adcx|adox)$");

    /// <summary>The few mnemonics that start with v and are no vector instructions (the virtual machine extensions, verr, verw).</summary>
    private static readonly Regex NotVector = new(@"^(verr|verw|vmcall|vmlaunch|vmresume|vmxoff|vmxon|vmread|vmwrite|vmptrld|vmptrst|vmclear|vmfunc|vmrun|vmload|vmsave|vmmcall)$");

    /// <summary>
    /// Every AVX, AVX2, AVX-512 (any ymm, zmm or mask register, any VEX-coded instruction), BMI, LZCNT or MOVBE
    /// instruction lies in a routine that the runtime picks only after asking the processor: the compression
    /// library's kernels, named for the extension they need (inflate_fast_avx2, crc32_fold_vpclmulqdq, ...).
    /// TZCNT is allowed: a processor without it runs it as BSF, which agrees on the non-zero values it is used for.
    /// </summary>
    private static void HoldsOnlyBaselineInstructions(string program, string[] symbolsOf)
    {
        var symbolsFile = symbolsOf[^1];
        Assert.True(File.Exists(symbolsFile), $"no symbols at {symbolsFile}");
        var symbols = Run("nm", Path.GetDirectoryName(symbolsFile)!, TimeSpan.FromMinutes(2), symbolsOf);
        Assert.True(symbols.code == 0, symbols.stderr);
        var starts = new List<(ulong address, string name)>();
        foreach (var line in symbols.stdout.Split('\n'))
        {
            var parts = line.Split(' ', 3);
            if (parts.Length == 3 && (parts[1] is "t" or "T") && ulong.TryParse(parts[0], System.Globalization.NumberStyles.HexNumber, null, out var a))
                starts.Add((a, parts[2].Trim()));
        }
        Assert.True(starts.Count > 100, $"{symbolsFile} names only {starts.Count} routines");
        var addresses = starts.Select(s => s.address).ToArray();
        string RoutineAt(ulong address)
        {
            var i = Array.BinarySearch(addresses, address);
            if (i < 0) i = ~i - 1;
            return i >= 0 ? starts[i].name : "(before the first routine)";
        }

        var psi = new ProcessStartInfo("objdump", ["-d", "--no-show-raw-insn", program]) { RedirectStandardOutput = true, RedirectStandardError = true };
        using var objdump = Process.Start(psi)!;
        var errors = objdump.StandardError.ReadToEndAsync();
        var instruction = new Regex(@"^\s*([0-9a-f]+):\s+(?:(?:rex\.?\w*|lock|rep\w*|data16|addr32|notrack|bnd|ds|cs)\s+)*([a-z][a-z0-9.]*)\s*(.*)$");
        var beyond = new Dictionary<string, int>();
        long instructions = 0, dispatched = 0;
        string line2;
        while ((line2 = objdump.StandardOutput.ReadLine()) != null)
        {
            var m = instruction.Match(line2);
            if (!m.Success) continue;
            instructions++;
            var mnemonic = m.Groups[2].Value;
            var operands = m.Groups[3].Value;
            bool vex = mnemonic[0] == 'v' && !NotVector.IsMatch(mnemonic);
            if (!vex && !BeyondBaselinePlain.IsMatch(mnemonic) && !Regex.IsMatch(operands, @"%(ymm|zmm)\d|%k[0-7]\b")) continue;
            var routine = RoutineAt(ulong.Parse(m.Groups[1].Value, System.Globalization.NumberStyles.HexNumber));
            if (Regex.IsMatch(routine, "avx|vpclmulqdq", RegexOptions.IgnoreCase)) { dispatched++; continue; }
            beyond[routine] = beyond.GetValueOrDefault(routine) + 1;
        }
        objdump.WaitForExit();
        Assert.True(objdump.ExitCode == 0, errors.Result);
        Assert.True(instructions > 100_000, $"objdump showed only {instructions} instructions of {program}");
        Assert.True(beyond.Count == 0,
            $"{beyond.Values.Sum()} instructions beyond x86-64-v2 outside the processor-dispatched kernels ({dispatched} inside): "
            + string.Join(", ", beyond.OrderByDescending(b => b.Value).Take(20).Select(b => $"{b.Key} ({b.Value})")));
    }
}
