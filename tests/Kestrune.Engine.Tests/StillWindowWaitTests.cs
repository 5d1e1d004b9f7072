using System.Numerics;
using Kestrune.Engine.Hosting;
using Kestrune.Engine.Skeletal;
using SkiaSharp;

namespace Kestrune.Engine.Tests;

/// <summary>The window's own loop on a manual clock: a still screen sleeps until the time something asked for.</summary>
public sealed class StillWindowWaitTests
{
    /// <summary>
    /// The window's frame loop with a manual clock: its sleeps and waits move the clock on, a scripted event (an
    /// answer posted to the main thread) ends a wait at its time, and every presented frame is noted.
    /// </summary>
    private sealed class ScriptedWindow : DesktopWindowHost
    {
        private readonly ManualClock _clock;
        private readonly double _end;
        private readonly List<(double At, Action Act)> _events = new();

        public ScriptedWindow(ManualClock clock, double end) : base(clock, 540, 960)
        {
            _clock = clock;
            _end = end;
        }

        public List<(double At, string Shown)> Presented { get; } = new();

        public Func<string> Shown { get; set; } = () => "";

        /// <summary>Runs <paramref name="act"/> on another thread's behalf at <paramref name="at"/> (a wait then ends).</summary>
        public void At(double at, Action act) => _events.Add((at, act));

        protected override bool CloseRequested => _clock.Now >= _end;

        protected override bool IsFocusedNow => true;

        protected override void ResizeToWindow()
        {
        }

        protected override bool TakeExposed() => false;

        protected override void ReadInput()
        {
        }

        protected override void Present(SKRectI damage, string? screenshotPath) => Presented.Add((_clock.Now, Shown()));

        protected override bool WaitForEvents(double seconds)
        {
            var until = _clock.Now + seconds;
            var next = _events.Where(e => e.At <= until).OrderBy(e => e.At).FirstOrDefault();
            if (next.Act is null)
            {
                _clock.Advance(Math.Min(until, _end) - _clock.Now);
                return true;
            }
            _events.Remove(next);
            _clock.Advance(Math.Max(0, next.At - _clock.Now));
            next.Act();
            return true;
        }

        protected override void Sleep(double seconds) => _clock.Advance(seconds);
    }

    /// <summary>Shows the whole seconds left until a clock time, rounded up, and asks for the frame of the next one.</summary>
    private sealed class Countdown : ScriptBehaviour
    {
        public double Deadline { get; set; }

        public Text? Label { get; set; }

        protected override void Update()
        {
            var left = Deadline - Time.RealtimeSinceStartupAsDouble;
            Label!.Value = Math.Max(0, Math.Ceiling(left)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            Time.RequestFrameForCountdown(left);
        }
    }

    /// <summary>Notes the clock at every frame.</summary>
    private sealed class FrameLog : ScriptBehaviour
    {
        public List<double> Frames { get; } = new();

        protected override void Update() => Frames.Add(Time.RealtimeSinceStartupAsDouble);
    }

    private static Text Label(RectTransform parent, Vector2 centre)
    {
        var text = new GameObject("Label", parent).AddComponent<Text>();
        text.RectTransform.AnchorMin = text.RectTransform.AnchorMax = Vector2.Zero;
        text.RectTransform.SizeDelta = new Vector2(400, 120);
        text.RectTransform.Position = new Vector3(centre, 0);
        text.FontSize = 60;
        return text;
    }

