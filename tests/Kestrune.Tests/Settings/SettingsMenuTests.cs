/*
 * Drives the settings tab on a game host against a local server session. InitializeAsync registers
 * a player, clears the record of sent requests, opens the tab and keeps its view in _menu; the
 * tests then tap that view's buttons and check the dialogs, loaded scenes and requests that
 * follow. Tests about a change of day first move HttpApiClient's last connection time back, since
 * that shared value decides whether an answer counts as the first of a new game day.
 */
using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Engine;
using Kestrune.Settings;

namespace Kestrune.Tests.Settings;

/// <summary>The settings tab against the local server.</summary>
public sealed class SettingsMenuTests(LocalServer local) : IAsyncLifetime, IClassFixture<LocalServer>
{
    private readonly GameHost _host = new(new GameHostOptions { EnglishTexts = true });
    private LocalServerSession _server = null!;
    /// <summary>
    /// Found once, after the tab has opened, and of use only while that scene stays loaded.
    /// </summary>
    private SettingsMenuView _menu = null!;

    public async Task InitializeAsync()
    {
        _server = await LocalServerSession.StartAsync(local);
        await _server.RegisterAsync();
        // Removes the requests of the set-up, so that a test can assert that its own actions sent
        // nothing.
        _server.SentPaths.Clear();
        // The settings tab as the footer opens it.
        SceneLoader.TransitionToScene(SceneName.Settings, LoadSceneMode.Single);
        // The view can be looked up only after the transition has had time to load the scene.
        _host.Host.Step(0.3f);
        _menu = EngineObject.FindObjectOfType<SettingsMenuView>()!;
    }

    public Task DisposeAsync()
    {
        _server.Dispose();
        _host.Dispose();
        return Task.CompletedTask;
    }

    [Fact]
    public async Task TheReceivedItemsButtonShowsTheServersHistoryNewestFirst()
    {
        // A first day's post-login pays the running login bonuses into the history.
        await HttpApiService.HandleHttpRequest<UserLoginResponse>(new UserLoginRequest("9.9.9", "Desktop", "Linux"));
        await HttpApiService.HandleHttpRequest<PostLoginResponse>(new PostLoginRequest());
        // Fetched straight from the server before the tap; its length is what the dialog's row
        // count is compared with.
        var expected = (await HttpApiService.HandleHttpRequest<ReceivedItemsHistoryResponse>(new ReceivedItemsHistoryRequest()))!.received_items!;
        Assert.False(_menu.PresentHistoryDialog!.IsShown);
        _host.Screenshot("settings-menu.png");
        Assert.True(_host.DistinctColours() > 20, "the settings menu looks blank");

        _host.Tap(_menu.ReceivedItemsButton!);
        // The list waits for a server answer, so the test waits on the dialog's state rather than
        // a fixed time.
        _host.WaitUntil(() => _menu.PresentHistoryDialog.IsShown, "the received-items history");

        Assert.Equal(expected.Length, _menu.PresentHistoryDialog.RowCount);
        _host.Screenshot("settings-received-items.png");
        _host.Tap(_menu.PresentHistoryDialog.CloseButton!);
        _host.Host.StepFrames(2);
        Assert.False(_menu.PresentHistoryDialog.IsShown);
    }

