/*
 * Wires model and view to each other through callbacks, so neither refers to the other.
 * AfterSubscription waits for PostBindAsync because it raises OnSetResult once, and without a
 * bound handler that result would be lost.
 */
namespace Kestrune;

public sealed class ExplorationResultsPresenter : Presenter<ExplorationResultsModel, ExplorationResultsView>
{
    protected override void BindModel()
    {
        Model.OnSetResult = View.ShowResult;
        Model.OnItemsAcquired = View.AcquireItems;
        Model.OnRequestAcquireItemsButtonDescription = View.RequestAcquireItemsButton;
    }

    protected override void BindView()
    {
        View.OnAnimationComplete = Model.AnimationComplete;
        View.OnAcquireItems = Model.AcquireItems;
        View.OnExitComplete = Model.Close;
    }

    protected override Task PostBindAsync()
    {
        Model.AfterSubscription();
        return Task.CompletedTask;
    }
}
