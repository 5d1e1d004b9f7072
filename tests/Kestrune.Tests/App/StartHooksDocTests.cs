using System.Reflection;
using Kestrune.Engine;
using Kestrune.Tests.Support;

namespace Kestrune.Tests.App;

/// <summary>docs/scenes.md's start-hook table is where a newcomer learns the order the game starts in: it must
/// name every hook the program runs, with the order constant the hook is given.</summary>
public sealed class StartHooksDocTests
{
    [Fact]
    public void TheTableNamesEveryStartHookWithItsOrder()
    {
        var rows = File.ReadAllLines(Path.Combine(RepositoryPaths.Root, "docs", "scenes.md"))
            .Where(l => l.StartsWith("| `StartOrder.", StringComparison.Ordinal)).ToList();
        var orders = typeof(StartOrder).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral).ToDictionary(f => (int)f.GetRawConstantValue()!, f => f.Name);
        var hooks = GameAssemblies.All.SelectMany(a => a.GetTypes())
            .SelectMany(t => t.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
            .Select(m => (Method: m, Hook: m.GetCustomAttribute<StartHookAttribute>()))
            .Where(h => h.Hook is not null).ToList();
        Assert.NotEmpty(hooks);

        var missing = hooks
            .Select(h => (Name: $"`{h.Method.DeclaringType!.Name}.{h.Method.Name}`", Order: $"`StartOrder.{orders[h.Hook!.Order]}`"))
            .Where(h => !rows.Exists(r => r.Contains(h.Name, StringComparison.Ordinal) && r.StartsWith("| " + h.Order, StringComparison.Ordinal)))
            .Select(h => $"{h.Order} {h.Name}").ToList();
        Assert.True(missing.Count == 0, "docs/scenes.md's start-hook table lacks: " + string.Join(", ", missing));
    }
}
