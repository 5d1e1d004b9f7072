/*
 * Runs the story steps that bring portraits on stage, change them and take them off. The display
 * step registers a character's slot in the position container, and the emotion, hide and curtain
 * steps find the slot there by character id, so they depend on sharing one container and on the
 * character having entered first. Callbacks run synchronously before any pause, so a tap shortens
 * the waiting but drops no call. Process 18 needs neither the container nor the row.
 */
using Kestrune.Masterdata;

namespace Kestrune.StoryScene;

/// <summary>Process 1: a character enters a slot (fading or sliding in).</summary>
public sealed class DisplayCharacterProcessor : IStoryModelProcessor
{
    /// <summary>
    /// Seconds for each way of entering. It also serves as the list of allowed entrances: WalkOver
    /// is absent, so the display step refuses it.
    /// </summary>
    public static readonly IReadOnlyDictionary<DisplayHideCharacterAnimation, float> AnimationDurationDictionary =
        new Dictionary<DisplayHideCharacterAnimation, float>
        {
            [DisplayHideCharacterAnimation.Fade] = 0.2f,
            [DisplayHideCharacterAnimation.Slide] = 0.5f,
        };

    public DisplayCharacterProcessor(ICharacterPositionContainer positionContainer) =>
        PositionContainer = positionContainer ?? throw new ArgumentNullException(nameof(positionContainer));

    public ICharacterPositionContainer PositionContainer { get; }

    public Action<DisplayCharacterArgs>? OnDisplayCharacter { get; set; }
    public Action<ChangeEmotionArgs>? OnChangeEmotion { get; set; }

    public Task Process(Story story, CancellationToken cancellationToken) => Process(new StoryDisplayCharacter(story), cancellationToken);

    public Task Process(StoryDisplayCharacter payload, CancellationToken cancellationToken)
    {
        // Checked before any callback or registration, so a row with an unsupported animation
        // leaves the stage as it was.
        if (!AnimationDurationDictionary.TryGetValue(payload.DisplayAnimation, out float duration))
        {
            // This method is not async, so the exception reaches the caller directly and not
            // through the returned task.
            throw new KeyNotFoundException($"A character cannot be shown with animation {(int)payload.DisplayAnimation}.");
        }
        // Has to be read before Register below, or the entering character would itself count as
        // present on the side.
        bool present = PositionContainer.IsAnyCharacterPresent(payload.PositionData.Side);
        OnDisplayCharacter?.Invoke(new DisplayCharacterArgs(payload.CharacterId, duration, cancellationToken, payload.PositionData,
            payload.DisplayAnimation, present, payload.ResetPosition));
        // From here on later steps can find the character by id, even while the entrance is still
        // playing.
        PositionContainer.Register(payload.CharacterId, payload.PositionData);
        if (payload.Emotion != Constant.StoryEmotionNotSpecified)
        {
            // The args are built only when a callback is bound, so an unknown emotion id throws
            // only then, and by that time the character is already registered.
            OnChangeEmotion?.Invoke(new ChangeEmotionArgs(payload.PositionData, payload.Emotion, false));
        }
        // The pause equals the duration given to the view: a Slide holds the step for 0.5 seconds,
        // or until the token is cancelled.
        return CancellableWait.Seconds(duration, cancellationToken);
    }
}

/// <summary>Process 2: the character's portrait plays an emotion.</summary>
public sealed class EmotionProcessor : IStoryModelProcessor
{
    public EmotionProcessor(ICharacterPositionContainer characterPositionContainer) =>
        CharacterPositionContainer = characterPositionContainer ?? throw new ArgumentNullException(nameof(characterPositionContainer));

    public ICharacterPositionContainer CharacterPositionContainer { get; }

    public Action<ChangeEmotionArgs>? OnChangeEmotion { get; set; }

    public Task Process(Story story, CancellationToken cancellationToken) => Process(new StoryChangeEmotion(story), cancellationToken);

    public Task Process(StoryChangeEmotion payload, CancellationToken cancellationToken)
    {
        CharacterPositionContainer.TryGetPosition(payload.CharacterId, out var slot);
        // The "not specified" value is no emotion row, so it is filtered out before
        // ChangeEmotionArgs would look it up.
        if (payload.Emotion != Constant.StoryEmotionNotSpecified)
        {
            OnChangeEmotion?.Invoke(new ChangeEmotionArgs(slot, payload.Emotion, payload.IsBrightenCharacter));
        }
        // Nothing is waited for, so the next step may start while the emotion is still playing.
        return Task.CompletedTask;
    }
}

/// <summary>Process 3: a character leaves; when it spoke last on its side, its balloon closes with it.</summary>
public sealed class HideCharacterProcessor : IStoryModelProcessor
{
    /// <summary>
    /// Sent to the view but not waited for separately. The shortest exit, Fade, also takes 0.2
    /// seconds, so the balloon's closing time fits inside the step's own pause.
    /// </summary>
    public const float HideDialogDurationSecs = 0.2f;

