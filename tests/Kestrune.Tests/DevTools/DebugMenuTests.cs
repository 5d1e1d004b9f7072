/*
 * Drives the developer menu as a player would, by taps and keys on a GameHost, then checks stored
 * values, toasts and loaded scenes. Title() starts a game at the login scene and waits for its
 * set-up, OpenMenu() opens the menu over it, and Menu looks up the view now open. State passes
 * between games through the temporary device folder: a second host in the same test reads what the
 * first one stored, which is how the two resets are checked across a restart. Those tests dispose
 * the first host before they build the second.
 */
using Kestrune.Api.RequestSchema;
using Kestrune.DevTools;
using Kestrune.Engine;
using Kestrune.Login;
using Kestrune.Protocol;

namespace Kestrune.Tests.DevTools;

/// <summary>The developer menu "Debug" from the title's developer button: the user reset (what goes, what stays),
/// the tutorial reset and the server type, against the local server; and no tools in a run without them.</summary>
public sealed class DebugMenuTests(LocalServer server) : IClassFixture<LocalServer>, IDisposable
{
    /// <summary>
    /// xUnit shares the LocalServer fixture across the class but builds a new instance of the class
    /// for each test case, so Fresh() runs again before each case.
    /// </summary>
    private readonly LocalServer _server = server.Fresh();
    /// <summary>
    /// The data folder of the hosts a test starts. It outlives a single host, so a second host in
    /// the same test starts on the first one's stored data.
    /// </summary>
    private readonly TempFolder _device = new();

    /// <summary>
    /// xUnit calls this after the test method has returned, when the hosts held by its using
    /// statements are already disposed and have let go of the folder.
    /// </summary>
    public void Dispose() => _device.Dispose();

    /// <summary>
    /// Starts a game on this test's device folder and returns it ready for taps. The caller owns
    /// the host and disposes it.
    /// </summary>
    private GameHost Title(bool tools = true)
    {
        var game = new GameHost(new GameHostOptions
        {
            Server = _server, DataFolder = _device.Path, FirstScene = LoginSceneNames.Login, DeveloperTools = tools,
        });
        // The pattern covers the frames in which no title exists yet. The set-up task and the
        // curtain are waited for together, because a completed task alone does not say that the
        // curtain has gone.
        game.WaitUntil(() => game.Title is { } title && title.SetupCompleted.IsCompleted && !game.IsCurtainUp, "the title's set-up");
        return game;
    }

    /// <summary>
    /// Looked up at each read and not kept, because a test may close the menu and open it again,
    /// which can bring a new view. Read it while the menu is open: with no DebugView the lookup
    /// gives null, which the "!" merely hides from the compiler.
    /// </summary>
    private static DebugView Menu => EngineObject.FindObjectOfType<DebugView>()!;

    /// <summary>
    /// Needs a host from Title() with the tools on: without them OpenDebugButton is null. On return
    /// the menu's model is live and the screen has settled, so its buttons can be tapped at once.
    /// </summary>
    private static void OpenMenu(GameHost game)
    {
        game.TapAndSettle(game.TitleView!.OpenDebugButton!);
        // Until the scene has loaded the lookup gives null, and comparing with true counts that as
        // "not yet" and does not throw.
        game.WaitUntil(() => EngineObject.FindObjectOfType<DebugModel>()?.IsLive == true, "the developer menu");
        game.Settle();
    }

    /// <summary>
    /// Checks the absence of the tools in three places: the button on the title, the scene registry
    /// and the stored server type.
    /// </summary>
    [Fact]
    public void WithoutTheToolsTheTitleHasNoDeveloperButtonAndNoToolIsRegistered()
    {
        using var game = Title(tools: false);
        Assert.Null(game.TitleView!.OpenDebugButton);
        // The scene name is passed as the message too, so that a failure says which scene is
        // registered.
        Assert.All(Kestrune.Tests.App.SceneRegistryTests.DevToolsSceneNames(), name => Assert.False(SceneManager.IsRegistered(name), name));
        // A released game reads Production whatever an earlier developer run stored.
        LocalDataWrapper.SetInt(PrefsKey.ApiType, (int)ServerType.Develop);
        // Develop has just been stored, so Production here can't come from the stored value: with
        // the tools off the getter has to disregard it.
        Assert.Equal(ServerType.Production, GameSetting.ServerType);
    }

