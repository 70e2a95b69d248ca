using System.Diagnostics;
using System.Text;
using System.Text.Json;
using System.Threading;

namespace Blobworks.Desktop.Tests.Program;

/// <summary>
/// Seeded headless runs of the whole program end in the state line and the data directory kept in
/// <c>Reference/</c>, byte for byte: a change meant to leave behaviour alone (a rename, a move, a new owner for
/// some state) must leave them untouched.
/// </summary>
/// <remarks>
/// A change that is meant to change behaviour renews the reference on purpose, and the diff of
/// <c>tests/Blobworks.Desktop.Tests/Reference/</c> is then part of the commit:
/// <code>BLOBWORKS_RENEW_REFERENCE=1 dotnet test tests/Blobworks.Desktop.Tests --filter FullyQualifiedName~BehaviourReferenceTests</code>
/// Each run is a process of its own (no state shared with other tests that run beside it), with a fresh data
/// directory and an empty settings directory, so that the player's own settings play no part.
/// </remarks>
public class BehaviourReferenceTests : IDisposable
{
    private const string RenewVariable = "BLOBWORKS_RENEW_REFERENCE";
    private const string RenewCommand = RenewVariable + "=1 dotnet test tests/Blobworks.Desktop.Tests --filter FullyQualifiedName~BehaviourReferenceTests";

    /// <summary>The reference runs: a walk into the first heap, three levels with the gift and the trophies, and eighteen levels with every building and upgrade.</summary>
    private static readonly (string Name, string[] Args)[] Runs =
    [
        ("walk-20", ["--headless", "--seconds", "20", "--walk", "0,0.3"]),
        ("autoplay-250-seed3", ["--headless", "--autoplay", "--seconds", "250", "--seed", "3"]),
        ("autoplay-1500-seed7", ["--headless", "--autoplay", "--seconds", "1500", "--seed", "7"]),
    ];

    private readonly TemporaryDirectory _root = new("reference");

    public void Dispose()
    {
        _root.Dispose();
    }

    [Fact]
    public async Task Seeded_headless_runs_end_in_the_reference_state_line_and_save_files_byte_for_byte()
    {
        var outputs = await Task.WhenAll(Runs.Select(r => Play(r.Name, r.Args)));

        if (Environment.GetEnvironmentVariable(RenewVariable) == "1")
        {
            Renew(outputs);
            return;
        }

        var reference = ReferenceFolder();
        var differences = outputs.Select(o => Difference(Path.Combine(reference, o.Name), o.Folder)).Where(d => d != null).ToList();
        Assert.True(differences.Count == 0,
            string.Join("\n", differences) + $"\nIf the change is meant to change behaviour, renew the reference on purpose and commit it:\n  {RenewCommand}");
    }

