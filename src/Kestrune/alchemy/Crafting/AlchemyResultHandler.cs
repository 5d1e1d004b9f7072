/*
 * Runs a craft as a loop of request, animation and result dialog, with the screen attached through
 * callback properties. CraftRecipe or one of the two video requests stores an AlchemyResultData
 * and raises OnDisplayRecipeAnimation; once that animation ends,
 * UpdateUserDataAndDisplayResultDialog must be called to update the user data and raise the
 * dialog. The dialog's choices come back through WatchVideoAsync, RepeatAlchemy or
 * ReturnToRecipeSelectScene, and the last two first work through the response the processor kept.
 * SetCurrentRecipe has to come before a video offer, because CraftRecipe does not take that recipe
 * from its arguments.
 */
using Kestrune.Api;
using Kestrune.Api.RequestSchema;
using Kestrune.Home;
using Kestrune.PackageSaleWindow;
using Kestrune.UserDatas;

namespace Kestrune;

/// <summary>
/// Drives one cauldron screen's crafts: the shop's pooling sale, the craft request, the animation, the merge after
/// it, the result dialog, and what the dialog offers next (return, repeat, or a video for a retry after a failure
/// or a bonus after a success). A craft offers at most one bonus, and none after a successful retry.
/// </summary>
public sealed class AlchemyResultHandler
{
    private readonly IAlchemyApiProcessor _alchemyApiProcessor;
    private AlchemyRecipeData? _currentRecipe;
    private AlchemyResultData? _alchemyResultData;
    private AlchemyCraftArgs? _alchemyCraftArgs;
    /// <summary>
    /// Retries requested for the current craft: sent to the server as the retry number, and given
    /// to the offer as the retries already done.
    /// </summary>
    private int _retryCount;
    private bool _isVideoAdDisabled;
    /// <summary>
    /// The shelves before the last craft or bonus request, the baseline for telling a refill from a
    /// new placement.
    /// </summary>
    private IReadOnlyList<Shelf>? _preCraftUserShelves;
    /// <summary>
    /// Kept so that a failed video can show the same dialog again without a second roll for its
    /// video button.
    /// </summary>
    private AlchemyResultDialogArgs? _dialogArgs;
    /// <summary>
    /// True from the player's confirmation of a video until the follow-up request starts or the
    /// result is shown again.
    /// </summary>
    private bool _isResultClosedForVideo;

    public AlchemyResultHandler(IAlchemyApiProcessor? processor = null) => _alchemyApiProcessor = processor ?? CreateProcessor();

    /// <summary>The offline processor while the first-run tutorial runs; none until the tutorial installs one.</summary>
    public static Func<IAlchemyApiProcessor?> TutorialProcessor { get; set; } = () => null;

    /// <summary>The shop's pooling sale before a craft; whether it succeeded.</summary>
    public static Func<Task<bool>> PoolShelfItems { get; set; } = DefaultPoolShelfItems;

    [ResetOnRun]
    private static void ResetRunState()
    {
        TutorialProcessor = () => null;
        PoolShelfItems = DefaultPoolShelfItems;
    }

    private static bool IsTutorialRunning => Tutorials.TutorialService.IsTutorialRunning;

    /// <summary>
    /// Chosen once, at construction, so a handler made before the tutorial starts keeps the online
    /// processor.
    /// </summary>
    private static IAlchemyApiProcessor CreateProcessor() =>
        IsTutorialRunning && TutorialProcessor() is { } tutorial ? tutorial : new AlchemyApiProcessor();

    public Action<AlchemyResultAnimationArgs>? OnDisplayRecipeAnimation { get; set; }
    public Action<AlchemyResultDialogArgs>? OnDisplayRecipeResultDialog { get; set; }
    public Action? OnReturnToRecipeSelect { get; set; }
    public Action? OnCloseResult { get; set; }
    public Action? OnAfterDisplayAlchemyItemUseDialog { get; set; }
    public Action? OnConfirmWatchVideo { get; set; }
    /// <summary>Opens the items-to-use dialog before a repeat; its OK runs the action.</summary>
    public Action<AlchemyCraftArgs, Action>? OnDisplayItemsToUse { get; set; }

    public AlchemyResultData? CurrentResult => _alchemyResultData;

    /// <summary>The last craft's ingredients by id, for a repeat.</summary>
    public IReadOnlyList<(int ItemId, int Count)>? LastCraftIngredients =>
        _alchemyCraftArgs?.IngredientDictionary.Select(p => (p.Key.Id, p.Value)).ToList();
    public int RetryCount => _retryCount;
    public bool IsVideoAdDisabled => _isVideoAdDisabled;

