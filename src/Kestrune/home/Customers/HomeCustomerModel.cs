using Kestrune.Masterdata;
using Kestrune.MasterDatas;
using Kestrune.StoryScene;
using Kestrune.UserDatas;

namespace Kestrune.Home;

/// <summary>
/// Who walks into the home shop and when. When the shop opens, a first group of customers already stands on the
/// default points (as many as the shop level says while a shelf has stock, else "customer_close_switch" or one);
/// then, while any shelf has stock, one more customer enters after a random wait between the shop level's bounds
/// (an empty shop is checked again every second). A story event at the event character's place brings its
/// character, who waits to be tapped for the story and comes back three seconds after leaving when another event
/// is ready; the delivery orders bring theirs. The event and delivery characters are remembered on the device, so
/// one that has not finished its visit stands where it was when the shop opens again.
/// <para>The shop holds at most as many ordinary customers as their walks have points (every one of them holds a point
/// or waits for one), so a long visit never piles up customers waiting unseen at the door. A customer's id leaves
/// the present list when the customer leaves, so only the characters actually in the shop are drawn at weight 1.</para>
/// </summary>
public sealed class HomeCustomerModel
{
    public const float EventCharacterRespawnDelaySecs = 3f;
    public const float ClosedShopPollSecs = 1f;

    private readonly HomeCustomerPresentIdContainer _presentIdContainer;
    private readonly IRandomValueProvider? _random;
    private CharacterActionsProvider? _customerActionsProvider;
    private PersistentCharacterActionsProvider? _eventCustomerActionsProvider;
    private PersistentCharacterActionsProvider? _deliveryQuestActionsProvider;
    private bool _isEventCharacterPresent;
    private int _customersInShop;
    private CancellationToken _cancellation;

    public HomeCustomerModel(HomeCustomerPresentIdContainer presentIdContainer, IRandomValueProvider? random = null)
    {
        _presentIdContainer = presentIdContainer ?? throw new ArgumentNullException(nameof(presentIdContainer));
        _random = random;
    }

    public Action<AddCustomerArgs>? OnAddCustomer { get; set; }
    public Action<AddCustomerArgs>? OnAddEventCustomer { get; set; }
    public Action<AddCustomerArgs>? OnAddDeliveryQuestCustomer { get; set; }
    public Action<Kestrune.MasterDatas.Event>? OnUpdateCharacterEvent { get; set; }
    public Action? OnMainCharacterThank { get; set; }
    public Action<DisplayDeliveryQuestDialogArgs>? OnDisplayDeliveryQuestDialog { get; set; }

    /// <summary>The seconds of the next wait of the spawn loop, from the shared generator the other rolls use (a
    /// test's manual clock may stand in).</summary>
    public Func<float, float, float> DrawWaitSeconds { get; set; } =
        (min, max) => min + (float)RandomUtils.DefaultRandomValueProvider.Default.NextDouble() * (max - min);

    public bool IsEventCharacterPresent => _isEventCharacterPresent;

    /// <summary>Ordinary customers spawned and not yet gone.</summary>
    public int CustomersInShop => _customersInShop;

    /// <summary>The most ordinary customers the shop holds at once: one per point their walks can use.</summary>
    public static int MaxCustomers()
    {
        if (MasterData.Instance is not { } master) return 0;
        var level = UserData.Instance?.user?.shelf_level ?? 0;
        var usable = master.customerPointList.Where(p => p.unlock_shelf_lv <= level).Select(p => p.customer_point_id).ToHashSet();
        var walked = new HashSet<int>();
        foreach (var move in master.customerMoveList)
        {
            if (usable.Contains(move.customer_point_id) && usable.Contains(move.customer_move_point_id))
            {
                walked.Add(move.customer_point_id);
                walked.Add(move.customer_move_point_id);
            }
        }
        return walked.Count;
    }

