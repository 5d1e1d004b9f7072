/*
 * Holds the state of one location's detail scene and reports to the view through the On...
 * callbacks. EnterDetailsScene picks the before panel or the running display from the user's
 * exploration record. A start goes through the cost check and the server request to
 * OnStartExploration, and the view answers with ProceedToDuringExploration once its before panel
 * is hidden. DisplayExploring then builds a generator, and Update polls it after the figure has
 * arrived until CompleteExploration ends the display. ReceiveItems and CallInstaCompleteApi both
 * lead to LoadResults, whose scene calls Exit on closing. Location and the repository must be set
 * before the scene is entered.
 */
using Kestrune.Login;
using Kestrune.Engine.Assets;
using Kestrune.Api;
using System.Globalization;
using Kestrune.Api.RequestSchema;
using Kestrune.Masterdata;
using Kestrune.UserDatas;
using Exploration = Kestrune.UserDatas.Exploration;

namespace Kestrune;

/// <summary>
/// The detail scene of one location: before a run (values, cost, start or the reason it cannot), the running
/// display revealing the server's plan act by act by elapsed time, the end with grade and final report, and
/// collecting normally or at once (gems or a video). Both collections end in "ExplorationResults", whose close
/// unloads this scene and returns to the tab.
/// </summary>
public sealed class ExplorationDetailsModel : Model, IExplorationDetailsModel, IExplorationAvailabilityProvider, IExplorationDetailsModelTutorial
{
    /// <summary>The explorer to show, whether it walks in, and what runs when it has arrived.</summary>
    public readonly record struct DisplayCharacterArgs(int CharacterId, bool IsEnter, Action? OnEnterComplete);

    public Action? OnExit { get; set; }
    /// <summary>
    /// -1 means not set, and EnterDetailsScene refuses to display anything for it.
    /// </summary>
    public int Location { get; set; } = -1;
    public int MaxNumberOfExplorers { get; set; } = -1;
    public ExplorationCharacterRepository? CharacterRepository { get; set; }
    public Func<IExplorationDetailsBuilder>? ExplorationDetailsBuilderFactory { get; set; }
    public Func<int, int, BaseDuringExplorationDataGenerator>? DuringExplorationDataGeneratorFactory { get; set; }

    public Action? OnBeforeUnloadScene { get; set; }
    public Action<ExplorationDetailsData>? OnUpdateExplorationDetails { get; set; }
    public Action? OnShowBeforeExploration { get; set; }
    public Action<BeforeExplorationData>? OnUpdateBeforeExplorationData { get; set; }
    public Action? OnShowDuringExploration { get; set; }
    public Action<string>? OnStartExploration { get; set; }
    public Action<ExplorationResult>? OnExplorationEnd { get; set; }
    public Action<bool>? OnUpdateIsInteractable { get; set; }
    public Func<IButtonDescription?>? OnRequestStartButton { get; set; }
    public Func<IButtonDescription?>? OnRequestCompleteButton { get; set; }
    public Action<DuringExplorationData, ExplorationAnimationState>? OnUpdateDuringExplorationData { get; set; }
    public Action<IReadOnlyList<ExplorationItemDetailsViewEntry>>? OnShowAvailableItemIds { get; set; }
    public Action<DisplayCharacterArgs>? OnDisplayCharacter { get; set; }
    public Action? OnStopExplorationAnimation { get; set; }
    public Action<DateTime, DateTime>? OnUpdateExplorationDuration { get; set; }

    /// <summary>The landscape layers by name ("{location}_front", ...), as the scene placed them.</summary>
    public Func<string, Sprite?> Backgrounds { get; set; } = ExplorationArt.Layer;

    private ExplorationBackground _background;
    /// <summary>
    /// Stays false until the figure reports its arrival through StartDuringExplorationUpdate, which
    /// holds the polling back during the walk-in. CompleteExploration clears it.
    /// </summary>
    private bool _playDuringUpdate;
    private BaseDuringExplorationDataGenerator? _duringExplorationDataGenerator;
    /// <summary>
    /// The reason found by the last DisplayBeforeExploration; null means the run may start.
    /// </summary>
    private IExplorationImpossibleReason? _explorationImpossibleReason;
    private bool _isExiting;
    private TaskCompletionSource? _completeAwaiterForTutorial;
    private TaskCompletionSource? _resultAwaiterForTutorial;

