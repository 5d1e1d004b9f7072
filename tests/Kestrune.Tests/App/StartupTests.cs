/*
 * Checks the app's start-up against scripted phone services: the order of its steps, when
 * attribution and ads begin, what reaches the crash reporter, and how push tokens and local
 * notifications arrive. Consent, dependency and push answers are scripted through the GameHost
 * constructor, because start-up already reads them. A test then steps frames so that waiting work
 * can run, and reads the outcome from the scripted platform. Crash reports are hooked up only
 * after a push token has come in, so tests that need them send a token first.
 */
using Kestrune.Engine;
using Kestrune.Platform;

namespace Kestrune.Tests.App;

public class StartupTests
{
    /// <summary>
    /// Compared as a whole with AppDelegate.CompletedSteps, so a new step must be listed at the
    /// point where it completes.
    /// </summary>
    private static readonly string[] ExpectedOrder =
    [
        "ReleaseLogger", "TargetFrameRate", "InvariantCulture", "GameSetting",
        "SoundManager", "TapBlocker", "DialogIsolator", "PersistentView", "TouchManager", "TapEffect", "BackButton",
        "LocalNotifications", "RecipeHistory", "SceneLoader", "RemoteNotifications", "DependencyCheck",
        "SocialHelper", "Attribution",
        // After the first scene.
        "Tweens",
    ];

    [Fact]
    public void StartUpRunsEveryStepInOrderAndLoadsHoldOneTapBlock()
    {
        using var shell = new GameHost();
        Assert.Equal(ExpectedOrder, AppDelegate.CompletedSteps);
        Assert.NotNull(TouchManager.Instance);
        Assert.NotNull(Kestrune.Login.InAppNotification.Instance);
        Assert.Equal(Kestrune.Login.LocalNotificationService.DefaultChannelId, shell.Platform.Notifications.Channel);
        Assert.True(shell.Platform.Push.TokenRegistrationOnInitEnabled);
        Assert.True(shell.Platform.GameServices.IsSignedIn);
        Assert.Equal(1, shell.Platform.Attribution.StartCount);
        Assert.Equal(60, Application.TargetFrameRate);

        GameHost.Scene("Plain", _ => new GameObject("x"));
        SceneLoader.TransitionToScene("Plain", LoadSceneMode.Additive);
        // The block is held as soon as the transition is requested, before any frame runs, and
        // must be released once the load is done.
        Assert.Equal(1, shell.BlockCount);
        Assert.Equal(["Plain"], Kestrune.Login.InAppNotification.Instance!.OpenScenes);
        shell.Host.StepFrames(2);
        Assert.Equal(0, shell.BlockCount);
    }

    [Fact]
    public void WhenConsentIsNeededAttributionWaitsForTheTitle()
    {
        using var shell = new GameHost(script: p => p.Consent.IsPrivacyOptionsRequired = true);
        Assert.Equal(0, shell.Platform.Attribution.StartCount);
        PersistentView.Instance.InitializeAttribution();
        // The repeated call must not start attribution a second time, so the count stays at 1.
        PersistentView.Instance.InitializeAttribution();
        Assert.Equal(1, shell.Platform.Attribution.StartCount);
        Assert.True(shell.Platform.Attribution.IsUserSubjectToGdpr);
    }

    [Fact]
    public async Task AdStartUpAwaitsConsentAndPassesItsAnswer()
    {
        using var shell = new GameHost(script: p =>
        {
            p.Consent.IsPrivacyOptionsRequired = true;
            p.Consent.CanRequestAds = false;
        });
        await AppDelegate.InitializeAds();
        Assert.Equal(1, shell.Platform.Consent.FormsShown);
        // A refusal does not stop ad start-up: the form is shown once, the refusal is passed on,
        // and both networks are still initialised.
        Assert.False(shell.Platform.Ads.Consent);
        Assert.True(shell.Platform.Ads.IsInitialized);
        Assert.True(shell.Platform.Ads.IsSecondNetworkInitialized);
        Assert.True(Kestrune.PackageSaleWindow.RewardedAdManager.IsInitialized);
    }

