namespace Blobworks.Platform;

/// <summary>The program's log: errors and warnings go to standard error; listeners (tests) can watch.</summary>
public static class Log
{
    public static event Action<LogLevel, string> Message;
    public static bool WriteToConsole = true;

    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    private static void Write(LogLevel level, string text)
    {
        // A closed or full standard error loses the line, never the run.
        if (WriteToConsole)
            try { Console.Error.WriteLine($"[{level}] {text}"); }
            catch (Exception) { /* standard error is best effort */ }
        Message?.Invoke(level, text);
    }
}

public enum LogLevel { Info, Warning, Error }
