/*
 * Feeds a list of offers into paged cells and reports taps through OnClickItem. SetData shows a
 * new list from the first page, UpdateData reloads after a change, and RestockData runs a timed
 * sequence before showing the list. IsRestockAnimationPlaying links that sequence to Populate,
 * which reads it to choose between a delayed fade and instant display. One lazily created
 * cancellation source covers the sequence and the cell fades.
 */
using Kestrune.Engine.Tweening;
using Kestrune.UserDatas;

namespace Kestrune;

/// <summary>The paged grid of the shown shop's offers, with the restock animation: the grid fades out, the
/// restock frame animation plays from its start, then the first page comes back row by row.</summary>
public sealed class MarketItemPagingView : KestrunePagingView<MarketItemButtonView>
{
    public const float GridFadeOutSecs = 0.1f;
    public const float RestockFrameSecs = 1f;

    private IReadOnlyList<MarketOffer> _offers = [];
    private CancellationTokenSource? _animations;
    private Sequence? _restock;

    public UniEvent<MarketOffer> OnClickItem { get; } = new();
    public GameObject? RestockFrame { get; set; }
    public RestockFrameAnimation? RestockAnimation { get; set; }
    public CanvasGroup? GridCanvasGroup { get; set; }
    public IReadOnlyList<MarketOffer> Offers => _offers;
    public bool IsRestockAnimationPlaying { get; private set; }

    public override int NumberOfItems => _offers.Count;

    protected override void InitInner()
    {
        base.InitInner();
        RestockFrame?.SetActive(false);
    }

    protected override void Populate(int index, MarketItemButtonView cell)
    {
        var offer = _offers[index];
        cell.Init(offer, UserData.Instance?.user?.free_gold ?? 0);
        cell.OnClick = () => OnClickItem.Invoke(offer);
        cell.OnLongPress = offer.ItemData is AlchemyItemData item ? () => CommonDialogItemDetailModel.Display(item) : null;
        if (IsRestockAnimationPlaying)
        {
            // Integer division turns the index into a row: with 3 columns, index 7 is in row 2 and
            // waits 0.16 seconds. The minimum of 1 prevents a division by zero.
            cell.AnimateDisplay(index / Math.Max(1, NumberOfColumns), Animations.Token);
        }
        else
        {
            cell.DisplayImmediately();
        }
    }

    private CancellationTokenSource Animations => _animations ??= new CancellationTokenSource();

    public void SetData(IReadOnlyList<MarketOffer> offers)
    {
        _offers = offers;
        Load(0, true);
    }

    public void UpdateData(IReadOnlyList<MarketOffer> offers)
    {
        _offers = offers;
        Reload();
    }

    public void RestockData(IReadOnlyList<MarketOffer> offers)
    {
        // Loading an empty list clears the old cells. The new offers are stored without a load, so
        // this path shows them only when FinishRestock loads the page, about 1.1 seconds later.
        _offers = [];
        Load(0, true);
        _offers = offers;
        StartRestockAnimation();
    }

    private void StartRestockAnimation()
    {
        _restock?.Kill();
        IsRestockAnimationPlaying = true;
        var sequence = Tweens.Sequence();
        if (GridCanvasGroup is not null) sequence.Append(GridCanvasGroup.FadeTo(0f, GridFadeOutSecs));
        sequence.AppendCallback(() =>
        {
            RestockFrame?.SetActive(true);
            RestockAnimation?.Restart();
        });
        sequence.AppendInterval(RestockFrameSecs);
        sequence.AppendCallback(FinishRestock);
        sequence.SetLink(GameObject);
        _restock = sequence;
        Animations.Token.Register(() =>
        {
            // Cleared before the sequence is completed, so that cells filled from here on appear
            // at once instead of starting another fade.
            IsRestockAnimationPlaying = false;
            _restock?.Complete();
        });
    }

    private void FinishRestock()
    {
        // The sequence faded the grid to 0, so it must be visible again before the cells fade in.
        // The load comes before the flag is cleared because Populate starts the row-by-row fade
        // only while it is set.
        if (GridCanvasGroup is not null) GridCanvasGroup.Alpha = 1f;
        RestockAnimation?.Stop();
        RestockFrame?.SetActive(false);
        Load(0, true);
        IsRestockAnimationPlaying = false;
        _restock = null;
    }

    public void StopAllAnimations()
    {
        // The field is emptied before the cancel, so a callback that asks for Animations gets a
        // fresh source, not the one being cancelled and disposed.
        var animations = _animations;
        _animations = null;
        animations?.Cancel();
        animations?.Dispose();
    }
}
