/*
 * Runs the title screen's widgets and passes input on through callback properties. LoginView.Init
 * prepares the consent view, hides the menu and the new-player group, starts the background
 * animation and wires the buttons; later calls switch groups and fill in the user code and
 * version. LoginMenu and GdprView are dialogs that fade in and out when they have a
 * DialogAnimation and otherwise just switch their object on and off. Their references, and those
 * to the widgets, have to be assigned before Init, because listeners are attached there.
 * TitleSkeletonPlayer and TitleLogoLocalizer look after the background character and the logo.
 */
using System.Globalization;
using System.Numerics;
using Kestrune.Engine.Audio;
using Kestrune.Engine.Skeletal;

namespace Kestrune.Login;

/// <summary>The title screen: labels, the tap-to-start group, the new-player group, the menu and the consent view.
/// Every input goes to the model through callbacks the presenter binds.</summary>
public sealed class LoginView : View
{
    /// <summary>
    /// Keys of the format texts that Fill combines with the user code or the version, one argument
    /// apiece.
    /// </summary>
    public const string UserCodeFormatKey = "ui_title_user_id_format";
    public const string VersionFormatKey = "ui_title_version_format";

    public Action? OnOpenDebugView { get; set; }
    /// <summary>
    /// The click lambdas in Init read these callbacks at the moment of the click, so they may be
    /// bound before or after Init. While one is null, its button does nothing.
    /// </summary>
    public Action? OnClickStart { get; set; }
    public Action? OnClickRegisterNewUser { get; set; }
    public Action? OnMigration { get; set; }

    public Text? UserCodeDisplayText { get; set; }
    public TitleSkeletonPlayer? BgPlayer { get; set; }
    public Text? ServerTypeText { get; set; }
    public Text? EnvironmentTag { get; set; }
    public Text? ProductionVersionLabel { get; set; }
    public GameObject? NotRegisteredObjectGroup { get; set; }
    public KSButton? MigrationButton { get; set; }
    public KSButton? RegisterButton { get; set; }
    public GameObject? TapToStartObjectGroup { get; set; }
    public KSButton? StartButton { get; set; }
    public KSButton? OpenMenuButton { get; set; }
    /// <summary>
    /// Init uses GdprView and LoginMenu without a null check, so both must be assigned before it
    /// runs; the nullable widgets may be left out.
    /// </summary>
    public GdprView GdprView { get; set; } = null!;
    public LoginMenu LoginMenu { get; set; } = null!;
    public AudioClip? LoginJingle { get; set; }
    public KSButton? OpenDebugButton { get; set; }

    /// <summary>
    /// The last values are kept because RefreshFormattedLabels refills both labels whichever one
    /// changed.
    /// </summary>
    private string _userCode = "";
    private string _version = "";

    /// <summary>
    /// Meant to run once per view: listeners are added without removing earlier ones, so a second
    /// run would make a click fire twice.
    /// </summary>
    public override void Init()
    {
        GdprView.Init();
        // Stays hidden until ShowProductionVersionLabel supplies a version.
        ProductionVersionLabel?.GameObject.SetActive(false);
        InitializeDebugView();
        BgPlayer?.StartPlayer();
        StartButton?.onClick.AddListener(() => OnClickStart?.Invoke());
        RegisterButton?.onClick.AddListener(() => OnClickRegisterNewUser?.Invoke());
        OpenMenuButton?.onClick.AddListener(LoginMenu.Display);
        MigrationButton?.onClick.AddListener(() => OnMigration?.Invoke());
        // The screen opens in its tap-to-start state; DisplayNewUserMenu swaps the two groups.
        NotRegisteredObjectGroup?.SetActive(false);
        TapToStartObjectGroup?.SetActive(true);
        LoginMenu.GameObject.SetActive(false);
        PersistentView.Instance.Header?.Initialize();
    }

    /// <summary>Waits for the game-services sign-in to report (successfully or not) before the title music.</summary>
    protected override void PlayMusic(AudioClip? bgm) => PlayMusicWhenSignedInAsync(bgm).LogExceptionsFromTaskAsync();

    /// <summary>
    /// Checks the sign-in flag once per frame. If it is already set, the loop is skipped and the
    /// music starts at once.
    /// </summary>
    private async Task PlayMusicWhenSignedInAsync(AudioClip? bgm)
    {
        while (!GameSetting.IsSocialInitialized)
        {
            await GameDelay.NextFrame();
            // The view can be destroyed during the wait, for example by a scene change; its music
            // must not start over the next screen.
            if (!IsAlive(this))
            {
                return;
            }
        }
        SoundManager.Instance.PlayMusic(bgm);
    }

