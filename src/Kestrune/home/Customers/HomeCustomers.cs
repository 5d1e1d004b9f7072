using System.Numerics;
using Kestrune.Engine;
using Kestrune.Masterdata;
using Kestrune.UserDatas;

namespace Kestrune.Home;

/// <summary>
/// The living part of the home shop, bound to each new home model through <see cref="HomeNeighbours"/>: the
/// customer spawner and its layer, the main and gacha characters, the hint model with the assistant's bubble, and
/// the shortcut badges. The delivery orders reach their character through <see cref="Delivery"/>.
/// </summary>
public static class HomeCustomers
{
    /// <summary>The row of the quest, decoration and ranking shortcuts: its left edge (the wall column's), its centre
    /// height and the gap between two shortcuts.</summary>
    public const float MoreShortcutsLeft = 35f;
    public const float MoreShortcutsY = 1640f;
    public const float MoreShortcutsGap = 20f;

    /// <summary>The delivery orders' side of their character; none until the delivery orders install theirs.</summary>
    public static IDeliveryQuestCharacters Delivery { get; set; } = new NoDeliveryQuestCharacters();

    /// <summary>What the shop shown last binds (for the window's tests).</summary>
    public static HomeCustomersState? Current { get; private set; }

    [ResetOnRun]
    public static void Reset()
    {
        Delivery = new NoDeliveryQuestCharacters();
        Current = null;
    }

    [StartHook(StartStage.BeforeFirstScene, StartOrder.HomeCustomers)]
    public static void RegisterAll()
    {
        var attachBefore = HomeNeighbours.AttachSubModels;
        HomeNeighbours.AttachSubModels = (model, token) =>
        {
            // The hints exist before the other features attach, so their interruptions (the gacha's) are kept.
            var state = Create(model);
            attachBefore(model, token);
            if (state is not null) Attach(state, token);
        };
        var updateBefore = HomeNeighbours.UpdateCustomerAndNotifications;
        HomeNeighbours.UpdateCustomerAndNotifications = done => updateBefore(() =>
        {
            if (Current is { } state) Refresh(state, done);
            else done?.Invoke();
        });
        var addBefore = HomeNeighbours.AddHintInterruption;
        HomeNeighbours.AddHintInterruption = type =>
        {
            addBefore(type);
            Current?.Hints.AddInterruption(type);
        };
        var releaseBefore = HomeNeighbours.ReleaseHintInterruption;
        HomeNeighbours.ReleaseHintInterruption = type =>
        {
            releaseBefore(type);
            Current?.Hints.ReleaseInterruptionAndAttemptStartAsync(type).LogExceptionsFromTaskAsync();
        };
        var collectedBefore = HomeNeighbours.SaleCollected;
        HomeNeighbours.SaleCollected = () =>
        {
            collectedBefore();
            HintService.UpdateSaleReceiveTime();
        };
        // The exploration tab's count of free explorers feeds the exploration-start hint.
        var explorersBefore = ExplorationNeighbours.UpdateRemainingExplorers;
        ExplorationNeighbours.UpdateRemainingExplorers = free =>
        {
            explorersBefore(free);
            HintService.UpdateRemainingExplorers(free);
        };
        HomeNeighbours.CreateEventCustomerActions = characterId =>
        {
            var gender = MasterData.Instance?.characterList.FirstOrDefault(c => c.id == characterId)?.gender ?? 0;
            return PersistentCharacterActionsProvider.CreateForEventCustomer(GreetOnEnterStyle.ChooseByGender, true, null, null)
                .GetActions(characterId, gender, isEntering: true);
        };
    }

    /// <summary>None for a model without the shop's view (a bare model of a test or tool): nothing to walk in.</summary>
    private static HomeCustomersState? Create(HomeModel model)
    {
        if (model.GetComponent<HomeView>() is not { } view)
        {
            Current = null;
            return null;
        }
        HomeCustomersState? state = null;
        var hints = new HomeHintModel(hint =>
        {
            view.HintView.Show(hint);
            if (hint.Type == HintService.Type.Reward) view.RegisterIcon?.Twinkle();
        }, model.IsSaleInRegister);
        var presentIds = new HomeCustomerPresentIdContainer();
        state = new HomeCustomersState(model, view, new HomeCustomerModel(presentIds), presentIds, hints, new HomeNotificationModel(),
            view.CustomerLayer.AddComponent<HomeCustomersView>());
        Current = state;
        return state;
    }

