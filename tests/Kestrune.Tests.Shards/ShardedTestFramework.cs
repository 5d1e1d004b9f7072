using System.Reflection;
using System.Text;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Kestrune.Tests.Shards;

/// <summary>
/// Runs one share of the game's tests (<c>Kestrune.Tests</c>) in this test process. The engine keeps one loop per
/// process, so the game's tests run one at a time inside a process; the solution's test run starts one process per
/// shard project instead, each with this framework, and together they run every test exactly once.
/// <para>
/// Every shard discovers the whole test assembly and deals its test collections out the same way: a collection
/// (a test class, or the classes of one <c>[Collection]</c>) stays whole in one shard, with its fixtures; the
/// collections are dealt longest first (by the durations in <c>durations.txt</c>, a collection not listed there
/// by its test count times the listed tests' mean) to the shard with the least so far. A test added anywhere is
/// dealt to some shard without any list being edited; the list only keeps the shards even.
/// </para>
/// </summary>
public sealed class ShardedTestFramework(IMessageSink diagnosticMessageSink) : XunitTestFramework(diagnosticMessageSink)
{
    private static readonly Assembly s_tests = typeof(Kestrune.Tests.LocalServer).Assembly;

    protected override ITestFrameworkDiscoverer CreateDiscoverer(IAssemblyInfo assemblyInfo)
        => new ShardDiscoverer(new XunitTestFrameworkDiscoverer(Reflector.Wrap(s_tests), SourceInformationProvider, DiagnosticMessageSink),
            ShardInfo.Of(Assembly.GetExecutingAssembly()));

    // The test assembly's own executor: its test cases, its collection behaviour (one at a time).
    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName)
        => base.CreateExecutor(s_tests.GetName());
}

/// <summary>This process's shard: its number (from 1) and the count, from the shard project's assembly metadata;
/// <c>KESTRUNE_TEST_SHARD=all</c> makes a shard run every test (to run them all in one process).</summary>
internal sealed record ShardInfo(int Number, int Count)
{
    public static ShardInfo Of(Assembly assembly)
    {
        if (string.Equals(Environment.GetEnvironmentVariable("KESTRUNE_TEST_SHARD"), "all", StringComparison.OrdinalIgnoreCase))
            return new ShardInfo(1, 1);
        string Meta(string key) => assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == key)?.Value
            ?? throw new InvalidOperationException($"The shard assembly {assembly.GetName().Name} has no {key} metadata.");
        var number = int.Parse(Meta("TestShard"), System.Globalization.CultureInfo.InvariantCulture);
        var count = int.Parse(Meta("TestShardCount"), System.Globalization.CultureInfo.InvariantCulture);
        if (number < 1 || number > count)
            throw new InvalidOperationException($"Shard {number} of {count} does not exist.");
        return new ShardInfo(number, count);
    }
}

/// <summary>The whole assembly's discoverer, passing on only this shard's test cases.</summary>
internal sealed class ShardDiscoverer(ITestFrameworkDiscoverer inner, ShardInfo shard) : Xunit.LongLivedMarshalByRefObject, ITestFrameworkDiscoverer
{
    public string TargetFramework => inner.TargetFramework;

    public string TestFrameworkDisplayName => inner.TestFrameworkDisplayName + $" (shard {shard.Number} of {shard.Count})";

    public void Find(bool includeSourceInformation, IMessageSink discoveryMessageSink, ITestFrameworkDiscoveryOptions discoveryOptions)
        => inner.Find(includeSourceInformation, new ShardSink(discoveryMessageSink, shard), discoveryOptions);

    public void Find(string typeName, bool includeSourceInformation, IMessageSink discoveryMessageSink, ITestFrameworkDiscoveryOptions discoveryOptions)
        => inner.Find(typeName, includeSourceInformation, new ShardSink(discoveryMessageSink, shard), discoveryOptions);

    public string Serialize(ITestCase testCase) => inner.Serialize(testCase);

    public void Dispose() => inner.Dispose();
}

/// <summary>Holds the discovered test cases until discovery is complete, then passes on this shard's.</summary>
internal sealed class ShardSink(IMessageSink inner, ShardInfo shard) : Xunit.LongLivedMarshalByRefObject, IMessageSink
{
    private readonly List<ITestCaseDiscoveryMessage> _found = [];

    public bool OnMessage(IMessageSinkMessage message)
    {
        if (message is ITestCaseDiscoveryMessage found)
        {
            lock (_found)
                _found.Add(found);
            return true;
        }
        if (message is IDiscoveryCompleteMessage)
        {
            List<ITestCaseDiscoveryMessage> all;
            lock (_found)
                all = [.. _found];
            var mine = ShardDealer.Deal(all.Select(m => m.TestCase.TestMethod.TestClass.TestCollection.DisplayName), shard, ShardDealer.LoadDurations());
            foreach (var m in all)
            {
                if (mine.Contains(m.TestCase.TestMethod.TestClass.TestCollection.DisplayName) && !inner.OnMessage(m))
                    return false;
            }
        }
        return inner.OnMessage(message);
    }
}

/// <summary>Deals test collections to shards, longest first, each to the shard with the least time so far.</summary>
internal static class ShardDealer
{
    /// <summary>The collections shard <paramref name="shard"/> runs, of the collections named once per test case.</summary>
    public static HashSet<string> Deal(IEnumerable<string> collectionOfEachTest, ShardInfo shard, IReadOnlyDictionary<string, double> durations)
    {
        var counts = collectionOfEachTest.GroupBy(c => c, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.Count(), StringComparer.Ordinal);
        var listedTests = counts.Where(c => durations.ContainsKey(c.Key)).Sum(c => c.Value);
        var perTest = listedTests > 0 ? counts.Where(c => durations.ContainsKey(c.Key)).Sum(c => durations[c.Key]) / listedTests : 1.0;
        var order = counts
            .Select(c => (Name: c.Key, Cost: durations.TryGetValue(c.Key, out var d) ? d : c.Value * perTest))
            .OrderByDescending(c => c.Cost)
            .ThenBy(c => c.Name, StringComparer.Ordinal);
        var load = new double[shard.Count];
        var mine = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (name, cost) in order)
        {
            var least = 0;
            for (var i = 1; i < load.Length; i++)
            {
                if (load[i] < load[least])
                    least = i;
            }
            load[least] += cost;
            if (least == shard.Number - 1)
                mine.Add(name);
        }
        return mine;
    }

    /// <summary>The collections' measured seconds (lines "seconds collection"), beside the assembly.</summary>
    public static IReadOnlyDictionary<string, double> LoadDurations()
    {
        var found = new Dictionary<string, double>(StringComparer.Ordinal);
        var path = Path.Combine(AppContext.BaseDirectory, "durations.txt");
        if (!File.Exists(path))
            return found;
        foreach (var line in File.ReadLines(path, Encoding.UTF8))
        {
            var space = line.IndexOf(' ');
            if (line.StartsWith('#') || space <= 0)
                continue;
            if (double.TryParse(line.AsSpan(0, space), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var seconds))
                found[line[(space + 1)..].Trim()] = seconds;
        }
        return found;
    }
}
