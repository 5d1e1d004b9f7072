using Kestrune.Engine;
using Kestrune.PurchaseGems;

namespace Kestrune.Benchmarks;

/// <summary>
/// The gem shop as a player sees it: registered against the embedded server, the Home's openings played, then the
/// gem shop opened over Home as the header's "+" opens it (its texts, prices from the store stand-in, its rows'
/// appear animation finished).
/// </summary>
public static class GemShopFrame
{
    [Bench("gem-shop", "the gem shop opened over Home as a player opens it")]
    public static void Run(BenchOptions options)
    {
        using var bench = BenchHost.Played(options);
        bench.RegisterToHome();
        bench.PlayStoryEvents();
        MainThread.Post(() => SceneLoader.TransitionToScene(SceneName.PurchaseGems, LoadSceneMode.Additive));
        bench.WaitUntil(() => EngineObject.FindObjectOfType<PurchaseGemsView>() is { List.Transform.ChildCount: > 0 }
            && !SceneLoader.IsLoading && !BenchHost.CurtainUp, "the gem shop");
        bench.Report("gem shop", settleFrames: 120);
    }
}
