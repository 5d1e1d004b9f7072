/*
 * Builds and runs the settings menu: a campaign banner, a two-column grid of buttons and the
 * history dialog. SettingsMenuView.Build creates the objects, Init hides the dialog, and
 * BindButtons connects the buttons to SettingsMenuActions, which opens scenes and dialogs or asks
 * the server. The history request hands its list to a callback, and DisplayReceivedItemHistory
 * fills the dialog before showing it. Build has to come first, because Init and BindButtons pass
 * over null properties without an error.
 */
using System.Globalization;
using System.Numerics;
using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Login;
using Kestrune.Masterdata;
using ReceivedItem = Kestrune.Api.ResponseSchema.ReceivedItemsHistoryResponse.ReceivedItem;

namespace Kestrune.Settings;

/// <summary>The scene names the settings menu opens.</summary>
public static class SettingsSceneNames
{
    public const string Settings = "Settings";
    public const string StoryReview = "StoryReview";
    public const string TutorialReview = "TutorialReview";
    public const string AboutApplication = "AboutApplication";
    public const string MigrationStart = "MigrationStart";
    /// <summary>
    /// The one name here that is loaded in Single mode, by OnConfirmReturnToTitle; the other names
    /// used in this menu go through LoadAdditive.
    /// </summary>
    public const string Login = "Login";
}

/// <summary>What the settings menu's buttons do. Every screen but the received-items history is another scene.</summary>
public static class SettingsMenuActions
{
    public static void DisplayNews() => MenuUtils.DisplayNews();

    public static void DisplayHelp() => MenuUtils.DisplayHelp();

    /// <summary>The leaderboards for a signed-in player, else the "not signed in" notice.</summary>
    public static void OpenRankings() => SocialHelper.OpenRankings();

    public static void DisplayPurchaseOrbsScene() => LoadAdditive(SceneName.PurchaseGems);

    public static void TransitionToStoryReview() => LoadAdditive(SettingsSceneNames.StoryReview);

    public static void TransitionToTutorialReview() => LoadAdditive(SettingsSceneNames.TutorialReview);

    public static void TransitionToNotificationSettings() => LoadAdditive(NotificationSettingsModel.SceneName);

    public static void TransitionToSoundSettings() => LoadAdditive(SoundSettingsModel.SceneName);

    public static void TransitionToAboutApplication() => LoadAdditive(SettingsSceneNames.AboutApplication);

    public static void TransitionToMigration() => LoadAdditive(SettingsSceneNames.MigrationStart);

    /// <summary>
    /// Additive loading keeps the settings scene loaded beneath the opened one, so the menu is
    /// still there when that scene is closed.
    /// </summary>
    private static void LoadAdditive(string sceneName) => SceneLoader.TransitionToScene(sceneName, LoadSceneMode.Additive);

    /// <summary>Asks the server for the history; shows it only for an answer in state OK, else the standard outcome.</summary>
    public static async Task DisplayReceivedItemsAsync(Action<IReadOnlyList<ReceivedItem>> show)
    {
        var response = await HttpApiService.HandleHttpRequest<ReceivedItemsHistoryResponse>(new ReceivedItemsHistoryRequest());
        // No response means there is no state to handle either, so neither the callback nor
        // HandleApiState runs.
        if (response is null)
        {
            return;
        }
        if (response.ResponseState == ApiResponseState.StateOk)
        {
            // A missing list becomes an empty one, so the dialog can sort it and show its empty
            // notice instead of failing on null.
            show(response.received_items ?? []);
            return;
        }
        // The other states end here without calling show, so a dialog filled earlier keeps its
        // rows and its visibility.
        await ApiResponseHandler.HandleApiState(response);
    }

    /// <summary>
    /// Only asks the question. The return itself is passed along as the OK button's action, and the
    /// texts given here serve when a key has no translation.
    /// </summary>
    public static void DisplayReturnToTitleDialog() =>
        ShowConfirmationDialog(
            Localization.GetLocalizedOrDefaultValue("return_to_title_confirm_header", "Back to Title"),
            Localization.GetLocalizedOrDefaultValue("return_to_title_confirm_text", "Are you sure?"),
            Localization.CommonDialogCancelText, Localization.CommonDialogOkText, OnConfirmReturnToTitle);

    /// <summary>
    /// The result action is attached to the OK button alone; Cancel gets just its label. With the
    /// return button switched off, the dialog offers these two choices.
    /// </summary>
    public static void ShowConfirmationDialog(string dialogHeader, string dialogText, string cancel, string ok, Action result) =>
        Model.DisplaySimpleDialog(dialogHeader, dialogText,
            [CommonDialogButtonData.Cancel(cancel), CommonDialogButtonData.Ok(ok, result)], displayReturnButton: false);

