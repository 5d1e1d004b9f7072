/*
 * Pins the results of small helpers at their edges: optionals, counters, digit shortening, random
 * draws, text and list helpers, pools, nodes and task extensions. The tests call the helpers
 * directly and need no game host. Where chance would decide a result, a Scripted provider supplies
 * fixed draws and records the requested ranges. The shared random generator and the shared
 * temporary-list pool live for the whole process, so a test that changes them has to put them
 * back: the seeding test ends with a reset, and the list test returns what it rents first.
 */
namespace Kestrune.Tests.App;

public class OptionalAndCounterTests
{
    [Fact]
    public void AbsentOptionalRefusesConversionButPresentZeroConverts()
    {
        var none = Optional<int>.None();
        // The conversion to int is implicit, so the plain assignment is what throws.
        var error = Assert.Throws<InvalidOperationException>(() => { int _ = none; });
        Assert.Equal("Cannot convert non-value Optional to value.", error.Message);
        // Zero is also the default of int, so this shows that presence is tracked apart from the
        // value.
        int zero = Optional<int>.Some(0);
        Assert.Equal(0, zero);
        Assert.False(default(Optional<long>).HasValue);
        Optional<string> implicitSome = "x";
        Assert.True(implicitSome.HasValue);
    }

    /// <summary>
    /// Both closing orders are tried, because scopes need not end in the reverse order of their
    /// start.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void NestedCounterScopesHoldUntilBothAreDisposed(bool innerFirst)
    {
        var counter = new Counter();
        var outer = counter.Increment();
        var inner = counter.Increment();
        (innerFirst ? inner : outer).Dispose();
        Assert.True(counter.HasValue);
        (innerFirst ? outer : inner).Dispose();
        Assert.False(counter.HasValue);
    }

    [Fact]
    public void DisposingOneScopeTwiceReleasesOneCount()
    {
        var counter = new Counter();
        var a = counter.Increment();
        var b = counter.Increment();
        a.Dispose();
        // If the second call also counted, the counter would reach zero here while b is still
        // open.
        a.Dispose();
        Assert.True(counter.HasValue);
        b.Dispose();
        Assert.False(counter.HasValue);
    }
}

public class DigitLimiterTests
{
    /// <summary>
    /// Shortening starts at 10000, and digits are cut, not rounded: 12345 becomes 1.2万, and 100500,
    /// which is 10.05万, becomes 10万. Values stop at 99.9億 however large they are, and a negative
    /// number stays as it is.
    /// </summary>
    [Theory]
    [InlineData(9999L, "9999")]
    [InlineData(10000L, "1万")]
    [InlineData(12345L, "1.2万")]
    [InlineData(100500L, "10万")]
    [InlineData(1234567L, "123万")]
    [InlineData(12345678L, "1234万")]
    [InlineData(123456789L, "1.2億")]
    [InlineData(9990000000L, "99.9億")]
    [InlineData(long.MaxValue, "99.9億")]
    [InlineData(-5L, "-5")]
    public void Japanese(long value, string expected) =>
        Assert.Equal(expected, DigitLimiter.TrimDigitsLocalized(value, LanguageType.Japanese));

    /// <summary>
    /// English starts later, at 100000. Cutting shows in 999999, which gives 999K and not 1M, and
    /// in 1050000, where 1.05 is cut to 1.0 and the zero is dropped. The ceiling is 9.9B.
    /// </summary>
    [Theory]
    [InlineData(99999L, "99999")]
    [InlineData(100000L, "100K")]
    [InlineData(123456L, "123K")]
    [InlineData(999999L, "999K")]
    [InlineData(1050000L, "1M")]
    [InlineData(1234567L, "1.2M")]
    [InlineData(12345678L, "12M")]
    [InlineData(999999999L, "999M")]
    [InlineData(1234567890L, "1.2B")]
    [InlineData(1000000000L, "1B")]
    [InlineData(9990000000L, "9.9B")]
    [InlineData(long.MaxValue, "9.9B")]
    [InlineData(-5L, "-5")]
    public void English(long value, string expected) =>
        Assert.Equal(expected, DigitLimiter.TrimDigitsLocalized(value, LanguageType.English));
}

public class RandomAndTextUtilityTests
{
    /// <summary>
    /// Hands out the given values in turn and starts again after the last. It ignores the requested
    /// range, so a test must script values that fit; Calls keeps the ranges for checking.
    /// </summary>
    private sealed class Scripted(params int[] values) : IRandomValueProvider
    {
        private int _next;
        public List<(int Min, int Max)> Calls { get; } = new();
        public int Next(int minInclusive, int maxExclusive)
        {
            Calls.Add((minInclusive, maxExclusive));
            return values[_next++ % values.Length];
        }
    }

