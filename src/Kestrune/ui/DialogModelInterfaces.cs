/*
 * Turns a list of unlocked contents into the body of the unlock dialog, one icon view per entry.
 * The model marks package sales as seen, while the view's DisplayBody picks a container and size
 * data, has CommonDialogUnlockContentIconBaseView.Create choose the view class for the content
 * type, and calls Init on each view. Create lays out picture, icon and name first, so Init can
 * fill them. Sale marks and banner loading go through static delegates that can be replaced, and
 * methods marked ResetOnRun put the defaults back. An interface for the missing-gems dialog's
 * model is declared here as well.
 */
using System.Globalization;
using System.Numerics;
using Kestrune.Common.Header;
using Kestrune.Engine;
using Kestrune.Masterdata;

namespace Kestrune;

/// <summary>The model of the missing-gems dialog scene "CommonDialogOrbsMissing".</summary>
public interface IDialogOrbsMissingModel : IDialogModel<CommonDialogOrbsMissingData>
{
    /// <summary>
    /// Set-only: a caller hands in the callback but cannot read it back through this interface.
    /// </summary>
    Action? OnCompletePurchase { set; }
}

/// <summary>The model of the unlock dialog scene "CommonDialogUnlockContent".</summary>
public interface IDialogUnlockContentModel : IDialogModel<UnlockedContentData>
{
}

/// <summary>Content known only by its id (markets, locations, market items, result items, features, package sales).</summary>
public sealed class UnlockableIdContainer(int id) : IUnlockableContent
{
    public int UnlockableId { get; set; } = id;
}

/// <summary>The dialog's block sizes (our layout: centre y, height, button row y) for up to two items and for more.</summary>
public sealed class DialogSizeUpToThreeItemsDataProvider : DialogSizeDataBaseProvider
{
    public override float DialogY { get; protected set; } = 880f;
    public override float DialogHeight { get; protected set; } = 913f;
    /// <summary>
    /// Half the height below the centre is the lower edge, 880 + 456.5 = 1336.5, and the button row
    /// sits 110 above it, at 1226.5. The numbers are repeated because a property initializer cannot
    /// read other instance properties, so change them together with the two lines above.
    /// </summary>
    public override float DialogButtonY { get; protected set; } = 880f + 913f / 2f - 110f;
}

/// <summary>
/// Used from three contents on, and for package sales whatever their count. The button row lands at
/// 860 + 528 - 110 = 1278.
/// </summary>
public sealed class DialogSizeMoreThanThreeItemsDataProvider : DialogSizeDataBaseProvider
{
    public override float DialogY { get; protected set; } = 860f;
    public override float DialogHeight { get; protected set; } = 1056f;
    public override float DialogButtonY { get; protected set; } = 860f + 1056f / 2f - 110f;
}

/// <summary>
/// The unlock dialog: what an answer or a shop level-up unlocked, one kind at a time, each kind with its own icon
/// view. The player reads it for half a second before it fades.
/// </summary>
public sealed class CommonDialogUnlockContentModel : CommonDialogModel<UnlockedContentData>, IDialogUnlockContentModel
{
    public override string UnloadSceneName => SceneName.CommonDialogUnlockContentSceneName;

    public override CommonDialogDisappearTimer FadeOutTimer => new(0.5f, 0.3f);

    /// <summary>Marks a package sale as seen; the shop's marks by default.</summary>
    public static Action<int> SetPackageSaleViewed { get; set; } = id => Api.ApiResponseHandler.Services.Marks.SetPackageSaleViewed(id);

    [ResetOnRun]
    private static void ResetRunState() => SetPackageSaleViewed = id => Api.ApiResponseHandler.Services.Marks.SetPackageSaleViewed(id);

    /// <summary>
    /// A null body or another content type marks nothing. Marking happens here and not in the icon
    /// view, so a sale counts as seen even if its banner never loads.
    /// </summary>
    protected override void Init()
    {
        if (Body?.Type == UnlockContentType.PackageSale)
        {
            foreach (var content in Body.UnlockableContentList)
            {
                SetPackageSaleViewed(content.UnlockableId);
            }
        }
    }
}

public enum UnlockDialogLayout
{
    Grid,
    Scroll,
    Banner,
}

