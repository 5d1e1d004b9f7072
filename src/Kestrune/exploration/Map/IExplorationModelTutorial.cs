namespace Kestrune;

/// <summary>What the first-run tutorial drives on the exploration tab.</summary>
public interface IExplorationModelTutorial
{
    IExplorationModelArgs? Data { set; }
    IButtonDescription? RequestLakeButtonForTutorial();
    Task ShowDetailsAsync(ExploreLocation location, Action<IExplorationDetailsModel>? additionalInitializer);
}
