using Kestrune.Engine.Tweening;
using static Kestrune.Engine.Tests.Tweening.TweenTestClock;

namespace Kestrune.Engine.Tests.Tweening;

/// <summary>A kept sequence restarted plays as a new one built the same way would: the same values at every step,
/// its callbacks once a play, advanced once a tick, whether it had finished, was killed or was still running.</summary>
public class RestartTests
{
    // A rise with a fade in and out and callbacks at both ends, as the shop's sale effects are built.
    private sealed class Effect
    {
        public float Y, Alpha;
        public int Started, Finished;
        public readonly TweenRunner Runner = new();

        public Sequence Build() => Runner.Sequence()
            .AppendCallback(() => Started++)
            .Append(Runner.To(() => Y, v => Y = v, -100f, 0.5f).SetRelative())
            .Join(Runner.To(() => Alpha, v => Alpha = v, 1f, 0.125f))
            .Append(Runner.To(() => Alpha, v => Alpha = v, 0f, 0.5f))
            .AppendCallback(() => Finished++);

        // The values at a few times of one play, from a start at rest.
        public List<(float Y, float Alpha, int Started, int Finished)> Play(Func<Sequence> start)
        {
            Y = 20f;
            Alpha = 0f;
            start();
            var seen = new List<(float, float, int, int)>();
            foreach (var t in new[] { 0f, 0.0625f, 0.25f, 0.5f, 0.75f, 1f, 1.25f })
            {
                Run(Runner, t - (seen.Count == 0 ? 0f : LastAt));
                LastAt = t;
                seen.Add((Y, Alpha, Started, Finished));
            }
            LastAt = 0f;
            return seen;
        }

        private float LastAt;
    }

    public enum Before { Finished, KilledHalfway, Running }

    [Theory]
    [InlineData(Before.Finished)]
    [InlineData(Before.KilledHalfway)]
    [InlineData(Before.Running)]
    public void A_restarted_sequence_plays_as_a_new_one(Before before)
    {
        var built = new Effect();
        var fresh = new List<List<(float, float, int, int)>> { built.Play(built.Build), built.Play(built.Build) };

        var kept = new Effect();
        Sequence? sequence = null;
        var first = kept.Play(() => sequence = kept.Build());
        if (before == Before.KilledHalfway)
        {
            kept.Y = 20f;
            sequence!.Restart();
            Run(kept.Runner, 0.25f);
            sequence.Kill();
        }
        else if (before == Before.Running)
        {
            kept.Y = 20f;
            sequence!.Restart();
            Run(kept.Runner, 0.25f);
        }
        var runs = before == Before.Finished ? 1 : 2;
        var again = kept.Play(() =>
        {
            sequence!.Restart();
            return sequence;
        });

        Assert.Equal(fresh[0], first);
        // The same values at every step; each play runs both callbacks once.
        Assert.Equal(fresh[1].Select(s => (s.Item1, s.Item2)), again.Select(s => (s.Item1, s.Item2)));
        // Every play ran the start callback; only the two plays that ran to the end ran the end one.
        Assert.Equal((runs + 1, 2), (again[^1].Item3, again[^1].Item4));
        Assert.Equal(0, kept.Runner.Count);
    }

    [Fact]
    public void A_sequence_restarted_by_its_own_end_callback_advances_once_a_tick()
    {
        float x = 0f;
        var runner = new TweenRunner { DefaultEase = Ease.Linear };
        Sequence? loop = null;
        var ends = 0;
        loop = runner.Sequence()
            .Append(runner.To(() => x, v => x = v, 1f, 0.25f))
            .AppendCallback(() =>
            {
                if (++ends < 3) loop!.Restart();
            });

        Run(runner, 0.25f);
        Assert.Equal(1, ends);
        Assert.Equal(1, runner.Count);
        // Restarted within the tick that finished it: the next tick moves it by one step, not two.
        runner.Tick(Step, Step);
        Assert.Equal(Step / 0.25f, x, 5);
        Run(runner, 0.5f);
        Assert.Equal(3, ends);
        Assert.Equal(0, runner.Count);
        Assert.True(loop.IsComplete);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_sequence_whose_end_callback_restarts_it_ends_once_when_completed_or_killed_complete(bool byKill)
    {
        float x = 0f;
        var runner = new TweenRunner();
        Sequence? loop = null;
        var ends = 0;
        loop = runner.Sequence()
            .Append(runner.To(() => x, v => x = v, 1f, 0.25f))
            .AppendCallback(() =>
            {
                ends++;
                loop!.Restart();
            });
        Run(runner, 0.1f);
        if (byKill) loop.Kill(complete: true);
        else loop.Complete();
        Assert.Equal(1, ends);
        Assert.Equal(1f, x);
        Assert.False(loop.IsActive);
        Run(runner, 0.5f);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void A_restarted_tween_has_a_new_completion_and_a_nested_one_refuses()
    {
        float x = 0f;
        var runner = new TweenRunner();
        var tween = runner.To(() => x, v => x = v, 1f, 0.25f);
        var firstDone = tween.Completion;
        Run(runner, 0.25f);
        Assert.True(firstDone.IsCompletedSuccessfully);

        tween.Restart();
        var again = tween.Completion;
        Assert.False(again.IsCompleted);
        Assert.Equal(0f, x);
        // Its first step after a long frame is limited as a new tween's is.
        float y = 0f;
        var beside = new TweenRunner();
        beside.To(() => y, v => y = v, 1f, 0.25f);
        beside.Tick(0.2f, 0.2f, Step);
        runner.Tick(0.2f, 0.2f, Step);
        Assert.Equal(y, x);
        Run(runner, 0.25f);
        Assert.True(again.IsCompletedSuccessfully);
        Assert.Equal(1f, x);

        var inner = runner.To(() => x, v => x = v, 2f, 0.25f);
        runner.Sequence().Append(inner);
        Assert.Throws<InvalidOperationException>(inner.Restart);
    }
}