public sealed class CommonDialogUnlockContentView : CommonDialogView<UnlockedContentData>
{
    /// <summary>
    /// The distance between neighbouring centres in a row; the default icon box is 230 wide, which
    /// leaves a gap of 20.
    /// </summary>
    public const float CellWidth = 250f;

    /// <summary>The label above the contents (the least form's only text).</summary>
    public Text? Summary { get; set; }
    public GameObject? HorizontalGrid { get; set; }
    public GameObject? ScrollViewGrid { get; set; }
    public GameObject? BannerParent { get; set; }

    public UnlockDialogLayout Layout { get; private set; }
    public DialogSizeDataBaseProvider? SizeData { get; private set; }
    public IReadOnlyList<CommonDialogUnlockContentIconBaseView> Icons => _icons;

    private readonly List<CommonDialogUnlockContentIconBaseView> _icons = [];

    public override void DisplayBody(UnlockedContentData? body)
    {
        // A null body returns before anything changes, so the containers keep their state.
        if (body is null) return;
        // Hide all three containers first, since just one is switched on again below.
        HorizontalGrid?.SetActive(false);
        ScrollViewGrid?.SetActive(false);
        BannerParent?.SetActive(false);
        var contents = body.UnlockableContentList;
        GameObject? container;
        // The type is checked before the count, so even a single package sale gets the banner
        // layout.
        if (body.Type == UnlockContentType.PackageSale)
        {
            Layout = UnlockDialogLayout.Banner;
            SizeData = new DialogSizeMoreThanThreeItemsDataProvider();
            container = BannerParent;
        }
        else if (contents.Count < 3)
        {
            // Counts of 0, 1 and 2 come here; 3 is the first to scroll.
            Layout = UnlockDialogLayout.Grid;
            SizeData = new DialogSizeUpToThreeItemsDataProvider();
            container = HorizontalGrid;
        }
        else
        {
            Layout = UnlockDialogLayout.Scroll;
            SizeData = new DialogSizeMoreThanThreeItemsDataProvider();
            container = ScrollViewGrid;
        }
        container?.SetActive(true);
        // Without a container no icons are made, but the layout, the size and the summary are
        // still set.
        if (container is not null)
        {
            var perRow = Layout == UnlockDialogLayout.Banner ? 1 : 3;
            var rowHeight = Layout == UnlockDialogLayout.Banner ? 240f : 280f;
            for (var i = 0; i < contents.Count; i++)
            {
                // The number of entries in this entry's row, so that a short last row can be
                // centred. With 5 contents and 3 per row, i = 4 gives a row start of 4 / 3 * 3 = 3
                // and min(3, 5 - 3) = 2.
                var inRow = Math.Min(perRow, contents.Count - i / perRow * perRow);
                // Rows are centred on x = 400: a full row stands at 150, 400 and 650, a last row
                // of two at 275 and 525. Banners have a step of 0 and stay at 400.
                var x = 400f + (i % perRow - (inRow - 1) / 2f) * (Layout == UnlockDialogLayout.Banner ? 0 : CellWidth);
                // The integer division runs before the multiplication and gives the row index: i =
                // 4 with 3 per row is row 1, so y = 140 + 280 = 420.
                var view = CommonDialogUnlockContentIconBaseView.Create(body.Type, container, new Vector2(x, rowHeight / 2f + i / perRow * rowHeight));
                view.Init(contents[i]);
                _icons.Add(view);
            }
        }
        if (Summary is not null)
        {
            // Without localization two recipes read "Recipe ×2".
            Summary.Value = Localization.Instance?.GetUnlockContentLabel(body) ?? $"{body.Type} ×{contents.Count}";
        }
        SetDialogPositionAndSizeData(SizeData);
    }
}

/// <summary>
/// Has no logic of its own; it only fixes which model, view and data the base presenter joins.
/// </summary>
public sealed class CommonDialogUnlockContentPresenter
    : CommonDialogPresenter<CommonDialogUnlockContentModel, CommonDialogUnlockContentView, UnlockedContentData>
{
}

/// <summary>The picture and name of one unlocked content; one kind of view per content type.</summary>
public abstract class CommonDialogUnlockContentIconBaseView : ScriptBehaviour
{
    public Text? NameText { get; set; }
    public Image? Icon { get; set; }

    public abstract void Init(IUnlockableContent content);

