/*
 * Simulates an offerwall in two timed steps: Connect marks the service connected, and a
 * placement's RequestContent marks content ready, which ShowContent then spends by opening the
 * view. Placements from CreatePlacement read the service's delay, failure switch, connection state
 * and user id directly, so a change there reaches placements that already exist. Connect has to
 * come first, since a request that finishes while the service is unconnected ends in
 * RequestFailed.
 */
namespace Kestrune.Platform;

/// <summary>
/// Desktop stand-in of the offerwall service: connecting and fetching content take a set time and can be
/// made to fail; showing opens the offerwall modal for the user id. Events come on the main thread.
/// </summary>
public sealed class LocalOfferwallService : IOfferwallService
{
    private readonly IOfferwallView _view;
    private readonly Func<TimeSpan, Task> _wait;
    private bool _connecting;

    public LocalOfferwallService(IOfferwallView view, Func<TimeSpan, Task> wait)
    {
        _view = view;
        _wait = wait;
    }

    public bool ConnectFails { get; set; }
    public bool RequestFails { get; set; }
    public TimeSpan Delay { get; set; } = TimeSpan.FromSeconds(0.5);
    public bool IsConnected { get; private set; }
    public string UserId { get; private set; } = "";
    public int ConnectAttempts { get; private set; }
    public int Shows { get; private set; }

    public event Action? ConnectSucceeded;
    public event Action<string>? ConnectFailed;

    public void Connect(string connectKey)
    {
        // ConnectAsync runs up to its first unfinished await before control returns here, so
        // _connecting is already set when a second call arrives, and ConnectAttempts counts only
        // attempts that start.
        if (IsConnected || _connecting) return;
        ConnectAsync(connectKey).LogExceptionsFromTaskAsync();
    }

    private async Task ConnectAsync(string connectKey)
    {
        _connecting = true;
        ConnectAttempts++;
        await _wait(Delay);
        // Cleared before either event is raised, so a ConnectFailed handler can call Connect again
        // at once.
        _connecting = false;
        if (ConnectFails || string.IsNullOrWhiteSpace(connectKey))
        {
            ConnectFailed?.Invoke(string.IsNullOrWhiteSpace(connectKey) ? "No connect key is set." : "The offerwall could not be reached (desktop stand-in).");
            return;
        }
        IsConnected = true;
        ConnectSucceeded?.Invoke();
    }

    public void SetUserId(string userId) => UserId = userId;

    public IOfferwallPlacement CreatePlacement(string name) => new Placement(this, name);

    private sealed class Placement(LocalOfferwallService service, string name) : IOfferwallPlacement
    {
        private bool _requesting;

        public string Name { get; } = name;
        public bool IsContentReady { get; private set; }
        public bool IsContentAvailable { get; private set; }

        public event Action<IOfferwallPlacement>? RequestSucceeded;
        public event Action<IOfferwallPlacement, string>? RequestFailed;

        public void RequestContent()
        {
            if (_requesting) return;
            RequestAsync().LogExceptionsFromTaskAsync();
        }

        private async Task RequestAsync()
        {
            _requesting = true;
            await service._wait(service.Delay);
            _requesting = false;
            // Checked after the wait: with a 0.5 s delay, a request made 0.3 s after Connect ends
            // at 0.8 s, finds the service connected since 0.5 s and succeeds.
            if (service.RequestFails || !service.IsConnected)
            {
                RequestFailed?.Invoke(this, service.IsConnected ? "no offers right now" : "not connected");
                return;
            }
            IsContentReady = true;
            IsContentAvailable = true;
            RequestSucceeded?.Invoke(this);
        }

        public void ShowContent()
        {
            // A second call without a new successful request stops here, leaving Shows and the
            // view untouched.
            if (!IsContentReady) return;
            // Shown content is used up; the next show fetches again.
            IsContentReady = false;
            IsContentAvailable = false;
            service.Shows++;
            service._view.ShowAsync(service.UserId).LogExceptionsFromTaskAsync();
        }
    }
}
