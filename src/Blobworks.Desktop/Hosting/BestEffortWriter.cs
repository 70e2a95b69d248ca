using System.Text;

namespace Blobworks.Desktop.Hosting;

/// <summary>
/// Standard output or error as the game writes them: a closed or full stream (a pipe whose reader left,
/// <c>/dev/full</c>) must never end a run before its saves. The first failure is remembered, later writes are
/// dropped, and the program's exit code says that output was lost.
/// </summary>
public sealed class BestEffortWriter(TextWriter inner) : TextWriter
{
    private volatile bool _failed;

    /// <summary>Something written could not be delivered.</summary>
    public bool Failed => _failed;

    public override Encoding Encoding => inner.Encoding;

    public override void Write(char value) => Try(() => inner.Write(value));
    public override void Write(string value) => Try(() => inner.Write(value));
    public override void Write(char[] buffer, int index, int count) => Try(() => inner.Write(buffer, index, count));
    public override void WriteLine(string value) => Try(() => inner.WriteLine(value));
    public override void Flush() => Try(inner.Flush);

    private void Try(Action write)
    {
        if (_failed) return;
        try { write(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            _failed = true;
        }
    }
}
