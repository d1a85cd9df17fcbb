namespace Overtake.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The process log: console and a log file in the data folder. Lines carry their own tag in
/// brackets ("[FileData] Save Done: ..."). Safe to call from any thread.
/// </summary>
public static class Log
{
    static readonly object gate = new();
    static TextWriter? file;
    static int errors, exceptions;

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public static event Action<LogLevel, string>? Logged;

    /// <summary>Whether lines are written to the console (off in tests unless asked for).</summary>
    public static bool ToConsole { get; set; } = true;

    public static int ErrorCount => Volatile.Read(ref errors);

    public static int ExceptionCount => Volatile.Read(ref exceptions);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e, string context)
    {
        Interlocked.Increment(ref exceptions);
        Write(LogLevel.Error, $"[Exception] {context}: {e}");
    }

    /// <summary>Also writes every line to this file (appended), until <see cref="CloseFile"/>.</summary>
    public static void OpenFile(string path)
    {
        lock (gate)
        {
            file?.Dispose();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e)
            {
                file = null;
                Console.Error.WriteLine($"[Log] Cannot open log file {path}: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }

    public static void ResetCounters()
    {
        Interlocked.Exchange(ref errors, 0);
        Interlocked.Exchange(ref exceptions, 0);
    }

    static void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error) Interlocked.Increment(ref errors);
        string prefix = level switch { LogLevel.Warning => "W ", LogLevel.Error => "E ", _ => "  " };
        lock (gate)
        {
            // Prefix and message go out apart: a line logged mid-race (a vibration, a save) builds no string.
            if (ToConsole)
            {
                var console = level == LogLevel.Error ? Console.Error : Console.Out;
                console.Write(prefix);
                console.WriteLine(message);
            }
            if (file is not null)
            {
                file.Write(prefix);
                file.WriteLine(message);
            }
        }
        Logged?.Invoke(level, message);
    }
}
