using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Server.Hosting;
using Kestrune.Server.Storage;
using Kestrune.UserDatas;

namespace Kestrune.Server.Features.Accounts;

/// <summary>
/// Registration, login, the day's post-login report, device token, push switch, history and deletion.
/// Device facts are checked before they are stored: <c>device_type</c> and <c>lang_type</c> must name a known
/// value, device texts are at most <see cref="MaxDeviceTextLength"/> long, and a push token is 1 to
/// <see cref="MaxDeviceTokenLength"/> token characters (letters, digits, '-', '_', ':', '.'), or empty to clear
/// it. A login that reports no <c>lang_type</c> keeps the stored one.
/// </summary>
internal static class AccountEndpoints
{
    /// <summary>Longest device text (model, OS, version, id) that is stored.</summary>
    public const int MaxDeviceTextLength = 256;
    /// <summary>Longest push token accepted.</summary>
    public const int MaxDeviceTokenLength = 4096;
    /// <summary>lang_type of a Japanese device.</summary>
    private const int JapaneseLangType = 1;

    /// <summary>The sections a login may change (the day's count, the day's videos and daily quests).</summary>
    private static readonly string[] LoginWrites = ["user", MovieRewards.Section, "quests"];

    public static IEnumerable<ApiEndpoint> All() =>
    [
        new("users/register", ApiNumbers.UserRegister, Register) { NeedsSession = false },
        new("users/login", ApiNumbers.UserLogin, Login) { Prepare = LoginDevice, ChangesOnlyItsPlayer = true, RulesBesideWriter = false, RulesBesideWriterOnNewDay = true },
        new("users/post_login", ApiNumbers.UserPostLogin, PostLogin.Handle),
        new("users/device_token", ApiNumbers.UserDeviceToken, DeviceToken),
        new("users/push_enabled", ApiNumbers.UserPushEnabled, PushEnabled),
        new("users/received_items", ApiNumbers.UserReceivedItems, ReceivedItems) { ReadsOnly = true },
        new("users/delete", ApiNumbers.UserDelete, Delete),
    ];

    private static ApiAnswer Register(ApiCall call)
    {
        var request = call.Read<UserRegisterRequest>();
        RequireSupportedVersion(call, request.app_version);
        if (!Enum.IsDefined(request.device_type)) throw call.Fail(ApiStatus.CaseParameterError, "unknown device type");
        var device = new DeviceInfo((int)request.device_type, Text(call, request.device_id), Text(call, request.device_name),
            Text(call, request.os_name), Text(call, request.app_version), Language(call, request.lang_type));
        var account = AccountStore.Create(call.Db, device, call.NowSeconds);
        var sessionId = AccountStore.CreateSession(call.Db, account.Id, call.NowSeconds);
        var state = PlayerState.Create(call.Db, account.Id, StartingState.Build(call.Master, account.UserCode, call.NowSeconds));
        Presents.PresentEndpoints.GiveWelcome(call, account.Id, state, IsJapanese(call.Db, account.Id));
        state.Save();
        return new ApiAnswer(new UserRegisterResponse { session_id = sessionId, user_data = state.All() }, call.Success());
    }

    /// <summary>The login's body, read and checked before its transaction: the device facts it reports.</summary>
    private static DeviceInfo LoginDevice(ApiCall call)
    {
        var request = call.Read<UserLoginRequest>();
        RequireSupportedVersion(call, request.app_version);
        // An older client that sends no language must not reset the stored one to the default.
        int? langType = HasMember(call, "lang_type"u8) ? Language(call, request.lang_type) : null;
        return new DeviceInfo(null, null, Text(call, request.device_name), Text(call, request.os_name), Text(call, request.app_version), langType);
    }

    private static ApiAnswer Login(ApiCall call)
    {
        var device = call.Prepared<DeviceInfo>();
        var account = call.Account;
        // The day's first login counts the day and starts the day's videos and daily quests again, in the
        // transaction that records the day: a later login of the same day finds them started and reads none of them.
        if (account.LastLoginDay != call.Today)
        {
            var state = PlayerState.LoadOnly(call.Db, account.Id, LoginWrites);
            var user = state.User ?? throw call.Fail(ApiStatus.CaseUserAuthError, "account without player state");
            state.User = user.CloneWith(loginDays: user.login_days + 1);
            LoginBonuses.CountDay(call.Db, call.Master, account.Id, call.Now, call.Today);
            MovieRewards.ResetForNewDay(state, call.Today);
            Quests.QuestProgress.ResetForNewDay(call.Master, state, call.Today);
            state.Save();
        }
        AccountStore.RecordLogin(call.Db, account, device, call.NowSeconds, call.Today);

        // The answer (the whole player state, the day's bonuses) is read after the commit, off the writer:
        // logins are the busiest writes, and reading and building their answer is most of their work.
        var (accountId, today, master) = (account.Id, call.Today, call.Master);
        var informationUpdatedAt = call.Services.Files.MasterData.UpdatedAt;
        // The sections go out as they are stored: parsing them into records only to write them again gives the same bytes.
        return ApiAnswer.ReadLater(db => new StoredLoginResponse
        {
            user_data = PlayerState.LoadAllAsStored(db, accountId),
            loginbonuses = LoginBonuses.CountedToday(db, master, accountId, today)
                .Select(b => new UserLoginResponse.LoginBonusData { loginbonus_id = b.LoginBonusId, count = b.Count })
                .ToArray(),
            information_updated_at = informationUpdatedAt,
        }, call.Success());
    }