    /// <summary>
    /// Whether the title's set-up ran again is told by the identity of its task: after the menu
    /// closes, SetupCompleted must be another object than before.
    /// </summary>
    [Fact]
    public void TheTitlesDeveloperButtonOpensTheMenuAndClosingItRunsTheTitlesSetUpAgain()
    {
        using var game = Title();
        OpenMenu(game);
        Assert.True(game.IsLoaded(DevToolsSceneNames.Debug));
        // A new device folder starts on Production. The dropdown's value is compared with the
        // enum's number, so the list must keep the order of ServerType.
        Assert.Equal((int)ServerType.Production, Menu.ServerSwitchDropdown!.Value);
        Assert.StartsWith("Master data: ", Menu.MasterDataUpdatedAtText!.Value, StringComparison.Ordinal);
        // Kept for the reference comparison below. Its completion would tell nothing, since
        // Title() has already waited for it.
        var firstSetUp = game.Title!.SetupCompleted;

        // The back key closes the menu only.
        game.Host.PressKey(Key.Escape);
        game.Settle();
        Assert.False(game.IsLoaded(DevToolsSceneNames.Debug));
        Assert.True(game.IsLoaded(LoginSceneNames.Login));
        Assert.NotSame(firstSetUp, game.Title!.SetupCompleted);
        // A new task alone shows that the set-up started; this wait shows that it also ends and
        // that the curtain goes again.
        game.WaitUntil(() => game.Title!.SetupCompleted.IsCompleted && !game.IsCurtainUp, "the title's set-up again");
    }

    /// <summary>One row per value the reset touches: how to set it before, how to read it after, and whether it stays.</summary>
    private static readonly (string Value, Action Set, Func<object?> Read, object? Before, object? AfterWhenWiped, bool Kept)[] ResetTable =
    [
        ("session id", () => { }, () => GameSetting.SessionId, null, "", false),
        ("user code", () => { }, () => GameSetting.UserCode, null, "", false),
        ("tutorial progress", () => KSPlayerPrefs.TutorialProgress.Value = 4, () => KSPlayerPrefs.TutorialProgress.Value, 4, 0, false),
        ("consent accepted", () => KSPlayerPrefs.HasAcceptedGdpr.Value = true, () => KSPlayerPrefs.HasAcceptedGdpr.Value, true, false, false),
        ("a quest seen", () => LocalDataWrapper.SetBool(PrefsKey.IsQuestSeenByPlayerKey(1), true), () => LocalDataWrapper.GetBool(PrefsKey.IsQuestSeenByPlayerKey(1)), true, false, false),
        ("decoration tour seen", () => LocalDataWrapper.SetBool(PrefsKey.DecorationShopTutorialDidSeeKey, true), () => LocalDataWrapper.GetBool(PrefsKey.DecorationShopTutorialDidSeeKey), true, false, false),
        ("story overlay flag", () => LocalDataWrapper.SetBool(PrefsKey.DebugDisplayStoryDebug, true), () => LocalDataWrapper.GetBool(PrefsKey.DebugDisplayStoryDebug), true, false, false),
        ("sold-out notifications", () => LocalDataWrapper.SetBool(PrefsKey.ReceiveSoldOutNotificationsKey, false), () => LocalDataWrapper.HasKey(PrefsKey.ReceiveSoldOutNotificationsKey), true, false, false),
        ("recipe history", () => RecipeHistoryService.AddRecipeToHistory(1, new([new UsedAlchemyItem(1, 2)])), () => RecipeHistoryService.GetSlots(1) is not null, true, false, false),
        ("server type", () => GameSetting.SwitchApiBaseUrl(ServerType.Staging), () => GameSetting.ServerType, ServerType.Staging, null, true),
        ("skip tutorial", () => KSPlayerPrefs.SkipTutorial.Value = true, () => KSPlayerPrefs.SkipTutorial.Value, true, null, true),
        ("music", () => LocalDataWrapper.SetSoundSettings(SoundType.Music, new SoundSettingsData(true, 3)), () => Sound(SoundType.Music), (true, 3), null, true),
        ("sound effects", () => LocalDataWrapper.SetSoundSettings(SoundType.SoundEffects, new SoundSettingsData(false, 7)), () => Sound(SoundType.SoundEffects), (false, 7), null, true),
    ];