    private static void Attach(HomeCustomersState state, CancellationToken token)
    {
        var (model, view, customers, layer) = (state.Model, state.View, state.Customers, state.Layer);
        layer.TableFront = TableFront;
        customers.OnAddCustomer = layer.SpawnCustomer;
        customers.OnAddEventCustomer = layer.SpawnEventCustomer;
        customers.OnAddDeliveryQuestCustomer = layer.SpawnDeliveryQuestCustomer;
        customers.OnMainCharacterThank = view.MainCharacterView.PlayAnimationThank;
        customers.OnDisplayDeliveryQuestDialog = args => Delivery.OnCharacterTapped(args);
        layer.OnCustomerFacedRegister = customers.CustomerFacedRegister;
        layer.OnCustomerLeft = customers.OnDespawnCustomer;
        layer.OnEventCharacterArrived = () => HomeNeighbours.ReleaseHintInterruption(HomeInterruptType.EventCharacter);
        layer.OnEventCharacterTapCompleted = view.MainCharacterView.PlayAnimationGreet;
        layer.OnDeliveryCharacterArrived = () => HomeNeighbours.ReleaseHintInterruption(HomeInterruptType.DeliveryCharacter);
        model.OnAddEventCustomer = layer.SpawnEventCustomer;
        // The tutorial's visitor walks in as an event customer; she is done arriving when she stands waiting.
        model.OnEnterOrwenna = (args, arrived) =>
        {
            var before = layer.OnEventCharacterArrived;
            layer.OnEventCharacterArrived = () =>
            {
                layer.OnEventCharacterArrived = before;
                before?.Invoke();
                arrived();
            };
            layer.SpawnEventCustomer(args);
        };
        model.OnRequestOrwennaAsButton = () => layer.EventCustomer!;
        state.TutorialCast = HomeTutorialCast.Bind(model, view, layer, token);
        view.MainCharacterView.CacheSkeleton((MasterData.Instance?.characterList ?? []).Select(c => c.id));

        // A unit that sells is the customer's purchase: the nearest customer takes it to the register.
        var soldBefore = model.OnItemSold;
        model.OnItemSold = sale =>
        {
            soldBefore?.Invoke(sale);
            var itemId = sale.ShelfIndex < model.ShelfInfos.Count ? model.ShelfInfos[sale.ShelfIndex].ItemId : 0;
            if (itemId != 0) layer.TakeSale(sale.ShelfIndex, itemId, sale.ItemPrice);
        };

        BindGacha(state);
        BindShortcuts(state);
        Delivery.Attach(new DeliveryHost(state));
        model.OnMoveOutFromHomeScene += () => Close(state);
        // Without the tables or a player (a shell opened bare) nobody comes in.
        if (MasterData.Instance is not null && UserData.Instance?.user is not null)
        {
            customers.Init(() => HomeNeighbours.AddHintInterruption(HomeInterruptType.EventCharacter), token);
        }
    }

    /// <summary>The booth point in front of a shelf's table: the tables stand four to a row, centre row first, then
    /// the lower and the upper one.</summary>
    public static Vector2? TableFront(int shelfIndex)
    {
        float[] rows = [HomeScene.CenterRowY, HomeScene.LowerRowY, HomeScene.UpperRowY];
        var row = shelfIndex / BoothCreator.NumberOfTablesPerRow;
        if (shelfIndex < 0 || row >= rows.Length) return null;
        var centre = HomeCustomer.ToBooth(new Vector2(HomeScene.TableX[shelfIndex % BoothCreator.NumberOfTablesPerRow], rows[row]));
        return centre - new Vector2(0, HomeCustomersView.TableFrontOffset);
    }

    private static void BindGacha(HomeCustomersState state)
    {
        if (HomeExtras.Current is not { Model: var extrasModel } extras || extrasModel != state.Model) return;
        var gachaView = state.View.GachaCharacter;
        gachaView.OnClickButton = extras.Gacha.OpenGachaDialog;
        var before = extras.Gacha.OnUpdateGachaAvailable;
        void Walk(bool available)
        {
            if (available) gachaView.Show(() => HomeNeighbours.ReleaseHintInterruption(HomeInterruptType.Gacha));
            else gachaView.Hide();
        }
        extras.Gacha.OnUpdateGachaAvailable = available =>
        {
            before?.Invoke(available);
            Walk(available);
        };
        // The extras asked once already, before this binding.
        if (state.Hints.Interruptions.Contains(HomeInterruptType.Gacha)) Walk(true);
    }