    /// <summary>
    /// A draw succeeds when it is at or below the threshold, so threshold 0 still wins on a draw of
    /// 0, and only a negative threshold refuses that draw.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(0, 1, false)]
    [InlineData(9999, 9999, true)]
    [InlineData(10000, 9999, true)]
    [InlineData(-1, 0, false)]
    public void DetermineSuccessComparesTheDrawWithTheThreshold(int threshold, int draw, bool expected)
    {
        var source = new Scripted(draw);
        Assert.Equal(expected, RandomUtils.DetermineSuccess(threshold, source));
        // Exactly one draw is allowed, from 0 up to but not including RandomBaseValue.
        Assert.Equal((0, RandomUtils.RandomBaseValue), source.Calls.Single());
    }

    [Fact]
    public void ASeededSharedGeneratorRepeatsItsDrawsAndTheCustomersWaitsComeFromIt()
    {
        static List<double> Draw()
        {
            var waits = new Kestrune.Home.HomeCustomerModel(new Kestrune.Home.HomeCustomerPresentIdContainer());
            // The pick sits between two waits on purpose: all three values repeat only if the
            // waits and the pick use the same seeded generator in the same order.
            return [waits.DrawWaitSeconds(8f, 15f), RandomUtils.Pick(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 }), waits.DrawWaitSeconds(8f, 15f)];
        }
        try
        {
            RandomUtils.DefaultRandomValueProvider.UseSeed(7);
            var first = Draw();
            // Seeding again rewinds the generator; without it the second Draw would carry on from
            // where the first one stopped.
            RandomUtils.DefaultRandomValueProvider.UseSeed(7);
            Assert.Equal(first, Draw());
            Assert.All(new[] { first[0], first[2] }, w => Assert.InRange(w, 8.0, 15.0));
            RandomUtils.DefaultRandomValueProvider.UseSeed(8);
            Assert.NotEqual(first, Draw());
        }
        finally
        {
            GameRun.Reset(); // the next run draws unseeded again
        }
    }

    [Fact]
    public void WeightedPickSkipsZeroWeightsAndRefusesAnEmptyTotal()
    {
        var items = new[] { "a", "b", "c" };
        int[] weights = [0, 0, 5];
        // With weights 0, 0 and 5, a draw of 1 passes over "a" and "b" and lands on "c".
        Assert.Equal("c", RandomUtils.PickUsingWeights(items, s => weights[Array.IndexOf(items, s)], new Scripted(1)));
        // A total weight of zero leaves nothing to choose, so the call throws and does not return
        // some default item.
        var error = Assert.Throws<InvalidOperationException>(() =>
            RandomUtils.PickUsingWeights(new[] { "a", "b" }, _ => 0, new Scripted(1)));
        Assert.StartsWith("something went wrong: randomValue=", error.Message);
        Assert.Equal("a", RandomUtils.Pick(items, new Scripted(0)));
    }

    [Fact]
    public void ShuffleKeepsEveryItem()
    {
        int[] shuffled = RandomUtils.Shuffle(Enumerable.Range(0, 20));
        // The order is random and cannot be asserted; sorting the result reveals lost or doubled
        // items.
        Assert.Equal(Enumerable.Range(0, 20), shuffled.Order());
        Assert.Empty(RandomUtils.Shuffle([]));
    }

    /// <summary>
    /// The first input is a backslash followed by an n, not a line break, and it becomes an escaped
    /// carriage return and line feed. A space becomes %20 and not a plus, and é is escaped as its
    /// two UTF-8 bytes.
    /// </summary>
    [Theory]
    [InlineData("\\n", "%0d%0a")]
    [InlineData(" ", "%20")]
    [InlineData("a+b", "a%2bb")]
    [InlineData("Q&A?", "Q%26A%3f")]
    [InlineData("é", "%c3%a9")]
    [InlineData("plain-text_1.0~", "plain-text_1.0~")]
    public void EscapeUrlString(string text, string expected) => Assert.Equal(expected, StringUtils.EscapeUrlString(text));

    [Fact]
    public void ListHelpers()
    {
        // An empty sequence and a null one both return the given fallback and do not throw.
        Assert.Equal(-3, Array.Empty<int>().MaxOrDefault(x => x, -3));
        Assert.Equal(-3, ((int[]?)null).MinOrDefault(x => x, -3));
        Assert.Equal(9, Enumerable.Range(0, 10).Where(x => x % 3 == 0).MaxOrDefault(x => x, 0));
        // No match gives an absent Optional, not -1, so the cast in the next check is valid only
        // because 7 is found.
        Assert.False(new[] { 1, 2 }.IndexOf(x => x > 5).HasValue);
        Assert.Equal(1, (int)new[] { 1, 7 }.IndexOf(x => x > 5));
        Assert.Equal([(0, "a"), (1, "b")], new[] { "a", "b" }.Enumerate());
        // 86401 seconds are one day and one second; the double overload below keeps the fraction,
        // so 1.5 gives 500 milliseconds.
        Assert.Equal(new DateTime(1970, 1, 2, 0, 0, 1, DateTimeKind.Utc), Util.UtcToDateTime(86401L));
        Assert.Equal(500, Util.UtcToDateTime(1.5).Millisecond);
    }
}

