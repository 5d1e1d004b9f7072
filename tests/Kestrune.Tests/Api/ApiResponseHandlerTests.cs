/*
 * Checks the standard handling of API responses: which dialog a state opens, when the login scene
 * loads, what reaches the crash log, and how unlock dialogs follow one another. ScriptedDialogs
 * stands in for the dialog service and the navigator; a test calls the handler, inspects the open
 * dialog, then calls PressOk to run the button's action and move the flow on. The constructor
 * installs recording services, fixture master data and a small set of texts, since the handler
 * reads all of these from static members. Tests that need other texts replace the localization
 * before they call the handler.
 */
using Kestrune.Api;
using Kestrune.Api.ResponseSchema;
using Kestrune.Masterdata;
using Kestrune.Tests.Data;
using Kestrune.UserDatas;

namespace Kestrune.Tests.Api;

/// <summary>Records the dialogs the handling opens and lets a test press their buttons.</summary>
internal sealed class ScriptedDialogs : IDialogService, ISceneNavigator
{
    /// <summary>
    /// Message dialogs fill Title and Body and leave Unlock null; unlock dialogs do the reverse.
    /// Confirm holds what the button does in either case.
    /// </summary>
    public sealed record Opened(string Kind, string? Title, string? Body, UnlockedContentData? Unlock, Action Confirm);

    /// <summary>
    /// Holds the dialogs not yet confirmed, while History keeps those already closed as well. A
    /// test that asks whether anything was ever shown must read History.
    /// </summary>
    private readonly List<Opened> _open = [];

    public List<Opened> History { get; } = [];
    public int LoginLoads { get; private set; }
    public int MostOpenAtOnce { get; private set; }

    public IReadOnlyList<Opened> Open => _open;

    public void ShowMessage(string title, string body, IReadOnlyList<DialogButton> buttons)
    {
        // The handling offers no choice in its message dialogs, so a second button fails the test
        // at once. PressOk depends on this, as it has no way to pick a button.
        Assert.Single(buttons);
        Assert.Null(buttons[0].Text); // the localized OK
        // A button without an action is allowed: confirming it just closes the dialog.
        Add(new Opened("message", title, body, null, () => buttons[0].OnClick?.Invoke()));
    }

    public void ShowUnlockContent(UnlockedContentData data, Action onConfirm) =>
        Add(new Opened("unlock", null, null, data, onConfirm));

    public void LoadLogin() => LoginLoads++;

    /// <summary>Presses the only open dialog's button; the dialog closes first, as the real one does.</summary>
    public void PressOk()
    {
        // Fails when no dialog or more than one is open, so each press also verifies that dialogs
        // do not pile up.
        var dialog = Assert.Single(_open);
        // Must come before Confirm, because confirming may open the next dialog of a chain
        // synchronously. With the order swapped, the old one would still be counted and
        // MostOpenAtOnce would reach 2.
        _open.Remove(dialog);
        dialog.Confirm();
    }

    private void Add(Opened dialog)
    {
        _open.Add(dialog);
        History.Add(dialog);
        // Measured on adding, since that is the one moment the number of open dialogs can grow.
        MostOpenAtOnce = Math.Max(MostOpenAtOnce, _open.Count);
    }
}

/// <summary>
/// Carries an envelope, a secret and an unlock block together, so one type serves the state
/// handling, the crash log masking and the unlock chain.
/// </summary>
internal sealed class TestResponse : BaseResponse, IUnlockedContentContainer
{
    public string? session_id { get; init; }
    public UnlockedContent? unlock { get; init; }

    /// <summary>
    /// Fills in an envelope with status 1000001 when none is given, so the response never lacks
    /// one. A test about a missing envelope has to construct the response directly.
    /// </summary>
    public static TestResponse In(ApiResponseState state, CommonParams? param = null, string? sessionId = null)
    {
        var response = new TestResponse { common_param = param ?? new CommonParams { status = 1000001 }, session_id = sessionId };
        response.SetResponseState(state);
        return response;
    }
}

