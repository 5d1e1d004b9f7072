using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Home;

/// <summary>
/// The shop's features around the selling: the shelf editor's scene, the instant sell-out, the gacha, the present
/// box and the login bonus. Each binds itself to a new home model through <see cref="HomeNeighbours"/> and puts its
/// shortcut on the shop: one column of buttons on the wall left of the counter (presents with the count still to
/// claim, gacha while tries are left, instant sell-out while it is offered, shelf editor).
/// </summary>
public static class HomeExtras
{
    public static readonly Vector2 ShortcutColumnCentre = new(130f, 450f);
    public static readonly Vector2 ShortcutSize = new(190f, 110f);
    private const float ShortcutGap = 20f;

    /// <summary>The sub-models of the home shown last (for the window's tests).</summary>
    public static HomeExtrasState? Current { get; private set; }

    [ResetOnRun]
    public static void Reset() => Current = null;

    [StartHook(StartStage.BeforeFirstScene, StartOrder.HomeExtras)]
    public static void RegisterAll()
    {
        SceneManager.RegisterScene(HomeSceneNames.HomeShelfEditor, _ => HomeShelfEditorScene.Build());
        var attachBefore = HomeNeighbours.AttachSubModels;
        HomeNeighbours.AttachSubModels = (model, token) =>
        {
            attachBefore(model, token);
            Attach(model);
        };
        var recountedBefore = HomeNeighbours.ShelvesRecounted;
        HomeNeighbours.ShelvesRecounted = shelves =>
        {
            recountedBefore(shelves);
            Current?.InstantSell.CheckIsInstallSellAvailable(shelves);
        };
        var updateBefore = HomeNeighbours.UpdateCustomerAndNotifications;
        HomeNeighbours.UpdateCustomerAndNotifications = done =>
        {
            Current?.Gacha.CheckIfGachaAvailable();
            Current?.UpdatePresentBadge();
            updateBefore(done);
        };
        HomeNeighbours.EvaluateLoginBonus = EvaluateLoginBonus;
    }

    private static void Attach(HomeModel model)
    {
        var mover = model.GameObject.Transform is RectTransform root ? root.Find("Mask/CanvasMover")?.GameObject : null;
        mover ??= model.GameObject;
        var column = Ui.Rect(mover, "Shortcuts", ShortcutColumnCentre, new Vector2(ShortcutSize.X, 4 * ShortcutSize.Y + 3 * ShortcutGap));
        KSButton Shortcut(int row, string name, string key, ButtonStyle style)
        {
            var button = Ui.Button(column, name, new Vector2(ShortcutSize.X / 2f, ShortcutSize.Y / 2f + row * (ShortcutSize.Y + ShortcutGap)), ShortcutSize,
                style, key, Theme.FontSize.Small);
            // A shortcut's name is one word: a long one shrinks rather than break across two lines.
            button.GetComponentInChildren<Text>()!.Wrap = false;
            return button;
        }

        var presentsButton = Shortcut(0, "Presents", "ui_home_present_box", ButtonStyle.Secondary);
        var state = new HomeExtrasState(model, new InstantSellModel(), new HomeGachaModel(), new PresentBoxModel(),
            presentsButton, NotificationBadge.Build(presentsButton.GameObject, new Vector2(ShortcutSize.X - 12f, 14f), 52f),
            Shortcut(1, "Gacha", "ui_home_gacha", ButtonStyle.Secondary),
            Shortcut(2, "SellOut", "ui_home_sell_out", ButtonStyle.Primary).WithGreyOut(),
            Shortcut(3, "ShelfEditor", "ui_home_shelf_editor", ButtonStyle.Secondary));
        Current = state;

        var sell = state.InstantSell;
        // Greyed while it cannot sell (nothing on the shelves, the shop not live yet); a press then says why.
        var available = false;
        void SetAvailable(bool value)
        {
            available = value;
            state.SellOutButton.SetIsGrayOut(!value);
        }
        sell.OnSetSoldOutEnabled = shown =>
        {
            SetShortcutShown(state.SellOutButton, shown);
            SetAvailable(false);
        };
        sell.OnSetSoldOutAvailable = SetAvailable;
        sell.OnRefreshShelves = () => { model.RefreshShelves(); HomeNeighbours.ShelvesChanged(); };
        sell.OnUpdateHeader = unlock => model.UpdateHeaderOnReceiveExp(unlock, null);
        sell.OnHideRegisterSalesIcon = model.CancelSaleInRegister;
        sell.OnReceiveRegister = model.ReceiveRegister;
        sell.OnPlaySellItemAnimation = sale => model.OnItemSold?.Invoke((sale.ShelfIndex, sale.Gold));
        sell.OnSetItemShelfCalculateEnabled = model.SetIsShelfItemCalculateEnabled;
        sell.OnUpdateHomeNotifications = model.UpdateCustomerAndNotifications;
        // The button greys while the shop is not live yet (it sells only once a recount has found stock).
        SetAvailable(false);
        state.SellOutButton.OnClick.AddListener(() =>
        {
            if (available) sell.OnTap(model.ShelfInfos);
            else PersistentView.Instance.DisplayOperationErrorLocalized("home_sellout_not_active");
        });
        sell.CheckIsInstallSellAvailable(model.ShelfInfos);

        var gacha = state.Gacha;
        gacha.OnUpdateGachaAvailable = available => SetShortcutShown(state.GachaButton, available);
        gacha.OnRequestUpdateHeader = () => model.UpdateHeader();
        SetShortcutShown(state.GachaButton, false);
        state.GachaButton.OnClick.AddListener(gacha.OpenGachaDialog);
        if (gacha.CheckIfGachaAvailable()) HomeNeighbours.AddHintInterruption(HomeInterruptType.Gacha);

        var presents = state.Presents;
        presents.OnDisplayPresentBoxDialog = list =>
        {
            state.PresentBox ??= CreatePresentBox(state);
            state.PresentBox.Open(list);
        };
        presents.OnPresentReceived = present => state.PresentBox?.SetReceived(present);
        presents.OnUpdateHeader = () => model.UpdateHeader();
        presents.OnAfterCloseRewardDialog = () => state.PresentBox?.HandleClosePresentRewardDialog();
        presents.OnUpdatePresentBoxShortcut = state.UpdatePresentBadge;
        state.PresentsButton.OnClick.AddListener(presents.RequestPresentList);
        state.UpdatePresentBadge();

        state.ShelfEditorButton.OnClick.AddListener(() => model.OpenShelfEditor(0));
        model.OnMoveOutFromHomeScene += () => Close(state);
    }