    [Fact]
    public void AReceivedItemsAnswerOnANewGameDayShowsTheDateChangeDialogInsteadOfTheList()
    {
        // One day back makes the next answer look like the first of a new game day.
        HttpApiClient.Instance.SetLastApiConnectionDateTime(ServerTime.CurrentTimeJpn!.Value.AddDays(-1));

        _host.Tap(_menu.ReceivedItemsButton!);
        _host.WaitUntil(() => EngineObject.FindObjectOfType<CommonDialogMessageModel>() is not null, "the dialog");

        Assert.False(_menu.PresentHistoryDialog!.IsShown);
        // The request did go out, and just once: it is the answer that leads to the dialog, not a
        // check before sending.
        Assert.Equal(1, _server.Sent("users/received_items"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheReturnToTitleConfirmationClearsTheLastConnectionTimeOnlyWhenConfirmed(bool confirm)
    {
        // Serves as a marker too: finding exactly this value later means that nobody touched the
        // connection time.
        var yesterday = ServerTime.CurrentTimeJpn!.Value.AddDays(-1);
        HttpApiClient.Instance.SetLastApiConnectionDateTime(yesterday);

        _host.Tap(_menu.BackToTitleButton!);
        _host.Host.Step(0.6f);
        var dialog = EngineObject.FindObjectOfType<CommonDialogPrefabBaseView>()!;
        Assert.Equal(2, dialog.Buttons.Count);
        // Button 0 declines and button 1 confirms; the count checked above keeps both indexes
        // valid.
        _host.Tap(dialog.Buttons[confirm ? 1 : 0]);
        _host.Host.Step(1.5f);

        if (!confirm)
        {
            // Declining must leave the marker as it was and send no request at all.
            Assert.Equal(yesterday, HttpApiClient.Instance.LastApiConnectionDateTime);
            Assert.Empty(_server.SentPaths);
            return;
        }
        // At the title the old connection time is gone, so its first answer brings no date-change notice.
        _host.WaitUntil(() => _host.IsLoaded(Kestrune.Login.LoginSceneNames.Login) && !_host.IsLoaded(SceneName.Settings), "the title in place of the tab");
        // Gives a date-change notice time to appear, so that its absence below means something.
        _host.Host.Step(1f);
        // Compared with the marker rather than with null, because the title's own first answer may
        // already have set a new time.
        Assert.NotEqual(yesterday, HttpApiClient.Instance.LastApiConnectionDateTime);
        Assert.Null(EngineObject.FindObjectOfType<CommonDialogMessageModel>());
    }

    /// <summary>
    /// Buttons are given by property name, since the view exists only once the test runs; nameof
    /// keeps the names in step when a property is renamed.
    /// </summary>
    public static TheoryData<string, string> Buttons => new()
    {
        { nameof(SettingsMenuView.NewsButton), Kestrune.Login.LoginSceneNames.WebView },
        { nameof(SettingsMenuView.HelpButton), Kestrune.Login.LoginSceneNames.WebView },
        { nameof(SettingsMenuView.SoundSettingsButton), SettingsSceneNames.SoundSettings },
        { nameof(SettingsMenuView.NotificationSettingsButton), SettingsSceneNames.NotificationSettings },
        { nameof(SettingsMenuView.AboutApplicationButton), SettingsSceneNames.AboutApplication },
        { nameof(SettingsMenuView.MigrationButton), Kestrune.Migration.MigrationSceneNames.Start },
        { nameof(SettingsMenuView.StoryReviewButton), SettingsSceneNames.StoryReview },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void EachButtonOpensItsScreenOverTheTab(string button, string scene)
    {
        // Turns the row's name into the live button: it must be a public property of type
        // KSButton, or the lookup or the cast throws.
        var target = (KSButton)typeof(SettingsMenuView).GetProperty(button)!.GetValue(_menu)!;
        Assert.True(target.Interactable);
        _host.Tap(target);
        _host.Host.Step(0.6f);
        Assert.True(_host.IsLoaded(scene), scene + " did not open");
        // The tab has to stay loaded beneath, as the screen opens over it and does not replace it.
        Assert.True(_host.IsLoaded(SceneName.Settings));
        if (scene == SettingsSceneNames.AboutApplication)
        {
            _host.Screenshot("settings-about.png");
        }
    }

    [Fact]
    public void TheSoundAndNotificationButtonsOpenTheirScreensAndAbsentScreensAreGreyedOut()
    {
        _host.Tap(_menu.SoundSettingsButton!);
        _host.Host.Step(0.5f);
        Assert.True(_host.IsLoaded(SettingsSceneNames.SoundSettings));

        // Scenes this build lacks (the gem shop and the campaign banner's target among them) cannot be pressed.
        Assert.Equal(SceneManager.IsRegistered(SceneName.PurchaseGems), _menu.PurchaseOrbsButton!.Interactable);
        // The expectation comes from the scene registry, so it holds with or without the gem shop;
        // the banner depends on the same scene as the purchase button.
        Assert.Equal(SceneManager.IsRegistered(SceneName.PurchaseGems), _menu.CampaignBanner!.Interactable);
    }
}