    /// <summary>
    /// A null name hides the label, for kinds that are shown by their picture alone.
    /// </summary>
    protected void SetName(string? name)
    {
        if (NameText is null) return;
        NameText.GameObject.SetActive(name is not null);
        NameText.Value = name ?? "";
    }

    protected static Localization? Store => Localization.Instance;

    /// <summary>
    /// A new content type needs an arm here, or DisplayBody fails with the exception at the end.
    /// Kinds that differ only in their data share a class. The banner passes its own size, whose
    /// height of 220 fits the row height of 240 used by DisplayBody.
    /// </summary>
    internal static CommonDialogUnlockContentIconBaseView Create(UnlockContentType type, GameObject parent, Vector2 centre) => type switch
    {
        UnlockContentType.Recipe or UnlockContentType.MarketItem => Build<CommonDialogUnlockContentItemOrRecipeView>(parent, centre),
        UnlockContentType.Market => Build<CommonDialogUnlockContentMarketView>(parent, centre),
        UnlockContentType.Exploration => Build<CommonDialogUnlockContentExplorationView>(parent, centre),
        UnlockContentType.DecoItem or UnlockContentType.ShelfUpgrade => Build<CommonDialogUnlockDecoShopContentView>(parent, centre),
        UnlockContentType.ExplorationResultItem => Build<CommonDialogUnlockContentExplorationResultItemView>(parent, centre),
        UnlockContentType.Feature => Build<CommonDialogUnlockContentFeatureView>(parent, centre),
        UnlockContentType.DecoShop => Build<CommonDialogUnlockContentDecoShopView>(parent, centre),
        UnlockContentType.PackageSale => Build<CommonDialogUnlockContentPackageSaleView>(parent, centre, new Vector2(760, 220)),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "not a kind of unlocked content"),
    };

    private static T Build<T>(GameObject parent, Vector2 centre, Vector2? size = null) where T : CommonDialogUnlockContentIconBaseView, new()
    {
        var box = size ?? new Vector2(230, 260);
        var root = Ui.Rect(parent, typeof(T).Name, centre, box);
        var view = root.AddComponent<T>();
        // For the default box of 230 by 260 the picture is 210 by 190, centred at (115, 100), so
        // it ends at y = 195. The name below is 56 high around y = 232 and starts at 204, so the
        // two do not overlap.
        var picture = Ui.Rect(root, "Picture", new Vector2(box.X / 2f, (box.Y - 60) / 2f), new Vector2(box.X - 20, box.Y - 70));
        Ui.Panel(picture, new Color(0.93f, 0.88f, 0.8f), raycastTarget: false);
        var icon = Ui.Rect(picture, "Icon", new Vector2((box.X - 20) / 2f, (box.Y - 70) / 2f), new Vector2(box.X - 50, box.Y - 100));
        view.Icon = Ui.Image(icon, Color.White, raycastTarget: false);
        view.Icon.PreserveAspect = true;
        // Calls the one-argument hook that a subclass overrides. Icon is already set at this point
        // but NameText is not, so an override must not use the name label.
        view.Build(picture);
        var name = Ui.Rect(root, "Name", new Vector2(box.X / 2f, box.Y - 28), new Vector2(box.X, 56));
        view.NameText = Ui.Label(name, "Text", "", 28, new Color(0.25f, 0.17f, 0.1f));
        return view;
    }

    /// <summary>Adds the kind's own parts to the picture.</summary>
    protected virtual void Build(GameObject picture)
    {
    }
}

public sealed class CommonDialogUnlockContentItemOrRecipeView : CommonDialogUnlockContentIconBaseView
{
    public GameObject? RareItemAnimation { get; set; }

    protected override void Build(GameObject picture)
    {
        RareItemAnimation = Ui.Stretched(picture, "Rare");
        Ui.Panel(RareItemAnimation, new Color(1f, 0.85f, 0.3f, 0.5f), raycastTarget: false);
        RareItemAnimation.SetActive(false);
    }

    public override void Init(IUnlockableContent content)
    {
        var id = content.UnlockableId;
        if (Icon is not null) Icon.Sprite = ItemIconService.GetItemIcon(id);
        SetName(Store?.GetItemName(id) ?? $"item_name_{id}");
        var master = MasterData.Instance;
        // The effect needs loaded master data and a row that says rare; with either missing it is
        // switched off.
        RareItemAnimation?.SetActive(master is not null && master.Items.TryGetValue(id, out var row) && row.is_rare);
    }
}

