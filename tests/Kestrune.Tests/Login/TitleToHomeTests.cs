/*
 * Drives the game from the title to Home against a local server and checks what the player sees,
 * what is stored and what is logged. A second GameHost on the same folder plays the next start of
 * the same install, so the first must be disposed before it. Server switches are set before the
 * host when the set-up itself has to meet them, and after it when the title has to be ready first.
 * Tests of events during play use OpenReceivedItems to make the game call the server.
 */
using Kestrune.Api;
using Kestrune.Engine;
using Kestrune.Login;
using Kestrune.Server.Switches;

namespace Kestrune.Tests.Login;

/// <summary>The player's road from the title into the home shop against the local server on loopback.</summary>
public sealed class TitleToHomeTests(LocalServer server) : IClassFixture<LocalServer>, IDisposable
{
    private readonly LocalServer _server = server.Fresh();
    private readonly TempFolder _device = new();

    public void Dispose()
    {
        _device.Dispose();
    }

    private string CacheFile(string name) => Path.Combine(_device.Path, name);

    /// <summary>
    /// Samples every eighth pixel in both directions and counts the different colours: an 80 by 80
    /// picture gives 100 samples, and a screen of one flat colour gives 1, well below the limit of
    /// 20 the caller sets.
    /// </summary>
    private static int DistinctColours(GameHost game)
    {
        using var bitmap = game.Host.Capture();
        var colours = new HashSet<uint>();
        for (int y = 0; y < bitmap.Height; y += 8)
        {
            for (int x = 0; x < bitmap.Width; x += 8)
            {
                colours.Add((uint)bitmap.GetPixel(x, y));
            }
        }
        return colours.Count;
    }

    /// <summary>The settings tab, then its received-items button: one server call.</summary>
    internal static void OpenReceivedItems(GameHost game)
    {
        // Callers set their server switch first, since the tap at the end makes the call that
        // meets it. The method settles only briefly and does not wait for the answer, so callers
        // wait for the dialog themselves.
        SceneLoader.TransitionToSceneWhenFree(SceneName.Settings, LoadSceneMode.Single);
        game.WaitUntil(() => EngineObject.FindObjectOfType<Kestrune.Settings.SettingsMenuView>(includeInactive: true) is not null, "the settings");
        game.Settle(1f);
        var button = EngineObject.FindObjectOfType<Kestrune.Settings.SettingsMenuView>(includeInactive: true)!.ReceivedItemsButton!;
        // The search above also accepts an inactive view, so this makes sure that the button can
        // really be tapped.
        Assert.True(button.GameObject.ActiveInHierarchy, "the received-items button is on screen");
        game.TapAndSettle(button, 0.1f);
    }

    [Fact]
    public void FirstStartRegistersAndReachesHomeAndTheNextStartLogsInFromTheCache()
    {
        // Kept outside the blocks because the second start is compared with values taken before
        // the first host is disposed.
        DateTime masterWritten, textsWritten;
        string userCode;
        using (var game = new GameHost(_server, _device.Path))
        {
            // The first start downloads both files and remembers the version it set up.
            Assert.NotNull(MasterData.Instance);
            Assert.NotNull(Localization.Instance);
            Assert.Equal(LoginModel.AppVersion(), LocalDataWrapper.GetString(PrefsKey.LastAppVersionKey));
            game.Settle();
            game.Screenshot("title");
            Assert.True(DistinctColours(game) > 20, "the title screen is blank");
            Assert.Contains(Texts.Get("ui_title_tap_to_start"), game.TitleView!.GetComponentsInChildren<Text>().Select(t => t.Value));

            game.RegisterThroughTitle();
            userCode = GameSetting.UserCode;
            Assert.False(string.IsNullOrWhiteSpace(GameSetting.SessionId));
            // Exactly ten digits: 0123456789 passes, while nine digits or a letter fail.
            Assert.Matches("^[0-9]{10}$", userCode);
            Assert.True(KSPlayerPrefs.HasAcceptedGdpr.Value);
            Assert.NotNull(UserDatas.UserData.Instance?.user);
            Assert.True(PersistentView.Instance.IsFooterVisible);
            Assert.True(PersistentView.Instance.IsHeaderVisible);
            game.Settle(1f);
            game.Screenshot("home");
            // The write times stand for the downloads: a file written again by the second start
            // would carry a later time.
            masterWritten = File.GetLastWriteTimeUtc(CacheFile("LocalMasterData.dat"));
            textsWritten = File.GetLastWriteTimeUtc(CacheFile("LocalizationData.dat"));
        }

        using (var game = new GameHost(_server, _device.Path))
        {
            // Same version, current caches: nothing is downloaded again.
            Assert.Equal(masterWritten, File.GetLastWriteTimeUtc(CacheFile("LocalMasterData.dat")));
            Assert.Equal(textsWritten, File.GetLastWriteTimeUtc(CacheFile("LocalizationData.dat")));
            // Checked before the tap: the stored account alone must already decide that this start
            // logs in and does not offer registration.
            Assert.Equal(LoginService.EntryState.Account, LoginService.CurrentEntryState());
            game.TapStart();
            game.WaitUntil(() => game.IsLoaded(SceneName.Home) && !game.IsCurtainUp, "the home scene");
            Assert.Equal(userCode, GameSetting.UserCode);
            Assert.True(UserDatas.UserData.Instance!.user!.shop_level >= 1);
        }
    }

