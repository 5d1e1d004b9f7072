/*
 * Joins the dialog's model and view: model callbacks go to view methods, and button taps go to
 * model methods. The video tries are pushed only after binding, when their callback is in place.
 */
namespace Kestrune;

public sealed class ExplorationInstaCompleteDialogPresenter : Presenter<ExplorationInstaCompleteDialogModel, ExplorationInstaCompleteDialogView>
{
    protected override void BindModel()
    {
        Model.OnUpdateGemUseText = View.UpdateGemUseText;
        Model.OnSetVideoAdNotAvailableNotEnoughTime = View.SetVideoNotAvailableAnymore;
        Model.OnSetVideoTries = View.SetVideoTries;
        Model.OnSetButtonsActive = View.SetButtonsActive;
    }

    protected override void BindView()
    {
        // A button the view does not have is skipped, leaving its choice unreachable.
        View.VideoButton?.OnClick.AddListener(Model.WatchVideo);
        View.GemButton?.OnClick.AddListener(Model.UseGems);
        View.ReturnButton?.OnClick.AddListener(Model.Return);
    }

    protected override Task PostBindAsync()
    {
        Model.AfterSubscription();
        return Task.CompletedTask;
    }
}
