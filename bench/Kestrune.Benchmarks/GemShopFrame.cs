using System.Globalization;
using System.Numerics;
using Kestrune.Engine;
using Kestrune.PackageSaleWindow;
using Kestrune.PurchaseGems;
using SkiaSharp;

namespace Kestrune.Benchmarks;

/// <summary>
/// The gem shop's list (offerwall row, five packs with yen prices, recovery row) beside
/// the package window's pager of five 960 x 540 banners, which slides to the next page every 30 frames; each frame
/// updated and drawn. Target: under 4 ms at 540 x 960.
/// </summary>
public static class GemShopFrame
{
    public const int Banners = 5;
    public const int FramesPerTurn = 30;

    private static PackageSaleWindowBannerPagingView? s_pager;

    [Bench("gem-shop", "the gem shop's rows beside the package pager sliding every 30 frames")]
    public static void Run(BenchOptions options)
    {
        using var bench = BenchHost.Bare(options).Show("GemShopBench", Build);
        bench.Host.StepFrames(60); // the rows' appear animation
        bench.Report("gem shop", frame =>
        {
            if (frame % FramesPerTurn == 0)
                s_pager!.LoadAdjacentPage(1, notify: false);
        });
    }

    private static void Build(Scene scene)
    {
        var canvas = BenchHost.ShopCanvas();
        var list = Ui.Column(canvas, "Offers", new Vector2(540f, 560f), new Vector2(GemOfferVerticalLayoutAnimationDataProvider.RowWidth, 1100f), 14f);
        var view = canvas.AddComponent<PurchaseGemsView>();
        view.List = list.GameObject;
        var offers = Enumerable.Range(1, 5).Select(i => new GemsOfferData("gems_" + i, i, "gems_" + i, new GemsCountData(i * 100, i * 10))
        {
            LocalizedPrice = new LocalizedPriceString("\uFFE5" + (i * 610).ToString(CultureInfo.InvariantCulture), true),
        }).ToList();
        view.LoadData(new LoadDataEvent(true, offers));

        var area = Ui.Rect(canvas, "Pager", new Vector2(540f, 1500f), new Vector2(920f, 518f));
        area.AddComponent<RectMask>();
        var pager = area.AddComponent<PackageSaleWindowBannerPagingView>();
        pager.EnableSwipeSoundEffect = false;
        // The benchmark times the sliding pages; the window's buttons beside them are left out.
        pager.UsesPageButtons = false;
        pager.ItemPrefab = () =>
        {
            var page = new GameObject("OfferPage");
            page.Transform.SizeDelta = new Vector2(920f, 518f);
            var item = page.AddComponent<PackageSaleWindowBannerPagingViewItem>();
            item.Image = Ui.Image(Ui.Stretched(page, "Banner"), Color.White);
            var end = Ui.Rect(page, "EndDate", new Vector2(460f, 480f), new Vector2(880f, 60f));
            item.EndDate = Ui.Label(end, "Text", "", Theme.FontSize.Caption, Color.White);
            return item;
        };
        var banners = Enumerable.Range(1, Banners).Select(i => new PackageSaleOffer(i, Picture(i), TimeSpan.FromHours(i * 7),
            new LocalizedPriceString("$" + i + ".99", false), 1, true, null)).ToList();
        pager.SetData(banners, 0);
        s_pager = pager;
    }

    private static SKImage Picture(int seed)
    {
        using var bitmap = new SKBitmap(960, 540);
        using (var c = new SKCanvas(bitmap))
        {
            c.Clear(new SKColor((byte)(40 * seed), 120, (byte)(255 - 30 * seed)));
            using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
            for (var i = 0; i < 12; i++) c.DrawCircle(80 * i, 60 * (i % 7) + 40, 30, paint);
        }
        return SKImage.FromBitmap(bitmap);
    }
}
