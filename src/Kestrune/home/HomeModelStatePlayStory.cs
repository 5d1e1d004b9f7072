using Kestrune.Masterdata;
using Kestrune.UserDatas;

namespace Kestrune.Home;

/// <summary>The last step of every visit: a story event waiting at the shop plays now.</summary>
public sealed class HomeModelStatePlayStory(IHomeModelStateHandle model) : HomeModelBaseState(model)
{
    public override Task Init()
    {
        Model.OnSetIsBlurCanvasActive?.Invoke(false);
        var user = UserData.Instance?.user;
        HomeNeighbours.SetAllLevelUpEventsUntilTargetEventAsReadyToPlay(EventPlace.HomeLevelUp, user?.shop_level ?? 0);
        HomeNeighbours.SetAllLevelUpEventsUntilTargetEventAsReadyToPlay(EventPlace.AlchemyLevelUp, user?.alchemy_level ?? 0);
        HomeNeighbours.TryStartEvent(EventPlace.HomeOpen, 0, Finish);
        return Task.CompletedTask;
    }
}
