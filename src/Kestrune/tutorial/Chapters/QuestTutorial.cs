using System.Numerics;
using Kestrune.Home;
using Kestrune.UserDatas;
using GuideOptions = Kestrune.Tutorials.TutorialGuideModel.GuideOptions;

namespace Kestrune.Tutorials;

/// <summary>
/// Chapter 5: Orwenna visits, the player goes to the castle, where the quest board opens on its main quests and the
/// gold becomes what a new account starts with; back home for the closing story. Reports steps 51 to 60, then 100
/// (the whole tutorial done); card set 10, stories 120 to 122.
/// </summary>
public sealed class QuestTutorial(ITutorialTracker tracker) : BaseTutorial(tracker)
{
    public const int QuestCards = 10;
    public const int FinishedId = 100;
    /// <summary>The guide that points at the castle.</summary>
    public const int CastleGuideId = 510;

    /// <summary>A resumed run starts where the shelf chapter leaves the shop: at level 2.</summary>
    public override Task PreRun()
    {
        var levelOne = MasterData.Instance!.shopLevelList.FirstOrDefault(l => l.shop_level == 1)
                       ?? throw new InvalidDataException("The shop level table has no level 1.");
        UserDataSections.UpdateUser(user => user.CloneWith(shopLevel: 2, shopExp: levelOne.shop_exp));
        return base.PreRun();
    }

    public override async Task Run(TapBlockHandle tapBlockHandle)
    {
        var stories = new TutorialService.StoryStarter(tapBlockHandle);
        var footer = FooterWithTabs();
        IHomeTutorial home = await TutorialService.Live<HomeModel>();
        home.UpdateHeader();
        await GameDelay.Seconds(0.001f);
        PersistentView.Instance.AnimateLoadingCurtainHidden(0f);
        home.EnableMerevinInCounterIfNotVisible();
        await home.EnterOrwenna();
        TrackProgress(51);
        await TutorialService.ForcePress(new GuideOptions(home.RequestOrwennaAsButton(), arrowPositionModifier: new Vector2(0, 200)));
        TrackProgress(52);
        await stories.Start(120);
        TrackProgress(53);
        await TutorialService.ForcePress(new GuideOptions(footer.TownButton, guideId: 500));
        TrackProgress(54);
        var town = await TutorialService.Live<ITownTutorial>();
        // The castle's own opening would load the board the normal way: the chapter opens it itself.
        town.RequestCastleButtonForTutorial()?.Button.OnClick.RemoveAllListeners();
        await TutorialService.ForcePress(new GuideOptions(town.RequestCastleButtonForTutorial(), guideId: CastleGuideId, arrowPositionModifier: new Vector2(228, -170)));
        TrackProgress(55);
        // The story and the board load one after the other: the board waits until the story's scene is in.
        var story = stories.Start(121);
        await TutorialService.WhenLoaderFree();
        await TutorialService.WhenStoryShown();
        await TutorialService.WhenLoaderFree();
        await town.OpenCastle();
        await story;
        var quests = await TutorialService.Live<IQuestTutorial>();
        quests.ObtainCrown(MasterData.Instance!.DefaultUserParam.free_gold);
        TrackProgress(56);
        await TutorialService.DisplayTutorialCards(QuestCards);
        TrackProgress(57);
        await Lend(tapBlockHandle, quests.WaitForClose);
        TrackProgress(58);
        await TutorialService.ForcePress(new GuideOptions(footer.HomeButton));
        TrackProgress(59);
        await GameDelay.Seconds(0.3f);
        await stories.Start(122);
        TrackProgress(60);
        TrackProgress(FinishedId);
    }
}
