using System.Globalization;
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;

namespace Kestrune.Home;

/// <summary>
/// The shelf editor's panel of the selected item: its icon, its name, its sell price with the decorations' effects
/// and the time one unit takes to sell. A new panel takes the place of the last one, which fades out.
/// </summary>
public sealed class ItemDetailsView : ScriptBehaviour
{
    public const float FadeOutDurationSecs = 0.25f;
    public const float AppearSecs = 0.2f;
    private const string CoinSprite = "<sprite name=\"currency_1\">";

    public Image ItemIconImage { get; set; } = null!;
    public Text ItemNameText { get; set; } = null!;
    public RichText SellPriceText { get; set; } = null!;
    public Text SellSpeedText { get; set; } = null!;
    public CanvasGroup Group { get; set; } = null!;

    private bool _isAnimationPlayed;

    public ShelfItemInfo? Shown { get; private set; }
    public bool IsFadingOut { get; private set; }

    /// <summary>A panel of the given size centred in <paramref name="parent"/>, hidden until shown.</summary>
    public static ItemDetailsView Create(GameObject parent, Vector2 size)
    {
        var root = Ui.Rect(parent, "ItemDetails", parent.Transform.SizeDelta / 2f, size);
        Ui.Panel(root, Theme.RowFill, raycastTarget: false);
        var view = root.AddComponent<ItemDetailsView>();
        view.Group = root.AddComponent<CanvasGroup>();
        var icon = size.Y - 20f;
        view.ItemIconImage = Ui.Image(Ui.Rect(root, "Icon", new Vector2(10f + icon / 2f, size.Y / 2f), new Vector2(icon, icon)), Color.White, raycastTarget: false);
        view.ItemIconImage.PreserveAspect = true;
        var left = 20f + icon;
        var textWidth = size.X - left - 14f;
        view.ItemNameText = Ui.Label(Ui.Rect(root, "Name", new Vector2(left + textWidth / 2f, size.Y * 0.3f), new Vector2(textWidth, size.Y * 0.5f)), "Text", "",
            Theme.FontSize.Small, Theme.Ink, TextAnchor.MiddleLeft);
        view.ItemNameText.Bold = true;
        // The price takes a third of the line, the selling time the rest; each stays on its line (it shrinks instead).
        var price = textWidth * 0.34f;
        var speed = textWidth - price;
        view.SellPriceText = SharedUiArt.RichLabel(Ui.Rect(root, "Price", new Vector2(left + price / 2f, size.Y * 0.75f), new Vector2(price, size.Y * 0.42f)),
            Theme.FontSize.Caption, Theme.Ink, TextAnchor.MiddleLeft);
        view.SellSpeedText = Ui.Label(Ui.Rect(root, "Speed", new Vector2(left + price + speed / 2f, size.Y * 0.75f), new Vector2(speed, size.Y * 0.42f)), "Text", "",
            Theme.FontSize.Tiny, Theme.SoftInk, TextAnchor.MiddleRight);
        view.SellSpeedText.Wrap = false;
        root.SetActive(false);
        return view;
    }

    public void SetItemInfo(ShelfItemInfo info)
    {
        Shown = info;
        ItemIconImage.Sprite = ItemIconService.GetItemIcon(info.ItemId);
        ItemIconImage.Color = ItemIconImage.Sprite is null ? Color.Clear : Color.White;
        ItemNameText.Value = info.Name;
        SellPriceText.Value = CoinSprite + " " + DecorationEffectService.GetItemSellPrice(info.ItemId).ToString("#,##0", CultureInfo.InvariantCulture);
        SellSpeedText.Value = Texts.Get("ui_alchemy_popularity") + " " + ItemsHelper.BuildPopularityString(info.SellSpeedSec);
        TextLabel.ShrinkToBox(SellSpeedText, Theme.FontSize.Tiny);
    }

    /// <summary>Shows the panel; the first time it pops in.</summary>
    public void Show()
    {
        GameObject.SetActive(true);
        if (_isAnimationPlayed) return;
        _isAnimationPlayed = true;
        var t = RectTransform;
        t.LocalScale = new Vector3(0.9f, 0.9f, 1f);
        Group.Alpha = 0f;
        Tweens.Sequence().Append(t.ScaleTo(Vector3.One, AppearSecs)).Join(Group.FadeTo(1f, AppearSecs)).SetTarget(t).SetLink(GameObject);
    }

    /// <summary>Fades the panel out over a quarter second, then removes it.</summary>
    public void FadeOut()
    {
        if (IsFadingOut) return;
        IsFadingOut = true;
        Tweens.Kill(RectTransform);
        Group.FadeTo(0f, FadeOutDurationSecs).SetTarget(Group).SetLink(GameObject).OnComplete(() => Destroy(GameObject));
    }
}
