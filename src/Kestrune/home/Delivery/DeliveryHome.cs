using Kestrune.Engine;
using Kestrune.Masterdata;
using Kestrune.UserDatas;

namespace Kestrune.Home;

/// <summary>
/// Delivery orders on the home shop: registers the two dialogs and binds a <see cref="DeliveryQuestModel"/> to every new
/// home model through <see cref="HomeNeighbours"/>. Each refresh of the shop's customers decides the quest's state and
/// brings the delivery character in; every frame tests the deadline; a change of the shelves re-tests whether an order
/// can be delivered. The customer spawner walks the character (<see cref="SpawnerDeliveryStage"/>) and asks through
/// <see cref="Customers"/> on each of its refreshes whether one is due.
/// </summary>
public static class DeliveryHome
{
    /// <summary>The delivery of the shop shown last (for the window's tests).</summary>
    public static DeliveryHomeState? Current { get; private set; }

    /// <summary>The customers' side of the delivery character, through which they ask and report.</summary>
    public static DeliveryCustomersBridge Customers { get; private set; } = new();

    [ResetOnRun]
    public static void Reset()
    {
        Current = null;
        Customers = new DeliveryCustomersBridge();
    }

    [StartHook(StartStage.BeforeFirstScene, StartOrder.HomeDelivery)]
    public static void RegisterAll()
    {
        SceneManager.RegisterScene(DeliverySceneNames.CommonDialogDeliveryQuest, _ => CommonDialogDeliveryQuestScene.Build());
        SceneManager.RegisterScene(DeliverySceneNames.CommonDialogDeliveryQuestDeliverItem, _ => CommonDialogDeliveryQuestDeliverItemScene.Build());
        AlchemyRecipeDataConverter.DeliveryRequirements = DeliveryRequired;
        // The customer spawner walks the character in and asks, on each of its refreshes, whether one is due.
        var bridge = Customers;
        HomeCustomers.Delivery = bridge;
        bridge.OnRefresh = done =>
        {
            if (Current is not { } state || HomeNeighbours.IsTutorialRunning())
            {
                done();
                return;
            }
            state.Quest.UpdateStateAsync(() =>
            {
                if (ReferenceEquals(Current, state)) state.Quest.SpawnCharacter();
                done();
            }).LogExceptionsFromTaskAsync();
        };

        var attachBefore = HomeNeighbours.AttachSubModels;
        HomeNeighbours.AttachSubModels = (model, token) =>
        {
            attachBefore(model, token);
            Attach(model);
        };
        var frameBefore = HomeNeighbours.FrameTick;
        HomeNeighbours.FrameTick = () =>
        {
            frameBefore();
            if (Current?.Quest is { } quest && quest.IsExpiredAtPassed()) quest.SetExpired();
        };
        var shelvesBefore = HomeNeighbours.ShelvesChanged;
        HomeNeighbours.ShelvesChanged = () =>
        {
            shelvesBefore();
            Current?.Quest.CheckAnyItemCanBeDelivered();
        };
    }

    /// <summary>The units open orders still ask for, for the recipe marks; none (logged) without orders, a clock or
    /// the tables, or when an order names no crafted item.</summary>
    private static IReadOnlyDictionary<int, int>? DeliveryRequired()
    {
        if (UserData.Instance?.delivery_quest_orders is not { Count: > 0 } || !ServerTime.IsSet || MasterData.Instance is null) return null;
        try
        {
            return DeliveryQuestService.CreateDeliveryQuestRequiredItemCountDictionary();
        }
        catch (Exception exception) when (exception is KeyNotFoundException or InvalidOperationException)
        {
            Log.Exception(exception);
            return null;
        }
    }

    private static void Attach(HomeModel model)
    {
        IDeliveryCharacterStage stage = new SpawnerDeliveryStage(Customers);
        var quest = new DeliveryQuestModel(stage);
        var state = new DeliveryHomeState(model, quest, stage);
        Current = state;

        quest.PoolingSale = async () => (await model.RequestSale(pooling: true)).success;
        // The stage holds the hints back itself when it really brings the character in (not when it stands there).
        quest.OnAppearCharacter = character => stage.Appear(character.IsEntering, character.CharacterId);
        stage.OnReachedWaitingPoint = () => HomeNeighbours.ReleaseHintInterruption(HomeInterruptType.DeliveryCharacter);
        // The home model's own events are raised too, for views that follow the shop rather than the stage.
        quest.OnSendCharacterHomeAfterExpired = () =>
        {
            stage.SendHome();
            model.OnSendItemRequestCharacterHomeOnExpired?.Invoke();
        };
        quest.OnUpdateAnyItemCanBeDelivered = canDeliver =>
        {
            stage.SetDeliverable(canDeliver);
            model.OnUpdateAnyDeliveryQuestCanBeCompleted?.Invoke(canDeliver);
        };
        quest.OnCompleteSingleReceiveRegister = args => Fly(model, args);
        quest.OnSetShopPooling = model.SetShopPooling;
        quest.OnCloseDialogManual = model.UpdateCustomerAndNotifications;
        quest.OnGiveAllItem = args => ShowAllDelivered(state, args);
        model.OnMoveOutFromHomeScene += () =>
        {
            if (ReferenceEquals(Current, state)) Current = null;
        };
    }

    private static void Fly(HomeModel model, ReceiveRegisterArgs args)
    {
        if (model.OnReceiveRegister is { } fly) fly(args);
        else args.OnAnimationComplete?.Invoke();
    }

    /// <summary>The last delivery's reward: its own amounts, then the completion bonus, both from above the character;
    /// the header counts the first without the bonus, then everything, and the character leaves.</summary>
    private static void ShowAllDelivered(DeliveryHomeState state, DeliverAllItemsArgs args)
    {
        var (model, quest, stage) = (state.Model, state.Quest, state.Stage);
        quest.SetCompleted();
        stage.SetAllDelivered();
        model.OnDeliveryQuestAllItemsDeliveredUpdateCustomer?.Invoke();
        var result = args.ApiResponse.deliver_result;
        int gold = result?.deliver_free_gold_obtained ?? 0, exp = result?.deliver_shop_exp_obtained ?? 0;
        int bonusGold = result?.complete_bonus_free_gold ?? 0, bonusExp = result?.complete_bonus_shop_exp ?? 0;
        var start = stage.RewardFlightStart;
        Fly(model, new ReceiveRegisterArgs(gold, exp, 0, () =>
        {
            args.TapBlocker.Dispose();
            var user = UserData.Instance?.user;
            model.UpdateHeader(null, null, (user?.free_gold ?? 0) - bonusGold, (user?.shop_exp ?? 0) - bonusExp);
            var bonusBlock = TapBlocker.CreateScope();
            Fly(model, new ReceiveRegisterArgs(bonusGold, bonusExp, 0, () =>
            {
                bonusBlock.Dispose();
                model.UpdateHeader(args.ApiResponse, () =>
                {
                    args.CustomerActionOnItemRequestComplete?.Invoke();
                    model.UpdateCustomerAndNotifications();
                });
            }, true, start, CommonDialogDeliveryQuestModel.RewardFlightHoldSecs));
        }, false, start, CommonDialogDeliveryQuestModel.RewardFlightHoldSecs));
    }
}

/// <summary>What the delivery orders keep for one visit of the shop.</summary>
public sealed record DeliveryHomeState(HomeModel Model, DeliveryQuestModel Quest, IDeliveryCharacterStage Stage);