    /// <summary>
    /// Turns the settings into a (muted, volume) tuple, which compares by value even when boxed as
    /// an object in the table. SoundSettingsData(true, 3) reads back as (true, 3).
    /// </summary>
    private static (bool, int) Sound(SoundType type) => LocalDataWrapper.GetSoundSettings(type) is var s ? (s.IsMuted, s.Volume) : default;

    /// <summary>
    /// Runs the table through the whole reset: set the values, snapshot them, cancel once, confirm
    /// once, compare, then start a second game on the same folder. The order matters, as the
    /// snapshot serves both the cancel check and the rows that are kept.
    /// </summary>
    [Fact]
    public void TheUserResetWipesThePlayerAndKeepsTheServerTheSkipFlagAndTheSoundSettings()
    {
        using (var game = Title())
        {
            // Gives the install a session id and a user code. Their rows in the table have an
            // empty Set, so without this step there would be nothing for the reset to wipe.
            game.RegisterQuietly();
            foreach (var row in ResetTable) row.Set();
            // An old version is stored so that the check after the reset can tell a rewritten
            // value from one left alone.
            LocalDataWrapper.SetString(PrefsKey.LastAppVersionKey, "0.0.1");
            // ToArray reads the values now. A lazy query would run the Read functions again later
            // and compare the state after the reset with itself.
            var before = ResetTable.Select(r => r.Read()).ToArray();
            // The session id differs per registration, so its row has no Before value and the loop
            // below skips it. Without this check an id that was empty from the start would pass as
            // wiped.
            Assert.NotEqual("", GameSetting.SessionId);
            // Proves that each Set with a known value took effect. The sold-out row stores false
            // but expects true, because its Read asks whether the key exists and not what it
            // holds.
            for (int i = 0; i < ResetTable.Length; i++)
                if (ResetTable[i].Before is { } expected) Assert.Equal(expected, before[i]);
            OpenMenu(game);

            // Cancel changes nothing.
            game.TapAndSettle(Menu.ResetPlayerPrefsButton!);
            // The question is told from the later answer by its title, as both are shown through
            // game.Dialog.
            game.WaitUntil(() => game.Dialog?.TitleText == DebugModel.ResetTitle, "the reset question");
            game.Settle();
            // Button 0 is Cancel and button 1 confirms.
            game.PressDialogButton(0);
            Assert.Equal(before, ResetTable.Select(r => r.Read()).ToArray());

            // Cancelling leaves the menu open, so the same button can be tapped again without
            // another OpenMenu().
            game.TapAndSettle(Menu.ResetPlayerPrefsButton!);
            game.WaitUntil(() => game.Dialog?.TitleText == DebugModel.ResetTitle, "the reset question");
            game.Settle();
            game.PressDialogButton(1);
            // Waiting for another title than the question's makes sure the reset has answered
            // before the values are read.
            game.WaitUntil(() => game.Dialog?.TitleText == DebugModel.ResetDoneTitle, "the reset's answer");
            Assert.Equal(DebugModel.ResetDoneBody, game.Dialog!.Body);
            // Mismatches are gathered and asserted once after the loop, so one run names all the
            // rows that are wrong and not just the first.
            var failures = new List<string>();
            for (int i = 0; i < ResetTable.Length; i++)
            {
                var row = ResetTable[i];
                // A kept row must still equal its snapshot, any other its wiped value. Tutorial
                // progress goes from 4 to 0, while the server type must still read Staging.
                var expected = row.Kept ? before[i] : row.AfterWhenWiped;
                // The static Equals accepts null on either side and compares boxed numbers, enums
                // and tuples by value, where == on objects would compare references.
                if (!Equals(expected, row.Read())) failures.Add($"{row.Value}: {row.Read()} instead of {expected}");
            }
            Assert.True(failures.Count == 0, string.Join("\n", failures));
            // The version is not left at 0.0.1 and not left empty: after the reset the store holds
            // the running app's version.
            Assert.Equal(LoginModel.AppVersion(), LocalDataWrapper.GetString(PrefsKey.LastAppVersionKey));
            // Keeping the server type is not enough: the assets address in use must be Staging's
            // as well.
            Assert.Equal(KestruneSettings.Current.GetServer(ServerType.Staging).AssetsUrl, GameSetting.AssetsUrl);
        }
        // The next start is a new install on the kept server.
        using var next = Title();
        Assert.Equal(ServerType.Staging, GameSetting.ServerType);
        Assert.Equal("", GameSetting.SessionId);
        // With the session id gone, the start button has to lead to the new-player buttons and not
        // into the game.
        next.TapStart();
        next.WaitUntil(() => next.TitleView!.IsNewUserMenuShown, "the new-player buttons");
    }

