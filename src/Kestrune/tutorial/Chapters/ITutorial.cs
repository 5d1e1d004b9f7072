namespace Kestrune.Tutorials;

/// <summary>One chapter of the first-run tutorial: prepares the screen when a run resumes at it, then plays.</summary>
public interface ITutorial
{
    /// <summary>Sets the screen up for a run that starts at this chapter (never between two chapters of one run).</summary>
    Task PreRun();

    /// <summary>Plays the chapter with the taps blocked through <paramref name="tapBlockHandle"/>, except while the
    /// player is meant to act.</summary>
    Task Run(TapBlockHandle tapBlockHandle);
}
