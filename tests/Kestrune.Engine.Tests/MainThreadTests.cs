/*
 * Checks how awaited, posted and delayed work gets back into the frame loop, and how frames move
 * game time and real time. The test's own thread plays the main thread: it steps the frames
 * itself, so pending continuations run only while it keeps stepping. Time is static, and tests
 * that change its scale set it back to 1 before they end.
 */
using Kestrune.Engine.Hosting;

namespace Kestrune.Engine.Tests;

public sealed class MainThreadTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Starts the work from a Start hook, so its awaits begin inside a frame as they would in game
    /// code.
    /// </summary>
    private sealed class AsyncRunner : ScriptBehaviour
    {
        public Func<Task>? Work;
        public Task? Running;

        protected override void Start() => Running = Work!();
    }

    /// <summary>
    /// Work must be set before the step, since that frame's Start calls it. The returned task may
    /// still be unfinished, and the caller has to step on until it completes.
    /// </summary>
    private Task RunInGame(Func<Task> work)
    {
        var runner = new GameObject("runner").AddComponent<AsyncRunner>();
        runner.Work = work;
        _host.StepFrames(1);
        return runner.Running!;
    }

    [Fact]
    public void Awaits_in_game_code_resume_on_the_main_thread()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        var task = RunInGame(async () =>
        {
            // Leaves for the thread pool, so the next line shows where the continuation lands; the
            // Yield below does the same without a pool thread.
            await Task.Run(() => { });
            threads.Add(Environment.CurrentManagedThreadId);
            await Task.Yield();
            threads.Add(Environment.CurrentManagedThreadId);
        });
        // The pool's work can be slow on a loaded machine: give it seconds, but stop as soon as it is done.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!task.IsCompleted && DateTime.UtcNow < deadline)
        {
            _host.StepFrames(1);
            // Gives the pool thread time to finish between frames.
            Thread.Sleep(1);
        }
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal([mainThread, mainThread], threads);
    }

    private sealed class Ticking : ScriptBehaviour
    {
        public int Updates;

        protected override void Update() => Updates++;
    }

    [Fact]
    public void A_behaviour_enabled_or_disabled_off_the_main_thread_is_refused_there_and_the_frame_goes_on()
    {
        var kept = new GameObject("kept").AddComponent<Ticking>();
        var late = new GameObject("late");
        late.SetActive(false);
        var lateTicker = late.AddComponent<Ticking>();
        _host.StepFrames(1);

        // A continuation that lost the main-thread context, as a pool thread runs it (a thread of its own here: a
        // waited-for task may be run inline on the waiting thread).
        static Exception? OnAnotherThread(Action work)
        {
            Exception? caught = null;
            var thread = new Thread(() =>
            {
                try { work(); }
                catch (Exception ex) { caught = ex; }
            });
            thread.Start();
            thread.Join();
            return caught;
        }
        var error = Assert.IsType<InvalidOperationException>(OnAnotherThread(() => late.SetActive(true)));
        Assert.Contains("off the main thread", error.Message, StringComparison.Ordinal);
        Assert.IsType<InvalidOperationException>(OnAnotherThread(() => kept.Enabled = false));

        var before = kept.Updates;
        _host.StepFrames(3);
        // Three more updates show that the refused disabling left the behaviour running; the
        // refused activation left the other without a single update.
        Assert.Equal(before + 3, kept.Updates);
        Assert.Equal(0, lateTicker.Updates);
    }

    [Fact]
    public void Game_code_invoked_from_a_test_resumes_in_the_frame_loop()
    {
        var resumedInFrame = false;
        var task = _host.Invoke(async () =>
        {
            await GameDelay.Seconds(0.5f);
            // Records whether the continuation runs inside a frame, not just whether it runs.
            resumedInFrame = EngineLoop.Current.IsInFrame;
        });
        // 0.4 of the 0.5 seconds have passed here; the next step brings the total to 0.6 and
        // completes the delay.
        _host.Step(0.4f);
        Assert.False(task.IsCompleted);
        _host.Step(0.2f);
        Assert.True(task.IsCompletedSuccessfully);
        Assert.True(resumedInFrame);
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_in_the_next_frame_on_the_main_thread()
    {
        // No managed thread has the id -1, so it marks that the posted work has not run. It is
        // checked after Join, when the post is surely made but no frame has been stepped.
        var ran = -1;
        var poster = new Thread(() => MainThread.Post(() => ran = Environment.CurrentManagedThreadId));
        poster.Start();
        poster.Join();
        Assert.Equal(-1, ran);
        _host.StepFrames(1);
        Assert.Equal(Environment.CurrentManagedThreadId, ran);
    }

    /// <summary>
    /// A stepped frame lasts 1/60 second, so 1 second takes 60 frames and half a second 30. The
    /// delay must still be pending one frame earlier.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 60)]
    [InlineData(true, 0.5f, 30)]
    public void Delays_finish_after_their_game_or_real_seconds(bool realtime, float seconds, int frames)
    {
        var task = GameDelay.Seconds(seconds, default, realtime);
        _host.StepFrames(frames - 1);
        Assert.False(task.IsCompleted);
        _host.StepFrames(1);
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void Game_time_delays_wait_while_time_is_stopped_but_real_time_ones_do_not()
    {
        var game = GameDelay.Seconds(0.1f);
        var real = GameDelay.Seconds(0.1f, realtime: true);
        // With the scale at 0 the half-second step moves real time only, so just the real-time
        // delay ends.
        Time.TimeScale = 0;
        _host.Step(0.5f);
        Assert.False(game.IsCompleted);
        Assert.True(real.IsCompleted);
        Time.TimeScale = 1;
        _host.Step(0.2f);
        Assert.True(game.IsCompleted);
    }

    [Fact]
    public async Task Cancelled_delays_fault_as_cancelled_and_the_cancellation_can_be_swallowed()
    {
        using var cts = new CancellationTokenSource();
        var delay = GameDelay.Seconds(10, cts.Token);
        // Wraps the delay in a task that yields false on cancellation instead of throwing. No
        // frame is stepped: cancelling alone completes both.
        var swallowed = delay.SuppressCancellation();
        cts.Cancel();
        Assert.True(delay.IsCanceled);
        Assert.False(await swallowed);
    }

    [Fact]
    public void A_stalled_frame_moves_game_time_by_at_most_the_cap_and_real_time_fully()
    {
        var game = Time.GameTimeAsDouble;
        var real = Time.UnscaledTime;
        // The 2-second frame counts in full as real time, while game time moves by the cap only.
        _host.StepFrame(2f);
        Assert.Equal(EngineLoop.MaximumDeltaTime, Time.DeltaTime, 5);
        Assert.Equal(2f, Time.UnscaledDeltaTime, 5);
        Assert.Equal(game + EngineLoop.MaximumDeltaTime, Time.GameTimeAsDouble, 5);
        Assert.Equal(real + 2f, Time.UnscaledTime, 4);
        Time.TimeScale = 0.5f;
        _host.StepFrame(0.1f);
        // 0.1 seconds at half speed give 0.05 seconds of game time.
        Assert.Equal(0.05f, Time.DeltaTime, 5);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void After_a_still_wait_game_time_keeps_pace_with_the_wait_but_a_stall_beyond_it_moves_it_by_the_cap()
    {
        var loop = EngineLoop.Current;
        // A frame that follows a wait may count the time waited, so all 0.8 seconds reach game
        // time, uncapped.
        loop.RunFrame(0.8f, afterWait: true);
        Assert.Equal(0.8f, Time.DeltaTime, 5);
        var game = Time.GameTimeAsDouble;
        loop.RunFrame(3600f, afterWait: true); // the machine slept through the wait
        // After an hour, game time moves by the longest allowed wait plus one capped frame, and no
        // further.
        Assert.Equal((float)StillFramePacer.LongestStillWait + EngineLoop.MaximumDeltaTime, Time.DeltaTime, 4);
        Assert.Equal(game + Time.DeltaTime, Time.GameTimeAsDouble, 4);
    }

    [Fact]
    public void Realtime_since_startup_never_goes_back_and_frame_count_counts()
    {
        var t0 = Time.RealtimeSinceStartupAsDouble;
        var f0 = Time.FrameCount;
        _host.StepFrames(3);
        Assert.True(Time.RealtimeSinceStartupAsDouble > t0);
        Assert.Equal(f0 + 3, Time.FrameCount);
        // A new host starts this clock at zero, so three frames give 3/60, or 0.05 seconds.
        Assert.Equal(3 / 60f, Time.UnscaledTime, 4);
    }
}
