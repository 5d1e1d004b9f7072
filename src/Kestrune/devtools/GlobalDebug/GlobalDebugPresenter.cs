/*
 * Connects the small developer menu's buttons and switches to GlobalDebugModel, and the model's
 * story flag back to the view's button label. Once both directions are bound, PostBindAsync has
 * the model report the stored flag.
 */
namespace Kestrune.DevTools;

public sealed class GlobalDebugPresenter : Presenter<GlobalDebugModel, GlobalDebugView>
{
    protected override void BindModel() => Model.OnSetStoryDisabled = View.SetStoryDisabled;

    protected override void BindView()
    {
        View.CloseButton?.OnClick.AddListener(GlobalDebugModel.Close);
        View.OpenDevToolButton?.OnClick.AddListener(GlobalDebugModel.ShowDevTool);
        View.DisableStoryButton?.OnClick.AddListener(Model.SwitchStoryDisabledState);
        View.DisableVideoAdsToggle?.OnValueChanged.AddListener(GlobalDebugModel.ToggleVideoAdDisabled);
        View.SendApiRequestTwiceToggle?.OnValueChanged.AddListener(GlobalDebugModel.ToggleSendApiRequestTwice);
        View.DisableApiToggle?.OnValueChanged.AddListener(GlobalDebugModel.ToggleApiDisabled);
        View.StartDecoTutorial?.OnClick.AddListener(GlobalDebugModel.StartDecoTutorial);
        View.SetDecorationShopTutorialComplete?.OnClick.AddListener(GlobalDebugModel.SetDecorationShopTutorialComplete);
    }

    protected override Task PostBindAsync()
    {
        // OnSetStoryDisabled must be assigned by now: the model skips a null handler, and the
        // label would keep its built text whatever the stored flag says.
        Model.AfterSubscription();
        return Task.CompletedTask;
    }
}
