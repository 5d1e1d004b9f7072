namespace Kestrune;

/// <summary>
/// The order of the game's start hooks before the first scene (lower runs first). Each subsystem has one hook
/// that registers its scenes; its place here says what it relies on.
/// </summary>
public static class StartOrder
{
    /// <summary>The phone-service stand-ins, the package and the app shell's own scenes (dialogs, bare main
    /// scenes): everything after relies on them.</summary>
    public const int Shell = 0;

    /// <summary>The shared game UI's popup and dialogs; they replace the shell's least unlock and gems-missing dialogs.</summary>
    public const int SharedUi = 10;

    /// <summary>The home shop on the Home tab.</summary>
    public const int Home = 15;

    /// <summary>The home shop's shelf editor, instant sell-out, gacha, present box and login bonus.</summary>
    public const int HomeExtras = 16;

    /// <summary>The home shop's customers, visiting characters, main and gacha characters, hints and shortcut badges.</summary>
    public const int HomeCustomers = 19;

    /// <summary>The alchemy screens on the Alchemy tab.</summary>
    public const int Alchemy = 17;

    /// <summary>The home shop's delivery orders and their dialogs (binds to the home after its extras).</summary>
    public const int HomeDelivery = 18;

    /// <summary>The settings screens, including the Settings tab.</summary>
    public const int Settings = 20;

    /// <summary>The account-transfer dialogs.</summary>
    public const int Migration = 30;

    /// <summary>The store, package sale and video-ad layer: its prefabs and (with the gem shop) its scenes.</summary>
    public const int Commerce = 40;

    /// <summary>The story scene.</summary>
    public const int Story = 45;

    /// <summary>The title, the web view and the login's plugs into the tutorial and the standard handling.</summary>
    public const int Login = 50;

    /// <summary>The developer sandbox's menu and pages.</summary>
    public const int Sandbox = 60;

    /// <summary>The developer screens (only in a run with the developer tools).</summary>
    public const int DevTools = 65;

    /// <summary>The exploration tab and its screens.</summary>
    public const int Exploration = 70;

    /// <summary>The town's market and quest board (and, until the town hub exists, the town tab's entries to them).</summary>
    public const int Town = 80;

    /// <summary>The tutorials' guide overlay and card screens.</summary>
    public const int Tutorials = 90;

    /// <summary>The long-lived services, started in a fixed order once every scene is registered.</summary>
    public const int Services = 100;
}
