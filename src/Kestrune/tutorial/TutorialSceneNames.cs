namespace Kestrune.Tutorials;

/// <summary>The scene names of the tutorials (the card review list "TutorialReview" is a settings screen).</summary>
public static class TutorialSceneNames
{
    /// <summary>The guide overlay: lifts one button of the screen below and points at it.</summary>
    public const string TutorialGuide = "TutorialGuide";
}
