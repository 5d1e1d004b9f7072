using Kestrune.Protocol;

namespace Kestrune.Server;

/// <summary>Server options from the shared settings file (with its environment overrides).</summary>
public static class ServerSettings
{
    /// <summary>
    /// The signing secret and window of the settings, and as the port the one of the production API URL
    /// when that URL is on this machine (so that the standalone server listens where the game looks).
    /// </summary>
    public static GameServerOptions CreateOptions(KestruneSettings? settings = null)
    {
        settings ??= KestruneSettings.Current;
        return new GameServerOptions
        {
            SecretKey = settings.SecretKey,
            SignatureWindow = settings.SignatureWindow,
            Port = LoopbackPort(settings.Servers.Production.JsonApiBase) ?? 0,
        };
    }

    private static int? LoopbackPort(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.IsLoopback && !uri.IsDefaultPort ? uri.Port : null;
}