    private static void BindShortcuts(HomeCustomersState state)
    {
        var notifications = state.Notifications;
        var view = state.View;
        if (HomeExtras.Current is { } extras && extras.Model == state.Model)
        {
            // The extras' present shortcut and its badge; the box's claims refresh it through the notifications.
            notifications.OnUpdatePresentBoxNotificationCount = data =>
            {
                if (!HomeNeighbours.IsTutorialRunning() && EngineObject.IsAlive(extras.PresentsBadge))
                {
                    extras.PresentsBadge.DisplayBadge(data, NotificationBadge.DisplayOption.DisplayHighlightedCountOrExclamation);
                }
            };
            extras.Presents.OnUpdatePresentBoxShortcut = notifications.SetPresentVisibilityAndNotificationCount;

            var sellOut = HomeInstantSellButtonView.Attach(extras.SellOutButton);
            state.InstantSellButton = sellOut;
            var enabledBefore = extras.InstantSell.OnSetSoldOutEnabled;
            extras.InstantSell.OnSetSoldOutEnabled = shown =>
            {
                enabledBefore?.Invoke(shown);
                sellOut.SetSellOutButtonEnabled(shown);
            };
            var availableBefore = extras.InstantSell.OnSetSoldOutAvailable;
            extras.InstantSell.OnSetSoldOutAvailable = available =>
            {
                availableBefore?.Invoke(available);
                sellOut.SetSellOutButtonCanPress(available);
            };
            state.Model.ResetHomeInstantSellViewAnimationAfterReturnFromSubScene = sellOut.SetAnimationAvailable;
        }
        var mover = view.CustomerLayer.Transform.Parent!.GameObject;
        // A row at the foot of the floor, under the walks, from the left wall: the footer's package-sale banner takes
        // the right-hand corner above the footer.
        var rowSize = new Vector2(3 * HomeExtras.ShortcutSize.X + 2 * MoreShortcutsGap, HomeExtras.ShortcutSize.Y);
        var column = Ui.Rect(mover, "MoreShortcuts", new Vector2(MoreShortcutsLeft + rowSize.X / 2, MoreShortcutsY), rowSize);
        HomeShortcutView Shortcut(int index, string name, string key) =>
            HomeShortcutView.Create(column, name, key, new Vector2(HomeExtras.ShortcutSize.X / 2 + index * (HomeExtras.ShortcutSize.X + MoreShortcutsGap), HomeExtras.ShortcutSize.Y / 2));
        void Show(HomeShortcutView shortcut, bool shown) =>
            HomeShortcutStack.SetShown(shortcut.GameObject, shown, HomeExtras.ShortcutSize, MoreShortcutsGap, vertical: false);
        var quest = Shortcut(0, "QuestShortcut", "ui_home_quest");
        var decoration = Shortcut(1, "DecorationShortcut", "ui_home_decoration");
        var ranking = Shortcut(2, "RankingShortcut", "ui_home_ranking");
        state.QuestShortcut = quest;
        state.DecorationShortcut = decoration;
        state.RankingShortcut = ranking;
        notifications.OnUpdateIsQuestButtonVisible = shown => Show(quest, shown);
        notifications.OnUpdateQuestNotificationCount = data => quest.DisplayNotification(data, NotificationBadge.DisplayOption.DisplayHighlightedCountOrNewIcon);
        notifications.OnUpdateIsDecorationShopButtonVisible = shown => Show(decoration, shown);
        notifications.OnUpdateDecorationNotificationCount = data => decoration.DisplayNotification(data, NotificationBadge.DisplayOption.DisplayNewItemAndHighlightSum);
        notifications.OnUpdateRankingShortcut = shown =>
        {
            Show(ranking, shown.IsVisible);
            ranking.EnableFlash(shown.IsFlashing);
        };
        quest.Button.OnClick.AddListener(() => SceneLoader.TransitionToScene(TownSceneNames.Quest, LoadSceneMode.Additive, model =>
        {
            var questModel = (IQuestModel)model;
            questModel.SelectedQuestType = QuestType.Main;
            questModel.OnUnload = () => notifications.InitializeShortcutIcons();
        }));
        // The decoration shop is in the town.
        decoration.Button.OnClick.AddListener(() => PersistentView.Instance.Footer?.SimulateClickTownButton());
        ranking.Button.OnClick.AddListener(() =>
        {
            state.Model.TransitionToRanking();
            notifications.UpdateRankingShortcut();
        });
        notifications.InitializeShortcutIcons();
    }

    private static void Refresh(HomeCustomersState state, Action? done)
    {
        Delivery.Refresh(() =>
        {
            if (!state.IsClosed)
            {
                state.Customers.SpawnEventCharacter();
                state.Notifications.InitializeShortcutIcons();
            }
            done?.Invoke();
        });
    }

    private static void Close(HomeCustomersState state)
    {
        state.IsClosed = true;
        Delivery.Detach();
        if (ReferenceEquals(Current, state)) Current = null;
    }

    private sealed class DeliveryHost(HomeCustomersState state) : IDeliveryQuestCharacterHost
    {
        public bool IsDeliveryQuestCharacterInShop => !state.IsClosed && state.Layer.IsDeliveryQuestCustomerInShop;

        public void SpawnDeliveryQuestCharacter(bool isEntering, int characterId)
        {
            if (state.IsClosed || IsDeliveryQuestCharacterInShop) return;
            HomeNeighbours.AddHintInterruption(HomeInterruptType.DeliveryCharacter);
            state.Customers.SpawnDeliveryQuestCharacter(isEntering, characterId);
        }

        public void SendDeliveryQuestCharacterHome()
        {
            if (!state.IsClosed) state.Layer.SendDeliveryQuestCustomerHome();
        }
    }
}

/// <summary>What the living shop keeps for one visit.</summary>
public sealed record HomeCustomersState(HomeModel Model, HomeView View, HomeCustomerModel Customers, HomeCustomerPresentIdContainer PresentIds,
    HomeHintModel Hints, HomeNotificationModel Notifications, HomeCustomersView Layer)
{
    public bool IsClosed { get; set; }
    public HomeShortcutView? QuestShortcut { get; set; }
    public HomeShortcutView? DecorationShortcut { get; set; }
    public HomeShortcutView? RankingShortcut { get; set; }
    public HomeInstantSellButtonView? InstantSellButton { get; set; }
    public HomeTutorialCast? TutorialCast { get; set; }
}
