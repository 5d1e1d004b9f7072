/*
 * Joins the saved-users model and view by plain delegate assignment in both directions: model
 * updates go to the view's display methods, button requests to the model; AfterBind then starts
 * the model's work synchronously.
 */
namespace Kestrune.DevTools;

public sealed class DebugUserLogPresenter : Presenter<DebugUserLogModel, DebugUserLogView>
{
    protected override void BindModel()
    {
        Model.OnUpdateUserData = View.ShowUserDatas;
        Model.OnUpdateCurrentUser = View.ShowUser;
    }

    protected override void BindView()
    {
        View.OnRequestSave = Model.SaveUser;
        View.OnRequestLoad = Model.LoadUser;
        View.OnRequestDelete = Model.DeleteUser;
        View.OnRequestClose = Model.Close;
    }

    protected override Task PostBindAsync()
    {
        Model.AfterBind();
        return Task.CompletedTask;
    }
}
