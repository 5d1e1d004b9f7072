namespace Kestrune;

/// <summary>Success rolls in ten-thousandths, shuffles and picks.</summary>
public static class RandomUtils
{
    /// <summary>The denominator of success chances.</summary>
    public const int RandomBaseValue = 10000;

    /// <summary>The shared process-wide generator behind every roll that is not given its own source.</summary>
    public sealed class DefaultRandomValueProvider : IRandomValueProvider
    {
        private static DefaultRandomValueProvider? _default;

        [ResetOnRun]
        private static void ResetRunState() => _default = null;

        public static DefaultRandomValueProvider Default => _default ??= new DefaultRandomValueProvider(new Random());

        /// <summary>Starts the shared generator over from <paramref name="seed"/>, so a run's draws repeat (a test
        /// host or a recorded session sets it at the start; the next run gets an unseeded one again).</summary>
        public static void UseSeed(int seed) => _default = new DefaultRandomValueProvider(new Random(seed));

        private readonly Random _random;

        private DefaultRandomValueProvider(Random random) => _random = random;

        public int Next(int minInclusive, int maxExclusive) => _random.Next(minInclusive, maxExclusive);

        /// <summary>A draw from [0, 1).</summary>
        public double NextDouble() => _random.NextDouble();
    }

    /// <summary>True when a draw from 0..9999 is at most <paramref name="failThreshold"/>.</summary>
    public static bool DetermineSuccess(int failThreshold, IRandomValueProvider? randomValueProvider = null)
    {
        var provider = randomValueProvider ?? DefaultRandomValueProvider.Default;
        int r = provider.Next(0, RandomBaseValue);
        return r <= failThreshold;
    }

    /// <summary>A new array holding the items in random order (Fisher-Yates from the end).</summary>
    public static int[] Shuffle(IEnumerable<int> items, IRandomValueProvider? randomValueProvider = null)
    {
        var provider = randomValueProvider ?? DefaultRandomValueProvider.Default;
        int[] result = items.ToArray();
        for (int i = result.Length - 1; i >= 0; i--)
        {
            int j = provider.Next(0, i + 1);
            (result[i], result[j]) = (result[j], result[i]);
        }
        return result;
    }

    public static T Pick<T>(IReadOnlyList<T> items, IRandomValueProvider? randomValueProvider = null)
    {
        var provider = randomValueProvider ?? DefaultRandomValueProvider.Default;
        return items[provider.Next(0, items.Count)];
    }

    public static T PickUsingWeights<T>(IReadOnlyList<T> items, Func<T, int> weightPicker,
        IRandomValueProvider? randomValueProvider = null)
    {
        var provider = randomValueProvider ?? DefaultRandomValueProvider.Default;
        int sum = 0;
        foreach (var item in items)
        {
            sum += weightPicker(item);
        }
        int randomValue = sum >= 1 ? provider.Next(1, sum + 1) : 1;
        int running = 0;
        foreach (var item in items)
        {
            running += weightPicker(item);
            if (running >= randomValue)
            {
                return item;
            }
        }
        throw new InvalidOperationException($"something went wrong: randomValue={randomValue}, sum={running}");
    }
}