    /// <summary>Forgets the last API connection, so the first answer at the title is never taken for a new game day,
    /// then leaves for the title behind the loading curtain.</summary>
    public static void OnConfirmReturnToTitle()
    {
        // Done before the transition starts, so the title scene cannot send its first request
        // while the old time is still stored.
        HttpApiClient.Instance.SetLastApiConnectionDateTime(null);
        // The nesting sets the order: the scene changes only in the curtain's callback, and the
        // curtain opens only once the load is complete. Run side by side, these steps could let
        // the player see the scenes change.
        PersistentView.Instance.AnimateLoadingCurtainVisible(() =>
            SceneLoader.TransitionToScene(SettingsSceneNames.Login, LoadSceneMode.Single,
                onComplete: () => PersistentView.Instance.AnimateLoadingCurtainHidden(0f)));
    }
}

/// <summary>The settings tab's menu: thirteen buttons and the received-items history. The settings main scene hosts it.</summary>
public sealed class SettingsMenuView : ScriptBehaviour
{
    /// <summary>
    /// Where the grid starts. The banner is centred on 480 and 150 high, so it ends at 555 and
    /// leaves 25 before the grid.
    /// </summary>
    public const float GridTop = 580f;
    /// <summary>
    /// Measured from the start of one row to the start of the next: a 120 high button plus a gap of
    /// 30.
    /// </summary>
    public const float RowStep = 150f;
    public const float ColumnGap = 40f;
    /// <summary>
    /// Room for twelve entries in two columns, 6 * 150 = 900. A thirteenth grid entry would start a
    /// seventh row and need a larger factor.
    /// </summary>
    public const float GridHeight = 6 * RowStep;
    public static readonly Vector2 ButtonSize = new(460f, 120f);
    private static readonly Color CampaignColor = new(0.85f, 0.45f, 0.3f);
    /// <summary>
    /// Applied by Bind to a button whose required scene is not registered.
    /// </summary>
    public const float UnavailableAlpha = 0.4f;

    public KSButton? NewsButton { get; set; }
    public KSButton? HelpButton { get; set; }
    public KSButton? RankingsButton { get; set; }
    public KSButton? PurchaseOrbsButton { get; set; }
    public KSButton? StoryReviewButton { get; set; }
    public KSButton? CampaignBanner { get; set; }
    public KSButton? NotificationSettingsButton { get; set; }
    public KSButton? SoundSettingsButton { get; set; }
    public KSButton? ReceivedItemsButton { get; set; }
    public KSButton? AboutApplicationButton { get; set; }
    public KSButton? MigrationButton { get; set; }
    public KSButton? BackToTitleButton { get; set; }
    public KSButton? TutorialButton { get; set; }
    public ReceivedItemsHistoryDialog? PresentHistoryDialog { get; set; }

    /// <summary>Hides the history until a request shows it.</summary>
    public void Init() => PresentHistoryDialog?.Hide();

    /// <summary>Binds the buttons to the menu's actions; <paramref name="displayReceivedItems"/> runs the history request.</summary>
    public void BindButtons(Action displayReceivedItems)
    {
        // News and help both depend on the web view scene, so they are greyed out together when it
        // is not registered.
        Bind(NewsButton, SettingsMenuActions.DisplayNews, WebViewModel.SceneName);
        Bind(HelpButton, SettingsMenuActions.DisplayHelp, WebViewModel.SceneName);
        // Without a scene name Bind skips the registration check and leaves the button as it was
        // built. The same holds for the other two-argument calls below.
        Bind(RankingsButton, SettingsMenuActions.OpenRankings);
        Bind(PurchaseOrbsButton, SettingsMenuActions.DisplayPurchaseOrbsScene, SceneName.PurchaseGems);
        Bind(StoryReviewButton, SettingsMenuActions.TransitionToStoryReview, SettingsSceneNames.StoryReview);
        Bind(TutorialButton, SettingsMenuActions.TransitionToTutorialReview, SettingsSceneNames.TutorialReview);
        // The banner shares its action and scene check with the gem purchase button, so a change
        // to one usually has to be made to both.
        Bind(CampaignBanner, SettingsMenuActions.DisplayPurchaseOrbsScene, SceneName.PurchaseGems);
        Bind(NotificationSettingsButton, SettingsMenuActions.TransitionToNotificationSettings);
        Bind(SoundSettingsButton, SettingsMenuActions.TransitionToSoundSettings);
        // Passed in by the caller, unlike the static actions around it, because the answer has to
        // find its way back to this view.
        Bind(ReceivedItemsButton, displayReceivedItems);
        Bind(AboutApplicationButton, SettingsMenuActions.TransitionToAboutApplication, SettingsSceneNames.AboutApplication);
        Bind(MigrationButton, SettingsMenuActions.TransitionToMigration, SettingsSceneNames.MigrationStart);
        Bind(BackToTitleButton, SettingsMenuActions.DisplayReturnToTitleDialog);
    }

