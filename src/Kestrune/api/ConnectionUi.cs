namespace Kestrune.Api;

/// <summary>
/// What the transport needs of the screens: the connection indicator (which also blocks taps) and the
/// retry dialog. The app shell plugs in its persistent view and message dialog; tests script it.
/// </summary>
public interface IConnectionUi
{
    /// <summary>Shows the connection indicator until the returned scope is disposed.</summary>
    IDisposable CreateConnectionScope();

    /// <summary>Switches the indicator and its tap block off at once, whatever scopes are open.</summary>
    void EmergencyForceDisableConnection();

    /// <summary>Shows a two-button message dialog that only its buttons close; true for Retry.</summary>
    Task<bool> ShowRetryDialog(RetryDialogTexts texts);
}

/// <summary>The texts of one retry dialog, already localized. The cancel button comes first.</summary>
public sealed record RetryDialogTexts(string Title, string Body, string CancelButton, string RetryButton);

/// <summary>Used until the app shell installs its own: no indicator, and no one to press Retry.</summary>
public sealed class HeadlessConnectionUi : IConnectionUi
{
    public static readonly HeadlessConnectionUi Instance = new();

    public IDisposable CreateConnectionScope() => NoScope.Instance;

    public void EmergencyForceDisableConnection()
    {
    }

    public Task<bool> ShowRetryDialog(RetryDialogTexts texts) => Task.FromResult(false);

    private sealed class NoScope : IDisposable
    {
        public static readonly NoScope Instance = new();

        public void Dispose()
        {
        }
    }
}
