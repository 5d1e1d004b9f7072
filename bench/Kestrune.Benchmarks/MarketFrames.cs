/*
 * Times two screens in one session by walking there from a newly registered player's Home. Scene
 * changes are posted to the main thread, and each is followed by a wait for the state the next
 * step relies on, so the order of the steps matters.
 */
using Kestrune.Engine;

namespace Kestrune.Benchmarks;

/// <summary>The Market screen (shopkeeper, paged offers, bell board) and the quest board, reached as a player does:
/// register, the town, the Water shop's entry.</summary>
public static class MarketFrames
{
    [Bench("market", "the Market screen and the quest board")]
    public static void Run(BenchOptions options)
    {
        using var bench = BenchHost.Played(options);
        bench.RegisterToHome();
        MainThread.Post(() => SceneLoader.TransitionToScene(SceneName.Town, LoadSceneMode.Single));
        // The next post uses the town's model without a null check, so the town has to be loaded
        // and its curtain gone first.
        bench.WaitUntil(() => EngineObject.FindObjectOfType<TownView>() is { Quest: not null } && !BenchHost.CurtainUp && !SceneLoader.IsLoading, "the town");
        MainThread.Post(() => EngineObject.FindObjectOfType<TownModel>()!.TransitionToShop(ShopType.Water).LogExceptionsFromTaskAsync());
        bench.WaitUntil(() => EngineObject.FindObjectOfType<MarketModel>() is { Offers.Count: > 0 } && !SceneLoader.IsLoading, "the market");
        bench.Report("market", settleFrames: 120);

        MainThread.Post(() => EngineObject.FindObjectOfType<MarketModel>()!.UnloadScene());
        // The quest board is opened from the town, so the market scene must be gone before going
        // on.
        bench.WaitUntil(() => SceneManager.GetSceneByName(TownSceneNames.Market) is null && !SceneLoader.IsLoading, "the town again");
        MainThread.Post(() => EngineObject.FindObjectOfType<TownModel>()!.TransitionToQuest());
        bench.WaitUntil(() => EngineObject.FindObjectOfType<QuestView>() is { List.Rows.Count: > 0 }, "the quest board");
        bench.Report("quest board", settleFrames: 120);
    }
}
