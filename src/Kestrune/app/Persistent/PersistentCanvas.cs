/*
 * Holds the parts of the persistent layer and forwards show, hide and refresh calls to them.
 * PersistentView finds this component on the instantiated prefab, initializes several of the parts
 * and then drives them through the methods here. Parts may be absent: calls to a missing one do
 * nothing. It also passes application pause changes to the ad service.
 */
using System.Numerics;
using Kestrune.Common.Header;
using Kestrune.Engine;
using Kestrune.Engine.Drawing;
using Kestrune.Engine.Tweening;
using Kestrune.Home;
using Kestrune.Login;
using Kestrune.Tutorials;
using SkiaSharp;
using Kestrune.Engine.Audio;

namespace Kestrune;

/// <summary>The component of the persistent canvas holding its parts.</summary>
public sealed class PersistentCanvas : ScriptBehaviour
{
    public HeaderView? HeaderView { get; set; }
    public FooterView? FooterView { get; set; }
    public GameObject? ConnectionView { get; set; }
    public GameObject? DarkConnectionView { get; set; }
    public LoadingTransitionCurtain? LoadingTransitionCurtain { get; set; }
    public OperationErrorView? OperationErrorView { get; set; }
    public InAppNotification? InAppNotification { get; set; }
    public ReceiveGoldExpLayer? ReceiveEffect { get; set; }
    public KSButton? DebugButton { get; set; }
    public DownloadView? DownloadView { get; set; }
    public PersistentAttribution? Attribution { get; set; }
    public RectTransform? TutorialCardRoot { get; set; }
    public Func<RectTransform, TutorialCardDialog>? TutorialCardPrefab { get; set; }
    public AudioClip? MainSceneTransitionSoundEffect { get; set; }

    public void ShowHeader(bool show) => HeaderView?.GameObject.SetActive(show);

    /// <summary>
    /// The sale banner is built under the footer, so the bar is activated before the banner is told
    /// to show.
    /// </summary>
    public void ShowFooter(bool show)
    {
        FooterView?.GameObject.SetActive(show);
        if (show) FooterView?.PackageSaleBanner?.Show();
        else FooterView?.PackageSaleBanner?.Hide();
    }

    public void SetConnectionVisible(bool isVisible) => ConnectionView?.SetActive(isVisible);

    public void SetDarkConnectionVisible(bool isVisible) => DarkConnectionView?.SetActive(isVisible);

    /// <summary>
    /// Without both the root and the builder no card appears, and args.OnOk is not called from
    /// here, so a caller waiting on it should check PersistentView.HasTutorialCardHost first.
    /// </summary>
    public void ShowTutorialCardDialog(ShowTutorialCardDialogArgs args)
    {
        if (TutorialCardRoot is null || TutorialCardPrefab is null)
        {
            return;
        }
        TutorialCardPrefab(TutorialCardRoot).Init(args.Images, args.OnOk);
    }

    /// <summary>Refreshes every localized text under the canvas, inactive ones included.</summary>
    public void ForceUpdateLocalizationTexts()
    {
        foreach (var text in GetComponentsInChildren<ILocalizedText>(includeInactive: true))
        {
            text.ForceUpdate();
        }
    }

    public void InitializeAttribution() => Attribution?.Initialize();

    protected override void OnApplicationPause(bool paused)
    {
        Platform.PlatformServices.Current.AdMediation?.OnApplicationPause(paused);
        // Runs on return to the foreground only, clearing notifications delivered in the meantime.
        if (!paused)
        {
            LocalNotificationService.ClearDeliveredNotifications();
        }
    }
}
