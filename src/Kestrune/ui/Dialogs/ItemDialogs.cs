/*
 * Shows item details, item use, a rating change, the instant sell-out and a video offer, all on
 * one dialog pattern. A static Display or Open method loads the scene additively and sets the body
 * and buttons on the model in the callback. A presenter type ties that model to its view, whose
 * DisplayBody copies the body into elements that must have been assigned before. The portrait
 * dialog differs: its model sets itself up in Init from properties given to it. Item details go
 * one step further and build a layout chosen by the item's type.
 */
using System.Globalization;
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Masterdata;

namespace Kestrune;

/// <summary>
/// The count travels with the item, so the view shows the number taken when the dialog was set up,
/// not a live one.
/// </summary>
public readonly record struct CommonDialogItemDetailArgs(AlchemyItemData Item, int Count);

/// <summary>"CommonDialogItemDetail": an item's picture, name, grade, description and (for products) price and demand.</summary>
public sealed class CommonDialogItemDetailModel : CommonDialogModel<CommonDialogItemDetailArgs>
{
    /// <summary>
    /// The same constant that Display loads, so the scene unloaded is the one that was opened.
    /// </summary>
    public override string UnloadSceneName => SharedUiSceneNames.CommonDialogItemDetail;

    /// <summary>
    /// Opens the detail dialog for an item at hand. A null item throws here, before the scene
    /// transition starts.
    /// </summary>
    public static void Display(AlchemyItemData item)
    {
        ArgumentNullException.ThrowIfNull(item);
        SceneLoader.TransitionToScene(SharedUiSceneNames.CommonDialogItemDetail, LoadSceneMode.Additive, model =>
        {
            var dialog = (CommonDialogItemDetailModel)model;
            dialog.Body = new CommonDialogItemDetailArgs(item, item.OwnedItemCount);
            // No ButtonArray is set for this dialog, so the return button serves to close it.
            dialog.IsReturnButtonActive = true;
        });
    }

    /// <summary>
    /// Looks the item up by id and continues with the overload above. The cast throws when the
    /// instance found is not an AlchemyItemData.
    /// </summary>
    public static void Display(int alchemyItemId) =>
        Display((AlchemyItemData)BaseItemInstanceProvider.GetBaseItemInstance(BaseItemType.Item, alchemyItemId));
}

/// <summary>
/// Holds no labels itself: the layout it builds creates and fills them.
/// </summary>
public sealed class CommonDialogItemDetailView : CommonDialogView<CommonDialogItemDetailArgs>
{
    /// <summary>
    /// Parent of the layout; while it is null, DisplayBody does nothing.
    /// </summary>
    public GameObject? BodyTransform { get; set; }
    /// <summary>
    /// The layout from the latest DisplayBody, null before the first one.
    /// </summary>
    public StorageBaseItemDetailView? Shown { get; private set; }

    public override void DisplayBody(CommonDialogItemDetailArgs body)
    {
        if (BodyTransform is null) return;
        // Arms are tried in order, so a product is recognised by its class before ItemType is
        // looked at. Important items use the plain base layout, which leaves the info line
        // unwritten. A null item matches no arm and throws.
        Shown = body.Item switch
        {
            AlchemizedItemData alchemized => StorageBaseItemDetailView.Build<StorageAlchemizedItemDetailView>(BodyTransform).InitAlchemized(alchemized, body.Count),
            { ItemType: ItemType.Important } => StorageBaseItemDetailView.Build<StorageBaseItemDetailView>(BodyTransform).Init(body.Item, body.Count),
            { ItemType: ItemType.Ingredient } => StorageBaseItemDetailView.Build<StorageIngredientDetailView>(BodyTransform).Init(body.Item, body.Count),
            _ => throw new ArgumentException("Item of body argument does not fit into any supported category!"),
        };
    }
}

/// <summary>
/// Binds the item detail types to the common presenter without adding behaviour.
/// </summary>
public sealed class CommonDialogItemDetailPresenter
    : CommonDialogPresenter<CommonDialogItemDetailModel, CommonDialogItemDetailView, CommonDialogItemDetailArgs>
{
}

/// <summary>The detail body of an item: its view, name, grade and description.</summary>
public class StorageBaseItemDetailView : ItemWithNameView
{
    public Text? DescriptionText { get; set; }
    /// <summary>
    /// The line between the name and the description. The base Init does not write it; the product
    /// and ingredient layouts do.
    /// </summary>
    public RichText? InfoText { get; set; }

