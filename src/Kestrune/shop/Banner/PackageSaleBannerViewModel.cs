using System.Text.Json;
using Kestrune.Masterdata;
using SkiaSharp;

namespace Kestrune.PackageSaleWindow;

/// <summary>
/// What the footer banner shows and whether it turns: the seen sales on offer now, best first, each with its
/// footer image. One missing image hides the whole banner. A load that completes after the banner was hidden
/// shows nothing; of overlapping loads the last to complete wins.
/// </summary>
public sealed class PackageSaleBannerViewModel
{
    public const string ImageLoadFailedPrefix = "画像のロードに失敗しました: ";

    private IReadOnlyList<PackageSaleBanner> _offers = [];
    private bool _isShowing;
    private bool _isRotating;

    public Action<IReadOnlyList<PackageSaleBanner>, bool>? OnLoadOffers { get; set; }
    public Action? OnHideOffers { get; set; }
    public Action<bool>? OnChangeRotation { get; set; }

    /// <summary>Opens the package window; replaced by tests.</summary>
    public Action<int, Action> OpenWindow { get; set; } = PackageSaleModel.Show;

    public bool IsShowing => _isShowing;
    public bool IsRotating => _isRotating;
    public IReadOnlyList<PackageSaleBanner> Offers => _offers;

    /// <summary>The last load started, for tests.</summary>
    public Task LastLoad { get; private set; } = Task.CompletedTask;

    public void Show(bool reload)
    {
        if (_isShowing && !reload) return;
        _isShowing = true;
        if (!reload) _isRotating = true;
        LoadOffers();
    }

    public void Hide()
    {
        var wasShowing = _isShowing;
        _isShowing = false;
        _isRotating = false;
        if (wasShowing) OnHideOffers?.Invoke();
    }

    public void LoadOffers()
    {
        LastLoad = LoadOffersAsync();
        LastLoad.LogExceptionsFromTaskAsync();
    }

    private async Task LoadOffersAsync()
    {
        if (MasterData.Instance is null)
        {
            // Before the first data load (the title, the sandbox) there is simply nothing to offer yet.
            Log.Warning("MasterData.Instance.packageSaleList is null");
            Hide();
            return;
        }
        var sales = PackageSaleService.GetValidItems(onlySeen: true).ToArray();
        if (sales.Length == 0)
        {
            Hide();
            return;
        }
        var loaded = await Task.WhenAll(sales.Select(LoadImageAsync));
        var failed = loaded.Where(l => l.Image is null).Select(l => l.Sale).ToList();
        if (failed.Count > 0)
        {
            foreach (var image in loaded) image.Image?.Dispose();
            Log.Error(ImageLoadFailedPrefix + string.Join(", ", failed.Select(s => JsonSerializer.Serialize(s, IndentedJson))));
            Hide();
            return;
        }
        var banners = loaded.Select(l => new PackageSaleBanner(l.Sale.id, l.Image!)).ToList();
        _offers = banners;
        if (_isShowing) DisplayOffers(banners);
    }

    private static readonly JsonSerializerOptions IndentedJson = new() { WriteIndented = true };

    public void DisplayOffers(IReadOnlyList<PackageSaleBanner> offers) => OnLoadOffers?.Invoke(offers, _isRotating);

    public static async Task<(PackageSale Sale, SKImage? Image)> LoadImageAsync(PackageSale packageSale) =>
        (packageSale, await RemoteImageService.PackageSale.LoadFooterBannerAsync(packageSale.id));

    /// <summary>Stops the turning and opens the sale's window; its closing turns the pages again.</summary>
    public void ClickOffer(int offerId)
    {
        _isRotating = false;
        OnChangeRotation?.Invoke(false);
        OpenWindow(offerId, () =>
        {
            _isRotating = true;
            OnChangeRotation?.Invoke(true);
        });
    }
}
