using System.Numerics;
using Kestrune.Engine.Audio;
using Kestrune.Engine.Hosting;
using Kestrune.Engine.Skeletal;
using Kestrune.Engine.Tweening;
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

    /// <summary>A device that notes when it was fed and when each sound began, and wants its streams fed every tenth
    /// of a second.</summary>
    private sealed class NotingBackend(ManualClock clock) : IAudioBackend
    {
        private int _streams;

        public List<double> Fed { get; } = new();

        public List<(double At, string Clip)> Started { get; } = new();

        public string Name => "noting";

        public double? FeedInterval => _streams > 0 ? 0.1 : null;

        public IAudioOutput Start(AudioClip clip, bool loop, float volume)
        {
            Started.Add((clock.Now, clip.Name));
            if (loop)
                _streams++;
            return new Output(this, loop);
        }

        public void Update() => Fed.Add(clock.Now);

        public void Dispose()
        {
        }

        private sealed class Output(NotingBackend backend, bool stream) : IAudioOutput
        {
            public void SetVolume(float volume)
            {
            }

            public void Stop()
            {
                if (stream)
                    backend._streams--;
                stream = false;
            }
        }
    }

    [Fact]
    public void A_still_screen_keeps_its_music_fed_fades_it_smoothly_and_starts_a_delayed_sound_on_time()
    {
        var clock = new ManualClock();
        const double end = 8;
        using var window = new ScriptedWindow(clock, end);
        var backend = new NotingBackend(clock);
        var engine = new AudioEngine(backend);
        AudioEngine.SetCurrent(engine);
        var music = engine.CreateSource("music", engine.Music);
        music.Clip = SoundSynth.Tone("theme", 220, 2f);
        music.Loop = true;
        music.Play();
        // Half a second into the still screen the music fades out over a second; a sound is due at 5.3 s.
        var volumes = new List<(double At, float Volume)>();
        window.At(3.5, () => window.Loop.Context.Post(_ => music.FadeTo(0f, 1f), null));
        var effect = engine.CreateSource("effect", engine.Effects);
        effect.Clip = SoundSynth.Tone("chime", 880, 0.3f);
        effect.PlayDelayed(5.3f);
        var canvas = Ui.Canvas();
        canvas.AddComponent<FrameLog>();
        window.Loop.AddFrameSystem(new VolumeLog(music, clock, volumes));

        try
        {
            window.Run();
        }
        finally
        {
            // Later tests' loops would keep this device (a new loop keeps an open one).
            AudioEngine.SetCurrent(new AudioEngine(new SilentAudioBackend()));
        }

        // The device was fed at least every tenth of a second the whole time the music played.
        var fed = backend.Fed.Where(f => f < end - 0.2).ToList();
        Assert.All(fed.Zip(fed.Skip(1)), pair => Assert.True(pair.Second - pair.First <= 0.1 + 1e-9, $"no feed from {pair.First:0.000} to {pair.Second:0.000} s"));
        // The fade stepped at the full rate, not a still screen's second.
        var fading = volumes.Where(v => v.At > 3.5 && v.At < 4.5).ToList();
        Assert.True(fading.Count >= 55, $"{fading.Count} volume steps in the fade");
        Assert.All(fading.Zip(fading.Skip(1)), pair => Assert.InRange(pair.Second.At - pair.First.At, 0, 1.5 / 60));
        Assert.Equal(0f, music.Volume);
        // The delayed sound began within a frame of its time.
        var chime = Assert.Single(backend.Started, s => s.Clip == "chime");
        Assert.InRange(chime.At, 5.3, 5.3 + Time.CountdownMargin + 1.0 / 60);
    }

    /// <summary>Notes a source's volume every frame.</summary>
    private sealed class VolumeLog(AudioSource source, ManualClock clock, List<(double, float)> log) : IFrameSystem
    {
        public void Tick(float deltaTime, float unscaledDeltaTime) => log.Add((clock.Now, source.Volume));
    }

    [Fact]
    public void What_an_answer_starts_after_a_wait_begins_at_its_beginning_while_what_waited_keeps_its_time()
    {
        var clock = new ManualClock();
        using var window = new ScriptedWindow(clock, 6);
        var canvas = Ui.Canvas();
        var frames = canvas.AddComponent<FrameLog>().Frames;
        var label = Label(canvas.Transform, new Vector2(540, 300));
        var figure = new GameObject("Figure", canvas.Transform).AddComponent<SkeletonGraphic>();
        figure.RectTransform.AnchorMin = figure.RectTransform.AnchorMax = Vector2.Zero;
        figure.RectTransform.Position = new Vector3(540, 700, 0);
        figure.SkeletonData = CharacterRig.CreateCharacter();
        var music = AudioEngine.Current.CreateSource("music", AudioEngine.Current.Music);
        music.Clip = SoundSynth.Tone("theme", 220, 2f);
        music.Loop = true;
        music.Play();
        // What waited through the still screen: a game-time wait of 2.5 s.
        double? waited = null;
        GameDelay.Seconds(2.5f).ContinueWith(_ => waited = clock.Now, TaskContinuationOptions.ExecuteSynchronously);
        // At 3.4 s an answer starts a half-second tween, a bow and a fade, and notes where each stands in that frame.
        float tweened = -1;
        var started = new List<(string What, double Where)>();
        window.At(3.4, () => window.Loop.Context.Post(_ =>
        {
            Tweens.To(() => 0f, v => { tweened = v; label.Value = v.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture); }, 1f, 0.5f).SetEase(Ease.Linear);
            figure.AnimationState!.SetAnimation(0, "bow", false);
            music.FadeTo(0f, 0.5f);
        }, null));
        // Noted when the frame that started them is shown.
        window.Shown = () =>
        {
            if (tweened >= 0 && started.Count == 0)
            {
                started.Add(("tween", tweened * 0.5));
                started.Add(("bow", figure.AnimationState!.GetCurrent(0)!.TrackTime));
                started.Add(("fade", (1 - music.Volume) * 0.5));
            }
            return label.Value;
        };

        window.Run();

        Assert.NotNull(waited);
        Assert.InRange(waited!.Value, 2.5 - StillFramePacer.ShortestWait, 2.5 + 1.0 / 60);
        Assert.True(frames.Count(f => f > 2.6 && f < 3.4) <= 2, "still before the answer");
        // Each began at most a frame at the full rate in, not the wait's 0.9 s.
        Assert.Equal(3, started.Count);
        Assert.All(started, s => Assert.InRange(s.Where, 0, 1.0 / 60 + 1e-4));
    }
}
