using Kestrune.Api;

namespace Kestrune.Api.RequestSchema;

/// <summary>Base of every request record. <see cref="HttpMethod"/> and <see cref="EndPoint"/> are
/// client-side and never part of the body.</summary>
public abstract class BaseRequest
{
    public abstract HttpMethod HttpMethod { get; }

    /// <summary>The path appended to the API base URL.</summary>
    public abstract string EndPoint { get; }
}

/// <summary>A request that carries the device's session id as it was when the record was created.</summary>
public abstract class BaseRequestWithSessionId : BaseRequest
{
    protected BaseRequestWithSessionId()
    {
        session_id = RequestContext.CurrentSessionId();
    }

    public string session_id { get; init; }
}

/// <summary>
/// What request records capture from the running game when they are created. The game points these at
/// its settings at start-up; the server and tests leave or set their own.
/// </summary>
public static class RequestContext
{
    /// <summary>The stored session id; the empty text while the device has no account.</summary>
    public static Func<string> SessionIdProvider { get; set; } = () => string.Empty;

    /// <summary>The device language at the moment a registration or login request is made.</summary>
    public static Func<LanguageType> DeviceLanguageProvider { get; set; } = () => LanguageType.English;

    /// <summary>The local-data export taken when a transfer code is requested.</summary>
    public static Func<string> LocalDataExportProvider { get; set; } = () => string.Empty;

    internal static string CurrentSessionId() => SessionIdProvider() ?? string.Empty;
}
