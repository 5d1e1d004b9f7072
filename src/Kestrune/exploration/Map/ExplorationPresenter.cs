/*
 * Connects the map's model and view in both directions: model callbacks go to view methods, and
 * badge taps go to ShowDetails. AfterSubscription raises those callbacks at once, so it has to run
 * after they are assigned.
 */
namespace Kestrune;

public sealed class ExplorationPresenter : MainScenePresenter<ExplorationModel, ExplorationView>
{
    protected override void BindModelInner()
    {
        Model.OnEnableLocations = View.EnableDestinations;
        Model.OnUpdateExplorationState = View.UpdateExplorationState;
        Model.OnSetNumberOfExplorers = View.SetNumberOfExplorers;
        Model.OnUpdateNumberOfAvailableExplorers = View.SetNumberOfAvailableExplorers;
        Model.OnSetLocationAsSeenByPlayer = View.SetLocationAsSeenByPlayer;
        Model.OnRequestLakeButton = View.LakeButton;
    }

    protected override void BindView()
    {
        // Covers the badges present now; one added later would have no tap handler.
        foreach (var badge in View.LocationBadges)
        {
            badge.OnClick = Model.ShowDetails;
        }
    }

    protected override Task PostBindInnerAsync()
    {
        Model.AfterSubscription();
        return Task.CompletedTask;
    }
}
