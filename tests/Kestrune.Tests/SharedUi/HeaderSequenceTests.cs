/*
 * Drives HeaderUpdateSequence with a fake drawing and fake neighbours that write each call as a
 * line of text into one shared list, so a test can compare the order of steps across all of them.
 * The neighbours are static hooks, set in the constructor and reset in Dispose. The first update
 * in a test draws values without animation and sets the starting point; most tests then clear the
 * list and examine the next update. MoveGate, ThrowOnMove and PopupCloses let a test hold, break
 * or cut short an update.
 */
using Kestrune.Api.ResponseSchema;
using Kestrune.Common.Header;
using Kestrune.Masterdata;

namespace Kestrune.Tests.SharedUi;

/// <summary>The header's update queue, recorded through fakes of its widgets and neighbours.</summary>
[Collection(GameDataCollection.Name)]
public sealed class HeaderSequenceTests : IDisposable
{
    // Levels 1..6 end at 10, 20, ..., 60; level 6 is the maximum.
    private static readonly ExpProvider Levels = new(Enumerable.Range(1, 6).Select(l => new LevelTableEntry(l, l * 10)));

    /// <summary>
    /// Must be the same list for the drawing, the hooks and the scopes, since the tests read their
    /// relative order from it.
    /// </summary>
    private readonly List<string> _steps = [];
    private readonly RecordingDrawing _drawing;
    private readonly HeaderUpdateSequence _header;

    public HeaderSequenceTests()
    {
        _drawing = new RecordingDrawing(_steps);
        // Both tracks use the same table, so equal experience means equal levels for shop and
        // alchemy.
        _header = new HeaderUpdateSequence(_drawing) { ProviderFactory = () => (Levels, Levels) };
        // The fakes with a done callback call it at once; without that call the sequence would
        // wait on them.
        HeaderNeighbours.TryStartEvent = (place, level, done) => { _steps.Add($"story {place} {level}"); done(); };
        HeaderNeighbours.SetAllLevelUpEventsUntilTargetEventAsReadyToPlay = (place, level) => _steps.Add($"ready {place} up to {level}");
        HeaderNeighbours.HandleUnlockedContent = (_, done) => { _steps.Add("unlock dialogs"); done(); };
        HeaderNeighbours.HandleUnlockDecoShopContent = (before, after, done) => { _steps.Add($"deco unlocks {before}->{after}"); done(); };
        // The tour is due when level 4 is crossed: 3->6 starts it, while 4->6 would not.
        HeaderNeighbours.ShouldStartDecorationShopTutorial = (before, after) => before < 4 && after >= 4;
        HeaderNeighbours.StartDecorationShopTutorialIfPossible = (before, after) => _steps.Add($"tour {before}->{after}");
        HeaderNeighbours.CreateTapBlock = () => new Scope(_steps, "taps");
        HeaderNeighbours.CreateIsolationScope = () => new Scope(_steps, "isolation");
        _header.ResetData();
    }

    public void Dispose() => HeaderNeighbours.Reset();

    /// <summary>
    /// HeaderData takes gems before gold, the reverse of this helper's order. The rating is 7
    /// throughout, and the unlock flag decides whether the update carries an answer.
    /// </summary>
    private static HeaderUpdateEvent Update(int shopExp, int alchemyExp, long gold = 100, int gems = 5, bool unlock = false, Action? done = null) =>
        new(new HeaderData(shopExp, alchemyExp, gems, gold, 7), unlock ? new UnlockAnswer() : null, done);

    /// <summary>
    /// 25 lies halfway between 20 and 30, so the shop shows level 3 at 0.5. 65 is past the last end
    /// of 60, so alchemy shows the maximum marker in place of a gauge.
    /// </summary>
    [Fact]
    public async Task First_draw_shows_values_at_once_and_only_the_answers_unlocks()
    {
        var completed = 0;
        var tutorial = _header.WaitForLevelUp_Tutorial();
        await _header.UpdateHeaderAsync(Update(25, 65, unlock: true, done: () => completed++));

        Assert.Equal([
            "isolation on",
            "level Shop 3", "gauges Shop 0.5",
            "level Alchemy 6", "max Alchemy",
            "currencies - -> 100/5", "rating 7",
            "unlock dialogs",
            "isolation off",
        ], _steps);
        Assert.Equal(1, completed);
        // A first draw also frees a tutorial waiting for the header, so the shelf chapter cannot wait for ever.
        Assert.True(tutorial.IsCompletedSuccessfully);
    }

