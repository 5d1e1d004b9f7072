/*
 * Turns the chosen rows into one purchase and leads it to the till's closing.
 * OnSubscriptionComplete ticks all the rows; each later tick goes through UpdateIsUpgradeCommitted
 * to RecalculatePrices, which refills the use tables that the purchase checks read.
 * ConfirmPurchaseAsync, directly or through the gem offer's callback, reaches
 * ProcessPurchaseAsync, which branches between decorations and shelf levels; both branches meet in
 * OnPurchaseComplete after a success. The review dialog then leads on to
 * ClosePurchaseCompleteDialog and UnloadPurchaseConfirmation. The view hears of changes only
 * through the callbacks, so they must be set before OnSubscriptionComplete to get the first
 * figures.
 */
using System.Globalization;
using Kestrune.Api;
using Kestrune.Masterdata;
using Kestrune.UserDatas;

namespace Kestrune.Decoration;

/// <summary>
/// The decoration shop's till, for decorations or for shelf levels. Every chosen row has a tick box; the ticked
/// rows' gold, gems and tickets are totalled against what the player owns. Buying checks the currencies first
/// (offering gems for a shortfall), then asks the server, places the bought decorations, shows what was spent and
/// what the decorations changed, offers the purchase's story events and closes. The server decides what is
/// charged; the totals here only choose the dialogs.
/// </summary>
public sealed class DecorationConfirmPurchaseModel : StackedSceneModel, IDecorationConfirmPurchaseModel, Tutorials.IDecoShopTutorial_DecoShopConfirmPurchase
{
    public Func<IButtonDescription?>? OnRequestConfirmPurchaseButton { get; set; }

    /// <summary>The till's purchase button (the shop's tour points at it).</summary>
    public IButtonDescription? ConfirmPurchaseButton => OnRequestConfirmPurchaseButton?.Invoke();

    public const string ConfirmEmotion = "default";
    public const string BuyEmotion = "joy";

    /// <summary>
    /// The ticked rows, a subset of SelectedUpgrades. Totals, the purchase and the result are taken
    /// from this list, so it must be up to date before RecalculatePrices runs.
    /// </summary>
    private readonly List<DecorationAndShelfUpgradeBaseData> _committed = new();
    private readonly Dictionary<Currency, long> _currencyPriceSum = new();
    private readonly Dictionary<DecorationTicketType, int> _ticketPriceSum = new();
    private readonly Dictionary<Currency, UseAmountData> _currencyUse = new();
    private readonly Dictionary<DecorationTicketType, UseAmountData> _ticketUse = new();
    /// <summary>
    /// True while a purchase is being processed, so that a second tap on the button does not send
    /// it again.
    /// </summary>
    private bool _isPurchasing;
    private TaskCompletionSource? _purchaseCompleteTask;

    public override string SceneNameString => DecorationSceneNames.DecorationConfirmPurchase;

    public IReadOnlyList<DecorationAndShelfUpgradeBaseData> SelectedUpgrades { get; set; } = [];
    /// <summary>
    /// Null means the till sells shelf levels; a list, even an empty one, means decorations. An
    /// entry with id 0 asks for its category to be emptied.
    /// </summary>
    public IReadOnlyList<DecoItemData>? PurchaseRequestDecoArray { get; set; }
    public Action? OnFinishPurchase { get; set; }
    public IDecoPurchaseApi? PurchaseApi { get; set; }
    public IDecoApplyUpgradeService UpgradeApi { get; set; } = DecoUpgradeApi.Instance;
    /// <summary>
    /// Stays in use when PurchaseApi is replaced: shelf levels are bought through it, and the
    /// closing step reads its LastApiResponse.
    /// </summary>
    public DecorationPurchaseProcessor DecorationPurchaseProcessor { get; } = new();

