using Kestrune.Api;
using Kestrune.Api.ResponseSchema;
using Kestrune.Engine;
using Kestrune.Home;
using Kestrune.Masterdata;
using Kestrune.Protocol;
using Kestrune.Tests.Api;

using Kestrune.UserDatas;
using MasterItem = Kestrune.Masterdata.Item;
using UserItem = Kestrune.UserDatas.Item;

namespace Kestrune.Tests.HomeShop;

using HomeModel = Kestrune.Home.HomeModel;
using Shelf = Kestrune.UserDatas.Shelf;

/// <summary>
/// The home model on a headless shell with scripted answers and a server clock that runs with the shell's frames and
/// that the test moves on: crafted items 7
/// (45 gold, 15 s) and 8 (90 gold, 30 s), ingredient 5, four shelves of five units. Everything it changes is put back.
/// </summary>
internal sealed class HomeFixture : IDisposable
{
    public const int Tonic = 7;
    public const int Stew = 8;
    public const int Herb = 5;
    public const long Start = 1_800_000_000; // 2027-01-15 08:00 UTC, 17:00 in Japan

    private readonly IApiTransport _previousTransport = ApiCallWrapper.Transport;
    private readonly StandardHandlingServices _previousServices = ApiResponseHandler.Services;
    private readonly Func<double> _previousRealTime = ServerTime.RealTimeSource;
    private readonly List<HomeModel> _models = [];
    private double _elapsed;

    public HomeFixture()
    {
        Shell = new GameHost();
        ApiCallWrapper.Transport = Transport;
        ApiResponseHandler.Services = new StandardHandlingServices
        {
            Dialogs = Dialogs, Navigator = Dialogs, Marks = new InMemoryUnlockMarks(), ReportToCrashLog = _ => { },
        };
        HomeNeighbours.Reset();
        HomeNeighbours.DisplayNews = done => { News++; done(); };
        HomeNeighbours.IsTutorialRunning = () => TutorialRunning;
        // The server's clock moves with the shell's manual clock as the game's own does, and further by Advance: a
        // clock that stood still while the frames ran made the game's countdowns wait for a time that never came.
        var clock = Shell.Host.Clock;
        var from = clock.Now;
        ServerTime.RealTimeSource = () => clock.Now - from + _elapsed;
        ServerTime.SetTime(0, 0, Start);
        MasterData.Instance = new MasterData
        {
            itemList =
            [
                new MasterItem { item_id = Herb, item_type = ItemType.Ingredient, price = 5 },
                new MasterItem { item_id = Tonic, item_type = ItemType.AlchemizedItem, item_category = 2, price = 45, sell_interval_second = 15 },
                new MasterItem { item_id = Stew, item_type = ItemType.AlchemizedItem, item_category = 2, price = 90, sell_interval_second = 30 },
            ],
            sellIntervalList =
            [
                new SellInterval { item_category = AlchemizedItemCategory.Alchemic, interval_level = 1, interval_exp = 0, interval_rate = 10000 },
                new SellInterval { item_category = AlchemizedItemCategory.Alchemic, interval_level = 2, interval_exp = 10, interval_rate = 8000 },
                new SellInterval { item_category = AlchemizedItemCategory.Alchemic, interval_level = 3, interval_exp = 30, interval_rate = 5000 },
            ],
            shelfList = [new ShelfLv { id = 4, shelf_lv = 4, shelf_num = 4, default_flag = true }],
            capacityList = [new CapacityLv { id = 1, capacity_lv = 1, capacity_num = 5, default_flag = true }],
            shopLevelList = [new ShopLevel(1, 10, 0, 0, 1), new ShopLevel(2, 30, 0, 0, 1), new ShopLevel(3, 60, 0, 0, 1)],
        };
        UserData.ResetInstance();
    }

    public GameHost Shell { get; }
    public ScriptedTransport Transport { get; } = new();
    public ScriptedDialogs Dialogs { get; } = new();
    public bool TutorialRunning { get; set; }
    public int News { get; private set; }

    /// <summary>The server's whole second now.</summary>
    public long Now => (long)(ServerTime.CurrentTimeUtcSecs ?? Start);

    /// <summary>Moves the server clock on (the engine's frames are not stepped); the frames the test steps move it too.</summary>
    public void Advance(double seconds) => _elapsed += seconds;

    /// <summary>The player's state: the given shelves (in the order given) and items, at shelf level 4, capacity level 1.</summary>
    public static void Player(IEnumerable<Shelf> shelves, IEnumerable<UserItem>? items = null, int poolingGold = 0, int shopLevel = 1, int shopExp = 0,
        SaleRecord? record = null)
    {
        UserData.ResetInstance();
        UserData.UpdateUserData(new UserData(new User("u", 100, 0, 0, shopLevel, shopExp, 1, 0, 4, 1, 3),
            new Kestrune.UserDatas.Shop { pooling_gold = poolingGold }, null, null, items?.ToList() ?? [], [], [], shelves.ToList(),
            null, null, null, null, null, null, null, record ?? new SaleRecord(), null, null, null, null, null, null));
    }

    public static Shelf Empty(int id) => new(0, 0, id, 0, null);

    /// <summary>A shelf placed <paramref name="secondsAgo"/> ago with <paramref name="stock"/> units.</summary>
    public Shelf Placed(int id, int item, int stock, int interval, long secondsAgo = 0) =>
        new(item, stock, id, interval, Now - secondsAgo + (long)stock * interval);

    /// <summary>A model made and bound the way the presenter does it, before its opening starts.</summary>
    public HomeModel NewModel(Action<HomeModel>? bind = null)
    {
        var model = new GameObject("Home").AddComponent<HomeModel>();
        model.PreInit();
        bind?.Invoke(model);
        _models.Add(model);
        return model;
    }

    public static T Answer<T>(ApiResponseState state, int status, string userData = "{}", string extra = "") where T : BaseResponse
    {
        var response = KestruneJson.Deserialize<T>($"{{\"common_param\": {{\"status\": {status}}}, \"user_data\": {userData}{extra}}}");
        response.SetResponseState(state);
        return response;
    }

    public void Dispose()
    {
        foreach (var model in _models)
        {
            EngineObject.Destroy(model.GameObject);
        }
        HomeNeighbours.Reset();
        ApiCallWrapper.Transport = _previousTransport;
        ApiResponseHandler.Services = _previousServices;
        ServerTime.RealTimeSource = _previousRealTime;
        ServerTime.Reset();
        MasterData.Instance = null;
        UserData.ResetInstance();
        Shell.Dispose();
    }
}
