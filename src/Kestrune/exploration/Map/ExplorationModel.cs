/*
 * Drives the map through callbacks that the presenter assigns. AfterSubscription hides the badges
 * and hands InitializationSequence to the opening event; that sequence loads the arguments and
 * switches on the refresh in Update. A tap goes through ShowDetails to LoadDetails, which opens
 * the detail scene and passes it the character repository. Leaving that scene runs
 * InitializationSequence again, which also lets taps through once more.
 */
using Kestrune.Masterdata;
using System.Globalization;
using Kestrune.UserDatas;
using Exploration = Kestrune.UserDatas.Exploration;

namespace Kestrune;

/// <summary>
/// The exploration tab: one badge per location, the free-explorer count, refreshed every 0.2 s from the player's
/// explorations by the server clock; a badge tap opens the detail scene over the tab. It owns the local record of
/// the explorers out, which it hands to the detail scene.
/// </summary>
public sealed class ExplorationModel : MainSceneModel, IExplorationModelTutorial
{
    public const float RefreshIntervalSecs = 0.2f;

    private readonly ExplorationCharacterRepository _characterRepository = new();
    /// <summary>
    /// Id of the location opened by a tap; -1 means none, and any other value makes further taps
    /// return early.
    /// </summary>
    private int _exploreLocation = -1;
    /// <summary>
    /// Null until InitializationSequence has run; readers then count it as 0.
    /// </summary>
    private int? _maxNumberOfExplorers;
    private bool _isRefreshing;
    private float _sinceRefresh;
    /// <summary>
    /// Arguments set from outside through Data. They are kept apart from _data because
    /// InitializationSequence overwrites that one: given arguments survive each restart, while
    /// defaults are computed afresh from the player state.
    /// </summary>
    private IExplorationModelArgs? _tutorialArgs;

    public IExplorationModelArgs? Data
    {
        get => _data;
        set
        {
            _data = value;
            _tutorialArgs = value;
        }
    }

    private IExplorationModelArgs? _data;

    public Action<IReadOnlyList<EnableLocationsArgs>>? OnEnableLocations { get; set; }
    public Action<ExplorationStateData>? OnUpdateExplorationState { get; set; }
    public Action<int>? OnSetNumberOfExplorers { get; set; }
    public Action<int>? OnUpdateNumberOfAvailableExplorers { get; set; }
    public Action<ExploreLocation>? OnSetLocationAsSeenByPlayer { get; set; }
    public Func<IButtonDescription?>? OnRequestLakeButton { get; set; }

    public ExplorationCharacterRepository CharacterRepository => _characterRepository;
    public bool IsDetailOpen => _exploreLocation != -1;

    protected override void Init()
    {
        _characterRepository.LoadData();
        SeenExplorationLocations.Instance.SetAllUnseenLocationsAsSeen();
    }

    public void AfterSubscription()
    {
        OnEnableLocations?.Invoke(EnableLocationsArgs.HideLocations);
        foreach (var row in MasterData.Instance?.explorationList ?? [])
        {
            // Default locations should not carry the "new" tag. The stored flag alone would not
            // change a badge that has already read it in Init, so the badge is told as well.
            if (!row.default_flag) continue;
            PrefsKey.SetExplorationAsSeenByPlayer(row.exploration_id);
            OnSetLocationAsSeenByPlayer?.Invoke((ExploreLocation)row.exploration_id);
        }
        OnSetNumberOfExplorers?.Invoke(0);
        // The refresh loop stays off until this callback runs.
        ExplorationNeighbours.TryStartEvent(EventPlace.ExplorationOpen, 0, InitializationSequence);
    }

    /// <summary>Fresh arguments (the tutorial's, when it set some), the badges, the count, and the refresh loop.</summary>
    public void InitializationSequence()
    {
        // As a callback, this may run after the tab has been destroyed.
        if (!EngineObject.IsAlive(this)) return;
        _data = _tutorialArgs ?? DefaultExplorationModelArgs.CreateDefault();
        _exploreLocation = -1;
        // Showing the list resets the badges' looks, so UpdateExplorationState has to follow to
        // bring back running and finished explorations. The maximum must also be set before it,
        // because the free count is subtracted from it.
        OnEnableLocations?.Invoke(_data.AvailableLocations);
        _maxNumberOfExplorers = _data.MaxNumberOfExplorers;
        OnSetNumberOfExplorers?.Invoke(_maxNumberOfExplorers.Value);
        UpdateExplorationState();
        _isRefreshing = true;
    }

    protected override void Update()
    {
        if (!_isRefreshing) return;
        // The interval counts scaled time, so the waits below divide by the time scale. With 0.05
        // s gathered at scale 2, 0.15 s remain and the frame is requested in 0.075 s. At scale 0
        // no frame is requested, which also avoids a division by zero.
        _sinceRefresh += Time.DeltaTime;
        if (_sinceRefresh < RefreshIntervalSecs)
        {
            // The frame of the next refresh (a still map sleeps until then).
            if (Time.TimeScale > 0) Time.RequestFrameIn((RefreshIntervalSecs - _sinceRefresh) / Time.TimeScale);
            return;
        }
        _sinceRefresh = 0f;
        UpdateExplorationState();
        if (Time.TimeScale > 0) Time.RequestFrameIn(RefreshIntervalSecs / Time.TimeScale);
    }

