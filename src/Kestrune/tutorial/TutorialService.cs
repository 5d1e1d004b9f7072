using Kestrune.Home;
using Kestrune.Masterdata;
using Kestrune.StoryScene;
using Kestrune.UserDatas;
using Item = Kestrune.UserDatas.Item;
using Shelf = Kestrune.UserDatas.Shelf;

namespace Kestrune.Tutorials;

/// <summary>
/// The first-run tutorial. A new install has no account: the game fabricates a starting state locally, plays the
/// six chapters on the real screens with offline stand-ins for their server calls, and registers the account only at
/// the end (the server builds the new account from its own master data; nothing fabricated is sent). While a run
/// holds the signal (<see cref="IsTutorialRunning"/>), server calls, story events, first-meeting cards, badges, hints,
/// customers, the back key and the gem-shop shortcut hold back.
/// <para>"TutorialProgress" holds the first chapter not yet finished (0 to 6) and is stored as soon as a chapter
/// ends, so a program killed inside a chapter plays that chapter again at the next start, after the chapter's own
/// preparation of the screen; at 6 the run goes straight to the end sequence. Every run fabricates the whole state
/// anew; of the chapters already played only the gold spent at the market (chapter 1) is taken off.</para>
/// </summary>
public class TutorialService
{
    public const int ChapterCount = 6;

    /// <summary>The chapter from which the starting gold no longer holds the market's goods.</summary>
    public const int ChapterAfterMarketPurchase = 2;

    /// <summary>Quests that a new shop has already been counted once for.</summary>
    public static readonly IReadOnlyList<int> QuestsStartingWithCountOne = [1, 2, 3, 4, 4001];

    /// <summary>The decorations the tutorial's shop is shown with, one per room category.</summary>
    public static readonly IReadOnlyList<(DecorationItemCategory Category, int DecorationId)> TutorialDecorations =
    [
        (DecorationItemCategory.Entrance, 20001), (DecorationItemCategory.Window, 30001),
        (DecorationItemCategory.Counter, 40001), (DecorationItemCategory.Wallpaper, 50001),
        (DecorationItemCategory.WallDeco, 60001), (DecorationItemCategory.Floor, 70001),
        (DecorationItemCategory.Shelf, 90001),
    ];

    public const int FabricatedShelfLevel = 4;
    public const int FabricatedShelfCount = 4;

    /// <summary>Seconds taken off an offline shelf's sell-out time, as the server does for a fresh lineup.</summary>
    public const int ShelfSoldOutLeadSecs = 2;

    public const string NotFromTutorialMessage = "This can only be called from Tutorials";

    public static TutorialService? Instance { get; protected set; }

    /// <summary>The six chapters in play order; index = the progress value at which each starts.</summary>
    public static IReadOnlyList<ITutorial> Tutorials { get; private set; } = [];

    public bool IsRunning { get; protected set; }

    /// <summary>True exactly while a tutorial runs; safe to call before any tutorial service exists.</summary>
    public static bool IsTutorialRunning => TutorialRunningSignal.IsOn;

    /// <summary>The decoration shop tour borrows the signal through this; any other sender is ignored.</summary>
    public void UpdateTutorialIsRunning(object? sender, bool newValue)
    {
        if (TutorialRunningSignal.MaySet(sender)) IsRunning = newValue;
    }

    /// <summary>The first-run tutorial is due while this install holds no session.</summary>
    public static bool IsTutorialNecessary => string.IsNullOrWhiteSpace(GameSetting.SessionId);

    /// <summary>What the tutorial's end calls: registration and login (the login service plugs in here).</summary>
    public static Action<Action?> RegisterAndLogin { get; set; } = NoRegistration;

    /// <summary>Makes the step reporter the chapters share (the progress reports plug in here).</summary>
    public static Func<ITutorialTracker> TrackerFactory { get; set; } = () => new LoggedTutorialTracker();

    /// <summary>Makes the chapter list; tests put scripted chapters here.</summary>
    public static Func<ITutorialTracker, IReadOnlyList<ITutorial>> ChapterFactory { get; set; } = DefaultChapters;

    private readonly TapBlockHandle _tapBlockHandle = new();

    /// <summary>Whether the running tutorial blocks taps now (between the steps where the player acts).</summary>
    public static bool BlocksTaps => TutorialRunningSignal.IsLive(Instance) && Instance!._tapBlockHandle.IsBlocking;

