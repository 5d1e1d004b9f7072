/*
 * Turns a change of experience into an ordered run of awaited steps. ProcessAsync looks up both
 * levels in the experience provider, then calls the hooks one after another. The helpers wrap each
 * hook that takes a callback in a task, so the next step starts once that callback has run. The
 * instance keeps no progress between calls; a hook that never calls back leaves the run waiting.
 */
using Kestrune.Masterdata;

namespace Kestrune.Common.Header;

/// <summary>
/// Plays one level track of one header update: the gauge to full, one popup for every level gained, the story of
/// the new level, then the gauge at its new fill or the maximum marker. It drives four hooks of the header and
/// knows nothing of its images.
/// </summary>
public sealed class HeaderGaugeAnimation
{
    public delegate void AnimateGaugeEvent(float newExpPercentage, Action onComplete);

    public delegate void LevelUpEvent(int previousLevel, int newLevel, Action<bool> onComplete);

    public delegate void EventStartEvent(int currentLevel, Action onComplete);

    public delegate void LevelMaxEvent();

    private readonly AnimateGaugeEvent _onGaugeAnimation;
    private readonly LevelUpEvent _onLevelUp;
    private readonly EventStartEvent _onEventStart;
    private readonly LevelMaxEvent _onLevelMax;
    private readonly IExpProvider _expProvider;

    public HeaderGaugeAnimation(IExpProvider expProvider, AnimateGaugeEvent onGaugeAnimation, LevelUpEvent onLevelUp,
        EventStartEvent onEventStart, LevelMaxEvent onLevelMax)
    {
        _expProvider = expProvider ?? throw new ArgumentNullException(nameof(expProvider));
        _onGaugeAnimation = onGaugeAnimation ?? throw new ArgumentNullException(nameof(onGaugeAnimation));
        _onLevelUp = onLevelUp ?? throw new ArgumentNullException(nameof(onLevelUp));
        _onEventStart = onEventStart ?? throw new ArgumentNullException(nameof(onEventStart));
        _onLevelMax = onLevelMax ?? throw new ArgumentNullException(nameof(onLevelMax));
    }

    /// <summary>False when the level-up popup closed without the player (its scene went away); true otherwise.</summary>
    public async Task<bool> ProcessAsync(EventPlace place, int previousExp, int currentExp)
    {
        var previousLevel = _expProvider.GetLevel(previousExp);
        var currentLevel = _expProvider.GetLevel(currentExp);
        var isLevelMax = _expProvider.IsMaxLevel(currentLevel);
        // At the top level a further gain has no gauge to move, so the marker is shown and no
        // story is offered.
        if (previousLevel == currentLevel && isLevelMax)
        {
            _onLevelMax();
            return true;
        }
        if (currentLevel > previousLevel)
        {
            // The tap block ends with the gauge move, before the popup opens, because the popup
            // waits for the player.
            using (HeaderNeighbours.CreateTapBlock())
            {
                await AnimateLevelToAsync(1f);
            }
            if (isLevelMax)
            {
                _onLevelMax();
            }
            if (!await ShowLevelUpAnimationAsync(previousLevel, currentLevel))
            {
                // Stopping here skips the marking of stories, the story itself and the last gauge
                // move.
                return false;
            }
            // Going from level 3 to 6 passes 5 here; the story of level 6 is offered by the next
            // step.
            HeaderNeighbours.SetAllLevelUpEventsUntilTargetEventAsReadyToPlay(place, currentLevel - 1);
        }
        // Runs without a level gain too, so the hook decides whether there is a story to play.
        await StartEventAsync(currentLevel);
        if (isLevelMax)
        {
            return true;
        }
        await DoSimpleGaugeAnimationAsync(currentExp);
        return true;
    }

    private Task AnimateLevelToAsync(float percentage)
    {
        // Continuations run asynchronously, so the rest of the update does not run inside the
        // hook's callback; TrySetResult ignores a repeated call.
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _onGaugeAnimation(percentage, () => done.TrySetResult());
        return done.Task;
    }

    private Task<bool> ShowLevelUpAnimationAsync(int previousLevel, int newLevel)
    {
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        _onLevelUp(previousLevel, newLevel, ok => done.TrySetResult(ok));
        return done.Task;
    }

    private Task StartEventAsync(int currentLevel)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _onEventStart(currentLevel, () => done.TrySetResult());
        return done.Task;
    }

    private Task DoSimpleGaugeAnimationAsync(int currentExp) => AnimateLevelToAsync(_expProvider.CalculatePercentage(currentExp));
}
