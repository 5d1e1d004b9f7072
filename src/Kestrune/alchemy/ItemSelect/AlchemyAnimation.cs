using System.Numerics;
using Kestrune.Engine.Animation;
using Kestrune.Engine.Assets;
using Kestrune.Engine.Audio;

namespace Kestrune.Alchemy;

/// <summary>The chances of the success branches, in percent: level 1 below the first, level 2 within the second, level 3 above.</summary>
public readonly record struct AlchemyAnimationTypeProvider(int SuccessLevel1Chance, int SuccessLevel2Chance)
{
    /// <summary>A video bonus always plays level 2; an ordinary craft ×1 plays 1 or 2, ×2 plays 1, 2 or 3. A higher
    /// rate from the server (×3 and up) always plays level 3, the biggest show for the biggest gain.</summary>
    public static AlchemyAnimationTypeProvider Create(int multiplier, bool isVideoAdOnSuccess) =>
        isVideoAdOnSuccess ? new(0, 100)
        : multiplier <= 1 ? new(80, 20)
        : multiplier == 2 ? new(20, 60)
        : new(0, 0);

    /// <summary>The level for a roll r in 0..99.</summary>
    public int GetAnimationType(int r) =>
        r < SuccessLevel1Chance ? 1 : r - SuccessLevel1Chance >= SuccessLevel2Chance ? 3 : 2;

    public int GetRandomAnimationType() => GetAnimationType(AlchemyAnimation.Roll());
}

/// <summary>Ends the craft animation when its animator enters a closing state (after every branch and after "Stop").</summary>
public sealed class AlchemyAnimationComplete : IAnimatorStateHook
{
    public void OnStateEnter(FrameAnimator animator, AnimatorState state) =>
        animator.GetComponentInParent<AlchemyAnimation>()?.OnAnimationFinish();
}

/// <summary>
/// The cauldron's craft animation: each start makes a new instance from the template and plays "Start", then the
/// failure branch or a success branch of level 1 to 3 drawn by chance. A tap on the instance jumps to "Stop"; both
/// ways end in a closing state that raises <see cref="OnFinish"/> once.
/// </summary>
public sealed class AlchemyAnimation : ScriptBehaviour
{
    public const string InitialStateName = "Start";
    public const string StopStateName = "Stop";
    public const string SuccessLevel1TriggerName = "success_lv1_trigger";
    public const string SuccessLevel2TriggerName = "success_lv2_trigger";
    public const string SuccessLevel3TriggerName = "success_lv3_trigger";
    public const string FailureTriggerName = "failure_trigger";

    private FrameAnimator? _alchemyAnimator;
    private KSButton? _skipAnimationButton;
    private bool _finished;

    /// <summary>Builds one instance under the given parent: its animator and the skip button on its root.</summary>
    public Func<GameObject, (FrameAnimator Animator, KSButton Skip)>? Template { get; set; }

    public Action? OnFinish { get; set; }

    /// <summary>The branch the running (or last) instance plays: 0 for failure, else the success level.</summary>
    public int Level { get; private set; }
    public bool IsPlaying => _alchemyAnimator is not null && _alchemyAnimator.GameObject.ActiveSelf && !_finished;
    public FrameAnimator? Animator => _alchemyAnimator;

    /// <summary>The roll 0..99 of the success level, from a generator seeded with the clock's milliseconds.</summary>
    public static Func<int> Roll { get; set; } = DefaultRoll;

    [ResetOnRun]
    private static void ResetRunState() => Roll = DefaultRoll;

    private static int DefaultRoll() => new Random(DateTime.Now.Millisecond).Next(0, 100);

    public void Init()
    {
    }

