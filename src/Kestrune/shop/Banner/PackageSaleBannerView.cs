using System.Numerics;

namespace Kestrune.PackageSaleWindow;

/// <summary>The footer's rotating package sale banner. The footer initialises it once; showing the footer shows
/// it, hiding the footer hides it; a package purchase and the end of an unlock chain refresh it.</summary>
public sealed class PackageSaleBannerView : ScriptBehaviour
{
    public static readonly Vector2 Size = new(400f, 100f);

    private PackageSaleBannerViewModel? _viewModel;

    public PackageSaleBannerPagingView? PagingView { get; set; }

    /// <summary>The object shown while there are banners.</summary>
    public GameObject? BannerObject { get; set; }

    public PackageSaleBannerViewModel? ViewModel => _viewModel;

    public bool IsBannerVisible => BannerObject?.ActiveSelf == true;

    public void Init()
    {
        _viewModel = new PackageSaleBannerViewModel
        {
            OnLoadOffers = ShowBanners,
            OnHideOffers = HideBanners,
            OnChangeRotation = rotate =>
            {
                if (rotate) StartRotation();
                else StopRotation();
            },
        };
        PagingView?.Init();
        if (PagingView is not null) PagingView.OnClickOffer = _viewModel.ClickOffer;
        BannerObject?.SetActive(false);
    }

    public void Show() => _viewModel?.Show(reload: false);

    public void Hide() => _viewModel?.Hide();

    public void RefreshBanners() => _viewModel?.Show(reload: true);

    private void ShowBanners(IReadOnlyList<PackageSaleBanner> offers, bool rotate)
    {
        BannerObject?.SetActive(true);
        PagingView?.SetData(offers);
        if (rotate) PagingView?.StartBannerRotation(PackageSaleBannerPagingView.ConfiguredIntervalMsec());
        else PagingView?.StopBannerRotation();
    }

    private void HideBanners()
    {
        PagingView?.StopBannerRotation();
        BannerObject?.SetActive(false);
    }

    /// <summary>Turns the pages again, but only while the banner shows: a hidden banner starts when it shows.</summary>
    private void StartRotation()
    {
        if (IsBannerVisible && _viewModel?.IsShowing == true) PagingView?.StartBannerRotation();
    }

    private void StopRotation() => PagingView?.StopBannerRotation();

    /// <summary>Builds the banner above the footer's right end, hidden.</summary>
    public static PackageSaleBannerView Build(GameObject footer)
    {
        var holder = Ui.Rect(footer, "PackageSaleBanner", new Vector2(EngineInfo.ReferenceWidth - Size.X / 2f - 20f, -Size.Y / 2f - 16f), Size);
        var view = holder.AddComponent<PackageSaleBannerView>();
        var banner = Ui.Stretched(holder, "Banner");
        view.BannerObject = banner;
        var area = Ui.Stretched(banner, "Pager");
        area.AddComponent<RectMask>();
        var pager = area.AddComponent<PackageSaleBannerPagingView>();
        // A small banner: swiped or turned by its timer, no buttons.
        pager.UsesPageButtons = false;
        pager.ItemPrefab = () =>
        {
            var page = new GameObject("BannerPage");
            page.Transform.SizeDelta = Size;
            var image = page.AddComponent<Image>();
            image.PreserveAspect = true;
            var button = page.AddComponent<KSButton>().WithGreyOut();
            button.SelectedOnPressedEffectName = "None";
            var item = page.AddComponent<PackageSaleBannerPagingViewItem>();
            item.Image = image;
            item.Button = button;
            return item;
        };
        view.PagingView = pager;
        return view;
    }
}