    /// <summary>
    /// Gives the start button the login jingle as its release sound. LoginJingle is read now, so it
    /// has to be assigned before this call.
    /// </summary>
    public void SetUserRegistered()
    {
        StartButton?.SetOnReleaseAudioEffect(LoginJingle);
    }

    public void DisplayNewUserMenu()
    {
        NotRegisteredObjectGroup?.SetActive(true);
        TapToStartObjectGroup?.SetActive(false);
    }

    /// <summary>
    /// Reads the group's own active flag; a missing group counts as not shown.
    /// </summary>
    public bool IsNewUserMenuShown => NotRegisteredObjectGroup?.ActiveSelf == true;

    /// <summary>
    /// Stores the code even when there is no label. Null is kept as an empty string, and a null or
    /// blank code hides the label instead of showing the format text with a gap in it.
    /// </summary>
    public void SetUserCodeDisplay(string? text)
    {
        _userCode = text ?? "";
        if (UserCodeDisplayText is null)
        {
            return;
        }
        bool show = !string.IsNullOrWhiteSpace(text);
        UserCodeDisplayText.GameObject.SetActive(show);
        RefreshFormattedLabels();
    }

    public void UpdateServerType(ServerType serverType)
    {
        // The name is worked out before the label is checked, so an unknown server type throws
        // even on a screen without the label.
        var name = serverType switch
        {
            ServerType.Develop => "Develop",
            ServerType.Staging => "Staging",
            ServerType.Production => "Production",
            _ => throw new NotImplementedException(string.Format(CultureInfo.InvariantCulture, "unknown server type: {0}", serverType)),
        };
        if (ServerTypeText is not null)
        {
            ServerTypeText.Value = name;
        }
    }

    /// <summary>
    /// Hides the parent of each label, so whatever shares that parent, such as a backing,
    /// disappears with it. A label without a parent is left as it is.
    /// </summary>
    public void DisableDebugLabels()
    {
        EnvironmentTag?.Transform.Parent?.GameObject.SetActive(false);
        ServerTypeText?.Transform.Parent?.GameObject.SetActive(false);
    }

    public void ShowProductionVersionLabel(string version)
    {
        // The version is stored before the refresh, which reads it from the field.
        _version = version;
        ProductionVersionLabel?.GameObject.SetActive(true);
        RefreshFormattedLabels();
    }

    // The labels follow the texts themselves; only the values they fill in come from here.
    private void RefreshFormattedLabels()
    {
        Fill(UserCodeDisplayText, UserCodeFormatKey, _userCode);
        Fill(ProductionVersionLabel, VersionFormatKey, _version);
    }

    /// <summary>
    /// Writes a value into a label in one of two ways. A TextLabel gets just the argument and keeps
    /// its own text; a plain Text gets the finished string, formatted from the key here and now.
    /// </summary>
    private static void Fill(Text? text, string key, string value)
    {
        if (text is null)
        {
            return;
        }
        if (text.GetComponent<TextLabel>() is { } label)
        {
            label.SetArgs(value);
            return;
        }
        text.Value = Texts.Format(key, value);
    }

    /// <summary>The developer opener is not part of the product; the sandbox is reached from the command line.</summary>
    public void InitializeDebugView()
    {
        if (OpenDebugButton is not null)
        {
            Destroy(OpenDebugButton.GameObject);
            // Clearing the reference makes a repeated call do nothing and keeps later code from
            // using the destroyed button.
            OpenDebugButton = null;
        }
    }
}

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

    /// <summary>
    /// Activates the object before the fade-in. Without an animation there is nothing to wait for,
    /// so the buttons are bound straight away.
    /// </summary>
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
        // Each lambda looks its callback up on the click, so the callbacks may be replaced while
        // the menu is open.
        Bind(MigrationButton, () => OnClickMigration?.Invoke());
        Bind(ResetDataButton, () => OnClickResetData?.Invoke());
        Bind(SupportButton, () => OnClickSupport?.Invoke());
        Bind(HelpButton, () => OnClickHelp?.Invoke());
        Bind(NewsButtons, () => OnClickNews?.Invoke());
        Bind(DeleteAccountButton, () => OnClickDeleteAccount?.Invoke());
        Bind(ReturnButton, Close);
        Bind(OutsideArea, Close);
    }

    /// <summary>
    /// Clears old listeners first, because EnableButtons runs on each opening. Without that, a menu
    /// closed without an animation would keep its listeners, and after the second opening one click
    /// would act twice.
    /// </summary>
    private static void Bind(KSButton? button, Action action)
    {
        if (button is null)
        {
            return;
        }
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(action);
    }

    /// <summary>
    /// Hides the object when the fade-out has finished, or at once when there is no animation.
    /// </summary>
    public void Close()
    {
        if (DialogAnimation is null)
        {
            GameObject.SetActive(false);
            return;
        }
        // The fade-out strips the button listeners, so taps during it do nothing; the next Display
        // binds them again through EnableButtons.
        DialogAnimation.FadeOut(() => GameObject.SetActive(false), 0.1f, resetAlpha: true, removeAllChildrenButtonListeners: true);
    }
}

