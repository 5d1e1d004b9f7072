using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Kestrune.Protocol;

/// <summary>The two signature headers of one request.</summary>
public readonly record struct RequestSignature(string Timestamp, string Authorization);

/// <summary>
/// Signs a game API request: a timestamp of the server clock and an HMAC-SHA256 over the method, host,
/// decoded path, query and body. The client signs afresh for every attempt; the server checks the same
/// string with <see cref="RequestSignatureVerifier"/>.
/// </summary>
public static class RequestSigner
{
    public const string Scheme = "KSTR1-HMAC-SHA256";
    public const string TimestampHeader = "x-kestrune-timestamp";
    public const string AuthorizationHeader = "x-kestrune-authorization";
    public const string DateFormat = "yyyy-MM-dd'T'HH:mm:ss'Z'";
    public const string SignaturePrefix = Scheme + " Signature=";

    /// <summary>The timestamp text of a UTC moment; fractions of a second are dropped.</summary>
    public static string FormatTimestamp(DateTime utc)
    {
        if (utc.Kind == DateTimeKind.Local)
        {
            utc = utc.ToUniversalTime();
        }
        return utc.ToString(DateFormat, CultureInfo.InvariantCulture);
    }

    /// <summary>Parses a timestamp text written by <see cref="FormatTimestamp"/>; false when it is not of that form.</summary>
    /// <remarks>Read by hand (every signed call carries one): "yyyy-MM-ddTHH:mm:ssZ" with ASCII digits naming a valid
    /// moment, exactly what <see cref="DateFormat"/> parses; false for anything else.</remarks>
    public static bool TryParseTimestamp(string? text, out DateTime utc)
    {
        utc = default;
        if (text is not { Length: 20 } || text[4] != '-' || text[7] != '-' || text[10] != 'T' || text[13] != ':' || text[16] != ':' || text[19] != 'Z')
            return false;
        if (!Digits(text, 0, 4, out var year) || !Digits(text, 5, 2, out var month) || !Digits(text, 8, 2, out var day)
            || !Digits(text, 11, 2, out var hour) || !Digits(text, 14, 2, out var minute) || !Digits(text, 17, 2, out var second))
            return false;
        if (year < 1 || month is < 1 or > 12 || day < 1 || day > DateTime.DaysInMonth(year, month) || hour > 23 || minute > 59 || second > 59)
            return false;
        utc = new DateTime(year, month, day, hour, minute, second, DateTimeKind.Utc);
        return true;

        static bool Digits(string s, int start, int count, out int value)
        {
            value = 0;
            for (var i = start; i < start + count; i++)
            {
                if (!char.IsAsciiDigit(s[i])) return false;
                value = value * 10 + (s[i] - '0');
            }
            return true;
        }
    }

    /// <summary>The leading part of the string to sign: method, host (no scheme or port), decoded path and
    /// query (with its "?", or empty), each followed by a line feed. The body follows it unchanged.</summary>
    public static string BuildStringToSignPrefix(string method, string host, string decodedPath, string query)
    {
        return string.Concat(method, "\n", host, "\n", decodedPath, "\n", query, "\n");
    }

    /// <summary>Most UTF-8 bytes <see cref="WriteStringToSignPrefix"/> writes for these parts.</summary>
    internal static int MaxStringToSignPrefixBytes(string method, string host, string decodedPath, string query) =>
        Encoding.UTF8.GetMaxByteCount(method.Length + host.Length + decodedPath.Length + query.Length + 4);

    /// <summary><see cref="BuildStringToSignPrefix"/> as UTF-8 into <paramref name="destination"/>, without a text between; the bytes written.</summary>
    internal static int WriteStringToSignPrefix(string method, string host, string decodedPath, string query, Span<byte> destination)
    {
        var written = 0;
        foreach (var part in (ReadOnlySpan<string>)[method, host, decodedPath, query])
        {
            written += Encoding.UTF8.GetBytes(part, destination[written..]);
            destination[written++] = (byte)'\n';
        }
        return written;
    }

    /// <summary>The whole string to sign for a URL and body.</summary>
    public static string BuildStringToSign(string method, Uri url, string body)
    {
        var (host, path, query) = SplitUrl(url);
        return BuildStringToSignPrefix(method, host, path, query) + body;
    }

    /// <summary>Host without port, path with percent escapes decoded, query with its leading "?".</summary>
    public static (string Host, string DecodedPath, string Query) SplitUrl(Uri url)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (!url.IsAbsoluteUri)
        {
            throw new ArgumentException("A signed request needs an absolute URL.", nameof(url));
        }
        return (url.Host, Uri.UnescapeDataString(url.AbsolutePath), url.Query);
    }

    /// <summary>The per-timestamp signing key: HMAC-SHA256 of the timestamp keyed with the scheme name followed by the secret.</summary>
    public static byte[] DeriveSigningKey(string secretKey, string timestamp)
    {
        ArgumentException.ThrowIfNullOrEmpty(secretKey);
        var key = Encoding.UTF8.GetBytes(Scheme + secretKey);
        return HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(timestamp));
    }

    /// <summary>The Base64 signature (44 characters) of a string to sign given as prefix text and body bytes.</summary>
    public static string ComputeSignature(string secretKey, string timestamp, string stringToSignPrefix, ReadOnlySpan<byte> body)
    {
        var mac = ComputeMac(secretKey, timestamp, stringToSignPrefix, body);
        return Convert.ToBase64String(mac);
    }

    internal static byte[] ComputeMac(string secretKey, string timestamp, string stringToSignPrefix, ReadOnlySpan<byte> body)
    {
        // Calls signed in the same second share the derived key: each thread keeps the last one it derived.
        var last = t_lastKey;
        if (last is null || !string.Equals(last.Timestamp, timestamp, StringComparison.Ordinal) || !string.Equals(last.Secret, secretKey, StringComparison.Ordinal))
        {
            last = new DerivedKey(secretKey, timestamp, DeriveSigningKey(secretKey, timestamp));
            t_lastKey = last;
        }
        var prefixBytes = Encoding.UTF8.GetBytes(stringToSignPrefix);
        var message = new byte[prefixBytes.Length + body.Length];
        prefixBytes.CopyTo(message, 0);
        body.CopyTo(message.AsSpan(prefixBytes.Length));
        return HMACSHA256.HashData(last.Key, message);
    }

    [ThreadStatic] private static DerivedKey? t_lastKey;

    private sealed record DerivedKey(string Secret, string Timestamp, byte[] Key);

    /// <summary>Signs one request at the given server moment.</summary>
    public static RequestSignature Sign(string method, Uri url, string body, string secretKey, DateTime serverNowUtc)
    {
        ArgumentNullException.ThrowIfNull(body);
        var timestamp = FormatTimestamp(serverNowUtc);
        var (host, path, query) = SplitUrl(url);
        var prefix = BuildStringToSignPrefix(method, host, path, query);
        var signature = ComputeSignature(secretKey, timestamp, prefix, Encoding.UTF8.GetBytes(body));
        return new RequestSignature(timestamp, SignaturePrefix + signature);
    }
}
