using System.Security.Cryptography;
using System.Text;

namespace Kestrune.Protocol;

/// <summary>
/// Signing moments that never repeat for the same request. The server answers a request whose timestamp
/// and signature it has seen within the window with the first answer (a replay runs nothing), and the
/// timestamp counts whole seconds: a player who sends the very same call twice within one second (two quick
/// taps on "sell") would see the second one swallowed. So the same method, URL and body signed again
/// within a second gets the next second instead; other requests keep the clock's own second.
/// </summary>
public sealed class DistinctTimestamps
{
    /// <summary>Requests remembered at most; older entries are dropped once their second has passed.</summary>
    private const int MaxRemembered = 1024;

    private readonly Lock _lock = new();
    private readonly Dictionary<string, DateTime> _lastUsed = new(StringComparer.Ordinal);

    /// <summary>The moment to sign <paramref name="body"/> for <paramref name="url"/> with, near <paramref name="nowUtc"/>.</summary>
    public DateTime Next(string method, Uri url, string body, DateTime nowUtc)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(body);
        var second = new DateTime(nowUtc.Ticks - nowUtc.Ticks % TimeSpan.TicksPerSecond, DateTimeKind.Utc);
        var key = Fingerprint(method, url, body);
        lock (_lock)
        {
            if (_lastUsed.TryGetValue(key, out var last) && last >= second) second = last.AddSeconds(1);
            _lastUsed[key] = second;
            if (_lastUsed.Count > MaxRemembered)
            {
                foreach (var old in _lastUsed.Where(p => p.Value < nowUtc.AddSeconds(-1)).Select(p => p.Key).ToList()) _lastUsed.Remove(old);
            }
        }
        return second;
    }

    private static string Fingerprint(string method, Uri url, string body)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(method + "\n" + url.AbsoluteUri + "\n" + body));
        return Convert.ToHexString(hash);
    }
}
