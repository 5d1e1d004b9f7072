using System.Globalization;

namespace Kestrune;

public static class DebugUtils
{
    /// <summary>The piece size the API service logs long response texts in.</summary>
    public const int DefaultMaxCharsPerMessage = 8192;

    /// <summary>Logs a long text as consecutive information lines of at most <paramref name="maxCharsPerMessage"/> characters.</summary>
    public static void LogLongMessage(string message, int maxCharsPerMessage = DefaultMaxCharsPerMessage)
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
            Log.Info(message.Substring(start, Math.Min(maxCharsPerMessage, message.Length - start)));
        }
    }
}