    /// <summary>
    /// The case without an account: nothing is registered, so there is none to set aside and the
    /// reset has just the progress to clear.
    /// </summary>
    [Fact]
    public void TheTutorialResetPlaysTheFirstRunTutorialFromItsStartAtTheNextStart()
    {
        using (var game = Title())
        {
            // An install whose first-run tutorial had been played up to its end sequence.
            GameHost.SkipTutorial();
            OpenMenu(game);
            game.TapAndSettle(Menu.TutorialResetButton!, 0.1f);
            // The whole message is compared, so the extra line about an account set aside would
            // fail here. The registered case below expects that line.
            Assert.Equal(DebugModel.TutorialResetDone, PersistentView.Instance.OperationErrorView!.Message!.Value);
            Assert.Equal(0, KSPlayerPrefs.TutorialProgress.Value);
        }
        // A new host on the same folder shows that the zero was stored and not merely held in
        // memory.
        using var next = Title();
        Assert.Equal(0, KSPlayerPrefs.TutorialProgress.Value);
        next.StartNewGameWithTutorial();
        // The first chapter plays: nothing is counted as played yet.
        next.Settle(2f);
        // Progress 0 would also hold if no tutorial had started, so both checks are needed.
        Assert.True(Kestrune.Tutorials.TutorialService.IsTutorialRunning);
        Assert.Equal(0, KSPlayerPrefs.TutorialProgress.Value);
    }

