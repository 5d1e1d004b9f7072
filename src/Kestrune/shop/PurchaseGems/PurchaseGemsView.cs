/*
 * Displays what the model reports and passes the player's taps on through callbacks that
 * PurchaseGemsPresenter sets. PurchaseGemsScene assigns the fixed parts, while LoadData builds the
 * rows when the offers arrive. The rows share one counter, which sets their place in the appear
 * sequence, and one cancellation token, which ends their animations when the view is destroyed.
 */
namespace Kestrune.PurchaseGems;

/// <summary>
/// The gem shop's display: the three gem counts, the list (offerwall row first, a row per pack, the recovery
/// row last, appearing one after another), the return and legal-notice buttons and the complete dialog.
/// </summary>
public sealed class PurchaseGemsView : View
{
    public const string DefaultCountFormat = "{0}個";

    private readonly CancellationTokenSource _animationCancellation = new();
    /// <summary>
    /// Counts the offerwall and recovery rows as well as the packs.
    /// </summary>
    private int _offerCount;

    public Text? PaidCountText { get; set; }
    public Text? FreeCountText { get; set; }
    public Text? TotalCountText { get; set; }
    public GameObject? List { get; set; }
    public KSButton? ReturnButton { get; set; }
    public KSButton? ActOnSettlementButton { get; set; }
    public KSButton? SpecifiedCommercialTransactionButton { get; set; }
    public PurchaseGemsCompleteDialog? CompleteDialog { get; set; }

    public Action<GemsOfferData>? OnConfirmPurchase { get; set; }
    public Action? OnOpenOfferwall { get; set; }
    public Action? OnProcessIncompletePurchase { get; set; }

    public GemsOfferWallOptionView? OfferwallRow { get; private set; }
    public CompleteIncompletePurchaseView? RecoveryRow { get; private set; }
    public List<GemsOfferView> OfferRows { get; } = new();

    /// <summary>The rows in list order, as the player sees them.</summary>
    public int RowCount => _offerCount;

    public override void Init()
    {
        CompleteDialog?.Init(() => CompleteDialog.Hide());
        CompleteDialog?.Hide();
        // The two legal notices are shown only when the device language is Japanese.
        var japanese = GameDataHooks.DeviceLanguage() == LanguageType.Japanese;
        ActOnSettlementButton?.GameObject.SetActive(japanese);
        SpecifiedCommercialTransactionButton?.GameObject.SetActive(japanese);
    }

    /// <summary>
    /// Adds rows without clearing earlier ones, so it expects an empty list. With no offers the
    /// recovery row is still built, so a pending purchase can be completed even then.
    /// </summary>
    public void LoadData(LoadDataEvent data)
    {
        if (List is null) return;
        if (data.IsOfferWallAvailable)
        {
            OfferwallRow = GemsOfferWallOptionView.Build(List);
            // The callback is looked up at the tap, not when the row is built, so it may be set or
            // replaced later.
            OfferwallRow.OpenOfferwallButton?.OnClick.AddListener(() => OnOpenOfferwall?.Invoke());
            Appear(OfferwallRow);
        }
        foreach (var offer in data.OfferData)
        {
            // The count before the row is added serves as its index: the first pack is GemsOffer0,
            // the next GemsOffer1.
            var row = GemsOfferView.Build(List, OfferRows.Count);
            row.Init(offer, FormatGemsCount, o => OnConfirmPurchase?.Invoke(o));
            OfferRows.Add(row);
            Appear(row);
        }
        RecoveryRow = CompleteIncompletePurchaseView.Build(List);
        RecoveryRow.Button?.OnClick.AddListener(() => OnProcessIncompletePurchase?.Invoke());
        Appear(RecoveryRow);
    }

    /// <summary>
    /// Takes the next place in the sequence: with the offerwall and three packs, these get 0 to 3
    /// and the recovery row 4, a delay of 0.4 s at 0.1 s per place.
    /// </summary>
    private void Appear(IVerticalLayoutAnimationElement row)
    {
        row.AnimateAppear(_offerCount, _animationCancellation.Token);
        _offerCount++;
    }

    public void UpdateOwnedGemsCount(GemsCountData count)
    {
        if (PaidCountText is not null) PaidCountText.Value = FormatGemsCount(count.PaidCount);
        if (FreeCountText is not null) FreeCountText.Value = FormatGemsCount(count.FreeCount);
        if (TotalCountText is not null) TotalCountText.Value = FormatGemsCount(count.TotalCount);
    }

    public void DisplayPurchaseComplete(PurchaseGemsCompleteArgs args) =>
        CompleteDialog?.Display(args.IconId, Texts.Format("purchase_gems_complete_format", args.GemCount));

    /// <summary>
    /// Also passed to each pack row, so owned gems and pack sizes read alike; with the default
    /// format 120 becomes 120個.
    /// </summary>
    public static string FormatGemsCount(int count) =>
        Localization.SafeFormat(Texts.Get("purchase_gems_count_format", DefaultCountFormat), count);

    /// <summary>
    /// Cancels first, because a disposed source throws on Cancel and the running animations would
    /// not be told to stop.
    /// </summary>
    protected override void OnDestroy()
    {
        _animationCancellation.Cancel();
        _animationCancellation.Dispose();
    }
}
