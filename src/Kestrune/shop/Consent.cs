using Kestrune.Platform;
using Kestrune.Protocol;

namespace Kestrune.PackageSaleWindow;

/// <summary>
/// The privacy consent checks of start-up and of the ad start-up. Service errors are logged and never stop
/// either. Only the status Required counts as "necessary"; an Unknown status is treated like Required
/// where consent data is sent (see <see cref="AttributionStart"/>).
/// </summary>
public static class Consent
{
    /// <summary>The consent service's test device (a setting, never a built-in value).</summary>
    public static Func<string> TestDeviceHashedId { get; set; } = DefaultTestDevice;

    private static string DefaultTestDevice() => KestruneSettings.Current.Ads.ConsentTestDeviceHashedId;

    [ResetOnRun]
    private static void ResetRunState() => TestDeviceHashedId = DefaultTestDevice;

    public static ConsentRequirementStatus Status => PlatformServices.Current.Consent?.RequirementStatus ?? ConsentRequirementStatus.NotRequired;

    public static bool IsNecessary() => Status == ConsentRequirementStatus.Required;

    public static bool CanRequestAds() => PlatformServices.Current.Consent?.CanRequestAds ?? true;

    /// <summary>Updates the consent information and shows the form when one is required. The task always completes normally.</summary>
    public static async Task Check()
    {
        var id = TestDeviceHashedId();
        var parameters = new ConsentRequestParameters(DebugGeographyEea: true, string.IsNullOrEmpty(id) ? [] : [id]);
        var updateError = await ConsentInformationUpdateAsync(parameters);
        if (updateError is not null)
        {
            Log.Error($"Consent information update failed: {updateError.ErrorCode} {updateError.Message}");
            return;
        }
        var formError = await LoadAndShowConsentFormIfRequiredAsync();
        if (formError is not null) Log.Error($"Consent form failed: {formError.ErrorCode} {formError.Message}");
    }

    public static Task<ConsentFormError?> ConsentInformationUpdateAsync(ConsentRequestParameters parameters) =>
        Guard(service => service.RequestInfoUpdateAsync(parameters));

    public static Task<ConsentFormError?> LoadAndShowConsentFormIfRequiredAsync() => Guard(service => service.LoadAndShowFormIfRequiredAsync());

    /// <summary>Forgets the player's answer (the developer menu's consent reset).</summary>
    public static void Reset() => PlatformServices.Current.Consent?.Reset();

    // A service that throws is reported like one that answers with an error.
    private static async Task<ConsentFormError?> Guard(Func<IConsentService, Task<ConsentFormError?>> call)
    {
        var service = PlatformServices.Current.Consent;
        if (service is null) return null;
        try
        {
            return await call(service);
        }
        catch (Exception e)
        {
            return new ConsentFormError(-1, e.Message);
        }
    }
}
