/*
 * Asks for the three consents and passes the answers on without judging them. Init hides the view
 * and connects the buttons, Show opens it with the switches off, and Close hides it. Agreeing
 * leaves the view open: LoginModel.AcceptGdpr decides whether the answers suffice.
 */
namespace Kestrune.Login;

/// <summary>The three consent answers of the title's consent view.</summary>
public sealed record GdprAcceptEvent(bool IsTermsOfServiceAccepted, bool IsPrivacyPolicyAccepted, bool IsDataCollectionAccepted)
{
    public bool IsAllAccepted => IsTermsOfServiceAccepted && IsPrivacyPolicyAccepted && IsDataCollectionAccepted;
}

/// <summary>The consent view: three switches, links to the two pages, agree and cancel.</summary>
public sealed class GdprView : ScriptBehaviour
{
    public Action<GdprAcceptEvent>? OnAccept { get; set; }
    public Action? OnRequestTermsOfService { get; set; }
    public Action? OnRequestPrivacyPolicy { get; set; }

    public KSButton? TermsOfServiceButton { get; set; }
    public KSButton? PrivacyPolicyButton { get; set; }
    public KSButton? AgreeButton { get; set; }
    public KSButton? CancelButton { get; set; }
    public Toggle? AcceptTermsOfServiceToggle { get; set; }
    public Toggle? AcceptPrivacyPolicyToggle { get; set; }
    public Toggle? AcceptDataCollectionToggle { get; set; }
    public DialogAnimation? DialogAnimation { get; set; }

    public bool IsShown => GameObject.ActiveSelf;

    /// <summary>
    /// Call once: listeners are added without removing earlier ones, so a second call would report
    /// each agreement twice.
    /// </summary>
    public void Init()
    {
        GameObject.SetActive(false);
        AgreeButton?.OnClick.AddListener(() =>
        {
            if (OnAccept is null)
            {
                return;
            }
            // A missing switch counts as not accepted, because null == true is false.
            OnAccept(new GdprAcceptEvent(AcceptTermsOfServiceToggle?.IsOn == true, AcceptPrivacyPolicyToggle?.IsOn == true,
                AcceptDataCollectionToggle?.IsOn == true));
        });
        CancelButton?.OnClick.AddListener(Close);
        TermsOfServiceButton?.OnClick.AddListener(() => OnRequestTermsOfService?.Invoke());
        PrivacyPolicyButton?.OnClick.AddListener(() => OnRequestPrivacyPolicy?.Invoke());
    }

    public void Show()
    {
        GameObject.SetActive(true);
        // Earlier answers are cleared at each opening, so consent has to be given anew.
        AcceptTermsOfServiceToggle?.SetIsOnWithoutNotify(false);
        AcceptPrivacyPolicyToggle?.SetIsOnWithoutNotify(false);
        AcceptDataCollectionToggle?.SetIsOnWithoutNotify(false);
        DialogAnimation?.FadeIn();
    }

    public void Close()
    {
        if (DialogAnimation is null)
        {
            GameObject.SetActive(false);
            return;
        }
        // The object is switched off only after the fade. The button listeners are kept because
        // only Init adds them; without them the next Show would have dead buttons.
        DialogAnimation.FadeOut(() => GameObject.SetActive(false), 0.1f, resetAlpha: true, removeAllChildrenButtonListeners: false);
    }
}
