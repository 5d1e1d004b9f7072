using System.Text.Json;

namespace Kestrune.Platform;

/// <summary>Whether the player must be offered privacy options.</summary>
public enum ConsentRequirementStatus
{
    Unknown,
    NotRequired,
    Required,
}

/// <summary>The information update's debug settings (applied by the service only on the listed test devices).</summary>
public sealed record ConsentRequestParameters(bool DebugGeographyEea, IReadOnlyList<string> TestDeviceHashedIds);

/// <summary>An error of the consent service's update or form.</summary>
public sealed record ConsentFormError(int ErrorCode, string Message);

/// <summary>The privacy consent service.</summary>
public interface IConsentService
{
    ConsentRequirementStatus RequirementStatus { get; }
    /// <summary>Whether the player lives where privacy options must be offered.</summary>
    bool IsPrivacyOptionsRequired => RequirementStatus == ConsentRequirementStatus.Required;
    /// <summary>Whether ads may be requested under the answer given.</summary>
    bool CanRequestAds { get; }
    /// <returns>None on success.</returns>
    Task<ConsentFormError?> RequestInfoUpdateAsync(ConsentRequestParameters parameters);
    /// <returns>None on success (also when no form was needed).</returns>
    Task<ConsentFormError?> LoadAndShowFormIfRequiredAsync();
    /// <summary>Forgets the answer, so that the form is shown again.</summary>
    void Reset();
}

/// <summary>Desktop stand-in: a setting gives the requirement status; when consent is required and no answer is
/// kept yet, the consent panel asks the player, and the answer is kept in the data folder until a reset.</summary>
public sealed class LocalConsentService : IConsentService
{
    public const string FileName = "consent.json";
    public const int ErrorNoPanel = 1;

    private readonly string _path;
    private StoredAnswer? _answer;

    public LocalConsentService(string dataFolder, bool consentRequired)
        : this(dataFolder, consentRequired ? ConsentRequirementStatus.Required : ConsentRequirementStatus.NotRequired)
    {
    }

    public LocalConsentService(string dataFolder, ConsentRequirementStatus status)
    {
        Directory.CreateDirectory(dataFolder);
        _path = Path.Combine(dataFolder, FileName);
        RequirementStatus = status;
        _answer = Load();
    }

    /// <summary>Shows the Accept/Decline panel and answers true for Accept. Set by the app once its canvas exists.</summary>
    public Func<Task<bool>>? AskPlayer { get; set; }

    public ConsentRequirementStatus RequirementStatus { get; }

    public bool IsPrivacyOptionsRequired => RequirementStatus == ConsentRequirementStatus.Required;

    public bool? StoredAccepted => _answer?.Accepted;

    /// <summary>The parameters of the last information update, for a look in tests and logs.</summary>
    public ConsentRequestParameters? LastParameters { get; private set; }

    /// <summary>Not required: ads may be requested. Otherwise only after the player accepted.</summary>
    public bool CanRequestAds => RequirementStatus == ConsentRequirementStatus.NotRequired || _answer?.Accepted == true;

    public Task<ConsentFormError?> RequestInfoUpdateAsync(ConsentRequestParameters parameters)
    {
        LastParameters = parameters;
        return Task.FromResult<ConsentFormError?>(null);
    }

    public async Task<ConsentFormError?> LoadAndShowFormIfRequiredAsync()
    {
        if (!IsPrivacyOptionsRequired || _answer is not null) return null;
        if (AskPlayer is null) return new ConsentFormError(ErrorNoPanel, "The consent panel is not available.");
        bool accepted = await AskPlayer();
        _answer = new StoredAnswer(accepted);
        Kestrune.Engine.AtomicFile.WriteAllText(_path, JsonSerializer.Serialize(_answer));
        return null;
    }

    public void Reset()
    {
        _answer = null;
        try
        {
            File.Delete(_path);
        }
        catch (IOException e)
        {
            Log.Error("The consent answer could not be deleted: " + e.Message);
        }
    }

    /// <summary>
    /// The kept answer, only when the file says plainly "accepted" or "declined". Anything else (empty,
    /// cut short, garbage, a damaged key) counts as no answer and the player is asked again: reading it as
    /// "declined" would turn the player's choice around without asking.
    /// </summary>
    private StoredAnswer? Load()
    {
        if (!File.Exists(_path))
        {
            return null;
        }
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(_path));
            if (document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.EnumerateObject().ToList() is [{ Name: nameof(StoredAnswer.Accepted) } only]
                && only.Value.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                return new StoredAnswer(only.Value.GetBoolean());
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
        }
        Kestrune.Engine.Log.Warning($"The consent answer in {_path} does not read; the player is asked again.");
        return null;
    }

    private sealed record StoredAnswer(bool Accepted);
}
