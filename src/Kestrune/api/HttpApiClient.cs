using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using Kestrune.Protocol;
using EngineLog = Kestrune.Engine.Log;

namespace Kestrune.Api;

/// <summary>The transport's own error: one message text, "no network connection" or the HTTP status.</summary>
public sealed class WebRequestException : Exception
{
    public WebRequestException(string message) : base(message)
    {
    }

    public WebRequestException(string message, Exception innerException) : base(message, innerException)
    {
    }
}

// Names of the classes of API failure; the transport reports failures as web errors and the API service
// reports server outcomes as states, so nothing raises these today.
public sealed class ApiConnectionException : Exception
{
    public ApiConnectionException() { }
    public ApiConnectionException(string message) : base(message) { }
    public ApiConnectionException(string message, Exception innerException) : base(message, innerException) { }
}

public sealed class ApiInternalServerException : Exception
{
    public ApiInternalServerException() { }
    public ApiInternalServerException(string message) : base(message) { }
    public ApiInternalServerException(string message, Exception innerException) : base(message, innerException) { }
}

public sealed class ApiMaintenanceException : Exception
{
    public ApiMaintenanceException() { }
    public ApiMaintenanceException(string message) : base(message) { }
    public ApiMaintenanceException(string message, Exception innerException) : base(message, innerException) { }
}

public sealed class ApiUnauthorizedException : Exception
{
    public ApiUnauthorizedException() { }
    public ApiUnauthorizedException(string message) : base(message) { }
    public ApiUnauthorizedException(string message, Exception innerException) : base(message, innerException) { }
}

/// <summary>
/// The transport under every game server call: a signed POST (or a plain GET) with a 10 s limit per
/// attempt while the connection indicator shows. A missing network, a time-out or any status but 200 is
/// offered to the player as a retry dialog; each retry is a new request with a new timestamp and
/// signature. Giving up ends the call with the <see cref="WebRequestException"/> of the last attempt.
/// </summary>
public sealed class HttpApiClient
{
    public const long HttpResponseCodeOk = 200;
    public const int HttpAwaitDelayMsec = 100;
    public const int HttpTimeoutSecs = 10;
    public const string DateFormat = RequestSigner.DateFormat;
    public const string HeaderContentType = "application/json";
    public const string NoNetworkMessage = "no network connection";

    /// <summary>What the dialog shows as the error code of an attempt that got no HTTP answer at all
    /// (time-out, refused connection, failed name lookup).</summary>
    public const string NoResponseCode = "0";

    private static HttpApiClient? _instance;

    private readonly HttpClient _http;
    private readonly TimeProvider _timeProvider;

    public HttpApiClient(HttpClient? http = null, TimeProvider? timeProvider = null)
    {
        _http = http ?? CreateHttpClient();
        _timeProvider = timeProvider ?? TimeProvider.System;
    }

