using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;
using Kestrune.StoryScene;

namespace Kestrune.Tests.Story;

/// <summary>Sample stories played in the real story scene on the manual clock, with screenshots at the frames
/// a player would look at.</summary>
public sealed class StorySceneTests : IDisposable
{
    private readonly StorySceneHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_story_that_opens_on_a_still_wipes_it_in_reveals_its_narration_and_returns_to_the_scene()
    {
        var view = _host.Play(101);
        _host.Step(0.5f);
        Assert.True(view.StillView.Cover.IsShown);
        Assert.False(view.BackgroundCover.IsShown);
        _host.Shot("101-1-still-wipe");

        _host.Step(0.8f);
        // Half revealed: the whole line is laid out and shown only in part, so lines do not move.
        Assert.InRange(view.StillView.Text.ShownLength, 1, view.StillView.Text.Value.Length - 1);
        Assert.Equal("Long ago, by the shore of the lake, lived the finest alchemist in town.\n", view.StillView.Text.PlainText);
        _host.Shot("101-2-still-narration-half");
        _host.Tap();
        Assert.True(view.StillView.Text.ShownLength >= view.StillView.Text.Value.Length);
        Assert.True(view.StillView.NextIcon!.IsShown);

        Assert.True(_host.TapUntil(() => view.CenteredTextDialog.IsOpen));
        // Leaving the still put the story's own cover up at once and faded the still out.
        Assert.True(view.BackgroundCover.IsShown);
        Assert.False(view.StillView.IsStillShown);
        _host.Step(0.5f);
        _host.Shot("101-3-centred-narration");

        Assert.True(_host.TapUntil(() => view.ConversationView.CenterDialog.IsOpen));
        _host.Step(3f);
        var portrait = view.ConversationView.Center;
        Assert.True(portrait.IsShown);
        Assert.Equal("bustup_1", portrait.CurrentSkinName);
        Assert.Equal("Merevin", view.ConversationView.CenterDialog.CharacterNameText!.Value);
        _host.Shot("101-4-centre-speaker");
    }

    [Fact]
    public void Two_characters_share_a_side_the_speaker_stays_bright_and_a_walk_off_takes_one_away()
    {
        var view = _host.Play(107);
        var c = view.ConversationView;
        _host.Step(2.5f);
        // Quenna joined Merevin on the left: both stand at their own places of the side.
        Assert.Equal(0f, c.LeftMain.Skeleton.RectTransform.LocalPosition.X, 1);
        Assert.Equal(0f, c.LeftSecondary.Skeleton.RectTransform.LocalPosition.X, 1);
        Assert.True(c.RightDialog.IsOpen);
        Assert.True(c.RightMain.IsBright);
        Assert.False(c.LeftMain.IsBright);
        Assert.True(c.LeftDialog.IsDark || !c.LeftDialog.IsOpen);
        _host.Shot("107-1-three-on-stage");

        Assert.True(_host.TapUntil(() => c.LeftDialog.IsOpen && c.LeftDialog.CharacterNameText!.Value == "Quenna"));
        _host.Step(3f);
        // The line is wider than the smallest balloon and stays inside the screen.
        var box = c.LeftDialog.DialogTransform.WorldRect;
        Assert.InRange(box.Width, DialogBaseView.MinDialogWidth, 930f);
        Assert.True(box.XMin >= DialogBaseView.LeftScreenEdgeLimit - 1f);
        _host.Shot("107-2-second-place-speaks");

        _host.Tap();
        _host.Step(1f);
        // Quenna faded out and was the left side's last speaker: her balloon closed and Merevin went back to the middle.
        Assert.False(c.LeftSecondary.IsShown);
        Assert.Equal(c.LeftMain.LocalCenterX, c.LeftMain.Skeleton.RectTransform.LocalPosition.X, 1);
        Assert.True(_host.TapUntil(() => view.ConversationView.RightDialog.Text.PlainText.StartsWith("An exploration")));
        // The first tap finishes the line, the second goes on: the balloons close and Daskel walks off.
        _host.Tap();
        _host.Step(0.3f);
        _host.Tap();
        _host.Step(0.8f);
        Assert.True(c.RightMain.IsShown);
        Assert.False(c.RightDialog.IsOpen);
        _host.Shot("107-3-walking-off");
        _host.Step(2f);
        Assert.False(c.RightMain.IsShown);
        Assert.False(c.RightDialog.IsOpen);
    }

