using System.Globalization;

namespace Kestrune;

public static class DebugUtils
{
    /// <summary>The piece size the API service logs long response texts in.</summary>
    public const int DefaultMaxCharsPerMessage = 8192;

    /// <summary>Logs a long text as consecutive lines (information lines unless <paramref name="level"/> says
    /// otherwise) of at most <paramref name="maxCharsPerMessage"/> characters.</summary>
    public static void LogLongMessage(string message, int maxCharsPerMessage = DefaultMaxCharsPerMessage, LogLevel level = LogLevel.Info)
    {
        if (maxCharsPerMessage <= 0)
        {
            return;
        }
        int pieces = message.Length / maxCharsPerMessage + 1;
        for (int i = 0; i < pieces; i++)
        {
            int start = i * maxCharsPerMessage;
            if (start >= message.Length)
            {
                return;
            }
            Log.Write(level, message.Substring(start, Math.Min(maxCharsPerMessage, message.Length - start)), null);
        }
    }
}
