using System.Globalization;

namespace Kestrune.Engine;

public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
    Exception,
}

/// <summary>One logged message.</summary>
public sealed record LogMessage(LogLevel Level, string Message, Exception? Exception, DateTimeOffset Time)
{
    public string Format()
    {
        var head = string.Create(CultureInfo.InvariantCulture, $"{Time:yyyy-MM-dd HH:mm:ss.fff} [{Level}] {Message}");
        return Exception is null ? head : head + Environment.NewLine + Exception;
    }
}

/// <summary>Writes log messages somewhere; replace <see cref="Log.Handler"/> to redirect or drop them.</summary>
public interface ILogHandler
{
    void Write(LogMessage message);
}

/// <summary>
/// The program's log. Every message raises <see cref="MessageLogged"/> first (even when the handler drops it),
/// then goes to <see cref="Handler"/>: the console, plus a file once <see cref="EnableFileOutput"/> was called.
/// </summary>
public static class Log
{
    private static ILogHandler s_handler = new ConsoleFileLogHandler();

    public static ILogHandler Handler
    {
        get => s_handler;
        set => s_handler = value ?? new ConsoleFileLogHandler();
    }

    /// <summary>Messages below this level are not handed to the handler (the event still sees them).</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public static event Action<LogMessage>? MessageLogged;

    public static void Debug(string message) => Write(LogLevel.Debug, message, null);

    public static void Info(string message) => Write(LogLevel.Info, message, null);

    public static void Warning(string message) => Write(LogLevel.Warning, message, null);

    public static void Error(string message) => Write(LogLevel.Error, message, null);

    public static void Exception(Exception exception, string? message = null) =>
        Write(LogLevel.Exception, message ?? exception.Message, exception);

    public static void Write(LogLevel level, string message, Exception? exception)
    {
        var entry = new LogMessage(level, message, exception, DateTimeOffset.Now);
        try
        {
            MessageLogged?.Invoke(entry);
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"A log listener failed: {ex.Message}");
        }
        if (level < MinimumLevel)
            return;
        try
        {
            s_handler.Write(entry);
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"The log handler failed: {ex.Message}");
        }
    }

    /// <summary>Adds a log file (appended, one line a message) to the default handler's output.</summary>
    public static void EnableFileOutput(string path)
    {
        if (s_handler is ConsoleFileLogHandler h)
            h.OpenFile(path);
        else
            throw new InvalidOperationException("File output belongs to the default handler, which was replaced.");
    }

    /// <summary>Closes the log file, flushing it.</summary>
    public static void Shutdown()
    {
        if (s_handler is ConsoleFileLogHandler h)
            h.CloseFile();
    }
}

/// <summary>The default handler: console (errors to standard error) and an optional log file.</summary>
public sealed class ConsoleFileLogHandler : ILogHandler
{
    private readonly Lock _lock = new();
    private StreamWriter? _file;

    public string? FilePath { get; private set; }

    public void OpenFile(string path)
    {
        lock (_lock)
        {
            CloseFile();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            FilePath = path;
        }
    }

    public void CloseFile()
    {
        lock (_lock)
        {
            _file?.Dispose();
            _file = null;
            FilePath = null;
        }
    }

    public void Write(LogMessage message)
    {
        var text = message.Format();
        lock (_lock)
        {
            if (message.Level >= LogLevel.Error)
                Console.Error.WriteLine(text);
            else
                Console.Out.WriteLine(text);
            _file?.WriteLine(text);
        }
    }
}
