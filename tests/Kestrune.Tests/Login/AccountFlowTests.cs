/*
 * Plays the title, transfer and deletion flows through a GameHost against the loopback server,
 * checking both what the player sees and what is stored. A GameHost is opened on a folder that
 * stands for one install, so opening another host on the same folder carries on from the state the
 * first one left. GameSetting, KSPlayerPrefs and the scene lookups are static and speak for the
 * host that is open, which is why the hosts run one after another. Steps follow one order: act,
 * wait for the scene or dialog, let it settle, then look up its view.
 */
using Kestrune.Engine;
using Kestrune.Login;
using Kestrune.Migration;
using Kestrune.Settings;

namespace Kestrune.Tests.Login;

/// <summary>The account's states at the title, transfer between two installs and deletion, through the screens,
/// against the local server on loopback.</summary>
public sealed class AccountFlowTests(LocalServer server) : IClassFixture<LocalServer>, IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test but shares the fixture, so Fresh()
    /// is called anew for every test.
    /// </summary>
    private readonly LocalServer _server = server.Fresh();
    /// <summary>
    /// Device A owns the account at the start; device B is only opened by the tests that move the
    /// account.
    /// </summary>
    private readonly TempFolder _deviceA = new();
    private readonly TempFolder _deviceB = new();

    /// <summary>
    /// By now the using blocks of the test have closed its hosts, so none is still open on these
    /// folders. The server is left alone because it belongs to the shared fixture.
    /// </summary>
    public void Dispose()
    {
        _deviceA.Dispose();
        _deviceB.Dispose();
    }

    private static bool IsOpen(string scene) => SceneManager.GetSceneByName(scene) is not null;

    /// <summary>
    /// Each value is one run of the theory. A state added here needs its own arrangement in the
    /// test, or CurrentEntryState will see a plain account.
    /// </summary>
    public static TheoryData<LoginService.EntryState> EntryStates => new()
    {
        LoginService.EntryState.TransferredAway,
        LoginService.EntryState.IncomingTransferToConfirm,
        LoginService.EntryState.OutgoingTransferCodeIssued,
        LoginService.EntryState.NoAccount,
        LoginService.EntryState.Account,
    };

    /// <summary>
    /// Arranges the state, confirms it, then starts from the title. NoAccount returns before the
    /// start tap and Account returns from its own case, so the other three share the closing check
    /// that home was not loaded.
    /// </summary>
    [Theory]
    [MemberData(nameof(EntryStates))]
    public void EachEntryStateEndsWhereItShould(LoginService.EntryState state)
    {
        using var game = new GameHost(_server, _deviceA.Path);
        // The transfer states are laid over a registered account, so the check of
        // CurrentEntryState also shows that they win over Account.
        if (state != LoginService.EntryState.NoAccount)
        {
            game.RegisterQuietly();
        }
        switch (state)
        {
            case LoginService.EntryState.TransferredAway:
                MigrationService.SetMigrationCompleted();
                break;
            case LoginService.EntryState.IncomingTransferToConfirm:
                // A code the server never issued: the confirmation is refused.
                GameSetting.MigrationCodeForConfirmation = "NOTISSUEDCODE";
                break;
            case LoginService.EntryState.OutgoingTransferCodeIssued:
                // The server issued no such code. The dialog must show the saved text, which is
                // compared again further down.
                KSPlayerPrefs.MigrationCredentials.Save(new MigrationCredentials(GameSetting.UserCode, "ISSUEDCODE1234"));
                break;
        }
        // Catches a wrong arrangement here, before it can turn into an unexplained timeout in a
        // later wait.
        Assert.Equal(state, LoginService.CurrentEntryState());

        if (state == LoginService.EntryState.NoAccount)
        {
            game.RegisterThroughTitle();
            Assert.False(string.IsNullOrEmpty(GameSetting.SessionId));
            return;
        }
        game.TapStart();
        switch (state)
        {
            case LoginService.EntryState.TransferredAway:
                game.WaitForDialog("migration_completed_header");
                // The curtain must already be down when this dialog shows; in the next case it may
                // still be lowering.
                Assert.False(game.IsCurtainUp);
                break;
            case LoginService.EntryState.IncomingTransferToConfirm:
                game.WaitForDialog("api_error");
                game.WaitUntil(() => !game.IsCurtainUp, "the curtain to lower");
                // A refusal keeps the code, so the transfer is still waiting to be confirmed at
                // the next start.
                Assert.Equal("NOTISSUEDCODE", GameSetting.MigrationCodeForConfirmation);
                break;
            case LoginService.EntryState.OutgoingTransferCodeIssued:
                // The model is awaited first; settling then gives its view time to be found by the
                // lookup below.
                game.WaitUntil(() => EngineObject.FindObjectOfType<CommonDialogMigrationDisplayCodeModel>() is not null, "the transfer codes");
                game.Settle();
                var view = EngineObject.FindObjectOfType<CommonDialogMigrationDisplayCodeView>()!;
                Assert.Equal("ISSUEDCODE1234", view.MigrationCodeText!.Value);
                // The same button reads "migration_title_button" when the codes are opened from
                // the settings, as in the transfer test.
                Assert.Equal(Texts.Get("close"), view.ReturnToTitleButtonText!.Value);
                // From the title, its button only closes the codes.
                game.TapAndSettle(view.ReturnToTitleButton!);
                Assert.False(IsOpen(MigrationSceneNames.DisplayCode));
                Assert.True(IsOpen(LoginSceneNames.Login));
                break;
            case LoginService.EntryState.Account:
                // Home can be loaded while the curtain still covers it, so both conditions are
                // needed.
                game.WaitUntil(() => game.IsLoaded(SceneName.Home) && !game.IsCurtainUp, "the home scene");
                return;
        }
        Assert.False(game.IsLoaded(SceneName.Home));
    }

    /// <summary>
    /// Three hosts in turn: A issues the code, B takes the account over, and A is opened again to
    /// learn that it has gone. Only the user code, the transfer code and the log lines pass between
    /// them as locals.
    /// </summary>
    [Fact]
    public void AnAccountMovesToAnotherInstallThroughTheTransferDialogs()
    {
        string userCode, code;
        // Collected from each host before it closes, for the search for secrets at the end.
        var lines = new List<string>();
        using (var a = new GameHost(_server, _deviceA.Path))
        {
            a.RegisterThroughTitle();
            userCode = GameSetting.UserCode;
            // A marker value: it is set on A before the code is issued, and finding 3 on B shows
            // that local settings travel with the account.
            LocalDataWrapper.SetInt(PrefsKey.MusicVolumeKey, 3);
            SceneLoader.TransitionToSceneWhenFree(SceneName.Settings, LoadSceneMode.Single);
            // The wait accepts a view that is still inactive, but the lookup after the settling
            // does not, so the view must have become active by then.
            a.WaitUntil(() => EngineObject.FindObjectOfType<SettingsMenuView>(includeInactive: true) is not null, "the settings");
            a.Settle(1f);
            a.Screenshot("settings-menu");
            a.TapAndSettle(EngineObject.FindObjectOfType<SettingsMenuView>()!.MigrationButton!);
            var start = EngineObject.FindObjectOfType<CommonDialogMigrationStartView>()!;
            a.Screenshot("transfer-start");
            a.TapAndSettle(start.GenerateCodeButton!);
            a.WaitForDialog("migration_start_confirm_header");
            // Button 1 is the one that goes ahead in the two-button dialogs; button 0 closes those
            // that only inform.
            a.PressDialogButton(1);
            a.WaitUntil(() => EngineObject.FindObjectOfType<CommonDialogMigrationDisplayCodeView>() is not null, "the issued codes");
            a.Settle();
            var shown = EngineObject.FindObjectOfType<CommonDialogMigrationDisplayCodeView>()!;
            Assert.Equal(userCode, shown.UserIdText!.Value);
            code = shown.MigrationCodeText!.Value;
            Assert.Equal(26, code.Length);
            Assert.Equal(Texts.Get("migration_title_button"), shown.ReturnToTitleButtonText!.Value);
            // These saved credentials are what brings the codes up again when A is reopened below.
            Assert.True(KSPlayerPrefs.MigrationCredentials.HasCredentials);
            a.Screenshot("transfer-codes");
            lines.AddRange(a.AllLines());
        }

        using (var b = new GameHost(_server, _deviceB.Path))
        {
            // The token has to be set and sent on this host, or the search of the log at the end
            // would have nothing to find.
            b.Platform.Push.Token = "push-token-of-device-b-0123456789";
            b.Platform.Push.SendToken();
            b.Tap(LoginScene.MenuButtonCentre);
            b.Settle();
            b.TapAndSettle(b.TitleView!.LoginMenu.MigrationButton!);
            b.WaitUntil(() => EngineObject.FindObjectOfType<CommonDialogMigrationInputCodeView>() is not null, "the code input");
            b.Settle();
            var input = EngineObject.FindObjectOfType<CommonDialogMigrationInputCodeView>()!;
            // TypeText goes to the host and names no field, so each field is tapped first to
            // receive the text.
            b.TapAndSettle(input.UserIdInput!, 0.1f);
            b.Host.TypeText(userCode);
            b.TapAndSettle(input.MigrationCodeInput!, 0.1f);
            b.Host.TypeText(code);
            b.Settle(0.2f);
            b.Screenshot("transfer-input");
            b.TapAndSettle(input.InputCodeConfirmButton!);
            b.WaitForDialog("migration_result_success_header");
            // The code is held from the take-over until the login has confirmed it; it is empty
            // again once home is reached.
            Assert.Equal(code, GameSetting.MigrationCodeForConfirmation);
            Assert.Equal(3, LocalDataWrapper.GetInt(PrefsKey.MusicVolumeKey));
            b.PressDialogButton(0);
            // Closing the input continues with consent (the transferred settings may hold it) and the login.
            b.WaitUntil(() => b.TitleView?.GdprView.IsShown == true || b.IsLoaded(SceneName.Home), "consent or home");
            if (!b.IsLoaded(SceneName.Home))
            {
                b.AcceptConsent();
            }
            b.WaitUntil(() => b.IsLoaded(SceneName.Home) && !b.IsCurtainUp, "the home scene on the new install");
            Assert.Equal(userCode, GameSetting.UserCode);
            Assert.Equal("", GameSetting.MigrationCodeForConfirmation);
            lines.AddRange(b.AllLines());
        }

        // Same folder as the first host, so the issued code is still saved here, although B has
        // finished the transfer in the meantime.
        using (var a = new GameHost(_server, _deviceA.Path))
        {
            a.TapStart();
            a.WaitUntil(() => EngineObject.FindObjectOfType<CommonDialogMigrationDisplayCodeView>() is not null, "the codes at the title");
            a.Settle();
            a.TapAndSettle(EngineObject.FindObjectOfType<CommonDialogMigrationDisplayCodeView>()!.CancelMigrationButton!);
            a.WaitForDialog("migration_cancel_confirm_header");
            // Accepting the cancellation comes too late: the game reports a completed transfer and
            // marks this install as transferred away.
            a.PressDialogButton(1);
            a.WaitForDialog("migration_completed_header");
            Assert.True(MigrationService.IsMigrationCompleted());
            a.PressDialogButton(0);
            // The title is set up again after the dialog, so the entry state is read only once
            // that setup is done and the curtain is down.
            a.WaitUntil(() => a.Title is { } t && t.SetupCompleted.IsCompleted && !a.IsCurtainUp, "the title again");
            Assert.Equal(LoginService.EntryState.TransferredAway, LoginService.CurrentEntryState());
            lines.AddRange(a.AllLines());
        }

        // Neither the transfer code nor the push token reached any log line.
        Assert.DoesNotContain(lines, l => l.Contains(code, StringComparison.Ordinal));
        // Only the start of the token is searched for, so a line with a shortened token would be
        // found too.
        Assert.DoesNotContain(lines, l => l.Contains("push-token-of-device-b", StringComparison.Ordinal));
    }

    /// <summary>
    /// The export is broken on the old install when the code is issued, and the new install must
    /// refuse it as a whole, keeping its own settings and gaining no session.
    /// </summary>
    [Fact]
    public void ADamagedExportChangesNothingOnTheNewInstall()
    {
        string userCode, code;
        using (var a = new GameHost(_server, _deviceA.Path))
        {
            a.RegisterQuietly();
            userCode = GameSetting.UserCode;
            // The provider is static, so it is put back in the finally block; otherwise later
            // tests would export the broken text.
            var previous = Kestrune.Api.RequestSchema.RequestContext.LocalDataExportProvider;
            // The text starts with a readable entry and then breaks off, so an import that wrote
            // values as it read them could be caught halfway.
            Kestrune.Api.RequestSchema.RequestContext.LocalDataExportProvider = () => "{\"bgm_volume\": 3, broken";
            try
            {
                code = a.Run(async () => (await MigrationFlow.RequestMigrationCodesAsync())!.MigrationCode, "the issue");
            }
            finally
            {
                Kestrune.Api.RequestSchema.RequestContext.LocalDataExportProvider = previous;
            }
        }
        using var b = new GameHost(_server, _deviceB.Path);
        // Values of the new install's own, set before the take-over so that any overwriting shows.
        LocalDataWrapper.SetInt(PrefsKey.MusicVolumeKey, 9);
        KSPlayerPrefs.HasAcceptedGdpr.Value = true;
        b.Run(async () =>
        {
            await MigrationFlow.SendMigrationCodes(new MigrationCredentials(userCode, code), null, null, null);
            return true;
        }, "the take-over");
        b.WaitForDialog("migration_result_fail_header");
        Assert.Equal(9, LocalDataWrapper.GetInt(PrefsKey.MusicVolumeKey));
        Assert.True(KSPlayerPrefs.HasAcceptedGdpr.Value);
        Assert.Equal("", GameSetting.SessionId);
        // With no code left to confirm, the next start does not resume the failed transfer.
        Assert.Equal("", GameSetting.MigrationCodeForConfirmation);
    }

    /// <summary>
    /// Follows one install from registration through both confirmations to a second registration,
    /// checking what the deletion clears and what it leaves for the next start.
    /// </summary>
    [Fact]
    public void DeletionAsksTwiceAndTheNextStartIsANewPlayer()
    {
        using var game = new GameHost(_server, _deviceA.Path);
        game.RegisterThroughTitle();
        var oldCode = GameSetting.UserCode;
        SceneLoader.TransitionToSceneWhenFree(LoginSceneNames.Login, LoadSceneMode.Single);
        // The home's opening story, cut off by the title, holds taps for its first second.
        game.WaitUntil(() => game.Title is { } t && t.SetupCompleted.IsCompleted && !game.IsCurtainUp && game.BlockCount == 0, "the title");
        game.Tap(LoginScene.MenuButtonCentre);
        game.Settle();
        game.Screenshot("title-menu");
        game.TapAndSettle(game.TitleView!.LoginMenu.DeleteAccountButton!);
        game.WaitForDialog("delete_account_check_header_1");
        game.PressDialogButton(1);
        game.WaitForDialog("delete_account_check_header_2");
        // The final accept waits two seconds before it can be pressed.
        game.PressDialogButton(1);
        // The press above fell within the waiting time, so the second question must still be open;
        // the same press works once SecondAcceptDisableSecs have passed.
        Assert.NotNull(game.Dialog);
        Assert.Equal(Texts.Get("delete_account_check_header_2"), game.Dialog!.TitleText);
        game.Settle(DeleteAccountService.SecondAcceptDisableSecs);
        game.PressDialogButton(1);
        game.WaitForDialog("delete_account_complete_header");
        Assert.Equal("", GameSetting.SessionId);
        // Consent is forgotten with the account, which is why the new player is asked for it again
        // below.
        Assert.False(KSPlayerPrefs.HasAcceptedGdpr.Value);
        Assert.True(DeleteAccountService.DidDeleteAccount);
        game.PressDialogButton(0);
        game.WaitUntil(() => game.Title is { } t && t.SetupCompleted.IsCompleted && !game.IsCurtainUp, "the title after deletion");

        game.TapStart();
        game.WaitForDialog("account_deleted_header");
        game.PressDialogButton(0);
        // The flag lasts for one notice: the start after the deletion shows it, and closing it
        // clears the flag.
        Assert.False(DeleteAccountService.DidDeleteAccount);
        Assert.True(game.TitleView!.IsNewUserMenuShown);
        // The deletion forgot the tutorial's progress too; this new player skips it.
        Assert.Equal(0, KSPlayerPrefs.TutorialProgress.Value);
        GameHost.SkipTutorial();
        game.TapAndSettle(game.TitleView.RegisterButton!);
        game.AcceptConsent();
        game.WaitUntil(() => game.IsLoaded(SceneName.Home) && !game.IsCurtainUp, "the home scene of the new player");
        // A different code shows that a new account was made and the old one was not resumed.
        Assert.NotEqual(oldCode, GameSetting.UserCode);
    }
}