/// <summary>A market: of the market pictures, the one at the market's position shows.</summary>
public sealed class CommonDialogUnlockContentMarketView : CommonDialogUnlockContentIconBaseView
{
    public GameObject[] MarketImageArray { get; set; } = [];

    protected override void Build(GameObject picture)
    {
        var markets = new List<GameObject>();
        // Enum.GetValues returns the markets in order of value, and Init relies on that order to
        // find a picture by its position.
        foreach (ShopType market in Enum.GetValues<ShopType>())
        {
            var go = Ui.Stretched(picture, "Market" + (int)market);
            var image = Ui.Image(go, Color.White, raycastTarget: false);
            image.Sprite = Engine.Assets.ResourceLoader.Default.Load<Sprite>("market_" + (int)market);
            image.PreserveAspect = true;
            markets.Add(go);
        }
        MarketImageArray = markets.ToArray();
    }

    public override void Init(IUnlockableContent content)
    {
        var id = content.UnlockableId;
        for (var i = 0; i < MarketImageArray.Length; i++)
        {
            // Ids start at 1 and the array at 0, so id 1 shows entry 0. This needs ShopType values
            // that run from 1 without gaps. An id outside the range hides all the pictures.
            MarketImageArray[i].SetActive(i == id - 1);
        }
        // The market pictures take the place of the shared icon, which gets no sprite here.
        Icon?.GameObject.SetActive(false);
        SetName(Kestrune.Texts.Get("market_" + id.ToString(CultureInfo.InvariantCulture)));
    }
}

/// <summary>An exploration location: its thumbnail; the location is marked as not yet seen.</summary>
public sealed class CommonDialogUnlockContentExplorationView : CommonDialogUnlockContentIconBaseView
{
    public override void Init(IUnlockableContent content)
    {
        var id = content.UnlockableId;
        Icon?.SetSpriteFromSpriteAtlas(Constant.ExplorationThumbnailSpriteAtlasFileName, Constant.ExplorationThumbnailImagePrefix + id.ToString(CultureInfo.InvariantCulture));
        SetName(Store?.GetExplorationName(id) ?? $"exploration_{id}");
        var seen = SeenExplorationLocations.Instance;
        // Filling this view also changes state outside the dialog. Distinct keeps a repeated
        // unlock from being listed twice: with 3 and 5 unseen, adding 5 again leaves 3 and 5. A
        // new list is handed over instead of changing the current one.
        seen.SetUnseenLocations(seen.UnseenLocations.Append(id).Distinct().ToList());
    }
}

/// <summary>
/// The id is looked up among the exploration thumbnails, not the item icons, so it must be one that
/// has a thumbnail there. Unlike the exploration view, this one shows no name and marks nothing as
/// unseen.
/// </summary>
public sealed class CommonDialogUnlockContentExplorationResultItemView : CommonDialogUnlockContentIconBaseView
{
    public override void Init(IUnlockableContent content)
    {
        Icon?.SetSpriteFromSpriteAtlas(Constant.ExplorationThumbnailSpriteAtlasFileName,
            Constant.ExplorationThumbnailImagePrefix + content.UnlockableId.ToString(CultureInfo.InvariantCulture));
        SetName(null);
    }
}

/// <summary>A feature: its picture in the device language (the feature id is its position).</summary>
public sealed class CommonDialogUnlockContentFeatureView : CommonDialogUnlockContentIconBaseView
{
    public override void Init(IUnlockableContent content)
    {
        // Only Japanese has its own pictures; every other device language gets the English ones.
        var language = GameDataHooks.DeviceLanguage() == LanguageType.Japanese ? "jp" : "en";
        if (Icon is not null)
        {
            // Feature 4 on an English device loads "feature_4_en"; if no sprite comes back, the
            // plain panel art is shown.
            Icon.Sprite = Engine.Assets.ResourceLoader.Default.Load<Sprite>(
                string.Format(CultureInfo.InvariantCulture, "feature_{0}_{1}", content.UnlockableId, language)) ?? KitArt.Panel;
        }
        SetName(null);
    }
}

