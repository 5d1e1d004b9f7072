/*
 * Replaces platform services with doubles that a test sets up through properties and reads back
 * afterwards. ScriptedPlatform owns one of each and hands them out together as a PlatformServices,
 * so the test keeps the concrete types while the game gets its services. The doubles' asynchronous
 * methods return tasks that have already ended, and their events are raised only when the test
 * calls SendToken, Send or Deliver.
 */
using Kestrune.Platform;

namespace Kestrune.Tests;

/// <summary>Scripted doubles of the phone services: they record what the game asks and answer as told.</summary>
public sealed class ScriptedCrashReporter : ICrashReporter
{
    /// <summary>
    /// Only holds the flag: with collection off, lines, exceptions and user ids are still recorded.
    /// </summary>
    public bool IsCollectionEnabled { get; set; } = true;
    public DependencyStatus CheckResult { get; set; } = DependencyStatus.Available;
    public List<string> Lines { get; } = new();
    public List<Exception> Exceptions { get; } = new();
    public List<string> UserIds { get; } = new();

    public void LogException(Exception exception) => Exceptions.Add(exception);
    public void Log(string message) => Lines.Add(message);
    public void SetUserId(string userId) => UserIds.Add(userId);
    public Task<DependencyStatus> CheckDependenciesAsync() => Task.FromResult(CheckResult);
}

public sealed class ScriptedPush : IPushService
{
    public string Token { get; set; } = "scripted-token";
    public bool TokenRegistrationOnInitEnabled { get; set; }
    public event Action<string>? TokenReceived;
    public event Action<PushMessage>? MessageReceived;
    public bool FailFetch { get; set; }

    /// <summary>
    /// Announces the current Token; setting the property alone raises nothing.
    /// </summary>
    public void SendToken() => TokenReceived?.Invoke(Token);
    public void Send(PushMessage message) => MessageReceived?.Invoke(message);

    public Task<string> GetTokenAsync() =>
        FailFetch ? Task.FromException<string>(new IOException("no token")) : Task.FromResult(Token);
}

public sealed class ScriptedNotifications : ILocalNotificationCenter
{
    private readonly List<LocalNotification> _pending = new();
    public string? Channel { get; private set; }
    public event Action<LocalNotification>? Delivered;
    /// <summary>
    /// A live view of the list, not a copy: one taken earlier shows later schedules and
    /// cancellations.
    /// </summary>
    public IReadOnlyList<LocalNotification> Pending => _pending;
    public void Initialize(string channelId, string channelName) => Channel = channelId;
    public void Schedule(LocalNotification notification) => _pending.Add(notification);
    /// <summary>
    /// Removes each entry with this id, since Schedule does not replace an earlier one; an unknown
    /// id changes nothing.
    /// </summary>
    public void Cancel(int id) => _pending.RemoveAll(n => n.Id == id);
    public void CancelAll() => _pending.Clear();
    public string RequestPermission() => "Granted";
    public void Poll() { }
    /// <summary>
    /// Does not touch the pending list: a delivered notification stays in Pending until cancelled,
    /// and one never scheduled can be delivered too.
    /// </summary>
    public void Deliver(LocalNotification notification) => Delivered?.Invoke(notification);
}

public sealed class ScriptedConsent : IConsentService
{
    public bool IsPrivacyOptionsRequired { get; set; }
    /// <summary>Overrides the status that <see cref="IsPrivacyOptionsRequired"/> gives.</summary>
    public ConsentRequirementStatus? Status { get; set; }
    /// <summary>
    /// Status wins when set: with IsPrivacyOptionsRequired true and Status NotRequired the result
    /// is NotRequired, and no form is counted.
    /// </summary>
    public ConsentRequirementStatus RequirementStatus =>
        Status ?? (IsPrivacyOptionsRequired ? ConsentRequirementStatus.Required : ConsentRequirementStatus.NotRequired);
    public bool CanRequestAds { get; set; } = true;
    public bool FailUpdate { get; set; }
    public bool ThrowOnForm { get; set; }
    public int FormsShown { get; private set; }
    public int Resets { get; private set; }
    public ConsentRequestParameters? LastParameters { get; private set; }

    public Task<ConsentFormError?> RequestInfoUpdateAsync(ConsentRequestParameters parameters)
    {
        // Kept before the outcome is chosen, so a failed update also leaves its parameters to
        // check.
        LastParameters = parameters;
        return Task.FromResult(FailUpdate ? new ConsentFormError(2, "offline") : null);
    }

    public Task<ConsentFormError?> LoadAndShowFormIfRequiredAsync()
    {
        // Thrown from the call itself, as the method is not async, and before the count, so
        // FormsShown stays unchanged.
        if (ThrowOnForm) throw new IOException("form broke");
        if (RequirementStatus == ConsentRequirementStatus.Required) FormsShown++;
        return Task.FromResult<ConsentFormError?>(null);
    }

    public void Reset() => Resets++;
}

public sealed class ScriptedGameServices : IGameServices
{
    public bool Refuse { get; set; }
    public bool IsSignedIn { get; private set; }
    public bool Activated { get; private set; }
    public void Activate() => Activated = true;
    /// <summary>
    /// The assigned value is also the answer. Refuse is read at each call, so a refusal after a
    /// successful sign-in sets IsSignedIn back to false.
    /// </summary>
    public Task<bool> SignInAsync() => Task.FromResult(IsSignedIn = !Refuse);
}

public sealed class ScriptedPlatform
{
    public ScriptedCrashReporter Crash { get; } = new();
    public ScriptedPush Push { get; } = new();
    public ScriptedNotifications Notifications { get; } = new();
    public ScriptedConsent Consent { get; } = new();
    public LoggingAdServices Ads { get; } = new(_ => { });
    public LoggingAttributionService Attribution { get; } = new(_ => { });
    public ScriptedGameServices GameServices { get; } = new();

    /// <summary>
    /// Each read builds a new container around the same doubles, so what is recorded through one is
    /// seen through the others. Ads fills both ad slots, so calls for either reach one object.
    /// </summary>
    public PlatformServices Services => new()
    {
        CrashReporter = Crash,
        Push = Push,
        LocalNotifications = Notifications,
        Consent = Consent,
        AdMediation = Ads,
        SecondAdNetwork = Ads,
        Attribution = Attribution,
        GameServices = GameServices,
    };
}
