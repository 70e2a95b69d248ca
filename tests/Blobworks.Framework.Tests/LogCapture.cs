/*
 * Listens to Log.Message and keeps only lines of exactly the chosen level, not more severe ones;
 * without Dispose it would go on collecting during later tests.
 */
using Blobworks.Platform.Runtime;

namespace Blobworks.Framework.Tests;

/// <summary>Collects the log lines of one level while alive.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly LogLevel _level;
    public List<string> Lines { get; } = new();

    public LogCapture(LogLevel level = LogLevel.Error)
    {
        _level = level;
        Log.Message += OnLog;
    }

    private void OnLog(LogLevel level, string text)
    {
        if (level == _level) Lines.Add(text);
    }

    public void Dispose() => Log.Message -= OnLog;
}
