using System.Buffers;
using System.Buffers.Binary;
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
    // Keyed by the request's hash itself: a text of it for every request stayed in memory until the entry was dropped.
    private readonly Dictionary<Fingerprint, DateTime> _lastUsed = [];

    /// <summary>The moment to sign <paramref name="body"/> for <paramref name="url"/> with, near <paramref name="nowUtc"/>.</summary>
    public DateTime Next(string method, Uri url, string body, DateTime nowUtc)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(body);
        var second = new DateTime(nowUtc.Ticks - nowUtc.Ticks % TimeSpan.TicksPerSecond, DateTimeKind.Utc);
        var key = FingerprintOf(method, url, body);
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

    /// <summary>The SHA-256 of the method, the URL and the body, each line ended with a line feed but the body's.</summary>
    private readonly record struct Fingerprint(ulong A, ulong B, ulong C, ulong D);

    private static Fingerprint FingerprintOf(string method, Uri url, string body)
    {
        var uri = url.AbsoluteUri;
        var most = Encoding.UTF8.GetMaxByteCount(method.Length + uri.Length + body.Length + 2);
        byte[]? rented = null;
        Span<byte> text = most <= 1024 ? stackalloc byte[1024] : (rented = ArrayPool<byte>.Shared.Rent(most));
        try
        {
            var length = Encoding.UTF8.GetBytes(method, text);
            text[length++] = (byte)'\n';
            length += Encoding.UTF8.GetBytes(uri, text[length..]);
            text[length++] = (byte)'\n';
            length += Encoding.UTF8.GetBytes(body, text[length..]);
            Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
            SHA256.HashData(text[..length], hash);
            return new Fingerprint(BinaryPrimitives.ReadUInt64LittleEndian(hash), BinaryPrimitives.ReadUInt64LittleEndian(hash[8..]),
                BinaryPrimitives.ReadUInt64LittleEndian(hash[16..]), BinaryPrimitives.ReadUInt64LittleEndian(hash[24..]));
        }
        finally
        {
            if (rented is not null) ArrayPool<byte>.Shared.Return(rented);
        }
    }
}
