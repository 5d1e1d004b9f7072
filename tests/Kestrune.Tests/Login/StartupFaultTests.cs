using Kestrune.Api;
using Kestrune.Engine;
using Kestrune.Login;
using Kestrune.Server.Switches;

namespace Kestrune.Tests.Login;

/// <summary>
/// Every fault of the start-up calls (the server clock, the master-data download, the login) shows a dialog
/// the player can see, above the loading curtain, and its Retry button leads on to Home.
/// </summary>
public sealed class StartupFaultTests : IAsyncLifetime
{
    private LocalServer _server = null!;
    private readonly TempFolder _device = new();

    public async Task InitializeAsync() => _server = await LocalServer.StartAsync();

    public async Task DisposeAsync()
    {
        EncryptedDataCache.ReadClock = TimeProvider.System;
        await _server.DisposeAsync();
        _device.Dispose();
    }

    /// <summary>The attempt and download limits run on this clock: only the test moves it, once the delayed call is
    /// waiting at the server, so no other call of a busy machine runs out of time.</summary>
    private readonly ManualTimeProvider _clock = new();

    /// <summary>Longer than both limits; the server stops waiting when the game gives the call up.</summary>
    private static readonly TimeSpan FaultDelay = TimeSpan.FromSeconds(60);

    public static TheoryData<string, FaultKind> Matrix()
    {
        var data = new TheoryData<string, FaultKind>();
        foreach (var endpoint in new[] { "common/param", "masterdata.json", "users/login" })
            foreach (var kind in new[] { FaultKind.Http500, FaultKind.DropConnection, FaultKind.MalformedJson, FaultKind.Delay })
                data.Add(endpoint, kind);
        return data;
    }

    [Theory]
    [MemberData(nameof(Matrix))]
    public void A_start_up_fault_shows_a_visible_dialog_whose_retry_leads_home(string endpoint, FaultKind kind)
    {
        string? userCode = null;
        if (endpoint == "users/login")
        {
            using var first = new GameHost(_server, _device.Path);
            first.RegisterThroughTitle();
            userCode = GameSetting.UserCode;
        }
        var fault = new Fault(kind, kind == FaultKind.Delay ? (int)FaultDelay.TotalMilliseconds : 0, 1);
        if (endpoint != "users/login") _server.Server.Switches.SetFault(endpoint, fault);

        using var game = new GameHost(_server, _device.Path, loadTitle: false);
        HttpApiClient.Instance = new HttpApiClient(timeProvider: _clock);
        EncryptedDataCache.ReadClock = _clock;
        SceneLoader.TransitionToScene(LoginSceneNames.Login, LoadSceneMode.Single);
        if (endpoint == "users/login")
        {
            game.WaitUntil(() => game.Title is { } t && t.SetupCompleted.IsCompleted && !game.IsCurtainUp, "the title");
            _server.Server.Switches.SetFault(endpoint, fault);
            game.TapStart();
        }
        if (kind == FaultKind.Delay)
        {
            // The server has taken the fault: the delayed call is the one waiting, and its limit now passes.
            game.WaitUntil(() => _server.Server.Switches.Faults.Count == 0, "the delayed call at the server");
            _clock.Advance(TimeSpan.FromSeconds(HttpApiClient.HttpTimeoutSecs) + EncryptedDataCache.DefaultReadIdleTimeout);
        }

        game.WaitUntil(() => game.Dialog is not null, "the fault's dialog");
        game.Settle();
        var shot = game.Screenshot($"startup-fault-{endpoint.Replace('/', '-')}-{kind}");
        var buttons = DialogButtons();
        AssertVisible(game, buttons[^1], shot);
        game.PressDialogButton(buttons.Count - 1); // Retry is the last button

        if (endpoint != "users/login")
        {
            game.WaitUntil(() => game.Title is { } t && t.SetupCompleted.IsCompleted && !game.IsCurtainUp, "the title after the retry");
            game.RegisterThroughTitle();
        }
        else
        {
            // Retry logs in; an answer that does not read ends on the title, whose start logs in.
            game.WaitUntil(() => !game.IsCurtainUp && (game.IsLoaded(SceneName.Home) || game.Title?.SetupCompleted.IsCompleted == true),
                "Home or the title after the dialog");
            if (!game.IsLoaded(SceneName.Home))
            {
                game.TapStart();
                game.WaitUntil(() => game.IsLoaded(SceneName.Home) && !game.IsCurtainUp, "the home scene");
            }
            Assert.Equal(userCode, GameSetting.UserCode);
        }
        Assert.NotNull(UserDatas.UserData.Instance?.user);
        Assert.False(Application.IsQuitRequested);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{\"Acceptex\":true}")]
    [InlineData("")]
    public void With_consent_required_a_fresh_or_damaged_answer_shows_the_panel_above_the_curtain(string? storedAnswer)
    {
        if (storedAnswer is not null) File.WriteAllText(Path.Combine(_device.Path, Kestrune.Platform.LocalConsentService.FileName), storedAnswer);
        // The program's own consent stand-in, with consent required, in place of the scripted one.
        var consent = new Kestrune.Platform.LocalConsentService(_device.Path, consentRequired: true) { AskPlayer = Kestrune.Platform.ConsentPanel.AskAsync };
        using var game = new GameHost(new GameHostOptions
        {
            Server = _server, DataFolder = _device.Path, Services = (platform, _) => platform.Services with { Consent = consent },
        });
        SceneLoader.TransitionToScene(LoginSceneNames.Login, LoadSceneMode.Single);

        KSButton? Accept() => EngineObject.FindObjectsOfType<KSButton>().FirstOrDefault(b => b.GameObject.Name == "Accept");
        game.WaitUntil(() => Accept() is not null, "the consent panel");
        game.Settle();
        var shot = game.Screenshot("startup-consent-" + (storedAnswer is null ? "fresh" : storedAnswer.Length == 0 ? "empty" : "damaged"));
        Assert.True(game.IsCurtainUp, "the panel asks while the curtain is still up");
        AssertVisible(game, Accept()!, shot);
        game.TapAndSettle(Accept()!);

        game.WaitUntil(() => game.Title is { } t && t.SetupCompleted.IsCompleted && !game.IsCurtainUp, "the title after the answer");
        Assert.True(consent.CanRequestAds);
        Assert.True(new Kestrune.Platform.LocalConsentService(_device.Path, consentRequired: true).StoredAccepted);
    }

    private static IReadOnlyList<CommonDialogButtonView> DialogButtons() =>
        EngineObject.FindObjectsOfType<CommonDialogPrefabBaseView>().First(v => v.GetComponent<CommonDialogMessageModel>() is not null).Buttons;

    /// <summary>The button is drawn where it lies: the screen shows its own colour there, not what covers it.</summary>
    private static void AssertVisible(GameHost game, Component button, string shot)
    {
        var image = button.GetComponentsInChildren<Image>().First(i => i.GameObject.ActiveInHierarchy);
        // Near the left edge, clear of the label.
        var rect = image.GetComponent<RectTransform>()!.WorldRect;
        var drawn = game.Host.GetPixelAtReference(rect.X + rect.Width * 0.08f, rect.Y + rect.Height * 0.5f);
        var expected = image.Color;
        var distance = Math.Abs(drawn.Red - expected.R * 255) + Math.Abs(drawn.Green - expected.G * 255) + Math.Abs(drawn.Blue - expected.B * 255);
        Assert.True(distance < 90, $"the dialog's button is hidden: {drawn} drawn where it is {expected} (see {shot})");
    }
}