    /// <summary>
    /// The counterpart with an account: the reset must clear the login as well, or the next start
    /// would go on with the old player, and it must save the account first.
    /// </summary>
    [Fact]
    public void OnARegisteredInstallTheTutorialResetSetsTheAccountAsideAndTheNextStartPlaysTheTutorial()
    {
        string userCode, sessionId;
        using (var game = Title())
        {
            game.RegisterQuietly();
            GameHost.SkipTutorial();
            // A music setting chosen by the test, so that the check after the reset shows it
            // untouched.
            LocalDataWrapper.SetSoundSettings(SoundType.Music, new SoundSettingsData(true, 3));
            (userCode, sessionId) = (GameSetting.UserCode, GameSetting.SessionId);
            // Makes sure there was a session to clear; otherwise the comparison with empty strings
            // below would prove nothing.
            Assert.NotEqual("", sessionId);
            OpenMenu(game);
            game.TapAndSettle(Menu.TutorialResetButton!, 0.3f);
            game.Screenshot("devtools-tutorial-reset-registered");
            Assert.Equal(DebugModel.TutorialResetDone + "\n" + DebugModel.AccountSetAside, PersistentView.Instance.OperationErrorView!.Message!.Value);
            // Both halves of the login have to go.
            Assert.Equal(("", ""), (GameSetting.UserCode, GameSetting.SessionId));
            Assert.Equal(0, KSPlayerPrefs.TutorialProgress.Value);
            Assert.Equal((true, 3), Sound(SoundType.Music));
            // The account can be loaded back from the saved-users list.
            var saved = Assert.Single(new DebugUserLogRepository().Datas);
            // The saved entry is compared with the ids captured before the reset, because
            // GameSetting already reads empty here.
            Assert.Equal((userCode, sessionId), (saved.UserCode, saved.SessionId));
            // Its result is not asserted: the test fails at this step if the call throws.
            DebugUserLoadService.Check(saved);
        }
        using var next = Title();
        Assert.Equal("", GameSetting.SessionId);
        // A new player's buttons, then the tutorial (the consent given stays given).
        next.TapStart();
        // The new-player buttons must show before RegisterButton can be tapped.
        next.WaitUntil(() => next.TitleView!.IsNewUserMenuShown, "the new-player buttons");
        next.TapAndSettle(next.TitleView!.RegisterButton!);
        next.WaitUntil(() => Kestrune.Tutorials.TutorialService.IsTutorialRunning, "the tutorial running");
        next.Settle(2f);
        Assert.True(Kestrune.Tutorials.TutorialService.IsTutorialRunning);
        Assert.Equal(0, KSPlayerPrefs.TutorialProgress.Value);
    }

    /// <summary>
    /// Goes from Production to Staging and back, so the label is seen both to appear and to
    /// disappear. The view is fetched once, as the title stays loaded beneath the menu.
    /// </summary>
    [Fact]
    public void AServerSwitchInTheMenuReloadsTheDataAndTheTitleShowsTheServerWhenTheMenuCloses()
    {
        using var game = Title();
        var view = game.TitleView!;
        // The starting state on Production: the version label shows and the server's name does
        // not.
        Assert.False(view.ServerTypeText!.GameObject.ActiveInHierarchy);
        Assert.True(view.ProductionVersionLabel!.GameObject.ActiveInHierarchy);
        // The order matters: the game starts on Production, so Staging first makes each round a
        // real change of the dropdown's value.
        foreach (var (type, shown) in new[] { (ServerType.Staging, true), (ServerType.Production, false) })
        {
            OpenMenu(game);
            var dropdown = Menu.ServerSwitchDropdown!;
            // As a choice in the list would: on the main thread, where the switch then awaits its download.
            MainThread.Post(() => dropdown.Value = (int)type);
            // Gives the posted action frames to run in, so that ServerSwitch is read after the
            // dropdown has changed and not before.
            game.Settle(0.1f);
            var model = EngineObject.FindObjectOfType<DebugModel>()!;
            // IsCompleted is also true for a failed or cancelled task. The next line tells these
            // apart and puts the exception, if there is one, in the failure message.
            game.WaitUntil(() => model.ServerSwitch.IsCompleted, "the server switch");
            Assert.True(model.ServerSwitch.IsCompletedSuccessfully, model.ServerSwitch.Exception?.ToString());
            Assert.Equal(type, GameSetting.ServerType);
            // Closing the menu runs the title's set-up again, and the labels are read after that
            // run.
            game.Host.PressKey(Key.Escape);
            game.WaitUntil(() => game.Title!.SetupCompleted.IsCompleted && !game.IsCurtainUp, "the title's set-up again");
            Assert.Equal(shown, view.ServerTypeText.GameObject.ActiveInHierarchy);
            Assert.Equal(!shown, view.ProductionVersionLabel.GameObject.ActiveInHierarchy);
            // The label shows the enum's own name, here "Staging".
            if (shown) Assert.Equal(type.ToString(), view.ServerTypeText.Value);
        }
    }

