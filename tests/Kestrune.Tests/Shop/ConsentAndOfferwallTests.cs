using Kestrune.PackageSaleWindow;
using Kestrune.Platform;

namespace Kestrune.Tests.Shop;

/// <summary>Consent checks, the attribution start's consent data, and the offerwall client on its stand-in.</summary>
public sealed class ConsentAndOfferwallTests : IDisposable
{
    private readonly ScriptedPlatform _platform = new();
    /// <summary>
    /// The local offerwall service waits through this, so its connection and content requests stand
    /// still until a test calls ReleaseAll.
    /// </summary>
    private readonly ManualWaits _waits = new();
    /// <summary>
    /// Holds both "done" and "error ..." entries in one list, so that their order can be checked as
    /// well as their number.
    /// </summary>
    private readonly List<string> _heard = new();

    public ConsentAndOfferwallTests()
    {
        // Starts from a reset run, then fills the statics that the consent check and the offerwall
        // client read; Dispose resets them again.
        GameRun.Reset();
        PlatformServices.Current = _platform.Services;
        Consent.TestDeviceHashedId = () => "ABCDEF0123456789ABCDEF0123456789";
        OfferwallClient.ConnectKey = () => "connect-key";
        OfferwallClient.UserCode = () => "UC123";
    }

    public void Dispose() => GameRun.Reset();

    [Fact]
    public async Task TheCheckAsksWithTheTestDeviceAndSurvivesTheServicesErrors()
    {
        _platform.Consent.IsPrivacyOptionsRequired = true;
        await Consent.Check();
        Assert.Equal(1, _platform.Consent.FormsShown);
        Assert.True(_platform.Consent.LastParameters!.DebugGeographyEea);
        Assert.Equal(["ABCDEF0123456789ABCDEF0123456789"], _platform.Consent.LastParameters.TestDeviceHashedIds);

        _platform.Consent.FailUpdate = true;
        await Consent.Check();
        Assert.Equal(1, _platform.Consent.FormsShown); // no form after a failed update

        _platform.Consent.FailUpdate = false;
        // Nothing is asserted after this call because finishing is the check: an exception that
        // escaped Consent.Check would fail the test at the await.
        _platform.Consent.ThrowOnForm = true;
        await Consent.Check();

        Consent.Reset();
        Assert.Equal(1, _platform.Consent.Resets);
    }

    // status, player's answer -> subject to GDPR, data usage, personalisation
    [Theory]
    [InlineData(ConsentRequirementStatus.NotRequired, true, false, false, false)]
    [InlineData(ConsentRequirementStatus.Required, true, true, true, true)]
    [InlineData(ConsentRequirementStatus.Required, false, true, false, false)]
    [InlineData(ConsentRequirementStatus.Unknown, false, true, false, false)]
    public void AttributionIsToldOnlyTheConsentThePlayerGave(ConsentRequirementStatus status, bool accepted, bool gdpr, bool dataUsage, bool personalisation)
    {
        // CanRequestAds plays the player's answer. The rows show that a yes counts only together
        // with Required: NotRequired with a yes still reports no consent, and Unknown is treated
        // as subject to GDPR.
        _platform.Consent.Status = status;
        _platform.Consent.CanRequestAds = accepted;

        AttributionStart.Run(_platform.Attribution, "devkey", "1000");

        Assert.Equal((gdpr, dataUsage, personalisation),
            (_platform.Attribution.IsUserSubjectToGdpr, _platform.Attribution.HasConsentForDataUsage, _platform.Attribution.HasConsentForAdsPersonalization));
        Assert.Equal(1, _platform.Attribution.StartCount);
        // The exact number catches an extra or missing call to the attribution service, and the
        // next check keeps the key out of what it recorded.
        Assert.Equal(4, _platform.Attribution.Calls.Count);
        Assert.DoesNotContain(_platform.Attribution.Calls, c => c.Contains("devkey"));
    }