    public void UpdateExplorationState()
    {
        // Without a server time nothing is updated and the badges keep their last look.
        if (ServerTime.CurrentTimeUtcSecs is not { } now) return;
        int busy = 0;
        foreach (var record in UserData.Instance?.explorations ?? [])
        {
            var state = GetExplorationState(now, record);
            OnUpdateExplorationState?.Invoke(state);
            // A finished run still occupies its explorer until its record's status changes. With a
            // maximum of 3, one run under way and one finished, 1 explorer is free.
            if (state.ExplorationState is ExplorationState.DuringExploration or ExplorationState.ExplorationComplete) busy++;
        }
        int available = (_maxNumberOfExplorers ?? 0) - busy;
        OnUpdateNumberOfAvailableExplorers?.Invoke(available);
        ExplorationNeighbours.UpdateRemainingExplorers(available);
    }

    /// <summary>
    /// The status decides first: only NotComplete records count as out. Among those, currentTime at
    /// or past complete_at means finished, otherwise the run is still going.
    /// </summary>
    public ExplorationStateData GetExplorationState(double currentTime, Exploration exploration)
    {
        if (exploration.status != Exploration.Status.NotComplete)
        {
            return new ExplorationStateData(ExplorationState.NotExploring, exploration.exploration_id);
        }
        if (currentTime < exploration.complete_at)
        {
            var total = ExplorationService.GetExplorationTime(ExplorationService.GetMaster(exploration.exploration_id));
            var left = TimeSpan.FromSeconds(exploration.complete_at - (ServerTime.CurrentTimeUtcSecs ?? currentTime));
            // With a total of 600 s and 150 s left, this gives 0.75. A zero total counts as fully
            // elapsed instead of dividing by zero. The result is not clamped here; the badge does
            // that for its gauge.
            float elapsed = total.TotalMilliseconds <= 0 ? 1f : (float)(1.0 - left.TotalMilliseconds / total.TotalMilliseconds);
            return new ExplorationStateData(ExplorationState.DuringExploration, exploration.exploration_id,
                _characterRepository.GetExploringCharacter(exploration.exploration_id), left, elapsed);
        }
        return new ExplorationStateData(ExplorationState.ExplorationComplete, exploration.exploration_id,
            _characterRepository.GetExploringCharacter(exploration.exploration_id));
    }

    /// <summary>
    /// Starts the work without waiting, so exceptions are logged from the task instead of being
    /// lost.
    /// </summary>
    public void ShowDetails(ExploreLocation location) => ShowDetailsFromTapAsync(location).LogExceptionsFromTaskAsync();

    private async Task ShowDetailsFromTapAsync(ExploreLocation location)
    {
        int id = (int)location;
        // Locked locations are refused before any state changes, with a message chosen by id, such
        // as "exploration_locked_error_location_3" for the volcano.
        if (!ExplorationService.IsEventUnlocked(id, ExplorationService.GetCompletedEvents()))
        {
            PersistentView.Instance.DisplayOperationError(Texts.Get(
                string.Format(CultureInfo.InvariantCulture, "exploration_locked_error_location_{0}", id)));
            return;
        }
        // The id is stored before loading begins, so a quick second tap stops here.
        if (_exploreLocation != -1) return;
        _exploreLocation = id;
        PrefsKey.SetExplorationAsSeenByPlayer(id);
        OnSetLocationAsSeenByPlayer?.Invoke(location);
        OnEnableLocations?.Invoke(EnableLocationsArgs.HideLocations);
        await LoadDetails(id, null);
    }

    /// <summary>
    /// Goes straight to loading, without the lock check, the seen mark or the stored id of the tap
    /// path.
    /// </summary>
    public Task ShowDetailsAsync(ExploreLocation location, Action<IExplorationDetailsModel>? additionalInitializer)
    {
        OnEnableLocations?.Invoke(EnableLocationsArgs.HideLocations);
        return LoadDetails((int)location, additionalInitializer);
    }

    public IButtonDescription? RequestLakeButtonForTutorial() => OnRequestLakeButton?.Invoke();

    public Task LoadDetails(int exploreLocation, Action<IExplorationDetailsModel>? additionalInitializer)
    {
        // Continuations run asynchronously, so awaiting code does not run inside the scene
        // loader's callback.
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        bool started = SceneLoader.TryTransitionToScene(ExplorationSceneNames.ExplorationDetail, LoadSceneMode.Additive, model =>
        {
            var details = (IExplorationDetailsModel)model;
            details.Location = exploreLocation;
            details.MaxNumberOfExplorers = _maxNumberOfExplorers ?? 0;
            details.CharacterRepository = _characterRepository;
            details.OnExit = OnExitDetailsModel;
            // Runs after the standard values are set, so the caller can override them.
            additionalInitializer?.Invoke(details);
            done.TrySetResult();
        });
        if (!started)
        {
            // The tap must not leave the badges hidden and the tab stuck when another load is running.
            InitializationSequence();
            // Completes the task here too; otherwise a caller awaiting a refused load would wait
            // forever.
            done.TrySetResult();
        }
        return done.Task;
    }

    /// <summary>
    /// A full restart, because the open locations, the maximum and the runs may have changed
    /// meanwhile.
    /// </summary>
    public void OnExitDetailsModel() => InitializationSequence();
}
