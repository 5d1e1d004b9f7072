/*
 * Tween shortcuts are checked against a HeadlessHost whose time moves only when a test calls Step
 * or StepFrames. Each test creates the host, starts tweens on UiKit boxes or a small stand-alone
 * object, steps part of the duration, then compares the value reached. Most set linear easing, so
 * a value at half time is the plain midpoint.
 */
using System.Numerics;
using Kestrune.Engine.Hosting;
using Kestrune.Engine.Tweening;
using static Kestrune.Engine.Tests.Widgets.UiKit;

namespace Kestrune.Engine.Tests.Widgets;

public class TweenShortcutTests
{
    /// <summary>
    /// Selects both the link behaviour and what is done to the object: Destroyed and
    /// DisabledKillOnly share KillOnDestroy and differ only in destroying or deactivating.
    /// </summary>
    public enum Lifetime { Destroyed, DisabledKillOnly, DisabledCompleting }

    [Theory]
    [InlineData(Lifetime.Destroyed, false, 0)]
    [InlineData(Lifetime.DisabledKillOnly, true, 0)]
    [InlineData(Lifetime.DisabledCompleting, false, 1)]
    public void Tweens_on_an_object_end_with_it(Lifetime lifetime, bool stillRunning, int completions)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var box = Box("Box", canvas, 0, 0, 100, 100, Color.White);
        int completed = 0;
        var tween = box.RectTransform.AnchorPosXTo(500, 1f)
            .SetLink(box.GameObject, lifetime == Lifetime.DisabledCompleting ? LinkBehaviour.CompleteOnDisable : LinkBehaviour.KillOnDestroy)
            .OnComplete(() => completed++);
        host.Step(0.25f);
        float midway = box.RectTransform.AnchoredPosition.X;
        // No ease is set here, so only a place strictly between start and end is checked.
        Assert.InRange(midway, 1f, 499f);
        if (lifetime == Lifetime.Destroyed) EngineObject.Destroy(box.GameObject);
        else box.GameObject.SetActive(false);
        // The one-second tween has about 0.75 s left, so an end seen after these two frames comes
        // from the link and not from running out.
        host.StepFrames(2);
        Assert.Equal(stillRunning, tween.IsActive);
        Assert.Equal(completions, completed);
        if (lifetime == Lifetime.DisabledCompleting) Assert.Equal(500f, box.RectTransform.AnchoredPosition.X);
        // A killed tween cancels its Completion task, so awaiting code can tell it from one that
        // finished.
        if (lifetime == Lifetime.Destroyed) Assert.Equal(TaskStatus.Canceled, tween.Completion.Status);
    }

    [Fact]
    public void The_engine_advances_tweens_every_frame_and_kills_them_by_target()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var image = Box("Box", canvas, 0, 0, 100, 100, Color.White);
        var group = image.GameObject.AddComponent<CanvasGroup>();
        image.RectTransform.ScaleTo(2f, 0.5f).SetEase(Ease.Linear);
        image.FadeTo(0f, 0.5f).SetEase(Ease.Linear);
        group.FadeTo(0.5f, 0.5f).SetEase(Ease.Linear);
        image.Type = ImageType.Filled;
        image.FillTo(0f, 0.5f).SetEase(Ease.Linear);
        image.RectTransform.SizeTo(new Vector2(300, 50), 0.5f).SetEase(Ease.Linear);
        // Half of each duration: size goes from (100, 100) towards (300, 50) and stands at (200,
        // 75), group alpha from 1 towards 0.5 at 0.75.
        host.Step(0.25f);
        Assert.Equal(1.5f, image.RectTransform.LocalScale.X, 2);
        Assert.Equal(0.5f, image.Color.A, 2);
        Assert.Equal(0.75f, group.Alpha, 2);
        Assert.Equal(0.5f, image.FillAmount, 2);
        Assert.Equal(new Vector2(200, 75), image.RectTransform.SizeDelta);
        // Only the fade and the fill were started on the image; scale and size belong to its
        // RectTransform, the other fade to the CanvasGroup.
        Assert.Equal(2, Tweens.TweensOf(image).Count);
        Assert.Equal(2, Tweens.Kill(image));
        // At 0.75 s the surviving tweens are past their end, while the killed fade keeps its 0.5.
        host.Step(0.5f);
        Assert.Equal(0.5f, image.Color.A, 2);
        Assert.Equal(0.5f, group.Alpha, 2);
        Assert.Equal(new Vector2(2, 2), new Vector2(image.RectTransform.LocalScale.X, image.RectTransform.LocalScale.Y));
    }

    [Fact]
    public void A_punch_on_scale_returns_to_the_original_scale()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var box = Box("Box", canvas, 0, 0, 100, 100, Color.White);
        box.RectTransform.PunchScale(new Vector3(0.2f, 0.2f, 0), 0.3f);
        host.Step(0.1f);
        Assert.NotEqual(1f, box.RectTransform.LocalScale.X);
        // The total of 0.4 s is past the 0.3 s punch, and the scale must then be exactly one, with
        // no drift left.
        host.Step(0.3f);
        Assert.Equal(Vector3.One, box.RectTransform.LocalScale);
    }

    [Fact]
    public void Real_time_delayed_calls_run_while_the_game_is_paused()
    {
        using var host = new HeadlessHost();
        int calls = 0;
        host.Loop.TimeScale = 0f;
        Tweens.DelayedCall(0.5f, () => calls++);
        host.Step(0.6f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_colour_tween_blends_every_channel()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var box = Box("Box", canvas, 0, 0, 100, 100, Color.Black);
        box.ColorTo(new Color(1, 0.5f, 0, 0.5f), 1f).SetEase(Ease.Linear);
        host.Step(0.5f);
        // From opaque black, alpha is halfway between 1 and 0.5, so 0.75; rounding to three places
        // lets the whole colours be compared for equality.
        Assert.Equal(new Color(0.5f, 0.25f, 0, 0.75f), box.Color with { R = MathF.Round(box.Color.R, 3), G = MathF.Round(box.Color.G, 3), B = MathF.Round(box.Color.B, 3), A = MathF.Round(box.Color.A, 3) });
    }

    private sealed class Channel : IVolumeControl
    {
        public float Volume { get; set; } = 1f;
    }

    [Fact]
    public void Volume_tweens_fade_any_volume_control()
    {
        using var host = new HeadlessHost();
        var channel = new Channel();
        channel.VolumeTo(0f, 0.5f).SetEase(Ease.Linear);
        host.Step(0.25f);
        Assert.Equal(0.5f, channel.Volume, 2);
        host.Step(0.3f);
        Assert.Equal(0f, channel.Volume);
    }
}
