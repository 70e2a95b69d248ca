using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Blobworks.Platform.Storage;

/// <summary>
/// One game at a time per data directory: an advisory lock (flock) on a small file in the directory, held for
/// the whole run. The system drops the lock with the process, so a game that crashed or was killed never
/// leaves the directory locked; the file itself stays and means nothing on its own. Two games on one
/// directory would each overwrite the other's saves (and the last to quit would win), so the second is told
/// at its start instead.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    /// <summary>The lock file's name in the data directory; never a save, never part of a recorded start.</summary>
    public const string FileName = "blobworks.lock";

    private SafeFileHandle _file;

    private DataDirectoryLock(SafeFileHandle file) => _file = file;

    /// <summary>
    /// Takes the lock of <paramref name="directory"/>, or returns null when another game holds it. Other
    /// failures (a directory that cannot be written) throw the usual I/O errors.
    /// </summary>
    public static DataDirectoryLock TryTake(string directory)
    {
        var path = Path.Combine(directory, FileName);
        // Something planted in the lock's place (a link, a pipe) is not opened: the lock then cannot be taken.
        var kind = RegularFile.KindOf(path);
        if (kind != PathKind.Missing && kind != PathKind.RegularFile) throw new NotARegularFileException(path, kind);
        if (new FileInfo(path).LinkTarget != null) throw new IOException($"'{path}' is a link, not the game's lock file");
        if (!OperatingSystem.IsLinux())
        {
            try { return new DataDirectoryLock(File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None)); }
            catch (IOException) when (File.Exists(path)) { return null; }
        }
        // Opened by the system call itself: the runtime's own file sharing takes a lock of its own on open
        // (and can be switched off by the environment), while this one is taken explicitly.
        var fd = open(path, O_RDWR | O_CREAT | O_CLOEXEC, 0b110_100_100);
        if (fd < 0) throw new IOException($"cannot open '{path}' (error {Marshal.GetLastPInvokeError()})");
        var handle = new SafeFileHandle((IntPtr)fd, ownsHandle: true);
        if (flock(handle, LOCK_EX | LOCK_NB) == 0) return new DataDirectoryLock(handle);
        var errno = Marshal.GetLastPInvokeError();
        handle.Dispose();
        if (errno == EWOULDBLOCK) return null;
        throw new IOException($"cannot lock '{path}' (error {errno})");
    }

    public void Dispose()
    {
        // Closing the file drops the lock.
        _file?.Dispose();
        _file = null;
    }

    private const int LOCK_EX = 2, LOCK_NB = 4, EWOULDBLOCK = 11;
    private const int O_RDWR = 2, O_CREAT = 0x40, O_CLOEXEC = 0x80000;

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int flock(SafeFileHandle fd, int operation);
}
