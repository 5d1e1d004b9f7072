/*
 * Runs the shared header, popups and dialogs inside a headless-style game host, checking their
 * state and saving a picture of each. A test goes to a sandbox page with Open, presses the page's
 * own buttons with TapButton, steps frames until the widget has settled, then reads the live
 * objects and calls Shot. The widgets read process-wide statics, so the constructor clears those
 * and loads the sample data before each test, and Dispose clears them again. Frames advance only
 * when a test steps the host, so the step counts decide which moment of an animation is seen.
 */
using Kestrune.Common.Header;
using Kestrune.Engine;
using Kestrune.Sandbox;
using Kestrune.UserDatas;

namespace Kestrune.Tests.SharedUi;

/// <summary>Each shared widget and dialog opened on its sandbox page over the sample data, and photographed.</summary>
[Collection(GameDataCollection.Name)]
public sealed class SharedUiSandboxTests : IDisposable
{
    /// <summary>
    /// Built by a field initialiser, so the host already exists when the constructor body clears
    /// the statics and loads data.
    /// </summary>
    private readonly GameHost _shell = new();

    public SharedUiSandboxTests()
    {
        // The statics are emptied before the sample data goes in, so nothing an earlier test left
        // there carries over.
        MasterData.Instance = null;
        Localization.Instance = null;
        UserData.ResetInstance();
        ItemIconService.ResetForTests();
        SharedUiPages.EnsureSampleData();
        // Blocks for up to ten seconds so that icons are loaded before a page is opened and
        // photographed.
        ItemIconService.PreloadIconsAsync().Wait(TimeSpan.FromSeconds(10));
    }

    public void Dispose()
    {
        // The host goes first, so the statics are emptied only once it has been disposed.
        _shell.Dispose();
        MasterData.Instance = null;
        Localization.Instance = null;
        UserData.ResetInstance();
        ItemIconService.ResetForTests();
        // The opener is a static delegate; setting it back keeps a replacement from reaching the
        // next test.
        HeaderView.LevelUpOpener = LevelUpModel.Open;
    }

    private void Open(string page)
    {
        SceneLoader.TransitionToScene(page, LoadSceneMode.Single);
        // The page gets five frames to load and lay itself out before a test looks for its
        // objects.
        _shell.Host.StepFrames(5);
    }

    private string Shot(string name) => Shots.Save(_shell.Host, "shared-" + name);

    private Scene? Find(string name) => SceneManager.GetSceneByName(name);

    /// <summary>
    /// Finds the button by its object's name, so "Level up" looks for "Level up Button", and First
    /// throws if there is none. The tap goes through the host at a screen position instead of
    /// invoking OnClick, so the button must really be reachable there.
    /// </summary>
    private void TapButton(string title)
    {
        var button = EngineObject.FindObjectsOfType<Button>().First(b => b.GameObject.Name == title + " Button");
        var centre = button.RectTransform.Position;
        _shell.Host.Tap(centre.X, centre.Y);
    }

    [Fact]
    public void The_header_draws_levels_and_plays_a_level_up_popup_that_closes_once()
    {
        Open(SandboxSceneNames.SharedHeader);
        // More than one header may be found, so this takes one that is active and already has
        // values to show; the sums below start from those values.
        var header = EngineObject.FindObjectsOfType<HeaderView>().First(h => h.GameObject.ActiveInHierarchy && h.Shown is not null);
        Assert.StartsWith("Lv.", header.ShopLevelText!.Value);
        Shot("header");

        // Gold counts up over 0.2 s with a bounce, gems count down; both end on the new values.
        var gold = header.Shown!.GoldCount + 1234;
        // Clamped at zero: with 20 gems the expected result is 0, not -10.
        var gems = Math.Max(0, header.Shown.GemCount - 30);
        TapButton("Gold & gems");
        // Six frames land inside the count, so the text must still differ from the final value;
        // the 0.6 s step further down then carries it past the end.
        _shell.Host.StepFrames(6);
        Assert.NotEqual(gold.ToString("#,##0.", System.Globalization.CultureInfo.InvariantCulture), header.GoldText!.Value);
        _shell.Host.Step(0.6f);
        // The trailing point in the format prints nothing without digits after it, so 12345 reads
        // "12,345".
        Assert.Equal(gold.ToString("#,##0.", System.Globalization.CultureInfo.InvariantCulture), header.GoldText.Value);
        Assert.Equal(gems.ToString("#,##0.", System.Globalization.CultureInfo.InvariantCulture), header.GemText!.Value);
        // The bounce must leave the icon at its normal size, compared to three decimals.
        Assert.Equal(1f, header.GoldIcon!.LocalScale.X, 3);

        // Taken before the tap, because the end of the update is recognised by this counter having
        // risen.
        var updatesBefore = header.UpdateCount;
        TapButton("Level up");
        Assert.True(_shell.Host.StepUntil(() => Find(SharedUiSceneNames.LevelUpScene) is not null, 300));
        _shell.Host.StepFrames(30);
        Shot("levelup");
        // Close every popup the update plays (the alchemy track may follow with its own) and confirm the
        // decoration unlocks of the new shop level, until the update ends.
        var closed = new HashSet<LevelUpLayer>();
        var unlocks = new HashSet<CommonDialogUnlockContentModel>();
        Assert.True(_shell.Host.StepUntil(() =>
        {
            // The condition runs again on each step. Add returns false for a layer already in the
            // set, so each layer is closed once, and testing ActiveSelf first keeps a layer that
            // has not begun to play from being marked too early.
            foreach (var layer in EngineObject.FindObjectsOfType<LevelUpLayer>().Where(l => l.AnimationObject!.ActiveSelf && closed.Add(l)))
            {
                layer.CloseButton!.OnClick.Invoke();
            }
            foreach (var dialog in EngineObject.FindObjectsOfType<CommonDialogUnlockContentModel>().Where(d => d.IsButtonsActive && unlocks.Add(d)))
            {
                if (unlocks.Count == 1) Shot("levelup-unlocks");
                dialog.OnClickButton(dialog.ButtonArray![0]);
            }
            // Both parts are needed: the scene can be gone between two popups while the update is
            // still running.
            return header.UpdateCount > updatesBefore && Find(SharedUiSceneNames.LevelUpScene) is null;
        }, 900));
        // One layer for the shop track, and a second if the alchemy track also rose.
        Assert.InRange(closed.Count, 1, 2);
        Shot("header-after-levelup");
        // Input blocks taken during the popups must have been released by now.
        Assert.Equal(0, _shell.BlockCount);
    }

