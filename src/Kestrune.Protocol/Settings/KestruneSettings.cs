using System.Collections;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kestrune.Protocol;

/// <summary>The five base URLs of one server type. URLs carry their scheme, so a loopback server may speak plain HTTP.</summary>
public sealed record ServerUrls
{
    /// <summary>Base URL of the game API, ending with "/"; endpoint paths are appended.</summary>
    public string JsonApiBase { get; init; } = "";

    /// <summary>Full URL of the master-data file.</summary>
    public string MasterDataUrl { get; init; } = "";

    /// <summary>Base of the localization files, ending with "/"; "localization_jp.json" or "localization_en.json" follows.</summary>
    public string LocalizationDatabaseUrl { get; init; } = "";

    /// <summary>Host of the information pages, without a trailing "/".</summary>
    public string WebViewUrlDomain { get; init; } = "";

    /// <summary>Host of the image assets, without a trailing "/"; empty when none is configured.</summary>
    public string AssetsUrl { get; init; } = "";

    /// <summary>The URLs of a local server whose API, data, pages and assets share one base URL.</summary>
    public static ServerUrls ForSingleHost(string baseUrl, string assetsPath = "assets")
    {
        var root = baseUrl.EndsWith('/') ? baseUrl : baseUrl + "/";
        return new ServerUrls
        {
            JsonApiBase = root,
            MasterDataUrl = root + "masterdata.json",
            LocalizationDatabaseUrl = root,
            WebViewUrlDomain = root.TrimEnd('/'),
            AssetsUrl = root + assetsPath.Trim('/'),
        };
    }
}

public sealed record ServerTable
{
    public ServerUrls Develop { get; init; } = new();
    public ServerUrls Staging { get; init; } = new();
    public ServerUrls Production { get; init; } = new();
}

public sealed record CipherSettings
{
    /// <summary>Pass phrase the cipher key is derived from.</summary>
    public string DefaultKey { get; init; } = "";

    /// <summary>Pass phrase the initialisation vector is derived from.</summary>
    public string DefaultIV { get; init; } = "";

    /// <summary>The 8-byte salt as 16 hexadecimal digits.</summary>
    public string SaltBytes { get; init; } = "";

    public override string ToString() => "CipherSettings { *** }";
}

public sealed record AdSettings
{
    public string MediationAppKey { get; init; } = "";
    public string AttributionDevKey { get; init; } = "";
    public string StoreApplicationNumber { get; init; } = "";
    public string OfferwallConnectKey { get; init; } = "";
    public string ConsentTestDeviceHashedId { get; init; } = "";

    public override string ToString() => "AdSettings { *** }";
}

public sealed record LeaderboardSettings
{
    public string GoldId { get; init; } = "";
    public string SalesId { get; init; } = "";
}

/// <summary>Switches of the desktop stand-ins for the phone services, and the second ad network's key.</summary>
public sealed record PlatformSettings
{
    /// <summary>Whether the player must answer the privacy consent panel.</summary>
    public bool ConsentRequired { get; init; }
    /// <summary>Makes game-service sign-in fail, to try the refused path.</summary>
    public bool RefuseGameServicesSignIn { get; init; }
    /// <summary>Makes the push and crash services' start-up check fail.</summary>
    public bool CrashCheckFails { get; init; }
    public bool CrashCollectionEnabled { get; init; } = true;
    /// <summary>The error code the in-app review stand-in completes with ("NoError", "PlayStoreNotFound",
    /// "NoNetworkConnection", "ErrorRequestingFlow" or "ErrorLaunchingFlow").</summary>
    public string ReviewError { get; init; } = "NoError";
    public string SecondAdNetworkAppKey { get; init; } = "";

    public override string ToString() =>
        $"PlatformSettings {{ ConsentRequired = {ConsentRequired}, RefuseGameServicesSignIn = {RefuseGameServicesSignIn}, CrashCheckFails = {CrashCheckFails} }}";
}

/// <summary>Raised when the settings file is missing or holds a value the program cannot run with.</summary>
public sealed class SettingsException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// The one settings file of the game and its local server: secrets, keys and URLs. Read from
/// "settings.json" (found through <see cref="FileVariable"/>, else in the working folder or the program's folder
/// or one of their parents), then overridden by environment variables named <see cref="EnvironmentPrefix"/>
/// followed by the key path, parts joined by "__" (for example KESTRUNE_SECRETKEY or
/// KESTRUNE_SERVERS__PRODUCTION__JSONAPIBASE). Only keys the file has can be overridden.
/// </summary>
public sealed record KestruneSettings
{
    public const string FileName = "settings.json";
    public const string EnvironmentPrefix = "KESTRUNE_";
    public const string FileVariable = "KESTRUNE_SETTINGS_FILE";
    private const string PathSeparator = "__";

    private static readonly Lock CurrentLock = new();
    private static KestruneSettings? _current;

    /// <summary>The secret mixed into every request signature; shared with the server.</summary>
    public string SecretKey { get; init; } = "";

    /// <summary>How far a request's timestamp may be from the server clock, either way, in seconds.</summary>
    public int SignatureWindowSeconds { get; init; } = 300;

