/*
 * Builds and holds everything the steps of one story work with. The constructor first settles the
 * outside services, then creates the shared stage state (three conversation models, the character
 * positions and the last speakers), then hands both to the step processors, and last indexes those
 * processors by StoryProcess. Processors that need the same state receive the same object, so what
 * one step records there the next step finds. A step is looked up in Processors by its row's kind,
 * while the typed properties give the same objects under their concrete types.
 */
using Kestrune.Masterdata;

namespace Kestrune.StoryScene;

/// <summary>The outside services a story reads and plays through; tests replace them.</summary>
public sealed record StoryServices(ITextProvider TextProvider, ICharacterNameProvider CharacterNameProvider,
    IAudioClipProvider AudioClipProvider, IIconProvider ItemIconProvider, IStorySound Sound)
{
    /// <summary>
    /// Each read makes a new record with new name, clip and icon providers, while the sound is the
    /// one shared Instance. The text provider is written with its namespace because the bare name
    /// would mean this record's own property.
    /// </summary>
    public static StoryServices Default => new(Kestrune.TextProvider.Default, new CharacterNameProvider(), new AudioClipProvider(),
        new ItemIconProvider(), SoundManagerStorySound.Instance);
}

/// <summary>One story's registry: a processor per step kind and the stage state they share. A new story gets a
/// new registry, so nothing of one story leaks into the next.</summary>
public sealed class StoryProcessorManager
{
    /// <summary>
    /// The two sprite providers go straight to the background and still processors and are not kept
    /// here. isStoryFinished is passed on uncalled, so its answer can change while the story runs;
    /// isStoryReplay is a plain value, fixed for the life of this registry.
    /// </summary>
    public StoryProcessorManager(IBackgroundSpriteProvider backgroundSpriteProvider, StillSpriteProvider stillSpriteProvider,
        Func<bool> isStoryFinished, bool isStoryReplay, StoryServices? services = null)
    {
        // Leaving out services selects the game's own; tests pass their own record. It must be
        // settled before the lines below read from it.
        services ??= StoryServices.Default;
        TextProvider = services.TextProvider;
        CharacterNameProvider = services.CharacterNameProvider;
        AudioClipProvider = services.AudioClipProvider;
        ItemIconProvider = services.ItemIconProvider;

        // The shared state has to exist before the processors: they take it as constructor
        // arguments, so an object created further down would reach them as null. These three
        // models go to both conversation processors and to HideConversationDialogProcessor, which
        // therefore act on the same dialogs.
        LeftConversation = new ConversationModel();
        RightConversation = new ConversationModel();
        CenterConversation = new ConversationModel();
        // One container serves the display, hide, conversation, emotion and above-curtain
        // processors. Giving any of them its own would leave it with an empty stage, where
        // TryGetPosition returns false for every character.
        PositionContainer = new PositionContainer();
        // Shared by both conversation processors and HideCharacterProcessor, so that hiding a
        // character can be checked against whoever spoke last on that side.
        BubbleStateManager = new BubbleStateManager();

        DisplayCharacterProcessor = new DisplayCharacterProcessor(PositionContainer);
        HideCharacterProcessor = new HideCharacterProcessor(BubbleStateManager, PositionContainer);
        DisplayConversationProcessor = new DisplayConversationProcessor(PositionContainer, BubbleStateManager, TextProvider,
            CharacterNameProvider, LeftConversation, RightConversation, CenterConversation);
        EmotionProcessor = new EmotionProcessor(PositionContainer);
        WaitProcessor = new WaitProcessor();
        SystemTextProcessor = new SystemTextProcessor(TextProvider);
        BackgroundProcessor = new BackgroundProcessor(backgroundSpriteProvider);
        FadeInProcessor = new FadeInProcessor();
        FadeOutProcessor = new FadeOutProcessor();
        BranchProcessor = new BranchProcessor(TextProvider);
        CenteredTextProcessor = new CenteredTextProcessor(TextProvider);
        DisplayConversationWithoutCharacterProcessor = new DisplayConversationWithoutCharacterProcessor(BubbleStateManager, TextProvider,
            CharacterNameProvider, LeftConversation, RightConversation, CenterConversation);
        // The sound comes from the services parameter because, unlike the four providers, it has
        // no property here.
        PlayBackgroundMusicProcessor = new PlayBackgroundMusicProcessor(AudioClipProvider, services.Sound);
        // Takes the isStoryFinished delegate as well, so it can ask for the current state at the
        // time a sound effect is handled.
        PlaySoundEffectProcessor = new PlaySoundEffectProcessor(AudioClipProvider, isStoryFinished, services.Sound);
        DisplayItemIconProcessor = new DisplayItemIconProcessor(ItemIconProvider);
        HideConversationDialogProcessor = new HideConversationDialogProcessor(LeftConversation, RightConversation, CenterConversation);
        MoveCharacterAboveFadeCurtainProcessor = new MoveCharacterAboveFadeCurtainProcessor(PositionContainer);
        MoveCharactersToBaseLayerProcessor = new MoveCharactersToBaseLayerProcessor();
        DisplayStillProcessor = new DisplayStillProcessor(stillSpriteProvider);
        HideStillProcessor = new HideStillProcessor();
        DisplayStillTextProcessor = new DisplayStillTextProcessor(TextProvider);
        HideSkipButtonProcessor = new HideSkipButtonProcessor(isStoryReplay);
        DisableTapToContinueProcessor = new DisableTapToContinueProcessor();
        CenteredSystemTextProcessor = new CenteredSystemTextProcessor(TextProvider);

        // The values are the objects assigned above, not new ones, so this must stay after the
        // last assignment. A new step kind needs its processor, its property and an entry here; if
        // it should go on without a tap, it also needs a place in
        // StandardAutoPlayFilter.AutoPlayStoryProcessList. That list names 17 of these 24 kinds,
        // and the other 7 are the text and choice steps.
        Processors = new Dictionary<StoryProcess, IStoryModelProcessor>
        {
            [StoryProcess.DisplayCharacter] = DisplayCharacterProcessor,
            [StoryProcess.ChangeEmotion] = EmotionProcessor,
            [StoryProcess.HideCharacter] = HideCharacterProcessor,
            [StoryProcess.DisplayConversation] = DisplayConversationProcessor,
            [StoryProcess.DisplaySystemText] = SystemTextProcessor,
            [StoryProcess.Wait] = WaitProcessor,
            [StoryProcess.DisplayBackground] = BackgroundProcessor,
            [StoryProcess.FadeIn] = FadeInProcessor,
            [StoryProcess.FadeOut] = FadeOutProcessor,
            [StoryProcess.Branch] = BranchProcessor,
            [StoryProcess.DisplayCenteredText] = CenteredTextProcessor,
            [StoryProcess.DisplayConversationWithoutCharacter] = DisplayConversationWithoutCharacterProcessor,
            [StoryProcess.PlayBackgroundMusic] = PlayBackgroundMusicProcessor,
            [StoryProcess.PlaySoundEffect] = PlaySoundEffectProcessor,
            [StoryProcess.DisplayItem] = DisplayItemIconProcessor,
            [StoryProcess.HideConversationDialog] = HideConversationDialogProcessor,
            [StoryProcess.MoveCharacterAboveFadeCurtain] = MoveCharacterAboveFadeCurtainProcessor,
            [StoryProcess.MoveCharactersToBaseLayer] = MoveCharactersToBaseLayerProcessor,
            [StoryProcess.DisplayStill] = DisplayStillProcessor,
            [StoryProcess.HideStill] = HideStillProcessor,
            [StoryProcess.DisplayStillText] = DisplayStillTextProcessor,
            [StoryProcess.HideSkipButton] = HideSkipButtonProcessor,
            [StoryProcess.DisableTapToContinue] = DisableTapToContinueProcessor,
            [StoryProcess.DisplayCenteredSystemText] = CenteredSystemTextProcessor,
        };
    }

