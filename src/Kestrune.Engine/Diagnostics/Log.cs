using System.Globalization;

namespace Kestrune.Engine;

/// <summary>Severity of a log message, lowest first.</summary>
public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
    Assert,
    Exception,
}

/// <summary>One logged message as listeners of <see cref="Log.MessageLogged"/> see it.</summary>
public sealed record LogMessage(LogLevel Level, string Message, Exception? Exception, DateTimeOffset Time)
{
    /// <summary>The exception's stack trace, or empty.</summary>
    public string StackTrace => Exception?.StackTrace ?? "";

    public string Format()
    {
        var head = string.Create(CultureInfo.InvariantCulture, $"{Time:yyyy-MM-dd HH:mm:ss.fff} [{Level}] {Message}");
        return Exception is null ? head : head + Environment.NewLine + Exception;
    }
}

/// <summary>
/// Where log output goes. Two operations: formatted lines (every level but exceptions) and exceptions.
/// Replace <see cref="Log.Handler"/> with one that drops or forwards them.
/// </summary>
public interface ILogHandler
{
    /// <summary>A line: <paramref name="format"/> with <paramref name="args"/> as for string.Format.</summary>
    void LogFormat(LogLevel level, object? context, string format, params object?[] args);

    void LogException(Exception exception, object? context);
}

/// <summary>
/// The program's log. Every message raises <see cref="MessageLogged"/> first (even when the handler drops it),
/// then goes to <see cref="Handler"/>: by default the console, plus a file once <see cref="EnableFileOutput"/> ran.
/// </summary>
public static class Log
{
    private static readonly ConsoleFileLogHandler s_default = new();
    private static ILogHandler s_handler = s_default;

    /// <summary>The handler lines go to; setting null restores the default console and file handler.</summary>
    public static ILogHandler Handler
    {
        get => s_handler;
        set => s_handler = value ?? s_default;
    }

    /// <summary>The console and file handler, kept even while another handler is installed.</summary>
    public static ConsoleFileLogHandler DefaultHandler => s_default;

    /// <summary>Messages below this level are not handed to the handler (the event still sees them).</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public static event Action<LogMessage>? MessageLogged;

    public static void Debug(string message) => Write(LogLevel.Debug, message, null);

    public static void Info(string message) => Write(LogLevel.Info, message, null);

    public static void Warning(string message) => Write(LogLevel.Warning, message, null);

    public static void Error(string message) => Write(LogLevel.Error, message, null);

    /// <summary>Logs <paramref name="message"/> at the assert level when <paramref name="condition"/> is false.</summary>
    public static void Assert(bool condition, string message)
    {
        if (!condition)
            Write(LogLevel.Assert, message, null);
    }

    /// <summary>Logs an exception; <paramref name="message"/> (optional) says what was being done.</summary>
    public static void Exception(Exception exception, string? message = null)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(LogLevel.Exception, message ?? exception.Message, exception);
    }

    public static void Write(LogLevel level, string message, Exception? exception)
    {
        var entry = new LogMessage(level, message ?? "", exception, DateTimeOffset.Now);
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
            if (exception is not null && level == LogLevel.Exception)
            {
                if (message is not null && s_handler == s_default)
                    s_default.LogFormat(LogLevel.Exception, null, "{0}", entry.Message);
                s_handler.LogException(exception, null);
            }
            else
            {
                s_handler.LogFormat(level, null, "{0}", entry.Message);
            }
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"The log handler failed: {ex.Message}");
        }
    }

    /// <summary>Adds a log file (appended, one line a message) to the default handler's output.</summary>
    public static void EnableFileOutput(string path) => s_default.OpenFile(path);

    /// <summary>Closes the log file.</summary>
    public static void Shutdown() => s_default.CloseFile();
}

/// <summary>The default handler: console (errors to standard error) and an optional log file.</summary>
public sealed class ConsoleFileLogHandler : ILogHandler
{
    private readonly Lock _lock = new();
    private StreamWriter? _file;

    public string? FilePath { get; private set; }

    /// <summary>A log file bigger than this at start-up is moved to "NAME.1" (replacing an older one) and begun anew.</summary>
    public const long RotateBytes = 4 * 1024 * 1024;

    public void OpenFile(string path)
    {
        lock (_lock)
        {
            CloseFile();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            try
            {
                if (File.Exists(path) && new FileInfo(path).Length > RotateBytes)
                    File.Move(path, path + ".1", overwrite: true);
            }
            catch (IOException)
            {
                // Another instance may hold it; appending is still fine.
            }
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

    public void LogFormat(LogLevel level, object? context, string format, params object?[] args)
    {
        var text = args.Length == 0 ? format : string.Format(CultureInfo.InvariantCulture, format, args);
        Emit(level, string.Create(CultureInfo.InvariantCulture, $"{DateTimeOffset.Now:yyyy-MM-dd HH:mm:ss.fff} [{level}] {text}"));
    }

    public void LogException(Exception exception, object? context) =>
        Emit(LogLevel.Exception, string.Create(CultureInfo.InvariantCulture, $"{DateTimeOffset.Now:yyyy-MM-dd HH:mm:ss.fff} [Exception] {exception}"));

    private void Emit(LogLevel level, string line)
    {
        lock (_lock)
        {
            if (level >= LogLevel.Error)
                Console.Error.WriteLine(line);
            else
                Console.Out.WriteLine(line);
            _file?.WriteLine(line);
        }
    }
}
