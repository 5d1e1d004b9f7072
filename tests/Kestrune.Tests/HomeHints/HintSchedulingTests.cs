/*
 * Tests two parts of the home hints on a headless host: the model that decides if a visit shows a
 * hint, and the view that pages through one. The constructor replaces static game state with known
 * settings, two texts and a market question that fails, and Dispose puts it back. Models report to
 * a shared list, so a test can follow hints across visits. Time moves only when a test steps the
 * host.
 */
using Kestrune.Engine;
using Kestrune.Engine.Hosting;
using Kestrune.Home;
using Kestrune.Masterdata;
using Kestrune.UserDatas;

namespace Kestrune.Tests.HomeHints;

using HintType = HintService.Type;

/// <summary>When a home visit shows its one hint, and how the bubble pages through it.</summary>
[Collection(GameDataCollection.Name)]
public sealed class HintSchedulingTests : IDisposable
{
    private readonly HeadlessHost _host = new(540, 960);
    /// <summary>
    /// Captured by the field initialiser, which runs before the constructor body replaces the
    /// static delegate; Dispose needs this value to restore it.
    /// </summary>
    private readonly Func<Task<bool>> _market = HomeHintModel.AskMarketStock;
    private readonly List<HintService.Hint> _shown = [];
    private int _marketQuestions;
    private bool _tutorial;

    public HintSchedulingTests()
    {
        HintService.ResetRunState();
        HintTextService.ResetRunState();
        HomeNeighbours.Reset();
        // Reads the field at each call, so a test can still turn the tutorial on after
        // construction.
        HomeNeighbours.IsTutorialRunning = () => _tutorial;
        // Counts before it throws, so a failed question still shows in the tally.
        HomeHintModel.AskMarketStock = () =>
        {
            _marketQuestions++;
            throw new InvalidOperationException("no answer");
        };
        MasterData.Instance = new MasterData
        {
            hintSettingsList = [new HintSetting { total_display_duration_sec = 10, mandatory_display_duration_sec = 5, interval_sec = 60, login_wait_sec = 20 }],
        };
        Localization.Instance = new Localization(new LocalizationJson
        {
            localizationDataList = [new LocalizationEntry { key = "hint_exploration_1", value = "Go exploring" }, new LocalizationEntry { key = "hint_market_1", value = "Go shopping" }],
        });
        UserData.ResetInstance();
    }

    public void Dispose()
    {
        HomeHintModel.AskMarketStock = _market;
        HomeNeighbours.Reset();
        HintService.ResetRunState();
        HintTextService.ResetRunState();
        MasterData.Instance = null;
        Localization.Instance = null;
        _host.Dispose();
    }

    private HomeHintModel Model() => new(_shown.Add, () => false);

    /// <summary>
    /// Starts the attempt on the host and steps frames until it ends. GetResult then rethrows a
    /// failure inside the attempt, which would otherwise go unnoticed.
    /// </summary>
    private void Run(Func<Task> attempt)
    {
        var task = _host.Invoke(attempt);
        _host.StepUntil(() => task.IsCompleted, 60);
        task.GetAwaiter().GetResult();
    }

    [Fact]
    public void Interruptions_hold_the_hint_until_the_last_is_released_and_a_visit_shows_one_hint_only()
    {
        var model = Model();
        model.AddInterruption(HomeInterruptType.HomeStateMachine);
        model.AddInterruption(HomeInterruptType.Gacha);
        model.AddInterruption(HomeInterruptType.Gacha);   // warned, kept once

        Run(() => model.ReleaseInterruptionAndAttemptStartAsync(HomeInterruptType.EventCharacter));   // never added: tries at once
        // One release must undo both Gacha adds; the state machine's interruption alone still
        // holds the hint.
        Run(() => model.ReleaseInterruptionAndAttemptStartAsync(HomeInterruptType.Gacha));
        Assert.Empty(_shown);

        Run(() => model.ReleaseInterruptionAndAttemptStartAsync(HomeInterruptType.HomeStateMachine));
        // The failed stock question counts as an empty market: the exploration hint, not the market one.
        Assert.Equal([HintType.Exploration], _shown.Select(h => h.Type));
        // Exactly one question: the two attempts made while held never got as far as asking.
        Assert.Equal(1, _marketQuestions);

        Run(model.Start);
        Run(model.Start);
        Assert.Single(_shown);
        Assert.Equal(1, _marketQuestions);

        // The next visit's model asks again and may show its own.
        HomeHintModel.AskMarketStock = () => Task.FromResult(true);
        var next = Model();
        Run(next.Start);
        Assert.Equal([HintType.Exploration, HintType.Market], _shown.Select(h => h.Type));
    }

    [Fact]
    public void During_the_first_run_tutorial_no_stock_question_is_asked_and_no_hint_shown()
    {
        _tutorial = true;
        var model = Model();
        // Both ways in are tried, a direct start and a release; zero questions shows the tutorial
        // stops them before the market is asked.
        Run(model.Start);
        Run(() => model.ReleaseInterruptionAndAttemptStartAsync(HomeInterruptType.HomeStateMachine));
        Assert.Empty(_shown);
        Assert.Equal(0, _marketQuestions);
    }

    [Fact]
    public void The_bubble_shares_the_display_time_among_its_pages_and_reports_the_hint_after_its_mandatory_time()
    {
        var bubble = Ui.Rect(Ui.Canvas("Home", 0), "Bubble", new System.Numerics.Vector2(200, 200), new System.Numerics.Vector2(300, 100));
        var view = bubble.AddComponent<HomeHintView>();
        view.Bubble = bubble.Transform;
        view.TextLabel = Ui.Label(bubble, "Text", "", 30, Color.Black);
        var completed = new List<HintService.Hint>();
        view.Init(completed.Add);
        Assert.False(view.IsBubbleShown);

        var hint = new HintService.Hint(HintType.Event, 1, ["one", "two", "three"], 4);
        view.Show(hint);
        // The bubble appears about 0.5 s after Show: still hidden at 0.45 s, visible at 0.55 s.
        _host.Step(0.45f);
        Assert.False(view.IsBubbleShown);
        _host.Step(0.1f);
        Assert.Equal("one", view.ShownText);
        // The delay counts towards the 10 s, leaving 9.5 s for three pages, about 3.17 s each.
        // Page two starts near 3.67 s, and the clock is now at 3.85 s.
        _host.Step(3.3f);   // 0.5 + 3.2 + a little
        Assert.Equal("two", view.ShownText);
        _host.Step(1.2f);   // 5.05 s
        Assert.Equal([hint], completed);
        _host.Step(4.95f);  // 10.0 s
        Assert.True(view.IsBubbleShown);
        _host.Step(0.15f);  // 10.15 s
        Assert.False(view.IsBubbleShown);

        // A hint without pages shows nothing and still counts as displayed.
        view.Show(hint with { ProcessedTexts = [] });
        // Just past the 5 s mandatory time, which runs even with no bubble; the list then holds
        // this hint and the earlier one.
        _host.Step(5.1f);
        Assert.False(view.IsBubbleShown);
        Assert.Equal(2, completed.Count);
    }
}
