/*
 * Shows one item as a tile with its icon, count, name, grade badge, rare effect and NEW mark.
 * ItemViewBuilder creates the game objects and fills the view's nullable slots; Init then picks a
 * Display method by the item's type, and that method asks the sprite setter and the text providers
 * what to show. The views expose these strategies as virtual properties, so a subclass changes the
 * texts by overriding a property, not the display code. Empty slots are skipped, and Init hides
 * the optional effects before it displays, so one view can be filled again with another item.
 */
using System.Globalization;
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>Sets the icon of each kind of displayable item.</summary>
public interface IReceivedItemSetSpriteVisitor
{
    void SetGemSprite(Image target);
    void SetGoldSprite(Image target);
    void SetExperienceSprite(Image target);
    void SetDecoItemSprite(Image target, int decoItemId);
    void SetAlchemyItemSprite(Image target, int itemId);
}

/// <summary>
/// Turns a count into the text on the tile. The decoration method takes no count, so an
/// implementation cannot show how many there are.
/// </summary>
public interface IReceivedItemCountTextProvider
{
    string GetGemCountText(long count);
    string GetGoldCountText(long count);
    string GetExperienceCountText(long count);
    string GetDecoItemCountText();
    string GetAlchemyItemCountText(long count);
}

public interface IReceivedItemNameTextProvider
{
    string GetGemNameText();
    string GetGoldNameText();
    string GetExperienceNameText();
    string GetDecoItemNameText(int id);
    string GetAlchemyItemNameText(int id);
}

/// <summary>
/// Draws a grade on an image. GradeView calls it only for a grade other than 0 and only when it has
/// an image.
/// </summary>
public interface IGradeSpriteProvider
{
    void SetSprite(Image image, int grade, bool isActive);
}

public class ReceivedItemBaseSpriteSetter : IReceivedItemSetSpriteVisitor
{
    public virtual void SetGemSprite(Image target) => target.Sprite = ItemIconService.GetCurrencyIcon(Currency.Gems);
    public virtual void SetGoldSprite(Image target) => target.Sprite = ItemIconService.GetCurrencyIcon(Currency.Gold);
    public virtual void SetExperienceSprite(Image target) =>
        target.SetSpriteFromSpriteAtlas(Constant.CommonSpriteAtlasFileName, Constant.ReceiveExperienceIcon);
    public virtual void SetDecoItemSprite(Image target, int decoItemId) =>
        target.SetSpriteFromSpriteAtlas(Constant.DecoItemSpriteAtlasFileName, Constant.DecorationItemThumbnailAssetPrefix + decoItemId.ToString(CultureInfo.InvariantCulture));
    public virtual void SetAlchemyItemSprite(Image target, int itemId) => target.Sprite = ItemIconService.GetItemIcon(itemId);
}

/// <summary>Currencies and experience abbreviated, decorations without a count, items as the plain number.</summary>
public class BaseReceivedItemCountTextProvider : IReceivedItemCountTextProvider
{
    public virtual string GetGemCountText(long count) => DigitLimiter.TrimDigits(count);
    public virtual string GetGoldCountText(long count) => DigitLimiter.TrimDigits(count);
    public virtual string GetExperienceCountText(long count) => DigitLimiter.TrimDigits(count);
    public virtual string GetDecoItemCountText() => "";
    public virtual string GetAlchemyItemCountText(long count) => count.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The reward lists: amounts with thousands grouped, items in the localized count format.</summary>
public class RewardDisplayItemCountTextProvider : BaseReceivedItemCountTextProvider
{
    /// <summary>
    /// The format groups by thousands and keeps at least one digit: 1234567 gives "1,234,567" and 0
    /// gives "0". The final point has no digits after it, so it is not printed.
    /// </summary>
    private static string Grouped(long count) => count.ToString("#,##0.", CultureInfo.InvariantCulture);