    [Fact]
    public void TheAccountsCredentialsNeverReachTheLogEvenAtTheDebugLevel()
    {
        // The log level is static and outlives this test, so it is restored in the finally block
        // whatever happens.
        var before = Log.MinimumLevel;
        Log.MinimumLevel = LogLevel.Debug;
        try
        {
            using var game = new GameHost(_server, _device.Path);
            // The token is sent explicitly, and the transfer code requested below without its
            // screen, so that all the calls carrying credentials have run before the log is read.
            game.Platform.Push.SendToken();
            game.RegisterThroughTitle();
            var issued = game.Run(() => HttpApiService.HandleHttpRequest<Kestrune.Api.ResponseSchema.MigrationGenerateCodeResponse>(
                new Kestrune.Api.RequestSchema.MigrationGenerateCodeRequest()), "the transfer code");
            // The log is searched in two steps. The answer lines must be there first, since a log
            // without those calls would pass the search for secrets without proving anything.
            var lines = game.AllLines();
            // The calls that carry them did run: registration, login, push token and transfer code.
            foreach (var endpoint in new[] { HttpApiEndpoint.UserRegister, HttpApiEndpoint.UserLogin, HttpApiEndpoint.UserDeviceToken, HttpApiEndpoint.MigrationCodeUser })
                Assert.Contains(lines, l => l.StartsWith("Answer from " + endpoint + ":", StringComparison.Ordinal));
            foreach (var secret in new[] { GameSetting.SessionId, issued!.migration_code, game.Platform.Push.Token })
            {
                // A credential that was not issued could not be looked for, so each must have a
                // value before its absence from the lines means something.
                Assert.False(string.IsNullOrEmpty(secret));
                Assert.DoesNotContain(lines, l => l.Contains(secret!, StringComparison.Ordinal));
            }
            // The player's state is a debug matter, not an information line.
            Assert.DoesNotContain(game.Lines(LogLevel.Info), l => l.Contains("\"user_data\"", StringComparison.Ordinal));
        }
        finally
        {
            Log.MinimumLevel = before;
        }
    }

    [Fact]
    public void MaintenanceShowsItsNoticeAndStaysOnTheTitle()
    {
        using var game = new GameHost(_server, _device.Path);
        // Set after the host has brought up the title, so the tap is the first to meet it. No end
        // is given, hence the text for an unknown end in the dialog.
        _server.Server.Switches.SetMaintenance(true, null);
        game.TapStart();
        game.WaitForDialog("api_maintenance");
        Assert.Contains(Texts.Get("api_maintenance_no_end"), game.Dialog!.Body);
        game.PressDialogButton(0);
        game.Settle();
        Assert.Null(game.Dialog);
        Assert.True(game.IsLoaded(LoginSceneNames.Login));
        // Closing the notice must end the attempt: neither the new-player buttons nor Home may
        // follow.
        Assert.False(game.TitleView!.IsNewUserMenuShown);
        Assert.False(game.IsLoaded(SceneName.Home));
    }

    [Fact]
    public void MaintenanceDuringPlayReturnsToTheTitle()
    {
        using (var first = new GameHost(_server, _device.Path))
        {
            // Only the account left in the folder matters; with it, the tap in the next start
            // leads to the shop without registration.
            first.RegisterThroughTitle();
        }
        using var game = new GameHost(_server, _device.Path);
        game.TapStart();
        game.WaitForShop();
        // Switched on only once the shop is up, so that the login still succeeds and the next call
        // is the one refused.
        _server.Server.Switches.SetMaintenance(true, 1_950_000_000);
        // Any call now answers the maintenance state; its notice leads back to the title.
        OpenReceivedItems(game);
        game.WaitForDialog("api_maintenance");
        game.PressDialogButton(0);
        game.WaitUntil(() => game.IsLoaded(LoginSceneNames.Login) && game.Title!.SetupCompleted.IsCompleted, "the title");
        Assert.False(game.IsLoaded(SceneName.Home));
    }

