using Kestrune.Masterdata;
using Kestrune.UserDatas;

namespace Kestrune.Home;

/// <summary>The last step of every visit: a story event waiting at the shop plays now.</summary>
public sealed class HomeModelStatePlayStory(IHomeModelStateHandle model) : HomeModelBaseState(model)
{
    public override Task Init()
    {
        Model.OnSetIsBlurCanvasActive?.Invoke(false);
        // The story's own answers (events, unlocks) come after the post-login state, so that one goes in first.
        Model.MergePostLoginResponse();
        var user = UserData.Instance?.user;
        HomeNeighbours.SetAllLevelUpEventsUntilTargetEventAsReadyToPlay(EventPlace.HomeLevelUp, user?.shop_level ?? 0);
        HomeNeighbours.SetAllLevelUpEventsUntilTargetEventAsReadyToPlay(EventPlace.AlchemyLevelUp, user?.alchemy_level ?? 0);
        HomeNeighbours.TryStartEvent(EventPlace.HomeOpen, 0, Finish);
        return Task.CompletedTask;
    }
}