/// <summary>The three consent answers of the title's consent view.</summary>
public sealed record GdprAcceptEvent(bool IsTermsOfServiceAccepted, bool IsPrivacyPolicyAccepted, bool IsDataCollectionAccepted)
{
    public bool IsAllAccepted => IsTermsOfServiceAccepted && IsPrivacyPolicyAccepted && IsDataCollectionAccepted;
}

/// <summary>The consent view: three switches, links to the two pages, agree and cancel.</summary>
public sealed class GdprView : ScriptBehaviour
{
    /// <summary>
    /// Receives the answers as they stand, even when some switches are off, so the handler has to
    /// check IsAllAccepted. Agreeing does not close the view; the handler calls Close.
    /// </summary>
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
    /// Hides the view and attaches the listeners for its whole lifetime. Show does not bind them
    /// again, so this has to run before the first Show, and once.
    /// </summary>
    public void Init()
    {
        GameObject.SetActive(false);
        AgreeButton?.onClick.AddListener(() =>
        {
            if (OnAccept is null)
            {
                return;
            }
            // A missing switch counts as not accepted, so an incomplete view cannot report full
            // consent.
            OnAccept(new GdprAcceptEvent(AcceptTermsOfServiceToggle?.IsOn == true, AcceptPrivacyPolicyToggle?.IsOn == true,
                AcceptDataCollectionToggle?.IsOn == true));
        });
        CancelButton?.onClick.AddListener(Close);
        TermsOfServiceButton?.onClick.AddListener(() => OnRequestTermsOfService?.Invoke());
        PrivacyPolicyButton?.onClick.AddListener(() => OnRequestPrivacyPolicy?.Invoke());
    }

    public void Show()
    {
        GameObject.SetActive(true);
        // Consent is asked for afresh on each opening: the switches go back to off, without
        // notifying their change listeners.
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
        // Unlike the menu, the listeners are kept here, because they were attached once in Init
        // and a reopened view would otherwise have dead buttons.
        DialogAnimation.FadeOut(() => GameObject.SetActive(false), 0.1f, resetAlpha: true, removeAllChildrenButtonListeners: false);
    }
}

/// <summary>Plays the title character's animations "1", "2", "3" in turn, each once.</summary>
public sealed class TitleSkeletonPlayer : ScriptBehaviour
{
    /// <summary>
    /// Must match the number of animations, which are named "1" up to this count.
    /// </summary>
    private const int AnimationCount = 3;
    private SkeletonGraphic? _skeleton;
    /// <summary>
    /// Zero-based index of the animation to play next; the name is this plus one.
    /// </summary>
    private int _animationIndex;

    public string? CurrentAnimationName => _skeleton?.CurrentAnimationName;

    /// <summary>
    /// Does nothing when the object has no skeleton or no animation state. Call it once, since each
    /// call adds another Complete handler and one completion would then advance more than one step.
    /// </summary>
    public void StartPlayer()
    {
        _skeleton = GetComponent<SkeletonGraphic>();
        if (_skeleton is null)
        {
            return;
        }
        _skeleton.Initialize(false);
        if (_skeleton.AnimationState is not { } state)
        {
            return;
        }
        // Each animation is played without looping, so its completion is what starts the next one
        // and keeps the chain going.
        state.Complete += _ => PlayNextAnimation();
        PlayNextAnimation();
    }

    private void PlayNextAnimation()
    {
        var state = _skeleton?.AnimationState;
        if (state is null)
        {
            return;
        }
        // Index 0 plays "1" and moves to 1; index 2 plays "3" and wraps to 0, so "1" follows
        // again.
        state.SetAnimation(0, (_animationIndex + 1).ToString(CultureInfo.InvariantCulture), false);
        _animationIndex = (_animationIndex + 1) % AnimationCount;
    }
}

/// <summary>Nudges the logo's smoke for the English logo's layout.</summary>
public sealed class TitleLogoLocalizer : ScriptBehaviour
{
    public static readonly Vector2 EnglishOffset = new(60f, -11.5f);

    public RectTransform? TitleLogoSmokeImage { get; set; }

    protected override void Start()
    {
        // The offset applies to every language other than Japanese, not just English.
        if (GameSetting.DeviceLanguage != LanguageType.Japanese && TitleLogoSmokeImage is not null)
        {
            // Our layout space grows downwards, so "up" is a negative y.
            TitleLogoSmokeImage.AnchoredPosition += EnglishOffset;
        }
    }
}