    [Fact]
    public void ARequiredUpdateOpensTheStorePageAndReturnsToTheTitle()
    {
        using (var first = new GameHost(_server, _device.Path))
        {
            first.RegisterThroughTitle();
        }
        using var game = new GameHost(_server, _device.Path);
        // Set after the title is ready, so the tap meets it and not the set-up.
        _server.Server.Switches.AppUpdateNeeded = true;
        game.TapStart();
        game.WaitForDialog("app_update_needed");
        game.PressDialogButton(0);
        game.WaitUntil(() => game.Title is { } t && t.SetupCompleted.IsCompleted && !game.IsCurtainUp, "the title");
        // Compares the whole list, so opening the page twice or any other page as well would fail.
        Assert.Equal([Constant.AppStoreUrl], game.OpenedUrls);
        Assert.False(game.IsLoaded(SceneName.Home));
    }

    [Fact]
    public void ADataStampBumpDownloadsTheFilesAgain()
    {
        long firstStamp;
        using (var game = new GameHost(_server, _device.Path))
        {
            firstStamp = MasterData.Instance!.updatedAt;
        }
        // Bumped between the two starts: the caches in the folder now carry older stamps than the
        // server.
        _server.Server.Switches.BumpStamps(masterData: true, localization: true, assets: false);
        using (var game = new GameHost(_server, _device.Path))
        {
            // Data read from the old cache would still have the first stamp, so a greater one
            // shows that the file was fetched again.
            Assert.True(MasterData.Instance!.updatedAt > firstStamp);
            Assert.Contains(game.Lines(LogLevel.Info), l => l.Contains("Masterdata was loaded", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void ADataRefreshDuringPlayDeletesTheCachesAndTheTitleDownloadsThemAgain()
    {
        using var game = new GameHost(_server, _device.Path);
        game.RegisterThroughTitle();
        var stamp = MasterData.Instance!.updatedAt;
        // The running game keeps the data it has loaded; it learns of the new stamp only with its
        // next server call, which the line below makes.
        _server.Server.Switches.BumpStamps(masterData: true, localization: false, assets: false);
        OpenReceivedItems(game);
        game.WaitUntil(() => game.Dialog is not null, "the data refresh notice");
        game.PressDialogButton(0);
        game.WaitUntil(() => game.IsLoaded(LoginSceneNames.Login) && game.Title!.SetupCompleted.IsCompleted && !game.IsCurtainUp, "the title");
        // The title's set-up has finished by now, so the newer stamp comes from the download it
        // made.
        Assert.True(MasterData.Instance!.updatedAt > stamp);
    }

    [Fact]
    public void ADroppedConnectionOffersRetryAndThenSucceeds()
    {
        // The last argument limits the fault to one call, so the retry gets through. It is set
        // before the game starts because the set-up makes this call, and the title is not loaded
        // by the host, as the dialog appears before the set-up can complete.
        _server.Server.Switches.SetFault("common/param", new Fault(FaultKind.DropConnection, 0, 1));
        using var game = new GameHost(_server, _device.Path, loadTitle: false);
        SceneLoader.TransitionToSceneWhenFree(LoginSceneNames.Login, LoadSceneMode.Single);
        // No texts yet on a first start: the dialog shows the game's own default texts.
        game.WaitUntil(() => game.Dialog is not null, "the connection-error dialog");
        Assert.Equal(Texts.Get("connection_error", "通信エラー", "Connection Error"), game.Dialog!.TitleText);
        Assert.True(game.IsCurtainUp);
        // The failed call comes before the master data is loaded, so the set-up must still be
        // waiting at this point.
        Assert.Null(MasterData.Instance);
        // Retry is the second button.
        game.PressDialogButton(1);
        game.WaitUntil(() => game.Title!.SetupCompleted.IsCompleted && !game.IsCurtainUp, "the set-up after the retry");
        Assert.NotNull(MasterData.Instance);
        Assert.False(Application.IsQuitRequested);
    }

    [Fact]
    public void ClosingTheAppInTheMaintenanceCheckGoesNoFurther()
    {
        using var game = new GameHost(_server, _device.Path);
        // Set after the set-up has made its own call to this endpoint, so the single fault is left
        // for the check that the tap starts.
        _server.Server.Switches.SetFault("common/param", new Fault(FaultKind.DropConnection, 0, 1));
        game.TapStart();
        game.WaitForDialog("connection_error");
        // The first button closes the app, whereas the second one retries.
        game.PressDialogButton(0);
        game.Settle();
        // The quit is only recorded here and the test goes on running, which lets the lines below
        // check that the title stayed as it was.
        Assert.True(Application.IsQuitRequested);
        Assert.Contains(game.Lines(LogLevel.Info), l => l.StartsWith("Application was closed. (", StringComparison.Ordinal));
        // Neither the new-player buttons nor the consent view nor a login follow.
        Assert.False(game.TitleView!.IsNewUserMenuShown);
        Assert.False(game.TitleView.GdprView.IsShown);
        Assert.False(game.IsCurtainUp);
    }
}
