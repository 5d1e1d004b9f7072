using Kestrune.Engine.Tweening;

namespace Kestrune.Engine.Tests.Tweening;

/// <summary>Steps a runner in exact binary fractions of a second, so times in the tables land exactly.</summary>
internal static class TweenTestClock
{
    public const float Step = 1f / 64f;

    public static void Run(TweenRunner runner, float seconds, bool unscaledToo = true)
    {
        int steps = (int)Math.Round(seconds / Step);
        for (int i = 0; i < steps; i++) runner.Tick(Step, unscaledToo ? Step : 0f);
    }
}
