/*
 * Joins model and view through delegates; UpdateList must be attached before AfterSubscription
 * runs, since the model sends its entries once and drops them without a handler.
 */
namespace Kestrune.Tutorials;

public sealed class TutorialReviewPresenter : StackedScenePresenter<TutorialReviewModel, TutorialReviewView>
{
    protected override void BindModelStacked() => Model.OnUpdateTutorialList = View.UpdateList;

    protected override void BindView()
    {
        View.OnRequestOpenTutorial = Model.OpenTutorial;
        View.OnRequestReturn = Model.Return;
    }

    protected override Task PostBindStackedAsync()
    {
        Model.AfterSubscription();
        return Task.CompletedTask;
    }
}