    /// <summary>
    /// Writes the description and leaves the item view itself to the base class. Returns this view
    /// so that the caller can build and fill it in one expression.
    /// </summary>
    public virtual StorageBaseItemDetailView Init(AlchemyItemData item, int count)
    {
        if (DescriptionText is not null)
        {
            // Without a Localization instance or a description the key itself is shown, such as
            // item_description_12 for id 12.
            DescriptionText.Value = Localization.Instance?.GetItemDescription(item.Id) ?? $"item_description_{item.Id}";
        }
        base.Init(item, count);
        return this;
    }

    /// <summary>
    /// Creates the layout that the subclasses share, with the item view on top and the info and
    /// description labels below. It has to run before Init, which skips labels that are null.
    /// </summary>
    internal static T Build<T>(GameObject body) where T : StorageBaseItemDetailView, new()
    {
        var view = ItemViewBuilder.Build<T>(body, "Detail", new Vector2(400, 130), 180f);
        var ink = new Color(0.25f, 0.17f, 0.1f);
        var info = Ui.Rect(body, "Info", new Vector2(400, 300), new Vector2(760, 60));
        view.InfoText = SharedUiArt.RichLabel(info, 36, ink);
        var description = Ui.Rect(body, "Description", new Vector2(400, 390), new Vector2(740, 120));
        view.DescriptionText = Ui.Label(description, "Text", "", 32, ink);
        // A description can be longer than the 740 wide label, so it may run over several lines.
        view.DescriptionText.Wrap = true;
        return view;
    }
}

/// <summary>
/// Detail layout for products, with price, demand, category and sales level together on the info
/// line.
/// </summary>
public sealed class StorageAlchemizedItemDetailView : StorageBaseItemDetailView
{
    /// <summary>
    /// These three are set even when there is no info label, so they can be read without one.
    /// </summary>
    public string? PriceText { get; private set; }
    public string? DemandText { get; private set; }
    public int? SalesUntilNextLevel { get; private set; }

    /// <summary>
    /// Fills the product line and then calls the base Init. Calling Init alone would show the item
    /// but leave the product line and the properties above unset.
    /// </summary>
    public StorageAlchemizedItemDetailView InitAlchemized(AlchemizedItemData item, int count)
    {
        // Groups thousands and shows no decimal point: 12500 becomes 12,500 and 0 stays 0.
        PriceText = item.SellPrice.ToString("#,##0.", CultureInfo.InvariantCulture);
        DemandText = Localization.Instance is null ? "" : ItemsHelper.BuildPopularityString(item.SellIntervalSecs);
        SalesUntilNextLevel = ItemsHelper.CalculateItemsSalesUntilNextSellIntervalLevel(item.SalesExp, item.SalesLevel, item.Category);
        // Without a localized name the category's own ToString() is shown.
        var category = Localization.Instance?.GetAlchemizedItemCategoryName(item.Category) ?? item.Category.ToString();
        // Null drops the arrow part; 12 sales to go adds "▲12" after the level.
        var next = SalesUntilNextLevel is { } n ? $"  ▲{n}" : "";
        if (InfoText is not null)
        {
            InfoText.Value = $"<sprite name=\"currency_1\">{PriceText} · {DemandText} · {category} · Lv.{item.SalesLevel}{next}";
        }
        base.Init(item, count);
        return this;
    }
}

/// <summary>
/// Detail layout for ingredients, which use the info line for their element.
/// </summary>
public sealed class StorageIngredientDetailView : StorageBaseItemDetailView
{
    public override StorageBaseItemDetailView Init(AlchemyItemData item, int count)
    {
        // With Element.None the line stays as built, so no value appears without an element to
        // explain it.
        if (InfoText is not null && item.ElementType != Element.None)
        {
            InfoText.Value = $"{ElementTextIconService.GetIcon(item.ElementType)} {item.ElementValue.ToString(CultureInfo.InvariantCulture)}";
        }
        return base.Init(item, count);
    }
}

/// <summary>
/// Both counts come from the caller; the view shows them as given and does not work out the
/// difference.
/// </summary>
public sealed record CommonDialogItemUseArgs(int NumberOfItemsBefore, int NumberOfItemsAfter, int ItemId, string Message);

/// <summary>"CommonDialogItemUse": confirms spending an item such as a ticket.</summary>
public sealed class CommonDialogItemUseModel : CommonDialogModel<CommonDialogItemUseArgs>
{
    public override string UnloadSceneName => SharedUiSceneNames.CommonDialogItemUse;

