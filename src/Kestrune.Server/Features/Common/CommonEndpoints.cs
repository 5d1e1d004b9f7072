using System.Text.Json;
using Kestrune.Api.ResponseSchema;
using Kestrune.Server.Hosting;

namespace Kestrune.Server.Features.Common;

/// <summary>
/// The envelope-only "common/param" and the tutorial's unsigned progress reports ("tutorial/accomplish"). A report
/// comes before there is an account, so it is unsigned by design and anyone can send one: it is write-only telemetry.
/// Its body is small (<see cref="MaxReportBodyBytes"/>), each text short, its step id a positive number up to
/// <see cref="MaxTutorialId"/>; it is kept once per temporary user id and step (a repeat changes nothing and is
/// answered as a success, 1042001), and it never reads or changes an account.
/// </summary>
internal static class CommonEndpoints
{
    /// <summary>Longest temporary device id and version texts of a progress report that are accepted.</summary>
    public const int MaxReportTextLength = 128;

    /// <summary>Largest body of a progress report: its five fields with room to spare.</summary>
    public const long MaxReportBodyBytes = 2048;

    /// <summary>Highest step id a report may name (the steps run from 1 to 60, and 100 at the end).</summary>
    public const int MaxTutorialId = 1000;

    public static IEnumerable<ApiEndpoint> All() =>
    [
        // The title sends it unsigned, with or without a session id (which is not needed to answer);
        // the developer tools sign it, and then the signature must hold.
        new("common/param", ApiNumbers.CommonParam, CommonParam)
        {
            Signature = SignatureRule.Optional,
            NeedsSession = false,
            AllowsEmptyBody = true,
            UsesDatabase = false,
        },
        new("tutorial/accomplish", ApiNumbers.TutorialAccomplish, TutorialAccomplish)
        {
            Signature = SignatureRule.None,
            NeedsSession = false,
            IgnoresAppUpdate = true,
            MaxBodyBytes = MaxReportBodyBytes,
        },
    ];

    private static ApiAnswer CommonParam(ApiCall call) => new(new MasterDataUpdateCheckResponse(), call.Success());

    /// <summary>Records that an installation finished a tutorial step; a repeated report changes nothing.</summary>
    private static ApiAnswer TutorialAccomplish(ApiCall call)
    {
        var root = call.Root;
        if (!TryGetInt(root, "tutorial_id", out var tutorialId) || tutorialId <= 0 || tutorialId > MaxTutorialId
            || !TryGetText(root, "temporary_user_id", out var deviceId) || string.IsNullOrWhiteSpace(deviceId)
            || !TryGetOptionalText(root, "app_version", out var appVersion)
            || !TryGetOptionalText(root, "os_type", out var osType)
            || !TryGetOptionalText(root, "os_version", out var osVersion))
        {
            throw call.Fail(ApiStatus.CaseParameterError, "malformed tutorial report");
        }
        call.Db.Write(
            """
            INSERT INTO tutorial_progress (temporary_user_id, tutorial_id, app_version, os_type, os_version, first_reported_at)
            VALUES ($d, $t, $v, $o, $ov, $now)
            ON CONFLICT(temporary_user_id, tutorial_id) DO NOTHING;
            """,
            ("$d", deviceId), ("$t", tutorialId), ("$v", appVersion), ("$o", osType), ("$ov", osVersion), ("$now", call.NowSeconds));
        return new ApiAnswer(null, call.Success());
    }

    private static bool TryFind(JsonElement root, string name, out JsonElement value)
    {
        foreach (var property in root.EnumerateObject())
        {
            if (string.Equals(property.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                value = property.Value;
                return true;
            }
        }
        value = default;
        return false;
    }

    private static bool TryGetInt(JsonElement root, string name, out int value)
    {
        value = 0;
        return TryFind(root, name, out var element) && element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out value);
    }

    private static bool TryGetText(JsonElement root, string name, out string? value)
    {
        value = null;
        if (!TryFind(root, name, out var element) || element.ValueKind != JsonValueKind.String) return false;
        value = element.GetString();
        return value!.Length <= MaxReportTextLength;
    }

    private static bool TryGetOptionalText(JsonElement root, string name, out string? value)
    {
        value = null;
        if (!TryFind(root, name, out var element) || element.ValueKind == JsonValueKind.Null) return true;
        return TryGetText(root, name, out value);
    }
}
