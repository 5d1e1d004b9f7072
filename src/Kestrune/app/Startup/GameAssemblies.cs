using System.Reflection;

namespace Kestrune;

/// <summary>The assemblies whose start hooks and resets make up the game: the desktop program and the tests'
/// host search the same list.</summary>
public static class GameAssemblies
{
    public static readonly IReadOnlyList<Assembly> All = [typeof(GameAssemblies).Assembly];
}
