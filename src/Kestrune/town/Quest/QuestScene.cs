/*
 * Builds the quest board's screen in code. Build creates the canvas, adds the model and the view,
 * fills the view's controls, and adds the presenter last. Rows are not made at that point:
 * BuildList hands BuildRow to the scroll view as its prefab. Positions are mostly centres measured
 * from the parent's top left with y growing downwards, so resizing a parent means working out its
 * children's places again.
 */
using System.Numerics;
using Kestrune.Engine.Skeletal;

namespace Kestrune;

/// <summary>Builds the "Quest" scene over the town or the home shop.</summary>
public static class QuestScene
{
    /// <summary>
    /// The list area is 1000 wide with 20 padding on each side, which leaves 960; change these
    /// together.
    /// </summary>
    public const float RowWidth = 960f;
    public const float RowHeight = 218f;

    public static void Build()
    {
        var screenCanvas = ScreenCanvas.Build(TownSceneNames.Quest, TownSceneNames.ShopSortingOrder, Theme.Paper);
        var root = screenCanvas.Root;
        TownSceneNames.ShowHeaderHideFooter(root.AddComponent<QuestModel>());
        var view = root.AddComponent<QuestView>();

        (KSButton, GameObject, NotificationBadge) Tab(string name, string key, float x)
        {
            var button = Ui.Button(root, name, new Vector2(x, 280), new Vector2(420, 100), ButtonStyle.Secondary, key);
            // Centred on the 420 wide button and just below its 100 height: at y 108 and 12 high
            // it spans 102 to 114.
            var line = Ui.Rect(button.GameObject, "Line", new Vector2(210, 108), new Vector2(380, 12));
            Ui.Panel(line, Theme.Accent, raycastTarget: false);
            var badge = TownBadge.Build(button.GameObject, new Vector2(400, 10));
            return (button, line, badge);
        }
        (view.DailyTab, view.DailyLine, view.DailyBadge) = Tab("DailyTab", "ui_quest_daily", 300);
        (view.MainTab, view.MainLine, view.MainBadge) = Tab("MainTab", "ui_quest_main", 780);

        var stage = Ui.Rect(root, "Givers", new Vector2(540, 530), new Vector2(980, 320));
        Ui.Panel(stage, Color.FromHex("#E8DCC6"), raycastTarget: false);
        view.LeftCharacter = Character(stage, new Vector2(130, 300));
        view.RightCharacter = Character(stage, new Vector2(850, 300));
        view.Bubble = MarketTextBubble.Build(stage, new Vector2(490, 150), new Vector2(520, 220));

        view.List = BuildList(root);

        view.ReturnButton = Ui.ReturnButton(root, new Vector2(300, 1760));
        // Shares x 300 with the return button and sits above it, pointing down. Only its
        // RectTransform is kept, and the presenter binds no click to it.
        view.BackButtonArrow = Ui.FixedTextButton(root, "ReturnArrow", new Vector2(300, 1650), new Vector2(90, 90), ButtonStyle.Danger, "▼", 48).RectTransform;
        view.ClaimAllButton = Ui.Button(root, "ClaimAll", new Vector2(780, 1760), new Vector2(460, 110), ButtonStyle.Primary, "ui_quest_claim_all").WithGreyOut();

        screenCanvas.AddCrossfade(view);
        // Comes after the view's controls are set: BindView skips a null button silently, so one
        // missing at that moment would get no click handler.
        root.AddComponent<QuestPresenter>();
    }

    private static SkeletonCharacter Character(GameObject parent, Vector2 centre)
    {
        var go = Ui.Rect(parent, "Giver", centre, new Vector2(240, 20));
        var character = go.AddComponent<SkeletonCharacter>();
        character.SkeletonGraphic = go.AddComponent<SkeletonGraphic>();
        character.CanvasGroup = go.AddComponent<CanvasGroup>();
        character.SkeletonGraphic.SkeletonData = CharacterRig.CreateCharacter();
        character.SkeletonGraphic.Scale = 0.7f;
        return character;
    }

    private static QuestScrollView BuildList(GameObject root)
    {
        var area = Ui.Rect(root, "Quests", new Vector2(540, 1160), new Vector2(1000, 860));
        Ui.Panel(area, Theme.RowFillDimmed);
        area.AddComponent<RectMask>();
        var scroll = area.AddComponent<ScrollRect>();
        var content = new GameObject("Content", area.Transform).Transform;
        // Stretches the content across the area's width and pins it to the top, with no height
        // yet. The zero pivot lets it grow downwards as rows come in.
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(1, 0);
        content.Pivot = Vector2.Zero;
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        var layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new LayoutPadding(20, 20, 14, 14);
        layout.Spacing = 12;
        // The layout only places rows and leaves their size alone, so each keeps the 960 by 218
        // from BuildRow. Rows start 230 apart (218 plus 12); three need 14 + 654 + 24 + 14 = 706
        // and fit in 860, while four need 936 and must scroll.
        layout.ChildControlHeight = layout.ChildControlWidth = false;
        layout.ChildForceExpandHeight = layout.ChildForceExpandWidth = false;
        scroll.Content = content;
        var list = area.AddComponent<QuestScrollView>();
        list.ItemsPerRow = 1;
        list.Prefab = BuildRow;
        return list;
    }

