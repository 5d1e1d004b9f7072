/*
 * Runs a real StoryModel without a screen and turns what it does into plain strings that tests can
 * compare. A test adds rows, calls Start, then alternates Step and Tap and reads Take; Start
 * builds the game object, hands the model its fake services and hooks its callbacks before the
 * opening runs. Log messages are gathered beside the events, and RecordingSound stamps what it
 * plays with the game time. The game run, the tweens and the log handler are static state shared
 * between tests, so a rig must be disposed before the next one is built.
 */
using Kestrune.Engine;
using Kestrune.Engine.Audio;
using Kestrune.Engine.Hosting;
using Kestrune.Engine.Tweening;
using Kestrune.Masterdata;
using Kestrune.StoryScene;
using AudioClip = Kestrune.Engine.Audio.AudioClip;

namespace Kestrune.Tests.Story;

/// <summary>A story model on the headless host's manual clock with recording stand-ins for texts, sounds and
/// the view: every callback the model and its processors raise is written to <see cref="Events"/>.</summary>
public sealed class StoryModelRig : IDisposable
{
    /// <summary>
    /// Field initializers run from top to bottom, so this saves the handler before the HeadlessHost
    /// below is created; Dispose puts it back.
    /// </summary>
    private readonly ILogHandler _previousHandler = Log.Handler;
    private readonly List<LogMessage> _log = new();

    public HeadlessHost Host { get; } = new();
    public List<Masterdata.Story> Rows { get; } = new();
    public List<string> Events { get; } = new();
    public RecordingSound Sound { get; } = new();
    public StoryModel Model { get; private set; } = null!;
    /// <summary>
    /// Counts completions instead of flagging one, so a test can tell a story that finished twice
    /// from one that finished once.
    /// </summary>
    public int Finished { get; private set; }

    public StoryModelRig()
    {
        // Clears what an earlier test may have left in static state; the log is hooked afterwards,
        // so messages from this reset are not gathered.
        GameRun.Reset();
        Tweens.Runner.KillAll();
        Log.MessageLogged += OnLog;
        // Only -1 and 3 have names here, so a row that asks for emotion 3 is recorded as "joy".
        StoryMasterRows.EmotionRows = () =>
        [
            new StoryEmotionName { emotion_id = -1, emotion_name = "default" },
            new StoryEmotionName { emotion_id = 3, emotion_name = "joy" },
        ];
    }

    private void OnLog(LogMessage message)
    {
        lock (_log) _log.Add(message);
    }

    /// <summary>
    /// Returns a copy made under the lock, so a message logged meanwhile, even from another thread,
    /// can't disturb the caller's enumeration.
    /// </summary>
    public IReadOnlyList<string> Lines(LogLevel level)
    {
        lock (_log) return _log.Where(m => m.Level == level).Select(m => m.Message).ToList();
    }

    /// <summary>Adds a row of story 1 (ids count up from 101 unless given).</summary>
    public StoryModelRig Row(StoryProcess process, int a1 = 0, int a2 = 0, int a3 = 0, int a4 = 0, int a5 = 0, int a6 = 0,
        bool parallel = false, int storyId = 1, int? id = null)
    {
        // A new id follows the highest one so far, not the last one added: after 101, 102 and an
        // explicit 50 the next is 103, after an explicit 200 it is 201.
        Rows.Add(new Masterdata.Story
        {
            id = id ?? (Rows.Count == 0 ? 101 : Rows.Max(r => r.id) + 1), story_id = storyId, process = process,
            process_arg1 = a1, process_arg2 = a2, process_arg3 = a3, process_arg4 = a4, process_arg5 = a5, process_arg6 = a6,
            is_parallel = parallel,
        });
        return this;
    }

