using Kestrune.Platform;

namespace Kestrune.Login;

/// <summary>The about screen: terms, privacy, copyright and the contact mail.</summary>
public sealed class AboutApplicationModel : StackedSceneModel
{
    public const string SceneName = "AboutApplication";

    public override string SceneNameString => SceneName;

    public void DisplayContactUsDialog() => AboutApplicationService.DisplayContactUsDialog();

    public void DisplayCopyrightNotice() => AboutApplicationService.DisplayCopyrightNotice();

    public void TransitionToSettings() => UnloadStackedScene();
}
