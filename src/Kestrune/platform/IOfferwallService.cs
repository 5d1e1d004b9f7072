namespace Kestrune.Platform;

/// <summary>The offerwall service: connect once with the app's key, then placements with content. Events on the main thread.</summary>
public interface IOfferwallService
{
    bool IsConnected { get; }
    event Action? ConnectSucceeded;
    event Action<string>? ConnectFailed;
    void Connect(string connectKey);
    void SetUserId(string userId);
    IOfferwallPlacement CreatePlacement(string name);
}
