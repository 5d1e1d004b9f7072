/*
 * Joins the level-up model and view, wiring the callbacks both ways before AfterSubscription uses
 * them.
 */
namespace Kestrune;

public sealed class LevelUpPresenter : Presenter<LevelUpModel, LevelUpView>
{
    protected override void BindModel()
    {
        Model.DisplayLevelUpAnimation = View.DisplayLevelAnimation;
        Model.OnUpdateLevelUpType = View.SetLevelUpType;
    }

    protected override void BindView() => View.OnClose = Model.AfterFinishAnimation;

    protected override Task PostBindAsync()
    {
        // This can come straight back through View.OnClose when no layer was built, so that
        // callback must be bound by now.
        Model.AfterSubscription();
        return Task.CompletedTask;
    }
}