    public override string GetGemCountText(long count) => Grouped(count);
    public override string GetGoldCountText(long count) => Grouped(count);
    public override string GetExperienceCountText(long count) => Grouped(count);
    public override string GetAlchemyItemCountText(long count) =>
        Localization.SafeFormat(Texts.Get("receive_item_count_format", "×{0}"), count);
}

/// <summary>
/// Adds nothing to the base texts; it gives views a separate type to name when they want the
/// abbreviated currency amounts.
/// </summary>
public class TrimDigitsItemCountTextProvider : BaseReceivedItemCountTextProvider
{
}

public class BaseReceivedItemNameProvider : IReceivedItemNameTextProvider
{
    /// <summary>
    /// Inside this class Texts is the loaded localization or null, read anew on each call, so names
    /// turn from fallback keys into real texts once it is loaded.
    /// </summary>
    private static Localization? Texts => Localization.Instance;

    /// <summary>
    /// Without a localization, or when it returns null, the key itself is shown, so the label is
    /// never set to null.
    /// </summary>
    public virtual string GetGemNameText() => Texts?.GetCurrencyName(Currency.Gems) ?? "currency_2";
    public virtual string GetGoldNameText() => Texts?.GetCurrencyName(Currency.Gold) ?? "currency_1";
    public virtual string GetExperienceNameText() => Texts?.GetShopExpName() ?? "shop_exp";
    /// <summary>
    /// Tests the instance first and only then uses the static Deco texts; with no localization, id
    /// 7 gives "decoitem_7".
    /// </summary>
    public virtual string GetDecoItemNameText(int id) => Texts is null ? $"decoitem_{id}" : Localization.Deco.GetItemName(id);
    public virtual string GetAlchemyItemNameText(int id) => Texts?.GetItemName(id) ?? $"item_name_{id}";
}

/// <summary>The grade badge "g{grade}_{1|0}" of the atlas "Common".</summary>
public class DefaultGradeSpriteProvider : IGradeSpriteProvider
{
    public virtual void SetSprite(Image image, int grade, bool isActive)
    {
        // Grade 3 gives "g3_1" when active and "g3_0" when not.
        var name = string.Format(CultureInfo.InvariantCulture, "g{0}_{1}", grade, isActive ? 1 : 0);
        // Our generated atlas has no "g" badges; the grade star of the same grade stands in, greyed when inactive.
        var sprite = Engine.Assets.ResourceLoader.Default.Load<Engine.Assets.SpriteAtlas>(Constant.CommonSpriteAtlasFileName)?.GetSprite(name);
        // A missing atlas and a missing badge both leave the sprite null and lead here; grade 3
        // then loads "ic_grade_3", which has no separate inactive picture.
        image.Sprite = sprite ?? Engine.Assets.ResourceLoader.Default.Load<Sprite>("ic_grade_" + grade.ToString(CultureInfo.InvariantCulture));
        image.Color = sprite is null && !isActive ? new Color(0.6f, 0.6f, 0.6f) : Color.White;
    }
}

public sealed class GradeView : ScriptBehaviour
{
    /// <summary>
    /// The default lets SetGrade work before SetProvider is called.
    /// </summary>
    private IGradeSpriteProvider _gradeSpriteProvider = new DefaultGradeSpriteProvider();

    public Image? GradeImage { get; set; }

    /// <summary>
    /// Takes effect at the next SetGrade; a badge already drawn is not redrawn. A null provider
    /// throws and leaves the current one in place.
    /// </summary>
    public void SetProvider(IGradeSpriteProvider gradeSpriteProvider) =>
        _gradeSpriteProvider = gradeSpriteProvider ?? throw new ArgumentNullException(nameof(gradeSpriteProvider));