    /// <summary>
    /// Spends nothing itself: onOk is tied to the OK button, and Cancel is given no callback here.
    /// </summary>
    public static void Open(string title, CommonDialogItemUseArgs args, Action? onOk) =>
        SceneLoader.TransitionToScene(SharedUiSceneNames.CommonDialogItemUse, LoadSceneMode.Additive, model =>
        {
            var dialog = (CommonDialogItemUseModel)model;
            dialog.TitleText = title;
            dialog.ButtonArray = [CommonDialogButtonData.Cancel(), CommonDialogButtonData.Ok(null, onOk)];
            dialog.Body = args;
        });
}

/// <summary>
/// Each element is checked on its own, so a layout may leave some out and still show the others.
/// </summary>
public sealed class CommonDialogItemUseView : CommonDialogView<CommonDialogItemUseArgs>
{
    public Text? Message { get; set; }
    public Text? From { get; set; }
    public Text? To { get; set; }
    public Image? Item { get; set; }

    public override void DisplayBody(CommonDialogItemUseArgs? body)
    {
        if (body is null) return;
        // N0 with the invariant culture gives 1,500 for 1500, whatever the language of the device.
        if (From is not null) From.Value = body.NumberOfItemsBefore.ToString("N0", CultureInfo.InvariantCulture);
        if (To is not null) To.Value = body.NumberOfItemsAfter.ToString("N0", CultureInfo.InvariantCulture);
        if (Item is not null) Item.Sprite = ItemIconService.GetItemIcon(body.ItemId);
        if (Message is not null) Message.Value = body.Message;
    }
}

/// <summary>
/// Binds the item use types to the common presenter.
/// </summary>
public sealed class CommonDialogItemUsePresenter : CommonDialogPresenter<CommonDialogItemUseModel, CommonDialogItemUseView, CommonDialogItemUseArgs>
{
}

/// <summary>
/// Holds two absolute ratings, not a rating and a change.
/// </summary>
public sealed record CommonDialogItemRatingChangeData(int RatingBefore, int RatingAfter);

/// <summary>"CommonDialogItemRatingChange": the shop rating before and after the automatic fill.</summary>
public sealed class CommonDialogItemRatingChangeModel : CommonDialogModel<CommonDialogItemRatingChangeData>
{
    public override string UnloadSceneName => SharedUiSceneNames.CommonDialogItemRatingChange;

    /// <summary>
    /// Lets the player compare the ratings before accepting; onConfirm is tied to the OK button
    /// only.
    /// </summary>
    public static void Display(int before, int after, Action? onConfirm) =>
        SceneLoader.TransitionToScene(SharedUiSceneNames.CommonDialogItemRatingChange, LoadSceneMode.Additive, model =>
        {
            var dialog = (CommonDialogItemRatingChangeModel)model;
            dialog.Body = new CommonDialogItemRatingChangeData(before, after);
            // Leaves the choice to the Cancel and OK buttons set below.
            dialog.IsReturnButtonActive = false;
            dialog.ButtonArray =
            [
                CommonDialogButtonData.Cancel(),
                CommonDialogButtonData.Ok(CommonDialogCurrencyUseModel.Text("shelf_editor_auto_confirm"), onConfirm),
            ];
        });
}

/// <summary>
/// Shows the two ratings in separate widgets, either of which may be absent.
/// </summary>
public sealed class CommonDialogItemRatingChangeView : CommonDialogView<CommonDialogItemRatingChangeData>
{
    public HomeItemRatingView? ItemRankViewBefore { get; set; }
    public HomeItemRatingView? ItemRankViewAfter { get; set; }

    public override void DisplayBody(CommonDialogItemRatingChangeData? body)
    {
        if (body is null) return;
        // The first widget gets null and the second gets the earlier rating to compare with. A
        // change from 3 to 5 calls DisplayRating(3, null) and DisplayRating(5, 3).
        ItemRankViewBefore?.DisplayRating(body.RatingBefore, null);
        ItemRankViewAfter?.DisplayRating(body.RatingAfter, body.RatingBefore);
    }
}

/// <summary>
/// Binds the rating change types to the common presenter.
/// </summary>
public sealed class CommonDialogItemRatingChangePresenter
    : CommonDialogPresenter<CommonDialogItemRatingChangeModel, CommonDialogItemRatingChangeView, CommonDialogItemRatingChangeData>
{
}

/// <summary>One home shelf as the instant sell-out sees it.</summary>
public sealed record HomeShelfInfo(int Stock, int ItemId);

