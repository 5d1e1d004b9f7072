using Kestrune.Api;
namespace Kestrune;

/// <summary>What the opener of "ExplorationDetail" sets before the scene initialises. The two factories are the
/// seams the first-run tutorial fills; the model makes the defaults for those left unset.</summary>
public interface IExplorationDetailsModel
{
    Action? OnExit { set; }
    int Location { set; }
    int MaxNumberOfExplorers { set; }
    ExplorationCharacterRepository? CharacterRepository { set; }
    Func<IExplorationDetailsBuilder>? ExplorationDetailsBuilderFactory { set; }
    Func<int, int, BaseDuringExplorationDataGenerator>? DuringExplorationDataGeneratorFactory { set; }
}

/// <summary>What the first-run tutorial drives on the detail scene.</summary>
public interface IExplorationDetailsModelTutorial
{
    void SetInteraction(bool isActive);
    IButtonDescription? RequestStartButton();
    void StartExplorationForTutorial();
    Task WaitForExplorationCompleteForTutorial();
    IButtonDescription? RequestCompleteButton();
    void LoadResults(IReadOnlyList<ExplorationResultItem> acquiredItemInfos);
    Task WaitForCloseForTutorial();
}

public enum ExplorationAnimationState
{
    JustStartedExploration = 0,
    ReopenedExplorationDetailsDuringExploration = 1,
    DuringExplorationRunning = 2,
}

public readonly record struct ExplorationBackground(Sprite? Front, Sprite? Middle1, Sprite? Middle2, Sprite? Background);

public readonly record struct ExplorationDetailsData(string Title, ExplorationBackground Background, bool IsCanStartExploration);

public readonly record struct ExplorationResult(ExplorationGrade Grade, string FlavourText);

/// <summary>One entry of the findable-items list: an item and whether the player has ever owned it.</summary>
public readonly record struct ExplorationItemDetailsViewEntry(int ItemId, bool IsFound);
