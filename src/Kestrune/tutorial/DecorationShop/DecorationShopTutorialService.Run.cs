using System.Numerics;
using Kestrune.Decoration;
using Kestrune.Masterdata;
using Kestrune.UserDatas;
using GuideOptions = Kestrune.Tutorials.TutorialGuideModel.GuideOptions;

namespace Kestrune.Tutorials;

/// <summary>
/// The tour's run: the unlock told in a story and a dialog, the way from the home to the town's decoration shop, the
/// shop explained by a story and two card sets, and one decoration picked and bought offline: meanwhile the player's
/// decorations are the master's default set, the selection offers only the tour's decoration at price 0 and the
/// till buys and places without a request. At the end the real decorations are put back and the player stands in
/// the real selection. Whatever happens, also when a step fails, the run gives back the tap block, the running
/// signal, the curtain and the real decorations, and leaves the game on the home screen, usable.
/// </summary>
public sealed partial class DecorationShopTutorialService
{
    public const int UnlockStoryId = 130;
    public const int ShopStoryId = 131;
    public const int EndStoryId = 132;
    public const int ShopGuideId = 600;
    public const int FirstDecorationGuideId = 610;
    public const float FrameMs = 16.0f;

    private static TaskCompletionSource<bool>? _transitionToHomeTcs;
    private static TaskCompletionSource<bool>? _transitionToTownTcs;
    private static TaskCompletionSource<bool>? _transitionToDecorationSelectTcs;

    // A run that failed is not started again until the next start of the game.
    private static bool s_failedThisRun;

    private readonly TapBlockHandle _handle = new();
    private UserData? _save;
    private bool _holdsSignal;
    private int _blocksHeld;

    /// <summary>The run in progress, if any (the developer tools and tests look at it).</summary>
    public static Task? CurrentRun { get; private set; }

    public static void StartIfPossible(int previousLevel, int newLevel, bool forceForDebug)
    {
        if (forceForDebug || ShouldStartTutorial(previousLevel, newLevel)) StartInner();
    }

    public static void StartIfPossible(int level)
    {
        if (ShouldStartTutorial(level)) StartInner();
    }

    public static void DidTransitionToHome() => _transitionToHomeTcs?.TrySetResult(true);

    public static void DidTransitionToTown() => _transitionToTownTcs?.TrySetResult(true);

    public static void DidTransitionToDecorationSelect() => _transitionToDecorationSelectTcs?.TrySetResult(true);

    private static void StartInner()
    {
        var run = new DecorationShopTutorialService();
        _instance = run;
        CurrentRun = RunAsync(run);
        CurrentRun.LogExceptionsFromTaskAsync();
    }

    private static async Task RunAsync(DecorationShopTutorialService run)
    {
        try
        {
            await run.StartTutorial();
        }
        catch (Exception exception)
        {
            Log.Exception(exception, "The decoration shop tour failed; the game is put back as it was.");
            s_failedThisRun = true;
            await run.RecoverAsync();
        }
        finally
        {
            if (ReferenceEquals(_instance, run)) _instance = null;
            _transitionToHomeTcs = _transitionToTownTcs = _transitionToDecorationSelectTcs = null;
        }
    }

    /// <summary>The master's default decorations, all owned and placed: the room the tour plays in.</summary>
    public static List<UserOwnedDecorationData> UserOwnedDecorations() =>
        DefaultRows().Select(d => new UserOwnedDecorationData(d.decoitem_id, 1)).ToList();

    public static List<DecoItemData> PlacedDecorations() =>
        DefaultRows().Select(d => new DecoItemData(d.decoitem_category, d.decoitem_id)).ToList();

    private static IEnumerable<DecoItem> DefaultRows() => MasterData.Instance?.decoitemList.Where(d => d.default_flag) ?? [];

    public static Task NextFrameAsync(int frames) => GameDelay.Seconds(frames * FrameMs / 1000f, realtime: true);

