using Kestrune.Engine.Skeletal;

namespace Kestrune.Engine.Tests.Skeletal;

/// <summary>When a skeleton's pose next changes: what draws it asks for that frame and sleeps through a held pose.</summary>
public sealed class PoseChangeTests
{
    private static AnimationState State()
    {
        var rig = CharacterRig.CreateCharacter();
        SkeletonAnimation A(AnimationBuilder b) => b.Build();
        var animations = new[]
        {
            // Moves for 0.3 s, holds to 1.3 s (its face switching at 1.0 s), moves back by 1.6 s, holds to its end.
            A(new AnimationBuilder(rig.Bones, rig.Slots, "held", 2f)
                .MoveY("neck", 0, 0, 0.3f, 10, 1.3f, 10, 1.6f, 0)
                .Attach(CharacterRig.FaceSlot, (0, "face_0"), (1.0f, "face_1"))
                .Event(1.8f, "step")),
            // A stepped key and a tint that holds before it fades.
            A(new AnimationBuilder(rig.Bones, rig.Slots, "stepped", 1f)
                .Keys("head", BoneProperty.Rotate, Curve.Stepped, 0, 0, 0.5f, 10)
                .Tint(CharacterRig.FaceSlot, (0, Color.White), (0.25f, Color.White), (0.75f, new Color(1, 0, 0)))),
        };
        return new AnimationState(new SkeletonData("poses", rig.Bones, rig.Slots, rig.DefaultSkin, animations)) { DefaultMix = 0 };
    }

    [Theory]
    [InlineData("held", true, 0.1, 0.0)] // moving
    [InlineData("held", true, 0.5, 0.5)] // held until the face switches
    [InlineData("held", true, 1.1, 0.2)] // then until the neck moves back
    [InlineData("held", true, 1.7, 0.1)] // the event
    [InlineData("held", true, 1.9, 0.1)] // the loop's completion
    [InlineData("held", true, 4.5, 0.5)] // a later pass
    [InlineData("held", false, 1.9, 0.1)] // a one-shot's completion
    [InlineData("held", false, 2.5, double.NaN)] // a one-shot at its end holds for good
    [InlineData("stepped", true, 0.1, 0.15)] // the tint starts to fade before the stepped key
    [InlineData("stepped", true, 0.3, 0.0)]
    public void A_pose_next_changes_where_a_key_moves_it_switches_or_something_is_raised(string name, bool loop, double played, double expected)
    {
        var state = State();
        state.SetAnimation(0, name, loop);
        state.Update((float)played);
        var next = state.SecondsUntilNextChange();
        if (double.IsNaN(expected))
            Assert.Null(next);
        else
            Assert.Equal(expected, next!.Value, 4);
    }

    [Fact]
    public void A_queued_animation_a_blend_and_the_time_scale_count()
    {
        var state = State();
        state.SetAnimation(0, "held", false);
        state.AddAnimation(0, "stepped", true, delay: 0.5f);
        state.Update(2.2f);
        Assert.Equal(0.3, state.SecondsUntilNextChange()!.Value, 4); // the queued one starts half a second after the end

        state.TimeScale = 2;
        Assert.Equal(0.15, state.SecondsUntilNextChange()!.Value, 4);
        state.TimeScale = 0;
        Assert.Null(state.SecondsUntilNextChange());

        state.TimeScale = 1;
        state.DefaultMix = 0.2f;
        state.SetAnimation(0, "held", true);
        state.Update(0.5f); // past the blend: held again
        Assert.Equal(0.5, state.SecondsUntilNextChange()!.Value, 4);
        state.SetAnimation(0, "stepped", true);
        Assert.Equal(0, state.SecondsUntilNextChange()!.Value); // blending from the held pose moves it
    }

    [Fact]
    public async Task An_entry_completes_once_with_its_first_outcome_whenever_its_completion_is_asked_for()
    {
        var state = State();
        // Asked for before: completes at the first end of the animation, and stays so when it is later replaced.
        var awaited = state.SetAnimation(0, "held", true);
        var early = awaited.Completion;
        state.Update(1f);
        Assert.False(early.IsCompleted);
        state.Update(1.5f);
        Assert.True(early.IsCompletedSuccessfully);
        Assert.True(await early);

        // Asked for only after its end, and after being replaced: the same outcomes.
        var played = state.SetAnimation(0, "stepped", false);
        state.Update(1.5f);
        var replaced = state.SetAnimation(0, "held", false);
        state.SetAnimation(0, "stepped", false);
        Assert.True(await played.Completion);
        Assert.Same(played.Completion, played.Completion);
        Assert.True(replaced.Completion.IsCompletedSuccessfully);
        Assert.False(await replaced.Completion);
    }
}
