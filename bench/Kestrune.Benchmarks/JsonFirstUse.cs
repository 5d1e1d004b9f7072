using System.Diagnostics;
using System.Globalization;
using Kestrune.Masterdata;
using Kestrune.Protocol;

namespace Kestrune.Benchmarks;

/// <summary>
/// The "json-first-use" argument: how long the first read of the master data and of the texts takes in a new
/// process (the one-time work of making their readers plus the read), then a warm read; "json-first-use prepared"
/// first runs <see cref="KestruneJson.Prepare"/> (what the desktop program does on a pool thread at start).
/// Run it a few times: each run is one cold process.
/// </summary>
public static class JsonFirstUse
{
    [Bench("json-first-use", "the first JSON read of the master data in a new process [prepared]")]
    public static void Run(BenchOptions options) => Run(options.Output, options.Has("prepared"));

    public static void Run(TextWriter output, bool prepared)
    {
        var p0 = Stopwatch.GetTimestamp();
        if (prepared)
            KestruneJson.Prepare();
        var prepare = Stopwatch.GetElapsedTime(p0).TotalMilliseconds;
        var master = File.ReadAllBytes(MasterDataCacheBenchmarks.FindSampleData());
        var texts = File.ReadAllBytes(Path.Combine(Path.GetDirectoryName(MasterDataCacheBenchmarks.FindSampleData())!, "localization_en.json"));
        var t0 = Stopwatch.GetTimestamp();
        KestruneJson.Deserialize<MasterDataTables>(master);
        var firstMaster = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        t0 = Stopwatch.GetTimestamp();
        KestruneJson.Deserialize<LocalizationJson>(texts);
        var firstTexts = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        t0 = Stopwatch.GetTimestamp();
        KestruneJson.Deserialize<MasterDataTables>(master);
        var warmMaster = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{(prepared ? $"prepared in {prepare:0.0} ms, then " : "")}first master data read {firstMaster:0.0} ms, first texts read {firstTexts:0.0} ms, warm master data read {warmMaster:0.0} ms"));
    }
}
