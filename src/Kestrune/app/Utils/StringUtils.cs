using System.Text;

namespace Kestrune;

public static class StringUtils
{
    private const string ReservedCharacters = "@&;:<>=?\"'/\\!#%+$,{}|^[]`";

    /// <summary>Escapes a text for a mail link: spaces as %20, reserved and non-ASCII bytes as lower-case %xx,
    /// and a backslash followed by n as a line break.</summary>
    public static string EscapeUrlString(string text)
    {
        var builder = new StringBuilder(text.Length * 2);
        foreach (byte b in Encoding.UTF8.GetBytes(text))
        {
            if (b == (byte)' ')
            {
                builder.Append('+');
            }
            else if (b < 32 || b > 126 || ReservedCharacters.Contains((char)b))
            {
                builder.Append('%').Append(b.ToString("x2"));
            }
            else
            {
                builder.Append((char)b);
            }
        }
        return builder.ToString().Replace("%5cn", "%0d%0a").Replace("+", "%20");
    }
}

public static class Util
{
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public static DateTime UtcToDateTime(double seconds) => Epoch.AddTicks((long)Math.Round(seconds * TimeSpan.TicksPerSecond));

    public static DateTime UtcToDateTime(long seconds) => Epoch.AddSeconds(seconds);

    public static DeviceType GetDeviceType() => DeviceType.Android;

    public static void Deconstruct<TKey, TValue>(this KeyValuePair<TKey, TValue> keyValuePair, out TKey key, out TValue value)
    {
        key = keyValuePair.Key;
        value = keyValuePair.Value;
    }
}

public static class Assertions
{
    public static void Test(bool value, string errorMessage)
    {
        if (!value)
        {
            throw new InvalidOperationException("Value was null: " + errorMessage);
        }
    }
}
