namespace Kestrune.Platform;

/// <summary>The offerwall's modal: "Offerwall for {user code}"; completes when the player closes it.</summary>
public interface IOfferwallView
{
    Task ShowAsync(string userId);
}
