using System.Text.RegularExpressions;

namespace Kestrune.Protocol;

/// <summary>
/// Removes credentials from texts bound for a log or a crash report: the session id, the transfer code,
/// the local-data export, the push token and a store purchase (its purchase token confirms it once more). The public user code alone is harmless once the transfer code beside it is
/// gone, so it stays. Works on whole or cut JSON texts alike.
/// </summary>
public static partial class SecretRedactor
{
    public const string Mask = "***";

    /// <summary>The JSON keys whose string values never reach a log.</summary>
    public static IReadOnlyList<string> SecretKeys { get; } = ["session_id", "migration_code", "local_data", "device_token", "purchase", "receipt"];

    [GeneratedRegex("\"(session_id|migration_code|local_data|device_token|purchase|receipt)\"(\\s*):(\\s*)\"(?:[^\"\\\\]|\\\\.)*(\"|$)",
        RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex SecretMemberPattern();

    /// <summary>The text with the value of every secret member replaced by <see cref="Mask"/>.</summary>
    public static string RedactJson(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return text ?? string.Empty;
        }
        return SecretMemberPattern().Replace(text, m =>
            $"\"{m.Groups[1].Value}\"{m.Groups[2].Value}:{m.Groups[3].Value}\"{Mask}\"");
    }

    /// <summary>A stand-in for one secret value: <see cref="Mask"/>, or "(none)" when there is no value.</summary>
    public static string RedactValue(string? value) => string.IsNullOrEmpty(value) ? "(none)" : Mask;
}