    public void SetCurrentRecipe(AlchemyRecipeData recipe) => _currentRecipe = recipe;

    /// <summary>
    /// Allows video offers again and restarts the retry numbering. A new craft calls this but a
    /// retry does not, so a chain of retries keeps counting.
    /// </summary>
    public void ResetValues()
    {
        _isVideoAdDisabled = false;
        _retryCount = 0;
    }

    public void CraftRecipeAsync(AlchemyCraftArgs args) => CraftRecipe(args).LogExceptionsFromTaskAsync();

    /// <summary>The craft: whether it came as far as the animation.</summary>
    public async Task<bool> CraftRecipe(AlchemyCraftArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        ResetValues();
        _alchemyCraftArgs = args;
        // Copied before the requests, because the dialog compares shelves only after the user data
        // has been updated.
        _preCraftUserShelves = UserData.Instance?.shelves?.ToList();
        // The tutorial short-circuits here, so no pooling request is sent while it runs.
        var pooled = IsTutorialRunning || await PoolShelfItems();
        if (!pooled)
        {
            Log.Error("棚アイテムのプーリングが失敗しました");
            return false;
        }
        _alchemyResultData = await _alchemyApiProcessor.CraftRecipe(args.RecipeData, args.IngredientDictionary);
        // Without a result no animation starts, and the null stored above also makes
        // UpdateUserDataAndDisplayResultDialog stop before the dialog.
        if (_alchemyResultData is null) return false;
        OnDisplayRecipeAnimation?.Invoke(_alchemyResultData.DisplayAnimationArgs);
        return true;
    }

    public void UpdateUserDataAndDisplayResultDialog()
    {
        // Must come first: CreateDialogArgs reads item counts and ingredients from
        // UserData.Instance. It runs even when there is no result to show.
        _alchemyApiProcessor.OnAnimationFinishedUpdateUserData();
        if (_alchemyResultData is null) return;
        if (IsTutorialRunning)
        {
            OnDisplayRecipeResultDialog?.Invoke(AlchemyResultDialogArgs.CreateTutorialDialogArgs(_alchemyResultData));
            return;
        }
        _dialogArgs = CreateDialogArgs();
        OnDisplayRecipeResultDialog?.Invoke(_dialogArgs);
    }

    private AlchemyResultDialogArgs CreateDialogArgs()
    {
        var result = _alchemyResultData!;
        var data = UserData.Instance;
        var maxReached = AlchemyCounting.IsMaxItemCountReached(data, result.ResultItemId);
        // The order matters: at the item limit, or once videos are disabled, no processor is
        // created, so no chance is rolled and a missing recipe does not throw.
        var videoButton = !maxReached && !_isVideoAdDisabled && GetVideoAdProcessor().IsVideoAdButtonAvailable();
        // A failed result carries no shelves, which GetShelfFillResult reports as None.
        return new AlchemyResultDialogArgs(result, AlchemyCounting.GetShelfFillResult(_preCraftUserShelves, result.UserShelves),
            _alchemyCraftArgs is not null && AlchemyCounting.IsCanRecipeBeRepeated(_alchemyCraftArgs, data?.items), maxReached, videoButton);
    }

    /// <summary>
    /// Builds a new processor from the result and retry count at the time of the call, once for the
    /// dialog's button and again when the player chooses to watch. A failure gets the retry offer,
    /// any other result the bonus offer. It throws when there is no result or no recipe.
    /// </summary>
    public VideoAdProcessor GetVideoAdProcessor()
    {
        var result = _alchemyResultData ?? throw new InvalidOperationException("No result to offer a video for.");
        var recipe = _currentRecipe ?? throw new InvalidOperationException("No recipe to offer a video for.");
        VideoAdProcessor processor = result.ResultType == AlchemyResultType.Fail
            ? new AlchemyRetryVideoAdProcessor(_retryCount, recipe.Difficulty) { OnVideoSuccess = () => RequestFailedAlchemyRetry().LogExceptionsFromTaskAsync() }
            : new AlchemyVideoBonusAdProcessor(result, recipe) { OnVideoSuccess = () => RequestAlchemyBonusItemCount().LogExceptionsFromTaskAsync() };
        processor.OnVideoFailOrCanceled = ReopenResultAfterFailedVideo;
        processor.OnConfirmWatchVideo = () =>
        {
            // Set before the callback closes the result, so a later failure knows there is a
            // dialog to bring back.
            _isResultClosedForVideo = true;
            OnConfirmWatchVideo?.Invoke();
        };
        return processor;
    }