    /// <summary>
    /// Seconds for each way of leaving. Unlike an entrance, an exit may use WalkOver, which holds
    /// the step for 2 seconds.
    /// </summary>
    public static readonly IReadOnlyDictionary<DisplayHideCharacterAnimation, float> AnimationDurationDictionary =
        new Dictionary<DisplayHideCharacterAnimation, float>
        {
            [DisplayHideCharacterAnimation.Fade] = 0.2f,
            [DisplayHideCharacterAnimation.Slide] = 0.5f,
            [DisplayHideCharacterAnimation.WalkOver] = 2.0f,
        };

    public HideCharacterProcessor(IConversationBubbleStateManager bubbleStateManager, ICharacterPositionContainer characterPositionContainer)
    {
        BubbleStateManager = bubbleStateManager ?? throw new ArgumentNullException(nameof(bubbleStateManager));
        CharacterPositionContainer = characterPositionContainer ?? throw new ArgumentNullException(nameof(characterPositionContainer));
    }

    public IConversationBubbleStateManager BubbleStateManager { get; }
    public ICharacterPositionContainer CharacterPositionContainer { get; }

    public Action<HideCharacterArgs>? OnHideCharacter { get; set; }

    public Task Process(Story story, CancellationToken cancellationToken) => Process(new StoryHideCharacter(story), cancellationToken);

    /// <summary>
    /// Being async, this method delivers its exceptions through the task, so a caller sees them
    /// only by awaiting it.
    /// </summary>
    public async Task Process(StoryHideCharacter payload, CancellationToken cancellationToken)
    {
        if (!AnimationDurationDictionary.TryGetValue(payload.HideAnimation, out float duration))
        {
            throw new KeyNotFoundException($"A character cannot be hidden with animation {(int)payload.HideAnimation}.");
        }
        // The slot must be looked up before Unregister, since the callback and the last-speaker
        // check both need it.
        CharacterPositionContainer.TryGetPosition(payload.CharacterId, out var slot);
        // Example: if character 5 leaves the left side and the last speaker there is 5, the
        // balloon closes too; if it is 9, the balloon stays.
        bool wasLastSpeaker = BubbleStateManager.GetLastConversationCharacter(slot.Side) == payload.CharacterId;
        OnHideCharacter?.Invoke(new HideCharacterArgs(duration, HideDialogDurationSecs, cancellationToken, slot, wasLastSpeaker,
            payload.HideAnimation, payload.IsSuppressCharacterDisplacement));
        // Done before the pause, so the container no longer lists the character while its exit
        // animation plays.
        CharacterPositionContainer.Unregister(payload.CharacterId);
        await CancellableWait.Seconds(duration, cancellationToken);
        // The speaker is cleared only after the exit. A cancelled wait ends without throwing, so a
        // tap does not skip this. When someone else spoke last, their record is kept.
        if (wasLastSpeaker)
        {
            BubbleStateManager.UnsetLastConversationCharacter(slot.Side);
        }
    }
}

/// <summary>Process 17: a portrait is drawn above the fade curtain.</summary>
public sealed class MoveCharacterAboveFadeCurtainProcessor : IStoryModelProcessor
{
    /// <summary>
    /// A fixed pause in seconds; the row has no say in it.
    /// </summary>
    public const float DelayDurationSecs = 0.2f;

    public MoveCharacterAboveFadeCurtainProcessor(ICharacterPositionContainer positionContainer) =>
        PositionContainer = positionContainer ?? throw new ArgumentNullException(nameof(positionContainer));

    public ICharacterPositionContainer PositionContainer { get; }

    public Action<HighlightCharacterArgs>? OnHighlightCharacter { get; set; }

    public Task Process(Story story, CancellationToken cancellationToken) =>
        Process(new StoryMoveCharacterAboveFadeCurtain(story), cancellationToken);

    public Task Process(StoryMoveCharacterAboveFadeCurtain payload, CancellationToken cancellationToken)
    {
        // The highlight goes to a slot and not to a character, so the id is translated here.
        PositionContainer.TryGetPosition(payload.CharacterId, out var slot);
        OnHighlightCharacter?.Invoke(new HighlightCharacterArgs(slot, cancellationToken));
        return CancellableWait.Seconds(DelayDurationSecs, cancellationToken);
    }
}

/// <summary>Process 18: the side portraits go back under the curtain.</summary>
public sealed class MoveCharactersToBaseLayerProcessor : IStoryModelProcessor
{
    /// <summary>
    /// Half the pause of the step that raises a portrait.
    /// </summary>
    public const float DelayDurationSecs = 0.1f;

    public Action? OnCancelHighlight { get; set; }

    public Task Process(Story story, CancellationToken cancellationToken)
    {
        // Raised whatever the token's state; with a cancelled token only the pause falls away.
        OnCancelHighlight?.Invoke();
        return CancellableWait.Seconds(DelayDurationSecs, cancellationToken);
    }
}
