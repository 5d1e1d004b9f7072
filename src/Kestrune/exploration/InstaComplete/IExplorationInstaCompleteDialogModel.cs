/*
 * Takes a location and two request callbacks, and answers with a gem count.
 */
namespace Kestrune;

public interface IExplorationInstaCompleteDialogModel
{
    int Location { set; }
    Action? OnRequestWatchAd { set; }
    Action? OnRequestUseGem { set; }
    int GetHowManyGemsAreNeeded();
}
