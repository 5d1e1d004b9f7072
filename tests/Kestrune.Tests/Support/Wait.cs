using System.Diagnostics;
using Kestrune.Engine;
using Kestrune.Engine.Hosting;

namespace Kestrune.Tests;

/// <summary>The one way a test waits for the game: frames are stepped, and real time passes between them, so
/// answers of the loopback server and pool work arrive, until the condition holds or the wall-clock limit ends.</summary>
public static class Wait
{
    /// <summary>Wall-clock bound of one wait; the server answers within milliseconds on loopback.</summary>
    public const double LimitSecs = 30;

    /// <summary>Steps <paramref name="host"/> until <paramref name="condition"/> holds; on time-out throws with
    /// <paramref name="what"/> and what <paramref name="describe"/> tells of the screen.</summary>
    public static void Until(HeadlessHost host, Func<bool> condition, string what, double limitSecs = LimitSecs,
        Func<string>? describe = null)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > limitSecs)
            {
                var scenes = string.Join(", ", SceneManager.LoadedScenes.Select(s => s.Name));
                throw new TimeoutException($"Waited {limitSecs} s for {what}. Scenes: {scenes}" + (describe is null ? "" : "\n" + describe()));
            }
            host.StepFrame();
            Thread.Sleep(1);
        }
    }
}
