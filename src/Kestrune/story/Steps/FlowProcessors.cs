using Kestrune.Masterdata;

namespace Kestrune.StoryScene;

/// <summary>Process 10: two choices, each leading to another story. The story goes on only when one is picked.</summary>
public sealed class BranchProcessor : IStoryModelProcessor
{
    public BranchProcessor(ITextProvider textProvider) =>
        TextProvider = textProvider ?? throw new ArgumentNullException(nameof(textProvider));

    public ITextProvider TextProvider { get; }

    /// <summary>The choices last offered; none before the story's first branch.</summary>
    public IReadOnlyList<BranchData>? BranchDataList { get; private set; }

    public Action? OnDisableContinue { get; set; }
    public Action<BranchArgs>? OnBranch { get; set; }

    public Task Process(Story story, CancellationToken cancellationToken) => Process(new StoryBranch(story), cancellationToken);

    public Task Process(StoryBranch payload, CancellationToken cancellationToken)
    {
        string text1 = TextProvider.GetText(payload.Branch1TextName);
        string text2 = TextProvider.GetText(payload.Branch2TextName);
        BranchSelection[] selections = [new(text1, 0, payload.Branch1EventId), new(text2, 1, payload.Branch2EventId)];
        OnDisableContinue?.Invoke();
        OnBranch?.Invoke(new BranchArgs(selections));
        SetBranchData(selections);
        return Task.CompletedTask;
    }

    public void SetBranchData(IEnumerable<BranchSelection> selections) =>
        BranchDataList = selections.Select(s => new BranchData(s.Index, s.EventId)).ToList();
}

/// <summary>Process 22: takes the skip button away (a replay keeps it).</summary>
public sealed class HideSkipButtonProcessor : IStoryModelProcessor
{
    private readonly bool _isStoryReplay;

    public HideSkipButtonProcessor(bool isStoryReplay) => _isStoryReplay = isStoryReplay;

    public Action? OnHideSkipStoryButton { get; set; }

    public Task Process(Story story, CancellationToken cancellationToken) => Process(new StoryHideSkipButton(), cancellationToken);

    public Task Process(StoryHideSkipButton payload, CancellationToken cancellationToken)
    {
        if (!_isStoryReplay)
        {
            OnHideSkipStoryButton?.Invoke();
        }
        return Task.CompletedTask;
    }
}

/// <summary>Process 23: the rest of the story plays by itself, pausing the given time after each step that
/// would have waited for a tap.</summary>
public sealed class DisableTapToContinueProcessor : IStoryModelProcessor
{
    public Action<int>? OnDisableTapToContinueSetAutoDelayMSec { get; set; }

    public Task Process(Story story, CancellationToken cancellationToken) => Process(new StoryDisableTapToContinue(story), cancellationToken);

    public Task Process(StoryDisableTapToContinue payload, CancellationToken cancellationToken)
    {
        OnDisableTapToContinueSetAutoDelayMSec?.Invoke(payload.DurationMSecs);
        return Task.CompletedTask;
    }
}
