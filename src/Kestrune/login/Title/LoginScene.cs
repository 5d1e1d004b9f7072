/*
 * Builds the title screen in code: Build lays out the canvas from back to front, adds the menu and
 * consent overlays, then puts the model, the filled view and the presenter on the canvas root.
 * Positions are in a reference space that grows downwards, with 540 as the horizontal centre.
 * TitleCharacter supplies the animated figure from a cached copy that ResetRunState clears. The
 * start area and the new-player buttons occupy the same part of the screen, and the view switches
 * between them.
 */
using System.Numerics;
using Kestrune.Engine.Assets;
using Kestrune.Engine.Audio;
using Kestrune.Engine.Skeletal;

namespace Kestrune.Login;

/// <summary>Builds the title scene "Login".</summary>
public static class LoginScene
{
    public const string TitleMusic = "bgm_title";
    public const string LoginJingle = "se_login_jingle";

    // Reference-space places of the title's parts, for the layout and for tours and tests.
    public static readonly Vector2 StartButtonCentre = new(540f, 1500f);
    public static readonly Vector2 MenuButtonCentre = new(960f, 90f);
    public static readonly Vector2 RegisterButtonCentre = new(540f, 1420f);
    public static readonly Vector2 TransferButtonCentre = new(540f, 1600f);

    /// <summary>
    /// The order sets the names the player asks for: wavehand becomes "1", bow "2" and nod "3". The
    /// length must match AnimationCount in TitleSkeletonPlayer, or it would skip an entry or
    /// request a missing name.
    /// </summary>
    private static readonly string[] TitleAnimationSources = ["wavehand", "bow", "nod"];
    private static SkeletonData? s_titleCharacter;

    /// <summary>
    /// Drops the cached character, so the next TitleCharacter call builds it from a new rig.
    /// </summary>
    [ResetOnRun]
    private static void ResetRunState() => s_titleCharacter = null;

