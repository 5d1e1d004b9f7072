namespace Kestrune.Platform;

/// <summary>A push message as the push service delivers it.</summary>
public sealed record PushMessage(string Title, string Body, IReadOnlyDictionary<string, string>? Data = null);

/// <summary>The phone's push-message service: a device token and incoming messages.</summary>
public interface IPushService
{
    bool TokenRegistrationOnInitEnabled { get; set; }
    event Action<string>? TokenReceived;
    event Action<PushMessage>? MessageReceived;
    Task<string> GetTokenAsync();
}

/// <summary>Desktop stand-in: hands out a device token kept in the data folder a short while after start-up,
/// and lets tests and the developer tools inject messages.</summary>
public sealed class LocalPushService : IPushService
{
    public const string TokenFileName = "push_token.txt";
    /// <summary>How long the stand-in waits before its first token, like a real registration round trip.</summary>
    public static readonly TimeSpan TokenDelay = TimeSpan.FromSeconds(0.2);

    private readonly string _tokenPath;
    private readonly Func<TimeSpan, Task> _delay;
    private bool _registrationStarted;
    private bool _enabled;

    public LocalPushService(string dataFolder, Func<TimeSpan, Task> delay)
    {
        Directory.CreateDirectory(dataFolder);
        _tokenPath = Path.Combine(dataFolder, TokenFileName);
        _delay = delay;
    }

    public event Action<string>? TokenReceived;
    public event Action<PushMessage>? MessageReceived;

    public bool TokenRegistrationOnInitEnabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            if (value && !_registrationStarted)
            {
                _registrationStarted = true;
                _ = RegisterAsync();
            }
        }
    }

    public async Task<string> GetTokenAsync()
    {
        await _delay(TokenDelay);
        return ReadOrCreateToken();
    }

    /// <summary>Delivers a message as if it had arrived from the push server.</summary>
    public void Inject(PushMessage message) => MessageReceived?.Invoke(message);

    private async Task RegisterAsync()
    {
        await _delay(TokenDelay);
        TokenReceived?.Invoke(ReadOrCreateToken());
    }

    private string ReadOrCreateToken()
    {
        if (File.Exists(_tokenPath))
        {
            string stored = File.ReadAllText(_tokenPath).Trim();
            if (stored.Length > 0)
            {
                return stored;
            }
        }
        string token = "local-" + Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));
        File.WriteAllText(_tokenPath, token);
        return token;
    }
}
