/*
 * Tests the three previews reached from the developer menu: stories, music and character
 * skeletons. Apart from the check of the story input, the tests start with MenuOverTitle(), tap a
 * button of the open DebugView, wait until the preview's model is live and then work its view.
 * What the lists show is compared with MasterData.Instance, so the expected values follow the
 * loaded data. The lists keep the order of that data, and the loops rely on this when they pick by
 * index.
 */
using Kestrune.DevTools;
using Kestrune.Engine;
using Kestrune.Login;

namespace Kestrune.Tests.DevTools;

/// <summary>The story preview plays any story from the developer menu after the server's data check; the music player
/// lists every clip and gives the music back when it closes.</summary>
public sealed class PreviewToolsTests(LocalServer server) : IClassFixture<LocalServer>, IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so this runs before each one, on the shared
    /// fixture.
    /// </summary>
    private readonly LocalServer _server = server.Fresh();
    private readonly TempFolder _device = new();

    public void Dispose() => _device.Dispose();

    /// <summary>
    /// Gives a host with the developer menu already open over the title and an account registered.
    /// The caller disposes it.
    /// </summary>
    private GameHost MenuOverTitle() => DeveloperMenu.OverTitle(_server, _device.Path, registered: true);

    /// <summary>
    /// A blank first row means 0, so ("1001", "") gives (1001, 0). A story id that is blank or not
    /// a number, or a first row that is not a number, gives null for the whole input. The expected
    /// processId is read when storyId is set, so a valid row must give both.
    /// </summary>
    [Theory]
    [InlineData("1001", "", 1001, 0)]
    [InlineData("7", "12", 7, 12)]
    [InlineData("abc", "", null, null)]
    [InlineData("1001", "x", null, null)]
    [InlineData("", "", null, null)]
    public void TheInputIsAStoryIdAndAnOptionalFirstRow(string story, string process, int? storyId, int? processId) =>
        Assert.Equal(storyId is null ? null : (storyId.Value, processId!.Value), StoryDebugModel.CheckInput(story, process));

    /// <summary>
    /// Tries a blank id, an unknown id and a real one in the same preview, so the two refusals are
    /// also shown to leave it usable.
    /// </summary>
    [Fact]
    public void TheStoryPreviewPlaysAStoryFromItsFirstRowAndReturnsToTheTitle()
    {
        using var game = MenuOverTitle();
        // Taken from the loaded data, so the test does not depend on a certain story being there.
        var storyId = MasterData.Instance!.storyList[0].story_id;
        game.TapAndSettle(EngineObject.FindObjectOfType<DebugView>()!.StoryDebugButton!);
        game.WaitUntil(() => EngineObject.FindObjectOfType<StoryDebugModel>()?.IsLive == true, "the story preview");
        var view = EngineObject.FindObjectOfType<StoryDebugView>()!;
        view.StoryIdInputField!.Text = "";
        game.TapAndSettle(view.PlayButton!);
        // Input that can't be read is answered in the log, while an unknown id, below, gets a
        // dialog.
        Assert.Contains(StoryDebugModel.InvalidInputLog, game.AllLines());
        Assert.False(game.IsLoaded(Kestrune.StoryScene.StorySceneNames.Story));

        // A story that is not in the data says so, and nothing plays.
        view.StoryIdInputField!.Text = "999999";
        game.TapAndSettle(view.PlayButton!);
        game.WaitUntil(() => game.Dialog?.TitleText == StoryDebugModel.NoStoryTitle, "the no-story dialog");
        game.Settle();
        game.PressDialogButton(0);
        Assert.False(game.IsLoaded(Kestrune.StoryScene.StorySceneNames.Story));

        // The invariant culture keeps the digits plain whatever the machine's settings.
        view.StoryIdInputField!.Text = storyId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        game.TapAndSettle(view.PlayButton!);
        game.WaitUntil(() => game.IsLoaded(Kestrune.StoryScene.StorySceneNames.Story), "the story");
        game.Settle(1f);
        var story = EngineObject.FindObjectOfType<Kestrune.StoryScene.StoryModel>()!;
        Assert.Equal(storyId, story.StoryId);
        // The test does not touch the first-row field, so the story must start at row 0.
        Assert.Equal(0, story.StartProcessId);
    }

    [Fact]
    public void TheMusicPlayerListsEveryClipAndClosingGivesTheMusicBack()
    {
        using var game = MenuOverTitle();
        // The music of the title, kept to be compared by reference once the player has closed.
        var before = SoundManager.Instance.CurrentlyPlayingMusic;
        game.TapAndSettle(EngineObject.FindObjectOfType<DebugView>()!.MusicPlayer!);
        game.WaitUntil(() => EngineObject.FindObjectOfType<DebugMusicPlayerModel>()?.IsLive == true, "the music player");
        game.Settle();
        var view = EngineObject.FindObjectOfType<DebugMusicPlayerView>()!;
        var rows = MasterData.Instance!.audioClipList;
        // Same names in the same order as the table, which lets the loop below pick rows[i] by
        // setting the dropdown to i.
        Assert.Equal(rows.Select(r => r.clip_name), view.Dropdown!.Options);
        Assert.Equal(rows.Select(r => "audioclip_" + r.clip_name), view.Entries.Select(e => e.AudioClipName));
        // Opening the player stops the music; without that, a clip heard later might not be the
        // player's own.
        Assert.Null(SoundManager.Instance.CurrentlyPlayingMusic);

        // Every clip plays as music.
        for (int i = 0; i < rows.Count; i++)
        {
            view.Dropdown.Value = i;
            game.TapAndSettle(view.PlayAsBgm!, 0.1f);
            // The clip's object name carries the prefix "audioclip_", which the list leaves out.
            Assert.Equal("audioclip_" + rows[i].clip_name, SoundManager.Instance.CurrentlyPlayingMusic?.Name);
        }
        // The last clip of the loop is still playing as music here, so the stop button has
        // something to stop after the sound effect.
        game.TapAndSettle(view.PlayAsSe!, 0.1f);
        game.TapAndSettle(view.StopBgmButton!, 0.1f);
        Assert.Null(SoundManager.Instance.CurrentlyPlayingMusic);
        game.Host.PressKey(Key.Escape);
        game.Settle();
        Assert.False(game.IsLoaded(DevToolsSceneNames.DebugMusicPlayer));
        Assert.True(game.IsLoaded(DevToolsSceneNames.Debug));
        // Same and not Equal: it has to be the very clip object that played before, not another of
        // the same name.
        Assert.Same(before, SoundManager.Instance.CurrentlyPlayingMusic);
    }

    /// <summary>
    /// Works the three lists one after another. Each loop leaves its list on a known entry, and the
    /// steps after it count on that.
    /// </summary>
    [Fact]
    public void TheSkeletonPreviewCyclesEveryCharacterAnimationAndEmotion()
    {
        using var game = MenuOverTitle();
        game.TapAndSettle(EngineObject.FindObjectOfType<DebugView>()!.OpenSkeletonDebuggerButton!);
        game.WaitUntil(() => EngineObject.FindObjectOfType<SkeletonDebugModel>()?.IsLive == true, "the skeleton preview");
        game.Settle();
        var view = EngineObject.FindObjectOfType<SkeletonDebugView>()!;
        var character = view.Character!;
        // In table order, so index i of the list stands for ids[i].
        var ids = MasterData.Instance!.characterSkeletonList.Select(c => c.id).ToList();
        Assert.Equal(ids.Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), view.CharacterIds!.Options);
        // This order must match the numbers of SkeletonCharacter.Emotion, because the loop below
        // casts the list's index to the enum.
        Assert.Equal(["Default", "Smile", "Anger", "Damage"], view.Emotions!.Options);
        Assert.Equal(character.SkeletonGraphic!.SkeletonData!.Animations.Select(a => a.Name), view.Animations!.Options);
        Assert.Equal(ids[0], character.CurrentCharacterId);
        // It opens playing the animation its list shows, with that animation's face, not in the set-up pose.
        Assert.Equal(view.Animations.Options[0], character.SkeletonGraphic.AnimationState!.GetCurrent(0)?.Animation.Name);
        // An empty face slot would mean that the animation's own face had not been applied.
        Assert.NotNull(character.SkeletonGraphic.Skeleton!.FindSlot("face")!.Attachment);

        for (int i = 0; i < ids.Count; i++)
        {
            view.CharacterIds.Value = i;
            // One frame is enough for the pick to take effect; the test fails if the change needs
            // longer.
            game.Host.StepFrames(1);
            Assert.Equal(ids[i], character.CurrentCharacterId);
        }
        // Read after the character loop, so these are the animations listed for the last
        // character.
        var animations = view.Animations.Options;
        // From the last, so that each pick is a change (the list shows the first at the start).
        for (int i = animations.Count - 1; i >= 0; i--)
        {
            view.Animations.Value = i;
            game.Host.StepFrames(1);
            // Track 0 is the one the preview plays on.
            Assert.Equal(animations[i], character.SkeletonGraphic.AnimationState!.GetCurrent(0)?.Animation.Name);
        }
        // Covers Smile, Anger and Damage and ends on 3, the entry that the last steps start from.
        for (int i = 1; i < 4; i++)
        {
            view.Emotions.Value = i;
            game.Host.StepFrames(1);
            Assert.Equal((SkeletonCharacter.Emotion)i, character.CurrentEmotion);
        }
        // Another animation clears the face; the same emotion again then changes nothing, another shows again.
        view.Animations.Value = 1;
        // The animation loop ended on entry 0, so picking 1 is a change and clears the emotion.
        game.Host.StepFrames(1);
        Assert.Null(character.CurrentEmotion);
        // The emotion list still stands on 3, so setting 3 is no change and the cleared face stays
        // cleared.
        view.Emotions.Value = 3;
        Assert.Null(character.CurrentEmotion);
        // From 3 to 1 is a change, so Smile is set at once, with no frame in between.
        view.Emotions.Value = 1;
        Assert.Equal(SkeletonCharacter.Emotion.Smile, character.CurrentEmotion);

        game.Host.PressKey(Key.Escape);
        // Closing this preview leads back to the title, whereas the music player returns to the
        // developer menu. Both scenes are checked, so the wait ends when the title is there and
        // the preview is gone.
        game.WaitUntil(() => game.IsLoaded(LoginSceneNames.Login) && !game.IsLoaded(DevToolsSceneNames.SkeletonDebug), "the title again");
    }
}