    [Fact]
    public void A_still_countdown_sleeps_between_its_seconds_and_shows_each_in_the_frame_it_falls_due()
    {
        var clock = new ManualClock();
        const double end = 30;
        using var window = new ScriptedWindow(clock, end);
        var canvas = Ui.Canvas();
        var label = Label(canvas.Transform, new Vector2(540, 500));
        // A deadline between frames of the full rate, so a frame on the 60 Hz grid would come late.
        var countdown = canvas.AddComponent<Countdown>();
        countdown.Deadline = 25.0047;
        countdown.Label = label;
        window.Shown = () => label.Value;
        var frames = canvas.AddComponent<FrameLog>().Frames;

        window.Run();

        // Every whole second left is shown within the countdown's margin of the moment it begins.
        for (var second = 24; second >= 0; second--)
        {
            var due = countdown.Deadline - second;
            var shown = window.Presented.First(p => p.Shown == second.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Assert.InRange(shown.At, due, due + Time.CountdownMargin + 1e-6);
        }
        // Still between the seconds: a frame for each second and one after it to see that nothing else moves, the
        // first tenth of a second at the full rate, and once the countdown is over a frame a second at most.
        Assert.InRange(frames.Count, 50, 80);
        var afterEnd = frames.Where(f => f > countdown.Deadline + 0.2).ToList();
        Assert.InRange(afterEnd.Count, 1, (int)(end - countdown.Deadline) + 1);
        Assert.All(afterEnd.Zip(afterEnd.Skip(1)), pair => Assert.True(pair.Second - pair.First >= StillFramePacer.LongestStillWait - 1e-9));
    }

    [Fact]
    public void An_answer_posted_while_a_still_screen_waits_is_shown_at_once_and_game_time_keeps_pace_after_the_wait()
    {
        var clock = new ManualClock();
        using var window = new ScriptedWindow(clock, 12);
        var canvas = Ui.Canvas();
        var label = Label(canvas.Transform, new Vector2(540, 700));
        label.Value = "waiting";
        window.Shown = () => label.Value;
        var frames = canvas.AddComponent<FrameLog>().Frames;
        // As a network call's continuation resumes: posted from its thread into the main thread's queue.
        window.At(7.3, () => window.Loop.Context.Post(_ => label.Value = "answered", null));
        // A wait in game time through a still screen: it completes at its time, not a capped step a frame later.
        var gameWait = GameDelay.Seconds(10f);
        double? gameWaitDone = null;
        gameWait.ContinueWith(_ => gameWaitDone = clock.Now, TaskContinuationOptions.ExecuteSynchronously);

        window.Run();

        var answered = window.Presented.First(p => p.Shown == "answered");
        Assert.Equal(7.3, answered.At, 6);
        Assert.True(frames.Count(f => f > 1 && f < 7.3) <= 7, "a still screen waits up to a second between frames");
        Assert.NotNull(gameWaitDone);
        Assert.InRange(gameWaitDone!.Value, 10 - StillFramePacer.ShortestWait, 10 + 1.0 / 60);
    }

    [Fact]
    public void A_character_that_holds_its_pose_sleeps_through_the_hold_and_moves_on_in_the_frame_it_would_at_the_full_rate()
    {
        var clock = new ManualClock();
        const double end = 10;
        using var window = new ScriptedWindow(clock, end);
        // A loop of two seconds: the neck moves, holds a second (its face switching halfway), moves back and holds.
        var rig = CharacterRig.CreateCharacter();
        var animation = new AnimationBuilder(rig.Bones, rig.Slots, "held", 2f)
            .MoveY("neck", 0, 0, 0.3f, 10, 1.3f, 10, 1.6f, 0)
            .Attach(CharacterRig.FaceSlot, (0, "face_0"), (1.0f, "face_1"))
            .Build();
        var data = new SkeletonData("held", rig.Bones, rig.Slots, rig.DefaultSkin, [animation]);
        var canvas = Ui.Canvas();
        var figure = new GameObject("Figure", canvas.Transform).AddComponent<SkeletonGraphic>();
        figure.RectTransform.AnchorMin = figure.RectTransform.AnchorMax = Vector2.Zero;
        figure.RectTransform.Position = new Vector3(540, 700, 0);
        figure.SkeletonData = data;
        figure.AnimationState!.SetAnimation(0, animation, loop: true);
        var frames = canvas.AddComponent<FrameLog>().Frames;

        // What a pose shows: the neck's height and the face.
        static string Look(Skeleton skeleton) => string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{skeleton.FindBone("neck")!.World.M32:0.0} {skeleton.FindSlot(CharacterRig.FaceSlot)!.Attachment?.Name}");
        var reference = new Skeleton(data);
        string LookAt(double clockTime)
        {
            reference.SetToSetupPose();
            animation.Apply(reference, (float)clockTime, loop: true);
            reference.UpdateWorldTransform();
            return Look(reference);
        }
        window.Shown = () => Look(figure.Skeleton!);

        window.Run();

        // Every frame after a wait shows a pose the full rate's frame before it still showed: nothing moved unseen.
        for (var i = 1; i < frames.Count; i++)
        {
            if (frames[i] - frames[i - 1] > 1.5 / 60)
                Assert.Equal(LookAt(frames[i - 1]), LookAt(frames[i] - 1.0 / 60));
        }
        // And each frame shown is the pose of its time (the loop's time is summed in single precision: a tenth).
        foreach (var (at, shown) in window.Presented)
            Assert.Contains(shown, new[] { LookAt(at - 1e-4), LookAt(at), LookAt(at + 1e-4) });
        // Moving 0.6 s of every 2 s: the holds are slept through, but for the quiet frames that find each one.
        var measured = frames.Count(f => f > 2 && f < 8);
        Assert.InRange(measured, 100, 250);
    }
}
