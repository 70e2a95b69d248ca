using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Blobworks.Platform.Storage;

/// <summary>
/// Appending to a log in the data directory (the outside SDKs' event log). The log is opened without
/// following a link, so a link planted in its place cannot send the game's lines anywhere outside the data
/// directory, and it never grows past a bound: when a line would take it past <c>maxLength</c> bytes it is
/// moved aside as <c>&lt;name&gt;.1</c> (replacing the one before) and a new log begun, so two logs of at
/// most that length are all it ever takes.
/// </summary>
public static class LogFile
{
    public static void Append(string path, ReadOnlySpan<byte> bytes, long maxLength)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        if (new FileInfo(path).LinkTarget != null) throw new IOException($"'{path}' is a link; the log is not written through it");
        // Appending to a named pipe would wait for a reader forever, and hold up every write behind it.
        RegularFile.EnsureFileOrMissing(path);
        if (maxLength > 0 && File.Exists(path) && new FileInfo(path).Length + bytes.Length > maxLength)
            File.Move(path, path + ".1", overwrite: true);
        using var file = OpenForAppend(path);
        file.Write(bytes);
    }

    private static FileStream OpenForAppend(string path)
    {
        var noFollow = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 or Architecture.X86 => 0x20000,
            Architecture.Arm64 or Architecture.Arm => 0x8000,
            _ => -1,
        };
        if (!OperatingSystem.IsLinux() || noFollow < 0)
            return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
        // The link check above and this open are one step apart; O_NOFOLLOW closes the gap.
        var fd = open(path, O_WRONLY | O_CREAT | O_APPEND | O_CLOEXEC | noFollow, 0b110_100_100);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            throw new IOException(errno == ELOOP ? $"'{path}' is a link; the log is not written through it" : $"cannot open '{path}' (error {errno})");
        }
        return new FileStream(new SafeFileHandle((IntPtr)fd, ownsHandle: true), FileAccess.Write, bufferSize: 0);
    }

    private const int O_WRONLY = 1, O_CREAT = 0x40, O_APPEND = 0x400, O_CLOEXEC = 0x80000, ELOOP = 40;

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);
}
