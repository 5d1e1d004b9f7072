/*
 * Holds the developer menu's controls and puts them in their starting state. Init shows the
 * current settings on the controls and greys out the buttons whose screen or platform service this
 * run does not have. UpdateServerTypeDropdown, SetSkipTutorial and SetMasterDataUpdatedAtText let
 * a caller refresh single controls later. Values are set without notifying, so showing a setting
 * does not look like the developer changing it. Controls are nullable, and a missing one is
 * skipped.
 */
namespace Kestrune.DevTools;

/// <summary>The developer menu's controls; the close and copy buttons are bound here, the rest by the presenter.</summary>
public sealed class DebugView : View
{
    public KSButton? ResetPlayerPrefsButton { get; set; }
    public KSButton? UserManagerButton { get; set; }
    public KSButton? MigrationInputButton { get; set; }
    public Dropdown? ServerSwitchDropdown { get; set; }
    public KSButton? StoryDebugButton { get; set; }
    public KSButton? DeleteCacheButton { get; set; }
    public KSButton? ToggleDebugButtonButton { get; set; }
    public Toggle? UseDummyTextToggle { get; set; }
    public Toggle? SkipTutorialPermanentlyToggle { get; set; }
    public Toggle? DisplayStoryDebugToggle { get; set; }
    public KSButton? OpenSkeletonDebuggerButton { get; set; }
    public KSButton? CopyDeviceToken { get; set; }
    public KSButton? TutorialResetButton { get; set; }
    public KSButton? MusicPlayer { get; set; }
    public KSButton? GdprReset { get; set; }
    public KSButton? PagingViewSandboxButton { get; set; }
    public KSButton? ScrollViewSandboxButton { get; set; }
    public Text? MasterDataUpdatedAtText { get; set; }
    public KSButton? CloseButton { get; set; }

    public Action? OnClose { get; set; }

    public override void Init()
    {
        // The lambda reads OnClose at the moment of the tap, so the handler may be assigned or
        // replaced after Init.
        CloseButton?.OnClick.AddListener(() => OnClose?.Invoke());
        CopyDeviceToken?.OnClick.AddListener(DebugModel.CopyDeviceTokenToClipboard);
        UpdateServerTypeDropdown(GameSetting.ServerType);
        // Null leaves the text empty until a real timestamp is passed in.
        SetMasterDataUpdatedAtText(null);
        UseDummyTextToggle?.SetIsOnWithoutNotify(GameSetting.IsUseDummyText);
        DisplayStoryDebugToggle?.SetIsOnWithoutNotify(LocalDataWrapper.GetBool(PrefsKey.DebugDisplayStoryDebug));
        // A screen this build does not carry is not offered.
        Offer(UserManagerButton, DevToolsSceneNames.DebugUserLog);
        // Offer depends on the names DevToolsStartup registers: a screen missing there leaves its
        // button visible but not interactable.
        Offer(StoryDebugButton, DevToolsSceneNames.StoryDebug);
        Offer(OpenSkeletonDebuggerButton, DevToolsSceneNames.SkeletonDebug);
        Offer(MusicPlayer, DevToolsSceneNames.DebugMusicPlayer);
        Offer(MigrationInputButton, Migration.MigrationSceneNames.InputCode);
        Offer(PagingViewSandboxButton, DevToolsSceneNames.PagingViewSandbox);
        Offer(ScrollViewSandboxButton, DevToolsSceneNames.ScrollViewSandbox);
        // Resetting consent needs the platform's consent service, so the button is disabled where
        // Consent is null.
        if (GdprReset is not null) GdprReset.Interactable = Platform.PlatformServices.Current.Consent is not null;
    }

    private static void Offer(KSButton? button, string scene)
    {
        if (button is not null) button.Interactable = SceneManager.IsRegistered(scene);
    }

    /// <summary>
    /// The enum's number is used as the option index, so the dropdown's options must stand in the
    /// order of ServerType's numeric values.
    /// </summary>
    public void UpdateServerTypeDropdown(ServerType type) => ServerSwitchDropdown?.SetValueWithoutNotify((int)type);

    public void SetSkipTutorial(bool value) => SkipTutorialPermanentlyToggle?.SetIsOnWithoutNotify(value);

    public void SetMasterDataUpdatedAtText(long? updatedAt)
    {
        if (MasterDataUpdatedAtText is not null)
        {
            MasterDataUpdatedAtText.Value = updatedAt is { } stamp ? Texts.Format("debug_menu_master_data_format", DebugModel.FormatUpdatedAt(stamp)) : string.Empty;
        }
    }
}