    /// <summary>The wall's column closes up when a shortcut comes or goes.</summary>
    private static void SetShortcutShown(KSButton shortcut, bool shown)
    {
        if (EngineObject.IsAlive(shortcut)) HomeShortcutStack.SetShown(shortcut.GameObject, shown, ShortcutSize, ShortcutGap, vertical: true);
    }

    private static PresentBoxDialog CreatePresentBox(HomeExtrasState state)
    {
        var box = PresentBoxDialog.Create();
        box.OnClaimAll = state.Presents.RequestOpenAllPresents;
        box.OnClaimPresent = state.Presents.RequestOpenSinglePresent;
        return box;
    }

    private static void Close(HomeExtrasState state)
    {
        if (state.PresentBox is { } box && EngineObject.IsAlive(box)) EngineObject.Destroy(box.GameObject);
        state.PresentBox = null;
        if (ReferenceEquals(Current, state)) Current = null;
    }

    /// <summary>Each bonus's calendar, then its rewards of today, then the next bonus; the action when none is left.</summary>
    private static void EvaluateLoginBonus(Api.ResponseSchema.UserLoginResponse.LoginBonusData[] bonuses, HomeModelStateDisplayLoginBonus state, Action done)
    {
        var loginBonus = new LoginBonusModel();
        LoginBonusDialog? dialog = null;
        loginBonus.OnFinishEvaluating = () =>
        {
            if (dialog is not null && EngineObject.IsAlive(dialog)) EngineObject.Destroy(dialog.GameObject);
            done();
        };
        loginBonus.OnDisplayLoginBonusDialog = data =>
        {
            dialog ??= LoginBonusDialog.Create();
            dialog.OnHideDialog = () =>
                CommonDialogAchievedItemsModel.DisplayDialog(data.TodayAcquiredItemInfos, loginBonus.DisplayNextLoginBonus);
            dialog.Init(data);
        };
        LastLoginBonus = loginBonus;
        loginBonus.EvaluateLoginBonus(bonuses);
    }

    /// <summary>The login bonus shown last (for the window's tests).</summary>
    public static LoginBonusModel? LastLoginBonus { get; private set; }

    [ResetOnRun]
    public static void ResetLoginBonus() => LastLoginBonus = null;
}

/// <summary>What the home's extras keep for one visit of the shop.</summary>
public sealed record HomeExtrasState(HomeModel Model, InstantSellModel InstantSell, HomeGachaModel Gacha, PresentBoxModel Presents,
    KSButton PresentsButton, NotificationBadge PresentsBadge, KSButton GachaButton, KSButton SellOutButton, KSButton ShelfEditorButton)
{
    public PresentBoxDialog? PresentBox { get; set; }

    /// <summary>The present shortcut's count: the presents the server says can still be claimed.</summary>
    public void UpdatePresentBadge()
    {
        if (!EngineObject.IsAlive(PresentsBadge)) return;
        var count = Math.Max(0, UserDatas.UserData.Instance?.available_present_num ?? 0);
        PresentsBadge.DisplayBadge(new NotificationBadgeData(count, 0, false), NotificationBadge.DisplayOption.DisplayHighlightedCountOrExclamation);
    }
}