    private async Task StartTutorial()
    {
        _save = UserData.Instance?.Copy() ?? throw new InvalidOperationException("The tour needs the player's state.");
        if (!TutorialRunningSignal.IsLive(TutorialService.Instance)) TutorialService.Init();
        TutorialService.Instance!.UpdateTutorialIsRunning(this, true);
        _holdsSignal = true;
        UserData.UpdateUserData(UserDataSections.Of(decoitems: UserOwnedDecorations(), placedDecoitems: PlacedDecorations()));
        Take();
        var stories = new TutorialService.StoryStarter(_handle);

        await stories.Start(UnlockStoryId);
        using (_handle.DisableScope()) await DisplayDecoShopUnlock();

        using (SoundManager.Instance.SoundEffectDisabledScope())
        {
            await ShowCurtain();
            PersistentView.Instance.Footer?.ResetFooter();
            await LoadSceneAsync<Model>(SceneName.Home, LoadSceneMode.Single);
            await NextFrameAsync(1);
            PersistentView.Instance.Footer?.SimulateClickTownButton();
            await GameDelay.Seconds(0.2f, realtime: true);
            var town = await TutorialService.Live<IDecoShopTutorial_Town>();
            await GameDelay.Seconds(0.01f, realtime: true);
            PersistentView.Instance.AnimateLoadingCurtainHidden(0);

            var entrance = town.DecoShopButton ?? throw new InvalidOperationException("The town has no decoration shop entrance.");
            entrance.Button.OnClick.RemoveAllListeners();
            await Press(new GuideOptions(entrance, guideOffsetY: -220f, guideId: ShopGuideId, arrowPositionModifier: new Vector2(180f, -117f)));
        }

        var shop = await LoadSceneAsync<DecorationModel>(DecorationSceneNames.Decoration, LoadSceneMode.Additive);
        shop.DisableShelfUpgradeAndReturn();
        await GameDelay.Seconds(1f, realtime: true);
        await stories.Start(ShopStoryId);
        await Cards(DecorationTutorialCards.Shop);

        // The player opens the selection with the shop's own button, pointed at: its own action opens the screen.
        var opened = shop.WaitTransitionToDecoShop(select => select.DecoItemsProvider = new TutorialDecoItemProvider());
        if (shop.SelectDecorationButton is { } entry) await Press(new GuideOptions(entry));
        IDecorationSelectUpgradeModel selection;
        using (_handle.DisableScope())
        {
            selection = await opened;
        }
        await NextFrameAsync(1);
        await Cards(DecorationTutorialCards.Select);
        var select = (IDecoShopTutorial_DecoShopSelect)selection;
        var first = select.FirstDecoButton ?? throw new InvalidOperationException("The selection lists no decoration for the tour.");
        await Press(new GuideOptions(first, guideOffsetY: 200f, guideId: FirstDecorationGuideId, arrowPositionModifier: new Vector2(0f, -50f), returnButton: false));

        var purchase = select.PurchaseButton ?? throw new InvalidOperationException("The selection has no purchase button.");
        purchase.Button.OnClick.RemoveAllListeners();
        await Press(new GuideOptions(purchase, arrowPositionModifier: new Vector2(-120f, -200f)));
        var till = await select.TransitionToConfirmPurchaseAsync(confirm =>
        {
            confirm.PurchaseApi = new TutorialPurchaseApi();
            confirm.UpgradeApi = new TutorialUpgradeApi();
        });
        await NextFrameAsync(1);
        var confirmTill = (IDecoShopTutorial_DecoShopConfirmPurchase)till;
        var buy = confirmTill.ConfirmPurchaseButton ?? throw new InvalidOperationException("The till has no purchase button.");
        var finished = confirmTill.WaitForPlayerToFinishPurchase();
        await Press(new GuideOptions(buy));
        using (_handle.DisableScope()) await finished;
        await stories.Start(EndStoryId);

        using (SoundManager.Instance.SoundEffectDisabledScope())
        {
            await ShowCurtain();
            SetTutorialCompleted();
            ReturnBlocks();
            RestoreDecorations();
            PersistentView.Instance.Footer?.ResetFooter();
            _transitionToHomeTcs = new TaskCompletionSource<bool>();
            await LoadSceneAsync<Model>(SceneName.Home, LoadSceneMode.Single);
            await _transitionToHomeTcs.Task;
            _transitionToHomeTcs = null;
            await NextFrameAsync(1);
            _transitionToTownTcs = new TaskCompletionSource<bool>();
            PersistentView.Instance.Footer?.SimulateClickTownButton();
            await _transitionToTownTcs.Task;
            _transitionToTownTcs = null;
            await NextFrameAsync(1);
            var realShop = await LoadSceneAsync<DecorationModel>(DecorationSceneNames.Decoration, LoadSceneMode.Additive);
            await NextFrameAsync(1);
            _transitionToDecorationSelectTcs = new TaskCompletionSource<bool>();
            realShop.TransitionToSelectUpgrade();
            await _transitionToDecorationSelectTcs.Task;
            _transitionToDecorationSelectTcs = null;
            ReleaseSignal();
            PersistentView.Instance.AnimateLoadingCurtainHidden(0);
        }
    }