    /// <summary>The single instance, created on first use; the program or a test may install its own.</summary>
    public static HttpApiClient Instance
    {
        get => _instance ??= new HttpApiClient();
        set => _instance = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The indicator and the retry dialogs; the app shell installs its own.</summary>
    public static IConnectionUi ConnectionUi { get; set; } = HeadlessConnectionUi.Instance;

    private static readonly AsyncLocal<bool> Background = new();

    /// <summary>
    /// Set inside an asynchronous method to send the requests it awaits in the background: no connection indicator
    /// and no tap block, and a failure comes back as the connection error without the retry dialog. For checks the
    /// player did not ask for (the hints' market stock question), which must neither hold taps nor interrupt play.
    /// </summary>
    public static bool IsBackgroundRequest
    {
        get => Background.Value;
        set => Background.Value = value;
    }

    /// <summary>Whether the platform reports a network; the desktop offers a developer "offline" switch.</summary>
    public static Func<bool> IsNetworkReachable { get; set; } = () => true;

    /// <summary>The signing secret, from the settings.</summary>
    public static Func<string> SecretKeyProvider { get; set; } = () => KestruneSettings.Current.SecretKey;

    [ResetOnRun]
    private static void ResetRunState()
    {
        _instance = null;
        ConnectionUi = HeadlessConnectionUi.Instance;
        IsNetworkReachable = () => true;
        SecretKeyProvider = () => KestruneSettings.Current.SecretKey;
    }

    /// <summary>Time-out of one attempt.</summary>
    public TimeSpan AttemptTimeout { get; init; } = TimeSpan.FromSeconds(HttpTimeoutSecs);

    /// <summary>The server moment, in Japan time, at which the last API answer was processed.</summary>
    public DateTime? LastApiConnectionDateTime { get; set; }

    public void SetLastApiConnectionDateTime(DateTime? connectionDateTime) => LastApiConnectionDateTime = connectionDateTime;

    /// <summary>Sends <paramref name="data"/> as a signed POST and returns the text of the first successful answer.</summary>
    public Task<string> RequestJsonPostAsync(string url, string data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return RequestHandleConnectionErrorsAsync(url, data);
    }

    /// <summary>The same loop with an unsigned GET and no body.</summary>
    public Task<string> RequestJsonGetAsync(string url) => RequestHandleConnectionErrorsAsync(url, null);

    /// <summary>One unsigned POST without the retry loop, for calls that must learn the server clock before any
    /// signed call. Any HTTP status is returned with its body; a failed connection raises a web error.</summary>
    public async Task<(int Status, string Body)> PostUnsignedOnceAsync(string url, string? data)
    {
        using var request = new HttpRequestMessage(System.Net.Http.HttpMethod.Post, url);
        if (data is not null)
        {
            request.Content = JsonContent(data);
        }
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue(HeaderContentType));
        using var cts = new CancellationTokenSource(AttemptTimeout, _timeProvider);
        try
        {
            using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseContentRead, cts.Token);
            return ((int)response.StatusCode, await ReadUtf8Async(response.Content, cts.Token));
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException)
        {
            throw new WebRequestException(NoResponseCode, e);
        }
    }

    /// <summary>The connection-error dialog of the title's data set-up: true for Retry, false for close-app.</summary>
    public static Task<bool> ShowRetryOrQuitDialog(string responseCode) =>
        ShowRetryDialog(responseCode, "connection_error_details_format_fatal", "api_error_close_app");

    /// <summary>The same dialog for a failure of any kind: it shows the failure's code, never its text.</summary>
    public static Task<bool> ShowRetryOrQuitDialog(Exception failure) => ShowRetryOrQuitDialog(ErrorCode.Of(failure));

    internal static Task<bool> ShowRetryOrReturnToTitleDialog(string responseCode) =>
        ShowRetryDialog(responseCode, "connection_error_details_format", "api_error_back_to_title");

    internal static Task<bool> ShowRetryDialog(string responseCode, string errorDetailsFormatKey, string cancelButtonStringKey)
    {
        var ui = ConnectionUi;
        ui.EmergencyForceDisableConnection();
        var title = Texts.Get("connection_error", "通信エラー", "Connection Error");
        var format = Texts.Get(errorDetailsFormatKey,
            "\n通信中にエラーが発生しました\nエラーコード: {0}\n\n\n通信環境を確認して再接続を行うか\n一度アプリを終了してください。",
            "Connection error has occurred.\nError code: {0}\nCheck your internet connection or try restarting the app.");
        var retry = Texts.Get("api_error_retry", "リトライ", "Retry");
        var cancel = Texts.Get(cancelButtonStringKey, "終了", "Close App");
        var body = Localization.SafeFormat(format, ErrorCode.Shown(responseCode));
        return ui.ShowRetryDialog(new RetryDialogTexts(title, body, cancel, retry));
    }

    /// <summary>The signature headers for a POST at the current server moment.</summary>
    internal static RequestSignature Sign(Uri url, string data)
    {
        var now = ServerTime.CurrentTimeUtc;
        if (now is null)
        {
            // The title learns the clock with an unsigned call first; should anything sign earlier, the device
            // clock is the best guess the server can still check within its window.
            EngineLog.Warning("Signing a request before the server clock is set; using the device clock.");
        }
        var at = SigningMoments.Next("POST", url, data, now ?? DateTime.UtcNow);
        return RequestSigner.Sign("POST", url, data, SecretKeyProvider(), at);
    }

    // The server takes a repeat of a timestamp and signature for a replay; the same call sent twice in a second is not one.
    private static readonly DistinctTimestamps SigningMoments = new();

    private async Task<string> RequestHandleConnectionErrorsAsync(string url, string? data)
    {
        while (true)
        {
            var request = data is null ? CreateGetRequest(url) : CreatePostRequest(url, data);
            WebRequestException failure;
            try
            {
                return await HandleEngineWebRequest(request);
            }
            catch (WebRequestException e)
            {
                failure = e;
            }
            finally
            {
                request.Dispose();
            }
            if (IsBackgroundRequest || !await ShowRetryOrReturnToTitleDialog(ErrorCode.Of(failure)))
            {
                throw failure;
            }
        }
    }

    private static HttpRequestMessage CreatePostRequest(string url, string data)
    {
        var request = new HttpRequestMessage(System.Net.Http.HttpMethod.Post, url)
        {
            Content = JsonContent(data),
        };
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue(HeaderContentType));
        MakeSignedJson(request, data);
        return request;
    }

    private static HttpRequestMessage CreateGetRequest(string url) => new(System.Net.Http.HttpMethod.Get, url);

    private static ByteArrayContent JsonContent(string data)
    {
        var content = new ByteArrayContent(Encoding.UTF8.GetBytes(data));
        // A bare media type: the body bytes are what the signature covers, no charset parameter is added.
        content.Headers.ContentType = new MediaTypeHeaderValue(HeaderContentType);
        return content;
    }

    private static void MakeSignedJson(HttpRequestMessage request, string data)
    {
        var signature = Sign(request.RequestUri!, data);
        request.Headers.TryAddWithoutValidation(RequestSigner.TimestampHeader, signature.Timestamp);
        request.Headers.TryAddWithoutValidation(RequestSigner.AuthorizationHeader, signature.Authorization);
    }

    private async Task<string> HandleEngineWebRequest(HttpRequestMessage request)
    {
        if (!IsNetworkReachable())
        {
            throw new WebRequestException(NoNetworkMessage);
        }
        using var scope = IsBackgroundRequest ? null : ConnectionUi.CreateConnectionScope();
        using var cts = new CancellationTokenSource(AttemptTimeout, _timeProvider);
        HttpResponseMessage response;
        try
        {
            response = await _http.SendAsync(request, HttpCompletionOption.ResponseContentRead, cts.Token);
        }
        catch (OperationCanceledException e) when (cts.IsCancellationRequested)
        {
            throw new WebRequestException(NoResponseCode, e);
        }
        catch (HttpRequestException e)
        {
            throw new WebRequestException(NoResponseCode, e);
        }
        using (response)
        {
            var status = (long)response.StatusCode;
            if (status != HttpResponseCodeOk)
            {
                throw new WebRequestException(status.ToString(CultureInfo.InvariantCulture));
            }
            try
            {
                return await ReadUtf8Async(response.Content, cts.Token);
            }
            catch (OperationCanceledException e) when (cts.IsCancellationRequested)
            {
                throw new WebRequestException(NoResponseCode, e);
            }
        }
    }

    /// <summary>The body as text. The game server's answers are UTF-8 JSON, so a charset the header names (a
    /// wrong or unknown one) does not change how they are read.</summary>
    private static async Task<string> ReadUtf8Async(HttpContent content, CancellationToken cancellationToken) =>
        Encoding.UTF8.GetString(await content.ReadAsByteArrayAsync(cancellationToken));

    private static HttpClient CreateHttpClient() => new(new SocketsHttpHandler
    {
        // One attempt's limit is ours; the client's own must never cut in first.
        ConnectTimeout = Timeout.InfiniteTimeSpan,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };
}