    /// <summary>The run started by <see cref="RunAsync"/>; fails when a chapter failed.</summary>
    public Task Run { get; private set; } = Task.CompletedTask;

    /// <summary>Whether the end sequence has registered and logged in (the service is then gone).</summary>
    public bool IsFinished { get; private set; }

    public static IReadOnlyList<ITutorial> DefaultChapters(ITutorialTracker tracker) =>
    [
        new EntryTutorial(tracker),
        new TownTutorial(tracker),
        new ExplorationTutorial(tracker),
        new AlchemyTutorial(tracker),
        new HomeShelfTutorial(tracker),
        new QuestTutorial(tracker),
    ];

    /// <summary>Builds the chapters and a new service; an earlier one is neither stopped nor kept.</summary>
    public static void Init()
    {
        var tracker = TrackerFactory();
        Tutorials = ChapterFactory(tracker);
        Instance = new TutorialService();
        // The shelf editor stores its lineup through the running tutorial while the signal holds.
        ShelfEditorNeighbours.UpdateShelfForTutorial = items => Instance?.UpdateShelfForTutorial(items);
    }

    /// <summary>Plays the chapters from the stored progress, then registers and enters the game.</summary>
    public void RunAsync() => RunAsync(Task.CompletedTask);

    /// <summary>As <see cref="RunAsync()"/>, started while the curtain closes over the title: the pictures load and
    /// the shop is fabricated meanwhile, and the first chapter waits for <paramref name="curtainClosed"/>.</summary>
    public void RunAsync(Task curtainClosed)
    {
        if (IsRunning)
        {
            return;
        }
        Run = RunChaptersAsync(curtainClosed);
        Run.LogExceptionsFromTaskAsync();
    }

    private async Task RunChaptersAsync(Task curtainClosed)
    {
        await Login.LocalImageService.PreloadAssets();
        IsRunning = true;
        // Before the state is fabricated: its merge updates banners and badges, which must already hold back.
        if (Login.InAppNotification.Instance is { } banner) banner.Discard = true;
        _tapBlockHandle.Take();
        FabricateUserData();
        int progress = Math.Max(0, KSPlayerPrefs.TutorialProgress.Value);
        if (progress < Tutorials.Count)
        {
            await curtainClosed;
            await Tutorials[progress].PreRun();
            for (int chapter = progress; chapter < Tutorials.Count; chapter++)
            {
                await Tutorials[chapter].Run(_tapBlockHandle);
                KSPlayerPrefs.TutorialProgress.Value = chapter + 1;
                LocalDataWrapper.Save();
            }
        }
        // No chapter was left to play (the program closed before the end): the curtain the title closed is still
        // shut or closing, so the end sequence follows at once (registering while it closes; the login's change of
        // scene waits for it) instead of after the curtain opens and closes again.
        if (PersistentView.Instance.LoadingTransitionCurtain is { IsCurtainVisible: true }) EndSequence();
        else PersistentView.Instance.AnimateLoadingCurtainVisible(EndSequence);
    }

    private void EndSequence()
    {
        PersistentView.Instance.ShowHeader(false);
        _tapBlockHandle.Return();
        IsRunning = false;
        if (Login.InAppNotification.Instance is { } banner) banner.Discard = false;
        PersistentView.Instance.Footer?.Initialize();
        // The first shop visit after registering counts as the first login of a game day.
        DailyResetTimeService.Reset();
        RegisterAndLogin(() =>
        {
            IsFinished = true;
            if (ReferenceEquals(Instance, this)) Instance = null;
        });
    }

    // ---- The fabricated state ----

    /// <summary>Writes the tutorial's starting state as one update (sections it leaves out keep their values).</summary>
    public static void FabricateUserData() => UserData.UpdateUserData(BuildFabricatedState());

    public static UserData BuildFabricatedState()
    {
        var master = Master;
        var user = new User(null, GetStartingCrowns(), 0, 0, 1, 0, 1, 0, FabricatedShelfLevel, 1, 0) { push_enabled = false };
        var recipes = new List<UserRecipe> { new(master.TutorialConfig.AvailableRecipeId, 0, 0) };
        var owned = TutorialDecorations.Select(d => new UserOwnedDecorationData(d.DecorationId, 1)).ToList();
        var placed = TutorialDecorations.Select(d => new DecoItemData(d.Category, d.DecorationId)).ToList();
        var shelves = Enumerable.Range(1, FabricatedShelfCount).Select(EmptyShelf).ToList();
        return UserDataSections.Of(user: user, recipes: recipes, items: [], decoitems: owned, placedDecoitems: placed,
            shelves: shelves, explorations: [], events: [], quests: BuildQuests(),
            deliveryQuest: new DeliveryQuest { expired_at = 0, next_quest_start_at = 0 });
    }