    [Fact]
    public void The_curtain_falls_over_the_scene_and_a_lifted_portrait_stays_above_it()
    {
        var view = _host.Play(122);
        var c = view.ConversationView;
        Assert.True(_host.TapUntil(() => view.FadeCurtain.IsShown && c.LeftMain.SortingOrder > CharacterPortraitView.PortraitBaseSortingOrder + 10, 10));
        _host.Step(1.5f);
        Assert.Equal(CharacterPortraitView.PortraitBaseSortingOrder + c.LeftMain.ZOrder + 10, c.LeftMain.SortingOrder);
        Assert.True(StoryScene.StoryScene.FadeCurtainSortingOrder < c.LeftMain.SortingOrder);
        Assert.True(StoryScene.StoryScene.FadeCurtainSortingOrder > c.RightMain.SortingOrder);
        _host.Shot("122-1-above-the-curtain");
        Assert.True(_host.TapUntil(() => !view.FadeCurtain.IsShown, 6));
        Assert.Equal(CharacterPortraitView.PortraitBaseSortingOrder + c.LeftMain.ZOrder, c.LeftMain.SortingOrder);
    }

    [Theory]
    [InlineData(0, 901)]
    [InlineData(1, 902)]
    public void A_branch_waits_for_a_choice_and_plays_the_chosen_story(int option, int storyId)
    {
        var view = _host.Play(206);
        Assert.True(_host.TapUntil(() => view.StoryBranchView.IsOpen));
        _host.Step(0.5f);
        Assert.False(view.IsContinueEnabled);
        _host.Shot($"206-choice");
        // A tap beside the choices changes nothing.
        _host.Host.Tap(540, 300);
        _host.Step(1f);
        Assert.True(view.StoryBranchView.IsOpen);

        _host.TapOn(view.StoryBranchView.OptionButtons[option].RectTransform);
        _host.Step(0.5f);
        Assert.False(view.StoryBranchView.IsOpen);
        Assert.True(view.IsContinueEnabled);
        Assert.Equal(storyId.ToString(), view.StoryIdText!.Value);
        _host.Step(2f);
        _host.Shot($"206-after-choice-{option}");
        Assert.True(_host.TapUntil(() => !_host.StoryLoaded));
        Assert.Equal(1, _host.Finished);
    }

    [Fact]
    public void A_monologue_keeps_its_box_open_over_its_rows_and_the_centred_system_text_reveals_in_place()
    {
        var view = _host.Play(102);
        var system = view.SystemDialog;
        Assert.True(_host.TapUntil(() => system.IsOpen));
        _host.Step(0.5f);
        // A monologue: the dark-on-parchment style with the dark next icon.
        Assert.Same(StoryArt.MonologueBox, system.DialogImage!.Sprite);
        Assert.Equal(Theme.Story.MonologueInk, system.Text.Color);
        _host.Shot("102-1-monologue");
        Assert.True(_host.TapUntil(() => system.Text.PlainText.StartsWith("(What would")));
        Assert.True(_host.TapUntil(() => system.Text.Alignment == TextAnchor.MiddleCenter));
        _host.Step(0.6f);
        // Centred and half revealed: the whole text is laid out, shown only in part.
        Assert.InRange(system.Text.ShownLength, 1, system.Text.Value.Length - 1);
        Assert.Equal(TextAnchor.MiddleCenter, system.Text.Alignment);
        Assert.True(system.IsOpen);
        _host.Shot("102-2-centred-system-text");
        Assert.True(_host.TapUntil(() => !system.IsOpen));
        Assert.True(view.ConversationView.LeftDialog.IsOpen);
    }

    [Fact]
    public void An_item_pops_up_over_the_scene_and_goes_with_the_next_kind_of_step()
    {
        var view = _host.Play(111);
        Assert.True(_host.Host.StepUntil(() => view.ItemIconDialogView.IsShown, 120));
        _host.Step(0.3f);
        Assert.NotNull(view.ItemIconDialogView.IconImage.Sprite);
        Assert.Equal(1f, view.ItemIconDialogView.IconGroup.LocalScale.X, 2);
        _host.Shot("111-item");
        _host.Step(2.5f);
        Assert.False(view.ItemIconDialogView.IsShown);
        Assert.True(view.ConversationView.LeftDialog.IsOpen);
    }

    [Fact]
    public void A_voice_from_off_stage_speaks_in_its_side_balloon_with_nobody_highlighted()
    {
        var view = _host.Play(130);
        var c = view.ConversationView;
        Assert.True(_host.TapUntil(() => c.RightDialog.IsOpen));
        _host.Step(3f);
        Assert.False(c.RightMain.IsShown);
        Assert.False(c.LeftMain.IsBright);
        Assert.Equal(c.RightDialogPositions[(int)DisplayPriority.SecondaryCharacter], c.RightDialog.RectTransform.AnchoredPosition.X);
        _host.Shot("130-voice");
    }

