using Kestrune.Engine.Hosting;
using Kestrune.Engine.Tweening;

namespace Kestrune.Engine.Tests;

public sealed class StillFramePacerTests
{
    // Each frame: d = drew something, b = wanted frames (input, a tween, work waiting), . = neither.
    [Theory]
    [InlineData("......", true)] // six quiet frames: still
    [InlineData(".....", false)]
    [InlineData("......d", false)] // a still frame that drew: one frame at the full rate to see whether it moves
    [InlineData("......d.", true)] // it did not: still again (a countdown's tick costs two frames)
    [InlineData("......dd", false)] // it did: something moves, the full rate until six quiet frames
    [InlineData("......dd.....", false)]
    [InlineData("......dd......", true)]
    [InlineData("......b", false)] // input or a tween: the full rate at once
    [InlineData("......b.....", false)]
    [InlineData("ddd......", true)]
    public void A_screen_is_still_after_quiet_frames_and_moves_again_when_two_frames_draw_or_one_wants_more(string frames, bool still)
    {
        var pacer = new StillFramePacer();
        foreach (var f in frames)
            pacer.AfterFrame(drew: f == 'd', busy: f == 'b', wasStill: pacer.IsStill);
        Assert.Equal(still, pacer.IsStill);
    }

    [Fact]
    public void A_still_screen_waits_for_the_earliest_time_asked_for_a_due_wait_or_at_most_its_longest_wait()
    {
        using var host = new HeadlessHost();
        var loop = EngineLoop.Current;
        host.StepFrames(1);
        Assert.Equal(StillFramePacer.LongestStillWait, StillFramePacer.StillWait(loop, 0), 9);
        Assert.Equal(0.4, StillFramePacer.StillWait(loop, 0.6), 9);

        loop.RequestFrameAt(host.Clock.Now + 0.5);
        loop.RequestFrameAt(host.Clock.Now + 0.3); // the earliest wins
        loop.RequestFrameAt(host.Clock.Now + 0.7);
        Assert.Equal(0.3, StillFramePacer.StillWait(loop, 0), 9);
        _ = GameDelay.Seconds(0.2f, realtime: true);
        Assert.Equal(0.2, StillFramePacer.StillWait(loop, 0), 6);
        host.Clock.Advance(0.25);
        Assert.Equal(0, StillFramePacer.StillWait(loop, 0.25));

        // A request holds until the next frame begins: what polls asks again in each update.
        host.StepFrames(1);
        Assert.Equal(StillFramePacer.LongestStillWait, StillFramePacer.StillWait(loop, 0), 9);

        // A game-time wait counts from the last frame's start at the loop's time scale.
        _ = GameDelay.Seconds(1f);
        loop.TimeScale = 0.5f;
        host.Clock.Advance(0.5);
        Assert.Equal(1.5, loop.SecondsUntilFrameWanted(), 6);
        loop.TimeScale = 1f;
    }

    [Theory]
    [InlineData(10.0, 1.0)] // on a whole second: the next one a second on
    [InlineData(9.25, 0.25)]
    [InlineData(0.5, 0.5)]
    [InlineData(0.0, double.PositiveInfinity)] // run out: no frame asked for
    [InlineData(-3.0, double.PositiveInfinity)]
    public void A_countdown_asks_for_the_frame_where_its_time_left_crosses_the_next_whole_second(double left, double wait)
    {
        using var host = new HeadlessHost();
        host.StepFrames(1);
        var loop = EngineLoop.Current;
        host.Invoke(() => Time.RequestFrameForCountdown(left));
        var asked = loop.SecondsUntilFrameWanted();
        if (double.IsPositiveInfinity(wait))
            Assert.True(double.IsPositiveInfinity(asked));
        else
            Assert.Equal(wait + Time.CountdownMargin, asked, 9);
    }

    [Fact]
    public void The_loop_wants_frames_for_waiting_work_timed_waits_that_fall_due_and_running_tweens_not_for_frame_polls()
    {
        using var host = new HeadlessHost();
        var clock = host.Clock;
        var loop = EngineLoop.Current;
        host.StepFrames(1);
        Assert.False(loop.WantsFrames(1 / 60.0));

        // A loop that awaits the next frame polls like an update: the frames that run serve it.
        var frames = GameDelay.Frames(3);
        Assert.False(loop.WantsFrames(1 / 60.0));
        host.StepFrames(3);
        Assert.True(frames.IsCompleted);
        Assert.False(loop.WantsFrames(1 / 60.0));

        var realtime = GameDelay.Seconds(1f, realtime: true);
        Assert.False(loop.WantsFrames(1 / 60.0));
        clock.Advance(0.99);
        Assert.True(loop.WantsFrames(1 / 60.0)); // due within the next frame
        host.StepFrames(1);
        Assert.True(realtime.IsCompleted);

        var gameTime = GameDelay.Seconds(2f);
        loop.TimeScale = 0.5f; // two game seconds are four real ones
        Assert.False(loop.WantsFrames(3.9));
        Assert.True(loop.WantsFrames(4.0));
        loop.TimeScale = 1f;

        loop.RequestFrameAt(clock.Now + 0.5);
        Assert.False(loop.IsBusy); // a time asked for: a still window sleeps until it
        Assert.False(loop.WantsFrames(0.4));
        Assert.True(loop.WantsFrames(0.5));
        host.StepFrames(1);
        Assert.False(loop.WantsFrames(0.5)); // asked for one frame only

        loop.Context.Post(_ => { }, null);
        Assert.True(loop.WantsFrames(0));
        host.StepFrames(1);

        var value = 0f;
        TweenRunner.Default.Value(0, 1, 1, v => value = v);
        Assert.True(loop.WantsFrames(0));
        TweenRunner.Default.KillAll();
        Assert.False(gameTime.IsCompleted);
    }
}