    /// <summary>Builds the model as the scene would and starts the story (the opening runs on the main thread).</summary>
    public StoryModelRig Start(int storyId = 1, bool sceneEnter = false, bool replay = false, int startProcessId = 0)
    {
        Host.Invoke(() =>
        {
            var go = new GameObject("Story");
            var background = go.AddComponent<BackgroundSpriteProvider>();
            background.BackgroundSpriteArray = new Sprite?[17];
            var still = go.AddComponent<StillSpriteProvider>();
            still.StillSpriteArray = new Sprite?[3];
            Model = go.AddComponent<StoryModel>();
            Model.BackgroundSpriteProvider = background;
            Model.StillSpriteProvider = still;
            // The rows of every story are handed over, not just those of the one started, because
            // a branch finds its target story here too.
            Model.StoryRows = () => Rows;
            Model.Services = new StoryServices(new KeyTexts(), new Names(), new Clips(), new ItemIconProvider(), Sound);
            var story = (IStoryModel)Model;
            story.StoryId = storyId;
            story.IsOnSceneEnterTypeStory = sceneEnter;
            story.StartProcessId = startProcessId;
            story.OnStoryFinished = () => Finished++;
            story.RestoreMusic = true;
            story.IsStoryReplay = replay;
            Model.PreInit();
            // Must come before the opening below, or the first events, such as "story 1", would be
            // lost.
            Bind();
            // Not awaited: the story goes on while later Step calls move the clock, and a failure
            // goes to the log instead of being thrown into the test.
            Model.AfterSubscriptionAsync().LogExceptionsFromTaskAsync();
        });
        return this;
    }

    /// <summary>
    /// Turns each callback into one line that starts with a fixed word and, for a balloon, its
    /// side, such as "open L N5: T7". Tests compare these lines whole or by prefix, so a changed
    /// format or word breaks them.
    /// </summary>
    private void Bind()
    {
        var m = Model;
        var p = m.ProcessorManager;
        void E(string e) => Events.Add(e);
        void Conversation(ConversationModel c, string side)
        {
            c.OnOpenDialog = a => E($"open {side} {a.Name}: {a.FullText}");
            // The opening already carries the whole text, while OnDisplayText reports what has
            // been revealed so far; "open" therefore says nothing about how far a line has got.
            c.OnDisplayText = t => E($"text {side} {t}");
            c.OnShowNextIcon = () => E($"next {side}");
            c.OnHideDialog = a => E($"hide {side} {a.DurationSecs:0.0}");
        }
        Conversation(p.LeftConversation, "L");
        Conversation(p.RightConversation, "R");
        Conversation(p.CenterConversation, "C");
        p.DisplayCharacterProcessor.OnDisplayCharacter = a => E($"show {a.SkinName} {a.DisplayPosition.Side} present={a.IsAnotherCharacterPresent}");
        p.DisplayCharacterProcessor.OnChangeEmotion = a => E($"emotion {a.CharacterPositionData.Side} {a.Emotion}");
        p.EmotionProcessor.OnChangeEmotion = a => E($"emotion {a.CharacterPositionData.Side} {a.Emotion} bright={a.IsBrightenCharacter}");
        p.DisplayConversationProcessor.OnChangeEmotion = a => E($"emotion {a.CharacterPositionData.Side} {a.Emotion}");
        p.DisplayConversationProcessor.OnHighlightCharacter = a => E($"highlight {a.DisplayPosition.Side}");
        p.HideCharacterProcessor.OnHideCharacter = a => E($"unshow {a.DisplayPosition.Side} dialog={a.HideDialogFlag}");
        p.SystemTextProcessor.OnOpenDialog = a => E($"open system {a.DialogType}: {a.FullText}");
        p.SystemTextProcessor.OnUpdateText = t => E($"text system {t}");
        p.SystemTextProcessor.OnShowNextIcon = () => E("next system");
        p.CenteredSystemTextProcessor.OnOpenDialog = a => E($"open system {a.DialogType}: {a.FullText}");
        p.CenteredSystemTextProcessor.OnSetCompleteText = t => E($"complete system {t}");
        p.CenteredSystemTextProcessor.OnUpdateText = t => E($"text system {t}");
        m.SystemTextContinuationManager.OnHideDialog = a => E($"hide system {a.DurationSecs:0.0}");
        p.CenteredTextProcessor.OnDisplayCenteredText = _ => E("open centered");
        m.CenteredTextContinuationManager.OnHideDialog = _ => E("hide centered");
        p.DisplayItemIconProcessor.OnDisplayItemIcon = a => E($"item {a.ItemData.ItemId}");
        m.ItemIconContinuationManager.OnHideDialog = _ => E("hide item");
        p.BranchProcessor.OnBranch = a => E($"branch {string.Join(" | ", a.Selections.Select(s => s.Text))}");
        p.BranchProcessor.OnDisableContinue = () => E("continue off");
        p.FadeOutProcessor.OnFadeOut = a => E($"fade out {a.DurationSecs:0.00}");
        p.FadeInProcessor.OnFadeIn = a => E($"fade in {a.DurationSecs:0.00}");
        p.HideSkipButtonProcessor.OnHideSkipStoryButton = () => E("skip hidden");
        m.OnCloseBranch = () => E("branch closed");
        m.OnEnableContinue = () => E("continue on");
        m.OnSetStoryId = id => E($"story {id}");
        // A test that needs the fade's cancellation token replaces this handler and then gets no
        // "close" event.
        m.OnCloseCanvas = (s, _) => E($"close {s:0.00}");
        m.DisableNextArrowsPermanently = () => E("arrows off");
    }

