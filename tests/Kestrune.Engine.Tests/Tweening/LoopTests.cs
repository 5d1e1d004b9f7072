/*
 * Checks how tweens and sequences repeat: the value inside a cycle, the callbacks per cycle and
 * when the loop stops being active. Each test builds on its own TweenRunner and moves it on with
 * Run, whose times add up over successive calls. Most use a linear ease, so the expected value is
 * simply the fraction of the cycle, mirrored on a yoyo's odd cycles counted from 0.
 */
using Kestrune.Engine.Tweening;
using static Kestrune.Engine.Tests.Tweening.TweenTestClock;

namespace Kestrune.Engine.Tests.Tweening;

public class LoopTests
{
    /// <summary>
    /// Yoyo at 11.25 is in cycle 11, an odd one running backwards, so 1 - 0.25 = 0.75. Two yoyo
    /// loops finish back at 0, three at 1.
    /// </summary>
    [Theory]
    [InlineData(3, LoopType.Restart, 0.5f, 0.5f, true)]
    [InlineData(3, LoopType.Restart, 1.25f, 0.25f, true)]
    [InlineData(3, LoopType.Restart, 2.5f, 0.5f, true)]
    [InlineData(3, LoopType.Restart, 3.5f, 1f, false)]
    [InlineData(3, LoopType.Yoyo, 1.25f, 0.75f, true)]
    [InlineData(3, LoopType.Yoyo, 2.25f, 0.25f, true)]
    [InlineData(3, LoopType.Yoyo, 3.5f, 1f, false)]
    [InlineData(2, LoopType.Yoyo, 2.5f, 0f, false)]
    [InlineData(-1, LoopType.Restart, 10.25f, 0.25f, true)]
    [InlineData(-1, LoopType.Yoyo, 11.25f, 0.75f, true)]
    public void Loops_restart_or_mirror_each_cycle(int loops, LoopType type, float time, float expected, bool stillActive)
    {
        var r = new TweenRunner { DefaultEase = Ease.Linear };
        float x = 0f;
        int steps = 0;
        var tween = r.To(() => x, v => x = v, 1f, 1f).SetLoops(loops, type).OnStepComplete(() => steps++);
        Run(r, time);
        Assert.Equal(expected, x, 4);
        Assert.Equal(stillActive, tween.IsActive);
        // Whole cycles passed, capped at the loop count: 2.5 gives 2, and 3.5 with three loops
        // gives 3. An endless loop has no cap.
        Assert.Equal((int)Math.Min(time, loops < 0 ? float.MaxValue : loops), steps);
    }

    [Fact]
    public void A_counted_sequence_loop_runs_its_callback_once_per_cycle()
    {
        var r = new TweenRunner();
        int calls = 0;
        var s = r.Sequence().AppendInterval(0.5f).AppendCallback(() => calls++).SetLoops(3);
        Run(r, 1.25f);
        Assert.Equal(2, calls);
        // The total is now 2.25 s, past the third cycle's end at 1.5 s, and no fourth call may
        // come.
        Run(r, 1f);
        Assert.Equal(3, calls);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void An_endless_sequence_repeats_its_swing_from_the_start()
    {
        // The nudging arrow: out to -11 with InQuart, back to 0 with OutQuart, forever.
        var r = new TweenRunner();
        float x = 0f;
        r.Sequence()
            .Append(r.To(() => x, v => x = v, -11f, 0.625f).SetEase(Ease.InQuart))
            .Append(r.To(() => x, v => x = v, 0f, 0.625f).SetEase(Ease.OutQuart))
            .SetLoops(-1);
        // Halfway through the outward leg; one full 1.25 s cycle later the value must match, and
        // another half leg reaches -11.
        Run(r, 0.3125f);
        float firstCycle = x;
        Assert.InRange(firstCycle, -11f, -0.01f);
        Run(r, 1.25f);
        Assert.Equal(firstCycle, x, 4);
        Run(r, 0.3125f);
        Assert.Equal(-11f, x, 4);
    }

    [Fact]
    public void A_yoyo_sequence_plays_its_steps_backwards()
    {
        var r = new TweenRunner { DefaultEase = Ease.Linear };
        float x = 0f;
        var s = r.Sequence().Append(r.To(() => x, v => x = v, 1f, 1f)).SetLoops(2, LoopType.Yoyo);
        Run(r, 1.5f);
        Assert.Equal(0.5f, x, 4);
        Run(r, 0.5f);
        Assert.Equal(0f, x, 4);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void Completing_an_endless_loop_lands_on_the_end_values()
    {
        var r = new TweenRunner { DefaultEase = Ease.Linear };
        float x = 0f;
        var tween = r.To(() => x, v => x = v, 1f, 1f).SetLoops(-1, LoopType.Yoyo);
        Run(r, 1.25f);
        // Called at 0.75 on the way back, yet it lands on the target 1, not on the 0 this backward
        // cycle was heading for.
        tween.Complete();
        Assert.Equal(1f, x);
        Assert.False(tween.IsActive);
    }
}
