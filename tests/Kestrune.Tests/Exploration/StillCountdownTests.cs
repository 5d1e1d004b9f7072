using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Hosting;

namespace Kestrune.Tests.Explorations;

/// <summary>
/// A still window sleeps until the time its countdowns ask for: the running exploration's time left (and its bar)
/// must change in the very frame a still window wakes for, however long it slept, and never between.
/// </summary>
[Collection(GameDataCollection.Name)]
public sealed class StillCountdownTests : IDisposable
{
    public void Dispose() => ServerTime.Reset();

    private static (DuringExplorationView View, Text Label) Running(double startUtc, double endUtc)
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var view = new GameObject("During", canvas.Transform).AddComponent<DuringExplorationView>();
        var label = new GameObject("TimeLeft", canvas.Transform).AddComponent<Text>();
        view.TimeLeftText = label;
        view.SetDuration(DateTime.UnixEpoch.AddSeconds(startUtc), DateTime.UnixEpoch.AddSeconds(endUtc));
        return (view, label);
    }

    [Fact]
    public void The_time_left_changes_in_the_frame_a_still_window_wakes_for_and_in_no_other()
    {
        using var host = new HeadlessHost();
        const double serverAtStart = 1_800_000_000.375;
        ServerTime.SetTime(host.Clock.Now, host.Clock.Now, serverAtStart);
        // 95.6 s left: every whole second of it falls between frames of the full rate.
        var (_, label) = Running(serverAtStart - 30, serverAtStart + 95.6);
        host.StepFrames(10);

        var wakes = 0;
        while (ServerTime.CurrentTimeUtcSecs < serverAtStart + 95.6 - 0.5)
        {
            var before = label.Value;
            var waited = host.StepAsStillWindow();
            wakes++;
            var left = serverAtStart + 95.6 - ServerTime.CurrentTimeUtcSecs!.Value;
            // Woken just past a whole second of the time left (by the countdown's margin), and that second is shown.
            Assert.InRange(left - Math.Floor(left), 1 - Time.CountdownMargin - 1e-6, 1);
            Assert.NotEqual(before, label.Value);
            Assert.InRange(waited, 0, 1);
        }
        Assert.InRange(wakes, 94, 96);

        // The end: shown at once, and after it nothing is asked for any more (a frame a second at most).
        host.StepAsStillWindow();
        Assert.Equal(StillFramePacer.LongestStillWait, host.StepAsStillWindow(), 6);
    }

    [Fact]
    public void A_bar_asks_for_the_frames_its_pixels_move_in()
    {
        using var host = new HeadlessHost();
        const double serverAtStart = 1_800_000_000;
        ServerTime.SetTime(host.Clock.Now, host.Clock.Now, serverAtStart);
        // A ten-hour run: the bar moves a unit of the 1080-wide screen every 33 s, the seconds every second.
        var (view, _) = Running(serverAtStart, serverAtStart + 36_000);
        var bar = new GameObject("Bar", view.Transform.Parent).AddComponent<Image>();
        view.TimeLeftPercentageImage = bar;
        host.StepFrames(2);
        var left = serverAtStart + 36_000 - ServerTime.CurrentTimeUtcSecs!.Value;
        Assert.Equal(left - Math.Floor(left) + Time.CountdownMargin, EngineLoop.Current.SecondsUntilFrameWanted(), 6);

        view.TimeLeftText = null;
        host.StepFrames(1);
        Assert.Equal(36_000.0 / 1080, EngineLoop.Current.SecondsUntilFrameWanted(), 6);
    }
}