    /// <summary>After a failed step: the taps, the signal, the real decorations and a usable home screen come back.</summary>
    private async Task RecoverAsync()
    {
        ReturnBlocks();
        RestoreDecorations();
        ReleaseSignal();
        try
        {
            PersistentView.Instance.Footer?.ResetFooter();
            await TutorialService.WhenLoaderFree();
            SceneLoader.TransitionToSceneWhenFree(SceneName.Home, LoadSceneMode.Single);
        }
        catch (Exception exception)
        {
            Log.Exception(exception, "The home could not be opened after the tour.");
        }
        finally
        {
            PersistentView.Instance.AnimateLoadingCurtainHidden(0);
        }
    }

    private void Take()
    {
        _handle.Take();
        _blocksHeld++;
    }

    private void ReturnBlocks()
    {
        // Scopes lent out to a step give theirs back when disposed; what the run itself took goes back here.
        for (; _blocksHeld > 0; _blocksHeld--) _handle.Return();
    }

    private void RestoreDecorations()
    {
        if (_save is not { } save) return;
        _save = null;
        UserData.UpdateUserData(save);
    }

    private void ReleaseSignal()
    {
        if (!_holdsSignal) return;
        _holdsSignal = false;
        TutorialService.Instance?.UpdateTutorialIsRunning(this, false);
    }

    private async Task Press(GuideOptions options)
    {
        using (_handle.DisableScope(keepControlsHeld: true)) await TutorialGuideModel.ShowAsync(options);
    }

    private async Task Cards(int setId)
    {
        using (_handle.DisableScope(keepControlsHeld: true)) await TutorialCardService.ShowAsync(setId);
    }

    private static Task ShowCurtain()
    {
        var covered = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        PersistentView.Instance.AnimateLoadingCurtainVisible(() => covered.TrySetResult());
        return covered.Task;
    }

    private static Task DisplayDecoShopUnlock()
    {
        var confirmed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var dialogs = Api.ApiResponseHandler.Services.Dialogs ?? throw new InvalidOperationException("No dialogs to tell the unlock.");
        dialogs.ShowUnlockContent(
            new UnlockedContentData(UnlockContentType.DecoShop, [new UnlockableIdContainer(0)]), () => confirmed.TrySetResult());
        return confirmed.Task;
    }

    /// <summary>Loads <paramref name="scene"/> and completes with its model, one frame after the model was handed over.</summary>
    private static async Task<T> LoadSceneAsync<T>(string scene, LoadSceneMode mode) where T : class
    {
        await TutorialService.WhenLoaderFree();
        var handed = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!SceneLoader.TryTransitionToScene(scene, mode, model =>
            {
                if (model is T wanted) handed.TrySetResult(wanted);
                else handed.TrySetException(new InvalidOperationException("Model is not of type " + typeof(T).Name));
            }))
        {
            throw new InvalidOperationException("The tour could not open " + scene + ".");
        }
        var result = await handed.Task;
        await NextFrameAsync(1);
        return result;
    }

    /// <summary>Buys nothing and asks nobody: the tour's decoration is free.</summary>
    public sealed class TutorialPurchaseApi : IDecoPurchaseApi
    {
        public Task<bool> PurchaseDecorationItems(IReadOnlyList<DecoItemData>? upgrades) => Task.FromResult(true);
    }

    /// <summary>Places nothing on the server: the placement holds at once.</summary>
    public sealed class TutorialUpgradeApi : IDecoApplyUpgradeService
    {
        public Task ApplyUpgradesAsync(IReadOnlyList<DecoItemData> decoItemsToPlace, Action? onSuccess)
        {
            try
            {
                onSuccess?.Invoke();
                return Task.CompletedTask;
            }
            catch (Exception exception)
            {
                return Task.FromException(exception);
            }
        }
    }

    /// <summary>Only the tour's decoration, at price 0.</summary>
    public sealed class TutorialDecoItemProvider : IDecoItemsProvider
    {
        public IEnumerable<DecoItem> DecoItems =>
            MasterData.Instance is { tutorialConfigList.Count: > 0 } master && master.TutorialConfig.DecoTutorialGetId is { } id
                ? master.decoitemList.Where(d => d.decoitem_id == id).Select(d => d.CopyWith(decoitemValue: 0))
                : [];
    }
}
