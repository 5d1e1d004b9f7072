/*
 * Connects the replay menu's model and view by pointing each one's callbacks at the other's
 * methods; the model's AfterSubscription is left to the post-bind step.
 */
namespace Kestrune.StoryScene;

public sealed class StoryReviewPresenter : StackedScenePresenter<StoryReviewModel, StoryReviewView>
{
    protected override void BindModelStacked() => Model.OnSelectNode = View.DisplayNode;

    protected override void BindView()
    {
        View.OnSelectNode = Model.SelectNode;
        View.ReturnButton?.OnClick.AddListener(Model.SelectReturn);
    }

    protected override Task PostBindStackedAsync()
    {
        Model.AfterSubscription();
        return Task.CompletedTask;
    }
}
