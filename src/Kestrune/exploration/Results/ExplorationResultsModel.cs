using Kestrune.Masterdata;
using Kestrune.Api;
namespace Kestrune;

/// <summary>
/// "ExplorationResults": the explorer walks home while the found items pop in; then the receive button (or a
/// tap outside) opens the acquired-items dialog, whose close lets the collection's story event start, closes the
/// detail scene and fades this one out. The explorer's draw for the location is forgotten here.
/// </summary>
public sealed class ExplorationResultsModel : Model, IExplorationResultsModel, IExplorationResultsTutorial
{
    public IReadOnlyList<ExplorationResultItem> AcquiredItemInfos { get; set; } = [];
    public int Location { get; set; }
    public Action? OnClose { get; set; }
    public ExplorationCharacterRepository? CharacterRepository { get; set; }

    public Action<(int CharacterId, IReadOnlyList<ExplorationResultItem> Items)>? OnSetResult { get; set; }
    public Action? OnItemsAcquired { get; set; }
    public Func<IButtonDescription?>? OnRequestAcquireItemsButtonDescription { get; set; }

    private TaskCompletionSource<bool>? _animationComplete;
    private bool _isAnimationComplete;
    private bool _isAcquiring;

    public bool IsAnimationComplete => _isAnimationComplete;

    protected override void Init()
    {
    }

    public void AfterSubscription()
    {
        int characterId = CharacterRepository?.GetExploringCharacter(Location) ?? 1;
        CharacterRepository?.RemoveCharacter(Location);
        OnSetResult?.Invoke((characterId, AcquiredItemInfos));
    }

    public void AnimationComplete()
    {
        _isAnimationComplete = true;
        var waiter = _animationComplete;
        _animationComplete = null;
        waiter?.TrySetResult(true);
    }

    public Task WaitForAnimationCompleteAsync()
    {
        if (_isAnimationComplete) return Task.CompletedTask;
        _animationComplete ??= new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        return _animationComplete.Task;
    }

    public IButtonDescription? RequestAcquiredItemButton() => OnRequestAcquireItemsButtonDescription?.Invoke();

    public void AcquireItems()
    {
        if (!_isAnimationComplete || _isAcquiring) return;
        _isAcquiring = true;
        CommonDialogAchievedItemsModel.DisplayDialog(AcquiredItemInfos.Select(i => i.ItemInfo).OrderBy(i => i.Id).ToList(), AfterCloseAcquireItems);
    }

    public void AfterCloseAcquireItems()
    {
        ExplorationNeighbours.TryStartEvent(EventPlace.ExplorationComplete, 0, null);
        OnClose?.Invoke();
        OnItemsAcquired?.Invoke();
    }

    public void Close() => SceneLoader.UnloadScene(ExplorationSceneNames.ExplorationResults);
}
