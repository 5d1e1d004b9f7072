/*
 * Plays two tweens with a pause between them and a callback at the end as one sequence, ticking at
 * 1/60 second until the callback sets a flag; the cap of 600 ticks, ten seconds, outlasts the
 * longest row.
 */
using Kestrune.Engine.Tweening;

namespace Kestrune.Engine.Tests.Tweening;

public class SequenceEndCallbackTests
{
    [Theory]
    [InlineData(0.3f, 3f, 0.3f)]
    [InlineData(0.1f, 0.2f, 0.7f)]
    public void ACallbackAtTheEndOfASequenceRuns(float first, float interval, float last)
    {
        var runner = new TweenRunner();
        float a = 0;
        bool done = false;
        runner.Sequence()
            .Append(runner.To(() => a, v => a = v, 1f, first))
            .AppendInterval(interval)
            .Append(runner.To(() => a, v => a = v, 0f, last))
            .AppendCallback(() => done = true);
        for (int i = 0; i < 600 && !done; i++)
        {
            runner.Tick(1f / 60f, 1f / 60f);
        }
        Assert.True(done);
    }
}
