using System.Runtime.InteropServices;

namespace Blobworks.Platform.Storage;

/// <summary>What stands at a path.</summary>
public enum PathKind
{
    Missing,
    RegularFile,
    Directory,
    NamedPipe,
    Device,
    Socket,
}

/// <summary>
/// Reading only regular files, and only up to a bound. Opening a named pipe waits until someone writes to it,
/// and a device such as <c>/dev/zero</c> never ends, so every file the game reads (saves, preferences, the
/// event log, content) is looked at before it is opened: anything but a regular file is refused with a message
/// that says what stands there, and reading stops at a length no real file of the kind reaches.
/// </summary>
public static class RegularFile
{
    /// <summary>Test hook: a fault to raise instead of reading the given path (a disk error, a permission refused).</summary>
    internal static Func<string, Exception> ReadFault;

    /// <summary>What stands at <paramref name="path"/> (symbolic links followed).</summary>
    public static PathKind KindOf(string path)
    {
        if (OperatingSystem.IsLinux() && TryStatxMode(path, out var mode, out var missing))
        {
            if (missing) return PathKind.Missing;
            return (mode & S_IFMT) switch
            {
                S_IFREG => PathKind.RegularFile,
                S_IFDIR => PathKind.Directory,
                S_IFIFO => PathKind.NamedPipe,
                S_IFSOCK => PathKind.Socket,
                _ => PathKind.Device,
            };
        }
        if (Directory.Exists(path)) return PathKind.Directory;
        return File.Exists(path) ? PathKind.RegularFile : PathKind.Missing;
    }

    /// <summary>"a named pipe", "a directory", ... for messages.</summary>
    public static string Describe(PathKind kind) => kind switch
    {
        PathKind.Missing => "nothing",
        PathKind.RegularFile => "a file",
        PathKind.Directory => "a directory",
        PathKind.NamedPipe => "a named pipe",
        PathKind.Socket => "a socket",
        _ => "a device",
    };

    /// <summary>
    /// The whole file. Throws <see cref="FileNotFoundException"/> when there is none,
    /// <see cref="NotARegularFileException"/> when something else stands there, <see cref="FileTooLongException"/>
    /// when it is longer than <paramref name="maxLength"/> bytes, and the usual I/O errors of reading.
    /// </summary>
    public static byte[] ReadAllBytes(string path, int maxLength)
    {
        var kind = KindOf(path);
        if (kind == PathKind.Missing) throw new FileNotFoundException("there is no such file", path);
        if (kind != PathKind.RegularFile) throw new NotARegularFileException(path, kind);
        if (ReadFault?.Invoke(path) is { } fault) throw fault;

        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        if (file.Length > maxLength) throw new FileTooLongException(path, file.Length, maxLength);
        // Read to the end rather than to the reported length: files of the system report none, and a file
        // may grow while it is read; the bound holds either way.
        var buffer = new MemoryStream((int)file.Length);
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = file.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + n > maxLength) throw new FileTooLongException(path, buffer.Length + n, maxLength);
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    /// <summary>Throws <see cref="NotARegularFileException"/> unless <paramref name="path"/> is a regular file or nothing.</summary>
    public static void EnsureFileOrMissing(string path)
    {
        var kind = KindOf(path);
        if (kind is not (PathKind.Missing or PathKind.RegularFile)) throw new NotARegularFileException(path, kind);
    }

    // ---- the file's type, from statx(2): one layout on every Linux architecture ----

    private const int S_IFMT = 0xF000, S_IFREG = 0x8000, S_IFDIR = 0x4000, S_IFIFO = 0x1000, S_IFSOCK = 0xC000;
    private const int AT_FDCWD = -100;
    private const uint STATX_TYPE = 1;
    private const int ENOENT = 2, ENOTDIR = 20, ENOSYS = 38;
    private const int StatxSize = 256, StatxModeOffset = 28;
    private static bool _statxMissing;

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

    private static bool TryStatxMode(string path, out int mode, out bool missing)
    {
        mode = 0;
        missing = false;
        if (_statxMissing) return false;
        var buffer = new byte[StatxSize];
        try
        {
            if (Statx(AT_FDCWD, path, 0, STATX_TYPE, buffer) == 0)
            {
                mode = BitConverter.ToUInt16(buffer, StatxModeOffset);
                return true;
            }
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            _statxMissing = true;
            return false;
        }
        var errno = Marshal.GetLastPInvokeError();
        if (errno == ENOSYS)
        {
            _statxMissing = true;
            return false;
        }
        // A path that cannot be looked at for another reason (a folder on the way not searchable) is left to
        // the open that follows, which reports the same error.
        missing = errno is ENOENT or ENOTDIR;
        if (!missing) mode = S_IFREG;
        return true;
    }
}

/// <summary>Something other than a regular file stands where the game reads or writes one.</summary>
public sealed class NotARegularFileException(string path, PathKind kind)
    : IOException($"{RegularFile.Describe(kind)} stands there, not a regular file")
{
    public string Path { get; } = path;
    public PathKind Kind { get; } = kind;
}

/// <summary>A file longer than anything the game would read from it.</summary>
public sealed class FileTooLongException(string path, long length, long maxLength)
    : IOException($"it is {length} bytes long, more than the {maxLength} bytes it may be")
{
    public string Path { get; } = path;
}
