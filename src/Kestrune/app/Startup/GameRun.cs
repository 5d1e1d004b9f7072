namespace Kestrune;

/// <summary>One run of the game in this process. The program runs once; tests start the game many times in one
/// process and reset between starts.</summary>
public static class GameRun
{
    /// <summary>Puts every per-run static of the game back to a fresh process's state: each declares its own
    /// reset (<see cref="ResetOnRunAttribute"/>) where it is defined.</summary>
    public static void Reset() => RunReset.ResetAll(GameAssemblies.All);
}
