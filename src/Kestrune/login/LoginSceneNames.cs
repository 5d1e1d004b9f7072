namespace Kestrune.Login;

public static class LoginSceneNames
{
    public const string Login = ShellServices.LoginSceneName;
    public const string Debug = "Debug";
    /// <summary>Above the dialogs (a dialog beneath may open it), below the banner and the curtain.</summary>
    public const int WebViewSortingOrder = 400;
}
