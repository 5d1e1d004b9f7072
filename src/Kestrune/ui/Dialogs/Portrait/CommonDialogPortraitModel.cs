/*
 * Sets up the dialog that offers a gacha try for watching a video. Init reads OnWatchAd, ResetTime
 * and RemainingTryCount, so the opener must assign them before it runs.
 */
using Kestrune.Engine;

namespace Kestrune;

/// <summary>"CommonDialogPortrait": the home gacha's offer of a try for a watched video.</summary>
public sealed class CommonDialogPortraitModel : CommonDialogModel<CommonDialogPortraitData>
{
    public Action? OnWatchAd { get; set; }
    public string ResetTime { get; set; } = "";
    public int RemainingTryCount { get; set; }

    public override string UnloadSceneName => SharedUiSceneNames.CommonDialogPortrait;

    protected override void Init()
    {
        TitleText = Texts.Get("home_gacha_header");
        Body = new CommonDialogPortraitData(Texts.Get("home_gacha_text1"));
        var watch = new CommonDialogButtonData(CommonDialogButtonStyle.Cancel, Texts.Get("video_ad_watch"), OnWatchAd);
        // The bubble names the reset time at a count of 1 or less, and the tries left from 2 up: 3
        // gives the tries-left text with 3.
        watch.AddTopBubbleText(RemainingTryCount <= 1
            ? Localization.SafeFormat(Texts.Get("home_gacha_reset"), ResetTime)
            : Localization.SafeFormat(Texts.Get("video_ad_tries_left"), RemainingTryCount));
        ButtonArray = [watch];
        IsReturnButtonActive = true;
    }
}
