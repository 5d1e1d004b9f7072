using System.Security.Cryptography;
using System.Text;

namespace Kestrune.Server.Security;

/// <summary>
/// A session id as handed to the client: a short selector that finds the stored row and a long
/// verifier of which only the SHA-256 hash is stored. A stolen database therefore holds no usable
/// session, and the verifier is compared in constant time.
/// </summary>
public readonly record struct SessionToken(string Selector, byte[] VerifierHash)
{
    private const int SelectorBytes = 9;   // 12 Base64url characters
    private const int VerifierBytes = 24;  // 192 bits of secret, 32 Base64url characters
    private const int SelectorChars = 12;
    private const int VerifierChars = 32;

    public static (string Id, SessionToken Token) Create()
    {
        var selector = Base64Url(RandomNumberGenerator.GetBytes(SelectorBytes));
        var verifier = Base64Url(RandomNumberGenerator.GetBytes(VerifierBytes));
        return (selector + verifier, new SessionToken(selector, Hash(verifier)));
    }

    /// <summary>Splits a session id sent by a client; false for anything of the wrong shape.</summary>
    public static bool TryParse(string? id, out SessionToken token)
    {
        token = default;
        if (id is null || id.Length != SelectorChars + VerifierChars) return false;
        foreach (var c in id)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_')) return false;
        }
        token = new SessionToken(id[..SelectorChars], Hash(id[SelectorChars..]));
        return true;
    }

    public bool Matches(ReadOnlySpan<byte> storedHash) => CryptographicOperations.FixedTimeEquals(VerifierHash, storedHash);

    private static byte[] Hash(string text) => SHA256.HashData(Encoding.UTF8.GetBytes(text));

    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}

/// <summary>
/// Transfer codes: typed by the player on the new device, so they use an alphabet without look-alike
/// characters (Crockford's base 32). 26 characters carry 130 random bits.
/// </summary>
public static class TransferCode
{
    private const string Alphabet = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";
    public const int Length = 26;

    public static string Create()
    {
        Span<char> chars = stackalloc char[Length];
        for (var i = 0; i < Length; i++) chars[i] = Alphabet[RandomNumberGenerator.GetInt32(Alphabet.Length)];
        return new string(chars);
    }

    /// <summary>
    /// The hash of a typed code after forgiving what a player mistypes: case, blanks and hyphens, and
    /// the letters O, I and L read as the digits they look like. None when the text cannot be a code.
    /// </summary>
    public static byte[]? HashOfTyped(string? typed)
    {
        if (typed is null || typed.Length > Length * 3) return null;
        var sb = new StringBuilder(Length);
        foreach (var raw in typed)
        {
            if (raw is ' ' or '-' or '\t') continue;
            var c = char.ToUpperInvariant(raw) switch
            {
                'O' => '0',
                'I' or 'L' => '1',
                var other => other,
            };
            if (Alphabet.IndexOf(c) < 0) return null;
            sb.Append(c);
        }
        return sb.Length == Length ? Hash(sb.ToString()) : null;
    }

    public static byte[] Hash(string code) => SHA256.HashData(Encoding.ASCII.GetBytes(code));

    public static bool Matches(byte[] typedHash, byte[] storedHash) => CryptographicOperations.FixedTimeEquals(typedHash, storedHash);
}

/// <summary>The public user code: ten digits, not starting with 0; uniqueness is the database's job.</summary>
public static class UserCode
{
    private const long Min = 1_000_000_000;
    private const long MaxExclusive = 10_000_000_000;

    public static string Create() => RandomNumberGenerator.GetInt32(1, 10).ToString(System.Globalization.CultureInfo.InvariantCulture)
        + RandomNumberGenerator.GetInt32(0, 1_000_000_000).ToString("D9", System.Globalization.CultureInfo.InvariantCulture);

    public static bool IsWellFormed(string? code) =>
        code is { Length: 10 } && long.TryParse(code, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n)
        && n >= Min && n < MaxExclusive;
}
