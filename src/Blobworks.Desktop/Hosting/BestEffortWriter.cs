using System.Runtime.InteropServices;
using System.Text;

namespace Blobworks.Desktop.Hosting;

/// <summary>
/// Standard output or error as the game writes them: a closed or full stream (a pipe whose reader left,
/// <c>/dev/full</c>, a descriptor closed by the caller) must never end a run before its saves. The first
/// failure is remembered, later text is dropped, and the program's exit code says that output was lost. On
/// Linux the text goes straight to the descriptor, so printing needs no file descriptor of its own (the
/// runtime's console opens a copy, which a process at its open-file limit cannot have).
/// </summary>
public sealed class BestEffortWriter : TextWriter
{
    private readonly int _fd;
    private readonly Func<TextWriter> _fallback;
    private TextWriter _inner;
    private readonly StringBuilder _pending = new();
    private volatile bool _failed;

    /// <param name="fd">1 for standard output, 2 for standard error.</param>
    /// <param name="fallback">the runtime's console writer, where the descriptor cannot be written directly.</param>
    public BestEffortWriter(int fd, Func<TextWriter> fallback)
    {
        _fd = fd;
        _fallback = fallback;
    }

    /// <summary>Something written could not be delivered.</summary>
    public bool Failed => _failed;

    public override Encoding Encoding => Encoding.UTF8;

    public override void Write(char value)
    {
        lock (_pending)
        {
            _pending.Append(value);
            if (value == '\n') FlushPending();
        }
    }

    public override void Write(string value)
    {
        if (value == null) return;
        lock (_pending)
        {
            _pending.Append(value);
            if (value.Contains('\n')) FlushPending();
        }
    }

    public override void Write(char[] buffer, int index, int count) => Write(new string(buffer, index, count));

    public override void Flush()
    {
        lock (_pending) FlushPending();
    }

    private unsafe void FlushPending()
    {
        if (_pending.Length == 0) return;
        var text = _pending.ToString();
        _pending.Clear();
        if (_failed) return;
        try
        {
            if (OperatingSystem.IsLinux())
            {
                var bytes = Encoding.UTF8.GetBytes(text);
                fixed (byte* start = bytes)
                    for (int done = 0; done < bytes.Length;)
                    {
                        var n = write(_fd, start + done, (nuint)(bytes.Length - done));
                        if (n <= 0)
                        {
                            if (n < 0 && Marshal.GetLastPInvokeError() == EINTR) continue;
                            _failed = true;
                            return;
                        }
                        done += (int)n;
                    }
                return;
            }
            (_inner ??= _fallback()).Write(text);
            _inner.Flush();
        }
        // Whatever the stream says, the text is dropped and the run goes on.
        catch (Exception)
        {
            _failed = true;
        }
    }

    private const int EINTR = 4;

    [DllImport("libc", SetLastError = true)]
    private static extern unsafe nint write(int fd, byte* buffer, nuint count);
}
