using System.Text;

namespace Kestrune;

/// <summary>Small conversions the API layer needs: epoch seconds to dates, and the device kind sent at registration.</summary>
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
