/*
 * Declares one named placement's contract: content is requested, success or failure arrives as an
 * event, and content is shown separately.
 */
namespace Kestrune.Platform;

/// <summary>One placement of the offerwall service.</summary>
public interface IOfferwallPlacement
{
    string Name { get; }
    bool IsContentReady { get; }
    bool IsContentAvailable { get; }
    event Action<IOfferwallPlacement>? RequestSucceeded;
    event Action<IOfferwallPlacement, string>? RequestFailed;
    void RequestContent();
    void ShowContent();
}