    public IReadOnlyList<DecorationAndShelfUpgradeBaseData> CommittedToPurchaseUpgrades => _committed;
    public IReadOnlyDictionary<Currency, long> CurrencyPriceSumDictionary => _currencyPriceSum;
    public IReadOnlyDictionary<DecorationTicketType, int> DecoTicketPriceSumDictionary => _ticketPriceSum;
    public IReadOnlyDictionary<Currency, UseAmountData> CurrencyUseAmountDataDictionary => _currencyUse;
    public IReadOnlyDictionary<DecorationTicketType, UseAmountData> TicketUseAmountDataDictionary => _ticketUse;
    public bool IsDecorationPurchase => PurchaseRequestDecoArray is not null;

    public Action<IReadOnlyList<DecorationAndShelfUpgradeBaseData>>? OnDisplaySelectedUpgradeCollection { get; set; }
    public Action<IReadOnlyDictionary<Currency, UseAmountData>>? OnDisplayCurrencyUse { get; set; }
    public Action<IReadOnlyDictionary<DecorationTicketType, UseAmountData>>? OnDisplayTicketUse { get; set; }
    public Action<DecorationPurchaseCompleteArgs>? OnDisplayPurchaseComplete { get; set; }
    public Action<(string Text, string Emotion)>? OnUpdateCharacterText { get; set; }
    public Action<DecorationAndShelfUpgradeBaseData, bool>? OnUpdateIsInsufficientCurrency { get; set; }
    public Action<DecorationAndShelfUpgradeBaseData, bool>? OnUpdateIsUpgradeCommitted { get; set; }
    public Action<bool>? OnUpdateIsAnyItemSelected { get; set; }

    protected override void Init()
    {
        TownSceneNames.ShowHeaderHideFooter(this);
        PurchaseApi ??= DecorationPurchaseProcessor;
    }

    public void OnSubscriptionComplete()
    {
        // Fills in the server's purchase only where the opener gave none, so an API set
        // beforehand, such as the tour's, is kept.
        PurchaseApi ??= DecorationPurchaseProcessor;
        OnDisplaySelectedUpgradeCollection?.Invoke(SelectedUpgrades);
        // Every row starts ticked. The rows are appended to the list, so this counts on _committed
        // being empty when it runs.
        _committed.AddRange(SelectedUpgrades);
        RecalculatePrices();
        OnUpdateIsAnyItemSelected?.Invoke(_committed.Count > 0);
        ShowText("confirm", ConfirmEmotion);
    }

    private static MasterDataTables Master => MasterData.Instance ?? throw new InvalidOperationException("The till needs the master data.");

    private static int OwnedTickets(DecorationTicketType type)
    {
        // Goes from ticket kind to master row to the player's item count. A kind without a row, or
        // an item the player does not hold, counts as 0.
        var row = Master.decoTicketList.FirstOrDefault(t => t.deco_category_id == type);
        return row is null ? 0 : UserData.Instance?.items?.FirstOrDefault(i => i.item_id == row.ticket_item_id)?.item_num ?? 0;
    }

    public void RecalculatePrices()
    {
        var totals = DecorationShopRules.Totals(_committed);
        // Gems and gold are written on every pass, 0 included, so the direct lookups further down
        // find an entry even when nothing is ticked.
        _currencyPriceSum.Clear();
        _currencyPriceSum[Currency.Gems] = totals.Gems;
        _currencyPriceSum[Currency.Gold] = totals.Gold;
        _ticketPriceSum.Clear();
        foreach (var type in new[] { DecorationTicketType.ExceptWallsAndFloor, DecorationTicketType.Walls, DecorationTicketType.Floor })
        {
            _ticketPriceSum[type] = totals.TicketsOf(type);
        }
        var user = UserData.Instance?.user;
        _currencyUse[Currency.Gems] = new UseAmountData(user?.TotalGems ?? 0, _currencyPriceSum[Currency.Gems]);
        _currencyUse[Currency.Gold] = new UseAmountData(user?.free_gold ?? 0, _currencyPriceSum[Currency.Gold]);
        OnDisplayCurrencyUse?.Invoke(_currencyUse);
        // Goes over all the chosen rows, ticked or not, and compares the ticked total rather than
        // the row's own price. With 500 gold owned and ticked rows of 300 and 400, the total of
        // 700 marks each gold row as short, though either could be paid for alone.
        foreach (var row in SelectedUpgrades)
        {
            bool short_;
            if (row.PriceData.Currency == Currency.DecoTickets)
            {
                var type = DecorationTicketHelper.GetTicketType(row.TicketCategory);
                // Compares with the owned count directly, because _ticketUse is refilled only
                // after this loop and still holds the figures of the previous pass.
                short_ = OwnedTickets(type) < _ticketPriceSum[type];
            }
            else
            {
                short_ = _currencyUse.TryGetValue(row.PriceData.Currency, out var use) && use.AfterUseAmount < 0;
            }
            OnUpdateIsInsufficientCurrency?.Invoke(row, short_);
        }
        foreach (var (type, sum) in _ticketPriceSum)
        {
            _ticketUse[type] = new UseAmountData(OwnedTickets(type), sum);
        }
        OnDisplayTicketUse?.Invoke(_ticketUse);
    }