    /// <summary>Grade 0 hides the badge, whatever <paramref name="isActive"/> says.</summary>
    public void SetGrade(int grade, bool isActive)
    {
        // Switches the object this component sits on, so a later call with another grade brings a
        // hidden badge back.
        GameObject.SetActive(grade != 0);
        if (grade != 0 && GradeImage is not null)
        {
            _gradeSpriteProvider.SetSprite(GradeImage, grade, isActive);
        }
    }
}

/// <summary>Any displayable item: its icon, its count and the rare-item effect, each kind through the view's strategies.</summary>
public class ItemBaseView : ScriptBehaviour
{
    private readonly IReceivedItemSetSpriteVisitor _spriteSetter = new ReceivedItemBaseSpriteSetter();
    private readonly IReceivedItemCountTextProvider _countTextProvider = new BaseReceivedItemCountTextProvider();

    public Image? ItemIcon { get; set; }
    public Text? ItemCountText { get; set; }
    public GameObject? RareItemAnimation { get; set; }

    /// <summary>
    /// The Display methods read this property and not the field, so overriding it is enough to
    /// change the icons of the whole view.
    /// </summary>
    public virtual IReceivedItemSetSpriteVisitor SpriteSetter => _spriteSetter;
    public virtual IReceivedItemCountTextProvider CountTextProvider => _countTextProvider;

    /// <summary>
    /// Throws on null item data before anything on the view changes. The count goes unused for
    /// decorations.
    /// </summary>
    public virtual void Init(BaseItemData itemData, long count)
    {
        ArgumentNullException.ThrowIfNull(itemData);
        // Only DisplayAlchemyItem switches the effect on, so without this a view last used for a
        // rare item would keep glowing over gold or a decoration.
        RareItemAnimation?.SetActive(false);
        // A type without a case keeps the icon and count already on the view.
        switch (itemData.Type)
        {
            case BaseItemType.Gold:
                DisplayGold(count);
                break;
            // Free and paid gems look the same: one icon and one count format.
            case BaseItemType.GemsFree:
            case BaseItemType.GemsPaid:
                DisplayGems(count);
                break;
            case BaseItemType.Experience:
                DisplayExperience(count);
                break;
            case BaseItemType.DecorationItem:
                // The type decides the cast, so data marked as a decoration must be
                // DecorationData; anything else throws InvalidCastException. The Item case has the
                // same rule with AlchemyItemData.
                DisplayDecoItem(((DecorationData)itemData).Id);
                break;
            case BaseItemType.Item:
                DisplayAlchemyItem((AlchemyItemData)itemData, count);
                break;
        }
    }

    public virtual void DisplayGems(long count)
    {
        if (ItemIcon is not null) SpriteSetter.SetGemSprite(ItemIcon);
        SetItemCountText(CountTextProvider.GetGemCountText(count));
    }

    public virtual void DisplayGold(long count)
    {
        if (ItemIcon is not null) SpriteSetter.SetGoldSprite(ItemIcon);
        SetItemCountText(CountTextProvider.GetGoldCountText(count));
    }

    public virtual void DisplayExperience(long count)
    {
        if (ItemIcon is not null) SpriteSetter.SetExperienceSprite(ItemIcon);
        SetItemCountText(CountTextProvider.GetExperienceCountText(count));
    }

    public virtual void DisplayDecoItem(int id)
    {
        if (ItemIcon is not null) SpriteSetter.SetDecoItemSprite(ItemIcon, id);
        SetItemCountText(CountTextProvider.GetDecoItemCountText());
    }

    public virtual void DisplayAlchemyItem(AlchemyItemData itemData, long count)
    {
        if (ItemIcon is not null) SpriteSetter.SetAlchemyItemSprite(ItemIcon, itemData.Id);
        SetItemCountText(CountTextProvider.GetAlchemyItemCountText(count));
        // Sets the effect both ways, so a direct call that skips Init is also right for a common
        // item.
        RareItemAnimation?.SetActive(itemData.IsRare);
    }

    /// <summary>
    /// The Display methods send their count text through here, so an override can change or
    /// suppress it in one place.
    /// </summary>
    public virtual void SetItemCountText(string itemCountText)
    {
        if (ItemCountText is not null) ItemCountText.Value = itemCountText;
    }

