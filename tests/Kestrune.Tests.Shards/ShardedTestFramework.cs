using System.Diagnostics;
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

    // The test assembly's own executor: its test cases, its collection behaviour (one at a time), its failures
    // always reported under a test's name (FailureNamingSink).
    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName)
        => new NamingExecutor(base.CreateExecutor(s_tests.GetName()));
}

/// <summary>The test assembly's executor, its messages passed through a <see cref="FailureNamingSink"/>.</summary>
internal sealed class NamingExecutor(ITestFrameworkExecutor inner) : Xunit.LongLivedMarshalByRefObject, ITestFrameworkExecutor
{
    public ITestCase Deserialize(string value) => inner.Deserialize(value);

    public void RunAll(IMessageSink executionMessageSink, ITestFrameworkDiscoveryOptions discoveryOptions, ITestFrameworkExecutionOptions executionOptions)
        => inner.RunAll(new FailureNamingSink(executionMessageSink), discoveryOptions, executionOptions);

    public void RunTests(IEnumerable<ITestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        => inner.RunTests(testCases, new FailureNamingSink(executionMessageSink), executionOptions);

    public void Dispose() => inner.Dispose();
}

/// <summary>
/// Makes every failure of a shard show with a test's name and its message. The test adapter reports a fixture's
/// failed disposal (a class's or collection's cleanup failure) only by its exception's type, counts no failed test
/// for it and still fails the run: a "Passed!" shard with a failing exit status and no message. Such a failure is
/// passed on as it is and also as a failed result of the last test it covers, named by the cleanup and carrying the
/// whole message and stack. A test host that crashes on an unhandled exception names the test that was running
/// (or the last one that finished, whose work may have outlived it) on the error output the run prints, and a
/// test or fixture that runs for <see cref="HangLimit"/> without a word to the runner (a deadlock: the longest take
/// seconds, a minute on a crowded machine) ends the process the same way instead of holding the run until CI gives
/// up on it unnamed.
/// </summary>
internal sealed class FailureNamingSink : Xunit.LongLivedMarshalByRefObject, IMessageSink
{
    public static readonly TimeSpan HangLimit = TimeSpan.FromMinutes(10);

    private static readonly object s_gate = new();
    private static string? s_running;
    private static long s_lastMessage = Stopwatch.GetTimestamp();
    private static string? s_lastFinished;
    private static Timer? s_watchdog;

    private readonly IMessageSink _inner;

    public FailureNamingSink(IMessageSink inner)
    {
        _inner = inner;
        lock (s_gate)
        {
            if (s_watchdog is not null)
                return;
            AppDomain.CurrentDomain.UnhandledException += (_, _) => Console.Error.WriteLine(CrashNote());
            s_watchdog = new Timer(_ => EndIfHung(), null, TimeSpan.FromSeconds(10), TimeSpan.FromSeconds(10));
        }
    }

    public bool OnMessage(IMessageSinkMessage message)
    {
        string? lastFinished;
        lock (s_gate)
        {
            s_lastMessage = Stopwatch.GetTimestamp();
            if (message is ITestStarting starting)
                s_running = starting.Test.DisplayName;
            else if (message is ITestFinished finished)
                (s_running, s_lastFinished) = (null, finished.Test.DisplayName);
            else if (message is ITestAssemblyFinished)
                s_watchdog?.Change(Timeout.Infinite, Timeout.Infinite);
            lastFinished = s_lastFinished;
        }
        var passedOn = _inner.OnMessage(message);
        if (AsFailedTest(message, lastFinished) is not { } failed)
            return passedOn;
        // The adapter knows a test by its start: the failure's result is a test of its own, started and finished.
        return _inner.OnMessage(new TestStarting(failed.Test)) & _inner.OnMessage(failed)
            & _inner.OnMessage(new TestFinished(failed.Test, 0m, null)) && passedOn;
    }

    /// <summary>The line a crashing test host writes: the test it ran, or the last that finished.</summary>
    private static string CrashNote()
    {
        lock (s_gate)
        {
            return s_running is not null
                ? $"The test host crashed while running {s_running}."
                : $"The test host crashed between tests, after {s_lastFinished ?? "no test"} finished.";
        }
    }

    private static void EndIfHung()
    {
        string note;
        lock (s_gate)
        {
            if (Stopwatch.GetElapsedTime(s_lastMessage) < HangLimit || System.Diagnostics.Debugger.IsAttached)
                return;
            note = (s_running is not null ? $"The test {s_running} ran" : $"After {s_lastFinished ?? "no test"} finished, the run went on")
                + $" for {HangLimit.TotalMinutes:0} minutes without a word: the test host was ended.";
        }
        Environment.FailFast(note);
    }

    /// <summary>A cleanup failure as a failed result of a test case it covers, named by the cleanup and the test
    /// that finished last before it; null for other messages.</summary>
    private static ITestFailed? AsFailedTest(IMessageSinkMessage message, string? lastFinished)
    {
        var what = message switch
        {
            ITestAssemblyCleanupFailure m => $"Test Assembly Cleanup Failure ({m.TestAssembly.Assembly.Name})",
            ITestCollectionCleanupFailure m => $"Test Collection Cleanup Failure ({m.TestCollection.DisplayName})",
            ITestClassCleanupFailure m => $"Test Class Cleanup Failure ({m.TestClass.Class.Name})",
            ITestMethodCleanupFailure m => $"Test Method Cleanup Failure ({m.TestClass.Class.Name}.{m.TestMethod.Method.Name})",
            ITestCaseCleanupFailure m => $"Test Case Cleanup Failure ({m.TestCase.DisplayName})",
            ITestCleanupFailure m => $"Test Cleanup Failure ({m.Test.DisplayName})",
            _ => null,
        };
        if (what is null || message is not (IExecutionMessage execution and IFailureInformation failure))
            return null;
        var testCase = execution.TestCases.LastOrDefault();
        if (testCase is null)
            return null;
        return new TestFailed(new CleanupTest(testCase, $"[{what}] after {lastFinished ?? testCase.DisplayName}"), 0m, null,
            failure.ExceptionTypes, failure.Messages, failure.StackTraces, failure.ExceptionParentIndices);
    }

    private sealed class CleanupTest(ITestCase testCase, string displayName) : Xunit.LongLivedMarshalByRefObject, ITest
    {
        public string DisplayName => displayName;

        public ITestCase TestCase => testCase;
    }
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
