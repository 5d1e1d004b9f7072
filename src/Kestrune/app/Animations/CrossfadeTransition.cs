using System.Numerics;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>The 0.3 s fade of a stacked screen in and out; taps are blocked while it runs.</summary>
public sealed class CrossfadeTransition : ScriptBehaviour, ICrossfadeTransition
{
    public const float FadeDurationSecs = 0.3f;

    public CanvasGroup? CanvasGroup { get; set; }

    /// <summary>Called when the fade in has ended (the screen shows at full opacity).</summary>
    public Action? FadedIn { get; set; }

    /// <summary>Called as the fade out starts (what lies beneath shows through again).</summary>
    public Action? FadingOut { get; set; }

    public void FadeIn()
    {
        var group = CanvasGroup;
        if (group is null)
        {
            return;
        }
        var release = TapBlocker.TakeBlock();
        group.Alpha = 0f;
        group.FadeTo(1f, FadeDurationSecs).SetEase(Ease.OutQuad).SetLink(GameObject)
            .OnComplete(() =>
            {
                release();
                FadedIn?.Invoke();
            })
            // Destroyed mid-fade: the block must still go, or every tap stays blocked.
            .OnKill(release);
    }

    public void FadeOut(Action onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        FadingOut?.Invoke();
        var group = CanvasGroup;
        if (group is null)
        {
            onComplete();
            return;
        }
        var release = TapBlocker.TakeBlock();
        group.FadeTo(0f, FadeDurationSecs).SetEase(Ease.OutQuad).SetLink(GameObject)
            .OnComplete(() =>
            {
                try
                {
                    onComplete();
                }
                finally
                {
                    release();
                }
            })
            .OnKill(release);
    }
}
