using System.Security.Cryptography;
using System.Text;

namespace Kestrune.Protocol;

/// <summary>Outcome of checking a request's signature headers.</summary>
public enum SignatureCheck
{
    Valid = 0,
    MissingHeaders = 1,
    MalformedTimestamp = 2,
    TimestampOutOfWindow = 3,
    MalformedAuthorization = 4,
    SignatureMismatch = 5,
}

/// <summary>
/// The server's side of <see cref="RequestSigner"/>: recomputes the signature over what arrived and
/// refuses a request whose timestamp lies outside the allowed window around the server's own clock,
/// so a captured request cannot be replayed later.
/// </summary>
public sealed class RequestSignatureVerifier
{
    private readonly string _secretKey;

    public RequestSignatureVerifier(string secretKey, TimeSpan window)
    {
        ArgumentException.ThrowIfNullOrEmpty(secretKey);
        if (window < TimeSpan.Zero)
        {
            throw new ArgumentOutOfRangeException(nameof(window), "The window cannot be negative.");
        }
        _secretKey = secretKey;
        Window = window;
    }

    /// <summary>Largest allowed distance between the request's timestamp and the server's clock, either way.</summary>
    public TimeSpan Window { get; }

    /// <summary>Checks a request given by its parts: the host without port, the decoded path and the query with "?".</summary>
    public SignatureCheck Verify(string method, string host, string decodedPath, string query, ReadOnlySpan<byte> body,
        string? timestampHeader, string? authorizationHeader, DateTime serverNowUtc)
    {
        if (string.IsNullOrEmpty(timestampHeader) || string.IsNullOrEmpty(authorizationHeader))
        {
            return SignatureCheck.MissingHeaders;
        }
        if (!RequestSigner.TryParseTimestamp(timestampHeader, out var timestamp))
        {
            return SignatureCheck.MalformedTimestamp;
        }
        if ((serverNowUtc.ToUniversalTime() - timestamp).Duration() > Window)
        {
            return SignatureCheck.TimestampOutOfWindow;
        }
        if (!authorizationHeader.StartsWith(RequestSigner.SignaturePrefix, StringComparison.Ordinal))
        {
            return SignatureCheck.MalformedAuthorization;
        }
        var encoded = authorizationHeader.AsSpan(RequestSigner.SignaturePrefix.Length);
        Span<byte> given = stackalloc byte[32];
        Span<char> canonical = stackalloc char[44];
        // One signature has one text: the decoder passes over blanks and the unused low bits of the last character,
        // and each such variant would be another call to the repeat checks, which know a call by the text it carried.
        if (!Convert.TryFromBase64Chars(encoded, given, out var written) || written != given.Length
            || !Convert.TryToBase64Chars(given, canonical, out var length) || !encoded.SequenceEqual(canonical[..length]))
        {
            return SignatureCheck.MalformedAuthorization;
        }
        Span<byte> expected = stackalloc byte[32];
        ComputeMac(timestampHeader, method, host, decodedPath, query ?? string.Empty, body, expected);
        return CryptographicOperations.FixedTimeEquals(expected, given)
            ? SignatureCheck.Valid
            : SignatureCheck.SignatureMismatch;
    }

    // A busy server checks many calls signed in the same second: each thread keeps the keyed MAC of the last second
    // it saw (of this verifier's secret), so the per-second key is derived and the MAC keyed once a thread and second,
    // not once a call.
    [ThreadStatic] private static KeyedMac? t_mac;

    private sealed class KeyedMac(RequestSignatureVerifier owner, string timestamp, IncrementalHash hmac)
    {
        public RequestSignatureVerifier Owner { get; } = owner;
        public string Timestamp { get; } = timestamp;
        public IncrementalHash Hmac { get; } = hmac;
    }

    /// <summary>The MAC <see cref="RequestSigner"/> computes over the same string to sign, written to <paramref name="mac"/>.</summary>
    private void ComputeMac(string timestamp, string method, string host, string decodedPath, string query, ReadOnlySpan<byte> body, Span<byte> mac)
    {
        var keyed = t_mac;
        if (keyed is null || !ReferenceEquals(keyed.Owner, this) || !string.Equals(keyed.Timestamp, timestamp, StringComparison.Ordinal))
        {
            keyed?.Hmac.Dispose();
            t_mac = null;
            keyed = new KeyedMac(this, timestamp, IncrementalHash.CreateHMAC(HashAlgorithmName.SHA256, RequestSigner.DeriveSigningKey(_secretKey, timestamp)));
            t_mac = keyed;
        }
        var maxBytes = RequestSigner.MaxStringToSignPrefixBytes(method, host, decodedPath, query);
        byte[]? rented = null;
        Span<byte> buffer = maxBytes <= 1024 ? stackalloc byte[maxBytes] : (rented = System.Buffers.ArrayPool<byte>.Shared.Rent(maxBytes));
        try
        {
            var written = RequestSigner.WriteStringToSignPrefix(method, host, decodedPath, query, buffer);
            keyed.Hmac.AppendData(buffer[..written]);
            keyed.Hmac.AppendData(body);
            keyed.Hmac.GetHashAndReset(mac);
        }
        catch
        {
            // A MAC left half-fed must not be used again.
            keyed.Hmac.Dispose();
            t_mac = null;
            throw;
        }
        finally
        {
            if (rented is not null) System.Buffers.ArrayPool<byte>.Shared.Return(rented);
        }
    }

    /// <summary>Checks a request given by its full URL and body text.</summary>
    public SignatureCheck Verify(string method, Uri url, string body, string? timestampHeader, string? authorizationHeader,
        DateTime serverNowUtc)
    {
        var (host, path, query) = RequestSigner.SplitUrl(url);
        return Verify(method, host, path, query, Encoding.UTF8.GetBytes(body), timestampHeader, authorizationHeader, serverNowUtc);
    }
}
