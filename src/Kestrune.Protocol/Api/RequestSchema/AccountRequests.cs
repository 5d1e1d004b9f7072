/*
 * Holds the request bodies for registering, logging in, push settings, item history, account
 * deletion and moving an account to another device. A caller constructs a request, whose
 * constructor copies its arguments and, where needed, reads the session, language or local data
 * from RequestContext at that moment. The overridden HttpMethod and EndPoint then tell the sender
 * how and where to send it. Since the properties are init-only, a request is a snapshot: a later
 * session change does not reach it, so build it just before sending. The snake_case property names
 * supply the JSON names, so renaming one alters the payload.
 */
namespace Kestrune.Api.RequestSchema;

/// <summary>"users/register": creates an account for this device (no session yet).</summary>
public sealed class UserRegisterRequest : BaseRequest
{
    public UserRegisterRequest(DeviceType deviceType, string deviceID, string appVersion, string deviceName, string osName)
    {
        device_type = deviceType;
        device_id = deviceID;
        app_version = appVersion;
        device_name = deviceName;
        os_name = osName;
        // The language is read when the request is built and sent as its number, so the numeric
        // values of the language enum are part of the wire format.
        lang_type = (int)RequestContext.DeviceLanguageProvider();
    }

    /// <summary>
    /// Lets the serializer rebuild a request without running the public constructor, whose
    /// parameter names, such as deviceType, do not match properties such as device_type and so
    /// could not be bound. The init setters then fill in what the JSON contains; absent strings
    /// stay null and absent numbers stay 0.
    /// </summary>
    [System.Text.Json.Serialization.JsonConstructor]
    private UserRegisterRequest()
    {
    }

    public DeviceType device_type { get; init; }
    public string? device_id { get; init; }
    public string? app_version { get; init; }
    public string? device_name { get; init; }
    public string? os_name { get; init; }
    public int lang_type { get; init; }

    /// <summary>
    /// The property has the same name as its type; C# still resolves HttpMethod.Post to the enum
    /// member.
    /// </summary>
    public override HttpMethod HttpMethod => HttpMethod.Post;
    public override string EndPoint => HttpApiEndpoint.UserRegister;
}

/// <summary>"users/login": logs the stored account in.</summary>
public sealed class UserLoginRequest : BaseRequestWithSessionId
{
    /// <summary>
    /// Takes no session argument and declares no session property here; that part is left to
    /// BaseRequestWithSessionId. The caller supplies only the app and device description.
    /// </summary>
    public UserLoginRequest(string appVersion, string deviceName, string osName)
    {
        app_version = appVersion;
        device_name = deviceName;
        os_name = osName;
        lang_type = (int)RequestContext.DeviceLanguageProvider();
    }

    [System.Text.Json.Serialization.JsonConstructor]
    private UserLoginRequest()
    {
    }

    public string? app_version { get; init; }
    public string? device_name { get; init; }
    public string? os_name { get; init; }
    public int lang_type { get; init; }

    public override HttpMethod HttpMethod => HttpMethod.Post;
    public override string EndPoint => HttpApiEndpoint.UserLogin;
}

/// <summary>"users/device_token": registers the push token, with the session id given (not the stored one).</summary>
public sealed class UpdateUserDeviceTokenRequest : BaseRequest
{
    /// <summary>
    /// Derives from BaseRequest and never consults RequestContext, so the token is registered for
    /// exactly the session passed in, even if another one is current.
    /// </summary>
    public UpdateUserDeviceTokenRequest(string sessionId, string deviceToken)
    {
        session_id = sessionId;
        device_token = deviceToken;
    }

    [System.Text.Json.Serialization.JsonConstructor]
    private UpdateUserDeviceTokenRequest()
    {
    }

    public string? session_id { get; init; }
    public string? device_token { get; init; }

    public override HttpMethod HttpMethod => HttpMethod.Post;
    public override string EndPoint => HttpApiEndpoint.UserDeviceToken;
}

/// <summary>"users/push_enabled": switches server push messages.</summary>
public sealed class RemoteNotificationUpdateRequest : BaseRequest
{
    public RemoteNotificationUpdateRequest(bool isRemoteNotificationEnabled)
    {
        // Captured once, at construction. If the session changes before sending, this request
        // still carries the earlier id.
        session_id = RequestContext.CurrentSessionId();
        push_enabled = isRemoteNotificationEnabled;
    }

    /// <summary>
    /// Keeps deserialization from reading the current session: session_id comes from the JSON or
    /// stays null, and push_enabled stays false when absent.
    /// </summary>
    [System.Text.Json.Serialization.JsonConstructor]
    private RemoteNotificationUpdateRequest()
    {
    }

    public string? session_id { get; init; }
    public bool push_enabled { get; init; }

    public override HttpMethod HttpMethod => HttpMethod.Post;
    public override string EndPoint => HttpApiEndpoint.RemoteNotificationUpdate;
}

