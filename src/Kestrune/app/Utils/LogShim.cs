/*
 * Writes each message to standard error with its type in brackets, then raises MessageLogged
 * synchronously, so subscribers run on the logging thread and their exceptions reach the caller.
 */
namespace Kestrune;

// Temporary until the engine's log lands; replaced by the engine log on rebase.
public static class Log
{
    public static event Action<string, string, LogType>? MessageLogged;
    public static void Info(string message) => Write(message, LogType.Log);
    public static void Warning(string message) => Write(message, LogType.Warning);
    public static void Error(string message) => Write(message, LogType.Error);
    /// <summary>
    /// ToString puts the stack trace inside the message, since Write passes subscribers an empty
    /// second argument.
    /// </summary>
    public static void Exception(Exception exception) => Write(exception.ToString(), LogType.Exception);
    private static void Write(string message, LogType type)
    {
        Console.Error.WriteLine($"[{type}] {message}");
        MessageLogged?.Invoke(message, "", type);
    }
}

public enum LogType { Error, Assert, Warning, Log, Exception }