    [Fact]
    public async Task TheConsentStandInAsksOnlyWhenRequiredAndUnansweredAndAResetAsksAgain()
    {
        // The services below share this folder, so an answer stored by one is seen by the next, as
        // across starts of the game.
        using var folder = new TempFolder();
        var asks = 0;
        var consent = new LocalConsentService(folder.Path, ConsentRequirementStatus.Required) { AskPlayer = () => { asks++; return Task.FromResult(true); } };
        await consent.LoadAndShowFormIfRequiredAsync();
        // The second call finds the stored yes and does not ask, so the counter stays at 1.
        await consent.LoadAndShowFormIfRequiredAsync();
        Assert.Equal(1, asks);

        consent.Reset();
        Assert.False(consent.CanRequestAds);
        // A new instance on the same folder after the reset asks again, this time getting a
        // refusal, which brings the counter to 2.
        var later = new LocalConsentService(folder.Path, ConsentRequirementStatus.Required) { AskPlayer = () => { asks++; return Task.FromResult(false); } };
        await later.LoadAndShowFormIfRequiredAsync();
        Assert.Equal(2, asks);
        Assert.False(later.CanRequestAds);

        var unknown = new LocalConsentService(folder.Path, ConsentRequirementStatus.Unknown) { AskPlayer = () => { asks++; return Task.FromResult(true); } };
        // With an unknown status the call returns null, meaning no error, and the counter stays at
        // 2.
        Assert.Null(await unknown.LoadAndShowFormIfRequiredAsync());
        Assert.Equal(2, asks);
        Assert.False(new LocalConsentService(folder.Path, true).StoredAccepted); // the answer after the reset is kept
    }

    /// <summary>
    /// Records the user id and completes at once, as if the player closed the offerwall
    /// immediately.
    /// </summary>
    private sealed class FakeOfferwallView : IOfferwallView
    {
        public List<string> Shown { get; } = new();
        public Task ShowAsync(string userId)
        {
            Shown.Add(userId);
            return Task.CompletedTask;
        }
    }

    /// <summary>
    /// Returns the view along with the service so that a test can see what was opened.
    /// </summary>
    private (LocalOfferwallService Service, FakeOfferwallView View) Offerwall()
    {
        var view = new FakeOfferwallView();
        return (new LocalOfferwallService(view, _waits.Wait), view);
    }

    private OfferwallClient Client(IOfferwallService service) => new(text => _heard.Add("error " + text), service);

    [Fact]
    public void AShowBeforeTheConnectionOpensTheOfferwallOnceEverythingArrived()
    {
        var (service, view) = Offerwall();
        var client = Client(service);
        // Called while the connection is still held back, so the client has to remember the
        // request and carry it out once the waits are released.
        client.Show(() => _heard.Add("done"));
        _waits.ReleaseAll();

        Assert.Equal(["UC123"], view.Shown);
        Assert.Equal(["done"], _heard);
        Assert.Equal(1, service.ConnectAttempts);
    }

    [Fact]
    public void FetchedContentShowsAtOnceAndANewVisitReusesTheConnection()
    {
        var (service, view) = Offerwall();
        // The instance is not kept: creating a client is enough to start the connection, and the
        // service holds the result for the next one.
        Client(service);
        _waits.ReleaseAll(); // connected and content fetched ahead

        var visit = Client(service);
        visit.Show(() => _heard.Add("done"));
        _waits.ReleaseAll();

        Assert.Equal(["UC123"], view.Shown);
        Assert.Equal(["done"], _heard);
        // Still 1 after two clients, so the second visit did not connect again.
        Assert.Equal(1, service.ConnectAttempts);
    }

    [Theory]
    [InlineData(true, false, "error offerwall_connection_error")]
    [InlineData(false, true, "error offerwall_placement_error_format")]
    public void FailuresEndTheShowAndReportTheirTextAndANewShowTriesAgain(bool connectFails, bool requestFails, string error)
    {
        var (service, view) = Offerwall();
        // Set before the client is created, because its creation already makes the first attempt.
        service.ConnectFails = connectFails;
        service.RequestFails = requestFails;
        var client = Client(service);
        _waits.ReleaseAll();
        // Drops whatever the attempt made at creation reported, leaving only what Show causes.
        _heard.Clear();

        client.Show(() => _heard.Add("done"));
        _waits.ReleaseAll();
        // The order matters: the caller is told the show has ended before the error text arrives.
        Assert.Equal(["done", error], _heard);
        Assert.Empty(view.Shown);

        service.ConnectFails = false;
        service.RequestFails = false;
        _heard.Clear();
        // The same client is used again, so an earlier failure must not leave it stuck.
        client.Show(() => _heard.Add("done"));
        _waits.ReleaseAll();
        Assert.Equal(["done"], _heard);
        Assert.Equal(["UC123"], view.Shown);
    }

    [Fact]
    public void ACancelledShowOpensNothing()
    {
        var (service, view) = Offerwall();
        var client = Client(service);
        client.Show(() => _heard.Add("done"));
        // Cancelled before any wait is released. The connection may still finish, but neither
        // "done" nor an error is heard.
        client.CancelShow();
        _waits.ReleaseAll();

        Assert.Empty(view.Shown);
        Assert.Empty(_heard);
    }
}
