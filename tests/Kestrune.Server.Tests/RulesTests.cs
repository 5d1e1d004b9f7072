/*
 * Checks the server's pure rules by calling them directly, without starting a server: levels from
 * experience, the game day, session ids, transfer codes and status codes. The cases sit on the
 * edges, such as the last second of a day or a code one character short. The tests share nothing
 * but a small read-only level list, so they can run in any order.
 */
using Kestrune.Server.Features;
using Kestrune.Server.Hosting;
using Kestrune.Server.Security;

namespace Kestrune.Server.Tests;

/// <summary>The small rules the endpoints build on.</summary>
public sealed class RulesTests
{
    /// <summary>
    /// Each pair is a level and the experience at which it is left, not reached: 9 is still level 1
    /// and 10 is level 2.
    /// </summary>
    private static readonly (int, int)[] Levels = [(1, 10), (2, 30), (3, 60)];

    /// <summary>
    /// The level is the first entry whose number is greater than the experience, or the last entry
    /// when none is. So 29 gives 2 because 30 &gt; 29, 60 stays at 3 as the list ends there, and a
    /// negative amount gives 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(9, 1)]
    [InlineData(10, 2)]
    [InlineData(29, 2)]
    [InlineData(30, 3)]
    [InlineData(60, 3)]
    [InlineData(int.MaxValue, 3)]
    [InlineData(-5, 1)]
    public void Levels_are_cut_as_the_games_header_cuts_them(long exp, int level) =>
        Assert.Equal(level, LevelTable.LevelFor(Levels.Select(l => new Kestrune.Common.Header.LevelTableEntry(l.Item1, l.Item2)), exp));

    /// <summary>The cut kept of a level list follows every change of it: a row replaced in place (the count unchanged)
    /// moved nobody's level before.</summary>
    [Fact]
    public void A_level_list_changed_in_place_is_cut_again()
    {
        var master = new Kestrune.Masterdata.MasterDataTables
        {
            shopLevelList = [.. Levels.Select(l => new Kestrune.Masterdata.ShopLevel(l.Item1, l.Item2, 0, 0, 1))],
        };
        // This first call makes the cut that is then kept: 20 is past 10 but below 30, so level 2.
        Assert.Equal(2, LevelTable.ShopLevel(master, 20));
        // Level 1 now lasts until 25, so 20 falls back to it; a stale cut would still say 2.
        master.shopLevelList[0] = new Kestrune.Masterdata.ShopLevel(1, 25, 0, 0, 1);
        Assert.Equal(1, LevelTable.ShopLevel(master, 20));
        // With limits 25, 40 and 60, 30 is level 2 and 40 is level 3. The old limit of 30 would
        // have given 3 for the first.
        master.shopLevelList[1] = new Kestrune.Masterdata.ShopLevel(2, 40, 0, 0, 1);
        Assert.Equal(2, LevelTable.ShopLevel(master, 30));
        Assert.Equal(3, LevelTable.ShopLevel(master, 40));
    }

    /// <summary>
    /// The rows cover the second before five, a whole day up to its last second, midnight, which
    /// changes nothing, and a time before the Unix epoch, where the seconds are negative.
    /// </summary>
    [Theory]
    [InlineData("2031-06-10T04:59:59+09:00", "2031-06-10T05:00:00+09:00", 1)]
    [InlineData("2031-06-10T05:00:00+09:00", "2031-06-11T04:59:59+09:00", 0)]
    [InlineData("2031-06-10T05:00:00+09:00", "2031-06-11T05:00:00+09:00", 1)]
    [InlineData("2031-06-10T23:59:59+09:00", "2031-06-11T00:00:00+09:00", 0)]
    [InlineData("1969-12-31T04:00:00+09:00", "1969-12-31T06:00:00+09:00", 1)]
    public void The_game_day_turns_at_five_japan_time(string earlier, string later, long days)
    {
        var a = DateTimeOffset.Parse(earlier, System.Globalization.CultureInfo.InvariantCulture);
        var b = DateTimeOffset.Parse(later, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(days, GameDay.Of(b) - GameDay.Of(a));
        // Going from a day to its start and back must give the same day, so the start belongs to
        // the day it opens.
        Assert.Equal(GameDay.Of(b), GameDay.Of(GameDay.StartOf(GameDay.Of(b))));
    }

    [Fact]
    public void Session_ids_are_long_random_and_checked_by_their_verifier()
    {
        var (id, token) = SessionToken.Create();
        var (other, _) = SessionToken.Create();

        Assert.True(SessionToken.TryParse(id, out var parsed));
        Assert.True(parsed.Matches(token.VerifierHash));
        // Mixing two ids keeps the form right, so parsing succeeds; only the comparison with the
        // stored hash tells it is wrong.
        Assert.True(SessionToken.TryParse(id[..12] + other[12..], out var mixed));
        Assert.False(mixed.Matches(token.VerifierHash));
        // One character too many, a character outside the alphabet and null all return false
        // instead of throwing.
        Assert.False(SessionToken.TryParse(id + "x", out _));
        Assert.False(SessionToken.TryParse(id[..^1] + "!", out _));
        Assert.False(SessionToken.TryParse(null, out _));
    }

    /// <summary>
    /// Case and hyphens are ignored, after which exactly 26 characters of the alphabet must remain.
    /// Anything else gives null, not an exception.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("ABCDEFGHJKMNPQRSTVWXYZ0123", true)]
    [InlineData("abcdefghjkmnpqrstvwxyz0123", true)]
    [InlineData("ABCDE-FGHJK-MNPQR-STVWX-YZ012-3", true)]
    [InlineData("ABCDEFGHJKMNPQRSTVWXYZ012", false)]   // one short
    [InlineData("ABCDEFGHJKMNPQRSTVWXYZ01234", false)] // one long
    [InlineData("ABCDEFGHJKMNPQRSTVWXYZ012U", false)]  // U is not in the alphabet
    public void Typed_transfer_codes_are_read_forgivingly_but_exactly(string typed, bool readable) =>
        Assert.Equal(readable, TransferCode.HashOfTyped(typed) is not null);

    [Fact]
    public void Look_alike_letters_read_as_the_digits_of_the_code()
    {
        var code = "0123456789ABCDEFGHJKMNPQRS";
        Assert.True(TransferCode.Matches(TransferCode.HashOfTyped("OI23456789abcdefghjkmnpqrs")!, TransferCode.Hash(code)));
        Assert.True(TransferCode.Matches(TransferCode.HashOfTyped("0L23456789ABCDEFGHJKMNPQRS")!, TransferCode.Hash(code)));
    }

    [Theory]
    [InlineData(1, 1, 1001001)]
    [InlineData(6, 10, 2006010)]
    public void Status_codes_have_seven_digits(int api, int @case, int expectedSuccessOrError)
    {
        // The expected number picks the function: below 2,000,000 it is a success. For api 6, case
        // 10, the error is 2,000,000 + 6000 + 10 = 2006010, and maintenance is 3006001.
        var status = expectedSuccessOrError < 2_000_000 ? ApiStatus.Success(api, @case) : ApiStatus.Error(api, @case);
        Assert.Equal(expectedSuccessOrError, status);
        Assert.Equal(3_000_000 + api * 1000 + 1, ApiStatus.Maintenance(api));
    }
}
