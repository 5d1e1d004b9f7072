/*
 * Drives the speech balloons and the system box of a played story and reads back their size,
 * position, scale, colour and sprite. The constructor plays story 114 and steps 0.1 s before a
 * test touches the view. Openings and closings are started inside Host.Invoke; Step or StepFrames
 * then advances the scene so their animations can run.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;
using Kestrune.StoryScene;

namespace Kestrune.Tests.Story;

/// <summary>The balloons' sizing, edges and opening rules, on a balloon of the real story scene.</summary>
public sealed class DialogViewTests : IDisposable
{
    private readonly StorySceneHost _host = new();
    private readonly StoryView _view;

    public DialogViewTests()
    {
        // Story 114 speaks in the centre only, so the left balloon is the test's own.
        _view = _host.Play(114);
        _host.Step(0.1f);
    }

    public void Dispose() => _host.Dispose();

    private DialogView Left => _view.ConversationView.LeftDialog;

    [Fact]
    public void A_short_line_gets_the_smallest_balloon_and_a_long_one_is_capped_in_width_and_grows_in_height()
    {
        Left.ResizeDialog("Hi");
        var small = Left.DialogTransform.SizeDelta;
        // "Hi" needs less than the minimum width, so the width is exactly the minimum, while the
        // height is just bounded from below.
        Assert.Equal(DialogBaseView.MinDialogWidth, small.X);
        Assert.True(small.Y >= DialogBaseView.MinDialogHeight);
        // Eight copies of the phrase give 231 characters. The width stops at 930, so the rest has
        // to wrap and raise the height.
        Left.ResizeDialog(string.Join(" ", Enumerable.Repeat("a rather long line of speech", 8)));
        var big = Left.DialogTransform.SizeDelta;
        Assert.Equal(930f, big.X);
        Assert.True(big.Y > small.Y);
    }

    [Fact]
    public void Edge_rules_start_from_the_default_position_and_keep_the_balloon_on_screen()
    {
        var center = _view.ConversationView.RightDialog;
        center.ConstrainInsideLeftScreenEdge = true;
        center.ResizeDialog(string.Join(" ", Enumerable.Repeat("wide", 60)));
        var rect = center.DialogTransform.WorldRect;
        // Half a unit of slack absorbs rounding in the world rectangle.
        Assert.True(rect.XMin >= DialogBaseView.LeftScreenEdgeLimit - 0.5f);
        Assert.True(rect.XMax <= DialogBaseView.RightScreenEdgeLimit + 0.5f);
        center.ResizeDialog("Hi");
        // The long text may have shifted the balloon to fit the screen. A resize has to begin
        // again from DefaultPosition, or shifts would add up from line to line.
        Assert.Equal(center.DefaultPosition, center.DialogTransform.AnchoredPosition);
    }

    [Fact]
    public void Opening_while_the_closing_runs_waits_for_it_and_the_balloon_stays_active()
    {
        // An opening of 0.2 s gets 0.3 s to finish, so the closing below starts from a fully open
        // balloon.
        _host.Host.Invoke(() => Left.Open(0.2f, "N", "line", DialogType.Default, CancellationToken.None).LogExceptionsFromTaskAsync());
        _host.Step(0.3f);
        Task? reopen = null;
        // Both calls share one Invoke, so no frame passes between them and the closing is still
        // running when Open is called.
        _host.Host.Invoke(() =>
        {
            Left.Hide(0.2f, CancellationToken.None);
            reopen = Left.Open(0.2f, "N", "again", DialogType.Shout, CancellationToken.None);
        });
        bool everInactive = false;
        // Checked frame by frame, because a balloon that went inactive for a single frame and came
        // back would pass a check made at the end.
        for (int i = 0; i < 40; i++)
        {
            _host.Host.StepFrames(1);
            everInactive |= !Left.IsOpen;
        }
        Assert.True(reopen!.IsCompletedSuccessfully, reopen.Exception?.ToString() ?? reopen.Status.ToString());
        Assert.False(everInactive);
        Assert.Equal(1f, Left.DialogTransform.LocalScale.X, 3);
        Assert.Same(StoryArt.Shout, Left.DialogImage!.Sprite);
    }

    [Fact]
    public void A_cancelled_token_completes_the_opening_at_once()
    {
        using var cancel = new CancellationTokenSource();
        _host.Host.Invoke(() => Left.Open(5f, "N", "line", DialogType.Thinking, cancel.Token).LogExceptionsFromTaskAsync());
        _host.Host.StepFrames(2);
        // Two frames into a 5 s opening the scale is still below 1, so the full scale after the
        // cancel can't come from the animation having ended.
        Assert.True(Left.DialogTransform.LocalScale.X < 1f);
        _host.Host.Invoke(cancel.Cancel);
        Assert.Equal(1f, Left.DialogTransform.LocalScale.X, 3);
    }

    [Fact]
    public void The_next_icon_blinks_from_transparent_hides_at_once_and_stays_off_for_good_when_disabled()
    {
        var icon = Left.NextIcon!;
        Left.ShowNextIcon();
        _host.Step(0.5f);
        // Both ends are left out of the range: the icon must be partway through a blink.
        Assert.InRange(icon.IconImage!.Color.A, 0.05f, 0.95f);
        // Showing the icon again restarts the blink at alpha 0, checked before another step can
        // change it.
        Left.ShowNextIcon();
        Assert.Equal(0f, icon.IconImage.Color.A);
        Left.HideNextIcon();
        Assert.False(icon.IsShown);
        Left.DisableNextArrowIconPermanently();
        Left.ShowNextIcon();
        Assert.False(icon.IsShown);
    }

    [Fact]
    public void A_centred_text_set_while_the_system_box_waits_to_open_stays_centred()
    {
        var system = _view.SystemDialog;
        _host.Host.Invoke(() => system.Open(0.2f, "first", SystemDialogType.System, CancellationToken.None).LogExceptionsFromTaskAsync());
        _host.Host.StepFrames(2);
        _host.Host.Invoke(() =>
        {
            // The second opening waits for the first one's scale; its centred text arrives meanwhile.
            system.Open(0.2f, "second", SystemDialogType.Monologue, CancellationToken.None).LogExceptionsFromTaskAsync();
            system.SetCompleteTextCentered("second");
            system.DisplayTextCentered("sec");
        });
        // Half a second covers what is left of the first 0.2 s opening and the whole second one.
        _host.Step(0.5f);
        Assert.Equal(TextAnchor.MiddleCenter, system.Text.Alignment);
        Assert.Same(StoryArt.MonologueBox, system.DialogImage!.Sprite);
    }

    [Fact]
    public void An_unknown_balloon_style_is_refused()
    {
        var open = _host.Host.Invoke(() => Left.Open(0.2f, "N", "line", (DialogType)7, CancellationToken.None));
        _host.Host.StepFrames(2);
        // The refusal arrives through the returned task, whose Exception is an AggregateException,
        // hence InnerException.
        Assert.IsType<ArgumentOutOfRangeException>(open.Exception?.InnerException);
    }
}