    [Fact]
    public async Task Level_ups_play_gauge_popup_story_gauge_then_unlocks_then_tour_in_order()
    {
        // This first draw sets the starting levels, shop 3 and alchemy 2, and its steps are
        // cleared away before the update under test.
        await _header.UpdateHeaderAsync(Update(25, 12));
        _steps.Clear();

        // 55 lies between 50 and 60, which is level 6, the maximum, so the shop gets its marker
        // and an empty gauge. 15 is halfway from 10 to 20, which gives alchemy 0.5.
        await _header.UpdateHeaderAsync(Update(55, 15, gold: 80, unlock: true));

        Assert.Equal([
            "isolation on",
            "rating 7", "currencies 100/5 -> 80/5",
            // shop 3 -> 6: full gauge under a tap block, one popup, skipped levels marked, no home story (the tour starts)
            "taps on", "move Shop 1", "taps off",
            "max Shop",
            "level Shop 6", "gauges Shop 0", "popup Shop 3->6",
            "ready HomeLevelUp up to 5",
            // alchemy within level 2: no popup, the story offer still runs, then the gauge
            "story AlchemyLevelUp 2", "move Alchemy 0.5",
            "unlock dialogs",
            "deco unlocks 3->6", "tour 3->6",
            "isolation off",
        ], _steps);
    }

    [Fact]
    public async Task A_popup_that_goes_away_unclosed_ends_the_update_but_frees_the_queue_and_the_tutorial()
    {
        await _header.UpdateHeaderAsync(Update(5, 5));
        _drawing.PopupCloses = false;
        _steps.Clear();
        var completed = 0;
        var tutorial = _header.WaitForLevelUp_Tutorial();

        await _header.UpdateHeaderAsync(Update(15, 25, unlock: true, done: () => completed++));

        // The shop popup, level 1 to 2, is where the update stops, so nothing that follows it in
        // the order may appear.
        Assert.DoesNotContain(_steps, s => s.Contains("Alchemy") || s.Contains("unlock") || s.Contains("story"));
        Assert.Equal(1, completed);
        Assert.True(tutorial.IsCompletedSuccessfully);
        // The shop's new experience is recorded even though its update was cut short, so the same
        // level-up does not play twice.
        Assert.Equal(15, _header.PreviousData!.ShopExp);

        // The next update animates from the recorded data and is not held by the failed one.
        _drawing.PopupCloses = true;
        _steps.Clear();
        await _header.UpdateHeaderAsync(Update(16, 25)).WaitAsync(TimeSpan.FromSeconds(Wait.LimitSecs));
        // 16 is six tenths of the way from 10 to 20.
        Assert.Contains("move Shop 0.6", _steps);
        // The cut-off update did not reach alchemy, so its rise from 5 to 25 is still to be shown
        // and plays now, from level 1 to 3.
        Assert.Contains("popup Alchemy 1->3", _steps);
    }

    [Fact]
    public async Task An_exception_anywhere_is_logged_and_the_queue_still_moves_on()
    {
        await _header.UpdateHeaderAsync(Update(5, 5));
        _drawing.ThrowOnMove = true;
        var completed = 0;

        // The time limit turns a stuck queue into a failed test instead of a run that hangs.
        await _header.UpdateHeaderAsync(Update(8, 5, done: () => completed++)).WaitAsync(TimeSpan.FromSeconds(Wait.LimitSecs));
        _drawing.ThrowOnMove = false;
        await _header.UpdateHeaderAsync(Update(9, 5, done: () => completed++)).WaitAsync(TimeSpan.FromSeconds(Wait.LimitSecs));

        Assert.Equal(2, completed);
        // Equal counts show that the isolation scope is also disposed when the update throws.
        Assert.Equal(_steps.Count(s => s == "isolation on"), _steps.Count(s => s == "isolation off"));

        // Level tables that cannot be built (no master data, an empty table): the currencies still show, nothing hangs.
        var broken = new HeaderUpdateSequence(_drawing) { ProviderFactory = () => throw new InvalidOperationException("no tables") };
        _steps.Clear();
        await broken.UpdateHeaderAsync(Update(1, 1, gold: 9, done: () => completed++)).WaitAsync(TimeSpan.FromSeconds(Wait.LimitSecs));
        await broken.UpdateHeaderAsync(Update(1, 1, done: () => completed++)).WaitAsync(TimeSpan.FromSeconds(Wait.LimitSecs));
        // Two completions came from the header above and two from the broken one, so done is
        // called on failure as well.
        Assert.Equal(4, completed);
        Assert.Contains("currencies - -> 9/5", _steps);
    }