    /// <summary>A screen that this build does not have yet shows its button greyed out instead of failing on a tap.</summary>
    private static void Bind(KSButton? button, Action action, string? requiredScene = null)
    {
        // Lets a view that was built without some of its buttons still bind the rest.
        if (button is null)
        {
            return;
        }
        // Adds a listener and leaves earlier ones in place, so binding the same view twice would
        // run the action twice per tap.
        button.onClick.AddListener(() => action());
        // Checked once, while binding. A scene registered afterwards does not bring the button
        // back by itself.
        if (requiredScene is not null && !SceneManager.IsRegistered(requiredScene))
        {
            // The listener stays attached, so this call is what keeps a tap from running the
            // action. The CanvasGroup below, reused if the button has one, fades the background
            // and label together.
            button.SetIsInteractable(false);
            (button.GetComponent<CanvasGroup>() ?? button.GameObject.AddComponent<CanvasGroup>()).Alpha = UnavailableAlpha;
        }
    }

    public void DisplayReceivedItemHistory(IReadOnlyList<ReceivedItem> list)
    {
        if (PresentHistoryDialog is null)
        {
            return;
        }
        // Filled while still hidden, so the rows of an earlier request are not shown first.
        PresentHistoryDialog.DisplayPresentHistory(list);
        PresentHistoryDialog.Show();
    }

    /// <summary>Builds the menu into <paramref name="parent"/> (the settings tab's mover, full screen).</summary>
    public static SettingsMenuView Build(GameObject parent)
    {
        // The tab's scene draws the title above the menu.
        var root = Ui.Stretched(parent, "SettingsMenu");
        var view = root.AddComponent<SettingsMenuView>();

        // Centred on 540 and 960 wide, it spans 60 to 1020, the same width as the grid: 2 * 460 +
        // 40 = 960.
        view.CampaignBanner = Ui.Button(root, "CampaignBanner", new Vector2(540f, 480f), new Vector2(960f, 150f),
            ButtonStyle.Secondary, "ui_settings_campaign", 50);
        // A banner, not a menu entry: it keeps the campaign's own colour.
        view.CampaignBanner.GetComponent<Image>()!.Color = CampaignColor;

        // Two columns of entries, filled row by row.
        var grid = Ui.Rect(root, "Entries", new Vector2(540f, GridTop + GridHeight / 2f), new Vector2(ButtonSize.X * 2f + ColumnGap, GridHeight));
        var layout = grid.AddComponent<GridLayoutGroup>();
        layout.CellSize = ButtonSize;
        // The vertical gap is what remains of a row step after the button: 150 - 120 = 30.
        // Changing ButtonSize.Y alone therefore keeps the step at 150.
        layout.Spacing = new Vector2(ColumnGap, RowStep - ButtonSize.Y);
        layout.Constraint = GridLayoutGroup.ConstraintMode.FixedColumnCount;
        layout.ConstraintCount = 2;
        // The grid places children in creation order, so the order of the calls below decides each
        // button's position: the first two form the top row, the next two the second.
        KSButton Next(string name, string key, ButtonStyle style) =>
            Ui.StackedButton(grid, name, style, key, ButtonSize.Y, 40);
        view.NewsButton = Next("News", "settings_news_header", ButtonStyle.Secondary);
        view.HelpButton = Next("Help", "settings_help_header", ButtonStyle.Secondary);
        view.PurchaseOrbsButton = Next("PurchaseGems", "ui_settings_gems", ButtonStyle.Secondary);
        view.RankingsButton = Next("Rankings", "ui_settings_ranking", ButtonStyle.Secondary);
        view.StoryReviewButton = Next("StoryReview", "ui_settings_story_review", ButtonStyle.Secondary);
        view.TutorialButton = Next("TutorialReview", "ui_settings_tutorial_review", ButtonStyle.Secondary);
        view.NotificationSettingsButton = Next("NotificationSettings", "ui_settings_notifications", ButtonStyle.Primary);
        view.SoundSettingsButton = Next("SoundSettings", "ui_settings_sound", ButtonStyle.Primary);
        view.ReceivedItemsButton = Next("ReceivedItems", "ui_settings_received_items", ButtonStyle.Primary);
        view.AboutApplicationButton = Next("AboutApplication", "ui_settings_about", ButtonStyle.Primary);
        view.MigrationButton = Next("Migration", "ui_settings_transfer", ButtonStyle.Neutral);
        view.BackToTitleButton = Next("BackToTitle", "ui_settings_return_to_title", ButtonStyle.Danger);

        // Built under the menu's root and left active here; Init is what hides it before the first
        // request.
        view.PresentHistoryDialog = ReceivedItemsHistoryDialog.Build(root);
        return view;
    }
}

