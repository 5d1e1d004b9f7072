namespace Kestrune.PackageSaleWindow;

/// <summary>One page of the package window: the sale's banner and the time left.</summary>
public sealed class PackageSaleWindowBannerPagingViewItem : PagingViewItem
{
    public Image? Image { get; set; }
    public Text? EndDate { get; set; }

    public void Init(PackageSaleOffer offer)
    {
        if (Image is not null) Image.Sprite = Sprite.Create(offer.Image, name: "package_window_banner_" + offer.OfferId);
        if (EndDate is not null) EndDate.Value = GetRemaining(offer.TimeRemaining);
    }

    /// <summary>The time left as the page shows it, in whole minutes under an hour, whole hours under a day, else
    /// whole days (truncated: 47 hours is 1 day); it is written when the page is filled and does not count down.</summary>
    public static string GetRemaining(TimeSpan? timeRemaining)
    {
        if (timeRemaining is not { } t) return Texts.Get("package_sale_limit_none");
        if (t.TotalMinutes < 60) return Texts.Format("package_sale_limit_format_minutes", (int)t.TotalMinutes);
        if (t.TotalHours < 24) return Texts.Format("package_sale_limit_format_hours", (int)t.TotalHours);
        return Texts.Format("package_sale_limit_format_days", (int)t.TotalDays);
    }

    public override void OnCreate()
    {
    }
}
