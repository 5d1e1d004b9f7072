using Kestrune.Common.Header;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// The additive scene "LevelUpScene": one celebration from the old to the new level of a track. Its close is
/// reported exactly once: when the player closes it, or as unsuccessful when the scene goes away first.
/// </summary>
public sealed class LevelUpModel : Model, ILevelUpModel
{
    private LevelUpCloseReport? _report;

    public LevelUpType LevelUpType { get; set; }
    public int LevelBefore { get; set; }
    public int LevelAfter { get; set; }
    public Action<bool>? OnClose { get; set; }

    public Action<DisplayNewLevelArgs>? DisplayLevelUpAnimation { get; set; }
    public Action<LevelUpType>? OnUpdateLevelUpType { get; set; }

    private LevelUpCloseReport Report => _report ??= new LevelUpCloseReport(LevelUpType, OnClose);

    protected override void Init()
    {
    }

    public void AfterSubscription()
    {
        OnUpdateLevelUpType?.Invoke(LevelUpType);
        DisplayLevelUpAnimation?.Invoke(new DisplayNewLevelArgs(LevelBefore, LevelAfter));
    }

    public void AfterFinishAnimation()
    {
        SceneLoader.UnloadScene(SharedUiSceneNames.LevelUpScene);
        Close(true);
    }

    public void Close(bool isCompletedSuccessfully) => Report.Close(isCompletedSuccessfully);

    protected override void OnDestroy() => Report.OnDestroyed();

    /// <summary>Loads the popup for a level track once the loader is free; a load that fails reports an unsuccessful close.</summary>
    public static void Open(LevelTrack track, int levelBefore, int levelAfter, Action<bool> onClose)
    {
        // A builder that fails half way may both destroy a model and fail the load: the header hears once.
        var reported = false;
        void Once(bool ok)
        {
            if (reported) return;
            reported = true;
            onClose(ok);
        }
        SceneLoader.TransitionToSceneWhenFree(SharedUiSceneNames.LevelUpScene, LoadSceneMode.Additive, model =>
        {
            var levelUp = (ILevelUpModel)model;
            levelUp.LevelUpType = track == LevelTrack.Shop ? LevelUpType.Shop : LevelUpType.Alchemy;
            levelUp.LevelBefore = levelBefore;
            levelUp.LevelAfter = levelAfter;
            levelUp.OnClose = Once;
        }, onFailed: () => Once(false));
    }
}
