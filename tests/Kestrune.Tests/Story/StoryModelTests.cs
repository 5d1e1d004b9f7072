/*
 * Pins down when the story model moves from one row to the next, by scripting rows on a
 * StoryModelRig and comparing the event strings it records. Each test queues rows, starts the
 * story, then moves the clock and taps; Take empties the record, so an assertion sees only what
 * came since the previous Take. Waits, fades and items lead to the next row on their own, while a
 * line of text holds until a tap. Many steps stop just before and just after a limit, such as the
 * 0.75 s closing fade, to show that nothing comes early or late.
 */
using Kestrune.Engine;
using Kestrune.Masterdata;
using Kestrune.StoryScene;

namespace Kestrune.Tests.Story;

/// <summary>The story model's step queue on the manual clock: what a tap does depends on the source it finds
/// held, not simply "next line".</summary>
public sealed class StoryModelTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets its own rig
    /// and Dispose tears it down.
    /// </summary>
    private readonly StoryModelRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Matches by prefix, so "open" counts balloons, system boxes and centered texts alike, while
    /// "open system" narrows it to the boxes.
    /// </summary>
    private static int Count(IEnumerable<string> events, string prefix) => events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));

    [Fact]
    public void A_tap_during_a_line_only_finishes_it_and_the_next_tap_goes_on()
    {
        // The first text is long on purpose: after 0.3 s the balloon is open but "T1234567" is not
        // yet fully revealed, so the tap lands in the middle of the line.
        _rig.Row(StoryProcess.DisplayConversationWithoutCharacter, 5, (int)DisplaySide.Left, 1234567)
            .Row(StoryProcess.DisplayConversationWithoutCharacter, 5, (int)DisplaySide.Right, 8)
            .Start();
        _rig.Step(0.3f);
        var early = _rig.Take();
        Assert.Contains("open L N5: T1234567", early);
        Assert.DoesNotContain("text L T1234567", early);

        _rig.Tap();
        var hurried = _rig.Take();
        Assert.Equal(["text L T1234567", "next L"], hurried.Where(e => e.StartsWith("text") || e.StartsWith("next")).TakeLast(2));
        // A finished line has no time limit: two seconds without a tap must not open the next
        // balloon.
        _rig.Step(2f);
        Assert.Equal(0, Count(_rig.Take(), "open"));

        _rig.Tap();
        Assert.Contains("open R N5: T8", _rig.Take());
    }

    [Fact]
    public void A_tap_during_a_self_continuing_step_cancels_it_and_runs_the_next_step_at_once()
    {
        _rig.Row(StoryProcess.Wait, 5000)
            .Row(StoryProcess.DisplayConversationWithoutCharacter, 5, (int)DisplaySide.Left, 9)
            .Start();
        _rig.Step(0.1f);
        Assert.Equal(0, Count(_rig.Take(), "open"));
        _rig.Tap();
        Assert.Contains("open L N5: T9", _rig.Take());
        // Runs past the point where the cancelled 5 s wait would have ended; if it still went on
        // by itself, the story would advance a second time.
        _rig.Step(6f);
        Assert.Equal(0, Count(_rig.Take(), "open"));
    }

    [Fact]
    public void A_parallel_run_holds_one_source_and_a_tap_ends_every_row_of_it_with_no_second_step()
    {
        _rig.Row(StoryProcess.FadeOut, 2000, 0, 0, 0, 255, parallel: true)
            .Row(StoryProcess.Wait, 3000, parallel: true)
            .Row(StoryProcess.DisplayConversationWithoutCharacter, 5, (int)DisplaySide.Left, 9)
            .Row(StoryProcess.DisplayConversationWithoutCharacter, 5, (int)DisplaySide.Left, 10)
            .Start();
        _rig.Step(0.1f);
        // A parallel run belongs to no single row, so its shared source carries NoProcessId
        // instead of a row id, and cancelling it moves the story on by itself.
        Assert.Equal(StoryCancellationTokenSource.NoProcessId, _rig.Model.HeldSource?.ProcessId);
        Assert.True(_rig.Model.HeldSource!.IsAutoPlayOnCancellationEnabled);
        Assert.Contains("fade out 2.00", _rig.Take());

        _rig.Tap();
        Assert.Contains("open L N5: T9", _rig.Take());
        // Outlasts both the 2 s fade and the 3 s wait. If either cancelled row still advanced the
        // queue, the T10 line would open here without a tap.
        _rig.Step(4f);
        Assert.Equal(0, Count(_rig.Take(), "open"));
    }

    [Fact]
    public void An_uncancelled_parallel_run_goes_on_when_its_longest_row_ends()
    {
        _rig.Row(StoryProcess.FadeOut, 1000, 0, 0, 0, 255, parallel: true)
            .Row(StoryProcess.Wait, 2000, parallel: true)
            .Row(StoryProcess.DisplayConversationWithoutCharacter, 5, (int)DisplaySide.Left, 9)
            .Start();
        // The 1 s fade is long over at 1.9 s, but the run is still held by the 2 s wait; the line
        // may open only once that ends, which 2.1 s covers.
        _rig.Step(1.9f);
        Assert.Equal(0, Count(_rig.Take(), "open"));
        _rig.Step(0.2f);
        Assert.Contains("open L N5: T9", _rig.Take());
    }

    [Fact]
    public void Parallel_rows_at_the_end_form_a_run_that_stops_with_the_queue_and_the_story_ends()
    {
        _rig.Row(StoryProcess.Wait, 100, parallel: true).Row(StoryProcess.Wait, 200, parallel: true).Start();
        // No ordinary row follows to close the run, so the end of the queue does. The longer wait
        // ends at 0.2 s, and the closing fade of 0.75 s then completes the story at about 0.95 s,
        // before the 1.1 s reached below.
        _rig.Step(0.3f);
        Assert.Contains("close 0.75", _rig.Take());
        _rig.Step(0.8f);
        Assert.Equal(1, _rig.Finished);
    }

    [Fact]
    public void A_row_without_a_processor_is_logged_and_keeps_its_source_for_one_tap()
    {
        // No processor exists for process 99, so nothing will ever end this row by itself.
        _rig.Row((StoryProcess)99).Row(StoryProcess.DisplayConversationWithoutCharacter, 5, (int)DisplaySide.Left, 9).Start();
        _rig.Step(0.1f);
        Assert.Contains("対応していないプロセスです: processId: 99", _rig.Lines(LogLevel.Error));
        // 101 is the id the rig gives the first row. The first tap only uses up this held source,
        // and the second one starts the next row.
        Assert.Equal(101, _rig.Model.HeldSource?.ProcessId);
        _rig.Tap();
        Assert.Equal(0, Count(_rig.Take(), "open"));
        _rig.Tap();
        Assert.Contains("open L N5: T9", _rig.Take());
    }

    [Fact]
    public void After_taps_are_switched_off_taps_do_nothing_and_each_text_is_followed_by_the_pause()
    {
        _rig.Row(StoryProcess.DisableTapToContinue, 1500)
            .Row(StoryProcess.DisplayConversationWithoutCharacter, 5, (int)DisplaySide.Left, 7)
            .Row(StoryProcess.DisplayConversationWithoutCharacter, 5, (int)DisplaySide.Right, 8)
            .Start();
        _rig.Step(0.1f);
        Assert.True(_rig.Model.IsTapToContinueDisabled);
        Assert.Contains("arrows off", _rig.Take());
        _rig.Tap();
        // Not hurried: the line still reveals at its own pace (0.2 s opening, 2 characters).
        Assert.DoesNotContain("next L", _rig.Take());
        // 1.6 s have passed now, less than the 0.2 s opening and the 1.5 s pause together, so the
        // second line can't be open yet. By 2.1 s the short reveal has fitted in as well.
        _rig.Step(1.5f);
        Assert.Equal(0, Count(_rig.Take(), "open R"));
        _rig.Step(0.5f);
        Assert.Contains("open R N5: T8", _rig.Take());
    }

    [Fact]
    public void The_end_fades_for_three_quarters_of_a_second_then_restores_the_music_and_completes()
    {
        var before = new Engine.Audio.AudioClip("town", new short[10], 1000);
        // Set before Start, so the model finds this clip playing; the story's own clip 4 then
        // replaces it until the end.
        _rig.Sound.CurrentlyPlayingMusic = before;
        _rig.Row(StoryProcess.PlayBackgroundMusic, 4).Row(StoryProcess.DisplayConversationWithoutCharacter, 5, 1, 9).Start();
        _rig.Step(1f);
        CancellationToken fade = default;
        // Replaces the rig's handler to get hold of the token that the view's fade would listen
        // to.
        _rig.Model.OnCloseCanvas = (_, token) => fade = token;
        _rig.Tap();
        Assert.False(fade.IsCancellationRequested);
        _rig.Tap();
        // A tap during the fade ends the view's fade at once; the end itself keeps its time.
        Assert.True(fade.IsCancellationRequested);
        // The closing fade lasts 0.75 s, so at 0.7 s the story must not be finished and at 0.8 s
        // it must be, although the second tap has cancelled the view's part.
        _rig.Step(0.7f);
        Assert.Equal(0, _rig.Finished);
        _rig.Step(0.1f);
        Assert.Equal(1, _rig.Finished);
        Assert.Same(before, _rig.Sound.CurrentlyPlayingMusic);
        // Closing a story that has already ended must not complete it again. Wait(0) returns
        // without blocking the main thread, whose clock the task might need.
        _rig.Host.Invoke(() => _rig.Model.CloseEvent().Wait(0));
        _rig.Step(1f);
        Assert.Equal(1, _rig.Finished);
    }

    [Fact]
    public void Confirming_skip_twice_ends_once_and_no_further_row_plays_during_the_fade()
    {
        _rig.Row(StoryProcess.Wait, 300).Row(StoryProcess.DisplayConversationWithoutCharacter, 5, 1, 9).Start();
        _rig.Step(0.1f);
        // Both calls run in one go with no clock step between them, as when a confirm button is
        // pressed twice in the same frame.
        _rig.Host.Invoke(() =>
        {
            _rig.Model.CloseEvent().LogExceptionsFromTaskAsync();
            _rig.Model.CloseEvent().LogExceptionsFromTaskAsync();
        });
        _rig.Tap();
        _rig.Tap();
        // The 0.3 s wait would have run out within this second, and two taps came before it; none
        // of that may open the line once closing has begun.
        _rig.Step(1f);
        var events = _rig.Take();
        Assert.Equal(1, Count(events, "close"));
        Assert.Equal(0, Count(events, "open"));
        Assert.Equal(1, _rig.Finished);
    }

    [Fact]
    public void Choosing_a_branch_drops_the_rest_and_plays_the_chosen_story_from_the_start_row()
    {
        // The arguments are pairs of text number and target story: T11 leads to story 2 and T12 to
        // story 3. The rows of story 1 get the ids 101 and 102.
        _rig.Row(StoryProcess.Branch, 11, 2, 12, 3)
            .Row(StoryProcess.DisplayConversationWithoutCharacter, 5, 1, 99)
            .Row(StoryProcess.DisplayConversationWithoutCharacter, 5, 1, 20, storyId: 2, id: 50)
            .Row(StoryProcess.DisplayConversationWithoutCharacter, 5, 1, 21, storyId: 2, id: 200)
            .Row(StoryProcess.DisplayConversationWithoutCharacter, 5, 1, 30, storyId: 3, id: 300)
            .Start(startProcessId: 100);
        _rig.Step(0.1f);
        Assert.Equal(["story 1", "continue off", "branch T11 | T12"], _rig.Take());
        _rig.Host.Invoke(() => _rig.Model.SelectBranch(0));
        var chosen = _rig.Take();
        // Story 2 has the rows 50 and 200. The start id of 100 applies to the chosen story as
        // well, so row 50 is skipped and T21 comes first, not T20.
        Assert.Equal(["branch closed", "continue on", "story 2", "open L N5: T21"], chosen.Take(4));
        _rig.Step(1f);
        _rig.Tap();
        _rig.Step(1f);
        // The first story's last row is gone: the branch story's end ends the whole story.
        Assert.Contains("close 0.75", _rig.Take());
    }

    [Fact]
    public void An_empty_story_logs_and_ends_normally()
    {
        // There are no rows at all, yet the story must still complete, or whoever waits for
        // OnStoryFinished would be stuck; the 0.8 s cover the closing fade.
        _rig.Start(storyId: 42);
        Assert.Contains("Process list for story 42 is empty", _rig.Lines(LogLevel.Error));
        _rig.Step(0.8f);
        Assert.Equal(1, _rig.Finished);
    }

    [Fact]
    public void A_scene_enter_story_holds_taps_for_its_first_second()
    {
        _rig.Row(StoryProcess.DisplayConversationWithoutCharacter, 5, 1, 9).Start(sceneEnter: true);
        // Half-way through the opening second the block is held and no row has started; at 1.1 s
        // the block is gone and the first row runs without a tap.
        _rig.Step(0.5f);
        Assert.Equal(1, TapBlocker.Instance.BlockCount);
        Assert.Equal(0, Count(_rig.Take(), "open"));
        _rig.Step(0.6f);
        Assert.Equal(0, TapBlocker.Instance.BlockCount);
        Assert.Contains("open L N5: T9", _rig.Take());
    }

    /// <summary>A fatal error's return to the title unloads the story scene with one single-scene load: the model
    /// goes with it, and neither its opening block nor a step it was waiting in may outlive it.</summary>
    [Theory]
    [InlineData(0.5f)] // inside the opening's tap block
    [InlineData(1.5f)] // inside the two-second wait row
    public void A_story_destroyed_with_its_scene_releases_its_tap_block_at_once_and_plays_nothing_more(float destroyedAt)
    {
        _rig.Row(StoryProcess.Wait, 2000)
            .Row(StoryProcess.DisplayConversationWithoutCharacter, 5, 1, 9)
            .Start(sceneEnter: true);
        _rig.Step(destroyedAt);
        // Throws away what was recorded before the destruction, so that the count below sees only
        // later events.
        _rig.Take();
        _rig.Host.Invoke(() => EngineObject.DestroyImmediate(_rig.Model.GameObject));
        // Checked before the clock moves: the block must go with the object, not when the
        // opening's second runs out.
        Assert.Equal(0, TapBlocker.Instance.BlockCount);

        // Long enough for the opening and the two-second wait to run out, so any continuation that
        // survived the object would show itself.
        _rig.Step(5f);
        Assert.Equal(0, TapBlocker.Instance.BlockCount);
        Assert.Equal(0, Count(_rig.Take(), "open"));
        Assert.Equal(0, _rig.Finished);
        Assert.Empty(_rig.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_system_box_stays_open_over_system_rows_and_closes_while_the_next_kind_of_row_starts()
    {
        // Two system rows in a row share one box, and two item rows share one item display; only a
        // change of kind closes what is open.
        _rig.Row(StoryProcess.DisplaySystemText, 1, 1)
            .Row(StoryProcess.DisplayCenteredSystemText, 2, 0)
            .Row(StoryProcess.DisplayItem, 1001).Row(StoryProcess.DisplayItem, 1002)
            .Row(StoryProcess.DisplayConversationWithoutCharacter, 5, 1, 9)
            .Start();
        _rig.Step(0.5f);
        _rig.Tap();
        _rig.Step(0.5f);
        var events = _rig.Take();
        Assert.Equal(2, Count(events, "open system"));
        Assert.Equal(0, Count(events, "hide system"));
        Assert.Contains("complete system T2", events);
        // One tap is enough for the rest: it leaves the system text, and both items then run out
        // by themselves until the line opens.
        _rig.Tap();
        _rig.Step(5f);
        events = _rig.Take();
        // The first item row closes the system box (0.2 s) as it starts; the second item keeps the item up.
        Assert.Equal(["hide system 0.2", "item 1001", "item 1002", "hide item", "open L N5: T9"],
            events.Where(e => e.StartsWith("hide") || e.StartsWith("item") || e.StartsWith("open")));
    }

    [Fact]
    public void Hiding_the_last_speaker_of_a_side_closes_its_balloon_and_clears_the_record()
    {
        // Both characters stand on the left, but only 5 speaks. Character 6 therefore leaves with
        // dialog=False, and the balloon closes only with 5, whose hide carries dialog=True.
        _rig.Row(StoryProcess.DisplayCharacter, 5, (int)DisplaySide.Left, 0, 3, (int)DisplayHideCharacterAnimation.Fade)
            .Row(StoryProcess.DisplayCharacter, 6, (int)DisplaySide.Left, 1, 0, (int)DisplayHideCharacterAnimation.Slide)
            .Row(StoryProcess.DisplayConversation, 5, 7)
            .Row(StoryProcess.HideCharacter, 6, (int)DisplayHideCharacterAnimation.Fade)
            .Row(StoryProcess.HideCharacter, 5, (int)DisplayHideCharacterAnimation.WalkOver)
            .Start();
        _rig.Step(1f);
        _rig.Tap();
        _rig.Step(0.1f);
        // Character 6 came on stage later, but the record follows who spoke last, not who arrived
        // last.
        Assert.Equal(5, _rig.Model.ProcessorManager.BubbleStateManager.GetLastConversationCharacter(DisplaySide.Left));
        _rig.Tap();
        _rig.Step(2.5f);
        var events = _rig.Take();
        Assert.Equal(
            ["show bustup_5 Left present=False", "emotion Left joy", "show bustup_6 Left present=True",
             "highlight Left", "unshow Left dialog=False", "unshow Left dialog=True"],
            events.Where(e => e.StartsWith("show") || e.StartsWith("emotion") || e.StartsWith("highlight") || e.StartsWith("unshow")));
        // Without this reset, a later hide on the left side would still be compared with a speaker
        // who has gone.
        Assert.Equal(BubbleStateManager.NoCharacter, _rig.Model.ProcessorManager.BubbleStateManager.GetLastConversationCharacter(DisplaySide.Left));
    }

    [Fact]
    public void A_sound_effect_plays_its_times_back_to_back_and_clip_zero_stops_the_music()
    {
        // Clip 8 lasts 0.8 s and plays three times, at about 0, 0.8 and 1.6 s. The row does not
        // hold the queue meanwhile: the wait starts beside it, or the stop would come only after
        // 2.4 + 3 s and miss the 3.5 s step.
        _rig.Row(StoryProcess.PlaySoundEffect, 8, 3)
            .Row(StoryProcess.Wait, 3000)
            .Row(StoryProcess.PlaySoundEffect, 0, 2)
            .Start();
        _rig.Step(3.5f);
        var played = _rig.Sound.Played;
        // Three effects and one stop: with clip 0 the repeat count of 2 has no effect.
        Assert.Equal(4, played.Count);
        var times = played.Take(3).Select(p => float.Parse(p.Split(' ')[^1], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // Compared to one decimal, since the recorded times are rounded to hundredths and fall on
        // frame steps.
        Assert.Equal(0.8, times[1] - times[0], 1);
        Assert.Equal(0.8, times[2] - times[1], 1);
        Assert.StartsWith("music stop", played[3]);
    }

    [Fact]
    public void A_step_that_fails_leaves_the_story_waiting_for_taps_instead_of_running_on()
    {
        _rig.Row(StoryProcess.DisplayConversation, 77, 7)
            .Row(StoryProcess.DisplayConversationWithoutCharacter, 5, 1, 9)
            .Start();
        _rig.Step(0.5f);
        // Speaker 77 is not on stage: highlighted with the empty slot, then no balloon can open.
        Assert.Contains("highlight All", _rig.Take());
        // The failure reaches the log instead of the test, and the failed row keeps its source.
        Assert.NotEmpty(_rig.Lines(LogLevel.Exception));
        // As with a row that has no processor, the first tap uses up the held source and the
        // second starts the next row.
        _rig.Tap();
        _rig.Tap();
        Assert.Contains("open L N5: T9", _rig.Take());
    }
}
