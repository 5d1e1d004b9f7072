namespace Kestrune.Tutorials;

/// <summary>The tutorial sequencer. While a tutorial runs, server calls, footer badges, the back key and
/// the gem-shop shortcut hold back. No chapters exist yet: the first-run tutorial ends as soon as it starts,
/// registering the account at once.</summary>
public class TutorialService
{
    public static TutorialService? Instance { get; protected set; }

    public bool IsRunning { get; protected set; }

    /// <summary>True exactly while a tutorial runs; safe to call before any tutorial service exists.</summary>
    public static bool IsTutorialRunning => TutorialRunningSignal.IsOn;

    /// <summary>The decoration shop tour borrows the signal through this; any other sender is ignored.</summary>
    public void UpdateTutorialIsRunning(object? sender, bool newValue)
    {
        if (TutorialRunningSignal.MaySet(sender)) IsRunning = newValue;
    }

    /// <summary>The first-run tutorial is due while this install holds no session.</summary>
    public static bool IsTutorialNecessary => string.IsNullOrWhiteSpace(GameSetting.SessionId);

    /// <summary>What the tutorial's end calls: registration and login (the login service plugs in here).</summary>
    public static Action<Action?> RegisterAndLogin { get; set; } = _ => Log.Error("No registration is wired to the tutorial's end.");

    /// <summary>Builds the first-run tutorial (no chapters yet).</summary>
    public static void Init() => Instance = new TutorialService();

    /// <summary>Plays the chapters, then registers the account and enters the game.</summary>
    public void RunAsync()
    {
        IsRunning = true;
        try
        {
            // The chapters come with the tutorial itself; until then the run ends at once.
        }
        finally
        {
            // Server calls are refused while the tutorial runs, so it must be over before registering.
            IsRunning = false;
        }
        RegisterAndLogin(null);
    }

    [ResetOnRun]
    private static void ResetRunState()
    {
        Instance = null;
        RegisterAndLogin = _ => Log.Error("No registration is wired to the tutorial's end.");
    }
}

/// <summary>What the persistent layer hands its tutorial card host.</summary>
public sealed record ShowTutorialCardDialogArgs(IReadOnlyList<string> Images, Action? OnOk);
