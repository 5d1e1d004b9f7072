/*
 * Compares the words FakeVideoPanel.RewardText returns for a placement id with the generic reward
 * text. Both tests first install a Localization read from a JSON file in the output's data folder,
 * since the expected text comes from it through Texts.Get. Dispose sets that shared instance back
 * to null and then disposes the host, which is created without being started.
 */
using Kestrune.Platform;

namespace Kestrune.Tests.Shop;

/// <summary>The desktop video stand-in tells the player what the video earns in their words, in both languages,
/// never the placement's code name.</summary>
public sealed class VideoStandInTextTests : IDisposable
{
    private readonly GameHost _shell = new(start: false);

    public void Dispose()
    {
        Localization.Instance = null;
        _shell.Dispose();
    }

    [Theory]
    [InlineData("localization_en.json", "HOME_REWARD_GACHA")]
    [InlineData("localization_jp.json", "HOME_REWARD_GACHA")]
    [InlineData("localization_en.json", "HOME_SALE_SPEEDUP")]
    [InlineData("localization_en.json", "MARKET_REFILL")]
    [InlineData("localization_jp.json", "MARKET_LIMITED")]
    [InlineData("localization_en.json", "EXPLORATION_INSTA")]
    [InlineData("localization_jp.json", "ALCHEMY_FAIL_RETRY")]
    [InlineData("localization_en.json", "ALCHEMY_SUCCESS_RETRY")]
    public void Each_placement_of_the_game_says_what_it_earns(string texts, string placement)
    {
        Localization.Instance = new Localization(new StringReader(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", texts))));
        var words = FakeVideoPanel.RewardText(placement);
        // The generic text is what an unlisted placement gets, so a difference shows the placement
        // has words of its own. The next two checks reject a raw id or text key inside them.
        Assert.NotEqual(Texts.Get(FakeVideoPanel.AnyRewardKey), words);
        Assert.DoesNotContain(placement, words, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("video_standin", words, StringComparison.Ordinal);
    }

    [Fact]
    public void A_placement_without_its_own_words_says_watching_to_the_end_earns_the_reward()
    {
        Localization.Instance = new Localization(new StringReader(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "localization_en.json"))));
        Assert.Equal(Texts.Get(FakeVideoPanel.AnyRewardKey), FakeVideoPanel.RewardText("SANDBOX_VIDEO"));
        // An empty id takes the same fallback as an unlisted one.
        Assert.Equal(Texts.Get(FakeVideoPanel.AnyRewardKey), FakeVideoPanel.RewardText(""));
    }
}
