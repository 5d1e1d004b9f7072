using Kestrune.Api;
namespace Kestrune;

public interface IExplorationResultsModel
{
    IReadOnlyList<ExplorationResultItem> AcquiredItemInfos { set; }
    int Location { set; }
    Action? OnClose { set; }
    ExplorationCharacterRepository? CharacterRepository { set; }
}

/// <summary>What the first-run tutorial drives on the results scene.</summary>
public interface IExplorationResultsTutorial
{
    IButtonDescription? RequestAcquiredItemButton();
    Task WaitForAnimationCompleteAsync();
}