[Collection(GameDataCollection.Name)]
public sealed class ApiResponseHandlerTests : IDisposable
{
    private readonly GameDataEnvironment _env = new();
    private readonly ScriptedDialogs _dialogs = new();
    private readonly InMemoryUnlockMarks _marks = new();
    private readonly List<string> _crashLines = [];
    private readonly List<string> _openedUrls = [];
    private int _bannerRefreshes;
    private readonly StandardHandlingServices _previous = ApiResponseHandler.Services;

    public ApiResponseHandlerTests()
    {
        // The time zone is fixed at nine hours ahead of UTC, so expected maintenance times do not
        // depend on the machine. Crash lines, opened URLs and banner refreshes go to fields for
        // the tests to read.
        ApiResponseHandler.Services = new StandardHandlingServices
        {
            Dialogs = _dialogs, Navigator = _dialogs, Marks = _marks, OpenUrl = _openedUrls.Add,
            AppStoreUrl = () => "http://store.test/kestrune", RefreshPackageSaleBanners = () => _bannerRefreshes++,
            LocalTimeZone = () => TimeZoneInfo.CreateCustomTimeZone("Test+9", TimeSpan.FromHours(9), "Test+9", "Test+9"),
            ReportToCrashLog = _crashLines.Add,
        };
        // The unlock tests take their recipes, features and shop levels from this fixture; the ids
        // they expect hold just for its contents.
        MasterData.Instance = MasterData.DeserializeFile(new StringReader(GameDataEnvironment.FixtureText("masterdata.fixture.json")));
        // Just one status has its own text here, and the texts of the data update dialog are left
        // out on purpose of the table, so that its row exercises the built-in fallback.
        Localization.Instance = new Localization(new StringReader(GameDataEnvironment.LocalizationFile(1,
            ("api_error", "Error"), ("api_error_msg", "Code {0}: {1}"), ("api_status_2006010", "Transfer failed"),
            ("api_maintenance", "Maintenance"), ("api_maintenance_msg", "Back at {0}"), ("api_maintenance_no_end", "soon"),
            ("app_update_needed", "Update"), ("app_update_needed_msg", "Please update"),
            ("api_user_data_not_found", "No data"), ("api_user_data_not_found_msg", "Start again"),
            ("date_changed", "New day"), ("date_changed_msg", "A new day began"),
            ("system_datetime_format", "yyyy/MM/dd HH:mm"))));
        UserData.ResetInstance();
    }

    public void Dispose()
    {
        ApiResponseHandler.Services = _previous;
        UserData.ResetInstance();
        _env.Dispose();
    }

    /// <summary>
    /// The test sends status 2006010 with all rows, but only the ApiError text shows it. The
    /// maintenance row has no end time, so api_maintenance_no_end fills the placeholder: "Back at
    /// {0}" becomes "Back at soon".
    /// </summary>
    public static TheoryData<ApiResponseState, string, string> FatalDialogs => new()
    {
        { ApiResponseState.ApiError, "Error", "Code 2006010: Transfer failed" },
        { ApiResponseState.Maintenance, "Maintenance", "Back at soon" },
        { ApiResponseState.AppUpdateNeeded, "Update", "Please update" },
        { ApiResponseState.UserDataNotFound, "No data", "Start again" },
        // Texts the fixture lacks: the built-in ones of the device language.
        { ApiResponseState.MasterdataOrLocalizationUpdateNeeded, "Game Data Update Needed", "Returning to the title screen to update the game data." },
        { ApiResponseState.DateChanged, "New day", "A new day began" },
    };

    [Theory]
    [MemberData(nameof(FatalDialogs))]
    public async Task EachStateThatEndsTheFlowShowsItsDialogAndLoadsLoginOnItsButton(
        ApiResponseState state, string title, string body)
    {
        var task = ApiResponseHandler.HandleApiState(TestResponse.In(state, new CommonParams { status = 2006010 }));

        Assert.True(task.IsCompleted); // never waits for the player
        await task;
        var dialog = Assert.Single(_dialogs.Open);
        Assert.Equal((title, body), (dialog.Title, dialog.Body));
        // Opening the dialog alone must not leave the scene; the login load belongs to the button.
        Assert.Equal(0, _dialogs.LoginLoads);

        _dialogs.PressOk();

        Assert.Equal(1, _dialogs.LoginLoads);
        // The store page opens in addition to the login load, and for the app update state alone.
        Assert.Equal(state == ApiResponseState.AppUpdateNeeded ? ["http://store.test/kestrune"] : [], _openedUrls);
    }