    /// <summary>
    /// Order matters here: parts added later lie over earlier ones, and the presenter comes last
    /// because it binds to references that are filled in just before it.
    /// </summary>
    public static void Build(Scene scene)
    {
        var root = ScreenCanvas.Build("LoginCanvas", 0).Root;
        var background = Ui.Stretched(root, "Background");
        // Decorations turn raycasts off so that they do not take taps meant for the start area.
        Ui.Image(background, new Color(0.95f, 0.87f, 0.74f), raycastTarget: false);
        var sky = Ui.Rect(root, "Sky", new Vector2(540f, 560f), new Vector2(1000f, 1000f));
        Ui.Panel(sky, new Color(1f, 0.96f, 0.88f), raycastTarget: false);
        var hill = Ui.Rect(root, "Hill", new Vector2(540f, 1700f), new Vector2(1400f, 900f));
        Ui.Panel(hill, new Color(0.55f, 0.4f, 0.28f), raycastTarget: false);

        // The start area is the whole screen under the other buttons: a tap anywhere starts.
        var tapGroup = Ui.Stretched(root, "TapToStart");
        var startArea = Ui.Stretched(tapGroup, "StartButton");
        // The clear image draws nothing but gives the button a surface to hit across the whole
        // screen.
        Ui.Image(startArea, Color.Clear);
        var startButton = startArea.AddComponent<KSButton>();
        startButton.SelectedOnPressedEffectName = "None";
        // The visible label is only a hint inside the tap group; it takes no raycasts, so a tap on
        // it reaches the start area. Hiding the group removes both together.
        var startLabel = Ui.Rect(tapGroup, "StartLabel", StartButtonCentre, new Vector2(760f, 130f));
        Ui.Panel(startLabel, new Color(1f, 1f, 1f, 0.75f), raycastTarget: false);
        Ui.TextLabel(startLabel, "ui_title_tap_to_start", 56, Theme.Ink).Bold = true;

        var logo = Ui.Rect(root, "Logo", new Vector2(540f, 330f), new Vector2(980f, 260f));
        var logoText = Ui.TextLabel(logo, "ui_title_logo", 84, Theme.Ink, fallback: "Kestrune");
        logoText.Bold = true;
        var smoke = Ui.Rect(logo, "Smoke", new Vector2(880f, 70f), new Vector2(36f, 28f));
        Ui.Panel(smoke, new Color(0.45f, 0.3f, 0.68f, 0.18f), raycastTarget: false);
        // The localizer moves the smoke in its Start, so it needs the smoke's transform set here,
        // before that runs.
        logo.AddComponent<TitleLogoLocalizer>().TitleLogoSmokeImage = smoke.Transform;

        var character = Ui.Rect(root, "TitleCharacter", new Vector2(540f, 1180f), new Vector2(600f, 700f));
        var skeleton = character.AddComponent<SkeletonGraphic>();
        // The skeleton data goes in before the view's Init calls StartPlayer, which initializes
        // this graphic and plays animation "1".
        skeleton.SkeletonData = TitleCharacter();
        skeleton.Scale = 1.6f;
        skeleton.RaycastTarget = false;
        var player = character.AddComponent<TitleSkeletonPlayer>();

        // Inside the sky panel's top-left corner: the panel's edge must not run through the code.
        var userCodeBox = Ui.Rect(root, "UserCode", new Vector2(370f, 110f), new Vector2(560f, 70f));
        // The box spans x 90 to 650 and y 75 to 145, while the sky panel starts at x 40 and y 60.
        // It also ends well left of the menu button, which starts at x 870.
        var userCode = Ui.FormattedLabel(userCodeBox, LoginView.UserCodeFormatKey, Theme.FontSize.Caption, Theme.Ink, TextAnchor.MiddleLeft);
        var versionBox = Ui.Rect(root, "Version", new Vector2(540f, 1870f), new Vector2(900f, 60f));
        var version = Ui.FormattedLabel(versionBox, LoginView.VersionFormatKey, Theme.FontSize.Small, Theme.Ink);
        var serverBox = Ui.Rect(root, "ServerType", new Vector2(540f, 1800f), new Vector2(600f, 60f));
        // The text starts empty and is filled by UpdateServerType. The view shows and hides this
        // label through its parent, so the text must stay a direct child of its box.
        var serverType = Ui.Label(serverBox, "Text", "", Theme.FontSize.Small, Theme.Danger);
        var tagBox = Ui.Rect(root, "EnvironmentTag", new Vector2(540f, 1740f), new Vector2(600f, 60f));
        var environmentTag = Ui.Label(tagBox, "Text", "", Theme.FontSize.Small, Theme.Danger);

        // Register covers y 1350 to 1490 and the start label y 1435 to 1565, so the two groups
        // overlap and must not be shown together. The view's Init hides this group and
        // DisplayNewUserMenu swaps them.
        var newUserGroup = Ui.Stretched(root, "NotRegistered");
        var register = Ui.Button(newUserGroup, "Register", RegisterButtonCentre, new Vector2(640f, 140f), ButtonStyle.Primary, "ui_title_new_game", 50);
        var transfer = Ui.Button(newUserGroup, "Migration", TransferButtonCentre, new Vector2(640f, 120f), ButtonStyle.Secondary, "ui_title_transfer");

        var menuButton = Ui.Button(root, "OpenMenu", MenuButtonCentre, new Vector2(180f, 100f), ButtonStyle.Secondary, "ui_title_menu", 38);
        var debugButton = Ui.FixedTextButton(root, "OpenDebug", new Vector2(90f, 1860f), new Vector2(120f, 80f), ButtonStyle.Neutral, "Debug", 24);

        // Only a run with the developer tools says which build it is (under the menu and the consent view).
        DevTools.BuildInfo.AddToTitle(root);

        // Both overlays are built after the title's own buttons so that they cover them when open.
        var menu = BuildMenu(root);
        var gdpr = BuildConsent(root);

        // Model, view and presenter share the root object. The four flags tell the model that the
        // title neither keeps nor shows the header and footer settings.
        var model = root.AddComponent<LoginModel>();
        model.PreserveHeader = false;
        model.ShowHeaderSetting = false;
        model.PreserveFooter = false;
        model.ShowFooterSetting = false;
        var view = root.AddComponent<LoginView>();
        view.Bgm = ResourceLoader.Default.Load<AudioClip>(TitleMusic);
        view.LoginJingle = ResourceLoader.Default.Load<AudioClip>(LoginJingle);
        // The view receives the Text inside each formatted label and looks up the TextLabel
        // component itself when it has a value to fill in.
        view.UserCodeDisplayText = userCode.Target;
        view.BgPlayer = player;
        view.ServerTypeText = serverType;
        view.EnvironmentTag = environmentTag;
        view.ProductionVersionLabel = version.Target;
        view.NotRegisteredObjectGroup = newUserGroup;
        view.MigrationButton = transfer;
        view.RegisterButton = register;
        view.TapToStartObjectGroup = tapGroup;
        view.StartButton = startButton;
        view.OpenMenuButton = menuButton;
        view.GdprView = gdpr;
        view.LoginMenu = menu;
        view.OpenDebugButton = debugButton;
        // By now LoginMenu and GdprView are set on the view; the presenter reads both while
        // binding and has no null check for them.
        root.AddComponent<LoginPresenter>();
    }

