/*
 * Shows the title's state and passes input on. Init sets the starting state: the tap-to-start
 * group visible, the new-player group, menu and version label hidden. The model then changes it
 * through the public methods, such as DisplayNewUserMenu or UpdateServerType. The user code and
 * version are kept in fields and pushed into their labels together, and the title music waits for
 * the sign-in report.
 */
using System.Globalization;
using Kestrune.Engine.Audio;

namespace Kestrune.Login;

/// <summary>The title screen: labels, the tap-to-start group, the new-player group, the menu and the consent view.
/// Every input goes to the model through callbacks the presenter binds.</summary>
public sealed class LoginView : View
{
    public const string UserCodeFormatKey = "ui_title_user_id_format";
    public const string VersionFormatKey = "ui_title_version_format";

    public Action? OnOpenDebugView { get; set; }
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
    /// Unlike the optional parts, GdprView and LoginMenu are used without null checks, so the
    /// builder must set both before binding and Init.
    /// </summary>
    public GdprView GdprView { get; set; } = null!;
    public LoginMenu LoginMenu { get; set; } = null!;
    public AudioClip? LoginJingle { get; set; }
    public KSButton? OpenDebugButton { get; set; }

    /// <summary>
    /// The last values given, kept because each refresh fills both labels even when only one value
    /// has changed.
    /// </summary>
    private string _userCode = "";
    private string _version = "";

    public override void Init()
    {
        GdprView.Init();
        ProductionVersionLabel?.GameObject.SetActive(false);
        InitializeDebugView();
        BgPlayer?.StartPlayer();
        // The lambda reads the callback at the moment of the click, so it may be bound after Init;
        // without one, the click does nothing.
        StartButton?.OnClick.AddListener(() => OnClickStart?.Invoke());
        RegisterButton?.OnClick.AddListener(() => OnClickRegisterNewUser?.Invoke());
        // This listener is tied to the menu instance itself, so LoginMenu must be in place before
        // Init and replacing it later has no effect here.
        OpenMenuButton?.OnClick.AddListener(LoginMenu.Display);
        MigrationButton?.OnClick.AddListener(() => OnMigration?.Invoke());
        NotRegisteredObjectGroup?.SetActive(false);
        TapToStartObjectGroup?.SetActive(true);
        LoginMenu.GameObject.SetActive(false);
        PersistentView.Instance.Header?.Initialize();
    }

    /// <summary>Waits for the game-services sign-in to report (successfully or not) before the title music.</summary>
    protected override void PlayMusic(AudioClip? bgm) => PlayMusicWhenSignedInAsync(bgm).LogExceptionsFromTaskAsync();

    /// <summary>
    /// Checks the flag once per frame and plays at once if it is already set. The alive check after
    /// each wait ends the loop when the view is gone, so the title music does not start over a
    /// later scene.
    /// </summary>
    private async Task PlayMusicWhenSignedInAsync(AudioClip? bgm)
    {
        while (!GameSetting.IsSocialInitialized)
        {
            await GameDelay.NextFrame();
            if (!IsAlive(this))
            {
                return;
            }
        }
        SoundManager.Instance.PlayMusic(bgm);
    }

    /// <summary>
    /// Only swaps the start button's release sound for the login jingle; which group is visible
    /// stays as it was.
    /// </summary>
    public void SetUserRegistered()
    {
        StartButton?.SetOnReleaseAudioEffect(LoginJingle);
    }

    /// <summary>
    /// Swaps the two overlapping groups, which also removes the full-screen start area, so a tap
    /// beside the buttons no longer starts the game. Only Init sets them the other way round.
    /// </summary>
    public void DisplayNewUserMenu()
    {
        NotRegisteredObjectGroup?.SetActive(true);
        TapToStartObjectGroup?.SetActive(false);
    }

    /// <summary>
    /// A missing group counts as not shown.
    /// </summary>
    public bool IsNewUserMenuShown => NotRegisteredObjectGroup?.ActiveSelf == true;

    public void SetUserCodeDisplay(string? text)
    {
        _userCode = text ?? "";
        if (UserCodeDisplayText is null)
        {
            return;
        }
        // Null, empty or blank text hides the label instead of showing the format with no code in
        // it.
        bool show = !string.IsNullOrWhiteSpace(text);
        UserCodeDisplayText.GameObject.SetActive(show);
        RefreshFormattedLabels();
    }

    /// <summary>
    /// Shows the server's name and hides the version label, so a later ShowProductionVersionLabel
    /// call is needed to show the version again. An unknown value throws before any label changes.
    /// </summary>
    public void UpdateServerType(ServerType serverType)
    {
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
            // A title that showed Production before (the developer menu switches the server over it) shows it again.
            ServerTypeText.Transform.Parent?.GameObject.SetActive(true);
        }
        ProductionVersionLabel?.GameObject.SetActive(false);
    }

    public void DisableDebugLabels()
    {
        // Hides the parent boxes, not the texts. UpdateServerType can bring the server box back,
        // but the environment tag stays hidden.
        EnvironmentTag?.Transform.Parent?.GameObject.SetActive(false);
        ServerTypeText?.Transform.Parent?.GameObject.SetActive(false);
    }

    public void ShowProductionVersionLabel(string version)
    {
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

    private static void Fill(Text? text, string key, string value)
    {
        if (text is null)
        {
            return;
        }
        // A TextLabel gets only the argument and does its own formatting, so it can follow a
        // change of texts. A plain Text gets the finished string once, in the language current at
        // the time.
        if (text.GetComponent<TextLabel>() is { } label)
        {
            label.SetArgs(value);
            return;
        }
        text.Value = Texts.Format(key, value);
    }

    /// <summary>The developer opener is not part of a released game: it stays only in a run with the developer tools.</summary>
    public void InitializeDebugView()
    {
        if (OpenDebugButton is null)
        {
            return;
        }
        if (DevTools.DeveloperTools.Enabled)
        {
            OpenDebugButton.OnClick.AddListener(() => OnOpenDebugView?.Invoke());
            return;
        }
        // Clearing the property as well leaves no reference to the destroyed button, and another
        // call returns at the null check.
        Destroy(OpenDebugButton.GameObject);
        OpenDebugButton = null;
    }
}
