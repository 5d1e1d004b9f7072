using System.Reflection;

namespace Kestrune.Engine;

/// <summary>
/// Marks a static, parameterless method that puts its type's per-run static state back to how a fresh process
/// has it. Each type with such state declares its reset beside the state; <see cref="RunReset.ResetAll"/> finds
/// and runs them all, so a new static needs no edit anywhere else.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class ResetOnRunAttribute : Attribute;

/// <summary>Finds the <see cref="ResetOnRunAttribute"/> methods of assemblies and runs them (the program starts
/// once per process; tests start it many times in one).</summary>
public static class RunReset
{
    /// <summary>The reset methods of the given assemblies, ordered by type and method name.</summary>
    public static IReadOnlyList<MethodInfo> FindResets(IEnumerable<Assembly> assemblies)
    {
        var found = new List<MethodInfo>();
        foreach (var assembly in assemblies.Distinct())
        {
            foreach (var type in assembly.GetTypes())
            {
                foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.GetCustomAttribute<ResetOnRunAttribute>() is null)
                        continue;
                    if (m.GetParameters().Length != 0 || m.ContainsGenericParameters || type.ContainsGenericParameters)
                        throw new InvalidOperationException($"Reset {type.FullName}.{m.Name} must be static, non-generic and take no parameters.");
                    found.Add(m);
                }
            }
        }
        return found.OrderBy(m => m.DeclaringType!.FullName, StringComparer.Ordinal).ThenBy(m => m.Name, StringComparer.Ordinal).ToArray();
    }

    /// <summary>Runs every reset of <paramref name="assemblies"/>; a failing one stops the rest (its exception propagates).</summary>
    public static void ResetAll(IEnumerable<Assembly> assemblies)
    {
        foreach (var reset in FindResets(assemblies))
        {
            try
            {
                reset.Invoke(null, null);
            }
            catch (TargetInvocationException ex) when (ex.InnerException is not null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
            }
        }
    }
}
