/*
 * Connects the two halves of a dialog through delegates, so that neither model nor view refers to
 * the other. Content flows from model to view, presses from view to model, and PostBindAsync
 * starts the display.
 */
using Kestrune.Engine;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>Wires a common dialog's model and view.</summary>
public abstract class CommonDialogPresenter<TModel, TView, TBody> : Presenter<TModel, TView>
    where TModel : CommonDialogModel<TBody>
    where TView : CommonDialogView<TBody>
{
    protected override void BindModel()
    {
        Model.OnUpdateTitleText = View.SetTitleText;
        Model.OnAddButton = View.DisplayButton;
        Model.OnAddBody = View.DisplayBody;
        Model.OnDisplayReturnButton = View.SetReturnButtonVisible;
        Model.OnSetDisappearTimer = View.DisappearDialog;
        Model.KillAllTweens = View.KillAllTweens;
        Model.OnLoadAllFeatures = View.OnLoadAllFeatures;
        Model.OnUpdateIsCloseByTappingOutside = View.SetIsOutsideTapAreaActive;
        Model.OnDeactivateConfirmButtonSoundEffect = View.DeactivateConfirmButtonSoundEffect;
        Model.OnRequestButton = View.RequestButton;
    }

    protected override void BindView()
    {
        View.OnClickCustomButton = Model.OnClickButton;
        View.OnClickReturnButton = Model.OnClickReturn;
        View.OnTapOutsideDialog = Model.OnTapOutsideDialog;
    }

    protected override Task PostBindAsync()
    {
        // Both binds must be done by now: AfterSubscription copies the view's callbacks into the
        // layout, and DisplayElements silently skips a delegate that is still null.
        View.AfterSubscription();
        Model.DisplayElements();
        return Task.CompletedTask;
    }
}