    /// <summary>The result closes before the video plays; a video that failed or was cancelled brings it back, so
    /// the player is never left at a cauldron that waits for a result no one shows.</summary>
    private void ReopenResultAfterFailedVideo()
    {
        // A failure without a confirmed video finds the result still open and must not show it
        // twice.
        if (!_isResultClosedForVideo || _dialogArgs is null) return;
        _isResultClosedForVideo = false;
        OnDisplayRecipeResultDialog?.Invoke(_dialogArgs);
    }

    public Task WatchVideoAsync() => GetVideoAdProcessor().TryDisplayVideoAdDialog();

    public async Task RequestAlchemyBonusItemCount()
    {
        _isResultClosedForVideo = false;
        // The baseline is taken anew, so the dialog reports what the bonus put on the shelves and
        // not what the craft had already put there.
        _preCraftUserShelves = UserData.Instance?.shelves?.ToList();
        var result = await _alchemyApiProcessor.GetRecipeBonus(_currentRecipe!, _alchemyResultData!);
        if (result is null)
        {
            await ReturnToRecipeSelectScene();
            return;
        }
        _alchemyResultData = result;
        // A success would otherwise qualify for the bonus offer again in the next dialog.
        _isVideoAdDisabled = true;
        OnDisplayRecipeAnimation?.Invoke(result.DisplayAnimationArgs);
    }

    public async Task RequestFailedAlchemyRetry()
    {
        _isResultClosedForVideo = false;
        // Counted before the request, so the first retry is sent as 1. If it fails, the next offer
        // sees 1 finished retry; after a third failure it sees 3, above FinishedRetryCountMax, and
        // declines without a dialog.
        _retryCount++;
        var result = await _alchemyApiProcessor.RetryRecipe(_currentRecipe!, _retryCount);
        if (result is null)
        {
            await ReturnToRecipeSelectScene();
            return;
        }
        // A retry that failed again leaves videos enabled, so the chain can go on. The shelf
        // baseline stays that of the original craft.
        if (result.ResultType != AlchemyResultType.Fail) _isVideoAdDisabled = true;
        _alchemyResultData = result;
        OnDisplayRecipeAnimation?.Invoke(result.DisplayAnimationArgs);
    }

    /// <summary>The deferred state handling of the kept answer; <paramref name="onStateOk"/> only when it was StateOk.</summary>
    private async Task HandleResponseAsync(Action onStateOk)
    {
        var kept = _alchemyApiProcessor.MostSevereApiResponse;
        // Awaited before the state is tested, so leaving or repeating waits for this handling.
        // With any state other than StateOk the action is dropped; with no kept response it runs
        // at once.
        if (kept is not null) await ApiResponseHandler.HandleApiState(kept);
        if (kept is null || kept.ResponseState == ApiResponseState.StateOk) onStateOk();
    }

    public Task ReturnToRecipeSelectScene() => HandleResponseAsync(() => OnReturnToRecipeSelect?.Invoke());

    public Task RepeatAlchemy(AlchemyResultDialogArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        // Missing ingredients are reported first, so a player who also stands at the item limit
        // sees just this message.
        if (!args.IsIngredientsAvailableForRepeat)
        {
            SelectItemCountModel.DisplayOperationError(Texts.Get("alchemy_impossible_repeat_no_enough_items"));
            return Task.CompletedTask;
        }
        if (args.IsTotalItemCountMaxReached)
        {
            SelectItemCountModel.DisplayOperationError(Texts.Get(args.ShelfFillResult != AlchemyShelfFillResult.None
                ? "alchemy_impossible_repeat_max_total_item_count_reached"
                : "alchemy_impossible_repeat_max_item_count_reached"));
            return Task.CompletedTask;
        }
        return HandleResponseAsync(DisplayRepeatedItemUseAndCloseResult);
    }

    private void DisplayRepeatedItemUseAndCloseResult()
    {
        // Passed on as the dialog's action, so the result stays open until the player accepts the
        // items. Without a previous craft there is nothing to list and it runs directly.
        void Done()
        {
            OnCloseResult?.Invoke();
            OnAfterDisplayAlchemyItemUseDialog?.Invoke();
        }
        if (_alchemyCraftArgs is null)
        {
            Done();
            return;
        }
        (OnDisplayItemsToUse ?? DisplayItemsToUse)(_alchemyCraftArgs, Done);
    }

    private static void DisplayItemsToUse(AlchemyCraftArgs args, Action onClose) =>
        Alchemy.CommonDialogAlchemyUseItemsModel.DisplayDialogRepeatPreviousAlchemy(args.IngredientDictionary, onClose);

    private static async Task<bool> DefaultPoolShelfItems()
    {
        var (success, _) = await new ShopSaleApi().PostAsync(new ShopSaleRequest(true) { session_id = GameSetting.SessionId });
        return success;
    }
}
