using Kestrune.Masterdata;

namespace Kestrune.StoryScene;

/// <summary>Reveals one text a character at a time. A rich-text tag appears whole in a single reveal, so the
/// revealed part is always well-formed markup.</summary>
public sealed class ScrollingTextRunner
{
    private readonly Action<string>? _onUpdateText;

    public ScrollingTextRunner(Action<string>? onUpdateText) => _onUpdateText = onUpdateText;

    /// <summary>Shows growing prefixes <paramref name="waitDuration"/> apart, then the whole text; a cancelled
    /// token shows the whole text at once.</summary>
    public async Task Run(string text, float waitDuration, CancellationToken cancellationToken)
    {
        int length = 1;
        while (true)
        {
            if (length > text.Length || cancellationToken.IsCancellationRequested)
            {
                _onUpdateText?.Invoke(text);
                return;
            }
            if (text[length - 1] == '<')
            {
                // A "<" that no ">" closes is plain text: it shows like any other character.
                int close = text.IndexOf('>', length - 1);
                if (close >= 0)
                {
                    length = close + 1;
                }
            }
            _onUpdateText?.Invoke(text[..length]);
            await CancellableWait.Seconds(waitDuration, cancellationToken);
            length++;
        }
    }
}

/// <summary>The base of every step that reveals its text at 0.05 s a character.</summary>
public abstract class ScrollingTextBaseProcessor : IStoryModelProcessor
{
    public const float TextWaitDurationSecs = 0.05f;

    protected ScrollingTextBaseProcessor(ITextProvider textProvider) =>
        TextProvider = textProvider ?? throw new ArgumentNullException(nameof(textProvider));

    public ITextProvider TextProvider { get; }

    /// <summary>The whole text, announced before the reveal.</summary>
    public Action<string>? OnSetCompleteText { get; set; }

    /// <summary>The text revealed so far.</summary>
    public Action<string>? OnUpdateText { get; set; }

    public Action? OnScrollingTextComplete { get; set; }

    public abstract Task Process(Story story, CancellationToken cancellationToken);

    public async Task ScrollText(string text, CancellationToken cancellationToken)
    {
        OnSetCompleteText?.Invoke(text);
        if (!cancellationToken.IsCancellationRequested)
        {
            await new ScrollingTextRunner(OnUpdateText).Run(text, TextWaitDurationSecs, cancellationToken);
        }
        OnUpdateText?.Invoke(text);
        OnScrollingTextComplete?.Invoke();
    }
}

public interface IConversationModel
{
    void OpenDialog(OpenDialogArgs args);
    void DisplayText(string text);
    void ShowNextIcon();
    void DarkenDialog();
}

/// <summary>The balloon of one side, as the steps see it: each call raises the matching view event.</summary>
public sealed class ConversationModel : IConversationModel
{
    public Action<OpenDialogArgs>? OnOpenDialog { get; set; }
    public Action<string>? OnDisplayText { get; set; }
    public Action? OnShowNextIcon { get; set; }
    public Action? OnDarkenDialog { get; set; }
    public Action<HideDialogArgs>? OnHideDialog { get; set; }

    public void OpenDialog(OpenDialogArgs args) => OnOpenDialog?.Invoke(args);

    public void DisplayText(string text) => OnDisplayText?.Invoke(text);

    public void ShowNextIcon() => OnShowNextIcon?.Invoke();

    public void DarkenDialog() => OnDarkenDialog?.Invoke();

    public void HideDialog(HideDialogArgs args) => OnHideDialog?.Invoke(args);
}

/// <summary>A line in a balloon: open it, reveal the line, show the next icon.</summary>
public abstract class BaseConversationProcessor : ScrollingTextBaseProcessor
{
    public const float DialogOpenDurationSecs = 0.2f;

    protected BaseConversationProcessor(IConversationBubbleStateManager bubbleStateManager, ITextProvider textProvider,
        ICharacterNameProvider characterNameProvider, ConversationModel leftConversation, ConversationModel rightConversation,
        ConversationModel centerConversation) : base(textProvider)
    {
        BubbleStateManager = bubbleStateManager ?? throw new ArgumentNullException(nameof(bubbleStateManager));
        CharacterNameProvider = characterNameProvider ?? throw new ArgumentNullException(nameof(characterNameProvider));
        LeftConversation = leftConversation ?? throw new ArgumentNullException(nameof(leftConversation));
        RightConversation = rightConversation ?? throw new ArgumentNullException(nameof(rightConversation));
        CenterConversation = centerConversation ?? throw new ArgumentNullException(nameof(centerConversation));
    }

    public IConversationBubbleStateManager BubbleStateManager { get; }
    public ICharacterNameProvider CharacterNameProvider { get; }
    public ConversationModel LeftConversation { get; }
    public ConversationModel RightConversation { get; }
    public ConversationModel CenterConversation { get; }

    public ConversationModel GetConversationModel(DisplaySide displayPosition) => displayPosition switch
    {
        DisplaySide.Left => LeftConversation,
        DisplaySide.Right => RightConversation,
        DisplaySide.Center => CenterConversation,
        _ => throw new ArgumentOutOfRangeException(nameof(displayPosition), displayPosition, "A balloon opens on the left, right or centre only."),
    };

    public async Task DisplayConversation(string name, string conversationText, DialogType dialogType, ConversationModel conversation,
        CancellationToken cancellationToken)
    {
        conversation.OpenDialog(new OpenDialogArgs(name, conversationText, dialogType, DialogOpenDurationSecs, cancellationToken));
        await CancellableWait.Seconds(DialogOpenDurationSecs, cancellationToken);
        OnUpdateText = conversation.DisplayText;
        await ScrollText(conversationText, cancellationToken);
        conversation.ShowNextIcon();
    }
}