/// <summary>"users/received_items": the history of items received.</summary>
public sealed class ReceivedItemsHistoryRequest : BaseRequest
{
    /// <summary>
    /// Being the sole constructor, it also runs on deserialization: session_id first takes the
    /// current session, and a value in the JSON then overwrites it.
    /// </summary>
    public ReceivedItemsHistoryRequest() => session_id = RequestContext.CurrentSessionId();

    public string? session_id { get; init; }

    public override HttpMethod HttpMethod => HttpMethod.Post;
    public override string EndPoint => HttpApiEndpoint.ReceivedItemsHistory;
}

/// <summary>"users/delete": deletes the account.</summary>
public sealed class UsersDeleteRequest : BaseRequestWithSessionId
{
    /// <summary>
    /// Adds no fields of its own, so nothing in this class asks for confirmation or names the
    /// account; any such check belongs before the request is built.
    /// </summary>
    public override HttpMethod HttpMethod => HttpMethod.Post;
    public override string EndPoint => HttpApiEndpoint.UsersDelete;
}

/// <summary>"migration_codes/users": issues a transfer code, carrying the local-data export of this moment.</summary>
public sealed class MigrationGenerateCodeRequest : BaseRequest
{
    public MigrationGenerateCodeRequest()
    {
        session_id = RequestContext.CurrentSessionId();
        // The export runs inside the constructor, so local changes made afterwards are missing
        // from the payload. Build a new request for each code rather than reusing an old one.
        // Deserializing also runs this constructor, and with it the export.
        local_data = RequestContext.LocalDataExportProvider();
    }

    public string? session_id { get; init; }
    public string? local_data { get; init; }

    public override HttpMethod HttpMethod => HttpMethod.Post;
    public override string EndPoint => HttpApiEndpoint.MigrationCodeUser;
}

/// <summary>"migration_codes/users/get": reads the transfer code issued for an account.</summary>
public sealed class MigrationCheckRequest : BaseRequest
{
    /// <summary>
    /// The caller names the session, so a code can be looked up for an account other than the one
    /// in RequestContext.
    /// </summary>
    public MigrationCheckRequest(string sessionID) => session_id = sessionID;

    [System.Text.Json.Serialization.JsonConstructor]
    private MigrationCheckRequest()
    {
    }

    public string? session_id { get; init; }

    public override HttpMethod HttpMethod => HttpMethod.Post;
    /// <summary>
    /// The "get" is part of the path, not the verb; the request is still a POST.
    /// </summary>
    public override string EndPoint => HttpApiEndpoint.MigrationCodeUserGet;
}

/// <summary>"migration_codes/users/cancel": withdraws an issued transfer code.</summary>
public sealed class MigrationCancelRequest : BaseRequest
{
    public MigrationCancelRequest() => session_id = RequestContext.CurrentSessionId();

    public string? session_id { get; init; }

    public override HttpMethod HttpMethod => HttpMethod.Post;
    public override string EndPoint => HttpApiEndpoint.MigrationCodeUserCancel;
}

/// <summary>"migration_codes/users/sessions": takes an account over on a new device (no session yet).</summary>
public sealed class MigrationSendCodeRequest : BaseRequest
{
    /// <summary>
    /// Identifies the account by user code and transfer code together, in place of a session id.
    /// Both are copied unchecked, so validate user input beforehand.
    /// </summary>
    public MigrationSendCodeRequest(string userCode, string migrationCode)
    {
        user_code = userCode;
        migration_code = migrationCode;
    }

    [System.Text.Json.Serialization.JsonConstructor]
    private MigrationSendCodeRequest()
    {
    }

    public string? user_code { get; init; }
    public string? migration_code { get; init; }

    public override HttpMethod HttpMethod => HttpMethod.Post;
    public override string EndPoint => HttpApiEndpoint.MigrationSessions;
}

/// <summary>"migration_codes/users/confirm": confirms a transfer this device has taken over.</summary>
public sealed class MigrationConfirmationRequest : BaseRequest
{
    public MigrationConfirmationRequest(string migrationCode)
    {
        // Unlike MigrationSendCodeRequest, this step needs a session, so the session meant to
        // confirm the transfer must already be current when the constructor runs.
        session_id = RequestContext.CurrentSessionId();
        migration_code = migrationCode;
    }

    [System.Text.Json.Serialization.JsonConstructor]
    private MigrationConfirmationRequest()
    {
    }

    public string? session_id { get; init; }
    public string? migration_code { get; init; }

    public override HttpMethod HttpMethod => HttpMethod.Post;
    public override string EndPoint => HttpApiEndpoint.MigrationConfirm;
}

/// <summary>"common/param": answers only the envelope (clock and data versions).</summary>
public sealed class MasterDataUpdateCheckRequest : BaseRequestWithSessionId
{
    public override HttpMethod HttpMethod => HttpMethod.Post;
    public override string EndPoint => HttpApiEndpoint.CommonParam;
}