    /// <summary>A tap on the continue surface.</summary>
    public void Tap() => Host.Invoke(() => Model.ProceedStory(ProceedStoryType.OnClick));

    public void Step(float seconds) => Host.Step(seconds);

    /// <summary>The events raised since the last call.</summary>
    public List<string> Take()
    {
        // Copied before the clear, which would otherwise empty the list the caller has just been
        // given.
        var taken = Events.ToList();
        Events.Clear();
        return taken;
    }

    public void Dispose()
    {
        // The log is unhooked first so that messages from the teardown are not gathered, and the
        // tweens are killed before the host goes.
        Log.MessageLogged -= OnLog;
        Log.Handler = _previousHandler;
        Tweens.Runner.KillAll();
        Host.Dispose();
        GameRun.Reset();
    }

    /// <summary>Texts are "T" + the number of the key: "text_7" reads "T7".</summary>
    private sealed class KeyTexts : ITextProvider
    {
        /// <summary>
        /// Cuts off the five characters of "text_"; a key without that prefix comes back unchanged
        /// instead of failing.
        /// </summary>
        public string GetText(string key) => key.StartsWith("text_", StringComparison.Ordinal) ? "T" + key[5..] : key;
    }

    private sealed class Names : ICharacterNameProvider
    {
        public string GetCharacterName(int characterId) => "N" + characterId;
    }

    /// <summary>Clip n lasts n tenths of a second.</summary>
    private sealed class Clips : IAudioClipProvider
    {
        /// <summary>
        /// At 1000 samples a second, clip 8 gets 800 samples and lasts 0.8 s, and clip 0 is empty.
        /// A negative id throws from the call itself, not through the returned task.
        /// </summary>
        public Task<AudioClip?> LoadAudioClip(int clipId) =>
            clipId < 0 ? throw new InvalidOperationException($"audioClipList has no clip {clipId}")
                : Task.FromResult<AudioClip?>(new AudioClip("clip_" + clipId, new short[clipId * 100], 1000));
    }
}

/// <summary>The sounds a story played, with the game time of each.</summary>
public sealed class RecordingSound : IStorySound
{
    public List<string> Played { get; } = new();
    /// <summary>
    /// Settable so that a test can have music on before the story starts and check that the same
    /// clip is back at the end.
    /// </summary>
    public AudioClip? CurrentlyPlayingMusic { get; set; }

    public void PlayMusic(AudioClip? clip)
    {
        CurrentlyPlayingMusic = clip;
        // The time stands last, after a space, because a test reads it back by splitting the entry
        // on spaces.
        Played.Add($"music {clip?.Name} at {Time.GameTime:0.00}");
    }

    public void StopMusic()
    {
        CurrentlyPlayingMusic = null;
        Played.Add($"music stop at {Time.GameTime:0.00}");
    }

    public void PlaySoundEffect(AudioClip? clip) => Played.Add($"se {clip?.Name} at {Time.GameTime:0.00}");
}