    /// <summary>
    /// Set once in the constructor and never replaced, so a story keeps the providers it started
    /// with.
    /// </summary>
    public ITextProvider TextProvider { get; }
    public ICharacterNameProvider CharacterNameProvider { get; }
    public IAudioClipProvider AudioClipProvider { get; }
    public IIconProvider ItemIconProvider { get; }
    /// <summary>
    /// The same three objects the conversation processors hold, so code that works with a dialog
    /// must use these and not create its own.
    /// </summary>
    public ConversationModel LeftConversation { get; }
    public ConversationModel RightConversation { get; }
    public ConversationModel CenterConversation { get; }

    /// <summary>
    /// Typed access to the processors, for callers that need members beyond IStoryModelProcessor
    /// without casting what Processors returns.
    /// </summary>
    public DisplayCharacterProcessor DisplayCharacterProcessor { get; }
    public HideCharacterProcessor HideCharacterProcessor { get; }
    public DisplayConversationProcessor DisplayConversationProcessor { get; }
    public EmotionProcessor EmotionProcessor { get; }
    public WaitProcessor WaitProcessor { get; }
    public SystemTextProcessor SystemTextProcessor { get; }
    public BackgroundProcessor BackgroundProcessor { get; }
    public FadeInProcessor FadeInProcessor { get; }
    public FadeOutProcessor FadeOutProcessor { get; }
    public BranchProcessor BranchProcessor { get; }
    public CenteredTextProcessor CenteredTextProcessor { get; }
    public DisplayConversationWithoutCharacterProcessor DisplayConversationWithoutCharacterProcessor { get; }
    public PlayBackgroundMusicProcessor PlayBackgroundMusicProcessor { get; }
    public PlaySoundEffectProcessor PlaySoundEffectProcessor { get; }
    public DisplayItemIconProcessor DisplayItemIconProcessor { get; }
    public HideConversationDialogProcessor HideConversationDialogProcessor { get; }
    public MoveCharacterAboveFadeCurtainProcessor MoveCharacterAboveFadeCurtainProcessor { get; }
    public MoveCharactersToBaseLayerProcessor MoveCharactersToBaseLayerProcessor { get; }
    public DisplayStillProcessor DisplayStillProcessor { get; }
    public HideStillProcessor HideStillProcessor { get; }
    public DisplayStillTextProcessor DisplayStillTextProcessor { get; }
    public HideSkipButtonProcessor HideSkipButtonProcessor { get; }
    public DisableTapToContinueProcessor DisableTapToContinueProcessor { get; }
    public CenteredSystemTextProcessor CenteredSystemTextProcessor { get; }

    /// <summary>
    /// Both start without characters: a position lookup gives StoryCharacterPositionData.Empty, and
    /// the last speaker of every side is BubbleStateManager.NoCharacter (-1) until one is set.
    /// </summary>
    public ICharacterPositionContainer PositionContainer { get; }
    public IConversationBubbleStateManager BubbleStateManager { get; }

    /// <summary>Every step kind 1 to 24; a row outside them finds no processor.</summary>
    public IReadOnlyDictionary<StoryProcess, IStoryModelProcessor> Processors { get; }
}
