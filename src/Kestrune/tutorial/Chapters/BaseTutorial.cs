using Kestrune.Home;

namespace Kestrune.Tutorials;

/// <summary>What every chapter shares: its step reporter and the default preparation of a resumed run (the home
/// shop, with the shopkeeper away from the counter).</summary>
public abstract class BaseTutorial : ITutorial
{
    /// <summary>The pause between the prepared screen and the chapter's first step.</summary>
    public const float PreRunSettleSecs = 0.2f;

    private readonly ITutorialTracker _tracker;

    protected BaseTutorial(ITutorialTracker tutorialTracker) => _tracker = tutorialTracker;

    public virtual async Task PreRun()
    {
        await TutorialService.LoadHome();
        await GameDelay.Seconds(PreRunSettleSecs);
    }

    public abstract Task Run(TapBlockHandle tapBlockHandle);

    protected void TrackProgress(int id) => _tracker.TrackProgress(id);

    /// <summary>The footer, its tabs switching through the game's own loader: during a tutorial the tabs switch only
    /// through a handler the tutorial set.</summary>
    protected static FooterView FooterWithTabs() => FooterWith(MainSceneService.LoadSceneFromFooter);

    /// <summary>The footer, its tabs switching through <paramref name="load"/>.</summary>
    protected static FooterView FooterWith(Action<FooterSceneLoadRequest> load)
    {
        var footer = PersistentView.Instance.Footer ?? throw new InvalidOperationException("The footer is missing.");
        footer.OnRequestSceneLoad = load;
        return footer;
    }

    /// <summary>Lends the block out while <paramref name="wait"/> runs (the player acts), taking it back afterwards.</summary>
    protected static async Task Lend(TapBlockHandle handle, Func<Task> wait)
    {
        using (handle.DisableScope())
        {
            await wait();
        }
    }
}
