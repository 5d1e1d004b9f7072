using Kestrune.Platform;

namespace Kestrune.Login;

/// <summary>The about screen: terms, privacy, copyright and the contact mail.</summary>
public sealed class AboutApplicationModel : StackedSceneModel
{

    public override string SceneNameString => Settings.SettingsSceneNames.AboutApplication;

    public void DisplayContactUsDialog() => AboutApplicationService.DisplayContactUsDialog();

    public void DisplayCopyrightNotice() => AboutApplicationService.DisplayCopyrightNotice();

    public void TransitionToSettings() => UnloadStackedScene();
}
