using System.Runtime.InteropServices;

namespace Blobworks.Platform.Storage;

/// <summary>
/// Where a path really leads, every link on the way followed, so that two names of one place are told to be
/// one: a file named through a link to the data directory is inside the data directory.
/// </summary>
public static class RealPath
{
    /// <summary>
    /// The path with every link followed; the part that does not exist yet is kept as written, after the real
    /// path of its nearest existing folder.
    /// </summary>
    public static string Of(string path)
    {
        var full = Path.GetFullPath(path);
        var rest = new Stack<string>();
        var at = full;
        while (true)
        {
            if (Resolve(at) is { } real)
            {
                foreach (var part in rest) real = Path.Combine(real, part);
                return real;
            }
            var parent = Path.GetDirectoryName(at);
            if (parent == null) return full;
            rest.Push(Path.GetFileName(at));
            at = parent;
        }
    }

    /// <summary>Whether <paramref name="path"/> is <paramref name="directory"/> or lies anywhere below it.</summary>
    public static bool IsWithin(string path, string directory)
    {
        var p = Of(path).TrimEnd(Path.DirectorySeparatorChar);
        var d = Of(directory).TrimEnd(Path.DirectorySeparatorChar);
        return p == d || p.StartsWith(d + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    private static string Resolve(string path)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
            return Path.Exists(path) ? Path.GetFullPath(path) : null;
        var result = realpath(path, IntPtr.Zero);
        if (result == IntPtr.Zero) return null;
        try { return Marshal.PtrToStringUTF8(result); }
        finally { free(result); }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern IntPtr realpath([MarshalAs(UnmanagedType.LPUTF8Str)] string path, IntPtr resolved);

    [DllImport("libc")]
    private static extern void free(IntPtr pointer);
}
