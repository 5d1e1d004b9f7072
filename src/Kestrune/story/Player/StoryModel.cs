using Kestrune.Engine.Audio;
using Kestrune.Masterdata;
using AudioClip = Kestrune.Engine.Audio.AudioClip;

namespace Kestrune.StoryScene;

/// <summary>
/// The model of the story scene: the queue of rows still to play, one step per tap or by auto-play, parallel
/// runs, branches, skip and the end.
/// <para>The held source is the one point of coordination. A step request cancels and drops it before anything
/// else: a tap during a text only hurries that text to its end (its source does not go on), a tap during a
/// self-continuing step or a parallel run cancels it and goes straight on to the next step. A row that ran to
/// the end drops the source only when it is still its own; a run's source (process id -1) is dropped by the
/// request that follows the run.</para>
/// <para>Every wait of the model and its steps ends with the model: a scene change that takes the story scene
/// away (a fatal error returning to the title) cancels them and gives the opening's tap block back at once.</para>
/// </summary>
public sealed class StoryModel : Model, IStoryModel
{
    public const float CloseCanvasDurationSecs = 0.75f;
    public const float SceneEnterTapBlockSecs = 1f;
    public const float AutoCancelIntervalSecs = 0.05f;
    public const string SkipTitleKey = "story_skip_title";
    public const string SkipTextKey = "story_skip_text";
    public const string SkipConfirmKey = "story_skip_confirm";

    private bool _isStoryComplete;
    private Queue<Story>? _storyList;
    private IAutoPlayFilter _autoplayFilter = new StandardAutoPlayFilter();
    private StoryCancellationTokenSource? _cancellationTokenSource;
    private AudioClip? _bgmPlayingBeforeStoryStart;
    private bool _isAutoCancel;
    private bool _isTapToContinueDisabled;
    private int _autoPlayDelayMSec;
    private readonly CancellationTokenSource _lifetime = new();
    private IDisposable? _openingTapBlock;

    public StoryModel()
    {
        SystemTextContinuationManager = new ContinuedTextStateManager([StoryProcess.DisplaySystemText, StoryProcess.DisplayCenteredSystemText]);
        CenteredTextContinuationManager = new ContinuedTextStateManager([StoryProcess.DisplayCenteredText]);
        ItemIconContinuationManager = new ContinuedTextStateManager([StoryProcess.DisplayItem]);
    }

    public ContinuedTextStateManager SystemTextContinuationManager { get; }
    public ContinuedTextStateManager CenteredTextContinuationManager { get; }
    public ContinuedTextStateManager ItemIconContinuationManager { get; }

    // Scene data.
    public IBackgroundSpriteProvider? BackgroundSpriteProvider { get; set; }
    public StillSpriteProvider? StillSpriteProvider { get; set; }

    /// <summary>The services the registry reads through; the game's own unless a test sets others.</summary>
    public StoryServices? Services { get; set; }

    /// <summary>The master rows; the loaded master data unless a test sets its own.</summary>
    public Func<IReadOnlyList<Story>>? StoryRows { get; set; }

    public Action? OnStoryFinished { get; set; }
    public int StoryId { get; set; }
    public bool IsOnSceneEnterTypeStory { get; set; }
    public int StartProcessId { get; set; }
    public bool RestoreMusic { get; set; }
    public bool IsStoryReplay { get; set; }

    public StoryProcessorManager ProcessorManager { get; private set; } = null!;

    public Action? OnEnableContinue { get; set; }
    public Action? OnCloseBranch { get; set; }
    public Action<float, CancellationToken>? OnCloseCanvas { get; set; }
    public Action<int>? OnSetStoryId { get; set; }
    public Action<bool>? OnSetIsDialogTextFinished { get; set; }
    public Action? DisableNextArrowsPermanently { get; set; }

    public bool IsStoryComplete => _isStoryComplete;
    public bool IsTapToContinueDisabled => _isTapToContinueDisabled;
    public int AutoPlayDelayMSec => _autoPlayDelayMSec;
    public int QueuedRowCount => _storyList?.Count ?? 0;

    /// <summary>The source held now, for tests and the developer view.</summary>
    public StoryCancellationTokenSource? HeldSource => _cancellationTokenSource;

    private IStorySound Sound => (Services ?? StoryServices.Default).Sound;

    protected override void Init()
    {
        var background = BackgroundSpriteProvider ?? throw new InvalidOperationException("The story scene has no background provider.");
        var still = StillSpriteProvider ?? throw new InvalidOperationException("The story scene has no still provider.");
        ProcessorManager = new StoryProcessorManager(background, still, () => _isStoryComplete || _lifetime.IsCancellationRequested, IsStoryReplay, Services);
        ProcessorManager.DisableTapToContinueProcessor.OnDisableTapToContinueSetAutoDelayMSec = DisableTapToContinue;
        _storyList = new Queue<Story>(LoadStory(StoryId));
        if (_storyList.Count == 0)
        {
            Log.Error(string.Format("Process list for story {0} is empty", StoryId));
        }
        _bgmPlayingBeforeStoryStart = Sound.CurrentlyPlayingMusic;
    }

