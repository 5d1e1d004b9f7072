using Kestrune.Server.Hosting;

namespace Kestrune.Server.Tests;

/// <summary>The hint tables shared by every request keep to their bound, counting new keys only.</summary>
public sealed class BoundedTableTests
{
    [Fact]
    public void A_table_is_emptied_by_the_first_new_key_past_its_bound_and_a_changed_value_is_no_new_key()
    {
        var table = new BoundedTable<long, long>(4);
        for (var key = 0; key < 4; key++) table.Set(key, 1);
        for (var round = 0; round < 10; round++) table.Set(round % 4, round);
        Assert.Equal(4, table.Count);
        Assert.True(table.TryGetValue(1, out var changed));
        Assert.Equal(9, changed);

        table.Set(100, 7);
        Assert.Equal(1, table.Count);
        Assert.True(table.TryGetValue(100, out var kept));
        Assert.Equal(7, kept);
        Assert.False(table.TryGetValue(0, out _));
    }

    [Fact]
    public void Keys_added_from_many_threads_at_once_stay_within_the_bound()
    {
        const int bound = 256;
        var table = new BoundedTable<string, long>(bound, StringComparer.Ordinal);
        Parallel.For(0, 8, new ParallelOptions { MaxDegreeOfParallelism = 8 }, thread =>
        {
            for (var i = 0; i < 20 * bound; i++) table.Set(thread + "/" + i, i);
        });
        // A key added while another thread empties the table may be counted in the wrong round: a few threads' worth.
        Assert.InRange(table.Count, 1, bound + 16);
    }
}
