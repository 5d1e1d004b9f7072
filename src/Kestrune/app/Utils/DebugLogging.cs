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

public static class Debugger
{
    /// <summary>Logs a line tagged with the class name in a colour of its own.</summary>
    public static void Log(string className, string message, Color? color = null)
    {
        var c = color ?? GetRandomColor(className);
        string hex = c.ToHex()[1..7];
        Kestrune.Engine.Log.Info($"<color=#{hex}>[{className}]</color> {message}");
    }

    /// <summary>One colour per class name: a generator seeded with the name gives red, green and blue.</summary>
    public static Color GetRandomColor(string className)
    {
        // A stable hash: the same name gives the same colour in every run, not only within one.
        var random = new Random(unchecked((int)Engine.Assets.StableHash.Of(className)));
        return new Color((float)random.NextDouble(), (float)random.NextDouble(), (float)random.NextDouble(), 1f);
    }
}
