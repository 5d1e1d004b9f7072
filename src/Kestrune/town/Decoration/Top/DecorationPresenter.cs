/*
 * Joins the decoration shop's model and view: the model's callbacks update texts, badges and the
 * upgrade button, and the view's buttons call the model.
 */
namespace Kestrune.Decoration;

public sealed class DecorationPresenter : StackedScenePresenter<DecorationModel, DecorationView>
{
    protected override void BindModelStacked()
    {
        Model.OnUpdateCharacterText = t => View.ShowText(t.Text, t.Emotion);
        Model.OnUpdateNewDecorationCount = View.UpdateNewDecorationsBadge;
        Model.OnUpdateNewShelfUpgradeCount = View.UpdateShelfUpgradeBadge;
        Model.OnUpdateIsShelfUpgradeSceneAvailable = View.SetShelfUpgradeSceneAvailable;
    }

    protected override void BindView()
    {
        View.SelectUpgradeButton?.OnClick.AddListener(Model.TransitionToSelectUpgrade);
        Model.OnRequestSelectDecorationButton = () => View.SelectUpgradeButton is { } select ? new KSButtonDescription(select) : null;
        View.ExpandStorageButton?.OnClick.AddListener(Model.TransitionToExpandStorage);
        View.ReturnButton?.OnClick.AddListener(() => Model.ReturnToTownAsync().LogExceptionsFromTaskAsync());
    }

    protected override Task PostBindStackedAsync()
    {
        // The callbacks must be set by now. AfterSubscription sends the entrance text, badges and
        // button state at once, and the model skips a callback that is null, so those first values
        // would be lost.
        Model.AfterSubscription();
        return Task.CompletedTask;
    }
}
