/*
 * Checks how an answer's status and the surrounding game state become an ApiResponseState, and how
 * ServerTime turns a server stamp into a running clock. State tests build a CommonParams from a
 * bare status and pass it to HttpApiService.GetApiState, after arranging the stamps and clock it
 * consults. Clock tests call ServerTime.SetTime with send time, receive time and server seconds,
 * then move _env.RealTime and read the clock back. ServerTime, HttpApiClient.Instance and the
 * HttpApiService hooks are static, so a test arranges them before it asserts.
 */
using Kestrune.Api;
using Kestrune.Api.ResponseSchema;
using Kestrune.Protocol;

namespace Kestrune.Tests.Wire;

public sealed class StateAndClockTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own
    /// environment and ends it through Dispose.
    /// </summary>
    private readonly WireTestEnvironment _env = new();

    public void Dispose() => _env.Dispose();

    private static CommonParams Param(int status) => KestruneJson.Deserialize<CommonParams>($"{{\"status\":{status}}}");

    /// <summary>
    /// The rows show which digits decide: 3000001 and 3123001 differ in the middle yet both mean
    /// Maintenance, while 3000002 differs at the end and falls back to ApiError. Zero and negative
    /// statuses count as StateOk.
    /// </summary>
    [Theory]
    [InlineData(3000001, ApiResponseState.Maintenance)]
    [InlineData(3123001, ApiResponseState.Maintenance)]
    [InlineData(3000002, ApiResponseState.ApiError)]
    [InlineData(2000004, ApiResponseState.AppUpdateNeeded)]
    [InlineData(2002004, ApiResponseState.AppUpdateNeeded)]
    [InlineData(2006010, ApiResponseState.ApiError)]
    [InlineData(4000000, ApiResponseState.ApiError)]
    [InlineData(1017002, ApiResponseState.StateOk)]
    [InlineData(1002001, ApiResponseState.StateOk)]
    [InlineData(0, ApiResponseState.StateOk)]
    [InlineData(-5, ApiResponseState.StateOk)]
    public void StatusCodesMapToTheirStates(int status, ApiResponseState expected)
    {
        Assert.Equal(expected, HttpApiService.GetApiState(Param(status)));
    }

    [Fact]
    public void AChangedDataStampWinsOverADayChangeButNotOverAnError()
    {
        // The last connection lies one second before 05:00 in Japan and the clock stands at 05:00,
        // so a day change is pending through the whole test. Clearing MasterDataOutdated at the
        // end uncovers it as DateChanged.
        ServerTime.SetTime(100, 100, JapanToUnix(new DateTime(2026, 5, 2, 5, 0, 0)));
        HttpApiClient.Instance.LastApiConnectionDateTime = new DateTime(2026, 5, 2, 4, 59, 59);
        _env.MasterDataOutdated = true;

        Assert.Equal(ApiResponseState.MasterdataOrLocalizationUpdateNeeded, HttpApiService.GetApiState(Param(1002001)));
        Assert.Equal(ApiResponseState.Maintenance, HttpApiService.GetApiState(Param(3000001)));

        _env.MasterDataOutdated = false;
        Assert.Equal(ApiResponseState.DateChanged, HttpApiService.GetApiState(Param(1002001)));
    }

    [Fact]
    public void TheLocalizationStampIsAskedOnlyWhenTheMasterDataIsCurrent()
    {
        var asked = 0;
        // Counting the calls proves the short circuit: the state alone could not, because an
        // outdated master data stamp and an outdated localization stamp give the same result.
        HttpApiService.LocalizationShouldUpdate = _ => { asked++; return true; };
        _env.MasterDataOutdated = true;
        HttpApiService.GetApiState(Param(1000001));
        Assert.Equal(0, asked);
        _env.MasterDataOutdated = false;
        Assert.Equal(ApiResponseState.MasterdataOrLocalizationUpdateNeeded, HttpApiService.GetApiState(Param(1000001)));
        Assert.Equal(1, asked);
    }

    /// <summary>
    /// Each row holds the last connection, the present time (both Japanese wall clock) and whether
    /// the game day changed. From 23:00 to 01:00 passes midnight but not 05:00, so nothing changes.
    /// From noon on the 1st to 03:00 on the 9th ends before 05:00 but spans several days, so
    /// comparing hours alone would get it wrong.
    /// </summary>
    public static TheoryData<DateTime, DateTime, bool> DayChanges => new()
    {
        { new DateTime(2026, 5, 2, 4, 59, 59), new DateTime(2026, 5, 2, 5, 0, 0), true },
        { new DateTime(2026, 5, 2, 4, 59, 58), new DateTime(2026, 5, 2, 4, 59, 59), false },
        { new DateTime(2026, 5, 2, 5, 0, 0), new DateTime(2026, 5, 3, 4, 59, 59), false },
        { new DateTime(2026, 5, 2, 5, 0, 0), new DateTime(2026, 5, 3, 5, 0, 0), true },
        { new DateTime(2026, 5, 2, 23, 0, 0), new DateTime(2026, 5, 3, 1, 0, 0), false },
        { new DateTime(2026, 5, 1, 12, 0, 0), new DateTime(2026, 5, 9, 3, 0, 0), true },
    };

    [Theory]
    [MemberData(nameof(DayChanges))]
    public void TheGameDayChangesAtFiveInJapan(DateTime lastJpn, DateTime nowJpn, bool changed)
    {
        Assert.Equal(changed, HttpApiService.IsDateChanged(lastJpn, nowJpn));

        // The overload without arguments must agree with the pure one when it takes its two times
        // from the last connection and the server clock.
        ServerTime.SetTime(100, 100, JapanToUnix(nowJpn));
        HttpApiClient.Instance.LastApiConnectionDateTime = lastJpn;
        Assert.Equal(changed, HttpApiService.IsDateChanged());
    }

    [Fact]
    public void TheFirstAnswerAfterStartIsNeverADayChange()
    {
        ServerTime.SetTime(100, 100, JapanToUnix(new DateTime(2026, 5, 3, 5, 0, 0)));
        HttpApiClient.Instance.LastApiConnectionDateTime = null;
        Assert.False(HttpApiService.IsDateChanged());
    }

    [Fact]
    public void TheServerClockTakesHalfTheRoundTripAndFollowsTheRealTimeCounter()
    {
        Assert.Null(ServerTime.CurrentTimeUtcSecs);
        Assert.Null(ServerTime.CurrentTimeUtc);
        Assert.Null(ServerTime.CurrentTimeJpn);

        // The trip took 12 - 10 = 2 seconds, so the stamp of 1000 is taken as one second old on
        // arrival: 1001 at real time 12, and 1004.5 when the counter reaches 15.5.
        ServerTime.SetTime(10.0, 12.0, 1000.0);
        _env.RealTime = 12.0;
        Assert.Equal(1001.0, ServerTime.CurrentTimeUtcSecs);
        _env.RealTime = 15.5;
        Assert.Equal(1004.5, ServerTime.CurrentTimeUtcSecs);
    }

    [Fact]
    public void JapanTimeIsNineHoursAheadWithoutDaylightSaving()
    {
        // A July date would expose a daylight saving shift, and 15:30 UTC plus nine hours also
        // crosses into the next day.
        var utc = new DateTime(2026, 7, 1, 15, 30, 0, DateTimeKind.Utc);
        ServerTime.SetTime(0, 0, (utc - DateTime.UnixEpoch).TotalSeconds);
        _env.RealTime = 0;

        Assert.Equal(new DateTime(2026, 7, 2, 0, 30, 0), ServerTime.CurrentTimeJpn);
        Assert.Equal(DateTimeKind.Utc, ServerTime.CurrentTimeUtc!.Value.Kind);
    }

    [Fact]
    public async Task AFailedCallLeavesTheClockAloneAndAnAnswerSetsIt()
    {
        await Assert.ThrowsAsync<WebRequestException>(() =>
            ServerTimeService.SetTimeWithApiAsync<UsersDeleteResponse>(() => throw new WebRequestException("503")));
        Assert.Null(ServerTime.CurrentTimeUtcSecs);

        var answer = KestruneJson.Deserialize<UsersDeleteResponse>("{\"common_param\":{\"requested_at\":500}}");
        // The call itself moves the counter by 60 seconds, so half the trip is 30 and the stamp of
        // 500 becomes 530. The counter must therefore be read both before and after the awaited
        // call.
        await ServerTimeService.SetTimeWithApiAsync(() =>
        {
            _env.RealTime += 60;
            return Task.FromResult(answer);
        });
        Assert.Equal(530.0, ServerTime.CurrentTimeUtcSecs);
    }

    [Theory]
    [InlineData(1.767225600e12)] // milliseconds instead of seconds
    [InlineData(-1e12)]
    public void AServerTimeNoDateCanHoldLeavesTheClockAsItWas(double requestedAt)
    {
        // A good time is set first, so the test can tell a kept clock from a cleared one. Both
        // values tried next lie outside what DateTime can represent, and SetTime has to ignore
        // them without throwing.
        ServerTime.SetTime(_env.RealTime, _env.RealTime, 500);

        ServerTime.SetTime(_env.RealTime, _env.RealTime, requestedAt);

        Assert.Equal(500.0, ServerTime.CurrentTimeUtcSecs);
        Assert.Equal(DateTime.UnixEpoch.AddSeconds(500).AddHours(9), ServerTime.CurrentTimeJpn);
    }

    /// <summary>
    /// Converts a Japanese wall-clock time to Unix seconds by taking off the offset: 05:00 on 2 May
    /// becomes 20:00 UTC on 1 May.
    /// </summary>
    private static double JapanToUnix(DateTime japanWallClock) =>
        (DateTime.SpecifyKind(japanWallClock, DateTimeKind.Utc) - ServerTime.JapanOffset - DateTime.UnixEpoch).TotalSeconds;
}