    [Fact]
    public async Task Updates_asked_together_play_one_after_another_and_experience_never_goes_down()
    {
        await _header.UpdateHeaderAsync(Update(5, 5));
        var hold = new TaskCompletionSource();
        // Holds the first update in the middle of its gauge move, so the second is asked for while
        // the first is still running.
        _drawing.MoveGate = hold.Task;
        _steps.Clear();

        var first = _header.UpdateHeaderAsync(Update(7, 5));
        var second = _header.UpdateHeaderAsync(Update(3, 5, gold: 40));
        // Gives the second update time to start wrongly; a single isolation scope afterwards shows
        // that it is waiting.
        await Task.Delay(50);
        Assert.Equal(1, _steps.Count(s => s == "isolation on"));
        hold.SetResult();
        await Task.WhenAll(first, second).WaitAsync(TimeSpan.FromSeconds(Wait.LimitSecs));

        // The second's lower shop experience is not drawn: its shop track does not move, its gold counts down.
        Assert.Equal(["move Shop 0.7"], _steps.Where(s => s.StartsWith("move")));
        Assert.Contains("currencies 100/5 -> 40/5", _steps);
        Assert.Equal(7, _header.PreviousData!.ShopExp);

        // A null update must complete and leave the queue free for the one after it.
        await _header.UpdateHeaderAsync(null!).WaitAsync(TimeSpan.FromSeconds(Wait.LimitSecs));
        await _header.UpdateHeaderAsync(Update(8, 5)).WaitAsync(TimeSpan.FromSeconds(Wait.LimitSecs));
    }

    /// <summary>
    /// 65 and 70 both lie past the last end of 60, so there is no gauge to move and no popup. The
    /// currencies are drawn even though they are unchanged.
    /// </summary>
    [Fact]
    public async Task At_the_maximum_more_experience_only_shows_the_marker_again()
    {
        await _header.UpdateHeaderAsync(Update(65, 5));
        _steps.Clear();
        await _header.UpdateHeaderAsync(Update(70, 5));
        Assert.Equal(["isolation on", "rating 7", "currencies 100/5 -> 100/5", "max Shop", "isolation off"], _steps);
    }

    /// <summary>
    /// The content can be null because the fake unlock hook ignores it; what matters is whether an
    /// answer is present.
    /// </summary>
    private sealed class UnlockAnswer : IUnlockedContentContainer
    {
        public UnlockedContent? unlock => null;
    }

    private sealed class Scope(List<string> steps, string name) : IDisposable
    {
        /// <summary>
        /// A primary constructor has no body, so the initializer records the "on" step as the scope
        /// is created.
        /// </summary>
        private readonly List<string> _steps = Add(steps, name + " on");

        private static List<string> Add(List<string> steps, string step)
        {
            steps.Add(step);
            return steps;
        }

        public void Dispose() => _steps.Add(name + " off");
    }

    private sealed class RecordingDrawing(List<string> steps) : IHeaderDrawing
    {
        public bool PopupCloses { get; set; } = true;
        public bool ThrowOnMove { get; set; }
        public Task MoveGate { get; set; } = Task.CompletedTask;

        public void SetLevelText(LevelTrack track, int level) => steps.Add($"level {track} {level}");
        public void SetGauges(LevelTrack track, float fill) => steps.Add($"gauges {track} {fill:0.##}");
        public void SetMaximum(LevelTrack track) => steps.Add($"max {track}");
        public void DisplayRating(int rating) => steps.Add($"rating {rating}");

        /// <summary>
        /// A dash stands for no earlier data, which is how a first draw shows in the steps.
        /// </summary>
        public void AnimateCurrencies(HeaderData? from, HeaderData to) =>
            steps.Add($"currencies {(from is null ? "-" : $"{from.GoldCount}/{from.GemCount}")} -> {to.GoldCount}/{to.GemCount}");

        public void MoveGauge(LevelTrack track, float fill, Action done)
        {
            // Throws before recording, so a broken move leaves no step behind.
            if (ThrowOnMove) throw new InvalidOperationException("gauge broke");
            steps.Add($"move {track} {fill:0.##}");
            // Calls done on a pool thread once the gate completes, even if it was complete
            // already, so a test must await the update before it reads the steps.
            MoveGate.ContinueWith(_ => done(), TaskScheduler.Default);
        }

        public void OpenLevelUpPopup(LevelTrack track, int levelBefore, int levelAfter, Action<bool> onClose)
        {
            steps.Add($"popup {track} {levelBefore}->{levelAfter}");
            // Answers at once; false plays the part of a popup that went away without being
            // closed.
            onClose(PopupCloses);
        }
    }
}