    /// <summary>
    /// Makes a row without content: the parts are created and handed to QuestOfferView, whose Init
    /// later fills in the texts, marks and click.
    /// </summary>
    private static GameObject BuildRow(RectTransform parent)
    {
        var go = new GameObject("Quest", parent);
        var rect = go.Transform;
        rect.SizeDelta = new Vector2(RowWidth, RowHeight);
        var row = go.AddComponent<QuestOfferView>();
        row.CanvasGroup = go.AddComponent<CanvasGroup>();
        // Everything hangs from the body's top, so the appear animation can size and move it as one.
        var body = Ui.Rect(go, "Body", Vector2.Zero, new Vector2(RowWidth, RowHeight));
        // The zero pivot keeps the top edge in place while the height changes, and makes Y = 0 the
        // resting place that AnimateAppear returns to. The animation resizes the body and not the
        // row, so neighbouring rows do not shift.
        body.Transform.Pivot = Vector2.Zero;
        row.Body = body.Transform;
        Ui.Panel(body, Theme.Paper);

        var reward = Ui.Rect(body, "Reward", new Vector2(100, 109), new Vector2(150, 150));
        Ui.Panel(reward, Theme.RowFill, raycastTarget: false);
        var icon = row.RewardIcon = reward.AddComponent<QuestRewardIconView>();
        icon.Button = reward.AddComponent<KSButton>();
        icon.Icon = Ui.Image(Ui.Rect(reward, "Icon", new Vector2(75, 70), new Vector2(110, 110)), Color.White, raycastTarget: false);
        icon.Icon.PreserveAspect = true;
        icon.CountText = Ui.Label(Ui.Rect(reward, "Count", new Vector2(75, 130), new Vector2(150, 40)), "Text", "", Theme.FontSize.Small, Theme.Ink);
        icon.CountText.Bold = true;

        var description = Ui.Rect(body, "Description", new Vector2(430, 70), new Vector2(480, 110));
        var text = description.AddComponent<RichText>();
        text.FontSize = Theme.FontSize.Small;
        text.Color = Theme.Ink;
        text.Alignment = TextAnchor.MiddleLeft;
        // Long descriptions shrink from Small down to 6 below Tiny to fit the 480 by 110 box.
        text.AutoSize = true;
        text.MaxFontSize = Theme.FontSize.Small;
        text.MinFontSize = Theme.FontSize.Tiny - 6f;
        text.RaycastTarget = false;
        row.DescriptionText = text;
        var track = Ui.Rect(body, "Track", new Vector2(370, 165), new Vector2(360, 26));
        Ui.Panel(track, Theme.Track, raycastTarget: false);
        var bar = Ui.Image(Ui.Stretched(track, "Bar"), Theme.Primary, raycastTarget: false);
        // Filled makes the bar follow FillAmount, which QuestOfferView sets: 3 of 10 fills 0.3 of
        // the track.
        bar.Type = ImageType.Filled;
        row.ProgressBar = bar;
        row.ProgressText = Ui.Label(Ui.Rect(body, "Progress", new Vector2(640, 165), new Vector2(160, 40)), "Text", "", Theme.FontSize.Small, Theme.SoftInk);

        row.ClaimButton = Ui.Button(body, "Claim", new Vector2(840, 109), new Vector2(200, 110), ButtonStyle.Primary, "ui_quest_claim", Theme.FontSize.Caption).WithGreyOut();
        // Fits above the claim button: this spans y 10 to 50, the button 54 to 164.
        row.CompleteMarker = Ui.Rect(body, "Complete", new Vector2(840, 30), new Vector2(160, 40));
        Ui.Panel(row.CompleteMarker, Theme.Accent, raycastTarget: false);
        Ui.TextLabel(row.CompleteMarker, "ui_quest_complete", Theme.FontSize.Tiny, Theme.OnButton).Bold = true;
        row.NewMark = Ui.Rect(body, "New", new Vector2(200, 24), new Vector2(80, 36));
        Ui.Panel(row.NewMark, Theme.Danger, raycastTarget: false);
        Ui.TextLabel(row.NewMark, "ui_quest_new", Theme.FontSize.Tiny, Theme.OnButton).Bold = true;
        row.ClaimedOverlay = Ui.Stretched(body, "Claimed");
        // Takes no raycasts, so the overlay dims the row without catching presses meant for what
        // lies under it.
        Ui.Panel(row.ClaimedOverlay, new Color(0.3f, 0.3f, 0.3f, 0.45f), raycastTarget: false);
        Ui.TextLabel(Ui.Rect(row.ClaimedOverlay, "Label", new Vector2(840, 109), new Vector2(220, 60)), "ui_quest_claimed", Theme.FontSize.Caption, Theme.OnButton).Bold = true;
        return go;
    }
}
