/*
 * Checks how a tween begins, ends and reports its end: killing, completing, links, cancellation
 * tokens, awaiting, delays, start values, real time and errors in setters. Each test creates its
 * own runner, tweens local variables through getter and setter lambdas, and advances time by
 * ticking. Results are read from the variables, from counters or lists filled by callbacks, and
 * from the tween's Completion task or an await on it. Linear easing is set where a value is
 * checked midway, so that value is simply start plus elapsed share times distance.
 */
using System.Numerics;
using Kestrune.Engine.Tweening;
using static Kestrune.Engine.Tests.Tweening.TweenTestClock;

namespace Kestrune.Engine.Tests.Tweening;

public class TweenLifetimeTests
{
    /// <summary>
    /// Each value names one way to end, or try to end, a running tween; the switch in the test
    /// turns it into an action. LinkDisabledWithKillOnDestroy is the contrasting case, where the
    /// tween must survive.
    /// </summary>
    public enum Ending
    {
        Kill,
        KillCompleting,
        Complete,
        KillByTarget,
        CompleteByTarget,
        LinkDestroyed,
        LinkDisabledWithCompleteOnDisable,
        LinkDisabledWithKillOnDestroy,
        TokenCancelledCompleting,
        TokenCancelledKilling,
    }

    /// <summary>
    /// Plain settable flags with no change event, so a tween can learn of a change only by reading
    /// them.
    /// </summary>
    private sealed class FakeLink : ITweenLink
    {
        public bool IsAlive { get; set; } = true;
        public bool IsActive { get; set; } = true;
    }

    /// <summary>Keeps posted work until the test runs it, as the frame loop's queue does.</summary>
    private sealed class QueueContext : SynchronizationContext
    {
        public readonly List<(SendOrPostCallback Callback, object? State)> Posted = [];

        public override void Post(SendOrPostCallback d, object? state)
        {
            // Post arrives from the cancelling thread while the list belongs to the test thread,
            // hence the lock.
            lock (Posted) Posted.Add((d, state));
        }
    }