    [Fact]
    public void A_level_up_popup_unloaded_unclosed_reports_once_and_the_header_goes_on()
    {
        var reports = new List<bool>();
        // Opened directly, without a page or header, so the list receives exactly what the popup
        // reports to its caller.
        LevelUpModel.Open(LevelTrack.Shop, 2, 3, reports.Add);
        _shell.Host.StepFrames(5);
        Assert.NotNull(Find(SharedUiSceneNames.LevelUpScene));
        SceneLoader.UnloadScene(SharedUiSceneNames.LevelUpScene);
        _shell.Host.StepFrames(5);
        // Comparing the whole list checks two things: the value is false, and it came once.
        Assert.Equal([false], reports);
    }

    [Fact]
    public void Pages_show_count_selection_items_character_and_the_unlock_dialog_of_every_kind()
    {
        Open(SandboxSceneNames.SharedCount);
        var count = EngineObject.FindObjectsOfType<SelectItemCountDialogView>().Single();
        _shell.Host.StepFrames(30);
        // Opened twice: one set of listeners, so one tap on plus adds exactly one.
        TapButton("Open");
        _shell.Host.StepFrames(30);
        count.IncreaseCountButton!.OnClick.Invoke();
        // The count starts at 1, so a second set of listeners would have given 3.
        Assert.Equal("2", count.ItemCountSelectedText!.Value);
        // At the maximum the plus and maximum buttons are grey and silent, and a press still explains why.
        count.SetCountToMaxButton!.OnClick.Invoke();
        Assert.True(count.IncreaseCountButton.IsGrayOut && count.SetCountToMaxButton.IsGrayOut);
        // Grey to the eye too: their veils show, the other end's do not.
        Assert.True(count.IncreaseCountButton.NonInteractableOverlay!.ActiveSelf && count.SetCountToMaxButton.NonInteractableOverlay!.ActiveSelf);
        Assert.False(count.DecreaseCountButton!.NonInteractableOverlay!.ActiveSelf || count.SetCountToMinButton!.NonInteractableOverlay!.ActiveSelf);
        Assert.Equal(KSButton.KSButtonSoundType.None, count.IncreaseCountButton.SoundType);
        count.IncreaseCountButton.OnClick.Invoke();
        // The expected reason is built from the count on screen, so the test does not depend on
        // what the page's maximum is.
        Assert.Equal(new SelectItemCountIncreaseImpossibleCauldronFull(int.Parse(count.ItemCountSelectedText.Value, System.Globalization.CultureInfo.InvariantCulture)).GetImpossibleReason(),
            PersistentView.Instance.OperationErrorView!.Message!.Value);
        Shot("count");

        Open(SandboxSceneNames.SharedItems);
        TapButton("Register flight");
        _shell.Host.StepFrames(40);
        Shot("items");

        Open(SandboxSceneNames.SharedCharacter);
        _shell.Host.StepFrames(90);
        Shot("character");
        Assert.NotNull(EngineObject.FindObjectsOfType<SkeletonCharacter>().Single().CurrentCharacterId);

        // The page is reopened for each kind, which removes the previous dialog and lets Single
        // below find just one view. The kind is passed as the assertion's message to tell which
        // one failed.
        foreach (var type in Enum.GetValues<UnlockContentType>())
        {
            Open(SandboxSceneNames.SharedUnlock);
            TapButton(type.ToString());
            Assert.True(_shell.Host.StepUntil(() => Find(SceneName.CommonDialogUnlockContentSceneName) is not null, 120), type.ToString());
            _shell.Host.StepFrames(40);
            var view = EngineObject.FindObjectsOfType<CommonDialogUnlockContentView>().Single();
            Assert.NotEmpty(view.Icons);
            Shot("unlock-" + type.ToString().ToLowerInvariant());
        }
    }

    [Fact]
    public void Every_common_dialog_opens_on_the_sample_data()
    {
        foreach (var (title, _) in SharedUiPages.DialogKinds)
        {
            Open(SandboxSceneNames.SharedDialogs);
            TapButton(title);
            _shell.Host.StepFrames(45);
            // Checked before the picture, so a dialog that logged an exception while opening fails
            // under its own title.
            Assert.Empty(_shell.Lines(LogLevel.Exception));
            Shot("dialog-" + title.Replace(' ', '-').ToLowerInvariant());
        }
    }
}
