using System.Globalization;

namespace Kestrune;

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
