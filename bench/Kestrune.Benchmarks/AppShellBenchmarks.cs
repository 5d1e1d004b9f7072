/*
 * Times three small helpers with BenchmarkDotNet, after a setup that loads the icon so the lookup
 * is timed against a filled cache.
 */
using BenchmarkDotNet.Attributes;
using Kestrune;

namespace Kestrune.Benchmarks;

/// <summary>The app shell's per-frame helpers: the compact number format, the scratch list a button rents on
/// every drag, and a cached asset lookup.</summary>
[MemoryDiagnoser]
public class AppShellBenchmarks
{
    /// <summary>
    /// The last value is above int.MaxValue, so the array has to stay long.
    /// </summary>
    private readonly long[] _values = [999, 123_456, 1_234_567, 1_234_567_890, 9_990_000_000];
    private readonly PackagedAssets _package = new();

    [GlobalSetup]
    public void Setup()
    {
        _package.Register<string>("icon", () => "icon");
        KSAssetLoader.Source = _package;
        // Blocks until the load ends, so no timed lookup can run before it.
        KSAssetLoader.Instance.LoadAssetOnceAsync<string>("icon").GetAwaiter().GetResult();
    }

    [Benchmark]
    public int TrimDigitsEnglish()
    {
        int length = 0;
        foreach (long value in _values)
        {
            // Summing the lengths gives the method a result to return, so the calls can't be
            // optimised away as unused.
            length += DigitLimiter.TrimDigitsLocalized(value, LanguageType.English).Length;
        }
        return length;
    }

    [Benchmark]
    public int RentedScratchList()
    {
        using var scope = TemporaryList<int>.Instance.RentScope();
        scope.List.Add(1);
        scope.List.Add(2);
        return scope.List.Count;
    }

    [Benchmark]
    public string? CachedAssetLookup() => KSAssetLoader.Instance.GetCachedAsset<string>("icon");
}