    public void SetItemCountColor(Color color)
    {
        if (ItemCountText is not null) ItemCountText.Color = color;
    }
}

/// <summary>An item with its name and grade badge; a long press on it can open the item's details.</summary>
public class ItemWithNameView : ItemBaseView
{
    private readonly IReceivedItemCountTextProvider _countTextProvider = new BaseReceivedItemCountTextProvider();
    private readonly IReceivedItemNameTextProvider _nameTextProvider = new BaseReceivedItemNameProvider();

    public Text? ItemNameText { get; set; }
    public KSButton? ItemDetailButton { get; set; }
    public GradeView? GradeView { get; set; }

    /// <summary>
    /// Overrides with a provider of the same kind as the base; subclasses replace it in turn to
    /// change the count format.
    /// </summary>
    public override IReceivedItemCountTextProvider CountTextProvider => _countTextProvider;
    public virtual IReceivedItemNameTextProvider NameTextProvider => _nameTextProvider;

    public override void Init(BaseItemData itemData, long count)
    {
        // Hidden first because only DisplayAlchemyItem shows it again; otherwise the last item's
        // grade would stay on a currency or a decoration.
        GradeView?.GameObject.SetActive(false);
        base.Init(itemData, count);
    }

    public override void DisplayGems(long count)
    {
        SetName(NameTextProvider.GetGemNameText());
        base.DisplayGems(count);
    }

    public override void DisplayGold(long count)
    {
        SetName(NameTextProvider.GetGoldNameText());
        base.DisplayGold(count);
    }

    public override void DisplayExperience(long count)
    {
        SetName(NameTextProvider.GetExperienceNameText());
        base.DisplayExperience(count);
    }

    public override void DisplayDecoItem(int id)
    {
        SetName(NameTextProvider.GetDecoItemNameText(id));
        base.DisplayDecoItem(id);
    }

    public override void DisplayAlchemyItem(AlchemyItemData itemData, long count)
    {
        DisplayName(itemData);
        // Important items get no badge. This relies on Init having hidden it, as nothing here
        // switches it off.
        if (itemData.ItemType != ItemType.Important)
        {
            DisplayGrade(itemData.Grade);
        }
        base.DisplayAlchemyItem(itemData, count);
    }

    public virtual void DisplayName(AlchemyItemData itemData) => SetName(NameTextProvider.GetAlchemyItemNameText(itemData.Id));

    /// <summary>
    /// Passes the grade on as active. The badge object is switched on first, but SetGrade has the
    /// last word: grade 0 hides it again.
    /// </summary>
    public virtual void DisplayGrade(int grade)
    {
        if (GradeView is null) return;
        GradeView.GameObject.SetActive(true);
        GradeView.SetGrade(grade, true);
    }

    private void SetName(string name)
    {
        if (ItemNameText is not null) ItemNameText.Value = name;
    }
}

/// <summary>
/// Adds the NEW mark, which makes the three-argument Init the only way to fill the view.
/// </summary>
public class ItemWithNameAndNewView : ItemWithNameView
{
    public GameObject? NewImage { get; set; }

    /// <summary>
    /// Blocks the inherited entry, also for calls through a base-typed reference, since it could
    /// not say whether the mark is to be shown.
    /// </summary>
    public override void Init(BaseItemData itemData, long count) =>
        throw new InvalidOperationException("Use Init(BaseItemData data, int count, bool isNew) instead.");

    /// <summary>
    /// Sets the mark either way, then calls the base version directly. A plain Init(data, count)
    /// here would reach the override above and throw.
    /// </summary>
    public void Init(BaseItemData data, long count, bool isNew)
    {
        NewImage?.SetActive(isNew);
        base.Init(data, count);
    }
}

public sealed class RewardItemWithNameView : ItemWithNameAndNewView
{
    /// <summary>
    /// Supplies grouped amounts and the localized item count to the inherited Display methods,
    /// which read it through the property below.
    /// </summary>
    private readonly IReceivedItemCountTextProvider _countTextProvider = new RewardDisplayItemCountTextProvider();

