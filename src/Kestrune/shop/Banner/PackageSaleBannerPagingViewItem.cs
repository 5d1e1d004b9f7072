using System.Runtime.CompilerServices;

namespace Kestrune.PackageSaleWindow;

/// <summary>One footer banner page: the sale's image as a button that opens its window.</summary>
public sealed class PackageSaleBannerPagingViewItem : PagingViewItem
{
    public Image? Image { get; set; }
    public KSButton? Button { get; set; }
    public Action<int>? OnClickOffer { get; set; }

    public int OfferId { get; private set; }

    // The pager fills its three pages again at every turn (every few seconds): each banner keeps one sprite while it
    // lives, so the picture drawn at the page's size is kept, not made again for a new sprite of the same picture.
    private static readonly ConditionalWeakTable<PackageSaleBanner, Sprite> Sprites = new();

    public void Init(PackageSaleBanner offer)
    {
        OfferId = offer.OfferId;
        if (Image is not null) Image.Sprite = Sprites.GetValue(offer, o => Sprite.Create(o.Image, name: "package_footer_banner_" + o.OfferId));
        if (Button is null) return;
        Button.OnClick.RemoveAllListeners();
        Button.OnClick.AddListener(() => OnClickOffer?.Invoke(offer.OfferId));
    }

    public override void OnCreate()
    {
    }
}