    [Fact]
    public void Skip_asks_first_and_then_ends_the_story_with_its_fade()
    {
        var view = _host.Play(102);
        var model = _host.Model!;
        _host.Step(1f);
        _host.TapOn(view.CloseEventButton.RectTransform);
        _host.Step(0.6f);
        var confirm = EngineObject.FindObjectsOfType<CommonDialogButtonView>().Single(b => b.Label?.Value == "Skip");
        _host.Shot("102-skip-dialog");
        _host.TapOn(confirm.Button.RectTransform);
        _host.Step(0.5f);
        Assert.True(model.IsStoryComplete);
        Assert.InRange(view.ViewGroup.Alpha, 0.01f, 0.99f);
        _host.Step(1f);
        Assert.False(_host.StoryLoaded);
        Assert.Equal(1, _host.Finished);
    }

    [Fact]
    public void The_final_story_plays_on_by_itself_without_skip_and_ends_on_the_game_end_dialog()
    {
        var view = _host.Play(210);
        var model = _host.Model!;
        _host.Step(0.2f);
        Assert.False(view.CloseEventButton.GameObject.ActiveSelf);
        Assert.True(_host.TapUntil(() => model.IsTapToContinueDisabled));
        // From here on taps do nothing and the story moves on by itself, to its end.
        Assert.True(_host.Host.StepUntil(() => !_host.StoryLoaded, 60 * 20));
        _host.Host.StepFrames(30);
        Assert.Equal(0, _host.Finished);
        var ok = EngineObject.FindObjectsOfType<CommonDialogButtonView>().Single();
        _host.Shot("210-game-end-dialog");
        _host.TapOn(ok.Button.RectTransform);
        _host.Step(1f);
        Assert.Equal(1, _host.Finished);
    }

    [Fact]
    public void A_replay_keeps_the_skip_button_and_completes_without_the_game_end_dialog()
    {
        var view = _host.Play(210, replay: true);
        _host.Step(0.2f);
        Assert.True(view.CloseEventButton.GameObject.ActiveSelf);
        _host.TapOn(view.CloseEventButton.RectTransform);
        _host.Step(0.6f);
        var confirm = EngineObject.FindObjectsOfType<CommonDialogButtonView>().Single(b => b.Label?.Value == "Skip");
        _host.TapOn(confirm.Button.RectTransform);
        _host.Step(1.5f);
        Assert.Equal(1, _host.Finished);
        Assert.Empty(EngineObject.FindObjectsOfType<CommonDialogButtonView>());
    }

    [Fact]
    public void A_tap_during_the_end_fade_ends_the_fade_at_once()
    {
        var view = _host.Play(114);
        var model = _host.Model!;
        Assert.True(_host.TapUntil(() => model.IsStoryComplete));
        _host.Tap();
        _host.Host.StepFrames(1);
        Assert.Equal(0f, view.ViewGroup.Alpha);
        _host.Step(1f);
        Assert.Equal(1, _host.Finished);
    }
}

/// <summary>A portrait holding its pose and a text that stays are drawn from copies; the copies must look like
/// the portrait drawn part by part and the text drawn glyph by glyph.</summary>
public sealed class PortraitCopyTests : IDisposable
{
    private readonly StorySceneHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Held_portraits_and_texts_drawn_from_their_copies_look_like_the_ones_drawn_directly()
    {
        var view = _host.Play(103);
        _host.Step(4f);
        var portraits = EngineObject.FindObjectsOfType<PortraitSkeletonGraphic>().Where(p => p.GameObject.ActiveInHierarchy).ToList();
        var texts = EngineObject.FindObjectsOfType<StoryRichText>().Where(t => t.GameObject.ActiveInHierarchy && t.Value.Length > 0).ToList();
        Assert.NotEmpty(portraits);
        Assert.NotEmpty(texts);
        _host.Host.RenderNow();
        _host.Host.RenderNow();
        Assert.All(portraits, p => Assert.True(p.IsDrawnFromCache));
        Assert.All(texts, t => Assert.True(t.IsDrawnFromCopy));
        using var cached = _host.Host.Capture();
        foreach (var p in portraits)
            p.UseCache = false;
        foreach (var t in texts)
            t.UseCopy = false;
        _host.Host.RenderNow();
        using var direct = _host.Host.Capture();
        long difference = 0;
        for (int y = 0; y < cached.Height; y += 2)
            for (int x = 0; x < cached.Width; x += 2)
            {
                var a = cached.GetPixel(x, y);
                var b = direct.GetPixel(x, y);
                difference += Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue);
            }
        double perPixel = difference / (cached.Width * cached.Height / 4.0);
        Assert.True(perPixel < 2.5, $"mean channel difference {perPixel:0.00}");
    }
}

