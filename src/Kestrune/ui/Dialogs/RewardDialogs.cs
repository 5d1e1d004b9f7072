/*
 * Holds two reward dialogs, one for items just received and one for items whose sales level rose.
 * For both, a static DisplayDialog loads the scene additively and fills the model in the callback;
 * the view's DisplayBody then builds the rows from the body under RowParent, which has to be
 * assigned first. In the sales dialog each row is a SalesLevelUpEntryView, built and then
 * initialised, which hands the new level to a SalesLevelTrophyView that animates the trophy just
 * reached.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>"CommonDialogAchievedItems": the rewards just received, two to a row, a separator before every later row.</summary>
public sealed class CommonDialogAchievedItemsModel : CommonDialogModel<CommonDialogAchievedItemsArgs>
{
    public const float TutorialWaitSecs = 0.5f;

    public Action? OnClose { get; set; }

    public override string UnloadSceneName => SharedUiSceneNames.CommonDialogAchievedItems;

    /// <summary>
    /// The button looks up OnClose at the click, so it may be assigned after Init.
    /// </summary>
    protected override void Init()
    {
        // Fixed "OK" in every language.
        ButtonArray = [new CommonDialogButtonData(CommonDialogButtonStyle.Ok, "OK", () => OnClose?.Invoke())];
    }

    /// <summary>The tutorial's pointing guide waits for the rows to show, then takes the OK button.</summary>
    public async Task<IButtonDescription> WaitForAnimationCompleteAsync()
    {
        await GameDelay.Seconds(TutorialWaitSecs);
        // Index 0 is the OK button, the sole entry that Init puts in ButtonArray.
        return RequestButton(0);
    }

    /// <summary>
    /// Turns the reward and the earlier items into dialog arguments and opens the dialog by the
    /// overload for lists.
    /// </summary>
    public static void DisplayDialog(Api.ResponseSchema.Reward reward, IEnumerable<UserDatas.Item>? oldItems, Action? onClose) =>
        DisplayDialog(CommonDialogAchievedItemsArgs.FromReward(reward, oldItems), onClose);

    public static void DisplayDialog(IEnumerable<AcquiredItemInfo> acquiredItemInfos, Action? onClose, string? title = null) =>
        SceneLoader.TransitionToScene(SharedUiSceneNames.CommonDialogAchievedItems, LoadSceneMode.Additive, model =>
        {
            var dialog = (CommonDialogAchievedItemsModel)model;
            dialog.Body = new CommonDialogAchievedItemsArgs(acquiredItemInfos, title);
            dialog.OnClose = onClose;
            // Leaving by return runs the same action as pressing OK.
            dialog.OnReturn = onClose;
        });
}

/// <summary>
/// Builds the item views two to a row and keeps counts of the rows and separators made.
/// </summary>
public sealed class CommonDialogAchievedItemsView : CommonDialogView<CommonDialogAchievedItemsArgs>
{
    public const float RowHeight = 230f;

    public GameObject? RowParent { get; set; }
    public Text? ItemAchievedText { get; set; }
    public IReadOnlyList<RewardItemWithNameView> ItemViews => _items;
    public int RowCount { get; private set; }
    public int SeparatorCount { get; private set; }

    private readonly List<RewardItemWithNameView> _items = [];

    /// <summary>
    /// Adds to the counters and the item list without resetting them, so it expects one call per
    /// view. A missing title falls back to the standard text, and a null item list shows no rows.
    /// </summary>
    public override void DisplayBody(CommonDialogAchievedItemsArgs body)
    {
        if (ItemAchievedText is not null)
        {
            ItemAchievedText.Value = body.Title ?? Texts.Get("achieved_items_text");
        }
        // A missing parent is treated as a wiring error and throws, where the sales-level view
        // just returns.
        if (RowParent is null)
        {
            throw new InvalidOperationException("set row prefab");
        }
        var items = body.AchievedItems ?? [];
        for (var i = 0; i < items.Count; i++)
        {
            var row = i / 2;
            if (i % 2 == 0)
            {
                RowCount++;
                if (i > 0)
                {
                    // Sits just above the row's top edge: item 2 opens row 1, so its line is at y
                    // = 226.
                    var line = Ui.Rect(RowParent, "Separator", new Vector2(400, row * RowHeight - 4), new Vector2(700, 4));
                    Ui.Image(line, new Color(0.55f, 0.42f, 0.3f, 0.4f), raycastTarget: false);
                    SeparatorCount++;
                }
            }
            var info = items[i];
            // Centres an item left alone in the last row. Three items land at x = 220, 580 and
            // 400; with four, the last has an odd index and stays at 580.
            var x = items.Count - i == 1 && i % 2 == 0 ? 400f : i % 2 == 0 ? 220f : 580f;
            var view = ItemViewBuilder.Build<RewardItemWithNameView>(RowParent, "Item", new Vector2(x, row * RowHeight + RowHeight / 2f), 150f);
            var item = BaseItemInstanceProvider.GetBaseItemInstance(info.ItemType, info.Id);
            view.Init(item, info.NumberOfItems, info.IsNew);
            // Crafted items alone get the long press, since the detail dialog takes an
            // AlchemyItemData.
            if (item is AlchemyItemData alchemy)
            {
                view.ItemDetailButton?.AddLongPressListener(() => CommonDialogItemDetailModel.Display(alchemy));
            }
            _items.Add(view);
        }
    }
}

public sealed class CommonDialogAchievedItemsPresenter
    : CommonDialogPresenter<CommonDialogAchievedItemsModel, CommonDialogAchievedItemsView, CommonDialogAchievedItemsArgs>
{
}

/// <summary>"CommonDialogSalesLevelUpdate": items whose sales level rose, old and new intervals and the trophies.</summary>
public sealed class CommonDialogSalesLevelUpdateModel : CommonDialogModel<IReadOnlyList<SalesLevelUpData>>
{
    public override string UnloadSceneName => SharedUiSceneNames.CommonDialogSalesLevelUpdate;

    public static void DisplayDialog(IReadOnlyList<SalesLevelUpData> salesLevelUpData, Action? onClose) =>
        SceneLoader.TransitionToScene(SharedUiSceneNames.CommonDialogSalesLevelUpdate, LoadSceneMode.Additive, model =>
        {
            var dialog = (CommonDialogSalesLevelUpdateModel)model;
            dialog.Body = salesLevelUpData;
            // OnReturn and the OK button share one callback, so the caller is told the same way by
            // either route.
            dialog.OnReturn = onClose;
            dialog.IsReturnButtonActive = false;
            dialog.ButtonArray = [CommonDialogButtonData.Ok(null, onClose)];
        });
}

/// <summary>
/// Stacks one entry per item whose level rose, at a fixed row height.
/// </summary>
public sealed class CommonDialogSalesLevelUpdateView : CommonDialogView<IReadOnlyList<SalesLevelUpData>>
{
    public const float RowHeight = 200f;

    public GameObject? RowParent { get; set; }
    public IReadOnlyList<SalesLevelUpEntryView> Rows => _rows;

    private readonly List<SalesLevelUpEntryView> _rows = [];

    public override void DisplayBody(IReadOnlyList<SalesLevelUpData>? body)
    {
        // Without a parent or a body there is nothing to build, so no rows are added.
        if (RowParent is null || body is null) return;
        for (var i = 0; i < body.Count; i++)
        {
            if (i > 0)
            {
                // Drawn above every row but the first; for row 1 it lies at y = 198, inside the 10
                // units left between entries 190 high in rows of 200.
                var line = Ui.Rect(RowParent, "Line", new Vector2(400, i * RowHeight - 2), new Vector2(720, 4));
                Ui.Image(line, new Color(0.55f, 0.42f, 0.3f, 0.4f), raycastTarget: false);
            }
            var row = SalesLevelUpEntryView.Build(RowParent, new Vector2(400, i * RowHeight + RowHeight / 2f));
            row.Init(body[i]);
            _rows.Add(row);
        }
    }
}

public sealed class CommonDialogSalesLevelUpdatePresenter
    : CommonDialogPresenter<CommonDialogSalesLevelUpdateModel, CommonDialogSalesLevelUpdateView, IReadOnlyList<SalesLevelUpData>>
{
}

/// <summary>
/// One row of the sales dialog: the item, its old and new interval, and the trophies. Build creates
/// the widgets and Init fills them, so Init comes second.
/// </summary>
public sealed class SalesLevelUpEntryView : ScriptBehaviour
{
    public ItemWithNameView? ItemView { get; set; }
    public Text? PreviousIntervalText { get; set; }
    public Text? NewIntervalText { get; set; }
    public SalesLevelTrophyView? TrophyView { get; set; }

    public void Init(SalesLevelUpData value)
    {
        ArgumentNullException.ThrowIfNull(value);
        ItemView?.Init(value.Item, 0);
        if (value.Item is AlchemyItemData alchemy)
        {
            ItemView?.ItemDetailButton?.AddLongPressListener(() => CommonDialogItemDetailModel.Display(alchemy));
        }
        if (PreviousIntervalText is not null) PreviousIntervalText.Value = Popularity(value.PreviousIntervalSeconds);
        if (NewIntervalText is not null) NewIntervalText.Value = Popularity(value.NewIntervalSeconds);
        TrophyView?.Init(value.IntervalLevel);
    }

    /// <summary>
    /// Without a Localization instance the helper is bypassed and a plain time is shown: 90 seconds
    /// gives "00:01:30".
    /// </summary>
    private static string Popularity(float seconds) =>
        Localization.Instance is null ? TimeSpan.FromSeconds(seconds).ToString() : ItemsHelper.BuildPopularityString(seconds);

    internal static SalesLevelUpEntryView Build(GameObject parent, Vector2 centre)
    {
        var root = Ui.Rect(parent, "Entry", centre, new Vector2(800, 190));
        var entry = root.AddComponent<SalesLevelUpEntryView>();
        entry.ItemView = ItemViewBuilder.Build<ItemWithNameView>(root, "Item", new Vector2(100, 95), 120f);
        var ink = new Color(0.25f, 0.17f, 0.1f);
        // The old and new intervals are centred 120 either side of the arrow at x = 450, and the
        // trophies sit below on the same centre.
        var before = Ui.Rect(root, "Before", new Vector2(330, 60), new Vector2(200, 60));
        entry.PreviousIntervalText = Ui.Label(before, "Text", "", 36, ink);
        var arrow = Ui.Rect(root, "Arrow", new Vector2(450, 60), new Vector2(60, 60));
        Ui.Label(arrow, "Text", "→", 40, ink);
        var after = Ui.Rect(root, "After", new Vector2(570, 60), new Vector2(200, 60));
        entry.NewIntervalText = Ui.Label(after, "Text", "", 36, new Color(0.2f, 0.55f, 0.25f));
        entry.NewIntervalText.Bold = true;
        var trophies = Ui.Rect(root, "Trophies", new Vector2(450, 140), new Vector2(330, 80));
        entry.TrophyView = SalesLevelTrophyView.Build(trophies);
        return entry;
    }
}

/// <summary>Three trophies for sales levels 2 to 4: the lower ones show at once, the newly reached one pops in.</summary>
public sealed class SalesLevelTrophyView : ScriptBehaviour
{
    public const float PauseSecs = 0.7f;

    /// <summary>
    /// Init touches every slot, so Build must have filled the array first.
    /// </summary>
    public (Image Fill, Image Effect)[] Trophies { get; set; } = new (Image, Image)[3];

    /// <summary>
    /// Maps the level to a trophy index by subtracting 2. Level 3 gives 1: trophy 0 shows at once,
    /// trophy 1 pops in and trophy 2 stays hidden. Level 1 gives -1, so none show; level 5 gives 3,
    /// so all three show with no animation.
    /// </summary>
    public void Init(int newLevel)
    {
        var animated = newLevel - 2;
        for (var i = 0; i < Trophies.Length; i++)
        {
            Trophies[i].Fill.GameObject.SetActive(i < animated);
            Trophies[i].Effect.GameObject.SetActive(false);
        }
        if (animated < 0 || animated >= Trophies.Length)
        {
            return;
        }
        var (fill, effect) = Trophies[animated];
        var sequence = Tweens.Sequence().SetLink(GameObject).AppendInterval(PauseSecs);
        // The start state is set after the pause, so the slot keeps looking empty for the first
        // 0.7 seconds.
        sequence.AppendCallback(() =>
        {
            fill.GameObject.SetActive(true);
            fill.Color = Color.White.WithAlpha(0f);
            fill.RectTransform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
            effect.GameObject.SetActive(true);
            effect.Color = Color.White.WithAlpha(0f);
            effect.RectTransform.LocalScale = new Vector3(0.8f, 0.8f, 1f);  // the effect art is drawn at a tenth of its size
        });
        // The joined tweens start together. The trophy fades in and swells to 1.5 by 0.13 s, then
        // settles at 1 by 0.39 s. The effect peaks at 0.18 s and is gone by 0.31 s, while its
        // scaling runs on unseen to 0.58 s.
        sequence.Append(fill.FadeTo(1f, 0.13f))
            .Join(Tweens.Sequence().Append(fill.RectTransform.ScaleTo(1.5f, 0.13f)).Append(fill.RectTransform.ScaleTo(1f, 0.26f)))
            .Join(Tweens.Sequence().Append(effect.FadeTo(0.95f, 0.18f)).Append(effect.FadeTo(0f, 0.13f)))
            .Join(Tweens.Sequence().Append(effect.RectTransform.ScaleTo(0.12f * 10f, 0.18f)).Append(effect.RectTransform.ScaleTo(0.2f * 10f, 0.4f)));
    }

    internal static SalesLevelTrophyView Build(GameObject parent)
    {
        var view = parent.AddComponent<SalesLevelTrophyView>();
        // The count must match the length of Trophies, which is filled by index here.
        for (var i = 0; i < 3; i++)
        {
            // Slots 80 wide are centred at x = 55, 165 and 275, leaving 15 free at both ends of
            // the 330-wide parent.
            var slot = Ui.Rect(parent, "Trophy" + i, new Vector2(55 + i * 110, 40), new Vector2(80, 80));
            Ui.Panel(slot, new Color(0f, 0f, 0f, 0.15f), raycastTarget: false);
            var fillGo = Ui.Stretched(slot, "Fill");
            var fill = Ui.Image(fillGo, Color.White, raycastTarget: false);
            // Uses a plain panel sprite when the trophy picture can't be loaded.
            fill.Sprite = Engine.Assets.ResourceLoader.Default.Load<Sprite>("badge_trophy") ?? KitArt.Panel;
            fill.PreserveAspect = true;
            var effectGo = Ui.Rect(slot, "Effect", new Vector2(40, 40), new Vector2(80, 80));
            var effect = Ui.Image(effectGo, Color.White, raycastTarget: false);
            effect.Sprite = KitArt.Spinner;
            view.Trophies[i] = (fill, effect);
        }
        return view;
    }
}
