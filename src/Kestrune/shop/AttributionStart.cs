using Kestrune.Platform;

namespace Kestrune.PackageSaleWindow;

/// <summary>
/// How install attribution is started: the developer key and app number from the settings, consent-string
/// collection on, and consent data from the consent service. A player for whom consent is NotRequired is sent
/// as outside the GDPR; anyone else (Required, or Unknown before the service knows) as a GDPR user whose data
/// usage and ad personalisation consent are the answer the player gave (false without one), so that the
/// service is never told of a consent the player did not give.
/// </summary>
public static class AttributionStart
{
    public static void Run(IAttributionService attribution, string developerKey, string appId)
    {
        attribution.Init(developerKey, appId);
        attribution.EnableConsentStringCollection(true);
        if (Consent.Status == ConsentRequirementStatus.NotRequired)
        {
            attribution.SetConsentData(false, false, false);
        }
        else
        {
            var consented = Consent.CanRequestAds();
            attribution.SetConsentData(true, consented, consented);
        }
        attribution.Start();
    }
}