/// <summary>
/// The instant sell-out's result: four customers (the first always picture 5) buying from the stocked shelves at
/// random, the placed counter, and what the sell-out paid. The random picks are made once, here.
/// </summary>
public sealed class CommonDialogInstantSellArgs
{
    /// <summary>
    /// Sizes both id arrays, so customer i and item i belong together.
    /// </summary>
    public const int CustomerCount = 4;
    /// <summary>
    /// A picture id counted from 0, so the view loads chara_6 for it.
    /// </summary>
    public const int FirstCustomer = 5;
    /// <summary>
    /// The exclusive upper bound of the draw, which gives ids 0 to 9.
    /// </summary>
    public const int CustomerPictures = 10;

    /// <summary>
    /// Draws the customers first and the items second. A caller that passes a seeded Random gets
    /// repeatable picks as long as this order stays the same.
    /// </summary>
    public CommonDialogInstantSellArgs(IEnumerable<HomeShelfInfo> shelfInfoCollection, int receiveGoldCount, int receiveExpCount,
        Random? random = null)
    {
        ArgumentNullException.ThrowIfNull(shelfInfoCollection);
        // Without a generator from the caller, the seed is the millisecond of the current time, 0
        // to 999.
        random ??= new Random(DateTime.Now.Millisecond);
        CustomerIdArray[0] = FirstCustomer;
        // Starts at 1 because slot 0 is fixed. Each id is drawn on its own, so the same picture
        // can appear twice.
        for (var i = 1; i < CustomerCount; i++)
        {
            CustomerIdArray[i] = random.Next(0, CustomerPictures);
        }
        // Made a list so that the shelves are enumerated once and can then be counted and indexed.
        var stocked = shelfInfoCollection.Where(s => s.Stock != 0).ToList();
        // Without this check the draw below would index into an empty list and fail with a less
        // telling error.
        if (stocked.Count == 0)
        {
            throw new ArgumentException("an instant sell-out needs at least one stocked shelf", nameof(shelfInfoCollection));
        }
        // Each customer draws from all the stocked shelves and no stock is counted down. With a
        // single stocked shelf holding item 7, all four buy item 7.
        for (var i = 0; i < CustomerCount; i++)
        {
            ItemIdArray[i] = stocked[random.Next(stocked.Count)].ItemId;
        }
        // Falls back to 0 when there is no user data, no list of placed decorations or no counter
        // among them.
        CounterDecoId = UserDatas.UserData.Instance?.placed_decoitems?
            .FirstOrDefault(d => d.decoitem_category == DecorationItemCategory.Counter)?.decoitem_id ?? 0;
        ReceiveGoldCount = receiveGoldCount;
        ReceiveExpCount = receiveExpCount;
    }

    public int[] ItemIdArray { get; } = new int[CustomerCount];
    public int[] CustomerIdArray { get; } = new int[CustomerCount];
    public int CounterDecoId { get; }
    public int ReceiveGoldCount { get; }
    public int ReceiveExpCount { get; }
}

/// <summary>"CommonDialogInstantSell": the sell-out scene and what it paid.</summary>
public sealed class CommonDialogInstantSellModel : CommonDialogModel<CommonDialogInstantSellArgs>
{
    public override string UnloadSceneName => SharedUiSceneNames.CommonDialogInstantSell;

    /// <summary>
    /// Shows a result that is already worked out; onReceive runs from the only button.
    /// </summary>
    public static void Display(CommonDialogInstantSellArgs args, Action? onReceive) =>
        SceneLoader.TransitionToScene(SharedUiSceneNames.CommonDialogInstantSell, LoadSceneMode.Additive, model =>
        {
            var dialog = (CommonDialogInstantSellModel)model;
            dialog.Body = args;
            dialog.ButtonArray = [CommonDialogButtonData.Ok(CommonDialogCurrencyUseModel.Text("instant_sell_receive"), onReceive)];
        });
}

/// <summary>
/// Turns the ids and amounts of the args into pictures and text.
/// </summary>
public sealed class CommonDialogInstantSellView : CommonDialogView<CommonDialogInstantSellArgs>
{
    public GameObject? AnimationObject { get; set; }
    public Image? CounterDecorationImage { get; set; }
    /// <summary>
    /// Filled by position, so the order of the images decides which customer stands where.
    /// </summary>
    public Image[] CustomerImageArray { get; set; } = [];
    public Image[] ItemImageArray { get; set; } = [];
    public RichText? GoldCountText { get; set; }
    public RichText? ExpCountText { get; set; }

