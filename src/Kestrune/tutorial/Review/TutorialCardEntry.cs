namespace Kestrune.Tutorials;

/// <summary>One card set of the review list and whether the player has seen it.</summary>
public sealed record TutorialCardEntry(int Id, bool IsSeen)
{
    public static TutorialCardEntry New(int id) => new(id, KSPlayerPrefs.IsTutorialSeen[id]);
}
