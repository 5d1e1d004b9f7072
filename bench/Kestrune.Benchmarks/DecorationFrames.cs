using Kestrune.Decoration;
using Kestrune.Engine;
using Kestrune.Masterdata;
using Kestrune.UserDatas;

namespace Kestrune.Benchmarks;

/// <summary>
/// The decoration selection, the decoration shop's busiest screen: the room with its slots, twelve shelves and an
/// animated decoration swaying (flashing white once as it is set), the tabs, a page of decoration buttons and the
/// description panel. Reached from a registered player against the embedded server, with the player's shop level
/// raised on the device so the animated decoration can be tried on.
/// </summary>
public static class DecorationFrames
{
    private const int AnimatedDecoration = 10003;

    [Bench("decoration", "the decoration selection with its room, twelve shelves and an animated decoration")]
    public static void Run(BenchOptions options)
    {
        using var bench = BenchHost.Played(options);
        bench.RegisterToHome();
        bench.PlayStoryEvents();
        MainThread.Post(() =>
        {
            var user = UserData.Instance!.user!;
            UserData.UpdateUserData(new UserData(user.CloneWith(shopLevel: 12, shelfLevel: 12), null, null, null, null, null, null, null, null, null,
                null, null, null, null, null, null, null, null, null, null, null, null));
            SceneLoader.TransitionToScene(DecorationSceneNames.DecorationSelectUpgrade, LoadSceneMode.Additive);
        });
        bench.WaitUntil(() => EngineObject.FindObjectOfType<DecorationSelectUpgradeView>() is { PagingView.Data.Count: > 0 } && !SceneLoader.IsLoading, "the selection");
        // The selection's first opening shows its tutorial card; a player closes it.
        bench.PlayStoryEvents();
        MainThread.Post(() =>
        {
            var model = EngineObject.FindObjectOfType<DecorationSelectUpgradeModel>()!;
            model.SelectDecoration(model.DecorationDataCompleteList.First(d => d.Id == AnimatedDecoration));
            EngineObject.FindObjectOfType<DecorationSelectUpgradeView>()!.HomeDecorationsView!.DisplayShelves(new ShelfDisplayData(12, 3));
        });
        bench.WaitUntil(() => EngineObject.FindObjectOfType<DecorationSelectUpgradeView>()!.HomeDecorationsView!
            .DecorationDictionary[DecorationItemCategory.SmallDecoItem].Slot.IsAnimatedShown, "the animated decoration");
        bench.Report("selection", settleFrames: 120);
    }
}