    [Fact]
    public void A_token_cancelled_on_another_thread_ends_the_tween_on_its_own_context()
    {
        // Cancelling from a foreign thread must not touch the tween there. The test checks this in
        // two stages: after the cancel nothing has changed except that one item is queued, and the
        // completion happens when the test thread runs that item.
        var context = new QueueContext();
        var previous = SynchronizationContext.Current;
        var r = new TweenRunner { DefaultEase = Ease.Linear };
        using var cts = new CancellationTokenSource();
        float x = 0f;
        int completions = 0;
        int? completedOnThread = null;
        // The context has to be current while the tween is built and given its token. The
        // cancelling thread has no context of its own, so the posted work can reach this queue
        // only through one taken from this thread.
        SynchronizationContext.SetSynchronizationContext(context);
        try
        {
            var tween = r.To(() => x, v => x = v, 10f, 1f)
                .SetCancellation(cts.Token, completeOnCancel: true)
                .OnComplete(() => { completions++; completedOnThread = Environment.CurrentManagedThreadId; });
            Run(r, 0.5f);

            var canceller = new Thread(cts.Cancel);
            canceller.Start();
            // Cancel runs the token's registrations before it returns, so once the thread has been
            // joined the post has been made and the checks below do not race with it.
            canceller.Join();

            Assert.Equal(5f, x);
            Assert.Equal(0, completions);
            Assert.True(tween.IsActive);
            Assert.Single(context.Posted);

            // Stands in for the frame loop: the queued work runs here, on the test thread, which
            // is the thread id the completion must record.
            context.Posted[0].Callback(context.Posted[0].State);

            Assert.Equal(10f, x);
            Assert.Equal(1, completions);
            Assert.Equal(Environment.CurrentManagedThreadId, completedOnThread);
            Assert.False(tween.IsActive);
        }
        finally
        {
            // Put back even when an assertion throws, or later code on this thread would post into
            // a queue that nobody runs.
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>
    /// The tween goes from 0 to 10 in one second and is ended at 0.5, so a plain kill leaves 5 and
    /// a completing end jumps to 10. The further 0.25 seconds separate ended from running: only a
    /// live tween gets to 7.5. Completing also runs the kill action, so completionRan implies
    /// killRan, while a kill without completion cancels the task.
    /// </summary>
    [Theory]
    // ending, value after, completion ran, kill ran, task status, still active
    [InlineData(Ending.Kill, 5f, false, true, TaskStatus.Canceled, false)]
    [InlineData(Ending.KillCompleting, 10f, true, true, TaskStatus.RanToCompletion, false)]
    [InlineData(Ending.Complete, 10f, true, true, TaskStatus.RanToCompletion, false)]
    [InlineData(Ending.KillByTarget, 5f, false, true, TaskStatus.Canceled, false)]
    [InlineData(Ending.CompleteByTarget, 10f, true, true, TaskStatus.RanToCompletion, false)]
    [InlineData(Ending.LinkDestroyed, 5f, false, true, TaskStatus.Canceled, false)]
    [InlineData(Ending.LinkDisabledWithCompleteOnDisable, 10f, true, true, TaskStatus.RanToCompletion, false)]
    [InlineData(Ending.LinkDisabledWithKillOnDestroy, 7.5f, false, false, TaskStatus.WaitingForActivation, true)]
    [InlineData(Ending.TokenCancelledCompleting, 10f, true, true, TaskStatus.RanToCompletion, false)]
    [InlineData(Ending.TokenCancelledKilling, 5f, false, true, TaskStatus.Canceled, false)]
    public void Kill_complete_and_object_lifetime_end_a_tween_as_expected(
        Ending ending, float valueAfter, bool completionRan, bool killRan, TaskStatus status, bool active)
    {
        var r = new TweenRunner { DefaultEase = Ease.Linear };
        var target = new object();
        var link = new FakeLink();
        using var cts = new CancellationTokenSource();
        float x = 0f;
        int completions = 0, kills = 0;
        var behaviour = ending == Ending.LinkDisabledWithCompleteOnDisable ? LinkBehaviour.CompleteOnDisable : LinkBehaviour.KillOnDestroy;
        var tween = r.To(() => x, v => x = v, 10f, 1f)
            .SetTarget(target)
            .SetLink(link, behaviour)
            .SetCancellation(cts.Token, completeOnCancel: ending == Ending.TokenCancelledCompleting)
            .OnComplete(() => completions++)
            .OnKill(() => kills++);
        // Taken while the tween runs, so the status checked at the end is that of a task handed
        // out before the ending.
        var task = tween.Completion;
        Run(r, 0.5f);
        Assert.Equal(5f, x);

        switch (ending)
        {
            case Ending.Kill: tween.Kill(); break;
            case Ending.KillCompleting: tween.Kill(complete: true); break;
            case Ending.Complete: tween.Complete(); break;
            // The calls by target return how many tweens they ended, one here.
            case Ending.KillByTarget: Assert.Equal(1, r.Kill(target)); break;
            case Ending.CompleteByTarget: Assert.Equal(1, r.Complete(target)); break;
            case Ending.LinkDestroyed: link.IsAlive = false; link.IsActive = false; break;
            case Ending.LinkDisabledWithCompleteOnDisable:
            case Ending.LinkDisabledWithKillOnDestroy: link.IsActive = false; break;
            case Ending.TokenCancelledCompleting:
            case Ending.TokenCancelledKilling: cts.Cancel(); break;
        }
        // These 16 ticks let the runner notice a changed link, and they would move x on if the
        // tween had wrongly stayed alive.
        Run(r, 0.25f);

        Assert.Equal(valueAfter, x);
        Assert.Equal(completionRan ? 1 : 0, completions);
        Assert.Equal(killRan ? 1 : 0, kills);
        Assert.Equal(status, task.Status);
        Assert.Equal(active, tween.IsActive);
        Assert.Equal(active, r.IsTweening(target));
    }

    /// <summary>
    /// Running out ends a tween the same way as Complete: the completion action comes first, then
    /// the kill action. The Completion task is first asked for after the end and still reports
    /// success, and the runner has let go of the tween.
    /// </summary>
    [Fact]
    public void A_tween_that_runs_out_completes_then_is_killed()
    {
        var r = new TweenRunner();
        var order = new List<string>();
        float x = 0f;
        var tween = r.To(() => x, v => x = v, 1f, 0.5f).OnComplete(() => order.Add("complete")).OnKill(() => order.Add("kill"));
        Run(r, 0.5f);
        Assert.Equal(new[] { "complete", "kill" }, order);
        Assert.Equal(1f, x);
        Assert.Equal(TaskStatus.RanToCompletion, tween.Completion.Status);
        Assert.Equal(0, r.Count);
    }

    /// <summary>
    /// Turns the outcome of an await into a word. A tween killed without completing makes the await
    /// throw OperationCanceledException; any other exception passes through and fails the test.
    /// </summary>
    private static async Task<string> AwaitTween(Tween tween)
    {
        try
        {
            await tween;
            return "completed";
        }
        catch (OperationCanceledException)
        {
            return "cancelled";
        }
    }

    [Theory]
    [InlineData(false, "cancelled")]
    [InlineData(true, "completed")]
    public async Task Awaiting_a_tween_reports_cancellation_when_it_is_killed(bool complete, string expected)
    {
        var r = new TweenRunner();
        float x = 0f;
        var tween = r.To(() => x, v => x = v, 1f, 1f);
        // The await begins before the kill and must still be pending after 0.25 seconds. The
        // second await below starts on a tween that has already ended and must give the same
        // answer instead of hanging.
        var waiting = AwaitTween(tween);
        Run(r, 0.25f);
        Assert.False(waiting.IsCompleted);
        tween.Kill(complete);
        Assert.Equal(expected, await waiting);
        Assert.Equal(expected, await AwaitTween(tween));
    }

    /// <summary>
    /// The sequence is killed at 0.25, before the child's start at 0.5, so even a child that has
    /// not begun must be cancelled, or whoever awaits it would wait for ever.
    /// </summary>
    [Fact]
    public async Task A_nested_tween_is_cancelled_when_its_sequence_is_killed()
    {
        var r = new TweenRunner();
        float x = 0f;
        var child = r.To(() => x, v => x = v, 1f, 1f);
        var s = r.Sequence().AppendInterval(0.5f).Append(child);
        Run(r, 0.25f);
        s.Kill();
        Assert.Equal("cancelled", await AwaitTween(child));
    }

    [Fact]
    public void Completion_and_kill_actions_can_be_replaced_to_wait_for_a_running_tween()
    {
        // How a view waits for the tween already running on its transform.
        var r = new TweenRunner();
        var transform = new object();
        float scale = 0.8f;
        string? closedBy = null;
        r.To(() => scale, v => scale = v, 1f, 0.5f).SetTarget(transform).OnComplete(() => closedBy = "original");
        var running = r.TweensOf(transform);
        Assert.Single(running);
        // Setting an action again replaces the earlier one, so "original" is not written. The kill
        // action also runs after a normal completion; ??= keeps it from overwriting "waiter" and
        // lets it record "killed" only when no completion came first.
        running[0].OnComplete(() => closedBy = "waiter").OnKill(() => closedBy ??= "killed");
        Run(r, 0.5f);
        Assert.Equal("waiter", closedBy);
        Assert.Empty(r.TweensOf(transform));
    }

    /// <summary>
    /// From writes 5 during the call, before any tick. After 1.5 seconds the delay has used one, so
    /// the tween is halfway from 5 to 10, which is 7.5.
    /// </summary>
    [Fact]
    public void From_values_apply_at_once_and_hold_through_the_delay()
    {
        var r = new TweenRunner { DefaultEase = Ease.Linear };
        float x = 0f;
        r.To(() => x, v => x = v, 10f, 1f).From(5f).SetDelay(1f);
        Assert.Equal(5f, x);
        Run(r, 0.5f);
        Assert.Equal(5f, x);
        Run(r, 1f);
        Assert.Equal(7.5f, x);
    }

    /// <summary>
    /// The value at the time of the call, 3, becomes the goal, and the given end value, 10, becomes
    /// the start and is written at once.
    /// </summary>
    [Fact]
    public void From_without_a_value_plays_from_the_end_value_back_to_the_current_one()
    {
        var r = new TweenRunner { DefaultEase = Ease.Linear };
        float x = 3f;
        r.To(() => x, v => x = v, 10f, 1f).From();
        Assert.Equal(10f, x);
        Run(r, 1f);
        Assert.Equal(3f, x);
    }

    [Fact]
    public void A_delayed_tween_starts_from_the_value_it_finds_when_the_delay_ends()
    {
        var r = new TweenRunner { DefaultEase = Ease.Linear };
        float x = 0f;
        var tween = r.To(() => x, v => x = v, 10f, 1f).SetDelay(0.5f);
        Run(r, 0.25f);
        // An outside change during the delay. The start is read at 0.5 seconds, so at 1 second the
        // tween is halfway from 4 to 10, which is 7; a start read at creation would give 5.
        x = 4f;
        Run(r, 0.75f);
        Assert.Equal(7f, x);
        Assert.Equal(4f, tween.StartValue);
    }

    /// <summary>
    /// Tick takes game time first and real time second. Four ticks of 0 and 0.25 give one real
    /// second and no game time, so the unscaled tween ends while the other stays at 0. DelayedCall
    /// follows real time unless told otherwise.
    /// </summary>
    [Fact]
    public void Unscaled_tweens_and_delayed_calls_follow_real_time()
    {
        var r = new TweenRunner { DefaultEase = Ease.Linear };
        float scaled = 0f, unscaled = 0f;
        int calls = 0, gameTimeCalls = 0;
        r.To(() => scaled, v => scaled = v, 1f, 1f);
        r.To(() => unscaled, v => unscaled = v, 1f, 1f).SetUnscaledTime();
        r.DelayedCall(0.75f, () => calls++);
        r.DelayedCall(0.75f, () => gameTimeCalls++, unscaled: false);
        for (int i = 0; i < 4; i++) r.Tick(0f, 0.25f); // the game is paused (time scale 0)
        Assert.Equal((0f, 1f), (scaled, unscaled));
        Assert.Equal((1, 0), (calls, gameTimeCalls));
    }

    [Fact]
    public void Whole_number_and_vector_tweens_interpolate_and_land_exactly()
    {
        var r = new TweenRunner { DefaultEase = Ease.Linear };
        int coins = 0;
        // The goal is beyond the range of int, so a long tween that went through int would fail
        // here.
        long gold = 0;
        Vector2 size = Vector2.Zero;
        Vector4 padding = new(100, 0, 100, 0);
        r.To(() => coins, v => coins = v, 3, 1f);
        r.To(() => gold, v => gold = v, 10_000_000_000L, 1f);
        r.To(() => size, v => size = v, new Vector2(200, 100), 1f);
        r.To(() => padding, v => padding = v, new Vector4(-100, 0, -100, 0), 1f);
        Run(r, 0.5f);
        Assert.Equal(2, coins); // 1.5 rounds away from zero
        Assert.Equal(5_000_000_000L, gold);
        Assert.Equal(new Vector2(100, 50), size);
        Assert.Equal(Vector4.Zero, padding);
        Run(r, 0.5f);
        Assert.Equal((3, 10_000_000_000L), (coins, gold));
    }

    /// <summary>
    /// The peak should be the start plus the punch, 1.2. The range reaches down to 1.17 because
    /// ticks sample the swing and may miss its top, and slightly above 1.2 for rounding. A minimum
    /// below 1 proves that it swings past the start, by at most 0.1, and the end must be exactly
    /// the start.
    /// </summary>
    [Fact]
    public void A_punch_swings_out_to_the_punch_and_comes_back_to_the_start()
    {
        var r = new TweenRunner();
        var scale = Vector3.One;
        float max = 1f, min = 1f;
        r.Punch(() => scale, v => scale = v, new Vector3(0.2f), 1f, vibrato: 5, elasticity: 0.5f)
            .OnUpdate(() => { max = MathF.Max(max, scale.X); min = MathF.Min(min, scale.X); });
        Run(r, 1f);
        Assert.Equal(Vector3.One, scale);
        Assert.InRange(max, 1.17f, 1.2001f);
        Assert.InRange(min, 0.9f, 0.999f);
    }

    [Fact]
    public void A_throwing_tween_is_killed_and_reported_while_the_others_keep_running()
    {
        var errors = new List<Exception>();
        var r = new TweenRunner { ExceptionHandler = errors.Add, DefaultEase = Ease.Linear };
        float x = 0f;
        // The setter throws whenever it is called. One error after 32 ticks means the tween was
        // dropped at the first failure, and x at 0.5 means its neighbour lost no tick to it.
        var bad = r.To(() => 0f, _ => throw new InvalidOperationException("broken setter"), 1f, 1f);
        r.To(() => x, v => x = v, 1f, 1f);
        Run(r, 0.5f);
        Assert.Single(errors);
        Assert.False(bad.IsActive);
        Assert.Equal(0.5f, x);
    }

    [Fact]
    public void Tweens_created_by_a_callback_start_on_the_next_tick()
    {
        var r = new TweenRunner { DefaultEase = Ease.Linear };
        float y = 0f;
        // The new tween is added while the runner is in the middle of a tick. It must not move in
        // that tick, yet must miss none after it: 32 further ticks bring y to exactly 0.5.
        r.DelayedCall(0.25f, () => r.To(() => y, v => y = v, 1f, 1f));
        Run(r, 0.25f);
        Assert.Equal(0f, y);
        Run(r, 0.5f);
        Assert.Equal(0.5f, y);
    }
}
