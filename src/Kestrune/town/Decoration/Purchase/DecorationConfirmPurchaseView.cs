/*
 * Shows the state of the till and passes the player's actions on, without deciding prices or what
 * may be bought. DisplaySelectedUpgrade builds the rows and remembers them by their data, so later
 * updates for one upgrade find its row. A tick travels from the row through
 * OnUpdateIsUpgradeCommitted, and corrections come back through SetDecorationViewIsSelected. After
 * a purchase the result dialog takes over, and closing it fires
 * OnCloseEffectOverviewAfterPurchaseDialog.
 */
using System.Numerics;
using Kestrune.Masterdata;

namespace Kestrune.Decoration;

/// <summary>The till: one row per chosen decoration or shelf level, the gold, gem and ticket figures, the
/// shopkeeper's bubble, the purchase and return buttons, and the result dialog.</summary>
public sealed class DecorationConfirmPurchaseView : View
{
    /// <summary>
    /// Keyed by the upgrade data itself; the setters below ignore an upgrade that has no entry
    /// here.
    /// </summary>
    private readonly Dictionary<DecorationAndShelfUpgradeBaseData, DecorationConfirmSelectedUpgradeDisplay> _rows = new();

    public GameObject? SelectedUpgradesGridView { get; set; }
    public DecorationConfirmPurchaseCurrencyDisplay? GoldCount { get; set; }
    public DecorationConfirmPurchaseCurrencyDisplay? GemCount { get; set; }
    public Dictionary<DecorationTicketType, DecorationConfirmPurchaseCurrencyDisplay> TicketCounts { get; } = new();
    public DecorationPurchaseResultDialogView? PurchaseResultDialogView { get; set; }
    public KSButton? ConfirmPurchaseButton { get; set; }
    public KSButton? ReturnButton { get; set; }
    public MarketInterior? Interior { get; set; }

    public Action? OnCloseEffectOverviewAfterPurchaseDialog { get; set; }
    public Action<DecorationAndShelfUpgradeBaseData, bool>? OnUpdateIsUpgradeCommitted { get; set; }

    public IReadOnlyDictionary<DecorationAndShelfUpgradeBaseData, DecorationConfirmSelectedUpgradeDisplay> SelectedDecorationViews => _rows;

    public override void Init()
    {
    }

    public void DisplaySelectedUpgrade(IReadOnlyList<DecorationAndShelfUpgradeBaseData> rows)
    {
        if (SelectedUpgradesGridView is null) return;
        // Row centres lie 140 apart: 70, 210, 350 and so on.
        var y = 70f;
        foreach (var row in rows)
        {
            var display = DecorationConfirmSelectedUpgradeDisplay.Build(SelectedUpgradesGridView, new Vector2(480, y));
            display.Init(row);
            // Captures this row's data, so the report says which upgrade was ticked as well as the
            // new value.
            display.OnToggleValueChanged = value => OnUpdateIsUpgradeCommitted?.Invoke(row, value);
            _rows[row] = display;
            y += 140f;
        }
        var content = SelectedUpgradesGridView.Transform;
        // Only ever grows the content. From a height of 560, three rows end with y = 490 and leave
        // it at 560, while five rows end with y = 770 and stretch it to 770.
        content.SizeDelta = content.SizeDelta with { Y = Math.Max(content.SizeDelta.Y, y) };
    }

    public void SetDecorationViewIsInsufficientCurrency(DecorationAndShelfUpgradeBaseData row, bool flag)
    {
        if (_rows.TryGetValue(row, out var display)) display.SetIsInsufficientCurrency(flag);
    }

    public void SetDecorationViewIsSelected(DecorationAndShelfUpgradeBaseData row, bool isCommitted)
    {
        if (_rows.TryGetValue(row, out var display)) display.SetIsSelected(isCommitted);
    }

    public void AddCurrencyUseDisplay(IReadOnlyDictionary<Currency, UseAmountData> uses)
    {
        // A currency absent from the uses passes the default value, so its figure is still set
        // rather than skipped.
        GoldCount?.Init(uses.GetValueOrDefault(Currency.Gold));
        GemCount?.Init(uses.GetValueOrDefault(Currency.Gems));
    }

    public void AddTicketUseDisplay(IReadOnlyDictionary<DecorationTicketType, UseAmountData> uses)
    {
        foreach (var (type, display) in TicketCounts) display.Init(uses.GetValueOrDefault(type));
    }

    public void SetTextAndEmotion(string text, string emotion)
    {
        Interior?.Bubble?.UpdateText(text);
        Interior?.Character?.PlayAnimationOnce(emotion).LogExceptionsFromTaskAsync();
    }

    public void SetConfirmButtonIsInteractable(bool isInteractable)
    {
        if (ConfirmPurchaseButton is null) return;
        // Interactivity, grey look and click sound change together, so a disabled button also
        // looks and sounds disabled.
        ConfirmPurchaseButton.SetIsInteractable(isInteractable);
        ConfirmPurchaseButton.SetIsGrayOut(!isInteractable);
        ConfirmPurchaseButton.SetPlaySoundOnClick(isInteractable ? KSButton.KSButtonSoundType.ClickSound : KSButton.KSButtonSoundType.InactiveSound);
    }

    /// <summary>Once the result shows, the return and purchase buttons no longer act.</summary>
    public void DisplayPurchaseComplete(DecorationPurchaseCompleteArgs args)
    {
        if (PurchaseResultDialogView is null) return;
        PurchaseResultDialogView.GameObject.SetActive(true);
        PurchaseResultDialogView.Init(args);
        PurchaseResultDialogView.OnCloseDialog = CloseResultDialog;
        // This drops the listeners the presenter bound, and nothing in the view adds them back;
        // using the buttons again takes a new binding.
        ReturnButton?.OnClick.RemoveAllListeners();
        ConfirmPurchaseButton?.OnClick.RemoveAllListeners();
    }

    /// <summary>
    /// Runs when the dialog reports that it has closed, after its fade-out if it has one. The
    /// dialog is hidden before the callback, so whatever follows starts without it on screen.
    /// </summary>
    private void CloseResultDialog()
    {
        PurchaseResultDialogView?.GameObject.SetActive(false);
        OnCloseEffectOverviewAfterPurchaseDialog?.Invoke();
    }
}