    /// <summary>The buttons whose work changes nothing on screen say what they did.</summary>
    [Theory]
    [InlineData("cache")]
    [InlineData("consent")]
    [InlineData("debug button")]
    public void TheCacheConsentAndDebugButtonButtonsDoTheirWorkAndSaySo(string button)
    {
        using var game = Title();
        // The scripted consent counts its resets, so the test can tell that a button reached it
        // and how often.
        var consent = (ScriptedConsent)Kestrune.Platform.PlatformServices.Current.Consent!;
        var caches = new[] { "LocalMasterData.dat", "LocalizationData.dat" }.Select(f => Path.Combine(_device.Path, f)).ToArray();
        // Both files must exist beforehand, left by the title's start; otherwise their absence
        // after the delete would prove nothing.
        Assert.All(caches, f => Assert.True(File.Exists(f), f));
        OpenMenu(game);
        // This case needs two taps on one button and leaves the caches and the consent aside, so
        // it returns before the part shared by the other two.
        if (button == "debug button")
        {
            // Shown, then hidden again; the persistent button opens the small menu over any screen.
            game.TapAndSettle(Menu.ToggleDebugButtonButton!, 0.3f);
            Assert.Equal(DebugModel.DebugButtonShown, PersistentView.Instance.OperationErrorView!.Message!.Value);
            Assert.True(PersistentView.Instance.DebugButton!.GameObject.ActiveSelf);
            game.TapAndSettle(Menu.ToggleDebugButtonButton!, 0.3f);
            Assert.Equal(DebugModel.DebugButtonHidden, PersistentView.Instance.OperationErrorView!.Message!.Value);
            Assert.False(PersistentView.Instance.DebugButton!.GameObject.ActiveSelf);
            return;
        }
        // Whatever is not "cache" takes the consent button; after the early return above that is
        // just the "consent" case.
        game.TapAndSettle(button == "cache" ? Menu.DeleteCacheButton! : Menu.GdprReset!, 0.3f);
        var toast = PersistentView.Instance.OperationErrorView!.Message!.Value;
        if (button == "cache")
        {
            Assert.Equal(DebugModel.CacheDeleted, toast);
            Assert.All(caches, f => Assert.False(File.Exists(f), f));
            // Each of the two branches also checks that the other button's work was not done: here
            // the consent has no reset, below both cache files are still there.
            Assert.Equal(0, consent.Resets);
        }
        else
        {
            Assert.Equal(DebugModel.ConsentReset, toast);
            Assert.Equal(1, consent.Resets);
            Assert.All(caches, f => Assert.True(File.Exists(f), f));
        }
    }

    /// <summary>
    /// Stands in for the system clipboard. It keeps each text it is given and returns the answer it
    /// was built with, so both toasts can be tested on any machine.
    /// </summary>
    private sealed class RecordingClipboard(bool reaches) : Kestrune.DevTools.IClipboard
    {
        public List<string> Texts { get; } = [];

        public bool SetText(string text)
        {
            Texts.Add(text);
            // The text is recorded even when the answer is false, so the test can check what was
            // offered in both cases.
            return reaches;
        }
    }

    /// <summary>The push token goes to the system clipboard the run has (the window's), and the toast says whether it
    /// got there: a run without one says so instead of "copied".</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ThePushTokenGoesToTheSystemClipboardAndTheToastSaysWhetherItGotThere(bool reaches)
    {
        using var game = Title();
        var clipboard = new RecordingClipboard(reaches);
        // Set before the tap, since the copy goes through this static property.
        Kestrune.DevTools.DeveloperTools.Clipboard = clipboard;
        OpenMenu(game);
        game.TapAndSettle(Menu.CopyDeviceToken!, 0.3f);
        // Exactly one text is expected, and a missing push token counts as an empty string, not as
        // null.
        Assert.Equal([RemoteNotificationService.PushToken ?? string.Empty], clipboard.Texts);
        Assert.Equal(reaches ? DebugModel.TokenCopied : DebugModel.TokenNotCopied, PersistentView.Instance.OperationErrorView!.Message!.Value);
    }