    public BaseDuringExplorationDataGenerator? Generator => _duringExplorationDataGenerator;
    public bool IsPlayingDuringUpdate => _playDuringUpdate;

    /// <summary>
    /// Fills in just those factories that were not set beforehand. Location must already have its
    /// value here, because the layer names are built from it: location 2 asks for "2_front",
    /// "2_middle1", "2_middle2" and "2_back".
    /// </summary>
    protected override void Init()
    {
        ExplorationDetailsBuilderFactory ??= () => new DefaultExplorationDetailsBuilder(this);
        DuringExplorationDataGeneratorFactory ??= (location, characterId) => new DuringExplorationDataGenerator(location, characterId);
        string id = Location.ToString(CultureInfo.InvariantCulture);
        _background = new ExplorationBackground(Backgrounds(id + "_front"), Backgrounds(id + "_middle1"), Backgrounds(id + "_middle2"), Backgrounds(id + "_back"));
    }

    public void EnterDetailsScene()
    {
        if (Location == (int)ExploreLocation.Island) ExplorationNeighbours.ShowTutorialCardIfNotSeen(114);
        else if (Location == (int)ExploreLocation.Forest) ExplorationNeighbours.ShowTutorialCardIfNotSeen(113);
        if (Location == -1)
        {
            Log.Error("Location is not set");
            return;
        }
        DisplayHeader();
        // A missing record and one in status ExplorationComplete both fail this pattern and open
        // the before panel. Any other status goes to the running display, even if the time is
        // already up; the generator's done check then ends it during Update.
        if (ExplorationService.FindRecord(Location) is { status: not Exploration.Status.ExplorationComplete })
        {
            DisplayExploring(false);
        }
        else
        {
            DisplayBeforeExploration(Location);
        }
    }

    public void DisplayHeader() =>
        OnUpdateExplorationDetails?.Invoke(new ExplorationDetailsData(Localization.Exploration.GetLocationName(Location), _background,
            _explorationImpossibleReason is null));

    /// <summary>
    /// The stored reason is refreshed together with the data shown, so the test in
    /// StartExplorationAsync agrees with what the panel last displayed.
    /// </summary>
    public void DisplayBeforeExploration(int location)
    {
        OnShowBeforeExploration?.Invoke();
        var data = ExplorationDetailsBuilderFactory!().Build(location);
        _explorationImpossibleReason = data.ExplorationImpossibleReason;
        OnUpdateBeforeExplorationData?.Invoke(data);
    }

