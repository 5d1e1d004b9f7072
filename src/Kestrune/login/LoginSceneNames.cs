namespace Kestrune.Login;

/// <summary>The login's scene names.</summary>
public static class LoginSceneNames
{
    /// <summary>The title; every fatal answer returns here.</summary>
    public const string Login = "Login";
    public const string WebView = "WebView";
    /// <summary>The first scene instead of the title when the local server's database is damaged.</summary>
    public const string DamagedServerData = "DamagedServerData";
    /// <summary>Above the dialogs (a dialog beneath may open it), below the banner and the curtain.</summary>
    public const int WebViewSortingOrder = 400;
}
