/*
 * Runs the story steps that put narration, system messages and centred text on screen. Each
 * processor turns a story row into a payload, looks its text up through the text provider and
 * reports to the view through nullable callbacks, so a step also runs with nothing attached. The
 * scrolling processors raise their callbacks in a fixed order: open or colour first, then the
 * text, then the next icon where there is one. The last processor does not scroll; it hands over
 * the whole text and waits for its fade.
 */
using Kestrune.Masterdata;

namespace Kestrune.StoryScene;

/// <summary>Process 5: narration or a system message in the system box, revealed from the top-left.</summary>
public sealed class SystemTextProcessor : ScrollingTextBaseProcessor
{
    public const float OpenDialogDurationSecs = 0.2f;

    public SystemTextProcessor(ITextProvider textProvider) : base(textProvider)
    {
    }

    public Action<OpenSystemDialogArgs>? OnOpenDialog { get; set; }
    public Action? OnShowNextIcon { get; set; }

    public override Task Process(Story story, CancellationToken cancellationToken) =>
        Process(new StoryDisplaySystemText(story), cancellationToken);

    public async Task Process(StoryDisplaySystemText payload, CancellationToken cancellationToken)
    {
        string text = TextProvider.GetText(payload.TextName);
        // The callback returns before the box has finished opening, so the wait of the same 0.2
        // seconds that follows is what keeps the first letters from scrolling into a box still
        // scaling in.
        OnOpenDialog?.Invoke(new OpenSystemDialogArgs("", text, payload.DialogType, OpenDialogDurationSecs, cancellationToken));
        await CancellableWait.Seconds(OpenDialogDurationSecs, cancellationToken);
        await ScrollText(text, cancellationToken);
        OnShowNextIcon?.Invoke();
    }
}

/// <summary>Process 24: the system box with its text centred; the whole text is laid out first so lines stay put.</summary>
public sealed class CenteredSystemTextProcessor : ScrollingTextBaseProcessor
{
    public const float OpenDialogDurationSecs = 0.2f;

    public CenteredSystemTextProcessor(ITextProvider textProvider) : base(textProvider)
    {
    }

    public Action<OpenSystemDialogArgs>? OnOpenDialog { get; set; }
    public Action? OnShowNextIcon { get; set; }

    public override Task Process(Story story, CancellationToken cancellationToken) =>
        Process(new StoryDisplaySystemText(story), cancellationToken);

    public async Task Process(StoryDisplaySystemText payload, CancellationToken cancellationToken)
    {
        string text = TextProvider.GetText(payload.TextName);
        OnOpenDialog?.Invoke(new OpenSystemDialogArgs("", text, payload.DialogType, OpenDialogDurationSecs, cancellationToken));
        // Must come after the opening callback and before the scrolling: SystemDialogView.Open
        // clears the complete text and goes back to upper-left alignment as soon as it is called,
        // which would undo a centring set earlier.
        OnSetCompleteText?.Invoke(text);
        await CancellableWait.Seconds(OpenDialogDurationSecs, cancellationToken);
        await ScrollText(text, cancellationToken);
        OnShowNextIcon?.Invoke();
    }
}

/// <summary>Process 21: narration over a still, in a colour of the colour table.</summary>
public sealed class DisplayStillTextProcessor : ScrollingTextBaseProcessor
{
    private readonly Func<IReadOnlyList<StoryColor>> _colors;

    /// <summary>
    /// The colour list is fetched through a delegate at each story step, not here, so the processor
    /// can be built before the master data is loaded. Without a list, the default delegate throws
    /// when a step is processed.
    /// </summary>
    public DisplayStillTextProcessor(ITextProvider textProvider, Func<IReadOnlyList<StoryColor>>? colors = null) : base(textProvider) =>
        _colors = colors ?? (() => MasterData.Instance?.storyColorList ?? throw new InvalidOperationException("The master data is not loaded."));

    public Action<Color>? OnSetTextColor { get; set; }

    public override Task Process(Story story, CancellationToken cancellationToken) =>
        Process(new StoryDisplayStillText(story, _colors()), cancellationToken);

    public async Task Process(StoryDisplayStillText payload, CancellationToken cancellationToken)
    {
        string text = TextProvider.GetText(payload.TextName);
        // The colour goes out before any letter, so no part of the text shows in the colour of the
        // previous step.
        OnSetTextColor?.Invoke(payload.Color);
        await ScrollText(text, cancellationToken);
    }
}

/// <summary>Process 11: a text centred over a half-dark screen, shown whole and faded in.</summary>
public sealed class CenteredTextProcessor : IStoryModelProcessor
{
    public const float OpenDialogDurationSecs = 0.0f;
    public const float FadeInTextDurationSecs = 0.2f;

    public CenteredTextProcessor(ITextProvider textProvider) =>
        TextProvider = textProvider ?? throw new ArgumentNullException(nameof(textProvider));

    public ITextProvider TextProvider { get; }

    public Action<DisplayCenteredTextArgs>? OnDisplayCenteredText { get; set; }
    public Action<string>? OnUpdateText { get; set; }

    public Task Process(Story story, CancellationToken cancellationToken) => Process(new StoryCenteredText(story), cancellationToken);

    public Task Process(StoryCenteredText payload, CancellationToken cancellationToken)
    {
        string text = TextProvider.GetText(payload.TextName);
        // The text is set before the fade is started, so the fade never brings up the previous
        // step's text.
        OnUpdateText?.Invoke(text);
        OnDisplayCenteredText?.Invoke(new DisplayCenteredTextArgs(OpenDialogDurationSecs, FadeInTextDurationSecs, cancellationToken));
        // Only the text's fade is waited for: the blackout takes 0 seconds and runs alongside it,
        // so the step lasts 0.2 seconds in all.
        return CancellableWait.Seconds(FadeInTextDurationSecs, cancellationToken);
    }
}