    public override IReceivedItemCountTextProvider CountTextProvider => _countTextProvider;
}

/// <summary>Builds the item views in code: an icon tile with count, name, grade, rare glow and NEW mark.</summary>
public static class ItemViewBuilder
{
    private static readonly Color Tile = new(0.93f, 0.88f, 0.8f);
    private static readonly Color Ink = new(0.25f, 0.17f, 0.1f);

    /// <summary>
    /// Creates the objects under the parent and returns the view with its slots filled, but shows
    /// no item until Init is called. What is built depends on T: the base view gets icon, count and
    /// glow, a named view also button and grade, and a view with the NEW mark all of these.
    /// </summary>
    public static T Build<T>(GameObject parent, string name, Vector2 centre, float size, bool withName = true) where T : ItemBaseView, new()
    {
        // The root is 40 wider than the tile, and a name adds 56 to the height: size 100 gives 140
        // by 156 with a name and 140 by 100 without.
        var height = withName ? size + 56 : size;
        var root = Ui.Rect(parent, name, centre, new Vector2(size + 40, height));
        var view = root.AddComponent<T>();
        var tile = Ui.Rect(root, "Tile", new Vector2((size + 40) / 2f, size / 2f), new Vector2(size, size));
        Ui.Panel(tile, Tile);
        var rare = Ui.Stretched(tile, "Rare");
        // Takes no raycasts, so a press on the glow is left to the tile, which carries the detail
        // button.
        Ui.Panel(rare, new Color(1f, 0.85f, 0.3f, 0.55f), raycastTarget: false);
        rare.SetActive(false);
        view.RareItemAnimation = rare;
        var icon = Ui.Rect(tile, "Icon", new Vector2(size / 2f, size / 2f), new Vector2(size * 0.8f, size * 0.8f));
        view.ItemIcon = Ui.Image(icon, Color.White, raycastTarget: false);
        view.ItemIcon.PreserveAspect = true;
        // At size 100 the box is 92 by 40 and runs from 58 to 98 along the tile's height.
        var count = Ui.Rect(tile, "Count", new Vector2(size / 2f, size - 22), new Vector2(size - 8, 40));
        view.ItemCountText = Ui.Label(count, "Text", "", 26, Ink, TextAnchor.MiddleRight);
        view.ItemCountText.Wrap = false;
        view.ItemCountText.Bold = true;
        if (view is ItemWithNameView named)
        {
            // The button gets no listener here; whoever uses the view adds the long press.
            named.ItemDetailButton = tile.AddComponent<KSButton>();
            var grade = Ui.Rect(tile, "Grade", new Vector2(24, 24), new Vector2(48, 48));
            named.GradeView = grade.AddComponent<GradeView>();
            named.GradeView.GradeImage = Ui.Image(grade, Color.White, raycastTarget: false);
            grade.SetActive(false);
            // Without a name the slot stays null and SetName does nothing, so a list row can
            // assign a label of its own later.
            if (withName)
            {
                // At size 100 the label spans 102 to 154 of the root's 156, clear of the tile.
                var label = Ui.Rect(root, "Name", new Vector2((size + 40) / 2f, size + 28), new Vector2(size + 40, 52));
                named.ItemNameText = Ui.Label(label, "Text", "", 28, Ink);
            }
        }
        // Tested separately from the named case because such a view is both and needs the parts of
        // both.
        if (view is ItemWithNameAndNewView withNew)
        {
            // The badge's right edge lies 5 beyond the tile: at size 100 it runs from 35 to 105.
            var badge = Ui.Rect(tile, "New", new Vector2(size - 30, 18), new Vector2(70, 34));
            Ui.Panel(badge, new Color(0.9f, 0.25f, 0.25f), raycastTarget: false);
            Ui.Label(badge, "Text", "NEW", 24, Color.White).Bold = true;
            badge.SetActive(false);
            withNew.NewImage = badge;
        }
        return view;
    }
}
