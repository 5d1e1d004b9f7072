using System.Globalization;
using Kestrune.Api.ResponseSchema;
using Kestrune.Masterdata;
using Kestrune.Protocol;
using Kestrune.UserDatas;

namespace Kestrune.Api;

/// <summary>
/// The standard reaction to a server answer: the fatal states show one dialog whose button leads back to
/// the title; a data refresh deletes the cached data first; an app update opens the store page. What an
/// answer unlocked is shown in dialogs one after another, in a fixed order of kinds.
/// </summary>
public static class ApiResponseHandler
{
    public const string ApiErrorLogFormat = "ApiError: {0}\n{1}";

    public static StandardHandlingServices Services { get; set; } = new();

    [ResetOnRun]
    private static void ResetRunState() => Services = new StandardHandlingServices();

    // ---- Fatal states ----

    /// <summary>
    /// Starts the standard reaction to the answer's state and completes at once; it never waits for the
    /// player. Callers check <see cref="BaseResponse.IsFatalError"/> to stop their own flow.
    /// </summary>
    public static Task HandleApiState(BaseResponse response)
    {
        ArgumentNullException.ThrowIfNull(response);
        var state = response.ResponseState;
        if (state is ApiResponseState.ApiError or ApiResponseState.UserDataNotFound)
            Services.ReportToCrashLog(BuildCrashReportLine(response));

        switch (state)
        {
            case ApiResponseState.ConnectionError:
                ReturnToTitle();
                break;
            case ApiResponseState.ApiError:
                DisplayApiErrorDialog(response.common_param);
                break;
            case ApiResponseState.Maintenance:
                DisplayMaintenanceDialog(response.common_param, returnToTitle: true);
                break;
            case ApiResponseState.AppUpdateNeeded:
                DisplayAppUpdateNeededDialog();
                break;
            case ApiResponseState.UserDataNotFound:
                DisplayUserDataNotFoundDialog();
                break;
            case ApiResponseState.MasterdataOrLocalizationUpdateNeeded:
                DisplayForceUpdateDataDialog();
                break;
            case ApiResponseState.DateChanged:
                DisplayDateChangedDialog();
                break;
            case ApiResponseState.StateOk:
                break;
        }
        return Task.CompletedTask;
    }

    /// <summary>The crash-report line: the state and the answer as JSON, with its credentials masked.</summary>
    public static string BuildCrashReportLine(BaseResponse response) =>
        string.Format(CultureInfo.InvariantCulture, ApiErrorLogFormat, response.ResponseState,
            SecretRedactor.RedactJson(KestruneJson.Serialize(response)));

    /// <summary>The maintenance notice with its end in the player's time zone; its button leaves for the title only when asked.</summary>
    public static void DisplayMaintenanceDialog(CommonParams? param, bool returnToTitle)
    {
        var title = Text("api_maintenance");
        var format = Text("api_maintenance_msg");
        var end = param?.maintenance_end_at is { } seconds && Localization.Instance is { } store && LocalMoment(seconds) is { } local
            ? store.GetFormattedDateTime(local)
            : Text("api_maintenance_no_end");
        DisplayDialog(title, Localization.SafeFormat(format, end), returnToTitle ? ReturnToTitle : null);
    }

