/*
 * Runs the steps that open and close the speech balloons. Both speaking steps resolve name and
 * text, raise a highlight, choose the balloon model by side, record the speaker for that side and
 * then let the base class's DisplayConversation show the line. They differ in where the side comes
 * from: the character's slot on stage, or the row itself. The recorded speaker matters later,
 * because HideCharacterProcessor compares it with the leaving character to decide whether the
 * balloon closes too. The closing step works on the models directly.
 */
using Kestrune.Masterdata;

namespace Kestrune.StoryScene;

/// <summary>Process 4: a character on stage speaks; everyone else darkens.</summary>
public sealed class DisplayConversationProcessor : BaseConversationProcessor
{
    public DisplayConversationProcessor(ICharacterPositionContainer positionContainer, IConversationBubbleStateManager bubbleStateManager,
        ITextProvider textProvider, ICharacterNameProvider characterNameProvider, ConversationModel leftConversation,
        ConversationModel rightConversation, ConversationModel centerConversation)
        : base(bubbleStateManager, textProvider, characterNameProvider, leftConversation, rightConversation, centerConversation)
    {
        PositionContainer = positionContainer ?? throw new ArgumentNullException(nameof(positionContainer));
    }

    public ICharacterPositionContainer PositionContainer { get; }

    public Action<HighlightCharacterArgs>? OnHighlightCharacter { get; set; }
    public Action<ChangeEmotionArgs>? OnChangeEmotion { get; set; }

    public override Task Process(Story story, CancellationToken cancellationToken) =>
        Process(new StoryDisplayConversation(story), cancellationToken);

    public async Task Process(StoryDisplayConversation payload, CancellationToken cancellationToken)
    {
        // Name and text are fetched before any callback, so if a lookup throws, neither the
        // highlight nor the speaker record has changed.
        string name = CharacterNameProvider.GetCharacterName(payload.CharacterId);
        string text = TextProvider.GetText(payload.TextName);
        // Not on stage gives the empty slot; the balloon lookup then refuses it.
        PositionContainer.TryGetPosition(payload.CharacterId, out var position);
        // Raised before the balloon opens, so that the portraits are already lit or darkened when
        // the line appears.
        OnHighlightCharacter?.Invoke(new HighlightCharacterArgs(position, cancellationToken));
        var conversation = GetConversationModel(position.Side);
        // Comes after GetConversationModel, so a side it refuses never gets a last speaker.
        BubbleStateManager.SetLastConversationCharacter(position.Side, payload.CharacterId);
        // A line without an emotion leaves the portrait's current one alone.
        if (payload.EmotionId != Constant.StoryEmotionNotSpecified)
        {
            // Passes false for brightening, since the highlight above already deals with the
            // light. With a callback bound, an unknown emotion id throws here, before the balloon
            // opens.
            OnChangeEmotion?.Invoke(new ChangeEmotionArgs(position, payload.EmotionId, false));
        }
        // Awaited last, so the step's task ends only when the base class has finished with the
        // line.
        await DisplayConversation(name, text, payload.DisplayPatternId, conversation, cancellationToken);
    }
}

/// <summary>Process 12: a speaker without a portrait (a voice from off stage).</summary>
public sealed class DisplayConversationWithoutCharacterProcessor : BaseConversationProcessor
{
    public DisplayConversationWithoutCharacterProcessor(IConversationBubbleStateManager bubbleStateManager, ITextProvider textProvider,
        ICharacterNameProvider characterNameProvider, ConversationModel leftConversation, ConversationModel rightConversation,
        ConversationModel centerConversation)
        : base(bubbleStateManager, textProvider, characterNameProvider, leftConversation, rightConversation, centerConversation)
    {
    }

    /// <summary>
    /// Takes a side instead of a slot, because this speaker has no place in the position container.
    /// </summary>
    public Action<HighlightConversationDialogWithoutCharacterArgs>? OnHighlightDialog { get; set; }

    public override Task Process(Story story, CancellationToken cancellationToken) =>
        Process(new StoryDisplayConversationWithoutCharacter(story), cancellationToken);

    public async Task Process(StoryDisplayConversationWithoutCharacter payload, CancellationToken cancellationToken)
    {
        string name = CharacterNameProvider.GetCharacterName(payload.CharacterId);
        string text = TextProvider.GetText(payload.TextName);
        // The side is read from the row; no position is looked up, so the speaker need not have
        // entered the stage.
        OnHighlightDialog?.Invoke(new HighlightConversationDialogWithoutCharacterArgs(payload.Side, cancellationToken));
        var conversation = GetConversationModel(payload.Side);
        // The unseen speaker replaces the side's last speaker. Example: character 5 speaks on the
        // left, then 9 speaks there from off stage; when 5 leaves, the hide step finds 9 and keeps
        // the balloon open.
        BubbleStateManager.SetLastConversationCharacter(payload.Side, payload.CharacterId);
        await DisplayConversation(name, text, payload.DisplayPatternId, conversation, cancellationToken);
    }
}

/// <summary>Process 16: closes one side's balloon, or all three.</summary>
public sealed class HideConversationDialogProcessor : IStoryModelProcessor
{
    /// <summary>
    /// Zero makes CancellableWait return a completed task, so this step adds no pause and the view
    /// is told to close at once.
    /// </summary>
    public const float HideDialogDurationSecs = 0.0f;

    public HideConversationDialogProcessor(ConversationModel leftConversation, ConversationModel rightConversation,
        ConversationModel centerConversation)
    {
        LeftConversationModel = leftConversation ?? throw new ArgumentNullException(nameof(leftConversation));
        RightConversationModel = rightConversation ?? throw new ArgumentNullException(nameof(rightConversation));
        CenterConversationModel = centerConversation ?? throw new ArgumentNullException(nameof(centerConversation));
        // Holds one entry for each real side and none for All, which is why Process must treat All
        // separately.
        ConversationModelDictionary = new Dictionary<DisplaySide, ConversationModel>
        {
            [DisplaySide.Left] = LeftConversationModel,
            [DisplaySide.Right] = RightConversationModel,
            [DisplaySide.Center] = CenterConversationModel,
        };
    }

    public ConversationModel LeftConversationModel { get; }
    public ConversationModel RightConversationModel { get; }
    public ConversationModel CenterConversationModel { get; }
    public IReadOnlyDictionary<DisplaySide, ConversationModel> ConversationModelDictionary { get; }

    public Task Process(Story story, CancellationToken cancellationToken) =>
        Process(new StoryHideConversationDialog(story), cancellationToken);

    /// <summary>
    /// Only the balloon models are told to close; this class has no bubble state manager, so it
    /// does not itself clear the last speaker.
    /// </summary>
    public Task Process(StoryHideConversationDialog payload, CancellationToken cancellationToken)
    {
        var args = new HideDialogArgs(HideDialogDurationSecs, cancellationToken);
        // Must be tested before the lookup: All is not a key, so it would end in the exception
        // below.
        if (payload.Side == DisplaySide.All)
        {
            // The three models get the same args, with the same duration and token.
            foreach (var model in ConversationModelDictionary.Values)
            {
                model.HideDialog(args);
            }
        }
        else
        {
            // A side that is neither All nor a key is refused before any balloon has been touched.
            if (!ConversationModelDictionary.TryGetValue(payload.Side, out var model))
            {
                throw new KeyNotFoundException($"No balloon on side {(int)payload.Side}.");
            }
            model.HideDialog(args);
        }
        return CancellableWait.Seconds(HideDialogDurationSecs, cancellationToken);
    }
}
