namespace Kestrune.DevTools;

public sealed class GlobalDebugView : View
{
    public const string DisableStoryText = "会話画面を無効にする";
    public const string EnableStoryText = "会話画面を有効にする";

    public KSButton? CloseButton { get; set; }
    public KSButton? OpenDevToolButton { get; set; }
    public KSButton? DisableStoryButton { get; set; }
    public Text? DisableStoryButtonLabel { get; set; }
    public Toggle? DisableVideoAdsToggle { get; set; }
    public Toggle? SendApiRequestTwiceToggle { get; set; }
    public Toggle? DisableApiToggle { get; set; }
    public KSButton? StartDecoTutorial { get; set; }
    public KSButton? SetDecorationShopTutorialComplete { get; set; }

    public override void Init()
    {
        DisableVideoAdsToggle?.SetIsOnWithoutNotify(LocalDataWrapper.GetBool(PrefsKey.DebugDisableVideoAds));
        SendApiRequestTwiceToggle?.SetIsOnWithoutNotify(LocalDataWrapper.GetBool(PrefsKey.DebugSendApiRequestTwice));
        DisableApiToggle?.SetIsOnWithoutNotify(LocalDataWrapper.GetBool(PrefsKey.DebugDisableApi));
    }

    public void SetStoryDisabled(bool isDisabled)
    {
        if (DisableStoryButtonLabel is not null) DisableStoryButtonLabel.Value = isDisabled ? EnableStoryText : DisableStoryText;
    }
}