    /// <summary>The title character: the shop's alchemist with three greetings named "1" to "3".</summary>
    /// <summary>The character the title shows: the shop's heroine.</summary>
    public const int TitleCharacterId = 1;

    /// <summary>
    /// Builds the character once and returns the same instance afterwards, so a change made to the
    /// returned data is seen by later callers until ResetRunState runs.
    /// </summary>
    public static SkeletonData TitleCharacter()
    {
        if (s_titleCharacter is not null)
        {
            return s_titleCharacter;
        }
        var rig = CharacterRig.CreateCharacter("title");
        var animations = new List<SkeletonAnimation>();
        for (int i = 0; i < TitleAnimationSources.Length; i++)
        {
            // A missing source animation falls back to the rig's first one, which keeps all three
            // names present. The rig must therefore have at least one animation.
            var source = rig.FindAnimation(TitleAnimationSources[i]) ?? rig.Animations[0];
            // Only the name changes: index 0 gives "1", and duration, timelines and events are
            // passed on from the source. The invariant culture matches how TitleSkeletonPlayer
            // forms the name.
            animations.Add(new SkeletonAnimation((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), source.Duration,
                source.Timelines, source.Events));
        }
        // The heroine greets the player in her own colours (the rig's default skin is the undyed grey of its parts).
        var skin = rig.FindSkin(CharacterRig.BustupSkinPrefix + TitleCharacterId) ?? rig.DefaultSkin;
        // Bones and slots come straight from the rig because the renamed animations' timelines
        // were made for them.
        s_titleCharacter = new SkeletonData("title", rig.Bones, rig.Slots, skin, animations);
        return s_titleCharacter;
    }