    private IEnumerable<Story> LoadStory(int storyId)
    {
        var rows = StoryRows?.Invoke() ?? MasterData.Instance?.storyList ?? [];
        return rows.OrderBy(r => r.id).Where(r => r.story_id == storyId && r.id >= StartProcessId).ToList();
    }

    /// <summary>The opening, started by the presenter and not awaited.</summary>
    public async Task AfterSubscriptionAsync()
    {
        OnSetStoryId?.Invoke(StoryId);
        if (IsOnSceneEnterTypeStory)
        {
            // A story that opens with its screen holds every tap for its first second.
            _openingTapBlock = TapBlocker.CreateScope();
            try
            {
                await GameDelay.Seconds(SceneEnterTapBlockSecs, _lifetime.Token);
            }
            finally
            {
                _openingTapBlock.Dispose();
            }
        }
        ProceedStory(ProceedStoryType.AfterSubscription);
    }

    /// <summary>Asks for the next step (fire-and-forget).</summary>
    public void ProceedStory(ProceedStoryType type) => ProceedStoryAsync(type).LogExceptionsFromTaskAsync();

    private async Task ProceedStoryAsync(ProceedStoryType type)
    {
        if (_lifetime.IsCancellationRequested)
        {
            return;
        }
        if (_isTapToContinueDisabled && type == ProceedStoryType.OnClick)
        {
            return;
        }
        Log.Debug(string.Format("[{0}] On proceed story ({1})", Time.FrameCount, type));
        OnSetIsDialogTextFinished?.Invoke(false);
        if (_cancellationTokenSource is { } held)
        {
            bool goesOn = held.IsAutoPlayOnCancellationEnabled;
            // Dropped before it is cancelled: the cancelled step resumes inside Cancel and must find it gone.
            _cancellationTokenSource = null;
            held.Cancel();
            if (!goesOn)
            {
                return;
            }
        }
        if (_isStoryComplete)
        {
            // Once the end has begun (a skip, say) no further row plays, whatever requests still arrive.
            return;
        }
        if (_storyList is null)
        {
            Log.Error("StoryList が空です。");
            return;
        }
        if (_storyList.Count > 0)
        {
            await ExecuteParallelStoryProcesses();
        }
        else
        {
            await CloseEvent();
        }
    }

    private async Task ExecuteParallelStoryProcesses()
    {
        var run = new List<Story>();
        while (_storyList!.Count > 0 && _storyList.Peek().is_parallel)
        {
            run.Add(_storyList.Dequeue());
        }
        if (run.Count == 0)
        {
            await ExecuteSingleStoryProcess();
            return;
        }
        var source = new StoryCancellationTokenSource(true, StoryCancellationTokenSource.NoProcessId, _lifetime.Token);
        _cancellationTokenSource = source;
        var tasks = new List<Task>(run.Count);
        foreach (var row in run)
        {
            tasks.Add(ExecuteStoryProcess(row, source.Token));
        }
        await Task.WhenAll(tasks);
        if (!source.IsCancellationRequested)
        {
            ProceedStory(ProceedStoryType.AutoPlay);
        }
    }

    private async Task ExecuteSingleStoryProcess()
    {
        var row = _storyList!.Dequeue();
        bool selfContinuing = _autoplayFilter.IsAutoPlayNext(row.process);
        bool continueAfter = selfContinuing || _isTapToContinueDisabled;
        var source = new StoryCancellationTokenSource(continueAfter, row.id, _lifetime.Token);
        _cancellationTokenSource = source;
        await ExecuteStoryProcess(row, source.Token);
        if (continueAfter && !source.IsCancellationRequested)
        {
            if (!selfContinuing)
            {
                await GameDelay.Seconds(_autoPlayDelayMSec / 1000f, _lifetime.Token);
            }
            ProceedStory(ProceedStoryType.AutoPlay);
        }
    }

    private async Task ExecuteStoryProcess(Story row, CancellationToken token)
    {
        if (!ProcessorManager.Processors.TryGetValue(row.process, out var processor))
        {
            Log.Error(string.Format("対応していないプロセスです: processId: {0}", row.process));
            return;
        }
        Log.Debug(string.Format("[{0}] Executing process: {1}({2})...", Time.FrameCount, row.id, row.process));
        await Task.WhenAll(
            CenteredTextContinuationManager.CloseTextDisplayIfNeeded(row, token),
            SystemTextContinuationManager.CloseTextDisplayIfNeeded(row, token),
            ItemIconContinuationManager.CloseTextDisplayIfNeeded(row, token),
            processor.Process(row, token));
        UpdateIsTextRenderingFinished(row.process);
        if (token.IsCancellationRequested)
        {
            Log.Debug(string.Format("[{0}] Process {1}({2}) was cancelled", Time.FrameCount, row.id, row.process));
            return;
        }
        if (_cancellationTokenSource?.ProcessId == row.id)
        {
            _cancellationTokenSource = null;
        }
        Log.Debug(string.Format("[{0}] Process {1}({2}) ran to completion.", Time.FrameCount, row.id, row.process));
    }

