/*
 * Shows the small developer menu's stored flags and fits its panel into the safe area. Init sets
 * the three switches from local data, while the story button's label waits for SetStoryDisabled,
 * called through the model's event. The scene builder must have filled the properties before Init
 * runs, since null ones are skipped.
 */
namespace Kestrune.DevTools;

public sealed class GlobalDebugView : View
{
    public static string DisableStoryText => Texts.Get("debug_global_disable_story");
    public static string EnableStoryText => Texts.Get("debug_global_enable_story");

    public const float SafeAreaMargin = 20f;

    public SafeArea? SafeArea { get; set; }
    public RectTransform? Panel { get; set; }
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
        FitPanelToSafeArea();
        // Set without notifying, because the switches' listeners write the value to local data and
        // would only store again what was just read.
        DisableVideoAdsToggle?.SetIsOnWithoutNotify(LocalDataWrapper.GetBool(PrefsKey.DebugDisableVideoAds));
        SendApiRequestTwiceToggle?.SetIsOnWithoutNotify(LocalDataWrapper.GetBool(PrefsKey.DebugSendApiRequestTwice));
        DisableApiToggle?.SetIsOnWithoutNotify(LocalDataWrapper.GetBool(PrefsKey.DebugDisableApi));
    }

    /// <summary>The panel, centred in the safe area, is made smaller as a whole where the area is too small for it.</summary>
    private void FitPanelToSafeArea()
    {
        if (SafeArea is null) return;
        SafeArea.Init();
        if (Panel is null) return;
        var area = SafeArea.RectTransform.Rect;
        var size = Panel.SizeDelta;
        // The smaller ratio wins and 1 caps it, so the panel keeps its proportions and is never
        // enlarged. For a 1040 x 1320 panel in a 1080 x 1200 area the ratios are 1040 / 1040 = 1
        // and 1160 / 1320 = 0.88, so it is drawn at 0.88.
        float scale = MathF.Min(1f, MathF.Min((area.Width - 2f * SafeAreaMargin) / size.X, (area.Height - 2f * SafeAreaMargin) / size.Y));
        Panel.LocalScale = new System.Numerics.Vector3(scale, scale, 1f);
    }

    public void SetStoryDisabled(bool isDisabled)
    {
        // The label names what the next tap will do, not the present state: when stories are
        // disabled it offers to enable them.
        if (DisableStoryButtonLabel is not null) DisableStoryButtonLabel.Value = isDisabled ? EnableStoryText : DisableStoryText;
    }
}
