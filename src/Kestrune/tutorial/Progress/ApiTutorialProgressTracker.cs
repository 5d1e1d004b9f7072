using System.Globalization;
using System.Net.Http;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Kestrune.Tutorials;

/// <summary>
/// Tells the game server each tutorial step an installation finishes, before it has an account: one small unsigned
/// JSON record per step to "tutorial/accomplish", in the background, tried up to five times (waiting 2, 4, 8 and 16
/// seconds of real time between tries). Nothing waits for a report or changes with its outcome; a report that fails
/// five times is logged and dropped. The installation is known by a temporary id kept in the plain preference
/// "temporary_device_id", made once.
/// </summary>
public sealed partial class ApiTutorialProgressTracker : ITutorialTracker, IDisposable
{
    public const string TemporaryDeviceIdKey = "temporary_device_id";
    public const string APIPath = "tutorial/accomplish";
    public const int SuccessStatus = 1042001;
    public const int MaxTries = 5;
    public const string FailureFormat = "Failed to post tutorial progress: {0}, {1}";

    /// <summary>What the failure text says of the request's content (never the body itself).</summary>
    public const string ContentDescription = "System.Net.Http.StringContent";

    /// <summary>One report as it is sent; its members are the JSON keys, in this order.</summary>
    public sealed record TutorialInfo(int tutorial_id, string temporary_user_id, string app_version, string os_type, string os_version);

    private readonly TutorialInfo _baseTutorialInfo;
    private readonly string? _endPoint;
    private readonly HttpClient _client;

    /// <summary>Reports to <paramref name="baseUrl"/> (the game's API base when none is given).</summary>
    public ApiTutorialProgressTracker(string? baseUrl = null, HttpMessageHandler? handler = null)
    {
        _client = handler is null ? new HttpClient() : new HttpClient(handler);
        var osText = Application.OperatingSystemDescription;
        _baseTutorialInfo = new TutorialInfo(0, TemporaryDeviceId(), Login.LoginModel.AppVersion(), OsType(osText), OsVersion(osText));
        var root = baseUrl ?? GameSetting.JsonApiBaseUrl;
        _endPoint = string.IsNullOrWhiteSpace(root) ? null : root.TrimEnd('/') + "/" + APIPath;
    }

    /// <summary>The report template (step 0).</summary>
    public TutorialInfo BaseTutorialInfo => _baseTutorialInfo;

    public string? EndPoint => _endPoint;

    /// <summary>The installation's temporary id: the stored one, or a new one stored now.</summary>
    public static string TemporaryDeviceId()
    {
        var stored = LocalDataWrapper.GetString(TemporaryDeviceIdKey);
        if (!string.IsNullOrWhiteSpace(stored)) return stored;
        var made = Guid.NewGuid().ToString("D");
        LocalDataWrapper.SetString(TemporaryDeviceIdKey, made);
        LocalDataWrapper.Save();
        return made;
    }

    /// <summary>The leading letters of the system's description (may be empty).</summary>
    public static string OsType(string description) => LeadingLetters().Match(description ?? "").Value;

    /// <summary>The first version number of the description: digits with any dotted parts, a single digit too
    /// ("Android 9" is version 9).</summary>
    public static string OsVersion(string description) => VersionNumber().Match(description ?? "").Value;

    [GeneratedRegex("^[a-zA-Z]*")]
    private static partial Regex LeadingLetters();

    [GeneratedRegex(@"[0-9]+(\.[0-9]+)*")]
    private static partial Regex VersionNumber();

    /// <summary>The task of each report started, for tests; it never fails.</summary>
    public Task? LastPost { get; private set; }

    public void TrackProgress(int id)
    {
        var info = _baseTutorialInfo with { tutorial_id = id };
        if (_endPoint is null)
        {
            Log.Warning("No server to report tutorial step " + id + " to.");
            return;
        }
        var json = JsonSerializer.Serialize(info);
        LastPost = PostAsync(_endPoint, json);
    }

    /// <summary>Posts <paramref name="json"/> until the server answers it as a success, five tries at most.</summary>
    public async Task PostAsync(string url, string json)
    {
        for (int tries = 0; tries < MaxTries; tries++)
        {
            if (tries > 0)
            {
                await GameDelay.Seconds(MathF.Pow(2, tries), realtime: true);
            }
            try
            {
                using var content = new StringContent(json, Encoding.UTF8, "application/json");
                using var response = await _client.PostAsync(url, content);
                if (!response.IsSuccessStatusCode) throw new HttpRequestException(CreateFailureText(url));
                var body = await response.Content.ReadAsStringAsync();
                if (StatusOf(body) != SuccessStatus) throw new HttpRequestException(CreateFailureText(url));
                return;
            }
            catch (Exception exception) when (exception is HttpRequestException or JsonException or TaskCanceledException
                                                  or InvalidOperationException)
            {
                Log.Warning(exception.Message);
            }
        }
        Log.Error(CreateFailureText(url));
    }

    public static string CreateFailureText(string url) =>
        string.Format(CultureInfo.InvariantCulture, FailureFormat, url, ContentDescription);

    /// <summary>The status of an answer's <c>common_param</c>, or none when the body is no such answer.</summary>
    public static int? StatusOf(string body)
    {
        using var document = JsonDocument.Parse(body);
        return document.RootElement.ValueKind == JsonValueKind.Object
               && document.RootElement.TryGetProperty("common_param", out var common)
               && common.ValueKind == JsonValueKind.Object
               && common.TryGetProperty("status", out var status)
               && status.TryGetInt32(out int value)
            ? value
            : null;
    }

    public void Dispose() => _client.Dispose();
}