public class PooledCollectionTests
{
    [Fact]
    public void TemporaryListsComeBackEmptyAndDistinct()
    {
        var pool = TemporaryList<int>.Instance;
        var first = pool.Rent();
        var second = pool.Rent();
        Assert.NotSame(first, second);
        first.AddRange([1, 2, 3]);
        pool.Return(first);
        pool.Return(second);
        var again = pool.Rent();
        // The list returned first is handed out first, and it comes back empty although it held
        // three numbers.
        Assert.Same(first, again);
        Assert.Empty(again);
        using (var scope = pool.RentScope())
        {
            Assert.Same(second, scope.List);
            scope.List.Add(4);
        }
        // Leaving the scope returned the list and cleared it, so the 4 added inside is gone.
        Assert.Empty(second);
    }

    [Fact]
    public void ObjectPoolHandsOutOldestFirstAndInitialisesEveryRent()
    {
        int created = 0;
        var initialised = new List<object>();
        var pool = new ObjectPool<object>(() => { created++; return new object(); }, initialised.Add);
        var a = pool.Rent();
        var b = pool.Rent();
        pool.Return(a);
        pool.Return(b);
        Assert.Same(a, pool.Rent());
        Assert.Same(b, pool.Rent());
        pool.Rent();
        // The factory runs only when the pool is empty: twice at the start and once for the last
        // rent. The initialiser runs on every rent, 2 + 2 + 1 = 5 times.
        Assert.Equal(3, created);
        Assert.Equal(5, initialised.Count);
    }

    [Fact]
    public void ArrayContainerShowsOnlyTheSnapshot()
    {
        using (var empty = new List<int>().ToArrayFromPool())
        {
            Assert.Equal(0, empty.Size);
            Assert.Empty(empty.Contents);
        }
        var source = new List<int> { 5, 6, 7 };
        using var container = source.ToArrayFromPool();
        // Added after the copy was taken, so 8 must not show up. Contents is then read twice to
        // prove that it can be enumerated again.
        source.Add(8);
        Assert.Equal([5, 6, 7], container.Contents);
        Assert.Equal([5, 6, 7], container.Contents);
    }

    [Fact]
    public void NodesKnowTheirParentAndEnumerateDirectChildren()
    {
        var root = new Node<string>("root");
        var child = root.AddChild("child");
        var grandChild = child.AddChild("grand");
        Assert.True(root.IsRoot);
        Assert.False(grandChild.IsRoot);
        Assert.Same(child, grandChild.Parent);
        // Enumerating a node yields its direct children, neither the node itself nor the
        // grandchild.
        Assert.Equal(["child"], root.Select(n => n.Data));
    }
}

public class TaskExtensionsTests
{
    [Fact]
    public async Task SuppressCancellationSwallowsOnlyCancellation()
    {
        using var cts = new CancellationTokenSource();
        cts.Cancel();
        // The token is already cancelled, so the delay ends at once and the test does not wait a
        // second.
        await Task.Delay(1000, cts.Token).SuppressCancellationThrow();
        var failing = Task.FromException(new InvalidDataException("boom"));
        await Assert.ThrowsAsync<InvalidDataException>(() => failing.SuppressCancellationThrow());
    }

    [Fact]
    public void YieldStepsUntilTheTaskEndsAndRethrowsItsFailure()
    {
        // A finished task needs no step at all, so a coroutine waiting on it goes on immediately.
        Assert.False(Task.CompletedTask.Yield().MoveNext());
        var source = new TaskCompletionSource();
        var waiter = source.Task.Yield();
        Assert.True(waiter.MoveNext());
        source.SetException(new InvalidDataException("x"));
        // The failure arrives wrapped in an AggregateException, unlike with await, so callers have
        // to look at InnerException.
        var thrown = Assert.Throws<AggregateException>(() => waiter.MoveNext());
        Assert.IsType<InvalidDataException>(thrown.InnerException);
        Assert.Throws<NotSupportedException>(() => waiter.Reset());
    }
}
