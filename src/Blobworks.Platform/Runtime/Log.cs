using System.Threading;

namespace Blobworks.Platform.Runtime;

/// <summary>The program's log: errors and warnings go to standard error; listeners (tests) can watch.</summary>
/// <remarks>
/// A listener hears the lines written in the flow of work it subscribed in (its thread, and the threads and
/// tasks started from it after it subscribed), and writes that the file writer makes for that flow: runs side
/// by side in one process (tests) each hear their own lines only.
/// </remarks>
public static class Log
{
    // Which listeners a line reaches: those subscribed under the scope the line is written under.
    internal sealed class Scope;

    private static readonly AsyncLocal<Scope> FlowScope = new();
    private static readonly object Gate = new();
    private static (Action<LogLevel, string> Handler, Scope Scope)[] _listeners = [];

    public static event Action<LogLevel, string> Message
    {
        add
        {
            if (value == null) return;
            var scope = FlowScope.Value ??= new Scope();
            lock (Gate) _listeners = [.. _listeners, (value, scope)];
        }
        remove
        {
            if (value == null) return;
            var scope = FlowScope.Value;
            lock (Gate)
            {
                var i = Array.FindLastIndex(_listeners, l => l.Handler == value && l.Scope == scope);
                if (i < 0) i = Array.FindLastIndex(_listeners, l => l.Handler == value);
                if (i >= 0) _listeners = [.. _listeners[..i], .. _listeners[(i + 1)..]];
            }
        }
    }

    public static bool WriteToConsole = true;

    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>The scope that work handed to another thread now (a queued file write) writes its lines under.</summary>
    internal static Scope CurrentScope => FlowScope.Value;

    /// <summary>Runs <paramref name="work"/> with its lines going to the listeners of <paramref name="scope"/>.</summary>
    internal static void RunUnder<T>(Scope scope, Action<T> work, T state)
    {
        var outer = FlowScope.Value;
        if (outer == scope)
        {
            work(state);
            return;
        }
        FlowScope.Value = scope;
        try { work(state); }
        finally { FlowScope.Value = outer; }
    }

    private static void Write(LogLevel level, string text)
    {
        // A closed or full standard error loses the line, never the run.
        if (WriteToConsole)
            try { Console.Error.WriteLine($"[{level}] {text}"); }
            catch (Exception) { /* standard error is best effort */ }
        var listeners = _listeners;
        if (listeners.Length == 0) return;
        var scope = FlowScope.Value;
        foreach (var (handler, listening) in listeners)
            if (listening == scope) handler(level, text);
    }
}

public enum LogLevel { Info, Warning, Error }
