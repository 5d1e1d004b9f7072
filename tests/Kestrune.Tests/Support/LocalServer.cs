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

    public GameServer Server { get; private set; } = null!;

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
            options => options.EnableTestSwitches = true);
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
