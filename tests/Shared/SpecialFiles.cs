using System.Diagnostics;

namespace Blobworks.Tests.Shared;

/// <summary>Things that can stand where the game expects an ordinary file: pipes, directories, devices, failing reads.</summary>
internal static class SpecialFiles
{
    public static bool Supported => OperatingSystem.IsLinux();

    /// <summary>A named pipe with no writer: an ordinary open for reading would wait forever.</summary>
    public static void MakePipe(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { RedirectStandardError = true })!;
        p.WaitForExit();
        if (p.ExitCode != 0) throw new IOException($"mkfifo {path} failed: {p.StandardError.ReadToEnd()}");
    }

    /// <summary>
    /// What a file gives that opens but then fails to read (a disk error): a link to this process's memory,
    /// whose first page is never mapped, so reading it fails with an input/output error even for root.
    /// </summary>
    public static void MakeFailingRead(string path) => File.CreateSymbolicLink(path, "/proc/self/mem");

    /// <summary>Makes each kind at <paramref name="path"/>, by name.</summary>
    public static void Make(string kind, string path)
    {
        switch (kind)
        {
            case "pipe": MakePipe(path); break;
            case "directory": Directory.CreateDirectory(path); break;
            case "read error": MakeFailingRead(path); break;
            case "device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            default: throw new ArgumentException(kind);
        }
    }
}