/// <summary>The window draws a story again only where it changed (a line revealing, a portrait moving): every such
/// frame must match the frame drawn whole.</summary>
public sealed class StoryWindowFrameTests : IDisposable
{
    private readonly StorySceneHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_story_drawn_in_part_matches_it_drawn_whole_and_a_held_scene_draws_little()
    {
        _host.Play(103);
        var host = _host.Host;
        host.InvalidateFrame();
        var whole = new SkiaSharp.SKRectI(0, 0, host.Width, host.Height);
        int partial = 0, frames = 0, worst = 0;
        for (var frame = 0; frame < 240; frame++)
        {
            // What appeared at the start (the skip button) was drawn directly then and never again; a whole frame once
            // the balloons are in draws it from its copy, as the frames drawn whole below do.
            if (frame == 89)
                host.InvalidateFrame();
            host.StepFrames(1);
            var damage = host.RenderChanges();
            if (damage.IsEmpty || damage == whole)
                continue;
            partial++;
            if (frame < 90 || frame % 4 != 0)
                continue;
            frames++;
            using var drawn = host.CopyFrame();
            host.Render();
            using var all = host.CopyFrame();
            // A changed text or picture is drawn directly on its first frame and from its copy on the next (the window
            // keeps the first until it changes again), which rounds a scaled picture's edges apart: the frames are
            // compared once the balloons have popped in, while the line reveals and the portraits play.
            var (a, b) = (all.Bytes, drawn.Bytes);
            var apart = 0;
            for (var i = 0; i < a.Length; i += 4)
            {
                var most = Math.Max(Math.Max(Math.Abs(a[i] - b[i]), Math.Abs(a[i + 1] - b[i + 1])), Math.Max(Math.Abs(a[i + 2] - b[i + 2]), Math.Abs(a[i + 3] - b[i + 3])));
                if (most > 1)
                    apart++;
            }
            worst = Math.Max(worst, apart);
            host.InvalidateFrame();
            host.RenderChanges();
        }
        Assert.True(partial > 20 && frames > 0, $"{partial} frames drawn in part");
        Assert.True(worst == 0, $"{worst} pixels more than a level apart");
    }
}

/// <summary>The back key during a story asks to skip it, and leaves the screen under the story alone.</summary>
public sealed class StoryBackKeyTests : IDisposable
{
    private readonly StorySceneHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_back_key_asks_to_skip_and_cancelling_goes_on_with_the_story()
    {
        _host.Play(102);
        _host.Step(1f);
        _host.Host.PressKey(Key.Escape);
        _host.Step(0.6f);
        Assert.Equal("Skip", _host.Game.Dialog?.TitleText);
        _host.Game.PressDialogButton(0);
        Assert.Null(_host.Game.Dialog);
        Assert.True(_host.StoryLoaded);
    }

    [Fact]
    public void Without_a_skip_button_the_back_key_asks_to_quit_as_on_a_screen_with_no_way_back()
    {
        _host.Play(210);
        _host.Step(1f);
        _host.Host.PressKey(Key.Escape);
        _host.Step(0.6f);
        Assert.Equal("Closing the App", _host.Game.Dialog?.TitleText);
        Assert.True(_host.StoryLoaded);
    }
}

/// <summary>The story's developer display (the developer menu's "Story Debug Display") reads in the run's language:
/// its toggles were Japanese in an English run.</summary>
public sealed class StoryDebugDisplayTests
{
    [Theory]
    [InlineData(LanguageType.English, "Auto", "Rapid Tap")]
    [InlineData(LanguageType.Japanese, "オート", "連打")]
    public void TheDeveloperTogglesReadInTheRunsLanguageAndFit(LanguageType language, string autoContinue, string autoTap)
    {
        using var host = new StorySceneHost(language);
        StoryView.IsDebugDisplayOn = () => true;
        var view = host.Play(102);
        host.Step(0.5f);
        Assert.True(view.DebugGroup.ActiveInHierarchy);
        var labels = new[] { view.AutoContinueToggle!, view.AutoCancelToggle! }.Select(t => t.GetComponentInChildren<Text>()!).ToList();
        Assert.Equal([autoContinue, autoTap], labels.Select(l => l.Value));
        Assert.All(labels, l => Assert.True(l.PreferredWidth <= l.RectTransform.Rect.Width + 1f, $"\"{l.Value}\" runs out of its toggle"));
        host.Game.Screenshot($"story-debug-display-{language}");
    }
}
