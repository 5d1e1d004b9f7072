/*
 * Drives the explorer's skeleton figure and a single audio source from the same
 * ExplorationAnimationData value. Init creates and registers the source, and Close stops and
 * unregisters it. PlayAnimation starts the sound first and then the figure, while MoveToCenter
 * wraps a horizontal tween between a walk and the animation that follows it. Character and Clips
 * are supplied from outside; a missing clip leaves the source as it is, and a missing figure skips
 * the visual part.
 */
using System.Globalization;
using Kestrune.Engine.Audio;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>The explorer on the stage: its figure, its moves and its looping sound source (a guest of the
/// sound manager, so the effects channel's volume and mute reach it).</summary>
public sealed class ExplorationDetailsCharacterManager : ScriptBehaviour
{
    public const float OffsetX = -38f;

    public SkeletonCharacter? Character { get; set; }
    public Func<ExplorationSoundEffects, AudioClip?> Clips { get; set; } = _ => null;
    public AudioSource? AudioSource { get; private set; }
    public ExplorationAnimationData? LastAnimation { get; private set; }

    private bool _isCharacterInitialized;
    private bool _registered;

    public void Init()
    {
        AudioSource ??= new AudioSource("ExplorationExplorer", AudioEngine.Current.Effects) { Loop = true };
        SoundManager.Instance.RegisterGuestAudioSource(AudioSource);
        _registered = true;
    }

    public void Close()
    {
        // The flag lets Close run twice: the view calls it before the scene unloads and OnDisable
        // calls it again, but just the first call after Init unregisters the source.
        if (!_registered || AudioSource is null) return;
        _registered = false;
        AudioSource.Stop();
        SoundManager.Instance.UnregisterGuestAudioSource(AudioSource);
    }

    protected override void OnDisable() => Close();

    public void SetCharacter(int characterId) => Character?.SetSkeletonGraphicOnce(characterId);

    public void SetEmotion(SkeletonCharacter.Emotion emotion, bool force) => Character?.SetEmotion(emotion, force);

    public bool PlayAnimation(ExplorationAnimationData animation, bool isPlaySound)
    {
        // The sound comes before the figure check, so it plays even while no figure is set.
        if (isPlaySound) PlaySoundEffect(animation);
        if (Character is null) return true;
        if (!_isCharacterInitialized)
        {
            Character.Initialize(false);
            _isCharacterInitialized = true;
        }
        LastAnimation = animation;
        if (animation.IsLoop) Character.PlayAnimationLoop(animation.AnimationName);
        else Character.PlayAnimationOnce(animation.AnimationName).LogExceptionsFromTaskAsync();
        return true;
    }

    /// <summary>
    /// The walking sound is requested when duration is above zero, so an instant placement stays
    /// without footsteps. With no figure, onComplete runs at once and null is returned, which keeps
    /// a caller that waits for the arrival moving.
    /// </summary>
    public Tween? MoveToCenter(bool keepWalking, float duration, Action? onComplete)
    {
        PlayAnimation(ExplorationAnimationData.Walk, duration > 0f);
        if (Character is null)
        {
            onComplete?.Invoke();
            return null;
        }
        var t = Character.GameObject.Transform;
        return MoveX(t, 0f, duration).OnComplete(() =>
        {
            if (keepWalking) PlayAnimation(ExplorationAnimationData.Walk, true);
            else PlayAnimation(ExplorationAnimationData.Idle, false);
            onComplete?.Invoke();
        }).SetLink(Character.GameObject);
    }

    public Tween MoveToOffset(float duration) => MoveX(Character!.GameObject.Transform, OffsetX, duration);

    /// <summary>
    /// Replaces X on the current position at each step, so a change made to Y during the tween is
    /// kept.
    /// </summary>
    private static Tween MoveX(RectTransform t, float x, float duration) =>
        Tweens.To(() => t.AnchoredPosition.X, v => t.AnchoredPosition = t.AnchoredPosition with { X = v }, x, duration);

    public void PlaySoundEffect(ExplorationAnimationData animation)
    {
        if (AudioSource is null) return;
        if (animation.SoundEffect == ExplorationSoundEffects.None)
        {
            AudioSource.Stop();
            return;
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "TryPlaySoundEffect: animation {0} loop: {1}", animation.AnimationName, animation.IsLoop));
        var clip = Clips(animation.SoundEffect);
        if (clip is null) return;
        if (animation.IsLoop)
        {
            AudioSource.Loop = true;
            // A loop that is already sounding is left alone, so repeating the same looped
            // animation does not restart its clip.
            if (!ReferenceEquals(AudioSource.Clip, clip) || !AudioSource.IsPlaying)
            {
                AudioSource.Clip = clip;
                AudioSource.Play();
            }
            return;
        }
        // Stopping first cuts a running loop, which leaves silence until the delay has passed.
        // Loop must be cleared explicitly because the source is created looping and shared with
        // the looped clips.
        AudioSource.Stop();
        AudioSource.Loop = false;
        AudioSource.Clip = clip;
        AudioSource.PlayDelayed(animation.SoundEffectDelaySecs);
    }
}