    public void Init(Action? onDidSpawnEventCharacter, CancellationToken cancellation)
    {
        if (HomeNeighbours.IsTutorialRunning())
        {
            return;
        }
        _cancellation = cancellation;
        if (SpawnEventCharacter())
        {
            onDidSpawnEventCharacter?.Invoke();
        }
        SpawnInitialCustomers();
        StartCustomerSpawnTimer(cancellation).Forget();
    }

    // ---- Ordinary customers ----

    private CharacterActionsProvider CustomerActions()
    {
        var master = MasterData.Instance ?? throw new InvalidOperationException("Customers need the master data.");
        return _customerActionsProvider ??= CharacterActionsProvider.Create(master.customerActList, master.customerMoveList,
            GreetOnEnterStyle.NoAnimation, false, OnDespawnCustomer, null, random: _random);
    }

    public static bool IsShopOpen()
    {
        if (UserData.Instance?.shelves is not { } shelves || !ServerTime.IsSet) return false;
        foreach (var shelf in shelves)
        {
            if (shelf.CalculateCurrentStock() > 0) return true;
        }
        return false;
    }

    public static int GetInitialCustomerCount()
    {
        if (IsShopOpen())
        {
            var level = UserData.Instance?.user?.shop_level ?? 0;
            var master = MasterData.Instance ?? throw new InvalidOperationException("Customers need the master data.");
            return master.shopLevelList.First(l => l.shop_level == level).customer_open_count;
        }
        return MasterData.Instance?.SystemProperties.TryGetCustomerCloseSwitch(out var closed) == true ? closed : 1;
    }

    public void SpawnInitialCustomers()
    {
        var count = GetInitialCustomerCount();
        var level = UserData.Instance?.user?.shelf_level ?? 0;
        var targets = (MasterData.Instance?.customerPointList ?? [])
            .Where(p => p.default_flag && p.unlock_shelf_lv <= level).Select(p => p.customer_point_id).ToList();
        if (targets.Count < count)
        {
            Log.Error("too many customers... " + $"customerCount: {count}, targetPosition: {targets.Count}");
            count = targets.Count;
        }
        var shuffled = RandomUtils.Shuffle(targets, _random);
        for (var i = 0; i < count; i++)
        {
            SpawnCustomer(shuffled[i], isInitial: true);
        }
    }

    /// <summary>One ordinary customer: at the entrance, entering, unless a point is given (standing there already).</summary>
    public bool SpawnCustomer(int? position, bool isInitial)
    {
        try
        {
            var master = MasterData.Instance ?? throw new InvalidOperationException("Customers need the master data.");
            var waypoint = position ?? master.customerPointList[0].customer_point_id;
            var customer = _presentIdContainer.GetRandomCustomer();
            var script = CustomerActions().GetActions(customer.character_id, customer.gender, waypoint, isEntering: !isInitial);
            OnAddCustomer?.Invoke(new AddCustomerArgs(customer.character_id, script));
            _presentIdContainer.Add(customer.character_id);
            _customersInShop++;
            return true;
        }
        catch (Exception exception)
        {
            Log.Error("A customer could not be spawned: " + exception);
            return false;
        }
    }

    public async Task StartCustomerSpawnTimer(CancellationToken cancellation)
    {
        var level = UserData.Instance?.user?.shop_level ?? 0;
        var row = (MasterData.Instance ?? throw new InvalidOperationException("Customers need the master data.")).shopLevelList.First(l => l.shop_level == level);
        var (min, max) = (row.CustomerOpenMinSeconds, row.CustomerOpenMaxSeconds);
        while (!cancellation.IsCancellationRequested)
        {
            if (!IsShopOpen())
            {
                await GameDelay.Seconds(ClosedShopPollSecs, cancellation);
                continue;
            }
            await GameDelay.Seconds(DrawWaitSeconds(min, Math.Max(min, max)), cancellation);
            if (!cancellation.IsCancellationRequested && _customersInShop < MaxCustomers())
            {
                SpawnCustomer(null, isInitial: false);
            }
        }
    }