    private void UpdateIsTextRenderingFinished(StoryProcess process)
    {
        if (process is StoryProcess.DisplayConversation or StoryProcess.DisplaySystemText
            or StoryProcess.DisplayConversationWithoutCharacter or StoryProcess.DisplayStillText)
        {
            OnSetIsDialogTextFinished?.Invoke(true);
        }
    }

    /// <summary>The player's choice at a branch: the rest of this story is dropped and the chosen one plays.</summary>
    public void SelectBranch(int index)
    {
        var list = ProcessorManager.BranchProcessor.BranchDataList;
        if (list is null)
        {
            return;
        }
        int at = -1;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Index == index)
            {
                at = i;
                break;
            }
        }
        if (at < 0)
        {
            Log.Warning($"No branch choice {index} is offered.");
            return;
        }
        var choice = list[at];
        _storyList = new Queue<Story>(LoadStory(choice.EventId));
        OnCloseBranch?.Invoke();
        OnEnableContinue?.Invoke();
        OnSetStoryId?.Invoke(choice.EventId);
        ProceedStory(ProceedStoryType.AfterSelectBranch);
    }

    /// <summary>The skip button: asks first, and offers nothing once the story is ending.</summary>
    public void OnClickCloseEventButton()
    {
        if (_isStoryComplete)
        {
            return;
        }
        CommonDialogButtonData[] buttons =
        [
            CommonDialogButtonData.Cancel(),
            CommonDialogButtonData.Ok(Texts.Get(SkipConfirmKey), () => CloseEvent().LogExceptionsFromTaskAsync()),
        ];
        Model.DisplaySimpleDialog(Texts.Get(SkipTitleKey), Texts.Get(SkipTextKey), buttons, displayReturnButton: false);
    }

    /// <summary>Fades the scene out, puts the music back, runs the end handling and unloads the scene.</summary>
    public async Task CloseEvent()
    {
        if (_isStoryComplete)
        {
            return;
        }
        _isStoryComplete = true;
        _cancellationTokenSource ??= new StoryCancellationTokenSource(false, StoryCancellationTokenSource.NoProcessId, _lifetime.Token);
        OnCloseCanvas?.Invoke(CloseCanvasDurationSecs, _cancellationTokenSource.Token);
        // Cancelled with the scene: whatever took it away has moved on, and the end is not run for a story cut off.
        await GameDelay.Seconds(CloseCanvasDurationSecs, _lifetime.Token);
        _cancellationTokenSource?.Cancel();
        if (_bgmPlayingBeforeStoryStart is not null && RestoreMusic)
        {
            Sound.PlayMusic(_bgmPlayingBeforeStoryStart);
        }
        try
        {
            StoryEndService.HandleStoryEnd(StoryId, OnStoryFinished, IsStoryReplay);
        }
        finally
        {
            // A failing completion must not leave the story scene over the game.
            SceneLoader.UnloadScene(StorySceneNames.Story);
        }
    }

    protected override void OnDestroy()
    {
        _isAutoCancel = false;
        _lifetime.Cancel();
        // Given back here rather than when the cancelled wait resumes, which is a frame later.
        _openingTapBlock?.Dispose();
    }

    /// <summary>From the tap-disabling step: taps are ignored for the rest of the story.</summary>
    public void DisableTapToContinue(int autoPlayDelayMSec)
    {
        _autoPlayDelayMSec = autoPlayDelayMSec;
        _isTapToContinueDisabled = true;
        DisableNextArrowsPermanently?.Invoke();
    }

    /// <summary>Developer toggle: every row goes on by itself.</summary>
    public void SetAutoContinue(bool isOn) => _autoplayFilter = isOn ? new AutoPlayAlwaysFilter() : new StandardAutoPlayFilter();

    /// <summary>Developer toggle: a tap every 0.05 s.</summary>
    public void SetAutoCancel(bool isOn)
    {
        _isAutoCancel = isOn;
        if (isOn)
        {
            AutoCancelAsync().LogExceptionsFromTaskAsync();
        }
    }

    private async Task AutoCancelAsync()
    {
        while (_isAutoCancel)
        {
            await GameDelay.Seconds(AutoCancelIntervalSecs, _lifetime.Token);
            ProceedStory(ProceedStoryType.OnClick);
        }
    }
}
