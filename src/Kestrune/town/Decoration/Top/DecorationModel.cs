using System.Globalization;
using Kestrune.Engine.Tweening;
using Kestrune.Masterdata;
using Kestrune.UserDatas;

namespace Kestrune.Decoration;

/// <summary>
/// The decoration shop's front: its shopkeeper talks, one button leads to choosing decorations and one to the
/// shelf upgrades (open once the shop level reaches a level row's unlock), each with its badge. Returning from
/// either refreshes the badges and whether the upgrades are open.
/// </summary>
public sealed class DecorationModel : StackedSceneModel, IDecorationModel, Tutorials.IDecoShopTutorial_DecoShop
{
    public const float NormalTextDelaySecs = 3f;
    public const float ExitTextSecs = 0.5f;
    public const string DefaultEmotion = "default";

    private Sequence? _textSwitcher;
    private bool _isShelfUpgradeSceneAvailable;
    private bool _isReturnActive = true;
    private TaskCompletionSource<IDecorationSelectUpgradeModel>? _transitionToShopTask;
    private Action<IDecorationSelectUpgradeModel>? _prepareSelect;

    public override string SceneNameString => DecorationSceneNames.Decoration;

    public Action? OnTransitionToSelectDecorationOrShelfUpgrade { get; set; }
    public Action? OnUnload { get; set; }

    public Action<(string Text, string Emotion)>? OnUpdateCharacterText { get; set; }
    public Action<NotificationBadgeData>? OnUpdateNewDecorationCount { get; set; }
    public Action<NotificationBadgeData>? OnUpdateNewShelfUpgradeCount { get; set; }
    public Action<bool>? OnUpdateIsShelfUpgradeSceneAvailable { get; set; }

    public bool IsShelfUpgradeSceneAvailable => _isShelfUpgradeSceneAvailable;

    public Func<IButtonDescription?>? OnRequestSelectDecorationButton { get; set; }

    /// <summary>The button that opens the decoration selection (the shop's tour points at it).</summary>
    public IButtonDescription? SelectDecorationButton => OnRequestSelectDecorationButton?.Invoke();

    protected override void Init() => TownSceneNames.ShowHeaderHideFooter(this);

    public void AfterSubscription()
    {
        UpdateScene();
        ShowText("entrance");
        TownNeighbours.TryStartEvent(EventPlace.DecorationShopOpen, 0, _ =>
            TownNeighbours.ShowTutorialCardOnce(DecorationTutorialCards.Shop, UpdateScene));
    }

    /// <summary>The badges and the shelf upgrades' state; also what either sub-screen runs when it returns.</summary>
    public void UpdateScene()
    {
        var badge = DecorationNotificationHelper.GetNotification(out var newDecorations, out var shelfUpgrades);
        _ = badge;
        OnUpdateNewDecorationCount?.Invoke(new NotificationBadgeData(0, newDecorations, false));
        OnUpdateNewShelfUpgradeCount?.Invoke(new NotificationBadgeData(shelfUpgrades, 0, false));
        _isShelfUpgradeSceneAvailable = IsAnyShelfUpgradeUnlocked(MasterData.Instance, UserData.Instance?.user?.shop_level ?? 0);
        OnUpdateIsShelfUpgradeSceneAvailable?.Invoke(_isShelfUpgradeSceneAvailable);
    }

    public static bool IsAnyShelfUpgradeUnlocked(MasterDataTables? master, int shopLevel) =>
        master is not null && (master.capacityList.Any(c => !c.default_flag && c.capacity_unlock_lv <= shopLevel)
                               || master.shelfList.Any(s => !s.default_flag && s.shelf_unlock_lv <= shopLevel));

    public void TransitionToSelectUpgrade()
    {
        OnTransitionToSelectDecorationOrShelfUpgrade?.Invoke();
        SceneLoader.TransitionToScene(DecorationSceneNames.DecorationSelectUpgrade, LoadSceneMode.Additive, model =>
        {
            var select = (IDecorationSelectUpgradeModel)model;
            select.OnReturnToDecorationTop = UpdateScene;
            _prepareSelect?.Invoke(select);
            _prepareSelect = null;
            _transitionToShopTask?.TrySetResult(select);
        });
    }

    public void TransitionToExpandStorage()
    {
        // While the shop's tour leads to the selection, the shelf upgrades stay shut.
        if (_transitionToShopTask is not null) return;
        if (!_isShelfUpgradeSceneAvailable)
        {
            PersistentView.Instance.DisplayOperationError(Texts.Get("deco_shelf_upgrade_impossible"));
            return;
        }
        OnTransitionToSelectDecorationOrShelfUpgrade?.Invoke();
        SceneLoader.TransitionToScene(DecorationSceneNames.DecorationShelfUpgrade, LoadSceneMode.Additive, model =>
            ((IDecorationShelfUpgradeModel)model).OnReturnToDecorationTop = UpdateScene);
    }

    /// <summary>For the shop's tour: the way back is shut and the shelf upgrades show as unavailable.</summary>
    public void DisableShelfUpgradeAndReturn()
    {
        _isReturnActive = false;
        OnUpdateIsShelfUpgradeSceneAvailable?.Invoke(false);
    }

    /// <summary>For the shop's tour: ends with the selection's model once the player has entered it.</summary>
    public Task<IDecorationSelectUpgradeModel> WaitTransitionToDecoShop(Action<IDecorationSelectUpgradeModel>? prepare = null)
    {
        _prepareSelect = prepare;
        _transitionToShopTask ??= new TaskCompletionSource<IDecorationSelectUpgradeModel>();
        return _transitionToShopTask.Task;
    }

    /// <summary>The goodbye stays half a second, with taps held back, before the shop closes.</summary>
    public async Task ReturnToTownAsync()
    {
        if (!_isReturnActive || IsUnloading) return;
        _isReturnActive = false;
        await ShopkeeperGoodbye.SayThenUnloadAsync(this, () => ShowText("exit", thenNormal: false), ExitTextSecs, () =>
        {
            _textSwitcher?.Kill();
            OnUnload?.Invoke();
        });
    }

    private void ShowText(string kind, bool thenNormal = true)
    {
        _textSwitcher?.Kill();
        _textSwitcher = null;
        var id = DecorationSceneNames.ShopkeeperId.ToString(CultureInfo.InvariantCulture);
        OnUpdateCharacterText?.Invoke((Texts.Pick($"deco_{id}_{kind}"), DefaultEmotion));
        if (!thenNormal) return;
        var normal = Texts.Pick($"deco_{id}_normal");
        _textSwitcher = Tweens.DelayedCall(NormalTextDelaySecs, () => OnUpdateCharacterText?.Invoke((normal, DefaultEmotion))).SetLink(GameObject);
    }
}
