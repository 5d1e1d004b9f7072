/*
 * Init fills a page built elsewhere with one sale's id, picture and click handler, and can run
 * again for another sale.
 */
namespace Kestrune.PackageSaleWindow;

/// <summary>One footer banner page: the sale's image as a button that opens its window.</summary>
public sealed class PackageSaleBannerPagingViewItem : PagingViewItem
{
    public Image? Image { get; set; }
    public KSButton? Button { get; set; }
    public Action<int>? OnClickOffer { get; set; }

    public int OfferId { get; private set; }

    public void Init(PackageSaleBanner offer)
    {
        OfferId = offer.OfferId;
        if (Image is not null) Image.Sprite = Sprite.Create(offer.Image, name: "package_footer_banner_" + offer.OfferId);
        if (Button is null) return;
        // Without this, a second Init would leave the earlier sale's listener firing too.
        Button.OnClick.RemoveAllListeners();
        // OnClickOffer is read at press time, so it may be set after Init.
        Button.OnClick.AddListener(() => OnClickOffer?.Invoke(offer.OfferId));
    }

    public override void OnCreate()
    {
    }
}
