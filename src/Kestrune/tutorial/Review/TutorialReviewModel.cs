using Kestrune.Masterdata;

namespace Kestrune.Tutorials;

/// <summary>
/// The review list "TutorialReview", opened from the settings tab's "How to Play": one button per card set the
/// player has seen, in master order, then one locked button for the next set still to come. A seen set's button
/// shows its cards again over the list. The list is built once, when the screen opens.
/// </summary>
public sealed class TutorialReviewModel : StackedSceneModel
{
    public const string SceneName = Kestrune.Settings.SettingsSceneNames.TutorialReview;

    public override string SceneNameString => SceneName;

    public Action<IReadOnlyList<TutorialCardEntry>>? OnUpdateTutorialList { get; set; }

    protected override void Init()
    {
    }

    public static void Show() => SceneLoader.TransitionToScene(SceneName, LoadSceneMode.Additive);

    /// <summary>Every set of the master data, in its order, with its seen mark; none without master data.</summary>
    public static IReadOnlyList<TutorialCardEntry> Entries() =>
        MasterData.Instance?.tutorialCardList.Select(row => TutorialCardEntry.New(row.id)).ToList() ?? [];

    /// <summary>What the list shows: the seen sets, then the first unseen one (later unseen sets stay hidden).</summary>
    public static IReadOnlyList<TutorialCardEntry> EntriesToDisplay(IReadOnlyList<TutorialCardEntry> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        var shown = entries.Where(e => e.IsSeen).ToList();
        if (entries.FirstOrDefault(e => !e.IsSeen) is { } next) shown.Add(next);
        return shown;
    }

    public void AfterSubscription() => OnUpdateTutorialList?.Invoke(Entries());

    public void OpenTutorial(int tutorialId) => TutorialCardService.Show(tutorialId);

    public void Return() => UnloadStackedScene();
}