    public CipherSettings Cipher { get; init; } = new();
    public AdSettings Ads { get; init; } = new();
    public LeaderboardSettings Leaderboards { get; init; } = new();
    public string AppStoreUrl { get; init; } = "";
    public string SupportMailAddress { get; init; } = "";
    public ServerTable Servers { get; init; } = new();
    public PlatformSettings Platform { get; init; } = new();
    public CommerceSettings Commerce { get; init; } = new();

    public TimeSpan SignatureWindow => TimeSpan.FromSeconds(SignatureWindowSeconds);

    // Settings end up in logs now and then; the secrets never do.
    public override string ToString() =>
        $"KestruneSettings {{ SecretKey = {SecretRedactor.RedactValue(SecretKey)}, Cipher = {Cipher}, Ads = {Ads}, " +
        $"Production = {Servers.Production.JsonApiBase} }}";

    /// <summary>The settings of this process: loaded on first use, or set by the program (for example after the
    /// embedded server has chosen its port) and by tests.</summary>
    public static KestruneSettings Current
    {
        get
        {
            lock (CurrentLock)
            {
                return _current ??= Load();
            }
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            lock (CurrentLock)
            {
                _current = value;
            }
        }
    }

    /// <summary>The 8 salt bytes of the cipher.</summary>
    public byte[] GetSaltBytes()
    {
        try
        {
            return Convert.FromHexString(Cipher.SaltBytes);
        }
        catch (FormatException e)
        {
            throw new SettingsException("Cipher.SaltBytes must be 16 hexadecimal digits.", e);
        }
    }

    /// <summary>A new cipher from the configured pass phrases and salt (the caller disposes it).</summary>
    public CryptographyHelper CreateCipher() => new(Cipher.DefaultKey, Cipher.DefaultIV, GetSaltBytes());

    /// <summary>The server's signature check for the configured secret and window.</summary>
    public RequestSignatureVerifier CreateVerifier() => new(SecretKey, SignatureWindow);

    public ServerUrls GetServer(ServerType type) => type switch
    {
        ServerType.Develop => Servers.Develop,
        ServerType.Staging => Servers.Staging,
        ServerType.Production => Servers.Production,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown server type."),
    };

    /// <summary>A copy with the URLs of one server type replaced.</summary>
    public KestruneSettings WithServer(ServerType type, ServerUrls urls) => this with
    {
        Servers = type switch
        {
            ServerType.Develop => Servers with { Develop = urls },
            ServerType.Staging => Servers with { Staging = urls },
            ServerType.Production => Servers with { Production = urls },
            _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown server type."),
        },
    };

    /// <summary>Reads the settings file (found as the class comment says when <paramref name="path"/> is none)
    /// with the process's environment overrides.</summary>
    public static KestruneSettings Load(string? path = null) =>
        Load(path, Environment.GetEnvironmentVariables());