    /// <summary>An ordinary customer has left: its id is free and its place in the shop too.</summary>
    public void OnDespawnCustomer(int characterId)
    {
        _presentIdContainer.Remove(characterId);
        _customersInShop = Math.Max(0, _customersInShop - 1);
    }

    /// <summary>An ordinary customer stands facing the register: the main character thanks.</summary>
    public void CustomerFacedRegister() => OnMainCharacterThank?.Invoke();

    // ---- The event character ----

    private PersistentCharacterActionsProvider EventActions() =>
        _eventCustomerActionsProvider ??= PersistentCharacterActionsProvider.CreateForEventCustomer(GreetOnEnterStyle.ChooseByGender, true,
            _ => SpawnEventCharacterWithDelayAsync(EventCharacterRespawnDelaySecs).Forget(), PlayEventCharacterStory);

    public bool SpawnEventCharacter()
    {
        if (_isEventCharacterPresent || !EventStartEvaluator.TryFindAvailableEvent(EventPlace.HomeEventCharacter, -1, out var eventData))
        {
            return false;
        }
        var character = MasterData.Instance?.characterList.FirstOrDefault(c => c.id == eventData.event_character);
        if (character is null)
        {
            Log.Error($"イベント {eventData.event_id} 再生不可（キャライベントですが、マスターデータで設定されたIDのキャラクタ：{eventData.event_character} が存在しません）");
            return false;
        }
        var script = EventActions().GetActions(eventData.event_character, character.gender, isEntering: !HomePersistentInfo.IsEventCharacterPresent);
        OnAddEventCustomer?.Invoke(new AddCustomerArgs(eventData.event_character, script));
        OnUpdateCharacterEvent?.Invoke(eventData);
        SetEventCharacterIsPresent(true);
        return true;
    }

    public void PlayEventCharacterStory(Action onComplete)
    {
        SetEventCharacterIsPresent(false);
        HomeNeighbours.TryStartEvent(EventPlace.HomeEventCharacter, -1, onComplete);
    }

    /// <summary>Tries the next event character a while after one has left, unless the shop has closed meanwhile.</summary>
    public async Task SpawnEventCharacterWithDelayAsync(float delaySecs)
    {
        await GameDelay.Seconds(delaySecs, _cancellation);
        if (!_cancellation.IsCancellationRequested)
        {
            SpawnEventCharacter();
        }
    }

    public void SetEventCharacterIsPresent(bool isPresent)
    {
        _isEventCharacterPresent = isPresent;
        HomePersistentInfo.SetIsEventCharacterPresent(isPresent);
    }

    // ---- The delivery character ----

    private PersistentCharacterActionsProvider DeliveryActions()
    {
        var master = MasterData.Instance ?? throw new InvalidOperationException("Customers need the master data.");
        return _deliveryQuestActionsProvider ??= PersistentCharacterActionsProvider.Create(master.deliveryQuestCharacterActList,
            master.deliveryQuestCharacterMoveList, GreetOnEnterStyle.AlwaysWaveHand, false, _ => OnDespawnDeliveryQuestCharacter(),
            done => OnDisplayDeliveryQuestDialog?.Invoke(GetDisplayDeliveryQuestDialogArgs(done)), random: _random);
    }

    public void SpawnDeliveryQuestCharacter(bool isEntering, int customerId)
    {
        _presentIdContainer.Add(customerId);
        var script = DeliveryActions().GetActions(customerId, 0, isEntering);
        OnAddDeliveryQuestCustomer?.Invoke(new AddCustomerArgs(customerId, script));
        HomePersistentInfo.SetDeliveryQuestCharacterId(customerId);
    }

    public DisplayDeliveryQuestDialogArgs GetDisplayDeliveryQuestDialogArgs(Action onComplete) =>
        new(HomePersistentInfo.DeliveryQuestCharacterId, onComplete);

    public void OnDespawnDeliveryQuestCharacter()
    {
        _presentIdContainer.Remove(HomePersistentInfo.DeliveryQuestCharacterId);
        HomePersistentInfo.SetDeliveryQuestCharacterId(0);
    }
}