    [Fact]
    public void CrashReportsCarryTheUserCodeNeverTheSession()
    {
        using var shell = new GameHost();
        shell.Platform.Push.SendToken();
        shell.Host.StepFrames(3);
        // No user code is known yet, so the first id reported is the NoUserId marker.
        Assert.Equal([CrashReportHelper.NoUserId], shell.Platform.Crash.UserIds);

        // A session id must never become the user id; the user code does.
        CrashReportHelper.GetUserCode = () => "K7Q2M9";
        CrashReportHelper.UpdateCrashReportUserId();
        Assert.Equal("K7Q2M9", shell.Platform.Crash.UserIds[^1]);
    }

    [Fact]
    public void ReleaseLoggerDropsLinesButErrorsAndExceptionsReachTheCrashReporter()
    {
        using var shell = new GameHost();
        shell.Platform.Push.SendToken();
        shell.Host.StepFrames(3);
        Log.Info("plain line");
        Log.Warning("a warning");
        Log.Error("an error line");
        Log.Exception(new InvalidOperationException("boom"));
        // Of the four lines only the error and the exception are forwarded; the information line
        // and the warning are dropped.
        Assert.Equal(2, shell.Platform.Crash.Lines.Count);
        Assert.Equal("an error line", shell.Platform.Crash.Lines[0]);
        Assert.Contains("boom", shell.Platform.Crash.Lines[1]);
        // The exception is also reported as an object, while the plain error line is not.
        Assert.Single(shell.Platform.Crash.Exceptions);
        Assert.IsType<AppDelegate.ReleaseLogger>(Log.Handler);
    }

    [Fact]
    public void AFailedDependencyCheckSwitchesCrashReportingOff()
    {
        using var shell = new GameHost(script: p => p.Crash.CheckResult = DependencyStatus.UnavailableMissing);
        Assert.True(CrashReportHelper.IsPushInitializationFailed);
        Assert.Contains(shell.Lines(LogLevel.Error), l => l.Contains("UnavailableMissing"));
        CrashReportHelper.GetUserCode = () => "K7Q2M9";
        // A user code is available and the update is asked for explicitly, yet nothing may be sent
        // after the failed check.
        CrashReportHelper.UpdateCrashReportUserId();
        Log.Error("after the failure");
        Assert.Empty(shell.Platform.Crash.UserIds);
        Assert.Empty(shell.Platform.Crash.Lines);
    }

    [Fact]
    public void APushTokenThatCannotBeFetchedStillHooksUpCrashReports()
    {
        // Only fetching fails here. A token that is pushed later still arrives and must be enough
        // to hook up the reports.
        using var shell = new GameHost(script: p => p.Push.FailFetch = true);
        shell.Platform.Push.SendToken();
        shell.Host.StepFrames(3);
        Assert.Equal([CrashReportHelper.NoUserId], shell.Platform.Crash.UserIds);
    }

    [Fact]
    public void TheLocalPushTokenArrivesOnTheMainThreadAndHooksUpCrashReports()
    {
        // Copies the scripted services and swaps only the push service. Its delay goes through
        // GameDelay, so the token comes as the host is stepped.
        using var shell = new GameHost(services: (p, folder) => p.Services with
        {
            Push = new LocalPushService(folder, span => GameDelay.Seconds((float)span.TotalSeconds, realtime: true)),
        });
        Assert.Empty(shell.Platform.Crash.UserIds);
        // Two round trips of the stand-in: the first token, then the fetch.
        shell.Host.Step(2 * (float)LocalPushService.TokenDelay.TotalSeconds + 0.1f);
        Assert.NotNull(Kestrune.Login.RemoteNotificationService.LatestToken);
        Assert.Equal([CrashReportHelper.NoUserId], shell.Platform.Crash.UserIds);
    }

    [Fact]
    public void ADueLocalNotificationShowsAsTheBanner()
    {
        using var shell = new GameHost();
        shell.Platform.Notifications.Deliver(new LocalNotification(7, "Shelves empty", "Your shop sold out.", DateTime.UtcNow, "kestrune_default"));
        shell.Host.StepFrames(2);
        var banner = Kestrune.Login.InAppNotification.Instance!;
        Assert.Equal("Shelves empty", banner.Current?.Header);
        // Covers the display time plus one fade in and one fade out, with 0.1 seconds to spare,
        // after which the banner must be empty.
        shell.Host.Step(Kestrune.Login.InAppNotification.ShowSecs + 2 * Kestrune.Login.InAppNotification.FadeSecs + 0.1f);
        Assert.Null(banner.Current);
    }
}
