/*
 * Connects the model's requests to the view and the view's press to Model.Continue; AfterBind then
 * starts the guide through those delegates, so they must be set first.
 */
namespace Kestrune.Tutorials;

public sealed class TutorialGuidePresenter : Presenter<TutorialGuideModel, TutorialGuideView>
{
    protected override void BindModel()
    {
        Model.OnRequestIsolation = View.IsolateButton;
        Model.OnDisplayGuide = View.DisplayGuide;
        Model.OnRequestReturnButton = View.ReturnButton;
    }

    protected override void BindView() => View.OnButtonClicked = Model.Continue;

    protected override Task PostBindAsync()
    {
        Model.AfterBind();
        return Task.CompletedTask;
    }
}
