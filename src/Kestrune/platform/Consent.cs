using System.Text.Json;

namespace Kestrune.Platform;

/// <summary>The privacy consent service.</summary>
public interface IConsentService
{
    /// <summary>Whether the player lives where privacy options must be offered.</summary>
    bool IsPrivacyOptionsRequired { get; }
    /// <summary>Whether ads may be requested under the answer given.</summary>
    bool CanRequestAds { get; }
    Task RequestInfoUpdateAsync();
    Task LoadAndShowFormIfRequiredAsync();
}

/// <summary>Desktop stand-in: a setting says whether consent is needed; when it is and no answer is kept yet,
/// the consent panel asks the player, and the answer is kept in the data folder.</summary>
public sealed class LocalConsentService : IConsentService
{
    public const string FileName = "consent.json";

    private readonly string _path;
    private readonly bool _required;
    private StoredAnswer? _answer;

    public LocalConsentService(string dataFolder, bool consentRequired)
    {
        Directory.CreateDirectory(dataFolder);
        _path = Path.Combine(dataFolder, FileName);
        _required = consentRequired;
        _answer = Load();
    }

    /// <summary>Shows the Accept/Decline panel and answers true for Accept. Set by the app once its canvas exists.</summary>
    public Func<Task<bool>>? AskPlayer { get; set; }

    public bool IsPrivacyOptionsRequired => _required;

    public bool? StoredAccepted => _answer?.Accepted;

    public bool CanRequestAds => !_required || _answer?.Accepted == true;

    public Task RequestInfoUpdateAsync() => Task.CompletedTask;

    public async Task LoadAndShowFormIfRequiredAsync()
    {
        if (!_required || _answer is not null)
        {
            return;
        }
        if (AskPlayer is null)
        {
            throw new InvalidOperationException("The consent panel is not available.");
        }
        bool accepted = await AskPlayer();
        _answer = new StoredAnswer(accepted);
        File.WriteAllText(_path, JsonSerializer.Serialize(_answer));
    }

    private StoredAnswer? Load()
    {
        if (!File.Exists(_path))
        {
            return null;
        }
        try
        {
            return JsonSerializer.Deserialize<StoredAnswer>(File.ReadAllText(_path));
        }
        catch (JsonException)
        {
            // An unreadable answer counts as none: the player is asked again.
            return null;
        }
    }

    private sealed record StoredAnswer(bool Accepted);
}
