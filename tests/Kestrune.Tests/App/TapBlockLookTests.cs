using Kestrune.Engine;
using Kestrune.Home;

namespace Kestrune.Tests.App;

/// <summary>A control looks enabled exactly when it acts: while the tap blocker blocks (a transition, an animation, a
/// call that takes a while) the home shop's side buttons, its room objects and the footer show the kit's disabled
/// look, and lose it with the block; a block shorter than a moment leaves them as they were (no flicker).</summary>
public sealed class TapBlockLookTests : IDisposable
{
    private readonly GameHost _host = new(new GameHostOptions { EnglishTexts = true });

    public void Dispose() => _host.Dispose();

    private List<KSButton> HomeControls()
    {
        SceneLoader.TransitionToScene(SceneName.Home, LoadSceneMode.Additive);
        _host.Host.Step(1f);
        var view = EngineObject.FindObjectOfType<HomeView>()!;
        var footer = PersistentView.Instance.Footer!;
        var controls = EngineObject.FindObjectsOfType<KSButton>()
            .Where(b => b.GameObject.ActiveInHierarchy && ControlLooks.IsOnScreen(b) && b.RectTransform.WorldRect.Width < 1000f).ToList();
        // The side buttons, the shopkeeper (a room object) and the tabs are among them.
        Assert.Contains(view.MainCharacterView.CharacterTapButton, controls);
        Assert.Contains(footer.TownButton!.Button, controls);
        Assert.Contains(controls, b => b.GameObject.Name == "Presents");
        Assert.All(controls, b => Assert.False(b.LooksDisabled, b.GameObject.Name + " looks disabled before the block"));
        return controls;
    }

    [Fact]
    public void UnderABlockThatLastsEveryControlLooksDisabledAndBackWhenItEnds()
    {
        var controls = HomeControls();
        var release = TapBlocker.TakeBlock();
        _host.Host.Step(TapBlocker.DisabledLookAfterSecs + 0.05f);
        Assert.All(controls, b => Assert.True(b.LooksDisabled, b.GameObject.Name + " looks enabled while taps are blocked"));
        Assert.Empty(ControlLooks.Mismatches());
        _host.Screenshot("home-under-tap-block");
        release();
        _host.Host.StepFrames(1);
        Assert.All(controls, b => Assert.False(b.LooksDisabled, b.GameObject.Name + " looks disabled after the block"));
        Assert.Empty(ControlLooks.Mismatches());
    }

    [Fact]
    public void AQuickBlockDoesNotMakeTheControlsFlicker()
    {
        var controls = HomeControls();
        var release = TapBlocker.TakeBlock();
        for (var frame = 0; frame < 2; frame++)
        {
            _host.Host.StepFrames(1);
            Assert.All(controls, b => Assert.False(b.LooksDisabled, b.GameObject.Name + " turned grey for a quick block"));
        }
        release();
        _host.Host.Step(TapBlocker.DisabledLookAfterSecs * 2f);
        Assert.All(controls, b => Assert.False(b.LooksDisabled, b.GameObject.Name + " looks disabled after a quick block"));
    }
}