    /// <summary>A developer screen that is the run's first scene (<c>--scene Debug</c>) has the packaged texts and tables
    /// the title would have loaded: its labels and switches read in the device language, not in another or as keys.</summary>
    [Theory]
    [InlineData(LanguageType.Japanese, "オフ", "デバッグメニュー", "マスターデータ: ")]
    [InlineData(LanguageType.English, "Off", "Debug Menu", "Master data: ")]
    public void ADeveloperScreenOpenedFirstReadsInTheDeviceLanguage(LanguageType language, string off, string title, string masterData)
    {
        // Built directly and not through Title(): the developer menu is the first scene here, so
        // there is no title set-up to wait for.
        using var game = new GameHost(new GameHostOptions
        {
            Server = _server, DataFolder = _device.Path, FirstScene = DevToolsSceneNames.Debug, DeveloperTools = true, Language = language,
        });
        game.WaitUntil(() => EngineObject.FindObjectOfType<DebugModel>()?.IsLive == true, "the developer menu");
        game.Settle();
        // On a new device folder the three switches are off, so their state labels must all read
        // the language's word for it.
        var states = new[] { Menu.UseDummyTextToggle!, Menu.SkipTutorialPermanentlyToggle!, Menu.DisplayStoryDebugToggle! }
            .Select(t => t.GetComponent<SwitchView>()!.StateLabel!.GetComponent<Text>()!.Value);
        Assert.All(states, state => Assert.Equal(off, state));
        // No title has run to load the tables, so this shows that the developer screen's own start
        // did.
        Assert.NotNull(MasterData.Instance);
        game.Screenshot("debug-menu-" + language);
        // Hidden and blank texts are left out, so the checks below judge what is on the screen.
        var labels = Menu.GetComponentsInChildren<Text>().Where(t => t.GameObject.ActiveInHierarchy && !string.IsNullOrWhiteSpace(t.Value)).ToList();
        Assert.Contains(labels, t => t.Value == title);
        Assert.StartsWith(masterData, Menu.MasterDataUpdatedAtText!.Value, StringComparison.Ordinal);
        // Every label is the text of a key in this language: none in the other, none a key.
        Assert.All(labels, t => Assert.True(language == LanguageType.Japanese || !t.Value.Any(IsJapanese), "a Japanese label in English: " + t.Value));
        Assert.All(labels, t => Assert.False(t.Value.StartsWith("debug_menu_", StringComparison.Ordinal), "a key for a label: " + t.Value));
        // Needs at least one text under an object named "Label" in the script of the language, so
        // that the texts in the prefabs' labels are covered and not just the title.
        Assert.Contains(labels, t => t.Value.Any(IsJapanese) == (language == LanguageType.Japanese) && t.GameObject.Transform.Parent?.GameObject.Name == "Label");
    }

    /// <summary>The master data's stamp is a version (the day and its number), shown as written and read as its day,
    /// never as seconds since 1970 (2026122733 read so is a day in March 2034).</summary>
    [Theory]
    [InlineData(2026122733L, "2026122733 (2026-12-27 #33)")]
    [InlineData(2026123100L, "2026123100 (2026-12-31 #00)")]
    [InlineData(2024022901L, "2024022901 (2024-02-29 #01)")]
    [InlineData(2026022901L, "2026022901")]   // no such day
    [InlineData(2026133001L, "2026133001")]
    [InlineData(1735000000L, "1735000000")]
    [InlineData(0L, "0")]
    public void TheMasterDataStampShowsAsTheVersionItIs(long stamp, string shown) => Assert.Equal(shown, DebugModel.FormatUpdatedAt(stamp));

    /// <summary>
    /// The first range is hiragana and katakana, the second the common kanji; "and" binds tighter
    /// than "or" in the pattern. In "オフ" the first character is U+30AA and counts, while "Off" has
    /// none. Full-width punctuation such as U+3001 lies outside both ranges.
    /// </summary>
    private static bool IsJapanese(char c) => c is >= '\u3040' and <= '\u30ff' or >= '\u4e00' and <= '\u9fff';
}