    public void UpdateIsUpgradeCommitted(DecorationAndShelfUpgradeBaseData upgradeData, bool isSelected)
    {
        // One tick may change several rows, and the view is told of each. The rule is handed
        // _committed itself, and nothing else here edits the list on a tick, so the totals must
        // wait until the loop has ended.
        foreach (var (row, committed) in PurchaseCommitRules.UpdateIsUpgradeCommitted(SelectedUpgrades, _committed, upgradeData, isSelected))
        {
            OnUpdateIsUpgradeCommitted?.Invoke(row, committed);
        }
        RecalculatePrices();
        OnUpdateIsAnyItemSelected?.Invoke(_committed.Count > 0);
    }

    private static bool IsEnough(IReadOnlyDictionary<Currency, UseAmountData> uses, Currency currency) =>
        !uses.TryGetValue(currency, out var use) || use.AfterUseAmount >= 0;

    public async Task ConfirmPurchaseAsync()
    {
        if (_committed.Count == 0 || _isPurchasing) return;
        // Gold and tickets are checked before gems because their shortfall can be covered with
        // gems. That changes the gems needed, so OnSelectUseGems checks them again for the new
        // sum.
        var goldAndTicketsEnough = IsEnough(_currencyUse, Currency.Gold) && _ticketUse.Values.All(t => t.AfterUseAmount >= 0);
        if (!goldAndTicketsEnough)
        {
            ShowNotEnoughCurrencyExceptGemsDialog();
            return;
        }
        if (!IsEnough(_currencyUse, Currency.Gems))
        {
            // AfterUseAmount is negative here, and its size is what is missing: -20 asks for 20
            // more gems.
            Popup.ShowNotEnoughGemsDialog((int)Math.Abs(_currencyUse[Currency.Gems].AfterUseAmount), UpdateUserGemCount);
            return;
        }
        // Passes copies, since RecalculatePrices and UpdateUserGemCount rewrite the live tables,
        // while the review has to show the figures this purchase was started with.
        await ProcessPurchaseAsync(new CurrencyUseData(new Dictionary<Currency, UseAmountData>(_currencyUse),
            new Dictionary<DecorationTicketType, UseAmountData>(_ticketUse)));
    }

    private void ShowNotEnoughCurrencyExceptGemsDialog()
    {
        var data = new CommonDialogCurrencyMissingData(new Dictionary<Currency, UseAmountData>(_currencyUse),
            new Dictionary<DecorationTicketType, UseAmountData>(_ticketUse));
        CommonDialogCurrencyMissingModel.Display(data, use => OnSelectUseGems(use).LogExceptionsFromTaskAsync());
    }

    private async Task OnSelectUseGems(CurrencyUseData use)
    {
        // Reads the player's gems afresh and compares them with the dialog's figures, not with
        // _currencyUse, which knows only the rows' own gem prices. With 120 gems and 150 needed,
        // the dialog asks for 30.
        var gems = UserData.Instance?.user?.TotalGems ?? 0;
        var needed = use.CurrencyUseDictionary.GetValueOrDefault(Currency.Gems).UseAmount;
        if (gems < needed)
        {
            Popup.ShowNotEnoughGemsDialog((int)(needed - gems), UpdateUserGemCount);
            return;
        }
        await ProcessPurchaseAsync(use);
    }