    /// <summary>
    /// Builds the title menu and returns it with its buttons assigned. The entries get no click
    /// handlers here; the presenter sets the menu's callbacks.
    /// </summary>
    private static LoginMenu BuildMenu(GameObject root)
    {
        var panelSize = new Vector2(820f, 1180f);
        var overlay = Overlay.Build(root, "LoginMenu", new Vector2(540f, 960f), panelSize);
        var (menuRoot, outside, panel) = overlay;
        Ui.Header(panel, panelSize.X, "ui_title_menu");
        float x = panelSize.X / 2f;
        // Six entries of 116 with a gap of 24 between the header and the return button.
        var column = Ui.Column(panel, "Entries", new Vector2(x, 570f), new Vector2(640f, 816f), 24f).GameObject;
        KSButton Entry(string name, ButtonStyle style, string key) => Ui.StackedButton(column, name, style, key, 116f);
        var migration = Entry("Migration", ButtonStyle.Secondary, "ui_title_transfer");
        var reset = Entry("ResetData", ButtonStyle.Secondary, "ui_title_reset_data");
        var support = Entry("Support", ButtonStyle.Secondary, "ui_settings_contact");
        var help = Entry("Help", ButtonStyle.Secondary, "settings_help_header");
        var news = Entry("News", ButtonStyle.Secondary, "settings_news_header");
        var delete = Entry("DeleteAccount", ButtonStyle.Danger, "ui_settings_delete_account");
        var back = overlay.AddReturnButton(new Vector2(x, 1080f), size: new Vector2(400f, 110f));
        var menu = menuRoot.AddComponent<LoginMenu>();
        menu.OutsideArea = outside;
        menu.MigrationButton = migration;
        menu.ResetDataButton = reset;
        menu.SupportButton = support;
        menu.HelpButton = help;
        menu.NewsButtons = news;
        menu.DeleteAccountButton = delete;
        menu.ReturnButton = back;
        // Taken from the overlay after its content has been added, and handed to the menu along
        // with its buttons.
        menu.DialogAnimation = overlay.AddDialogAnimation();
        return menu;
    }

    /// <summary>
    /// Builds the consent dialog with three separate checkboxes, two buttons for reading the
    /// documents, and agree and cancel. GdprView receives them all; no rule about which boxes must
    /// be ticked is set here.
    /// </summary>
    private static GdprView BuildConsent(GameObject root)
    {
        var panelSize = new Vector2(940f, 1160f);
        var overlay = Overlay.Build(root, "Gdpr", new Vector2(540f, 960f), panelSize);
        // The outside area is discarded, so GdprView gets no reference to it, whereas LoginMenu
        // does.
        var (gdprRoot, _, panel) = overlay;
        Ui.Header(panel, panelSize.X, "ui_consent_header");
        float left = 60f;
        // Leaves 60 on both sides: 940 - 120 = 820, so rows run from x 60 to 880.
        float width = panelSize.X - 120f;
        var terms = Ui.CheckBox(panel, "AcceptTerms", new Vector2(left, 230f), width, "ui_consent_terms");
        var privacy = Ui.CheckBox(panel, "AcceptPrivacy", new Vector2(left, 370f), width, "ui_consent_privacy");
        var data = Ui.CheckBox(panel, "AcceptDataCollection", new Vector2(left, 510f), width, "ui_consent_data_collection");
        // The two reading buttons keep the same margins: this one spans x 60 to 440 and the next
        // 500 to 880.
        var readTerms = Ui.Button(panel, "TermsOfService", new Vector2(250f, 680f), new Vector2(380f, 100f), ButtonStyle.Secondary,
            "about_application_terms_of_use", 34);
        var readPrivacy = Ui.Button(panel, "PrivacyPolicy", new Vector2(690f, 680f), new Vector2(380f, 100f), ButtonStyle.Secondary,
            "about_application_privacy_policy", 34);
        var agree = Ui.Button(panel, "Agree", new Vector2(panelSize.X / 2f, 880f), new Vector2(620f, 130f), ButtonStyle.Primary, "ui_consent_accept");
        var cancel = overlay.AddReturnButton(new Vector2(panelSize.X / 2f, 1050f), size: new Vector2(400f, 100f));
        var view = gdprRoot.AddComponent<GdprView>();
        view.AcceptTermsOfServiceToggle = terms;
        view.AcceptPrivacyPolicyToggle = privacy;
        view.AcceptDataCollectionToggle = data;
        view.TermsOfServiceButton = readTerms;
        view.PrivacyPolicyButton = readPrivacy;
        view.AgreeButton = agree;
        view.CancelButton = cancel;
        view.DialogAnimation = overlay.AddDialogAnimation();
        return view;
    }
}