    /// <summary>The moment in the player's time zone; none for a value no calendar date can hold (the notice then shows no end).</summary>
    private static DateTimeOffset? LocalMoment(long unixSeconds)
    {
        try
        {
            return TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeSeconds(unixSeconds), Services.LocalTimeZone());
        }
        catch (ArgumentOutOfRangeException)
        {
            Log.Error($"The maintenance end {unixSeconds} is no moment; the notice shows none.");
            return null;
        }
    }

    /// <summary>The error dialog of an answer's status: the status's own text, or for a status without one the
    /// generic text; the code is shown with either. An answer that did not read (no status at all) shows the
    /// malformed-answer code, not a status 0 it never had. Before any texts are loaded, the built-in ones.</summary>
    internal static void DisplayApiErrorDialog(CommonParams? param)
    {
        var status = param?.status ?? 0;
        var statusText = Texts.Find("api_status_" + status.ToString(CultureInfo.InvariantCulture))
                         ?? Texts.Get("api_status_unknown", UnknownStatusJp, UnknownStatusEn);
        var header = Texts.Get("api_error", "エラー", "Error");
        var format = Texts.Get("api_error_msg", ApiErrorMessageJp, ApiErrorMessageEn);
        var code = param is null ? ErrorCode.MalformedAnswer : status.ToString(CultureInfo.InvariantCulture);
        DisplayDialog(header, Localization.SafeFormat(format, code, statusText), ReturnToTitle);
    }

    private const string UnknownStatusJp = "予期しないエラーが発生しました。";
    private const string UnknownStatusEn = "An unexpected error occurred.";
    private const string ApiErrorMessageJp = "エラーが発生しました。\n{1}\n（コード: {0}）";
    private const string ApiErrorMessageEn = "Something went wrong.\n{1}\n(Code: {0})";

    internal static void DisplayUserDataNotFoundDialog() =>
        DisplayDialog(Text("api_user_data_not_found"), Text("api_user_data_not_found_msg"), ReturnToTitle);

    internal static void DisplayAppUpdateNeededDialog() =>
        DisplayDialog(Text("app_update_needed"), Text("app_update_needed_msg"), OpenAppStore);

    internal static void DisplayDateChangedDialog() =>
        DisplayDialog(Text("date_changed"), Text("date_changed_msg"), ReturnToTitle);

    internal static void DisplayForceUpdateDataDialog() =>
        DisplayDialog(Text("force_masterdata_update_header"), Text("force_masterdata_update_text"), DeleteMasterDataAndReturnToTitle);

    /// <summary>One message dialog with a single OK button; only the button closes it.</summary>
    internal static void DisplayDialog(string header, string msg, Action? onConfirm)
    {
        if (Services.Dialogs is not { } dialogs)
        {
            Log.Error($"No dialog service to show \"{header}\"; continuing without it.");
            onConfirm?.Invoke();
            return;
        }
        dialogs.ShowMessage(header, msg, [DialogButton.Ok(onConfirm)]);
    }

    internal static void ReturnToTitle()
    {
        if (Services.Navigator is { } navigator) navigator.LoadLogin();
        else Log.Error("No scene navigator to return to the title.");
    }

    internal static void OpenAppStore()
    {
        try { Services.OpenUrl(Services.AppStoreUrl()); }
        catch (Exception e) { Log.Exception(e); }
        ReturnToTitle();
    }

    /// <summary>Deletes both cached data files so the title downloads them again, then returns to it.</summary>
    internal static void DeleteMasterDataAndReturnToTitle()
    {
        TryRun(MasterData.ClearCache, "master data");
        TryRun(Localization.ClearCache, "texts");
        ReturnToTitle();
    }

    private static void TryRun(Action clear, string what)
    {
        try { clear(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Error($"Could not delete the cached {what}: {e.Message}");
        }
    }

    /// <summary>The text of a key; before any texts are loaded (a fault at start-up) the built-in one, never the bare key.</summary>
    private static string Text(string key) =>
        Texts.Find(key)
        ?? (BuiltInTexts.TryGetValue(key, out var builtIn) ? Texts.Get(key, builtIn.Jp, builtIn.En) : key);

    // The dialogs of this class can show before the texts have loaded; these are their texts of the files.
    private static readonly Dictionary<string, (string Jp, string En)> BuiltInTexts = new(StringComparer.Ordinal)
    {
        ["api_maintenance"] = ("メンテナンス中", "Under Maintenance"),
        ["api_maintenance_no_end"] = ("未定", "to be announced"),
        // (these two and the data update's showed their Japanese text to an English player before the texts loaded)
        ["api_maintenance_msg"] = ("メンテナンス終了日時: {0}", "Maintenance ends: {0}"),
        ["force_masterdata_update_header"] = ("アプリデータの更新が必要です", "Game Data Update Needed"),
        ["force_masterdata_update_text"] = ("タイトルに遷移してアプリデータを更新します", "Returning to the title screen to update the game data."),
        ["app_update_needed"] = ("アップデートのお知らせ", "Update Available"),
        ["app_update_needed_msg"] = ("新しいバージョンが公開されています。\nアップデートしてからお楽しみください。", "A new version of the game is available.\nPlease update to continue playing."),
        ["api_user_data_not_found"] = ("データエラー", "Data Error"),
        ["api_user_data_not_found_msg"] = ("プレイヤーデータを読み込めませんでした。\nタイトルへ戻ります。", "Your player data could not be loaded.\nReturning to the title screen."),
        ["date_changed"] = ("日付が変わりました", "A New Day"),
        ["date_changed_msg"] = ("日付が変わりました。\nタイトルへ戻ってデータを更新します。", "The day has changed.\nReturning to the title screen to refresh your data."),
    };

    // ---- Unlocked content ----

    /// <summary>
    /// Marks the unlocked package sales as viewed and the markets with new lineups as unseen, then shows
    /// the unlock dialogs one after another; <paramref name="onComplete"/> runs once after the last.
    /// </summary>
    public static void HandleUnlockedContent(IUnlockedContentContainer response, Action? onComplete)
    {
        ArgumentNullException.ThrowIfNull(response);
        var unlock = response.unlock;
        foreach (var id in unlock?.unlock_package_sale_ids ?? [])
            Services.Marks.SetPackageSaleViewed(id);
        UpdateUnseenLineups(unlock);
        RecursivelyShowUnlockedContents(unlock, onComplete, UnlockContentType.Recipe);
    }

    internal static void UpdateUnseenLineups(UnlockedContent? content)
    {
        foreach (var marketId in (content?.unlock_market_lineups ?? []).Select(l => (int)l.market_id).Distinct())
            Services.Marks.SetMarketUnseenLineupAdded(marketId);
    }

    /// <summary>One step per kind, in the fixed order; an empty kind goes on at once.</summary>
    internal static void RecursivelyShowUnlockedContents(UnlockedContent? unlock, Action? onComplete, UnlockContentType type)
    {
        void Next(UnlockContentType next) => RecursivelyShowUnlockedContents(unlock, onComplete, next);

        switch (type)
        {
            case UnlockContentType.Recipe:
                ShowTogether(type, RecipeRows(unlock?.unlock_recipe_ids), () => Next(UnlockContentType.Market));
                break;
            case UnlockContentType.Market:
                ShowTogether(type, Containers(unlock?.unlock_market_ids), () => Next(UnlockContentType.Exploration));
                break;
            case UnlockContentType.Exploration:
                ShowTogether(type, Containers(unlock?.unlock_exploration_ids), () => Next(UnlockContentType.MarketItem));
                break;
            case UnlockContentType.MarketItem:
                ShowTogether(type, Containers(unlock?.unlock_market_lineups?.Select(l => l.item_id)),
                    () => Next(UnlockContentType.ExplorationResultItem));
                break;
            case UnlockContentType.ExplorationResultItem:
                DisplayUnlockedItemsOneByOne(type, Containers(unlock?.expanded_exploration_ids), () => Next(UnlockContentType.Feature));
                break;
            case UnlockContentType.Feature:
            {
                var features = GetUnlockedFeatureIds();
                // Marked as shown as their first dialog is requested, before any is confirmed, so a closed
                // app never shows them twice.
                SetFeaturesAsSeen(features);
                DisplayUnlockedItemsOneByOne(type, Containers(features), () => Next(UnlockContentType.PackageSale));
                break;
            }
            case UnlockContentType.PackageSale:
                ShowTogether(type, Containers(unlock?.unlock_package_sale_ids), () =>
                {
                    try { Services.RefreshPackageSaleBanners(); }
                    catch (Exception e) { Log.Exception(e); }
                    onComplete?.Invoke();
                });
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(type), type, "not a step of the unlock chain");
        }
    }

    /// <summary>
    /// The shop level-up chain: decorations first, then shelf and capacity upgrades, each kind in one
    /// dialog; an item is new when <paramref name="previousLevel"/> &lt; its unlock level ≤ <paramref name="newlyAchievedLevel"/>.
    /// </summary>
    public static void HandleUnlockDecoShopContent(int previousLevel, int newlyAchievedLevel, Action? onComplete, UnlockContentType type)
    {
        bool IsNew(int unlockLevel) => previousLevel < unlockLevel && unlockLevel <= newlyAchievedLevel;

        switch (type)
        {
            case UnlockContentType.DecoItem:
            {
                var decorations = RequireMasterData().DecoItems.Where(d => IsNew(d.decoitem_unlock_shop_lv)).ToList<IUnlockableContent>();
                ShowTogether(type, decorations,
                    () => HandleUnlockDecoShopContent(previousLevel, newlyAchievedLevel, onComplete, UnlockContentType.ShelfUpgrade));
                break;
            }
            case UnlockContentType.ShelfUpgrade:
            {
                var master = RequireMasterData();
                var upgrades = master.shelfList.Where(s => IsNew(s.shelf_unlock_lv)).Cast<IUnlockableContent>()
                    .Concat(master.capacityList.Where(c => IsNew(c.capacity_unlock_lv))).ToList();
                ShowTogether(type, upgrades, () => onComplete?.Invoke());
                break;
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(type), type, "the shop level-up chain starts at DecoItem or ShelfUpgrade");
        }
    }

    /// <summary>Shows the first item alone; its OK shows the rest the same way, then runs <paramref name="onComplete"/>.</summary>
    internal static void DisplayUnlockedItemsOneByOne(UnlockContentType type, IReadOnlyList<IUnlockableContent> ids, Action onComplete)
    {
        if (ids.Count == 0)
        {
            onComplete();
            return;
        }
        var rest = ids.Skip(1).ToList();
        DisplayUnlockedContent(new UnlockedContentData(type, [ids[0]]), () => DisplayUnlockedItemsOneByOne(type, rest, onComplete));
    }

    internal static void DisplayUnlockedContent(UnlockedContentData data, Action onConfirm)
    {
        if (Services.Dialogs is not { } dialogs)
        {
            Log.Error($"No dialog service to show the unlocked {data.Type}; continuing without it.");
            onConfirm();
            return;
        }
        dialogs.ShowUnlockContent(data, onConfirm);
    }

    /// <summary>Locked features, in table order, whose event the player has cleared and whose notice was not shown.</summary>
    internal static IReadOnlyList<int> GetUnlockedFeatureIds()
    {
        var master = MasterData.Instance;
        if (master == null) return [];
        var cleared = (UserData.Instance?.events ?? []).Select(e => e.event_id).ToHashSet();
        return master.lockedFeatureList
            .Where(f => !Services.Marks.IsLockedFeatureUnlockSeen((int)f.id) && cleared.Contains(f.unlock_event_id))
            .Select(f => (int)f.id)
            .ToList();
    }

    internal static void SetFeaturesAsSeen(IEnumerable<int> unlockedFeatures)
    {
        foreach (var id in unlockedFeatures)
            Services.Marks.SetLockedFeatureUnlockSeen(id);
    }

    private static void ShowTogether(UnlockContentType type, IReadOnlyList<IUnlockableContent> items, Action next)
    {
        if (items.Count == 0) next();
        else DisplayUnlockedContent(new UnlockedContentData(type, items), next);
    }

    private static List<IUnlockableContent> Containers(IEnumerable<int>? ids) =>
        (ids ?? []).Select(id => (IUnlockableContent)new UnlockableIdContainer(id)).ToList();

    /// <summary>The recipes' rows in ascending id; an id the master data lacks is left out (and logged).</summary>
    private static List<IUnlockableContent> RecipeRows(IEnumerable<int>? ids)
    {
        var rows = new List<IUnlockableContent>();
        if (ids == null) return rows;
        var master = MasterData.Instance;
        foreach (var id in ids.Order())
        {
            if (master?.FindRecipe(id) is { } recipe) rows.Add(recipe);
            else Log.Error($"Unlocked recipe {id} has no row in the master data; it is not shown.");
        }
        return rows;
    }

    private static MasterData RequireMasterData() =>
        MasterData.Instance ?? throw new InvalidOperationException("The master data is not loaded.");
}
