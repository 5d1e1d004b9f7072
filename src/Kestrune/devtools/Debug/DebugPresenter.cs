/*
 * Ties the developer menu's controls to its model in both directions. Model callbacks feed view
 * setters, while button clicks and changed switches or dropdown choices call DebugModel. A control
 * the view lacks is skipped by the null-conditional calls. The model sends its starting values
 * after binding.
 */
namespace Kestrune.DevTools;

public sealed class DebugPresenter : Presenter<DebugModel, DebugView>
{
    protected override void BindModel()
    {
        Model.OnUpdateMasterDataUpdatedAt = updatedAt => View.SetMasterDataUpdatedAtText(updatedAt);
        // Raised once a server switch has finished loading its master data, and again when the
        // user manager closes. A load that throws ends the switch before this callback.
        Model.OnUpdateServerType = View.UpdateServerTypeDropdown;
        Model.OnUpdateIsTutorialPermanentlySkipped = View.SetSkipTutorial;
    }

    protected override void BindView()
    {
        View.OnClose = Model.Close;
        View.ResetPlayerPrefsButton?.OnClick.AddListener(Model.ResetPlayerPrefs);
        View.UserManagerButton?.OnClick.AddListener(Model.TransitionToUserManager);
        View.StoryDebugButton?.OnClick.AddListener(DebugModel.TransitionToStoryDebug);
        View.MigrationInputButton?.OnClick.AddListener(DebugModel.TransitionToMigrationInput);
        View.ServerSwitchDropdown?.OnValueChanged.AddListener(Model.SetServerType);
        View.DeleteCacheButton?.OnClick.AddListener(DebugModel.DeleteCache);
        View.ToggleDebugButtonButton?.OnClick.AddListener(DebugModel.ToggleDebugButton);
        View.UseDummyTextToggle?.OnValueChanged.AddListener(DebugModel.SetUseDummyText);
        View.SkipTutorialPermanentlyToggle?.OnValueChanged.AddListener(DebugModel.SkipTutorialPermanently);
        View.DisplayStoryDebugToggle?.OnValueChanged.AddListener(DebugModel.SetDisplayStoryDebugActive);
        View.OpenSkeletonDebuggerButton?.OnClick.AddListener(DebugModel.OpenSkeletonDebugger);
        View.TutorialResetButton?.OnClick.AddListener(DebugModel.ResetTutorial);
        View.MusicPlayer?.OnClick.AddListener(DebugModel.OpenMusicPlayer);
        View.GdprReset?.OnClick.AddListener(DebugModel.GdprReset);
        View.PagingViewSandboxButton?.OnClick.AddListener(DebugModel.OpenPagingViewSandbox);
        View.ScrollViewSandboxButton?.OnClick.AddListener(DebugModel.OpenScrollViewSandbox);
    }

    protected override Task PostBindAsync()
    {
        // The starting stamp and skip-tutorial flag reach the view through callbacks set in
        // BindModel; while those are null, the model's calls do nothing and the values are lost.
        Model.AfterSubscription();
        return Task.CompletedTask;
    }
}