    public static KestruneSettings Load(string? path, IDictionary environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        path ??= environment[FileVariable] as string;
        path ??= FindFile() ?? throw new SettingsException(
            $"No {FileName} found in {Environment.CurrentDirectory}, {AppContext.BaseDirectory} or their parents; set {FileVariable}.");
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SettingsException($"The settings file {path} cannot be read: {e.Message}", e);
        }
        return Parse(text, environment, path);
    }

    /// <summary>Reads settings from a JSON text with the given environment overrides.</summary>
    public static KestruneSettings Parse(string json, IDictionary environment, string source = "settings")
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
        }
        catch (JsonException e)
        {
            throw new SettingsException($"{source} is not valid JSON: {e.Message}", e);
        }
        if (root is not JsonObject rootObject)
        {
            throw new SettingsException($"{source} must hold one JSON object.");
        }
        ApplyOverrides(rootObject, environment);
        KestruneSettings settings;
        try
        {
            using var document = JsonDocument.Parse(rootObject.ToJsonString());
            settings = (KestruneSettings)RecordReader.Read(typeof(KestruneSettings), document.RootElement, "$");
        }
        catch (JsonException e)
        {
            throw new SettingsException($"{source} holds a value of the wrong kind at {e.Path ?? "its top level"}: {e.Message}", e);
        }
        settings.Validate(source);
        return settings;
    }

    /// <summary>
    /// Reads the settings records from JSON as the serializer's reflection reader would (members matched by name
    /// regardless of case, the last of a name winning, unknown members skipped, a missing one keeping the record's own
    /// value, a value of the wrong kind refused with its path), without it: the serializer's first use costs a tenth
    /// of a second of start-up, and the settings are the first JSON every start reads, before the window shows.
    /// </summary>
    private static class RecordReader
    {
        public static object Read(Type type, JsonElement element, string path)
        {
            if (element.ValueKind != JsonValueKind.Object)
                throw WrongKind(type, path);
            var record = Activator.CreateInstance(type)!;
            var properties = type.GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance)
                .Where(p => p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0).ToArray();
            foreach (var member in element.EnumerateObject())
            {
                var property = properties.FirstOrDefault(p => p.Name == member.Name)
                               ?? properties.FirstOrDefault(p => string.Equals(p.Name, member.Name, StringComparison.OrdinalIgnoreCase));
                if (property is null)
                    continue;
                var at = path + "." + member.Name;
                property.SetValue(record, Value(property.PropertyType, member.Value, at));
            }
            return record;
        }

        private static object? Value(Type type, JsonElement value, string path)
        {
            var kind = value.ValueKind;
            if (type == typeof(string))
                return kind switch
                {
                    JsonValueKind.String => value.GetString(),
                    JsonValueKind.Null => null,
                    _ => throw WrongKind(type, path),
                };
            if (type == typeof(int))
                return kind == JsonValueKind.Number && value.TryGetInt32(out var whole) ? whole : throw WrongKind(type, path);
            if (type == typeof(double))
                return kind == JsonValueKind.Number && value.TryGetDouble(out var number) ? number : throw WrongKind(type, path);
            if (type == typeof(bool))
                return kind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => throw WrongKind(type, path),
                };
            if (type.IsClass && type.GetConstructor(Type.EmptyTypes) is not null)
                return kind == JsonValueKind.Null ? null : Read(type, value, path);
            throw new NotSupportedException($"A settings member of type {type} at {path} cannot be read.");
        }

        private static JsonException WrongKind(Type type, string path) =>
            new($"The JSON value could not be converted to {type}.", path, null, null);
    }

    private static void ApplyOverrides(JsonObject root, IDictionary environment)
    {
        foreach (DictionaryEntry entry in environment)
        {
            if (entry.Key is not string name || entry.Value is not string value
                || !name.StartsWith(EnvironmentPrefix, StringComparison.OrdinalIgnoreCase)
                || name.Equals(FileVariable, StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }
            var parts = name[EnvironmentPrefix.Length..].Split(PathSeparator);
            JsonObject? parent = root;
            for (var i = 0; i < parts.Length - 1 && parent is not null; i++)
            {
                parent = FindMember(parent, parts[i]) is { } key ? parent[key] as JsonObject : null;
            }
            if (parent is null || FindMember(parent, parts[^1]) is not { } leaf || parent[leaf] is JsonObject or JsonArray)
            {
                // Not a key of the file: another part of the program may use the same prefix.
                continue;
            }
            parent[leaf] = OverrideValue(name, parent[leaf], value);
        }
    }

    /// <summary>
    /// The variable's text as a value of the kind the file has at that key: a switch takes true/false (or 1/0),
    /// a number takes a number; anything else is refused with the variable named.
    /// </summary>
    private static JsonNode? OverrideValue(string variable, JsonNode? existing, string value)
    {
        var kind = existing?.GetValueKind() ?? JsonValueKind.Null;
        var text = value.Trim();
        switch (kind)
        {
            case JsonValueKind.True or JsonValueKind.False:
                if (text.Equals("true", StringComparison.OrdinalIgnoreCase) || text == "1") return JsonValue.Create(true);
                if (text.Equals("false", StringComparison.OrdinalIgnoreCase) || text == "0") return JsonValue.Create(false);
                throw new SettingsException($"{variable} must be true or false, not \"{value}\".");
            case JsonValueKind.Number:
                if (long.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var whole))
                    return JsonValue.Create(whole);
                if (double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var number) && double.IsFinite(number))
                    return JsonValue.Create(number);
                throw new SettingsException($"{variable} must be a number, not \"{value}\".");
            default:
                return JsonValue.Create(value);
        }
    }

    private static string? FindMember(JsonObject node, string name) =>
        node.Select(p => p.Key).FirstOrDefault(k => string.Equals(k, name, StringComparison.OrdinalIgnoreCase));

    private static string? FindFile()
    {
        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, FileName);
                if (File.Exists(candidate))
                {
                    return candidate;
                }
            }
        }
        return null;
    }

    private void Validate(string source)
    {
        if (string.IsNullOrWhiteSpace(SecretKey))
        {
            throw new SettingsException($"{source}: SecretKey is missing.");
        }
        if (SignatureWindowSeconds <= 0)
        {
            throw new SettingsException($"{source}: SignatureWindowSeconds must be positive.");
        }
        if (string.IsNullOrEmpty(Cipher.DefaultKey) || string.IsNullOrEmpty(Cipher.DefaultIV))
        {
            throw new SettingsException($"{source}: Cipher.DefaultKey and Cipher.DefaultIV are required.");
        }
        if (GetSaltBytes().Length != CryptographyHelper.SaltLength)
        {
            throw new SettingsException($"{source}: Cipher.SaltBytes must be {CryptographyHelper.SaltLength} bytes (16 hexadecimal digits).");
        }
        foreach (var type in Enum.GetValues<ServerType>())
        {
            var urls = GetServer(type);
            if (!Uri.TryCreate(urls.JsonApiBase, UriKind.Absolute, out var api) || !urls.JsonApiBase.EndsWith('/')
                || (api.Scheme != Uri.UriSchemeHttp && api.Scheme != Uri.UriSchemeHttps))
            {
                throw new SettingsException($"{source}: Servers.{type}.JsonApiBase must be an http(s) URL ending with \"/\".");
            }
        }
    }
}
