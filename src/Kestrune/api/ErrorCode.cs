using System.Text.Json;

namespace Kestrune.Api;

/// <summary>
/// What an error dialog shows as its code: the HTTP status, "0" for no answer at all, or a short word for a
/// failure on this side. Never an exception's own text: that is for the log, not the player (it may be
/// English on a Japanese screen, long, or name files and addresses).
/// </summary>
public static class ErrorCode
{
    public const string NoNetwork = "NET";
    public const string MalformedAnswer = "FORMAT";
    public const string DataDownload = "DATA";
    public const string LocalFile = "FILE";
    public const string Unexpected = "APP";

    public static string Of(Exception exception) => exception switch
    {
        WebRequestException { Message: HttpApiClient.NoNetworkMessage } => NoNetwork,
        WebRequestException web => Shown(web.Message),
        ApiResponseFormatException or JsonException => MalformedAnswer,
        DataDownloadException { HttpStatus: { } status } => status.ToString(System.Globalization.CultureInfo.InvariantCulture),
        DataDownloadException { InnerException: WebRequestException inner } => Of(inner),
        DataDownloadException => DataDownload,
        IOException or UnauthorizedAccessException => LocalFile,
        _ => Unexpected,
    };

    /// <summary>A code as given when it is one (a number or a short upper-case word), otherwise <see cref="Unexpected"/>.</summary>
    public static string Shown(string? code) =>
        code is { Length: > 0 and <= 8 } && code.All(c => char.IsAsciiDigit(c) || char.IsAsciiLetterUpper(c)) ? code : Unexpected;
}