    /// <summary>
    /// A stored reason ends the attempt with its message before any request is sent. Otherwise the
    /// master row's cost type decides: gold posts the request directly, a ticket asks first, and an
    /// unknown type throws instead of starting a run at an unclear cost.
    /// </summary>
    public void StartExplorationAsync()
    {
        if (_explorationImpossibleReason is not null)
        {
            PersistentView.Instance.DisplayOperationError(_explorationImpossibleReason.GetExplorationImpossibleReason());
            return;
        }
        var row = ExplorationService.GetMaster(Location);
        switch (row.exploration_value_type)
        {
            case ExplorationCostType.Gold:
                StartExplorationRequestAsync();
                break;
            case ExplorationCostType.Ticket:
                StartTicketExplorationAsync(row);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(row), row.exploration_value_type, "cost type");
        }
    }

    /// <summary>
    /// The dialog receives the ticket count before and after the payment, so 5 owned tickets and a
    /// cost of 2 give 5 and 3. The request is handed over as the dialog's callback and is not
    /// posted here.
    /// </summary>
    public void StartTicketExplorationAsync(Masterdata.Exploration exploration)
    {
        int ticketId = MasterData.Instance!.SystemProperties.ExplorationTicketItemId;
        int before = DefaultExplorationDetailsBuilder.OwnedTickets();
        CommonDialogItemUseModel.Open(Texts.Get("exploration_details_use_item_header"),
            new CommonDialogItemUseArgs(before, before - exploration.exploration_value, ticketId,
                Texts.Format("exploration_details_use_item_confirm", Localization.Instance?.GetItemName(ticketId))),
            StartExplorationRequestAsync);
    }

    public void StartExplorationRequestAsync() =>
        ExplorationStartApi.PostAsync(new ExplorationStartRequest(Location), _ => OnStartResponse());

    /// <summary>
    /// The answer itself is not passed in; the run is looked up in the user data. The model may
    /// have been unloaded while the request was under way, hence the check that it is still alive.
    /// </summary>
    private void OnStartResponse()
    {
        if (!EngineObject.IsAlive(this) || CharacterRepository is null) return;
        if (ExplorationService.FindRecord(Location) is null)
        {
            // The run lives on the server now; without its record the screen has no times to show, so the answer
            // counts as unreadable and the next login brings the run.
            Log.Error($"The start answer for location {Location} carried no record of the run.");
            ApiResponseHandler.DisplayApiErrorDialog(null);
            return;
        }
        // The character must be chosen and stored before OnStartExploration is raised. A view
        // without a before panel proceeds to DisplayExploring within that same call, and
        // DisplayExploring reads the character from the repository.
        int characterId = new ExplorationCharacterSelector(CharacterRepository).SelectCharacterId(Location, UserData.Instance?.exploration_acts);
        CharacterRepository.AddCharacter(Location, characterId);
        IgniteOnStartExploration(characterId);
        LocalNotificationService.ScheduleLongestExplorationNotification();
        InAppNotification.Instance?.UpdateExplorationNotifications(UserData.Instance?.explorations ?? []);
        UpdateHeader();
    }

    /// <summary>
    /// Builds the greeting from the owned item ids plus the item ids and act serials recorded for
    /// this location. Missing lists count as empty, so a player without history still gets a text
    /// request.
    /// </summary>
    public void IgniteOnStartExploration(int characterId)
    {
        var data = UserData.Instance;
        string greeting = new ExplorationFlavorTextBuilder(Location).BuildPreExploration(characterId,
            (data?.items ?? []).Select(i => i.item_id).ToList(),
            (data?.exploration_items ?? []).Where(i => i.exploration_id == Location).Select(i => i.item_id).ToList(),
            (data?.exploration_acts ?? []).Where(a => a.exploration_id == Location).Select(a => a.act_serial).ToList());
        OnStartExploration?.Invoke(greeting);
    }

    public void ProceedToDuringExploration() => DisplayExploring(true);

    /// <summary>
    /// Needs an exploration record for Location, since GetExplorationDuration throws without one. A
    /// new generator is built on each call, so reopening the scene derives the display afresh.
    /// Polling does not begin here: StartDuringExplorationUpdate is handed to the view as the
    /// arrival callback. Without a repository the character falls back to 1.
    /// </summary>
    public void DisplayExploring(bool justStarted)
    {
        OnShowDuringExploration?.Invoke();
        int characterId = CharacterRepository?.GetExploringCharacter(Location) ?? 1;
        _duringExplorationDataGenerator = DuringExplorationDataGeneratorFactory!(Location, characterId);
        // The generator is advanced once before Current is read, so the first display does not
        // wait for the polling to begin.
        _duringExplorationDataGenerator.TryNext();
        OnUpdateDuringExplorationData?.Invoke(_duringExplorationDataGenerator.Current,
            justStarted ? ExplorationAnimationState.JustStartedExploration : ExplorationAnimationState.ReopenedExplorationDetailsDuringExploration);
        var (start, end) = GetExplorationDuration(Location);
        OnUpdateExplorationDuration?.Invoke(start, end);
        OnDisplayCharacter?.Invoke(new DisplayCharacterArgs(characterId, justStarted, StartDuringExplorationUpdate));
    }

    /// <summary>
    /// Converts the record's Unix times to UTC. Callers must make sure that a record exists: the
    /// entry and the start answer check for it, and the tutorial start writes one.
    /// </summary>
    public (DateTime Start, DateTime End) GetExplorationDuration(int location)
    {
        var record = ExplorationService.FindRecord(location) ?? throw new InvalidOperationException("No exploration record for " + location);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "start at: {0}", record.start_at));
        return (UnixTime.ToUtcDateTime(record.start_at), UnixTime.ToUtcDateTime(record.complete_at));
    }

    public void StartDuringExplorationUpdate() => _playDuringUpdate = true;

    protected override void Update() => UpdateDuringExploration();

    /// <summary>
    /// Takes at most one step per call, in a fixed order: end, frozen, freeze now, next act.
    /// Several acts that are due together are therefore revealed over successive updates rather
    /// than in one.
    /// </summary>
    public void UpdateDuringExploration()
    {
        if (!_playDuringUpdate || _duringExplorationDataGenerator is not { } generator) return;
        // The frame of the run's next act, freeze or end (a still screen sleeps until then).
        if (generator.SecondsUntilNextChange() is { } next) Time.RequestFrameIn(next + Time.CountdownMargin);
        // Tested before IsUpdateStopped, because a frozen display must still notice the end of the
        // run.
        if (generator.IsExplorationDone())
        {
            CompleteExploration();
            return;
        }
        if (generator.IsUpdateStopped) return;
        if (generator.TryStopAnimation())
        {
            OnStopExplorationAnimation?.Invoke();
            return;
        }
        if (generator.TryNext())
        {
            Log.Info("Update during exploraiton");
            OnUpdateDuringExplorationData?.Invoke(generator.Current, ExplorationAnimationState.DuringExplorationRunning);
        }
    }

    /// <summary>
    /// Reached from Update when the time is up and from the instant completion answer. It throws if
    /// DisplayExploring has not built a generator. The grade is computed once and used for both the
    /// result and the final text, so the two agree. Clearing the flag keeps Update from raising the
    /// end again.
    /// </summary>
    public void CompleteExploration()
    {
        int characterId = CharacterRepository?.GetExploringCharacter(Location) ?? 1;
        var generator = _duringExplorationDataGenerator ?? throw new InvalidOperationException("No running display.");
        var grade = generator.GetGrade();
        OnExplorationEnd?.Invoke(new ExplorationResult(grade, generator.BuildFinalText(characterId, grade)));
        _playDuringUpdate = false;
        // The field is emptied before the task is completed, so a later call finds nothing left to
        // signal.
        var waiter = _completeAwaiterForTutorial;
        _completeAwaiterForTutorial = null;
        waiter?.TrySetResult();
    }

    /// <summary>
    /// Collects a run normally. The rare ids are gathered before posting, so the answer can be
    /// turned into result items without reading the master data again.
    /// </summary>
    public void ReceiveItems()
    {
        var rare = RareItemIds();
        ExplorationCompleteApi.PostAsync(new ExplorationCompleteRequest(Location), response =>
        {
            if (!EngineObject.IsAlive(this)) return;
            LoadResults(ToResultItems(response.get_items, rare));
        });
    }

    private static HashSet<int> RareItemIds() => (MasterData.Instance?.itemList ?? []).Where(i => i.is_rare).Select(i => i.item_id).ToHashSet();

    /// <summary>
    /// Marks an item as rare by looking its id up in the set. A null list gives an empty result, so
    /// the results scene still opens.
    /// </summary>
    private static List<ExplorationResultItem> ToResultItems(IEnumerable<Api.ResponseSchema.ExplorationCompleteResponse.GetItem>? items, HashSet<int> rare) =>
        (items ?? []).Select(i => new ExplorationResultItem(AcquiredItemInfo.Item(i.item_id, i.item_num, i.IsNew), rare.Contains(i.item_id))).ToList();

    public void RequestCompleteExplorationAsync() =>
        SceneLoader.TransitionToScene(ExplorationSceneNames.ExplorationInstaCompleteDialog, LoadSceneMode.Additive, model =>
        {
            var dialog = (IExplorationInstaCompleteDialogModel)model;
            dialog.Location = Location;
            dialog.OnRequestWatchAd = () => WatchAdAndCompleteExplorationAsync().LogExceptionsFromTaskAsync();
            dialog.OnRequestUseGem = () => DisplayConfirmUseGems(dialog.GetHowManyGemsAreNeeded);
        });

    /// <summary>
    /// The count comes as a function because it is asked for when the gem button is pressed, not
    /// when the dialog opens. A count of zero or less opens no confirmation.
    /// </summary>
    public void DisplayConfirmUseGems(Func<int> getUseGemCount)
    {
        int count = getUseGemCount();
        if (count <= 0) return;
        CommonDialogCurrencyUseModel.DisplayConfirmGemUseDialog(count, UseOrbAndCompleteExploration);
    }

    /// <summary>
    /// Runs after the gem confirmation. The run may have ended by itself while the dialogs were
    /// open, so CanComplete is asked again before the request that uses gems.
    /// </summary>
    public void UseOrbAndCompleteExploration()
    {
        if (!CanComplete()) return;
        SoundManager.SoundEffects.PlayRegister();
        CallInstaCompleteApi(false);
    }

    /// <summary>
    /// The completion request hangs on OnVideoSuccess, so opening the video dialog does not finish
    /// the run by itself.
    /// </summary>
    public async Task WatchAdAndCompleteExplorationAsync()
    {
        if (!CanComplete()) return;
        var video = new ExplorationInstantCompleteVideoAdProcessor { OnVideoSuccess = () => CallInstaCompleteApi(true) };
        await video.TryDisplayVideoAdDialog();
    }

    /// <summary>
    /// Returns false and tells the player when the generator reports the run as done. With no
    /// generator there is nothing to contradict the request, so the result is true.
    /// </summary>
    public bool CanComplete()
    {
        if (_duringExplorationDataGenerator?.IsExplorationDone() != true) return true;
        DisplaySimpleDialog(Texts.Get("exploration_already_completed"), Texts.Get("exploration_already_completed"),
            [CommonDialogButtonData.Ok()], displayReturnButton: false);
        return false;
    }

    /// <summary>
    /// Serves both ways of finishing at once; isVideoAd goes into the request, and the header is
    /// refreshed just for gems. An unknown server clock is sent as 0.
    /// </summary>
    public void CallInstaCompleteApi(bool isVideoAd)
    {
        int clientTime = (int)(ServerTime.CurrentTimeUtcSecs ?? 0);
        var rare = RareItemIds();
        ExplorationCompleteInstantlyApi.Post(new ExplorationCompleteInstantlyRequest(Location, isVideoAd, clientTime), response =>
        {
            if (!EngineObject.IsAlive(this)) return;
            CancelExplorationFinishedNotification();
            if (!isVideoAd) UpdateHeader();
            // Ends the running display before the dialog opens, so the grade and report stand
            // behind it and Update no longer polls. The results scene waits for the Ok button.
            CompleteExploration();
            var items = ToResultItems(response.get_items, rare);
            DisplaySimpleDialog(Texts.Get("exploration_complete_short"), Texts.Get("exploration_complete"),
                [CommonDialogButtonData.Ok(onClickCallback: () => LoadResults(items))], displayReturnButton: false);
        });
    }

    /// <summary>
    /// Schedules the device notification for the longest exploration anew and drops this location's
    /// in-app one, since the finished run no longer needs an announcement.
    /// </summary>
    public void CancelExplorationFinishedNotification()
    {
        LocalNotificationService.ScheduleLongestExplorationNotification();
        InAppNotification.Instance?.CancelExplorationNotification(Location);
    }

    public void LoadResults(IReadOnlyList<ExplorationResultItem> acquiredItemInfos) =>
        SceneLoader.TransitionToScene(ExplorationSceneNames.ExplorationResults, LoadSceneMode.Additive, model =>
        {
            var results = (IExplorationResultsModel)model;
            results.Location = Location;
            results.OnClose = Exit;
            results.AcquiredItemInfos = acquiredItemInfos;
            results.CharacterRepository = CharacterRepository;
        });

    /// <summary>
    /// Both the back button and the closing of the results scene lead here, and the flag lets the
    /// first call win. OnBeforeUnloadScene must come before the unload so that the view can still
    /// release its sound source. The tutorial's waiter is signalled last, after OnExit.
    /// </summary>
    public void Exit()
    {
        if (_isExiting) return;
        _isExiting = true;
        OnBeforeUnloadScene?.Invoke();
        SceneLoader.UnloadScene(ExplorationSceneNames.ExplorationDetail);
        OnExit?.Invoke();
        var waiter = _resultAwaiterForTutorial;
        _resultAwaiterForTutorial = null;
        waiter?.TrySetResult();
    }

    /// <summary>
    /// Counts runs in status NotComplete. With a maximum of 3, two such runs leave room and three
    /// do not; the unset maximum of -1 leaves none.
    /// </summary>
    public bool HasOpenSpaceForExploration() =>
        (UserData.Instance?.explorations ?? []).Count(e => e.status == Exploration.Status.NotComplete) < MaxNumberOfExplorers;

    /// <summary>
    /// Keeps the order and any duplicates of the rule's id list. An id without a master item
    /// throws, so a gap in the data is not silently left out of the list.
    /// </summary>
    public List<Masterdata.Item> CalculateFindableItems(int location)
    {
        var master = MasterData.Instance ?? throw new InvalidOperationException("No master data.");
        return ExplorationRules.FindableItemIds(master, ExplorationService.GetMaster(location))
            .Select(id => master.itemList.FirstOrDefault(i => i.item_id == id) ?? throw new InvalidOperationException("No master item " + id))
            .ToList();
    }

    public void ShowAvailableItemDetails()
    {
        var owned = (UserData.Instance?.items ?? []).Select(i => i.item_id).ToHashSet();
        // Duplicates are removed here so that an item gets one cell. Found means that the item is
        // among the user's items now.
        var entries = CalculateFindableItems(Location).Select(i => i.item_id).Distinct()
            .Select(id => new ExplorationItemDetailsViewEntry(id, owned.Contains(id))).ToList();
        OnShowAvailableItemIds?.Invoke(entries);
    }

    // Tutorial hooks.
    public void SetInteraction(bool isActive) => OnUpdateIsInteractable?.Invoke(isActive);
    public IButtonDescription? RequestStartButton() => OnRequestStartButton?.Invoke();
    public IButtonDescription? RequestCompleteButton() => OnRequestCompleteButton?.Invoke();

    /// <summary>
    /// Must be called before the run ends, because CompleteExploration signals just the waiter it
    /// finds at that moment. Asynchronous continuations keep the tutorial's code from running
    /// inside CompleteExploration.
    /// </summary>
    public Task WaitForExplorationCompleteForTutorial()
    {
        _completeAwaiterForTutorial = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        return _completeAwaiterForTutorial.Task;
    }

    public Task WaitForCloseForTutorial()
    {
        _resultAwaiterForTutorial = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        return _resultAwaiterForTutorial.Task;
    }

    /// <summary>
    /// Starts a run without a server request by writing the record into the local user data. Both
    /// times are cut to whole seconds: a clock of 1000.7 and a length of 30 give a start of 1000
    /// and an end of 1030.
    /// </summary>
    public void StartExplorationForTutorial()
    {
        CharacterRepository?.AddCharacter(Location, ExplorationCharacterSelector.KnightCharacterId);
        double now = ServerTime.CurrentTimeUtcSecs ?? throw new InvalidOperationException("The server clock is not known.");
        long completeAt = (long)(now + (MasterData.Instance?.TutorialConfig.ExplorationTimeSecs ?? 0));
        UserData.UpdateUserData(new UserData(null, null, null, null, null, null, null, null,
            [new Exploration(Location, Exploration.Status.NotComplete, (long)now, completeAt, 0)], null, null, null, null, null, null,
            null, null, null, null, null, null, null));
        // Replaced before OnStartExploration is raised, because that call can lead straight to
        // DisplayExploring, which uses the factory.
        DuringExplorationDataGeneratorFactory = (location, _) => TutorialGeneratorFactory(location, completeAt);
        OnStartExploration?.Invoke(Texts.Get("tutorial_exploration_report"));
    }

    /// <summary>The tutorial's generator; the tutorial feature installs its own (until then, the plan generator).</summary>
    public static Func<int, long, BaseDuringExplorationDataGenerator> TutorialGeneratorFactory { get; set; } = DefaultTutorialGenerator;

    /// <summary>
    /// The factory is static and outlives this model, so an installed one would carry over to the
    /// next run without this reset.
    /// </summary>
    [ResetOnRun]
    private static void ResetRunState() => TutorialGeneratorFactory = DefaultTutorialGenerator;

    /// <summary>
    /// Takes its timing from the plan generator and leaves completeAt unused. The character matches
    /// the one StartExplorationForTutorial stores in the repository.
    /// </summary>
    private static BaseDuringExplorationDataGenerator DefaultTutorialGenerator(int location, long completeAt) =>
        new DuringExplorationDataGenerator(location, ExplorationCharacterSelector.KnightCharacterId);
}
