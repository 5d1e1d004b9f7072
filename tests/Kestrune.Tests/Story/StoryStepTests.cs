/*
 * Tests step payloads built from a story row's argument columns, the timed text reveal, and when
 * starting or ending a story reports completion. Payload tests call the constructors directly on
 * rows made by Row. Reveal and player tests run on a HeadlessHost: they enter the game through
 * Invoke and then step its clock by hand. Tests that load scenes reset GameRun before and after,
 * because that state is static and would carry over into other tests.
 */
using Kestrune.Engine;
using Kestrune.Engine.Hosting;
using Kestrune.Masterdata;
using Kestrune.StoryScene;

namespace Kestrune.Tests.Story;

/// <summary>Step payloads, the text reveal and the player's entry and end rules.</summary>
public sealed class StoryStepTests
{
    private static Masterdata.Story Row(StoryProcess process, int a1 = 0, int a2 = 0, int a3 = 0, int a4 = 0, int a5 = 0, int a6 = 0) =>
        new() { id = 1, story_id = 1, process = process, process_arg1 = a1, process_arg2 = a2, process_arg3 = a3, process_arg4 = a4,
                process_arg5 = a5, process_arg6 = a6 };

    /// <summary>
    /// Each entry pairs a text with every string the reveal should show, in order. The full text
    /// comes twice at the end, once with its last character and once more an interval later; an
    /// empty text is shown once.
    /// </summary>
    public static TheoryData<string, string[]> Reveals => new()
    {
        { "abc", ["a", "ab", "abc", "abc"] },
        // A tag appears whole, and the closing tag arrives whole with the last character before it.
        { "ab<color=#f00>c</color>", ["a", "ab", "ab<color=#f00>", "ab<color=#f00>c", "ab<color=#f00>c</color>", "ab<color=#f00>c</color>"] },
        // A "<" that nothing closes is an ordinary character.
        { "a<b", ["a", "a<", "a<b", "a<b"] },
        { "", [""] },
    };

    [Theory]
    [MemberData(nameof(Reveals))]
    public void The_reveal_shows_growing_prefixes_a_twentieth_of_a_second_apart(string text, string[] expected)
    {
        using var host = new HeadlessHost();
        var shown = new List<(string Text, float At)>();
        // Records the game time with each string, so that the spacing can be checked as well as
        // the content.
        var run = host.Invoke(() => new ScrollingTextRunner(t => shown.Add((t, Time.GameTime))).Run(text, 0.05f, CancellationToken.None));
        // One second is ample: the longest case has six showings, so five gaps of 0.05, or 0.25
        // seconds.
        host.Step(1f);
        Assert.True(run.IsCompletedSuccessfully);
        Assert.Equal(expected, shown.Select(s => s.Text));
        for (int i = 1; i < shown.Count; i++)
        {
            Assert.Equal(0.05, shown[i].At - shown[i - 1].At, 2);
        }
    }

    [Fact]
    public void A_cancelled_reveal_shows_the_whole_text_at_once_and_completes_without_error()
    {
        using var host = new HeadlessHost();
        var shown = new List<string>();
        using var cancel = new CancellationTokenSource();
        var run = host.Invoke(() => new ScrollingTextRunner(shown.Add).Run("abcdef", 0.05f, cancel.Token));
        // Just past one interval: "a" is shown at the start and "ab" after 0.05 seconds, so the
        // cancel lands in the middle of the text.
        host.Step(0.06f);
        host.Invoke(cancel.Cancel);
        host.StepFrames(2);
        // A task that ended as cancelled would fail this check, so the runner has to absorb the
        // cancellation itself.
        Assert.True(run.IsCompletedSuccessfully);
        Assert.Equal(["a", "ab", "abcdef"], shown);
    }

    /// <summary>
    /// 2 and -1 are here to show that the test is equality with 1, not merely non-zero.
    /// </summary>
    public static TheoryData<int, bool> Flags => new() { { 1, true }, { 0, false }, { 2, false }, { -1, false } };

    [Theory]
    [MemberData(nameof(Flags))]
    public void Only_a_one_in_a_flag_column_reads_as_true(int column, bool expected)
    {
        // Both payloads read their flag from the third argument.
        Assert.Equal(expected, new StoryChangeEmotion(Row(StoryProcess.ChangeEmotion, 1, 2, column)).IsBrightenCharacter);
        Assert.Equal(expected, new StoryHideCharacter(Row(StoryProcess.HideCharacter, 1, 0, column)).IsSuppressCharacterDisplacement);
    }