    /// <summary>The starting gold; a run resuming after the market chapter has already spent the market's goods.</summary>
    public static int GetStartingCrowns() => GetStartingCrowns(Master, KSPlayerPrefs.TutorialProgress.Value);

    public static int GetStartingCrowns(MasterDataTables master, int progress)
    {
        var config = master.TutorialConfig;
        int crowns = config.StartCrown;
        if (progress < ChapterAfterMarketPurchase)
        {
            return crowns;
        }
        foreach (var row in MarketLineupRows(master, config))
        {
            crowns -= unchecked(row.market_item_stock * master.GetItem(row.item_id).price);
        }
        return crowns;
    }

    /// <summary>The master lineup row of each configured lineup id, in configuration order.</summary>
    public static IEnumerable<MarketLineupItem> MarketLineupRows(MasterDataTables master, TutorialConfig config) =>
        config.MarketLineUpIds.Select(id => master.lineupItemList.FirstOrDefault(r => r.lineup_item_id == id)
            ?? throw new InvalidDataException($"The tutorial's market lineup {id} is not in the master data."));

    public static List<Quest> BuildQuests() =>
        Master.questList.Where(q => q.default_flag)
            .Select(q => new Quest(q.quest_id, false, 0, QuestsStartingWithCountOne.Contains(q.quest_id) ? 1 : 0))
            .ToList();

    private static Shelf EmptyShelf(int shelfId) => new(0, 0, shelfId, 0, null);

    private static MasterData Master => MasterData.Instance ?? throw new InvalidOperationException("The tutorial needs the master data.");

    // ---- What the chapters use ----

    /// <summary>Loads <paramref name="sceneName"/> alone and completes with its model once the screen is live.
    /// The load waits for a running one to end instead of being refused.</summary>
    public static async Task<T> LoadScene<T>(string sceneName, Action<T>? additionalInitializer = null) where T : class
    {
        // The scene's model is handed over in its presenter's first frame, after the load itself has completed.
        var initialized = new TaskCompletionSource<Model>(TaskCreationOptions.RunContinuationsAsynchronously);
        SceneLoader.TransitionToSceneWhenFree(sceneName, LoadSceneMode.Single, m =>
        {
            if (m is T model) additionalInitializer?.Invoke(model);
            initialized.TrySetResult(m);
        }, null, () => initialized.TrySetException(new InvalidOperationException($"The scene {sceneName} could not load.")));
        var screen = await initialized.Task;
        await WhenLive(screen);
        return screen as T ?? throw new InvalidOperationException($"The scene {sceneName} has no {typeof(T).Name}.");
    }

    /// <summary>Completes when <paramref name="screen"/> is live.</summary>
    private static async Task WhenLive(Model screen)
    {
        while (!screen.IsLive)
        {
            if (!EngineObject.IsAlive(screen)) throw new InvalidOperationException(screen.GetType().Name + " went away before it was live.");
            await GameDelay.NextFrame();
        }
    }

    /// <summary>The home shop, loaded as a chapter starts there: the shopkeeper is not behind the counter.</summary>
    public static Task<HomeModel> LoadHome() =>
        LoadScene<HomeModel>(SceneName.Home, home => home.IsMerevinBehindCounter = false);

    /// <summary>A footer switch that loads the home shop (shopkeeper away from the counter), whatever tab was asked for.</summary>
    public static void LoadHomeFromFooter(FooterSceneLoadRequest request) => LoadHome().LogExceptionsFromTaskAsync();

    /// <summary>The next live screen of type <typeparamref name="T"/> (the one a chapter has just asked for).</summary>
    public static Task<T> Live<T>() where T : class => LiveScreens.WhenLive<T>();

    /// <summary>Completes once no scene load runs or waits, so a chapter's next load is not refused.</summary>
    public static async Task WhenLoaderFree()
    {
        while (SceneLoader.IsLoading || SceneLoader.QueuedCount > 0)
        {
            await GameDelay.NextFrame();
        }
    }

