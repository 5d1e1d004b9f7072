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
    public void A_still_screen_updates_every_tenth_of_a_second()
    {
        var pacer = new StillFramePacer();
        Assert.False(pacer.StillFrameDue(0.09));
        Assert.True(pacer.StillFrameDue(StillFramePacer.StillFrameInterval));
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
