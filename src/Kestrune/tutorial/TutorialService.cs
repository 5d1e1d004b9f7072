namespace Kestrune.Tutorials;

/// <summary>The tutorial sequencer. While a tutorial runs, server calls, footer badges, the back key and
/// the gem-shop shortcut hold back. No tutorial exists yet, so nothing ever runs.</summary>
public class TutorialService
{
    public static TutorialService? Instance { get; protected set; }

    public bool IsRunning { get; protected set; }

    /// <summary>True exactly while a tutorial runs; safe to call before any tutorial service exists.</summary>
    public static bool IsTutorialRunning => Instance?.IsRunning == true;
}

/// <summary>What the persistent layer hands its tutorial card host.</summary>
public sealed record ShowTutorialCardDialogArgs(IReadOnlyList<string> Images, Action? OnOk);
