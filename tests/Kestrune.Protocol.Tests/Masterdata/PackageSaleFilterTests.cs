/*
 * Checks which package sales a player may be offered at a given moment, and in which order they
 * are listed. Sale builds a row and Valid runs a fresh PackageSaleFilter over it, so a test names
 * only the columns it is about. The filter weighs the sale period, the unlock event and the
 * purchase limit; ordering and the counting of purchase records are static helpers tested apart
 * from it. Broken rows are expected to throw instead of being filtered out.
 */
using Kestrune.Masterdata;

namespace Kestrune.Protocol.Tests.Masterdata;

public class PackageSaleFilterTests
{
    /// <summary>
    /// Start and End repeat the default texts in Sale; change both places together or the boundary
    /// cases no longer sit on the boundary.
    /// </summary>
    private static readonly DateTime Start = new(2026, 12, 20, 5, 0, 0);
    private static readonly DateTime End = new(2027, 1, 10, 4, 59, 59);

    /// <summary>
    /// The defaults describe a sale that is valid at Start for a player without purchases, so one
    /// changed argument decides the result.
    /// </summary>
    private static PackageSale Sale(int id = 1, string start = "2026/12/20 05:00:00", string? end = "2027/01/10 04:59:59", int max = 1,
        bool defaultFlag = true, int? unlockType = null, int? unlockEvent = null, int? odd = null, int? even = null, int? priority = null) =>
        new()
        {
            id = id, start_at = start, end_at = end, max_purchase_count = max, android_product_id = "p" + id, default_flag = defaultFlag,
            unlock_type = unlockType, unlock_event_id = unlockEvent, unlock_event_id_odd_num_user = odd, unlock_event_id_even_num_user = even,
            priority = priority,
        };

    private static bool Valid(PackageSale sale, DateTime now, Dictionary<int, int>? counts = null, int[]? events = null, string? userCode = "1234567890") =>
        new PackageSaleFilter(now, counts ?? new Dictionary<int, int>(), (events ?? []).ToHashSet(), userCode).IsValid(sale);

    /// <summary>
    /// Both ends are inclusive to the second. "0" and the empty text mean no end, tried about 100
    /// years on; the 86400.0 makes that product a double, as 3,153,600,000 would overflow an int.
    /// </summary>
    public static TheoryData<string, double, bool> Periods => new()
    {
        // end text, seconds from the start, valid
        { "2027/01/10 04:59:59", -1, false },
        { "2027/01/10 04:59:59", 0, true },
        { "2027/01/10 04:59:59", (End - Start).TotalSeconds, true },
        { "2027/01/10 04:59:59", (End - Start).TotalSeconds + 1, false },
        { "0", 100 * 365 * 86400.0, true },
        { "", 100 * 365 * 86400.0, true },
    };

    [Theory]
    [MemberData(nameof(Periods))]
    public void ASaleRunsFromItsStartToItsEndBothIncluded(string end, double secondsFromStart, bool valid) =>
        Assert.Equal(valid, Valid(Sale(end: end), Start.AddSeconds(secondsFromStart)));

    /// <summary>
    /// Type 1 needs event 2. Type 2 needs event 3 for an odd user code and event 5 for an even one,
    /// so 7 with event 5 fails while 8 passes. A blank code or the unlisted type 9 does not block
    /// the sale.
    /// </summary>
    [Theory]
    // unlock type, default flag, user code, cleared events, valid
    [InlineData(1, false, "1234567890", new int[0], false)]
    [InlineData(1, false, "1234567890", new[] { 2 }, true)]
    [InlineData(1, true, "1234567890", new int[0], true)]
    [InlineData(2, false, "0000000007", new[] { 3 }, true)]
    [InlineData(2, false, "0000000007", new[] { 5 }, false)]
    [InlineData(2, false, "0000000008", new[] { 5 }, true)]
    [InlineData(2, false, "0000000008", new[] { 3 }, false)]
    [InlineData(2, false, "000000000A", new[] { 5 }, true)]
    [InlineData(2, false, "", new int[0], true)]
    [InlineData(2, false, "   ", new int[0], true)]
    [InlineData(9, false, "1234567890", new int[0], true)]
    public void AnUnlockConditionNeedsItsEventUnlessTheSaleIsOfferedByDefault(int unlockType, bool defaultFlag, string userCode, int[] events,
        bool valid) =>
        Assert.Equal(valid, Valid(Sale(defaultFlag: defaultFlag, unlockType: unlockType, unlockEvent: 2, odd: 3, even: 5), Start, events: events,
            userCode: userCode));

    /// <summary>
    /// Without a record the limit is not consulted, so even a maximum of 0 passes. With a record,
    /// the count must be below the maximum, and 0 of 0 is refused.
    /// </summary>
    [Theory]
    // max purchases, the player's record (null: none), valid
    [InlineData(1, null, true)]
    [InlineData(1, 0, true)]
    [InlineData(1, 1, false)]
    [InlineData(3, 2, true)]
    [InlineData(0, null, true)]
    [InlineData(0, 0, false)]
    public void ThePurchaseLimitCountsOnlyARecordThePlayerHas(int max, int? bought, bool valid)
    {
        var counts = bought is { } n ? new Dictionary<int, int> { [1] = n } : null;
        Assert.Equal(valid, Valid(Sale(max: max), Start, counts));
    }

    [Fact]
    public void MissingUnlockEventsAndAMissingStartFailTheCheck()
    {
        Assert.Equal("Invalid unlock_event_id: 4",
            Assert.Throws<InvalidOperationException>(() => Valid(Sale(id: 4, defaultFlag: false, unlockType: 1), Start)).Message);
        // The code "7" is odd and only the even event is set, so the needed one is missing; the
        // message names both columns.
        Assert.Equal("Invalid unlock_event_id_odd_num_user or unlock_event_id_even_num_user: 4",
            Assert.Throws<InvalidOperationException>(() => Valid(Sale(id: 4, defaultFlag: false, unlockType: 2, even: 5), Start, userCode: "7")).Message);
        Assert.Equal("Invalid start_at: 0", Assert.Throws<FormatException>(() => Valid(Sale(start: "0"), Start)).Message);
    }

    [Fact]
    public void HighestPriorityComesFirstTiesKeepTheirOrderAndNoPriorityComesLast()
    {
        var sales = new[] { Sale(1, priority: 5), Sale(2), Sale(3, priority: 9), Sale(4, priority: 5) };
        // Sales 1 and 4 tie at 5, so the sort has to be stable to keep 1 before 4.
        Assert.Equal([3, 1, 4, 2], PackageSaleFilter.OrderByPriority(sales).Select(s => s.id));
    }

    [Fact]
    public void TwoPurchaseRecordsOfOneSaleAreAFault()
    {
        Assert.Empty(PackageSaleFilter.PurchaseCounts(null));
        var records = new[] { new UserDatas.PackageSale { package_sale_id = 1, purchase_count = 1 }, new UserDatas.PackageSale { package_sale_id = 1 } };
        // Records are keyed by sale id, and a repeated id throws instead of being summed or
        // overwritten.
        Assert.Throws<ArgumentException>(() => PackageSaleFilter.PurchaseCounts(records));
    }
}
