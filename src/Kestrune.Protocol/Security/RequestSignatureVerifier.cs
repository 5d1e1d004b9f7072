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
        Span<byte> given = stackalloc byte[32];
        if (!Convert.TryFromBase64String(authorizationHeader[RequestSigner.SignaturePrefix.Length..], given, out var written)
            || written != given.Length)
        {
            return SignatureCheck.MalformedAuthorization;
        }
        var prefix = RequestSigner.BuildStringToSignPrefix(method, host, decodedPath, query ?? string.Empty);
        var expected = RequestSigner.ComputeMac(_secretKey, timestampHeader, prefix, body);
        return CryptographicOperations.FixedTimeEquals(expected, given)
            ? SignatureCheck.Valid
            : SignatureCheck.SignatureMismatch;
    }

    /// <summary>Checks a request given by its full URL and body text.</summary>
    public SignatureCheck Verify(string method, Uri url, string body, string? timestampHeader, string? authorizationHeader,
        DateTime serverNowUtc)
    {
        var (host, path, query) = RequestSigner.SplitUrl(url);
        return Verify(method, host, path, query, Encoding.UTF8.GetBytes(body), timestampHeader, authorizationHeader, serverNowUtc);
    }
}
