/*
 * Swaps the button's picture for a stamp, shrinks it into place and removes the KSButton
 * component, with Play returning while PlayAsync still waits for the sprite.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;
using Kestrune.Engine.Audio;

namespace Kestrune;

/// <summary>Turns the pressed button into a stamp picture that can no longer be pressed.</summary>
public sealed class KSButtonChangeToStamp : KSButtonBaseEffect
{
    public float TargetScale { get; init; } = 1f;
    public float StampInitialScale { get; init; } = 1.6f;
    public float ScaleDurationSecs { get; init; } = 0.25f;
    public string StampAssetName { get; init; } = "stamp_start";

    public override void Play(KSButton target) => PlayAsync(target).LogExceptionsFromTaskAsync();

    private async Task PlayAsync(KSButton target)
    {
        var t = target.RectTransform;
        // Finishes running tweens first, so that they do not keep writing the scale set below.
        Tweens.Complete(t);
        var sprite = await KSAssetLoader.Instance.LoadAssetOnceAsync<Sprite>(StampAssetName);
        if (!EngineObject.IsAlive(target))
        {
            return;
        }
        if (target.GetComponent<Image>() is { } image && sprite is not null)
        {
            image.Sprite = sprite;
            t.SizeDelta = sprite.Size;
        }
        // Runs even without a sprite or an Image: by default the scale jumps to 1.6 and shrinks to
        // 1 in 0.25 seconds.
        t.LocalScale = new Vector3(StampInitialScale, StampInitialScale, StampInitialScale);
        _ = Tweens.To(() => t.LocalScale, s => t.LocalScale = s, new Vector3(TargetScale, TargetScale, 0f), ScaleDurationSecs)
            .SetTarget(t).SetLink(target.GameObject);
        // The tween is linked to the GameObject, not to the component destroyed here.
        EngineObject.Destroy(target);
    }
}