    /// <summary>After a gem purchase the gem figure shows the new total.</summary>
    private void UpdateUserGemCount()
    {
        // Only the owned side is read again; the amount to use is kept. ConfirmPurchaseAsync
        // checks this same entry, so the next tap counts the new gems.
        _currencyUse[Currency.Gems] = new UseAmountData(UserData.Instance?.user?.TotalGems ?? 0, _currencyUse.GetValueOrDefault(Currency.Gems).UseAmount);
        OnDisplayCurrencyUse?.Invoke(_currencyUse);
    }

    private async Task ProcessPurchaseAsync(CurrencyUseData use)
    {
        _isPurchasing = true;
        try
        {
            if (IsDecorationPurchase) await ProcessDecorationPurchaseAsync(use);
            else await ProcessShelfUpgradePurchaseAsync(use);
        }
        finally
        {
            // Cleared on failure and on an exception too; otherwise the button would stay dead
            // after one failed try.
            _isPurchasing = false;
        }
    }

    private async Task ProcessDecorationPurchaseAsync(CurrencyUseData use)
    {
        var ids = _committed.Select(r => r.Id).ToHashSet();
        // Narrows the request to the ticked ids. Placement runs only when this purchase answers
        // true, and the review only when the placement service calls back.
        var list = PurchaseRequestDecoArray!.Where(d => ids.Contains(d.decoitem_id)).ToList();
        if (!await PurchaseApi!.PurchaseDecorationItems(list)) return;
        await ProcessPlaceSelectedDecoItemsAsync(() => OnPurchaseComplete(use));
    }

    /// <summary>Places every chosen category whose decoration is now owned or that is to be emptied; a chosen
    /// decoration left unticked (so not bought) leaves its category as it was.</summary>
    private Task ProcessPlaceSelectedDecoItemsAsync(Action onSuccess)
    {
        // Must be read after the purchase, whose answer brings the new decorations into the user
        // data. For a request of 12, 0 and 15 with only 12 owned, 12 is placed, the category of 0
        // is emptied and 15 is left out.
        var owned = (UserData.Instance?.decoitems ?? []).Select(d => d.decoitem_id).ToHashSet();
        var placement = PurchaseRequestDecoArray!.Where(d => d.decoitem_id == 0 || owned.Contains(d.decoitem_id)).ToList();
        return UpgradeApi.ApplyUpgradesAsync(placement, onSuccess);
    }

    private async Task ProcessShelfUpgradePurchaseAsync(CurrencyUseData use)
    {
        var rows = _committed.OfType<ShelfUpgradeBaseData>().ToList();
        // Shelf levels need no placing, so a true answer goes straight to the review; if either
        // the count or the capacity step fails, there is none.
        if (await DecorationPurchaseProcessor.ProcessShelfUpgradePurchase(rows)) OnPurchaseComplete(use);
    }

    private void OnPurchaseComplete(CurrencyUseData use)
    {
        FinishPurchase(use);
        UpdateHeader();
        ShowText("buy", BuyEmotion);
    }

    private void FinishPurchase(CurrencyUseData use)
    {
        // Keeps only real decorations. Shelf levels and emptied categories drop out, and a
        // purchase of nothing else goes from the review straight to closing.
        var bought = _committed.OfType<DecorationData>().ToList();
        if (bought.Count == 0)
        {
            SoundManager.SoundEffects.PlayPurchase();
            CommonDialogCurrencyUseModel.DisplayCurrencyUseReviewDialog(use.CurrencyUseDictionary, use.TicketUseDictionary,
                () => ClosePurchaseCompleteDialog().LogExceptionsFromTaskAsync());
            return;
        }
        var changes = EffectChanges(bought, UserData.Instance?.DecorationEffectStrengthDictionary);
        // With changes to show, the review hands over to the view's result display, which then has
        // to call ClosePurchaseCompleteDialog itself for the till to close.
        Action onOk = changes.Count == 0
            ? () => ClosePurchaseCompleteDialog().LogExceptionsFromTaskAsync()
            : () => OnDisplayPurchaseComplete?.Invoke(new DecorationPurchaseCompleteArgs(bought, changes, use));
        SoundManager.SoundEffects.PlayPurchase();
        CommonDialogCurrencyUseModel.DisplayCurrencyUseReviewDialog(use.CurrencyUseDictionary, use.TicketUseDictionary, onOk);
    }

