/*
 * Connects the pager, its dots and the two buttons in Init. Page events drive the indicator, and
 * the tutorial button starts an asynchronous refresh whose task is kept for waiting.
 */
namespace Kestrune.DevTools;

/// <summary>The generic pager with 35 numbered items, its page dots, and the tutorial card set 101 shown with fresh
/// data.</summary>
public sealed class PagingViewSandboxView : View
{
    /// <summary>
    /// With the scene's three by two cells, 35 items make six pages, the last holding five.
    /// </summary>
    public const int ValueCount = 35;
    public const int TutorialCardSet = 101;

    public TestPagingView? PagingView { get; set; }
    public PageIndicator? PageIndicator { get; set; }
    public KSButton? TestTutorialCard { get; set; }
    public KSButton? CloseButton { get; set; }

    /// <summary>The running card button's task (tests wait on it).</summary>
    public Task TutorialCard { get; private set; } = Task.CompletedTask;

    public override void Init()
    {
        if (PagingView is { } pager)
        {
            // Subscribed before the values are set, so events raised by SetValues or Init are not
            // missed.
            if (PageIndicator is { } indicator)
            {
                pager.OnNumberOfPagesChanged.Subscribe(GameObject, indicator.SetNumberOfPages);
                pager.OnPageChanged.Subscribe(GameObject, indicator.SetPage);
            }
            // The values are 0 to 34 and TestPagingView doubles them, so the last item reads 68.
            pager.SetValues(Enumerable.Range(0, ValueCount));
            pager.Init();
        }
        TestTutorialCard?.OnClick.AddListener(() =>
        {
            // The click handler does not await the task, so it is stored for waiting and its
            // exceptions are logged.
            TutorialCard = ShowTutorialCardAsync();
            TutorialCard.LogExceptionsFromTaskAsync();
        });
        CloseButton?.OnClick.AddListener(() => SceneLoader.UnloadScene(DevToolsSceneNames.PagingViewSandbox));
    }

    private static async Task ShowTutorialCardAsync()
    {
        // Both loads are awaited in turn before the card is shown; if either throws, no card
        // appears.
        await MasterData.ForceUpdateAsync();
        await Localization.LoadAsync();
        Tutorials.TutorialCardService.Show(TutorialCardSet);
    }
}
