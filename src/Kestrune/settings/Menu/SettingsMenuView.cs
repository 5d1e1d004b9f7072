/*
 * Builds the settings menu, wires its buttons and shows the received-items history. Build creates
 * the objects and fills the button and dialog properties; BindButtons then attaches the actions to
 * them, so it must run after Build. The history takes a round trip: its button runs the action
 * passed to BindButtons, which SettingsPresenter takes from SettingsModel, and the answer comes
 * back through SettingsView to DisplayReceivedItemHistory. Buttons and dialog may be null, and are
 * then skipped.
 */
using System.Numerics;
using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Api.ResponseSchema;
using Kestrune.Login;
using Kestrune.Masterdata;
using ReceivedItem = Kestrune.Api.ResponseSchema.ReceivedItemsHistoryResponse.ReceivedItem;

namespace Kestrune.Settings;

/// <summary>The settings tab's menu: thirteen buttons and the received-items history. The settings main scene hosts it.</summary>
public sealed class SettingsMenuView : ScriptBehaviour
{
    /// <summary>
    /// Y grows downwards: the grid spans 580 to 1480, and the campaign banner, centred on 480 and
    /// 150 high, ends at 555, 25 above it.
    /// </summary>
    public const float GridTop = 580f;
    public const float RowStep = 150f;
    public const float ColumnGap = 40f;
    /// <summary>
    /// Six rows of two hold the twelve entries that Build adds. A thirteenth needs a seventh row
    /// here, as this height does not follow the number of entries.
    /// </summary>
    public const float GridHeight = 6 * RowStep;
    public static readonly Vector2 ButtonSize = new(460f, 120f);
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
        // The third argument names a scene the action depends on, and the button is greyed out
        // when that scene is not registered. Keep it in step with the scene used in
        // SettingsMenuActions, or the check looks at the wrong one. Entries bound without it are
        // not checked and stay tappable.
        Bind(NewsButton, SettingsMenuActions.DisplayNews, LoginSceneNames.WebView);
        Bind(HelpButton, SettingsMenuActions.DisplayHelp, LoginSceneNames.WebView);
        Bind(RankingsButton, SettingsMenuActions.OpenRankings);
        Bind(PurchaseOrbsButton, SettingsMenuActions.DisplayPurchaseOrbsScene, SceneName.PurchaseGems);
        Bind(StoryReviewButton, SettingsMenuActions.TransitionToStoryReview, SettingsSceneNames.StoryReview);
        Bind(TutorialButton, SettingsMenuActions.TransitionToTutorialReview, SettingsSceneNames.TutorialReview);
        // Same action and same scene as the purchase button, so the two are greyed out together.
        Bind(CampaignBanner, SettingsMenuActions.DisplayPurchaseOrbsScene, SceneName.PurchaseGems);
        Bind(NotificationSettingsButton, SettingsMenuActions.TransitionToNotificationSettings);
        Bind(SoundSettingsButton, SettingsMenuActions.TransitionToSoundSettings);
        Bind(ReceivedItemsButton, displayReceivedItems);
        Bind(AboutApplicationButton, SettingsMenuActions.TransitionToAboutApplication, SettingsSceneNames.AboutApplication);
        Bind(MigrationButton, SettingsMenuActions.TransitionToMigration, Migration.MigrationSceneNames.Start);
        Bind(BackToTitleButton, SettingsMenuActions.DisplayReturnToTitleDialog);
    }

    /// <summary>A screen that this build does not have yet shows its button greyed out instead of failing on a tap.</summary>
    private static void Bind(KSButton? button, Action action, string? requiredScene = null)
    {
        if (button is null)
        {
            return;
        }
        // Listeners add up, so binding the same view twice would run the action twice per tap.
        button.OnClick.AddListener(() => action());
        if (requiredScene is not null && !SceneManager.IsRegistered(requiredScene))
        {
            // Registration is checked only here, at binding, so a scene registered later leaves
            // the button disabled. A CanvasGroup already on the button is reused, and one is added
            // only when there is none.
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
        // The list goes in before the dialog is shown, so it does not open on the entries of an
        // earlier request.
        PresentHistoryDialog.DisplayPresentHistory(list);
        PresentHistoryDialog.Show();
    }

    /// <summary>Builds the menu into <paramref name="parent"/> (the settings tab's mover, full screen).</summary>
    public static SettingsMenuView Build(GameObject parent)
    {
        // The tab's scene draws the title above the menu.
        var root = Ui.Stretched(parent, "SettingsMenu");
        var view = root.AddComponent<SettingsMenuView>();

        view.CampaignBanner = Ui.Button(root, "CampaignBanner", new Vector2(540f, 480f), new Vector2(960f, 150f),
            ButtonStyle.Secondary, "ui_settings_campaign", 50);
        // A banner, not a menu entry: it keeps the campaign's own colour.
        view.CampaignBanner.GetComponent<Image>()!.Color = Theme.Settings.Campaign;

        // Two columns of entries, filled row by row.
        var grid = Ui.Rect(root, "Entries", new Vector2(540f, GridTop + GridHeight / 2f), new Vector2(ButtonSize.X * 2f + ColumnGap, GridHeight));
        var layout = grid.AddComponent<GridLayoutGroup>();
        layout.CellSize = ButtonSize;
        // Spacing is the gap between cells, so the button height is taken off the row step: 150 -
        // 120 = 30. Across, 460 + 40 + 460 = 960 fills the grid exactly and matches the banner's
        // width.
        layout.Spacing = new Vector2(ColumnGap, RowStep - ButtonSize.Y);
        layout.Constraint = GridLayoutGroup.ConstraintMode.FixedColumnCount;
        layout.ConstraintCount = 2;
        // Call order decides the cell: News and Help share the first row, Migration and
        // BackToTitle the last. Only the height is passed, as the grid's CellSize sets the width.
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
        view.MigrationButton = Next("Migration", "ui_settings_transfer", ButtonStyle.Secondary);
        view.BackToTitleButton = Next("BackToTitle", "ui_settings_return_to_title", ButtonStyle.Danger);

        view.PresentHistoryDialog = ReceivedItemsHistoryDialog.Build(root);
        return view;
    }
}
