using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>The view of a footer tab's scene: its mover slides and fades in when the footer opens it.</summary>
public abstract class MainSceneView : View
{
    public const float SceneTransitionSoundEffectDelaySecs = 0.125f;
    public const float SlideDistance = 1080f;
    public const float SlideDurationSecs = 0.25f;

    /// <summary>The part of the screen that slides and fades in.</summary>
    public CanvasGroup? CanvasMover { get; set; }

    public void AnimateCanvas(float direction, Action onComplete)
    {
        Tweens.Sequence()
            .AppendInterval(SceneTransitionSoundEffectDelaySecs)
            .AppendCallback(() => SoundManager.Instance.PlaySoundEffect(PersistentView.Instance.MainSceneTransitionSoundEffect))
            .SetLink(GameObject);

        bool done = false;
        void Done()
        {
            if (done) return;
            done = true;
            onComplete();
        }
        var mover = CanvasMover;
        if (mover is null)
        {
            Done();
            return;
        }
        var t = mover.RectTransform;
        t.LocalPosition = t.LocalPosition with { X = direction * -SlideDistance };
        mover.Alpha = 0f;
        Tweens.Sequence()
            .Append(Tweens.To(() => t.LocalPosition.X, x => t.LocalPosition = t.LocalPosition with { X = x }, 0f, SlideDurationSecs)
                .SetEase(Ease.OutQuad))
            .Join(Tweens.To(() => mover.Alpha, a => mover.Alpha = a, 1f, SlideDurationSecs).SetEase(Ease.OutQuad))
            .OnComplete(Done)
            // A scene destroyed mid-slide still ends the switch, so its tap block is not kept.
            .OnKill(Done)
            .SetLink(GameObject, LinkBehaviour.CompleteOnDisable);
    }
}
