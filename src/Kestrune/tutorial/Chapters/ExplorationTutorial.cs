using System.Numerics;
using Kestrune.Api;
using Kestrune.Masterdata;
using Kestrune.UserDatas;
using GuideOptions = Kestrune.Tutorials.TutorialGuideModel.GuideOptions;

namespace Kestrune.Tutorials;

/// <summary>
/// Chapter 2: the Explore tab with the lake alone, an exploration started and finished offline with the tutorial's
/// fixed texts and items, and its results shown (not stored: the alchemy chapter sets the inventory itself).
/// Reports steps 18 to 24; card sets 2 and 3. Ends on the Explore tab once the detail screen has closed.
/// </summary>
public sealed class ExplorationTutorial(ITutorialTracker tracker) : BaseTutorial(tracker)
{
    public const int DetailCards = 2;
    public const int ResultCards = 3;

    public override async Task Run(TapBlockHandle tapBlockHandle)
    {
        PersistentView.Instance.AnimateLoadingCurtainHidden(0f);
        var footer = PersistentView.Instance.Footer ?? throw new InvalidOperationException("The footer is missing.");
        ExplorationDetailsModel.TutorialGeneratorFactory = (location, completeAt) => new TutorialDuringExplorationDataGenerator(location, completeAt);
        footer.OnRequestSceneLoad = _ => TutorialService.LoadScene<IExplorationModelTutorial>(SceneName.Exploration,
            tab => tab.Data = new TutorialExplorationArgs()).LogExceptionsFromTaskAsync();

        TrackProgress(18);
        await TutorialService.ForcePress(new GuideOptions(footer.ExplorationButton, guideId: 200));
        var tab = await TutorialService.Live<IExplorationModelTutorial>();
        // The lake's own opening would load its details the normal way: the chapter opens them itself.
        tab.RequestLakeButtonForTutorial()?.Button.OnClick.RemoveAllListeners();
        await TutorialService.ForcePress(new GuideOptions(tab.RequestLakeButtonForTutorial(), guideOffsetY: 208, guideId: 210));
        TrackProgress(19);
        await TutorialService.WhenLoaderFree();
        await tab.ShowDetailsAsync(ExploreLocation.Lake, details => details.ExplorationDetailsBuilderFactory = () => new TutorialExplorationDescriptionBuilder());
        var detail = await TutorialService.Live<IExplorationDetailsModelTutorial>();
        detail.SetInteraction(false);
        await TutorialService.DisplayTutorialCards(DetailCards);
        TrackProgress(20);

        // Start and complete would call the server: the chapter does both itself.
        detail.RequestStartButton()?.Button.OnClick.RemoveAllListeners();
        await TutorialService.ForcePress(new GuideOptions(detail.RequestStartButton()));
        TrackProgress(21);
        var completed = detail.WaitForExplorationCompleteForTutorial();
        detail.StartExplorationForTutorial();
        await completed;
        TrackProgress(22);
        detail.RequestCompleteButton()?.Button.OnClick.RemoveAllListeners();
        await TutorialService.ForcePress(new GuideOptions(detail.RequestCompleteButton()));
        await Lend(tapBlockHandle, async () =>
        {
            await TutorialService.WhenLoaderFree();
            detail.LoadResults(FoundItems(MasterData.Instance!.TutorialConfig));
            await GameDelay.Seconds(0.5f);
        });
        UserData.UpdateUserData(UserDataSections.Of(explorations: []));
        var results = await TutorialService.Live<IExplorationResultsTutorial>();
        await TutorialService.DisplayTutorialCards(ResultCards);
        TrackProgress(23);
        await results.WaitForAnimationCompleteAsync();
        var closed = detail.WaitForCloseForTutorial();
        await TutorialService.ForcePress(new GuideOptions(results.RequestAcquiredItemButton(), arrowPositionModifier: new Vector2(0, -100), useCurtain: false));
        var dialog = await TutorialService.Live<CommonDialogAchievedItemsModel>();
        var ok = await dialog.WaitForAnimationCompleteAsync();
        await TutorialService.ForcePress(new GuideOptions(ok, useCurtain: false));
        await closed;
        TrackProgress(24);
    }

    /// <summary>The configured items, in order, neither new nor rare.</summary>
    public static List<ExplorationResultItem> FoundItems(TutorialConfig config) =>
        config.ExplorationItems.Select(i => new ExplorationResultItem(AcquiredItemInfo.Item(i.ItemId, i.NumberOfItems, isNew: false), false)).ToList();

    /// <summary>The Explore tab offers the lake alone, with one explorer.</summary>
    public sealed class TutorialExplorationArgs : IExplorationModelArgs
    {
        public IReadOnlyList<EnableLocationsArgs> AvailableLocations { get; } = [new(ExploreLocation.Lake, false)];
        public int MaxNumberOfExplorers => 1;
    }

    /// <summary>The lake's details in the tutorial: its own texts, the configured duration, free, and always startable.</summary>
    public sealed class TutorialExplorationDescriptionBuilder : IExplorationDetailsBuilder
    {
        public BeforeExplorationData Build(int location) => new(
            Texts.Get("tutorial_exploration_item_description"),
            TimeSpan.FromSeconds(MasterData.Instance!.TutorialConfig.ExplorationTimeSecs),
            new ExplorationCost(ExplorationCostType.Gold, 0),
            Texts.Get("tutorial_exploration_flavor_text"),
            null);
    }
}

/// <summary>The tutorial's running exploration: two acts of harvesting with fixed texts; the second finds the
/// configured items; a poor grade.</summary>
public sealed class TutorialDuringExplorationDataGenerator : BaseDuringExplorationDataGenerator
{
    public const int Segments = 2;
    private readonly long _completeTime;

    public TutorialDuringExplorationDataGenerator(int location, long completeTime) : base(location)
    {
        _completeTime = completeTime;
        Data = new InputArgs(Segments, TimeSpan.FromSeconds(MasterData.Instance!.TutorialConfig.ExplorationTimeSecs));
    }

    public override string BuildFlavorTextDuringExploration(int actNumber, ExplorationActionType actionType) =>
        Texts.Get("tutorial_exploration_during_exploration");

    public override ExplorationActionType GetExplorationAction(int actNumber) => ExplorationActionType.Harvest;

    public override IReadOnlyList<int> GetFoundItemIds(int actNumber) =>
        actNumber == 1 ? [] : MasterData.Instance!.TutorialConfig.ExplorationItems.Select(i => i.ItemId).ToList();

    public override long CompleteTime => _completeTime;

    public override string BuildFinalText(int characterId, ExplorationGrade grade) => Texts.Get("tutorial_exploration_exploration_complete");

    public override ExplorationGrade GetGrade() => ExplorationGrade.Poor;
}
