/*
 * Cycles the title character through its greetings without end: StartPlayer starts the first, and
 * each completion event starts the next.
 */
using System.Globalization;
using Kestrune.Engine.Skeletal;

namespace Kestrune.Login;

/// <summary>Plays the title character's animations "1", "2", "3" in turn, each once.</summary>
public sealed class TitleSkeletonPlayer : ScriptBehaviour
{
    /// <summary>
    /// Must equal the number of animations LoginScene.TitleCharacter creates.
    /// </summary>
    private const int AnimationCount = 3;
    private SkeletonGraphic? _skeleton;
    private int _animationIndex;

    public string? CurrentAnimationName => _skeleton?.CurrentAnimationName;

    public void StartPlayer()
    {
        _skeleton = GetComponent<SkeletonGraphic>();
        if (_skeleton is null)
        {
            return;
        }
        _skeleton.Initialize(false);
        if (_skeleton.AnimationState is not { } state)
        {
            return;
        }
        // Subscribed before the first animation starts, and once per player: a second handler
        // would advance twice per completion.
        state.Complete += _ => PlayNextAnimation();
        PlayNextAnimation();
    }

    private void PlayNextAnimation()
    {
        var state = _skeleton?.AnimationState;
        if (state is null)
        {
            return;
        }
        // Names count from 1 and the index from 0: 0 plays "1", 2 plays "3" and wraps to 0.
        state.SetAnimation(0, (_animationIndex + 1).ToString(CultureInfo.InvariantCulture), false);
        _animationIndex = (_animationIndex + 1) % AnimationCount;
    }
}