    /// <summary>
    /// Neither status has an api_status_ entry, so the lookup falls back to api_status_unknown.
    /// Zero is treated like any other code: the body reads "Code 0: Something unexpected".
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2999123)]
    public async Task A_status_without_a_text_shows_the_generic_text_with_its_code_not_a_key(int status)
    {
        Localization.Instance = new Localization(new StringReader(GameDataEnvironment.LocalizationFile(1,
            ("api_error", "Error"), ("api_error_msg", "Code {0}: {1}"), ("api_status_unknown", "Something unexpected"))));

        await ApiResponseHandler.HandleApiState(TestResponse.In(ApiResponseState.ApiError, new CommonParams { status = status }));

        Assert.Equal($"Code {status}: Something unexpected", Assert.Single(_dialogs.Open).Body);
    }

    /// <summary>An answer that did not read has no status: its dialog names the malformed answer, not a code 0.</summary>
    [Fact]
    public async Task An_answer_without_its_envelope_shows_the_malformed_answer_code()
    {
        Localization.Instance = new Localization(new StringReader(GameDataEnvironment.LocalizationFile(1,
            ("api_error", "Error"), ("api_error_msg", "Code {0}: {1}"), ("api_status_unknown", "Something unexpected"))));

        // Leaves common_param unset, unlike TestResponse.In, so that no status can be read from
        // it.
        var unreadable = new TestResponse();
        unreadable.SetResponseState(ApiResponseState.ApiError);
        await ApiResponseHandler.HandleApiState(unreadable);

        Assert.Equal($"Code {ErrorCode.MalformedAnswer}: Something unexpected", Assert.Single(_dialogs.Open).Body);
    }

    /// <summary>
    /// Crosses the six states that open a dialog with two languages, giving 12 rows.
    /// ConnectionError and StateOk are absent because they show nothing.
    /// </summary>
    public static TheoryData<ApiResponseState, LanguageType> EarlyDialogs()
    {
        var data = new TheoryData<ApiResponseState, LanguageType>();
        foreach (var language in new[] { LanguageType.English, LanguageType.Japanese })
        {
            foreach (var state in new[] { ApiResponseState.ApiError, ApiResponseState.Maintenance, ApiResponseState.AppUpdateNeeded,
                         ApiResponseState.UserDataNotFound, ApiResponseState.DateChanged, ApiResponseState.MasterdataOrLocalizationUpdateNeeded })
                data.Add(state, language);
        }
        return data;
    }

    /// <summary>In the device's language too: the maintenance notice's end and the data update's dialog showed their
    /// Japanese text to an English player.</summary>
    [Theory]
    [MemberData(nameof(EarlyDialogs))]
    public async Task Before_any_texts_are_loaded_the_dialogs_show_built_in_texts_not_keys(ApiResponseState state, LanguageType language)
    {
        // Undoes the constructor's texts. Without a localization the device language has to choose
        // the wording, which is why the hook is set as well.
        Localization.Instance = null;
        GameDataHooks.DeviceLanguage = () => language;

        await ApiResponseHandler.HandleApiState(TestResponse.In(state, new CommonParams { status = 2002001 }));

        var dialog = Assert.Single(_dialogs.Open);
        foreach (var text in new[] { dialog.Title!, dialog.Body! })
        {
            Assert.False(string.IsNullOrWhiteSpace(text));
            // Finds a lower-case word joined by an underscore, as in "api_error_msg", which would
            // mean that a key was shown in place of its text.
            Assert.DoesNotMatch("[a-z]+_[a-z_]+", text);
            // One kana (U+3040 to U+30FF) or one common CJK ideograph (U+4E00 to U+9FFF) is enough
            // to count as Japanese. Title and body are tested separately, so a dialog that mixes
            // languages fails.
            var japanese = text.Any(c => c is >= '\u3040' and <= '\u30ff' or >= '\u4e00' and <= '\u9fff');
            Assert.True(japanese == (language == LanguageType.Japanese), $"\"{text}\" is not in the device's language");
        }
    }

    [Fact]
    public void Every_status_the_server_answers_has_a_text_in_both_languages()
    {
        // Reads the numeric constants by reflection, so an API number added later is covered
        // without touching this test. Unknown is left out of the cross product because it is
        // paired with the unknown endpoint case below.
        var numbers = typeof(Kestrune.Server.Hosting.ApiNumbers).GetFields()
            .Where(f => f.IsLiteral && f.Name != nameof(Kestrune.Server.Hosting.ApiNumbers.Unknown))
            .Select(f => (int)f.GetRawConstantValue()!);
        int[] commonCases =
        [
            Kestrune.Server.Hosting.ApiStatus.CaseParameterError, Kestrune.Server.Hosting.ApiStatus.CaseRequestAuthError,
            Kestrune.Server.Hosting.ApiStatus.CaseUserAuthError, Kestrune.Server.Hosting.ApiStatus.CaseNotAvailable,
        ];
        // Pairs each API number with the four common cases; ten numbers would give 40 statuses
        // here, plus the one added next.
        var statuses = numbers.SelectMany(api => commonCases.Select(c => Kestrune.Server.Hosting.ApiStatus.Error(api, c))).ToList();
        statuses.Add(Kestrune.Server.Hosting.ApiStatus.Error(Kestrune.Server.Hosting.ApiNumbers.Unknown, Kestrune.Server.Hosting.ApiStatus.CaseUnknownEndpoint));

        foreach (var file in new[] { "localization_jp.json", "localization_en.json" })
        {
            using var reader = File.OpenText(Path.Combine(AppContext.BaseDirectory, "data", file));
            var texts = new Localization(reader);
            // Collects the gaps before asserting, so a failure names all statuses that a file
            // lacks and not just the first.
            var missing = statuses.Where(s => texts.GetLocalizedValueFromCache("api_status_" + s) is null).ToList();
            Assert.True(missing.Count == 0, file + " lacks " + string.Join(", ", missing));
            Assert.NotNull(texts.GetLocalizedValueFromCache("api_status_unknown"));
        }
    }

    /// <summary>
    /// A message that is a number passes through as the code, including "0"; other wording
    /// collapses to NET.
    /// </summary>
    [Theory]
    [InlineData("500", "500")]
    [InlineData("0", "0")]
    [InlineData("no network connection", "NET")]
    public void A_transport_failure_shows_its_status_as_the_code(string message, string code) =>
        Assert.Equal(code, ErrorCode.Of(new WebRequestException(message)));

    /// <summary>
    /// The exception type selects the code, so paths, URLs and parser details in the messages stay
    /// off the screen. A download failure is the split case: with HttpStatus set it shows 503,
    /// without one it shows DATA. A bare message with no exception behind it ends as APP.
    /// </summary>
    [Fact]
    public void Other_failures_show_a_short_code_never_their_own_text()
    {
        Assert.Equal("FORMAT", ErrorCode.Of(new System.Text.Json.JsonException("'<' is an invalid start of a value. LineNumber: 0")));
        Assert.Equal("FILE", ErrorCode.Of(new IOException("/home/player/.local/share/Kestrune/cache is read-only")));
        Assert.Equal("503", ErrorCode.Of(new DataDownloadException("Download of http://127.0.0.1:1/masterdata.json failed: HTTP 503") { HttpStatus = 503 }));
        Assert.Equal("DATA", ErrorCode.Of(new DataDownloadException("Download of http://127.0.0.1:1/masterdata.json ended after 10 of 90 bytes")));
        Assert.Equal("APP", ErrorCode.Of(new InvalidOperationException("Sequence contains no elements")));
        Assert.Equal("APP", ErrorCode.Shown("Object reference not set to an instance of an object."));
    }

    [Fact]
    public async Task AConnectionErrorReturnsToTheTitleAtOnceAndSuccessDoesNothing()
    {
        // No button is pressed here, so the login load comes from the handling itself.
        await ApiResponseHandler.HandleApiState(TestResponse.In(ApiResponseState.ConnectionError));
        Assert.Equal(1, _dialogs.LoginLoads);
        Assert.Empty(_dialogs.History);

        await ApiResponseHandler.HandleApiState(TestResponse.In(ApiResponseState.StateOk));
        // Still 1 from the connection error before it: the count did not move, so StateOk loaded
        // nothing.
        Assert.Equal(1, _dialogs.LoginLoads);
        Assert.Empty(_dialogs.History);
        Assert.Empty(_crashLines);
    }

    [Fact]
    public async Task TheDataRefreshDeletesBothCachesBeforeReturningToTheTitle()
    {
        _env.Host.Serve(GameDataEnvironment.MasterDataUrl, GameDataEnvironment.MasterDataWithStamp(1));
        _env.Host.Serve(GameDataEnvironment.LocalizationUrl, GameDataEnvironment.LocalizationFile(1, ("k", "v")));
        // Both updates download and write the cache files that the handling has to delete.
        await MasterData.ForceUpdateAsync();
        await Localization.ForceUpdateAsync();
        // Guards the checks below: had the file never been written, finding it gone at the end
        // would prove nothing about deletion.
        Assert.True(File.Exists(_env.Cache.PathOf(MasterData.DataFilename)));

        await ApiResponseHandler.HandleApiState(TestResponse.In(ApiResponseState.MasterdataOrLocalizationUpdateNeeded));
        _dialogs.PressOk();

        Assert.False(File.Exists(_env.Cache.PathOf(MasterData.DataFilename)));
        Assert.False(File.Exists(_env.Cache.PathOf(Localization.DataFilename)));
        Assert.Equal(1, _dialogs.LoginLoads);
    }

    [Fact]
    public void TheMaintenanceEndIsShownInThePlayersTimeZone()
    {
        // 01:30 UTC plus nine hours is 10:30 on the same day, which system_datetime_format renders
        // as "2025/03/01 10:30".
        var end = new DateTimeOffset(2025, 3, 1, 1, 30, 0, TimeSpan.Zero).ToUnixTimeSeconds();
        ApiResponseHandler.DisplayMaintenanceDialog(new CommonParams { maintenance_end_at = end }, returnToTitle: false);

        Assert.Equal("Back at 2025/03/01 10:30", Assert.Single(_dialogs.Open).Body);
        _dialogs.PressOk();
        Assert.Equal(0, _dialogs.LoginLoads); // the title keeps the player where they are
    }

    /// <summary>
    /// The last second a .NET date can represent is 253402300799 in Unix time. Both values lie
    /// beyond it, so the notice must fall back to the text for an unknown end instead of failing on
    /// the conversion, and its button must still work.
    /// </summary>
    [Theory]
    [InlineData(long.MaxValue)]
    [InlineData(253_402_300_800L)] // one second after the last moment a date can hold
    public void AMaintenanceEndNoDateCanHoldShowsTheNoticeWithoutAnEnd(long end)
    {
        ApiResponseHandler.DisplayMaintenanceDialog(new CommonParams { maintenance_end_at = end }, returnToTitle: true);

        Assert.Equal("Back at soon", Assert.Single(_dialogs.Open).Body);
        _dialogs.PressOk();
        Assert.Equal(1, _dialogs.LoginLoads);
    }

    /// <summary>
    /// The session id is sent in all four rows; the two states that are not reported must leave the
    /// crash log empty.
    /// </summary>
    [Theory]
    [InlineData(ApiResponseState.ApiError, true)]
    [InlineData(ApiResponseState.UserDataNotFound, true)]
    [InlineData(ApiResponseState.Maintenance, false)]
    [InlineData(ApiResponseState.DateChanged, false)]
    public async Task ApiErrorsReachTheCrashLogWithTheirSecretsMasked(ApiResponseState state, bool reported)
    {
        await ApiResponseHandler.HandleApiState(TestResponse.In(state, new CommonParams { status = 2019001 }, sessionId: "s3cr3t-session"));

        if (!reported)
        {
            Assert.Empty(_crashLines);
            return;
        }
        var line = Assert.Single(_crashLines);
        // The entry is a heading with the state, a line break, then the response as JSON. Masking
        // replaces the value and keeps the key, so the entry still shows that a session id was
        // present, and the status stays readable.
        Assert.StartsWith($"ApiError: {state}\n{{", line);
        Assert.Contains("2019001", line);
        Assert.DoesNotContain("s3cr3t-session", line);
        Assert.Contains("\"session_id\":\"***\"", line);
    }

    /// <summary>
    /// Sets neither state nor envelope, as the unlock handling is called directly. Null stands for
    /// an answer without an unlock block.
    /// </summary>
    private static TestResponse WithUnlock(UnlockedContent? unlock) => new() { unlock = unlock };

    [Fact]
    public void TheUnlockChainShowsItsDialogsInOrderOneAtATime()
    {
        // The twelfth argument is the list of cleared events. Features are derived from it and not
        // from the unlock block, which is how two feature dialogs appear below without any feature
        // id in the block.
        UserData.UpdateUserData(new UserData(null, null, null, null, null, null, null, null, null, null, null,
            [new Event(5)], null, null, null, null, null, null, null, null, null, null));
        // The recipe ids are out of order and the lineups span two shop types, so that sorting and
        // grouping show up in the expected sequence.
        var unlock = new UnlockedContent
        {
            unlock_recipe_ids = [12, 3],
            unlock_market_ids = [2],
            unlock_exploration_ids = [1],
            unlock_market_lineups = [new(ShopType.Water, 10), new(ShopType.Water, 11), new(ShopType.Fire, 12)],
            expanded_exploration_ids = [7, 8],
            unlock_package_sale_ids = [1],
        };
        var completions = 0;

        ApiResponseHandler.HandleUnlockedContent(WithUnlock(unlock), () => completions++);

        var shown = new List<(UnlockContentType, int[])>();
        // Pressing OK opens the next dialog before it returns, so the loop ends exactly when the
        // chain does. Completion must still be 0 while a dialog is open, the last one included.
        while (_dialogs.Open.Count > 0)
        {
            var data = _dialogs.Open[0].Unlock!;
            shown.Add((data.Type, data.UnlockableContentList.Select(c => c.UnlockableId).ToArray()));
            Assert.Equal(0, completions);
            _dialogs.PressOk();
        }

        Assert.Equal(1, _dialogs.MostOpenAtOnce);
        // Grouping differs by kind: recipes share one dialog and so do the three lineups of two
        // shops, whereas each expanded exploration and each feature gets its own. Recipe 3 crafts
        // item 2 and recipe 12 crafts item 1, hence [2, 1].
        Assert.Equal(new (UnlockContentType, int[])[]
        {
            (UnlockContentType.Recipe, [2, 1]), // recipes 3 then 12, shown by the item they craft
            (UnlockContentType.Market, [2]),
            (UnlockContentType.Exploration, [1]),
            (UnlockContentType.MarketItem, [10, 11, 12]),
            (UnlockContentType.ExplorationResultItem, [7]),
            (UnlockContentType.ExplorationResultItem, [8]),
            (UnlockContentType.Feature, [1]), // gacha and delivery quest wait for event 5, which is cleared
            (UnlockContentType.Feature, [3]),
            (UnlockContentType.PackageSale, [1]),
        }, shown);
        Assert.Equal(1, completions);
        Assert.Equal(1, _bannerRefreshes);
        Assert.Equal([1], _marks.ViewedPackageSales);
        // Holds no duplicates, although two of the three lineups belong to the same shop type.
        Assert.Equal([1, 2], _marks.MarketsWithUnseenLineups);
        // The dialog receives the recipe records themselves, sorted by recipe id; just their
        // UnlockableId is that of the crafted item.
        Assert.Equal([(RecipeMasterData)MasterData.Instance!.FindRecipe(3)!, MasterData.Instance.FindRecipe(12)!],
            _dialogs.History[0].Unlock!.UnlockableContentList);
    }

    [Fact]
    public void FeaturesAreMarkedSeenBeforeTheirDialogIsConfirmedAndNotShownAgain()
    {
        // With the fixture, cleared event 6 opens feature 2 and nothing else, so a single dialog
        // is expected.
        UserData.UpdateUserData(new UserData(null, null, null, null, null, null, null, null, null, null, null,
            [new Event(6)], null, null, null, null, null, null, null, null, null, null));

        // A null completion callback is accepted; the chain simply ends after its last dialog.
        ApiResponseHandler.HandleUnlockedContent(WithUnlock(null), null);

        Assert.Equal(UnlockContentType.Feature, Assert.Single(_dialogs.Open).Unlock!.Type);
        Assert.Contains(2, _marks.SeenFeatures); // the app may close now; the notice is not repeated
        _dialogs.PressOk();
        Assert.Empty(_dialogs.Open);

        var completions = 0;
        // Event 6 is still cleared in the user data, so the seen mark is what suppresses the
        // dialog this time. Completion runs at once, with no button to wait for.
        ApiResponseHandler.HandleUnlockedContent(WithUnlock(null), () => completions++);
        Assert.Empty(_dialogs.Open);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void AnAnswerWithoutAnUnlockBlockCompletesOnceWithoutDialogs()
    {
        var completions = 0;
        // User data was reset, so no feature is due either. The banners are refreshed even though
        // no package sale was unlocked.
        ApiResponseHandler.HandleUnlockedContent(WithUnlock(null), () => completions++);
        Assert.Empty(_dialogs.History);
        Assert.Equal((1, 1), (completions, _bannerRefreshes));
    }

    /// <summary>
    /// The old level is excluded and the new one included. Going from 3 to 5 collects level 4
    /// (decoration 101, shelf 2) and level 5 (decoration 103, capacity 2); from 4 to 5 just the
    /// latter pair remains, and from 5 to 5 the range is empty.
    /// </summary>
    [Theory]
    [InlineData(3, 5, new[] { 101, 103 }, new[] { "shelf 2", "capacity 2" })]
    [InlineData(4, 5, new[] { 103 }, new[] { "capacity 2" })]
    [InlineData(3, 4, new[] { 101 }, new[] { "shelf 2" })]
    [InlineData(5, 5, new int[0], new string[0])]
    public void AShopLevelUpShowsNewDecorationsThenShelfAndCapacityUpgrades(int from, int to, int[] decorations, string[] upgrades)
    {
        var completions = 0;
        ApiResponseHandler.HandleUnlockDecoShopContent(from, to, () => completions++, UnlockContentType.DecoItem);

        if (decorations.Length > 0)
        {
            Assert.Equal(UnlockContentType.DecoItem, _dialogs.Open[0].Unlock!.Type);
            Assert.Equal(decorations, _dialogs.Open[0].Unlock!.UnlockableContentList.Select(c => c.UnlockableId));
            _dialogs.PressOk();
        }
        // Upgrades come as a second dialog that opens when the decorations are confirmed. Shelf
        // and capacity steps share this dialog, with the shelf first.
        if (upgrades.Length > 0)
        {
            var data = _dialogs.Open[0].Unlock!;
            Assert.Equal(UnlockContentType.ShelfUpgrade, data.Type);
            // The prefix comes from the entry's type, because a shelf and a capacity upgrade can
            // both have id 2 and would look alike by number.
            Assert.Equal(upgrades, data.UnlockableContentList.Select(c => (c is ShelfLv ? "shelf " : c is CapacityLv ? "capacity " : "? ") + c.UnlockableId));
            _dialogs.PressOk();
        }
        Assert.Empty(_dialogs.Open);
        // Also holds for the empty range, where completion has to run without any dialog having
        // been confirmed.
        Assert.Equal(1, completions);
    }

    /// <summary>
    /// The kind is checked on entry, so a wrong one throws to the caller even though no callback
    /// was given.
    /// </summary>
    [Fact]
    public void TheLevelUpChainRefusesOtherKinds() =>
        Assert.Throws<ArgumentOutOfRangeException>(() =>
            ApiResponseHandler.HandleUnlockDecoShopContent(1, 2, null, UnlockContentType.Recipe));
}
