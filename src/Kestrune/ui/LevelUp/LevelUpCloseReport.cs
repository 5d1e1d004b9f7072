using Kestrune.Common.Header;

namespace Kestrune;

/// <summary>
/// Reports the close of one level-up popup exactly once: at the player's close (after the alchemy tutorial card,
/// when one is shown), or as unsuccessful when the popup goes away without it. When the card service shows no card
/// (seen, missing, a tutorial running) the close is reported at once, so the header's queue never waits for it.
/// </summary>
public sealed class LevelUpCloseReport
{
    public const int AlchemyTutorialCardId = 121;

    private readonly LevelUpType _type;
    private readonly Action<bool>? _onClose;
    private bool _isOnCloseHasBeenCalled;
    private bool _isReported;

    public LevelUpCloseReport(LevelUpType type, Action<bool>? onClose)
    {
        _type = type;
        _onClose = onClose;
    }

    public bool IsCloseRequested => _isOnCloseHasBeenCalled;
    public bool IsReported => _isReported;

    public void Close(bool isCompletedSuccessfully)
    {
        if (_isOnCloseHasBeenCalled)
        {
            return;
        }
        _isOnCloseHasBeenCalled = true;
        if (_type == LevelUpType.Alchemy && isCompletedSuccessfully
            && HeaderNeighbours.ShowTutorialCardIfNotSeen(AlchemyTutorialCardId, () => Report(true)))
        {
            return;
        }
        Report(isCompletedSuccessfully);
    }

    /// <summary>The popup's scene went away: unless the player closed it, the close is unsuccessful.</summary>
    public void OnDestroyed() => Close(false);

    private void Report(bool success)
    {
        if (_isReported)
        {
            return;
        }
        _isReported = true;
        _onClose?.Invoke(success);
    }
}