/// <summary>A decoration, or a shelf-count or shelf-capacity upgrade.</summary>
public sealed class CommonDialogUnlockDecoShopContentView : CommonDialogUnlockContentIconBaseView
{
    public GameObject? ShelfNumUpgradeIcon { get; set; }
    public GameObject? ShelfCapacityUpgradeIcon { get; set; }

    protected override void Build(GameObject picture)
    {
        // Both badges start hidden, and Init shows at most one, depending on the upgrade.
        ShelfNumUpgradeIcon = Badge(picture, "ShelfNum", "+▥", new Color(0.5f, 0.35f, 0.2f));
        ShelfCapacityUpgradeIcon = Badge(picture, "ShelfCapacity", "+▤", new Color(0.3f, 0.5f, 0.35f));
    }

    private static GameObject Badge(GameObject picture, string name, string text, Color colour)
    {
        var go = Ui.Stretched(picture, name);
        Ui.Panel(go, colour, raycastTarget: false);
        Ui.Label(go, "Text", text, 64, Color.White).Bold = true;
        go.SetActive(false);
        return go;
    }

    public override void Init(IUnlockableContent content)
    {
        // The choice goes by the content's class, not by UnlockContentType, because one view
        // serves decorations and shelf upgrades, and the upgrades come in two classes with
        // different badges.
        switch (content)
        {
            case DecoItem deco:
                Icon?.SetSpriteFromSpriteAtlas(Constant.DecoItemSpriteAtlasFileName,
                    Constant.DecorationItemThumbnailAssetPrefix + deco.decoitem_id.ToString(CultureInfo.InvariantCulture));
                SetName(Store is null ? $"decoitem_{deco.decoitem_id}" : Localization.Deco.GetItemName(deco.decoitem_id));
                break;
            case ShelfLv:
                ShelfNumUpgradeIcon?.SetActive(true);
                SetName(Kestrune.Texts.Get("deco_shelf_lv_upgrade_item_name"));
                break;
            case CapacityLv:
                ShelfCapacityUpgradeIcon?.SetActive(true);
                SetName(Kestrune.Texts.Get("deco_capacity_lv_upgrade_item_name"));
                break;
            default:
                throw new ArgumentException($"{content.GetType().Name} is neither a decoration nor a shelf upgrade.", nameof(content));
        }
    }
}

/// <summary>
/// The content is not read, so every unlock of this kind shows the same picture, or the panel art
/// when that picture is not found.
/// </summary>
public sealed class CommonDialogUnlockContentDecoShopView : CommonDialogUnlockContentIconBaseView
{
    public override void Init(IUnlockableContent content)
    {
        if (Icon is not null) Icon.Sprite = Engine.Assets.ResourceLoader.Default.Load<Sprite>("deco_shop") ?? KitArt.Panel;
        SetName(null);
    }
}

/// <summary>A package sale: its title, then its footer banner when one can be loaded.</summary>
public sealed class CommonDialogUnlockContentPackageSaleView : CommonDialogUnlockContentIconBaseView
{
    /// <summary>Loads a package's footer banner; the gem shop's remote images plug in here.</summary>
    public static Func<int, Task<Sprite?>> LoadFooterBannerAsync { get; set; } = _ => Task.FromResult<Sprite?>(null);

    [ResetOnRun]
    private static void ResetRunState() => LoadFooterBannerAsync = _ => Task.FromResult<Sprite?>(null);

    public override void Init(IUnlockableContent content)
    {
        var id = content.UnlockableId;
        SetName(Store?.GetPackageSaleTitle(id) ?? $"package_sale_title_{id}");
        // Not awaited: Init returns with the title set, and the banner follows when its load ends.
        // The task is handed to the logging helper because no caller waits for it to see an
        // exception.
        LoadBannerAsync(id).LogExceptionsFromTaskAsync();
    }

    private async Task LoadBannerAsync(int id)
    {
        // The dialog can close while this waits, so the icon must be checked after the await and
        // not before it; otherwise the sprite could be set on a destroyed image.
        var banner = await LoadFooterBannerAsync(id);
        // A banner that cannot be loaded leaves the picture as it was.
        if (banner is not null && EngineObject.IsAlive(Icon))
        {
            Icon!.Sprite = banner;
        }
    }
}
