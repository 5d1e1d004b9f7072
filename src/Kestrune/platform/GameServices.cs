namespace Kestrune.Platform;

/// <summary>The phone's game services (sign-in; leaderboards come with the social features).</summary>
public interface IGameServices
{
    void Activate();
    Task<bool> SignInAsync();
    bool IsSignedIn { get; }
}

/// <summary>Desktop stand-in: signs in after a short delay, or is refused when the setting says so.</summary>
public sealed class LocalGameServices : IGameServices
{
    /// <summary>The stand-in's sign-in round trip.</summary>
    public static readonly TimeSpan SignInDelay = TimeSpan.FromSeconds(0.5);

    private readonly Func<TimeSpan, Task> _delay;
    private readonly bool _refuseSignIn;

    public LocalGameServices(Func<TimeSpan, Task> delay, bool refuseSignIn)
    {
        _delay = delay;
        _refuseSignIn = refuseSignIn;
    }

    public bool IsActivated { get; private set; }
    public bool IsSignedIn { get; private set; }

    public void Activate() => IsActivated = true;

    public async Task<bool> SignInAsync()
    {
        await _delay(SignInDelay);
        IsSignedIn = IsActivated && !_refuseSignIn;
        return IsSignedIn;
    }
}
