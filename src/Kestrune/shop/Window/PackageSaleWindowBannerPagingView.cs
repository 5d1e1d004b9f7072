/*
 * Holds the offers behind the pages: SetData stores them and loads the first page, and each page
 * change passes its offer to OnUpdateOffer.
 */
namespace Kestrune.PackageSaleWindow;

/// <summary>The package window's pager: one offer a page; a page change tells the window which offer shows.</summary>
public sealed class PackageSaleWindowBannerPagingView : KestrunePagingView<PackageSaleWindowBannerPagingViewItem>
{
    private IReadOnlyList<PackageSaleOffer>? _offers;

    public Action<PackageSaleOffer>? OnUpdateOffer { get; set; }

    public override int NumberOfItems => _offers?.Count ?? 0;

    /// <summary>
    /// Null before SetData, for an empty list or when the page lies past the end.
    /// </summary>
    public PackageSaleOffer? CurrentOffer => _offers is { Count: > 0 } offers && CurrentPage < offers.Count ? offers[CurrentPage] : null;

    public void SetData(IReadOnlyList<PackageSaleOffer> data, int firstPage)
    {
        // Stored before Load, since the page count, the pages and the notification all read this
        // list.
        _offers = data;
        Load(firstPage, notify: true);
    }

    protected override void InitInner()
    {
        base.InitInner();
        OnPageChanged.Subscribe(GameObject, page =>
        {
            if (_offers is { } offers && page < offers.Count) OnUpdateOffer?.Invoke(offers[page]);
        });
    }

    protected override void Populate(int index, PackageSaleWindowBannerPagingViewItem entry)
    {
        if (_offers is { } offers && index < offers.Count) entry.Init(offers[index]);
    }
}
