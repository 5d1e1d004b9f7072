using System.Reflection;

namespace Kestrune.Engine;

public enum StartStage
{
    /// <summary>After the host exists, before the first scene is asked for.</summary>
    BeforeFirstScene,
    /// <summary>When the first scene has finished loading.</summary>
    AfterFirstScene,
}

/// <summary>Marks a static, parameterless method the program runs at start-up; lower <see cref="Order"/> runs first.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class StartHookAttribute(StartStage stage, int order = 0) : Attribute
{
    public StartStage Stage { get; } = stage;

    public int Order { get; } = order;
}

/// <summary>
/// Start-up of the game: the game has no main function of its own; the program finds its start hooks
/// (<see cref="StartHookAttribute"/>) and runs them around the load of the first scene.
/// </summary>
public static class EngineStartup
{
    /// <summary>The hooks of <paramref name="stage"/> in the given assemblies, in run order.</summary>
    public static IReadOnlyList<MethodInfo> FindHooks(IEnumerable<Assembly> assemblies, StartStage stage) =>
        OfStage(FindAllHooks(assemblies), stage);

    private static (Assembly[] Assemblies, Task<List<(MethodInfo Method, StartHookAttribute Hook)>> Hooks)? s_prepared;

    /// <summary>
    /// Looks for the hooks of <paramref name="assemblies"/> on a pool thread, so the next <see cref="Start"/> with the
    /// same assemblies finds them ready (a program calls it first thing, while its window opens).
    /// </summary>
    public static void PrepareHooks(IEnumerable<Assembly> assemblies)
    {
        var list = assemblies.ToArray();
        s_prepared = (list, Task.Run(() => FindAllHooks(list)));
    }

    private static List<(MethodInfo Method, StartHookAttribute Hook)> TakeHooks(Assembly[] assemblies)
    {
        var prepared = s_prepared;
        s_prepared = null;
        // A failed look-up on the side is done again here, so its error is raised where start-up can report it.
        if (prepared is { } p && p.Assemblies.SequenceEqual(assemblies))
        {
            ((Task)p.Hooks).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing).GetAwaiter().GetResult();
            if (p.Hooks.IsCompletedSuccessfully)
                return p.Hooks.Result;
        }
        return FindAllHooks(assemblies);
    }

    /// <summary>Every hook of the given assemblies with its attribute (one pass over their types: the pass costs
    /// tens of milliseconds of start-up, so both stages share it).</summary>
    private static List<(MethodInfo Method, StartHookAttribute Hook)> FindAllHooks(IEnumerable<Assembly> assemblies)
    {
        var hooks = new List<(MethodInfo, StartHookAttribute)>();
        foreach (var assembly in assemblies.Distinct())
        {
            foreach (var type in assembly.GetTypes())
            {
                foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var attr = m.GetCustomAttribute<StartHookAttribute>();
                    if (attr is null)
                        continue;
                    if (m.GetParameters().Length != 0 || m.ContainsGenericParameters)
                        throw new InvalidOperationException($"Start hook {type.FullName}.{m.Name} must be static and take no parameters.");
                    hooks.Add((m, attr));
                }
            }
        }
        return hooks;
    }

    private static MethodInfo[] OfStage(List<(MethodInfo Method, StartHookAttribute Hook)> hooks, StartStage stage) =>
        hooks.Where(h => h.Hook.Stage == stage).OrderBy(h => h.Hook.Order).ThenBy(h => h.Method.DeclaringType!.FullName, StringComparer.Ordinal)
            .ThenBy(h => h.Method.Name, StringComparer.Ordinal).Select(h => h.Method).ToArray();

    /// <summary>
    /// Runs the before-hooks, asks for <paramref name="firstScene"/> and runs the after-hooks when it has loaded.
    /// A failing before-hook stops start-up (its exception propagates); a failing after-hook is logged.
    /// </summary>
    public static SceneOperation Start(string firstScene, IEnumerable<Assembly> assemblies)
    {
        var all = TakeHooks(assemblies.ToArray());
        RunHooks(OfStage(all, StartStage.BeforeFirstScene), StartStage.BeforeFirstScene);
        var op = SceneManager.LoadSceneAsync(firstScene);
        op.Completed += _ => RunHooks(OfStage(all, StartStage.AfterFirstScene), StartStage.AfterFirstScene);
        return op;
    }

    /// <summary>Runs the hooks of one stage in their order, as <see cref="Start"/> does (for a host that loads no
    /// first scene of its own, such as a test of the started shell).</summary>
    public static void RunHooks(IEnumerable<Assembly> assemblies, StartStage stage) => RunHooks(FindHooks(assemblies, stage), stage);

    private static void RunHooks(IReadOnlyList<MethodInfo> hooks, StartStage stage)
    {
        if (stage == StartStage.AfterFirstScene)
        {
            foreach (var hook in hooks)
            {
                try
                {
                    Invoke(hook);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"Start hook {hook.DeclaringType?.Name}.{hook.Name} failed");
                }
            }
            return;
        }
        // The hooks are main-thread code: what they await must resume in the frame loop, not on a pool thread.
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(EngineLoop.Current.Context);
        try
        {
            foreach (var hook in hooks)
                Invoke(hook);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    private static void Invoke(MethodInfo hook)
    {
        try
        {
            hook.Invoke(null, null);
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
        }
    }
}
