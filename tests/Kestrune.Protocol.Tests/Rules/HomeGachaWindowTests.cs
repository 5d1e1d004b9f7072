/*
 * Checks that the hour in Japan picks the morning window from 5 to 15 and the evening window from
 * 16 through midnight to 4, and that the reset text is the hour at which the other window begins.
 */
using Kestrune.Masterdata;

namespace Kestrune.Protocol.Tests.Rules;

public sealed class HomeGachaWindowTests
{
    [Theory]
    [InlineData(4, MovieRewardCategory.HomeGachaPm, "05:00")]
    [InlineData(5, MovieRewardCategory.HomeGachaAm, "16:00")]
    [InlineData(15, MovieRewardCategory.HomeGachaAm, "16:00")]
    [InlineData(16, MovieRewardCategory.HomeGachaPm, "05:00")]
    [InlineData(23, MovieRewardCategory.HomeGachaPm, "05:00")]
    [InlineData(0, MovieRewardCategory.HomeGachaPm, "05:00")]
    public void Japan_hour_picks_the_window_and_its_reset_time(int hour, MovieRewardCategory category, string reset)
    {
        Assert.Equal(category, HomeGachaWindow.CategoryAt(hour));
        Assert.Equal(reset, HomeGachaWindow.ResetTimeText(hour));
    }
}
