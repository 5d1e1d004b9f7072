/*
 * Checks how a sequence places tweens, pauses and callbacks on one timeline and drives them from
 * the runner's ticks. Most tests build a sequence from tweens over local variables, advance the
 * clock in steps of 1/64 second and compare the variables with values worked out by hand. Linear
 * easing makes a value equal to the elapsed share of its tween, and binary fractions let the
 * comparisons be exact. One shared timeline with overlapping steps serves the placement, duration
 * and completion tests.
 */
using Kestrune.Engine.Tweening;
using static Kestrune.Engine.Tests.Tweening.TweenTestClock;

namespace Kestrune.Engine.Tests.Tweening;

public class SequenceTests
{
    /// <summary>
    /// Each letter is the value of one step, so reading all five at a given time shows which steps
    /// have started, are running or have ended.
    /// </summary>
    private sealed class Timeline
    {
        public float A, B, C, D, E;
        public float? CallbackAt;
        public readonly TweenRunner Runner = new() { DefaultEase = Ease.Linear };
        public readonly Sequence Sequence;
        public float Now;

        public Timeline()
        {
            var r = Runner;
            Sequence = r.Sequence()
                .Append(r.To(() => A, v => A = v, 1f, 1f))          // 0 .. 1
                .Join(r.To(() => B, v => B = v, 1f, 0.5f))          // 0 .. 0.5
                .Insert(0.25f, r.To(() => C, v => C = v, 1f, 0.5f)) // 0.25 .. 0.75
                .AppendInterval(0.5f)                               // 1 .. 1.5
                .AppendCallback(() => CallbackAt = Now)             // 1.5
                .Append(r.To(() => D, v => D = v, 1f, 1f))          // 1.5 .. 2.5
                .Join(r.To(() => E, v => E = v, 1f, 0.25f));        // 1.5 .. 1.75
        }

        /// <summary>
        /// Now moves forward before the tick, so a callback run inside that tick records the time
        /// the tick reaches. That is why CallbackAt can be exactly 1.5. Time runs forward only: a
        /// target at or before Now does nothing.
        /// </summary>
        public void RunTo(float time)
        {
            while (Now < time)
            {
                Now += Step;
                Runner.Tick(Step, Step);
            }
        }
    }

    /// <summary>
    /// Row 1.625 shows the arithmetic: D and E both begin at 1.5, so 0.125 seconds have passed,
    /// which is 0.125 of D's one second but half of E's 0.25 seconds.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f, 0.5f, 0f, 0f, 0f, false)]
    [InlineData(0.5f, 0.5f, 1f, 0.5f, 0f, 0f, false)]
    [InlineData(0.75f, 0.75f, 1f, 1f, 0f, 0f, false)]
    [InlineData(1.25f, 1f, 1f, 1f, 0f, 0f, false)]
    [InlineData(1.5f, 1f, 1f, 1f, 0f, 0f, true)]
    [InlineData(1.625f, 1f, 1f, 1f, 0.125f, 0.5f, true)]
    [InlineData(2f, 1f, 1f, 1f, 0.5f, 1f, true)]
    [InlineData(2.5f, 1f, 1f, 1f, 1f, 1f, true)]
    public void Append_join_insert_interval_and_callback_place_steps_on_one_timeline(
        float time, float a, float b, float c, float d, float e, bool callbackRan)
    {
        var tl = new Timeline();
        tl.RunTo(time);
        Assert.Equal((a, b, c, d, e), (tl.A, tl.B, tl.C, tl.D, tl.E));
        Assert.Equal(callbackRan, tl.CallbackAt is not null);
        if (callbackRan) Assert.Equal(1.5f, tl.CallbackAt!.Value);
        // The sequence is already inactive after the tick that reaches 2.5, not one tick later.
        Assert.Equal(time < 2.5f, tl.Sequence.IsActive);
    }

    [Fact]
    public void Sequence_duration_spans_its_latest_step()
    {
        // The last Append starts at 1.5 and lasts 1 second; its joined partner ends earlier, at
        // 1.75, and adds nothing.
        Assert.Equal(2.5f, new Timeline().Sequence.Duration);
    }

