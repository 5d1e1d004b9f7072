/*
 * Builds a demo screen for the tweening engine. The markers, the box and the breathing panel are
 * set going once by Build and loop without end, while two buttons start finite tweens on each tap.
 * Both click handlers first end the tween still running on the same target, so quick taps do not
 * pile up. The counter's number is a local captured by the closures, which is how a new count
 * knows where the last one stopped.
 */
using System.Globalization;
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;
using static Kestrune.Sandbox.SandboxPages;

namespace Kestrune.Sandbox;

/// <summary>Tween page: one sliding marker per easing, a looping sequence, a punch, a counter and a fade.</summary>
public static class TweenPage
{

    /// <summary>
    /// Array order is row order, and the length also places what follows: eight rows run from y 220
    /// to 920, which puts the sequence at 1080 and the breathing panel at 1280. The counter and
    /// buttons stay fixed.
    /// </summary>
    public static readonly Ease[] ShownEases =
    [
        Ease.Linear, Ease.OutQuad, Ease.InOutSine, Ease.OutCubic, Ease.InQuart, Ease.OutExpo, Ease.OutBack, Ease.OutBounce,
    ];

    public static readonly Vector2 PunchButtonCenter = new(270, 1500);
    public static readonly Vector2 CountButtonCenter = new(810, 1500);

    private const float TrackLeft = 380, TrackRight = 980, FirstRowY = 220, RowStep = 100, SlideSeconds = 1.2f;

    public static void Build(Scene scene)
    {
        var root = Frame("Tweens");

        for (int i = 0; i < ShownEases.Length; i++)
        {
            float y = FirstRowY + i * RowStep;
            Label(root, ShownEases[i].ToString(), new Vector2(180, y), new Vector2(320, 80), 36, TextAnchor.MiddleLeft);
            // 60 wider than the 600 of travel, so a 56-wide marker still lies on the track when it
            // rests at either end.
            Panel(root, "Track", new Vector2((TrackLeft + TrackRight) / 2, y), new Vector2(TrackRight - TrackLeft + 60, 16), Color.FromHex("#D8C7A6"));
            var marker = Panel(root, "Marker " + ShownEases[i], new Vector2(TrackLeft, y), new Vector2(56, 56), Accent);
            marker.RectTransform.AnchorPosXTo(TrackRight, SlideSeconds).SetEase(ShownEases[i]).SetLoops(-1, LoopType.Yoyo).SetDelay(0.3f);
        }

        // A sequence: move, turn and recolour, then a pause, over and over.
        float seqY = FirstRowY + ShownEases.Length * RowStep + 60;
        Label(root, "Sequence", new Vector2(180, seqY), new Vector2(320, 80), 36, TextAnchor.MiddleLeft);
        var box = Panel(root, "Sequence Box", new Vector2(TrackLeft, seqY), new Vector2(90, 90), Color.FromHex("#3A7D44"));
        // One pass lasts 0.8 + 0.3 + 0.8 + 0.3 = 2.2 s. The second half brings position, angle and
        // colour back to their starting values, so the loop restarts without a jump.
        Tweens.Sequence()
            .Append(box.RectTransform.AnchorPosXTo(TrackRight, 0.8f).SetEase(Ease.InOutSine))
            .Join(box.RectTransform.RotateTo(180, 0.8f))
            .Join(box.ColorTo(Color.FromHex("#C0392B"), 0.8f))
            .AppendInterval(0.3f)
            .Append(box.RectTransform.AnchorPosXTo(TrackLeft, 0.8f).SetEase(Ease.InOutSine))
            .Join(box.RectTransform.RotateTo(0, 0.8f))
            .Join(box.ColorTo(Color.FromHex("#3A7D44"), 0.8f))
            .AppendInterval(0.3f)
            .SetLoops(-1)
            .SetLink(box.GameObject);

        // A fading and breathing panel.
        var fade = Panel(root, "Breathing", new Vector2(540, seqY + 200), new Vector2(600, 110), Color.FromHex("#E9A23B"));
        var fadeLabel = Label(fade.RectTransform, "Fade and scale, yoyo", Vector2.Zero, Vector2.Zero, 36);
        fadeLabel.RectTransform.Stretch();
        fade.FadeTo(0.25f, 1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        fade.RectTransform.ScaleTo(1.08f, 1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        var punch = MakeButton(root, "Punch", PunchButtonCenter, new Vector2(420, 130), 44);
        punch.OnClick.AddListener(() =>
        {
            Tweens.Complete(punch.RectTransform);
            punch.RectTransform.PunchScale(new Vector3(0.25f, 0.25f, 0), 0.4f, vibrato: 6);
        });

        var counter = Label(root, "0", new Vector2(810, 1360), new Vector2(420, 100), 56);
        var count = MakeButton(root, "Count to 10,000", CountButtonCenter, new Vector2(420, 130), 40);
        int shown = 0;
        count.OnClick.AddListener(() =>
        {
            // Relies on SetTarget below to find the earlier count; otherwise two tweens would
            // write the same number. A tap at 4,000 goes on to 10,000, and only a finished 10,000
            // counts back to 0.
            Tweens.Kill(counter);
            Tweens.To(() => shown, v =>
            {
                shown = v;
                counter.Value = v.ToString("N0", CultureInfo.InvariantCulture);
            }, shown >= 10_000 ? 0 : 10_000, 1.5f).SetEase(Ease.OutCubic).SetTarget(counter).SetLink(counter.GameObject);
        });

        Label(root, "Every marker slides 600 units in 1.2 s with its easing, then back.", new Vector2(540, 1700), new Vector2(960, 120), 30);
    }
}
