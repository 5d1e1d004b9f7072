/*
 * Shows the title menu and forwards each button to a callback set from outside. Display fades the
 * menu in and then connects the buttons; Close fades it out, drops the listeners and hides the
 * object. The action buttons leave the menu open, and only the return button and the outside area
 * close it.
 */
namespace Kestrune.Login;

/// <summary>The title menu: transfer, data refresh, support, help, news and account deletion.</summary>
public sealed class LoginMenu : ScriptBehaviour
{
    public DialogAnimation? DialogAnimation { get; set; }
    public KSButton? OutsideArea { get; set; }
    public KSButton? MigrationButton { get; set; }
    public KSButton? ResetDataButton { get; set; }
    public KSButton? SupportButton { get; set; }
    public KSButton? HelpButton { get; set; }
    public KSButton? NewsButtons { get; set; }
    public KSButton? DeleteAccountButton { get; set; }
    public KSButton? ReturnButton { get; set; }

    public Action? OnClickMigration { get; set; }
    public Action? OnClickResetData { get; set; }
    public Action? OnClickSupport { get; set; }
    public Action? OnClickHelp { get; set; }
    public Action? OnClickNews { get; set; }
    public Action? OnClickDeleteAccount { get; set; }

    public void Display()
    {
        GameObject.SetActive(true);
        if (DialogAnimation is null)
        {
            EnableButtons();
            return;
        }
        DialogAnimation.FadeIn(playFast: false, EnableButtons);
    }

    // The listeners come only after the fade-in, so the buttons do nothing while the menu appears.
    private void EnableButtons()
    {
        // The callbacks are looked up at the click, so they may be set or replaced after binding,
        // and an unset one does nothing.
        Bind(MigrationButton, () => OnClickMigration?.Invoke());
        Bind(ResetDataButton, () => OnClickResetData?.Invoke());
        Bind(SupportButton, () => OnClickSupport?.Invoke());
        Bind(HelpButton, () => OnClickHelp?.Invoke());
        Bind(NewsButtons, () => OnClickNews?.Invoke());
        Bind(DeleteAccountButton, () => OnClickDeleteAccount?.Invoke());
        Bind(ReturnButton, Close);
        Bind(OutsideArea, Close);
    }

    private static void Bind(KSButton? button, Action action)
    {
        if (button is null)
        {
            return;
        }
        // Display can run many times, and without this clearing a second opening would make one
        // click act twice.
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }

    public void Close()
    {
        if (DialogAnimation is null)
        {
            GameObject.SetActive(false);
            return;
        }
        // Listeners may be removed here because the next Display binds them again; this also stops
        // further clicks on a closing menu.
        DialogAnimation.FadeOut(() => GameObject.SetActive(false), 0.1f, resetAlpha: true, removeAllChildrenButtonListeners: true);
    }
}