    private async Task<(string Name, string Folder)> Play(string name, string[] args)
    {
        var folder = Path.Combine(_root, name);
        var data = Path.Combine(folder, "data");
        var config = Path.Combine(_root, name + "-config");
        Directory.CreateDirectory(folder);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Blobworks.Desktop.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var a in new[] { "--data-dir", data, "--config-dir", config }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(5));
        try { await p.WaitForExitAsync(timeout.Token); }
        catch (OperationCanceledException)
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{name}: the run took more than five minutes");
        }
        Assert.True(p.ExitCode == 0, $"{name}: exit code {p.ExitCode}\n{await stderr}");
        await File.WriteAllTextAsync(Path.Combine(folder, "state.json"), await stdout);
        return (name, folder);
    }

    /// <summary>
    /// The checkout's reference, when the tests run from one: the copy in the build output would keep a file that a
    /// renewal removed. Elsewhere, that copy.
    /// </summary>
    private static string ReferenceFolder() =>
        Repository.Root() is { } root ? Path.Combine(root, "tests", "Blobworks.Desktop.Tests", "Reference") : Path.Combine(AppContext.BaseDirectory, "Reference");

    private static void Renew((string Name, string Folder)[] outputs)
    {
        if (Repository.Root() == null) throw new InvalidOperationException("the reference is renewed in a checkout, and the tests run outside one");
        foreach (var (name, folder) in outputs)
        {
            var target = Path.Combine(ReferenceFolder(), name);
            if (Directory.Exists(target)) Directory.Delete(target, true);
            foreach (var file in Directory.GetFiles(folder, "*", SearchOption.AllDirectories))
            {
                var to = Path.Combine(target, Path.GetRelativePath(folder, file));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(file, to);
            }
        }
    }

    /// <summary>The first difference between the reference folder and a run's folder, or null when they are the same.</summary>
    internal static string Difference(string expectedFolder, string actualFolder)
    {
        var name = Path.GetFileName(expectedFolder);
        var expected = Files(expectedFolder);
        var actual = Files(actualFolder);
        foreach (var missing in expected.Except(actual)) return $"{name}: {missing} is in the reference but the run did not write it";
        foreach (var extra in actual.Except(expected)) return $"{name}: the run wrote {extra}, which the reference does not hold";
        foreach (var file in expected)
        {
            var e = File.ReadAllBytes(Path.Combine(expectedFolder, file));
            var a = File.ReadAllBytes(Path.Combine(actualFolder, file));
            if (e.AsSpan().SequenceEqual(a)) continue;
            return $"{name}: {file} differs: " + (file.EndsWith(".json") && FirstJsonDifference(e, a) is { } field ? field + "; " : "") + FirstByteDifference(e, a);
        }
        return null;
    }

    private static List<string> Files(string folder) =>
        Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(folder, f).Replace('\\', '/')).Order(StringComparer.Ordinal).ToList();

    internal static string FirstByteDifference(byte[] expected, byte[] actual)
    {
        var at = expected.AsSpan().CommonPrefixLength(actual);
        if (at == expected.Length) return $"the run's file is longer: {actual.Length} bytes, the reference {expected.Length}";
        if (at == actual.Length) return $"the run's file is shorter: {actual.Length} bytes, the reference {expected.Length}";
        return $"first differing byte at offset {at}: expected 0x{expected[at]:x2}, got 0x{actual[at]:x2} " +
               $"(reference …{Excerpt(expected, at)}…, run …{Excerpt(actual, at)}…)";
    }

    private static string Excerpt(byte[] bytes, int at)
    {
        var start = Math.Max(0, at - 16);
        var text = new StringBuilder();
        for (var i = start; i < Math.Min(bytes.Length, at + 16); i++) text.Append(bytes[i] is >= 32 and < 127 ? (char)bytes[i] : '.');
        return text.ToString();
    }

    /// <summary>The path of the first field whose value differs, in the reference's order, when both files are JSON.</summary>
    internal static string FirstJsonDifference(byte[] expected, byte[] actual)
    {
        try
        {
            using var e = JsonDocument.Parse(expected);
            using var a = JsonDocument.Parse(actual);
            return FirstJsonDifference("", e.RootElement, a.RootElement);
        }
        catch (JsonException) { return null; }
    }

    private static string FirstJsonDifference(string path, JsonElement expected, JsonElement actual)
    {
        if (expected.ValueKind != actual.ValueKind) return $"field {Shown(path)}: expected {expected.GetRawText()}, got {actual.GetRawText()}";
        switch (expected.ValueKind)
        {
            case JsonValueKind.Object:
                var actualFields = actual.EnumerateObject().ToDictionary(f => f.Name, f => f.Value);
                foreach (var field in expected.EnumerateObject())
                {
                    var at = path + "." + field.Name;
                    if (!actualFields.TryGetValue(field.Name, out var value)) return $"field {Shown(at)} is missing";
                    if (FirstJsonDifference(at, field.Value, value) is { } d) return d;
                }
                var extra = actualFields.Keys.Except(expected.EnumerateObject().Select(f => f.Name)).FirstOrDefault();
                return extra != null ? $"field {Shown(path + "." + extra)} is new" : null;
            case JsonValueKind.Array:
                var (es, acts) = (expected.EnumerateArray().ToList(), actual.EnumerateArray().ToList());
                for (var i = 0; i < Math.Min(es.Count, acts.Count); i++)
                    if (FirstJsonDifference($"{path}[{i}]", es[i], acts[i]) is { } d) return d;
                return es.Count != acts.Count ? $"field {Shown(path)}: expected {es.Count} items, got {acts.Count}" : null;
            default:
                return expected.GetRawText() == actual.GetRawText() ? null : $"field {Shown(path)}: expected {expected.GetRawText()}, got {actual.GetRawText()}";
        }
    }

    private static string Shown(string path) => path.Length == 0 ? "(the whole line)" : path.TrimStart('.');

    [Fact]
    public void A_difference_names_the_first_field_and_the_first_byte_that_differ()
    {
        var e = Encoding.UTF8.GetBytes("{\"level\":2,\"coins\":605,\"heaps\":[4,0]}\n");
        var a = Encoding.UTF8.GetBytes("{\"level\":2,\"coins\":606,\"heaps\":[4,1]}\n");
        Assert.Equal("field coins: expected 605, got 606", FirstJsonDifference(e, a));
        Assert.StartsWith("first differing byte at offset 21: expected 0x35, got 0x36", FirstByteDifference(e, a));
        Assert.Equal("field heaps[1]: expected 0, got 1", FirstJsonDifference(Encoding.UTF8.GetBytes("{\"heaps\":[4,0]}"), Encoding.UTF8.GetBytes("{\"heaps\":[4,1]}")));
        Assert.StartsWith("the run's file is shorter", FirstByteDifference(e, e[..10]));
    }
}