    [Fact]
    public void Completing_a_sequence_jumps_every_step_to_its_end_and_runs_each_callback_once()
    {
        // Completion comes at 0.25, when A and B are under way, C is about to move and D and E
        // have not begun, so the jump has to cover steps in every state. Running on to 3, past the
        // natural end at 2.5, shows that completion is not reported again.
        var tl = new Timeline();
        int completions = 0;
        tl.Sequence.OnComplete(() => completions++);
        tl.RunTo(0.25f);
        tl.Sequence.Complete();
        Assert.Equal((1f, 1f, 1f, 1f, 1f), (tl.A, tl.B, tl.C, tl.D, tl.E));
        Assert.NotNull(tl.CallbackAt);
        Assert.Equal(1, completions);
        Assert.False(tl.Sequence.IsActive);
        tl.RunTo(3f);
        Assert.Equal(1, completions);
    }

    /// <summary>
    /// Join shares the start of the step added before it, and an interval counts as such a step.
    /// The tween therefore runs from 0 to 0.5 and is halfway at 0.25; placed after the pause, it
    /// would still be 0.
    /// </summary>
    [Fact]
    public void Join_after_an_interval_starts_with_the_interval()
    {
        var r = new TweenRunner { DefaultEase = Ease.Linear };
        float x = 0f;
        r.Sequence().AppendInterval(1f).Join(r.To(() => x, v => x = v, 1f, 0.5f));
        Run(r, 0.25f);
        Assert.Equal(0.5f, x);
    }

    [Fact]
    public void Prepend_moves_existing_steps_later()
    {
        var r = new TweenRunner { DefaultEase = Ease.Linear };
        float x = 0f, y = 0f;
        // After Prepend, y takes 0 to 0.5 and x moves to 0.5 to 1. At 0.25 only y is halfway; at
        // 0.75 y has ended and x is halfway.
        var s = r.Sequence().Append(r.To(() => x, v => x = v, 1f, 0.5f)).Prepend(r.To(() => y, v => y = v, 1f, 0.5f));
        Assert.Equal(1f, s.Duration);
        Run(r, 0.25f);
        Assert.Equal((0f, 0.5f), (x, y));
        Run(r, 0.5f);
        Assert.Equal((0.5f, 1f), (x, y));
    }

    [Fact]
    public void Relative_steps_take_their_start_when_they_begin()
    {
        // A jump: up by 10, then down by 10, each relative to where the previous step left the value.
        var r = new TweenRunner { DefaultEase = Ease.Linear };
        // Starting at 5 rather than 0 tells the cases apart: the second step runs from 15 back to
        // 5 and passes 10 halfway. Had it taken its start when the sequence was built, it would
        // head for -5.
        float y = 5f;
        r.Sequence()
            .Append(r.To(() => y, v => y = v, 10f, 0.125f).SetRelative())
            .Append(r.To(() => y, v => y = v, -10f, 0.125f).SetRelative());
        Run(r, 0.125f);
        Assert.Equal(15f, y);
        Run(r, 0.0625f);
        Assert.Equal(10f, y);
        Run(r, 0.0625f);
        Assert.Equal(5f, y);
    }

    [Fact]
    public void From_values_in_a_sequence_apply_when_the_sequence_is_built()
    {
        var r = new TweenRunner();
        float alpha = 1f, y = 0f;
        r.Sequence()
            .AppendInterval(0.5f)
            .Append(r.To(() => alpha, v => alpha = v, 1f, 0.25f).From(0f))
            .Join(r.To(() => y, v => y = v, 0f, 0.25f).From(24f));
        // No tick has run yet, so From itself wrote these values. They hold at 0.25, inside the
        // pause, and both tweens end at 0.75.
        Assert.Equal((0f, 24f), (alpha, y));
        Run(r, 0.25f);
        Assert.Equal((0f, 24f), (alpha, y));
        Run(r, 0.5f);
        Assert.Equal((1f, 0f), (alpha, y));
    }

    [Fact]
    public void A_tween_in_a_sequence_is_driven_only_by_the_sequence()
    {
        var r = new TweenRunner { DefaultEase = Ease.Linear };
        float x = 0f;
        var child = r.To(() => x, v => x = v, 1f, 1f);
        var s = r.Sequence().AppendInterval(1f).Append(child);
        // Appending hands the child over to the sequence, so the runner counts one tween, not two.
        // If the runner also ticked the child, x would be 0.5 after half a second instead of 0. A
        // child that already has a sequence is refused by a second one.
        Assert.Equal(1, r.Count);
        Assert.True(child.IsNested);
        Run(r, 0.5f);
        Assert.Equal(0f, x);
        Assert.Throws<InvalidOperationException>(() => r.Sequence().Append(child));
        // At 1.5 seconds in all, the pause has used one second and the child is halfway through
        // its own.
        Run(r, 1f);
        Assert.Equal(0.5f, x);
        Assert.True(s.IsActive);
    }
}