    public override void DisplayBody(CommonDialogInstantSellArgs? body)
    {
        if (body is null) return;
        // The name is the prefix followed by the id, which is 0 when no counter was found.
        CounterDecorationImage?.SetSpriteFromSpriteAtlas(Constant.DecoItemSpriteAtlasFileName,
            Constant.DecorationImagePrefix + body.CounterDecoId.ToString(CultureInfo.InvariantCulture));
        // Stops at the shorter of images and ids, so a layout with fewer pictures still works. Id
        // 9 loads chara_10, and a missing sprite is replaced by the panel art.
        for (var i = 0; i < CustomerImageArray.Length && i < body.CustomerIdArray.Length; i++)
        {
            // The ten customer pictures are our generated figures 1 to 10.
            CustomerImageArray[i].Sprite = Engine.Assets.ResourceLoader.Default.Load<Sprite>(
                "chara_" + (body.CustomerIdArray[i] + 1).ToString(CultureInfo.InvariantCulture)) ?? KitArt.Panel;
        }
        for (var i = 0; i < ItemImageArray.Length && i < body.ItemIdArray.Length; i++)
        {
            ItemImageArray[i].Sprite = ItemIconService.GetItemIcon(body.ItemIdArray[i]);
        }
        // n0 groups the digits without decimals, so 12500 gold reads 12,500 after the icon.
        if (GoldCountText is not null) GoldCountText.Value = string.Format(CultureInfo.InvariantCulture, "<sprite name=\"currency_1\">{0:n0}", body.ReceiveGoldCount);
        if (ExpCountText is not null) ExpCountText.Value = string.Format(CultureInfo.InvariantCulture, "<sprite name=\"ic_exp\">{0:n0}", body.ReceiveExpCount);
        // Comes last, so the picture area appears with its sprites already set.
        AnimationObject?.SetActive(true);
    }
}

/// <summary>
/// Binds the instant sell-out types to the common presenter.
/// </summary>
public sealed class CommonDialogInstantSellPresenter
    : CommonDialogPresenter<CommonDialogInstantSellModel, CommonDialogInstantSellView, CommonDialogInstantSellArgs>
{
}

/// <summary>
/// Only the upper text travels in the body; the reset time and the tries left go into the button's
/// bubble.
/// </summary>
public readonly record struct CommonDialogPortraitData(string TextTop);

/// <summary>"CommonDialogPortrait": the home gacha's offer of a try for a watched video.</summary>
public sealed class CommonDialogPortraitModel : CommonDialogModel<CommonDialogPortraitData>
{
    /// <summary>
    /// Set this and the two properties below before Init runs, since Init copies their values into
    /// the button.
    /// </summary>
    public Action? OnWatchAd { get; set; }
    public string ResetTime { get; set; } = "";
    public int RemainingTryCount { get; set; }

    public override string UnloadSceneName => SharedUiSceneNames.CommonDialogPortrait;

    /// <summary>
    /// Builds the whole dialog from the properties above, so no static Display method is needed to
    /// set the body and button.
    /// </summary>
    protected override void Init()
    {
        TitleText = CommonDialogCurrencyUseModel.Text("home_gacha_header");
        Body = new CommonDialogPortraitData(CommonDialogCurrencyUseModel.Text("home_gacha_text1"));
        // Takes the callback as it is now; assigning OnWatchAd later does not reach this button.
        var watch = new CommonDialogButtonData(CommonDialogButtonStyle.Cancel, CommonDialogCurrencyUseModel.Text("video_ad_watch"), OnWatchAd);
        // The last try, or none left, shows when the tries reset; otherwise the bubble shows the
        // number left. A count of 1 gives the reset time, a count of 3 gives the tries left with
        // 3.
        watch.AddTopBubbleText(RemainingTryCount <= 1
            ? Localization.SafeFormat(CommonDialogCurrencyUseModel.Text("home_gacha_reset"), ResetTime)
            : Localization.SafeFormat(CommonDialogCurrencyUseModel.Text("video_ad_tries_left"), RemainingTryCount));
        ButtonArray = [watch];
        // The one button starts the video, so the return button is what lets the player decline.
        IsReturnButtonActive = true;
    }
}

/// <summary>
/// Writes the upper text only; the title and the button are set on the model.
/// </summary>
public sealed class CommonDialogPortraitView : CommonDialogView<CommonDialogPortraitData>
{
    public Text? TextTop { get; set; }

    public override void DisplayBody(CommonDialogPortraitData body)
    {
        if (TextTop is not null) TextTop.Value = body.TextTop;
    }
}

/// <summary>
/// Binds the portrait types to the common presenter.
/// </summary>
public sealed class CommonDialogPortraitPresenter : CommonDialogPresenter<CommonDialogPortraitModel, CommonDialogPortraitView, CommonDialogPortraitData>
{
}