    [Fact]
    public void Columns_become_typed_fields_keys_and_colours()
    {
        // Arguments two to four are red, green and blue and the fifth is alpha, each divided by
        // 255.
        Assert.Equal(new Color(0, 0, 0, 1), new StoryFadeOut(Row(StoryProcess.FadeOut, 1500, 0, 0, 0, 255)).Color);
        Assert.Equal(new Color(1, 1, 1, 0), new StoryFadeOut(Row(StoryProcess.FadeOut, 0, 255, 255, 255, 0)).Color);
        // Not clamped: 510 is twice the full channel.
        Assert.Equal(2f, new StoryFadeOut(Row(StoryProcess.FadeOut, 0, 510)).Color.R);

        // The arguments alternate between a text id, which becomes a "text_" key, and the event id
        // that choice leads to.
        var branch = new StoryBranch(Row(StoryProcess.Branch, 11, 901, 12, 902));
        Assert.Equal(("text_11", 901, "text_12", 902), (branch.Branch1TextName, branch.Branch1EventId, branch.Branch2TextName, branch.Branch2EventId));
        // Payloads compare by value, and the process kind of the row is not part of that value.
        Assert.Equal(new StoryDisplaySystemText(Row(StoryProcess.DisplaySystemText, 5, 1)),
            new StoryDisplaySystemText(Row(StoryProcess.DisplayCenteredSystemText, 5, 1)));

        // The second argument is looked up as color_id. 204 / 255 gives 0.8, and alpha is 1
        // because the colour row supplies none; an id with no row, such as 4 below, throws.
        StoryColor[] colors = [new() { color_id = 3, color_r = 255, color_g = 204, color_b = 64 }];
        var still = new StoryDisplayStillText(Row(StoryProcess.DisplayStillText, 7, 3), colors);
        Assert.Equal(new Color(1f, 0.8f, 64 / 255f, 1f), still.Color);
        Assert.Throws<InvalidOperationException>(() => new StoryDisplayStillText(Row(StoryProcess.DisplayStillText, 7, 4), colors));

        Assert.Equal("StoryItemData { ItemId = 3, IsRare = True }", new StoryItemData(3, true).ToString());
        Assert.Equal(new StoryItemData(3, true), new StoryItemData(3, true));
    }

    [Fact]
    public void A_centre_character_is_always_the_main_one_and_the_fix_is_logged_as_one_line()
    {
        var lines = new List<string>();
        void OnLog(LogMessage m) { if (m.Level == LogLevel.Warning) lines.Add(m.Message); }
        // The log event is static, so the handler must come off in the finally block, or it would
        // go on collecting warnings from later tests.
        Log.MessageLogged += OnLog;
        try
        {
            // The third argument asks for the secondary place; combined with the centre side, the
            // constructor replaces it with the main one and logs the warning.
            var payload = new StoryDisplayCharacter(Row(StoryProcess.DisplayCharacter, 3, (int)DisplaySide.Center, 1));
            Assert.Equal(DisplayPriority.MainCharacter, payload.PositionData.Priority);
        }
        finally
        {
            Log.MessageLogged -= OnLog;
        }
        Assert.Equal(["Centered characters can't have their priority set to SecondaryCharacterChanging the setting to MainCharacter"], lines);
        var container = new PositionContainer();
        // A failed lookup returns false and hands out a position whose side is All.
        Assert.False(container.TryGetPosition(9, out var empty));
        Assert.Equal(DisplaySide.All, empty.Side);
    }

    [Fact]
    public void A_refused_story_load_still_calls_the_completion()
    {
        using var host = new HeadlessHost();
        GameRun.Reset();
        try
        {
            SceneManager.RegisterScene("StoryTestOther", _ => { });
            int finished = 0;
            host.Invoke(() =>
            {
                // The transition and the start share one Invoke, so no frame runs between them and
                // the loader is still busy when the story asks to load.
                SceneLoader.TransitionToScene("StoryTestOther", LoadSceneMode.Additive);
                StoryPlayer.Start(101, false, 0, false, () => finished++, restoreMusic: true);
            });
            // No frame has been stepped yet, so the completion ran inside Start itself.
            Assert.Equal(1, finished);
        }
        finally
        {
            // Lets the pending scene load run before the state is reset.
            host.StepFrames(2);
            GameRun.Reset();
        }
    }

    [Fact]
    public void The_final_story_ends_on_the_game_end_dialog_unless_replayed()
    {
        using var host = new HeadlessHost();
        GameRun.Reset();
        var config = new StoryConfig { game_end_story_id = 210 };
        int finished = 0;
        host.Invoke(() =>
        {
            // Two endings that complete at once: the final story as a replay, and a story whose id
            // is not game_end_story_id.
            StoryEndService.HandleStoryEnd(210, () => finished++, isStoryReview: true, config);
            StoryEndService.HandleStoryEnd(122, () => finished++, isStoryReview: false, config);
        });
        Assert.Equal(2, finished);
        // Only the third ending opens the dialog, so its scene is registered just before it.
        SceneManager.RegisterScene(SceneName.CommonDialogMessageSceneName, _ => { });
        host.Invoke(() => StoryEndService.HandleStoryEnd(210, () => finished++, isStoryReview: false, config));
        // The count stays at 2 while the dialog scene loads: the completion is held back, not
        // called along with the load.
        Assert.Equal(2, finished);
        Assert.True(SceneLoader.IsLoading);
        host.StepFrames(2);
        GameRun.Reset();
    }
}
