using System.Reflection;
using BenchmarkDotNet.Running;
using Kestrune.Benchmarks;

// The first word names a benchmark command (a method marked [Bench]; "list" shows them all); anything else goes to
// BenchmarkDotNet. "--soft-layers" draws soft masks through their layer even where the faded edges are off screen (as
// before that was skipped).
var commands = typeof(BenchHost).Assembly.GetTypes()
    .SelectMany(t => t.GetMethods(BindingFlags.Public | BindingFlags.Static))
    .Select(m => (Method: m, Bench: m.GetCustomAttribute<BenchAttribute>()))
    .Where(c => c.Bench is not null)
    .ToDictionary(c => c.Bench!.Name, c => c, StringComparer.Ordinal);
if (args is ["list"] or ["--help"])
{
    foreach (var (name, command) in commands.OrderBy(c => c.Key, StringComparer.Ordinal))
        Console.WriteLine($"{name,-16} {command.Bench!.About}");
    Console.WriteLine("(anything else: BenchmarkDotNet, for example --filter '*')");
    return;
}
if (args is [var first, ..] && commands.TryGetValue(first, out var chosen))
{
    Kestrune.Engine.RectMask.SkipHiddenSoftEdges = !args.Contains("--soft-layers");
    Kestrune.Engine.Graphic.SkipCovered = !args.Contains("--draw-covered");
    Kestrune.Engine.Graphic.RetainBeneath = !args.Contains("--draw-fresh");
    Kestrune.Engine.Drawing.DeviceCopy.DrawInParts = !args.Contains("--copies-whole");
    chosen.Method.CreateDelegate<Action<BenchOptions>>()(new BenchOptions(Console.Out, args[1..]));
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(BenchHost).Assembly).Run(args);