/// <summary>The received-items history over the settings menu: newest first, what came, how many, from where and when.</summary>
public sealed class ReceivedItemsHistoryDialog : ScriptBehaviour
{
    /// <summary>Above the persistent bars (the footer), under the common dialogs.</summary>
    public const int SortingOrder = 250;
    /// <summary>
    /// The distance between row starts. AddRow draws each row 12 lower in height, 138, which leaves
    /// the gap.
    /// </summary>
    private const float RowHeight = 150f;
    private static readonly Vector2 PanelSize = new(960f, 1400f);

    public RectTransform? Content { get; set; }
    public Text? EmptyText { get; set; }
    public KSButton? CloseButton { get; set; }

    public int RowCount { get; private set; }

    /// <summary>
    /// Reads the object's own flag, so it can be true while an inactive parent keeps the dialog off
    /// the screen.
    /// </summary>
    public bool IsShown => GameObject.ActiveSelf;

    public void Show() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);

    /// <summary>
    /// Replaces the whole content on each call; nothing is merged with earlier rows. The list must
    /// not be null, while an empty one is valid and brings up the notice.
    /// </summary>
    public void DisplayPresentHistory(IReadOnlyList<ReceivedItem> list)
    {
        if (Content is null)
        {
            return;
        }
        // Iterates over a copy, so removing rows cannot disturb the enumeration of the children.
        foreach (var child in Content.Children.ToList())
        {
            Destroy(child.GameObject);
        }
        // Sorts here, so callers may pass the list in any order; the given list itself is not
        // changed.
        var rows = list.OrderByDescending(r => r.received_at).ToList();
        // Serves both as the next row's position and, after the loop, as the total height: three
        // rows are placed at 0, 150 and 300 and leave y at 450.
        float y = 0f;
        foreach (var item in rows)
        {
            AddRow(Content, item, y);
            y += RowHeight;
        }
        RowCount = rows.Count;
        // No layout component sizes Content here, so the scroll range depends on this height. The
        // width part is kept because the anchors already stretch it.
        Content.SizeDelta = new Vector2(Content.SizeDelta.X, y);
        // Returns the list to its start, where the newest row is, even if the player had scrolled
        // through the previous one.
        Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, 0f);
        EmptyText?.GameObject.SetActive(rows.Count == 0);
    }

    private static void AddRow(RectTransform content, ReceivedItem item, float top)
    {
        // 860, equal to the list's width in Build. The fractions below divide this width between
        // the name and the date.
        float width = PanelSize.X - 100f;
        var row = new GameObject("Row", content);
        var t = row.Transform;
        // Anchors and pivot all sit in the same corner, so AnchoredPosition is the row's offset
        // from Content's origin and SizeDelta is its actual size.
        t.AnchorMin = Vector2.Zero;
        t.AnchorMax = Vector2.Zero;
        t.Pivot = Vector2.Zero;
        t.SizeDelta = new Vector2(width, RowHeight - 12f);
        t.AnchoredPosition = new Vector2(0f, top);
        Ui.Panel(row, item.category == ReceivedPresentCategory.Expired ? Theme.RowFillDimmed : Theme.RowFill,
            raycastTarget: false);

        // Centred on 215 + 20 = 235 and 430 wide, so the name starts 20 in from the row's edge,
        // like the message below it.
        var name = Ui.Rect(row, "Name", new Vector2(width * 0.25f + 20f, 42f), new Vector2(width * 0.5f, 60f));
        var nameText = Ui.Label(name, "Text", Localization.SafeFormat(Texts.Get("received_items_row_format"),
            ItemName(item), item.received_item_num.ToString(Constant.CommaSeparatedNumberFormat, CultureInfo.InvariantCulture)),
            38, Theme.Ink, TextAnchor.MiddleLeft);
        // Each label stays on one line and ends in an ellipsis, because the row height is fixed
        // and wrapped text would run into its neighbours.
        nameText.Bold = true;
        nameText.Wrap = false;
        nameText.Overflow = TextOverflow.Ellipsis;

        // Centred on 653.6 - 20 = 633.6 and 412.8 wide, so the right-aligned text ends at 840,
        // again 20 in from the edge.
        var when = Ui.Rect(row, "Date", new Vector2(width * 0.76f - 20f, 42f), new Vector2(width * 0.48f, 60f));
        var whenText = item.category == ReceivedPresentCategory.Expired
            ? Texts.Get("present_history_expired")
            : Localization.SafeFormat(Texts.Get("present_received_date"), FormatDate(item.received_at));
        var whenLabel = Ui.Label(when, "Text", whenText, 28, Theme.Ink, TextAnchor.MiddleRight);
        whenLabel.Wrap = false;
        whenLabel.Overflow = TextOverflow.Ellipsis;

        var message = Ui.Rect(row, "Message", new Vector2(width / 2f, 100f), new Vector2(width - 40f, 50f));
        var messageText = Ui.Label(message, "Text", item.message ?? "", 30, Theme.SoftInk, TextAnchor.MiddleLeft);
        messageText.Wrap = false;
        messageText.Overflow = TextOverflow.Ellipsis;
    }

    private static string ItemName(ReceivedItem item)
    {
        var texts = Localization.Instance;
        if (texts is null)
        {
            return item.received_item_id.ToString(CultureInfo.InvariantCulture);
        }
        // Only items and decorations are looked up by id; gold, gems and experience have one name
        // each, and free and paid gems share theirs. An unlisted type shows its id, so a new type
        // needs an arm here to get a name.
        return item.received_item_type switch
        {
            BaseItemType.Item => texts.GetItemName(item.received_item_id),
            BaseItemType.Gold => texts.GetCurrencyName(Currency.Gold),
            BaseItemType.GemsFree or BaseItemType.GemsPaid => texts.GetCurrencyName(Currency.Gems),
            BaseItemType.DecorationItem => Localization.Deco.GetItemName(item.received_item_id),
            BaseItemType.Experience => texts.GetShopExpName(),
            _ => item.received_item_id.ToString(CultureInfo.InvariantCulture),
        };
    }

    /// <summary>In the player's own time zone.</summary>
    private static string FormatDate(long unixSeconds)
    {
        // Accepts seconds, not milliseconds; FromUnixTimeSeconds throws for values outside the
        // years 1 to 9999.
        var local = TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeSeconds(unixSeconds), ApiResponseHandler.Services.LocalTimeZone());
        return Localization.Instance?.GetFormattedDateTime(local) ?? local.ToString("u", CultureInfo.InvariantCulture);
    }

    public static ReceivedItemsHistoryDialog Build(GameObject parent)
    {
        var root = Ui.Stretched(parent, "ReceivedItemsHistory");
        var canvas = root.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = SortingOrder;
        var overlay = Overlay.Build(root, "Overlay", new Vector2(540f, 960f), PanelSize);
        var panel = overlay.Panel;
        Ui.Header(panel, PanelSize.X, "ui_settings_received_items");

        var list = Ui.Rect(panel, "List", new Vector2(PanelSize.X / 2f, 150f + (PanelSize.Y - 330f) / 2f),
            new Vector2(PanelSize.X - 100f, PanelSize.Y - 330f));
        list.AddComponent<RectMask>();
        // Alpha 0 leaves the image invisible while giving the list area a graphic, which the
        // scroll needs for pointer input because the row panels are not raycast targets.
        Ui.Image(list, new Color(1f, 1f, 1f, 0f));
        var scroll = list.AddComponent<ScrollRect>();
        var content = new GameObject("Content", list.Transform).Transform;
        // Stretches Content across the list's full width with no height of its own, so it starts
        // empty and grows only in DisplayPresentHistory.
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(1f, 0f);
        content.Pivot = Vector2.Zero;
        content.SizeDelta = Vector2.Zero;
        scroll.Content = content;
        var empty = Ui.TextLabel(list, "ui_received_items_empty", Theme.FontSize.Body, Theme.Ink);
        empty.GameObject.SetActive(false);

        var close = overlay.AddReturnButton(new Vector2(PanelSize.X / 2f, PanelSize.Y - 100f), "close");
        var dialog = root.AddComponent<ReceivedItemsHistoryDialog>();
        // These references are what the fill works on: without Content it does nothing, and
        // without EmptyText it skips the notice.
        dialog.Content = content;
        dialog.EmptyText = empty;
        dialog.CloseButton = close;
        close.onClick.AddListener(dialog.Hide);
        return dialog;
    }
}