    /// <summary>Shows one guided press and completes once the player pressed it; the block is lent out meanwhile
    /// (to <paramref name="handle"/>'s owner, else the running tutorial's).</summary>
    public static async Task ForcePress(TutorialGuideModel.GuideOptions guideOptions, TapBlockHandle? handle = null)
    {
        if (!TutorialRunningSignal.IsLive(Instance))
        {
            Log.Error(NotFromTutorialMessage);
            return;
        }
        // The screen's other controls stay held: the guide takes every tap but the lifted button's.
        using ((handle ?? Instance!._tapBlockHandle).DisableScope(keepControlsHeld: true))
        {
            await TutorialGuideModel.ShowAsync(guideOptions);
        }
    }

    /// <summary>Shows card set <paramref name="tutorialId"/> now and completes when it is closed; the block is lent
    /// out meanwhile.</summary>
    public static async Task DisplayTutorialCards(int tutorialId, TapBlockHandle? handle = null)
    {
        if (!TutorialRunningSignal.IsLive(Instance))
        {
            Log.Error(NotFromTutorialMessage);
            return;
        }
        using ((handle ?? Instance!._tapBlockHandle).DisableScope(keepControlsHeld: true))
        {
            await TutorialCardService.ShowAsync(tutorialId);
        }
    }

    /// <summary>Completes once the story scene has been asked for and has loaded (or a story could not start).</summary>
    public static async Task WhenStoryShown()
    {
        for (int frame = 0; frame < 600 && SceneManager.GetSceneByName(StorySceneNames.Story) is null; frame++)
        {
            await GameDelay.NextFrame();
        }
    }

    /// <summary>Plays stories for a chapter, lending its tap block out while each plays.</summary>
    public sealed class StoryStarter(TapBlockHandle handle)
    {
        public async Task Start(int storyId, bool restoreMusic = true)
        {
            // A story asked for while another scene loads would be refused and skipped.
            await WhenLoaderFree();
            // The story covers the screen; the dialogs it opens over itself (its skip question) act, so the screen's
            // controls are not held meanwhile.
            using (handle.DisableScope())
            {
                var ended = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                StoryPlayer.Start(storyId, isOnSceneEnterTypeStory: false, processId: 0, isStoryReplay: false,
                    () => ended.TrySetResult(), restoreMusic);
                await ended.Task;
            }
        }
    }

    /// <summary>The shelf editor's confirm while a tutorial runs: the lineup is stored locally in place of the
    /// "shop/update" call; the inventory empties onto the shelves.</summary>
    public void UpdateShelfForTutorial(IReadOnlyList<HomeShelfEditorItemInfo> items) =>
        UserData.UpdateUserData(UserDataSections.Of(shelves: BuildTutorialShelves(items, ServerTime.CurrentTimeUtcSecs), items: []));

    public static List<Shelf> BuildTutorialShelves(IReadOnlyList<HomeShelfEditorItemInfo> items, double? now)
    {
        var shelves = new List<Shelf>(items.Count);
        for (int i = 0; i < items.Count; i++)
        {
            var entry = items[i];
            if (entry.ItemId == 0)
            {
                shelves.Add(EmptyShelf(i + 1));
                continue;
            }
            int interval = HomeModelSalesLevelCheckState.GetIntervalSeconds(Master.GetItem(entry.ItemId), 1);
            // Without the server's clock the shelf sells out at once rather than at a time from 1970.
            long? soldOutAt = now is { } clock
                ? (long)Math.Round(clock + unchecked(interval * entry.Stock) - ShelfSoldOutLeadSecs, MidpointRounding.ToEven)
                : null;
            shelves.Add(new Shelf(entry.ItemId, entry.Stock, i + 1, interval, soldOutAt));
        }
        return shelves;
    }

    private static void NoRegistration(Action? _) => Log.Error("No registration is wired to the tutorial's end.");

    [ResetOnRun]
    private static void ResetRunState()
    {
        Instance = null;
        Tutorials = [];
        RegisterAndLogin = NoRegistration;
        TrackerFactory = () => new LoggedTutorialTracker();
        ChapterFactory = DefaultChapters;
    }
}

/// <summary>Until the step reports are sent, passed steps are written to the log.</summary>
public sealed class LoggedTutorialTracker : ITutorialTracker
{
    public void TrackProgress(int id) => Log.Info("Tutorial step " + id);
}

/// <summary>What the persistent layer hands its tutorial card host.</summary>
public sealed record ShowTutorialCardDialogArgs(IReadOnlyList<string> Images, Action? OnOk);
