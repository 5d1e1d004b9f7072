/*
 * Connects the detail model with its view by assigning callbacks in both directions, and holds no
 * state of its own. Model events go to the view or its running panel, and button events go back to
 * model methods. Once bound, PostBindAsync enters the scene, which triggers the first display.
 */
namespace Kestrune;

public sealed class ExplorationDetailsPresenter : Presenter<ExplorationDetailsModel, ExplorationDetailsView>
{
    protected override void BindModel()
    {
        // The running panel is read once at binding, so it must be in place by then; if it is
        // null, the four callbacks that use it do nothing.
        var during = View.DuringExplorationView;
        Model.OnUpdateDuringExplorationData = (data, state) => during?.Apply(data, state);
        Model.OnUpdateExplorationDuration = (start, end) => during?.SetDuration(start, end);
        Model.OnDisplayCharacter = args => during?.DisplayCharacter(args);
        Model.OnStopExplorationAnimation = () => during?.DiscontinueAnimation();
        Model.OnShowAvailableItemIds = View.DisplayAvailableItems;
        Model.OnUpdateExplorationDetails = View.SetHeader;
        Model.OnUpdateBeforeExplorationData = View.UpdateBeforeExplorationData;
        Model.OnStartExploration = View.StartExploration;
        Model.OnShowBeforeExploration = View.ShowBeforeExploration;
        Model.OnShowDuringExploration = View.ShowDuringExploration;
        Model.OnExplorationEnd = View.StopExploration;
        Model.OnBeforeUnloadScene = View.OnUnloadScene;
        Model.OnRequestStartButton = View.StartButton;
        Model.OnRequestCompleteButton = View.CompleteButton;
        Model.OnUpdateIsInteractable = View.SetIsInteractable;
    }

    protected override void BindView()
    {
        if (View.BeforeExplorationDetailsView is { } before)
        {
            before.OnShowAvailableItems = Model.ShowAvailableItemDetails;
            before.OnStartExploration = Model.StartExplorationAsync;
        }
        if (View.DuringExplorationView is { } during)
        {
            during.OnShowItemDetails = Model.ShowAvailableItemDetails;
            during.OnRequestCompleteNow = Model.RequestCompleteExplorationAsync;
        }
        View.OnBeforeExplorationHidden = Model.ProceedToDuringExploration;
        View.OnBackButtonDown = Model.Exit;
        View.OnReceiveItems = Model.ReceiveItems;
    }

    protected override Task PostBindAsync()
    {
        // EnterDetailsScene raises its display callbacks before it returns, so a handler assigned
        // after this call would miss the first header and panel.
        Model.EnterDetailsScene();
        return Task.CompletedTask;
    }
}