    public void StartAnimation(AlchemyResultType resultType, int multiplier, bool isVideoAdOnSuccess)
    {
        if (Template is null) throw new InvalidOperationException("The craft animation has no template.");
        if (_alchemyAnimator is not null) Destroy(_alchemyAnimator.GameObject);
        var (animator, skip) = Template(GameObject);
        _alchemyAnimator = animator;
        _skipAnimationButton = skip;
        _finished = false;
        skip.OnClick.AddListener(SkipAlchemyAnimation);
        animator.GameObject.SetActive(true);
        animator.Play(InitialStateName);
        if (resultType == AlchemyResultType.Fail)
        {
            Level = 0;
            animator.SetTrigger(FailureTriggerName);
            return;
        }
        Level = AlchemyAnimationTypeProvider.Create(multiplier, isVideoAdOnSuccess).GetRandomAnimationType();
        animator.SetTrigger(Level switch
        {
            1 => SuccessLevel1TriggerName,
            2 => SuccessLevel2TriggerName,
            _ => SuccessLevel3TriggerName,
        });
    }

    public void SkipAlchemyAnimation()
    {
        _skipAnimationButton?.OnClick.RemoveAllListeners();
        if (_alchemyAnimator is { } animator && !_finished) animator.Play(StopStateName);
    }

    public void OnAnimationFinish()
    {
        if (_finished) return;
        _finished = true;
        _alchemyAnimator?.GameObject.SetActive(false);
        OnFinish?.Invoke();
    }

    /// <summary>The animation's states: "Start" (the ingredients go in), the four branches, and the closing states.</summary>
    public static AnimatorController BuildController(Action<FrameAnimator, int, float> pose)
    {
        var controller = new AnimatorController("AlchemyAnimation");
        var start = controller.AddState(InitialStateName);
        start.Length = 0.6f;
        start.Sample = (a, t) => pose(a, -1, t);
        start.AddEvent(0f, nameof(AlchemySound.PlayEntrySound));
        foreach (var (trigger, state, level, secs) in new[]
                 {
                     (FailureTriggerName, "Failure", 0, 0.9f), (SuccessLevel1TriggerName, "SuccessLv1", 1, 0.8f),
                     (SuccessLevel2TriggerName, "SuccessLv2", 2, 1.0f), (SuccessLevel3TriggerName, "SuccessLv3", 3, 1.2f),
                 })
        {
            start.AddTransition(state, trigger, exitTime: 1f);
            var branch = controller.AddState(state);
            branch.Length = secs;
            var l = level;
            branch.Sample = (a, t) => pose(a, l, t);
            branch.AddEvent(0.05f, level == 0 ? nameof(AlchemySound.PlaySmokeSound) : nameof(AlchemySound.PlayEruptionSound));
            branch.AddTransition("End", exitTime: 1f);
        }
        controller.AddState("End").Hooks.Add(new AlchemyAnimationComplete());
        controller.AddState(StopStateName).Hooks.Add(new AlchemyAnimationComplete());
        return controller;
    }
}

/// <summary>Plays the craft animation's sounds on its events.</summary>
public sealed class AlchemySound : ScriptBehaviour
{
    public AudioClip? EntrySound { get; set; }
    public AudioClip? EruptionSound { get; set; }
    public AudioClip? SmokeSound { get; set; }

    public void Listen(FrameAnimator animator)
    {
        animator.AddEventListener(nameof(PlayEntrySound), _ => PlayEntrySound());
        animator.AddEventListener(nameof(PlayEruptionSound), _ => PlayEruptionSound());
        animator.AddEventListener(nameof(PlaySmokeSound), _ => PlaySmokeSound());
    }

    public void PlayEntrySound() => Play(EntrySound);
    public void PlayEruptionSound() => Play(EruptionSound);
    public void PlaySmokeSound() => Play(SmokeSound);

    private static void Play(AudioClip? clip)
    {
        if (clip is not null) SoundManager.Instance.PlaySoundEffect(clip);
    }

    public static AlchemySound Add(GameObject root)
    {
        var sound = root.AddComponent<AlchemySound>();
        sound.EntrySound = ResourceLoader.Default.Load<AudioClip>("se_alchemy_entry");
        sound.EruptionSound = ResourceLoader.Default.Load<AudioClip>("se_alchemy_eruption");
        sound.SmokeSound = ResourceLoader.Default.Load<AudioClip>("se_alchemy_smoke");
        return sound;
    }
}