    /// <summary>Per effect the bought decorations carry and the player now has: (before, after) the purchase.</summary>
    public static IReadOnlyDictionary<DecorationEffectCategoryId, (int Before, int After)> EffectChanges(IReadOnlyList<DecorationData> bought,
        IReadOnlyDictionary<DecorationEffectCategoryId, DisplayDecorationEffectCategoryArgs>? userTable)
    {
        ArgumentNullException.ThrowIfNull(bought);
        var changes = new Dictionary<DecorationEffectCategoryId, (int, int)>();
        if (userTable is null) return changes;
        var ids = bought.Select(b => b.Id).ToHashSet();
        var own = DecorationEffectService.CalculateDecoItemEffects(Master.decoitemList.Where(r => ids.Contains(r.decoitem_id)));
        foreach (var (key, args) in own)
        {
            if (key.Type == DecorationEffectType.None || !userTable.TryGetValue(key, out var now)) continue;
            // The player's table already includes the purchase, so the earlier strength is found
            // by subtraction: 30 now with 10 from the bought decorations gives (20, 30).
            changes[key] = (now.StrengthSum - args.StrengthSum, now.StrengthSum);
        }
        return changes;
    }

    /// <summary>After the review (and the result): a plain success offers the purchase's story events and closes;
    /// a refresh or date-change answer shows its dialog instead.</summary>
    public async Task ClosePurchaseCompleteDialog()
    {
        var response = DecorationPurchaseProcessor.LastApiResponse;
        // No answer is kept when the purchase went through another API, as in the tour; the till
        // then closes without offering events.
        if (response is null)
        {
            UnloadPurchaseConfirmation();
            return;
        }
        if (response.ResponseState != ApiResponseState.StateOk)
        {
            await ApiResponseHandler.HandleApiState(response);
            return;
        }
        // Id 0 is offered first, then each decoration's id. Each offer is awaited, so the events
        // run one after another and the till closes after the last.
        await TryStartEventAsync(0);
        foreach (var decoration in SelectedUpgrades.OfType<DecorationData>())
        {
            await TryStartEventAsync(decoration.Id);
        }
        UnloadPurchaseConfirmation();
    }

    private static Task TryStartEventAsync(int id)
    {
        // Turns the callback into a task that can be awaited. It ends only when TryStartEvent
        // calls back, whatever the result, and a repeated call does no harm.
        var done = new TaskCompletionSource();
        TownNeighbours.TryStartEvent(EventPlace.DecorationShopPurchase, id, _ => done.TrySetResult());
        return done.Task;
    }

    public void UnloadPurchaseConfirmation()
    {
        // The field is cleared before the waiter is released, because the waiter's code may run at
        // once inside TrySetResult and ask for a new task, which a later clearing would wipe out.
        var waiting = _purchaseCompleteTask;
        _purchaseCompleteTask = null;
        waiting?.TrySetResult();
        UnloadStackedScene(OnFinishPurchase);
    }

    /// <summary>For the shop's tour: ends when the till closes after a purchase.</summary>
    public Task WaitForPlayerToFinishPurchase()
    {
        // Holds one waiter at a time, as a new call replaces the task. It must be called before
        // the till closes.
        _purchaseCompleteTask = new TaskCompletionSource();
        return _purchaseCompleteTask.Task;
    }

    /// <summary>
    /// Leaves without buying: OnFinishPurchase is not run and a waiting tour is not released.
    /// </summary>
    public void Return() => UnloadStackedScene();

    /// <summary>
    /// Builds the text key from the shopkeeper's id and the kind, so "buy" gives "deco_103_buy".
    /// </summary>
    private void ShowText(string kind, string emotion) =>
        OnUpdateCharacterText?.Invoke((Texts.Pick(
            string.Format(CultureInfo.InvariantCulture, "deco_{0}_{1}", DecorationSceneNames.ShopkeeperId, kind)), emotion));
}
