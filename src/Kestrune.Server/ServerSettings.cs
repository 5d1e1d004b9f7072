namespace Kestrune.Server;

/// <summary>Builds server options from the shared settings file (and its environment overrides).</summary>
public static class ServerSettings
{
    public static GameServerOptions CreateOptions()
    {
        // Filled from the shared settings once the settings reader is in place.
        return new GameServerOptions { SecretKey = Environment.GetEnvironmentVariable("KESTRUNE_SECRET_KEY") ?? "" };
    }
}
