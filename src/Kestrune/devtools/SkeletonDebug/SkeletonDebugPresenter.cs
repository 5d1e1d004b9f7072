/*
 * Links the skeleton preview's model and view through delegates in both directions, then lets the
 * model publish its lists and first choices.
 */
namespace Kestrune.DevTools;

public sealed class SkeletonDebugPresenter : Presenter<SkeletonDebugModel, SkeletonDebugView>
{
    protected override void BindModel()
    {
        Model.OnUpdateSkeleton = View.UpdateSkeleton;
        Model.OnUpdateEmotion = View.UpdateEmotion;
        Model.OnUpdateAnimation = View.PlayAnimation;
        Model.OnUpdateCharacterIds = View.UpdateCharacterIds;
        Model.OnUpdateAnimations = View.UpdateAnimations;
        Model.OnUpdateEmotions = View.UpdateEmotions;
    }

    protected override void BindView()
    {
        View.OnSelectCharacterId = Model.SetCharacter;
        View.OnSelectAnimation = Model.PlayAnimation;
        View.OnSelectEmotion = Model.SetEmotion;
        View.ReturnButton?.OnClick.AddListener(SkeletonDebugModel.ReturnToTitle);
    }

    protected override Task PostBindAsync()
    {
        // AfterBind reports through the callbacks assigned in BindModel; while those are null, the
        // lists and first choices would be dropped silently.
        Model.AfterBind();
        return Task.CompletedTask;
    }
}
