/*
 * Starts the damaged-database screen: takes the notice, connects the buttons and draws once. After
 * that the view is redrawn through Model.Changed, which RestoreAsync calls when it begins and when
 * it ends.
 */
using Kestrune.Engine;

namespace Kestrune.Login;

/// <summary>Binds the damaged-database screen's buttons to its model and redraws the view when the model changes.</summary>
public sealed class DamagedServerDataPresenter : ScriptBehaviour
{
    public DamagedServerDataModel? Model { get; set; }
    public DamagedServerDataView? View { get; set; }

    protected override void Start()
    {
        if (Model is null || View is null) return;
        // A notice already set on the model wins over the shared one; both may be null.
        Model.Notice ??= DamagedServerData.Current;
        Log.Info("The window shows the local server's notice: " + (Model.Notice?.StartProblem?.Kind.ToString() ?? "a damaged database"));
        Model.Changed = () => View.Show(Model);
        View.RestoreButton?.OnClick.AddListener(() => Model.RestoreAsync().LogExceptionsFromTaskAsync());
        View.QuitButton?.OnClick.AddListener(DamagedServerDataModel.Quit);
        View.Show(Model);
    }
}