    private static ApiAnswer DeviceToken(ApiCall call)
    {
        var request = call.Read<UpdateUserDeviceTokenRequest>();
        var token = string.IsNullOrWhiteSpace(request.device_token) ? null : request.device_token;
        if (token is not null && !IsWellFormedToken(token)) throw call.Fail(ApiStatus.CaseParameterError, "device token not of a token's form");
        AccountStore.SetDeviceToken(call.Db, call.Account.Id, token);
        var state = PlayerState.Load(call.Db, call.Account.Id);
        return new ApiAnswer(new UpdateUserDeviceTokenResponse { user_data = state.Only("user") }, call.Success());
    }

    private static ApiAnswer PushEnabled(ApiCall call)
    {
        var request = call.Read<RemoteNotificationUpdateRequest>();
        var state = PlayerState.Load(call.Db, call.Account.Id);
        var user = state.User ?? throw call.Fail(ApiStatus.CaseUserAuthError, "account without player state");
        state.User = user.CloneWith(pushEnabled: request.push_enabled);
        state.Save();
        return new ApiAnswer(new RemoteNotificationUpdateResponse { user_data = state.Only("user") }, call.Success());
    }

    private static ApiAnswer ReceivedItems(ApiCall call)
    {
        var entries = ReceivedItemsLog.List(call.Db, call.Account.Id)
            .Select(e => new ReceivedItemsHistoryResponse.ReceivedItem
            {
                category = e.Category,
                received_item_id = e.ItemId,
                received_item_type = e.Type,
                received_item_num = e.Count,
                message = e.Message,
                received_at = e.ReceivedAt,
            })
            .ToArray();
        return new ApiAnswer(new ReceivedItemsHistoryResponse { received_items = entries }, call.Success());
    }

    private static ApiAnswer Delete(ApiCall call)
    {
        AccountStore.Delete(call.Db, call.Account.Id, call.NowSeconds);
        return new ApiAnswer(new UsersDeleteResponse(), call.Success());
    }

    public static bool IsJapanese(Db db, long accountId) =>
        db.Scalar<long?>("SELECT lang_type FROM accounts WHERE id = $a;", ("$a", accountId)) == JapaneseLangType;

    /// <summary>An app older than the configured minimum (or one whose version does not read) must update.</summary>
    private static void RequireSupportedVersion(ApiCall call, string? appVersion)
    {
        if (call.Services.Options.MinimumAppVersion is not { } minimum) return;
        if (!Version.TryParse(minimum, out var required)) return;
        if (!Version.TryParse(appVersion, out var actual) || actual < required)
        {
            throw call.Fail(ApiStatus.CaseAppUpdateNeeded, "app version " + appVersion + " below " + minimum);
        }
    }

    private static int Language(ApiCall call, int langType) =>
        Enum.IsDefined((LanguageType)langType) ? langType : throw call.Fail(ApiStatus.CaseParameterError, "unknown language type");

    private static bool HasMember(ApiCall call, ReadOnlySpan<byte> name)
    {
        foreach (var property in call.Root.EnumerateObject())
        {
            if (property.Value.ValueKind != System.Text.Json.JsonValueKind.Null && BodyKeys.Is(property, name)) return true;
        }
        return false;
    }

    internal static bool IsWellFormedToken(string token) =>
        token.Length <= MaxDeviceTokenLength && token.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or ':' or '.');

    private static string? Text(ApiCall call, string? value)
    {
        if (value is null) return null;
        if (value.Length > MaxDeviceTextLength) throw call.Fail(ApiStatus.CaseParameterError, "device text too long");
        return value;
    }
}

/// <summary>The login's answer as <see cref="UserLoginResponse"/> writes it, its <c>user_data</c> taken from the stored
/// section texts.</summary>
internal sealed class StoredLoginResponse : BaseResponse
{
    public StoredUserData? user_data { get; init; }
    public UserLoginResponse.LoginBonusData[]? loginbonuses { get; init; }
    public int information_updated_at { get; set; }
}
