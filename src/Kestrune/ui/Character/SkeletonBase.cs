using Kestrune.Engine;
using Kestrune.Engine.Skeletal;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>A skeleton shown on the UI canvas: animations on track 0 and fades of its canvas group.</summary>
public abstract class SkeletonBase : ScriptBehaviour
{
    public SkeletonGraphic? SkeletonGraphic { get; set; }
    public CanvasGroup? CanvasGroup { get; set; }

    /// <summary>Loops <paramref name="animationName"/> unless it already plays (it does not restart).</summary>
    public virtual void PlayAnimationLoop(string animationName)
    {
        if (IsDestroyed || SkeletonGraphic?.AnimationState is not { } state)
        {
            return;
        }
        if (state.GetCurrent(0)?.Animation.Name != animationName)
        {
            state.SetAnimation(0, animationName, true);
        }
    }

    /// <summary>Plays <paramref name="animationName"/> once; ends after its duration.</summary>
    public virtual async Task PlayAnimationOnce(string animationName)
    {
        if (SkeletonGraphic?.AnimationState is not { } state)
        {
            return;
        }
        var entry = state.SetAnimation(0, animationName, false);
        await GameDelay.Seconds(entry.Animation.Duration);
    }

    public Tween? FadeIn(float durationSec) => Fade(1f, durationSec);

    public Tween? FadeOut(float durationSec) => Fade(0f, durationSec);

    private Tween? Fade(float alpha, float durationSec) => CanvasGroup?.FadeTo(alpha, durationSec).SetLink(GameObject);
}
