using Kestrune.Protocol;
using Kestrune.Server;

namespace Kestrune.Tests;

/// <summary>
/// The local game server on loopback with its test switches: the fixture end-to-end test classes share
/// (<c>IClassFixture&lt;LocalServer&gt;</c>). Every test makes its own players on it; the test switches are put
/// back before each test (a test class takes the fixture as <c>_server = server.Fresh()</c>).
/// </summary>
public sealed class LocalServer : IAsyncLifetime
{
    private readonly TempFolder _folder = new();
    private readonly GameClockTime? _gameClock;

    public LocalServer()
    {
    }

    private LocalServer(GameClockTime gameClock) => _gameClock = gameClock;

    public GameServer Server { get; private set; } = null!;

    /// <summary>Set when the server's time runs on the game's clock: each game host on this server drives it.</summary>
    public GameClockTime? GameClock => _gameClock;

    /// <summary>The game's settings pointed at this server.</summary>
    public KestruneSettings Settings { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        // The store stand-in's key pair of this server, not the user's: receipts the tests sign verify here alone.
        var settings = KestruneSettings.Current with
        {
            Commerce = KestruneSettings.Current.Commerce with { StoreKeyFolder = Path.Combine(_folder.Path, "store-keys") },
        };
        var (running, pointed) = await GameServer.StartEmbeddedAsync(settings, _folder.Path,
            options =>
            {
                options.EnableTestSwitches = true;
                options.TimeProvider = _gameClock;
            });
        Server = running;
        Settings = pointed;
    }

    /// <summary>A server of its own for a test outside a class fixture.</summary>
    public static async Task<LocalServer> StartAsync()
    {
        var server = new LocalServer();
        await server.InitializeAsync();
        return server;
    }

    /// <summary>A server of its own whose time passes only as the game's clock is stepped (<see cref="GameClockTime"/>).</summary>
    public static async Task<LocalServer> StartOnGameClockAsync()
    {
        var server = new LocalServer(new GameClockTime());
        await server.InitializeAsync();
        return server;
    }

    /// <summary>Changes the stored state of the player <paramref name="userCode"/> in one transaction, as a test's
    /// starting point (for example a shop raised to a level).</summary>
    public void EditState(string userCode, Action<Kestrune.Server.Storage.PlayerState, Kestrune.Masterdata.MasterDataTables> edit) =>
        Server.Services.Database.TransactAsync(db =>
        {
            var account = Kestrune.Server.Storage.AccountStore.FindByUserCode(db, userCode)!;
            var state = Kestrune.Server.Storage.PlayerState.Load(db, account.Id);
            edit(state, Server.Services.Master.Current);
            state.Save();
            db.Commit();
            return 0;
        }).GetAwaiter().GetResult();

    /// <summary>
    /// Stocks the shelves of <paramref name="userCode"/> afresh, at the largest capacity and each item's own interval,
    /// from the server's time now: minutes of sales. A new shop's stock (three units a shelf, one sold every 10 s) lasts
    /// 30 s of game time from the registration, and every wait for a server answer steps game time, so on a busy
    /// machine the registration and the opening event used it up before a test looked at the selling shop. Called
    /// while no game runs on the player, so the next start loads the shelves as they are.
    /// </summary>
    public void StockShelvesFully(string userCode) =>
        EditState(userCode, (state, master) =>
        {
            var largest = master.capacityList.MaxBy(c => c.capacity_num)!;
            state.User = state.User!.CloneWith(capacityLevel: largest.id);
            var now = (long)Server.Clock.UnixSecondsPrecise;
            state.Shelves = Kestrune.Server.Features.Shop.ShopSettlement.Normalize(state, master)
                .Select(s => s.item_id == 0 ? s : ShelfRules.Place(s.shelf_id, s.item_id, largest.capacity_num, s.sell_interval, now))
                .ToList();
        });

    /// <summary>This server with no maintenance, faults or bumped stamps left from an earlier test.</summary>
    public LocalServer Fresh()
    {
        Server.Switches.Reset();
        return this;
    }

    public async Task DisposeAsync()
    {
        await Server.StopAsync();
        _folder.Dispose();
    }
}
