/*
 * Starts the named animation on track 0 of the skeleton, looped or played once; with no skeleton
 * or no animation state the call does nothing.
 */
using Kestrune.Engine;
using Kestrune.Engine.Skeletal;

namespace Kestrune;

/// <summary>Lets frame-animation events switch a skeleton's animation on track 0.</summary>
public sealed class SwitchCharacterAnimation : ScriptBehaviour
{
    public SkeletonGraphic? PlayerSkeleton { get; set; }

    public void SwitchAnimationLoop(string name) => SwitchAnimation(name, true);

    public void SwitchAnimationNoLoop(string name) => SwitchAnimation(name, false);

    private void SwitchAnimation(string name, bool loop) => PlayerSkeleton?.AnimationState?.SetAnimation(0, name, loop);
}
