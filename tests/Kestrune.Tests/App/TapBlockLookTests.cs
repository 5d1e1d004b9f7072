using Kestrune.Engine;
using Kestrune.Home;
using Kestrune.Masterdata;
using SkiaSharp;

namespace Kestrune.Tests.App;

/// <summary>A control looks enabled exactly when it acts: while the tap blocker blocks (a transition, an animation, a
/// call that takes a while) the home shop's side buttons, its room objects and the footer show the kit's disabled
/// look, and lose it with the block; a block shorter than a moment leaves them as they were (no flicker).</summary>
public sealed class TapBlockLookTests : IDisposable
{
    private readonly GameHost _host = new(new GameHostOptions { EnglishTexts = true });

    private MasterData? _data;

    public void Dispose()
    {
        _host.Dispose();
        if (_data is not null)
        {
            MasterData.Instance = null;
            SkeletonCharacter.ClearSkins();
        }
    }

    /// <summary>Gives the shopkeeper and the lottery character their skins (this host has no master data), so their
    /// figures are drawn.</summary>
    private void DressFigures(HomeView view)
    {
        MasterData.Instance = _data = new MasterData
        {
            characterSkeletonList =
            [
                new CharacterSkeleton { id = HomeMainCharacter.CharacterId, hair_front_id = 1, face_id = 1, clothes_id = 1, hand_left_id = 1, hand_right_id = 1 },
                new CharacterSkeleton { id = GachaView.CharacterId, hair_front_id = 2, face_id = 1, clothes_id = 2, hand_left_id = 1, hand_right_id = 1 },
            ],
        };
        SkeletonCharacter.ClearSkins();
        HomeCharacterFigure.ApplySkin(view.MainCharacterView.SkeletonCharacter, HomeMainCharacter.CharacterId);
        HomeCharacterFigure.ApplySkin(view.GachaCharacter.SkeletonCharacter, GachaView.CharacterId);
    }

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

    /// <summary>Sorts the pixels of a room object's rect between the frame with its disabled look and the same moment
    /// without it: unchanged, darkened to <see cref="DisabledLook.Dimmed"/> (the object's own picture), or other (what a
    /// veil over it makes of the wall behind, or the soft edge of a darkened figure).</summary>
    private (int Unchanged, int Dimmed, int Other) Compare(SKBitmap looked, SKBitmap plain, Rect area)
    {
        var from = _host.Host.Letterbox.ReferenceToPixel(new System.Numerics.Vector2(area.X, area.Y));
        var to = _host.Host.Letterbox.ReferenceToPixel(new System.Numerics.Vector2(area.X + area.Width, area.Y + area.Height));
        int unchanged = 0, dimmed = 0, other = 0;
        static bool Near(byte value, float expected) => Math.Abs(value - expected) <= 3f;
        for (var y = Math.Max(0, (int)from.Y); y < Math.Min(plain.Height, (int)to.Y); y++)
            for (var x = Math.Max(0, (int)from.X); x < Math.Min(plain.Width, (int)to.X); x++)
            {
                SKColor a = looked.GetPixel(x, y), b = plain.GetPixel(x, y);
                if (a == b) unchanged++;
                else if (Near(a.Red, b.Red * DisabledLook.Dimmed.R) && Near(a.Green, b.Green * DisabledLook.Dimmed.G) && Near(a.Blue, b.Blue * DisabledLook.Dimmed.B)) dimmed++;
                else other++;
            }
        return (unchanged, dimmed, other);
    }

    /// <summary>Between a frame with the figures' disabled look and the same moment without it: the figure darkened where
    /// it stands, the wall behind it as it was, and next to nothing else.</summary>
    private void AssertDimmedNotBoxed(SKBitmap looked, SKBitmap plain, KSButton figure)
    {
        var (unchanged, dimmed, other) = Compare(looked, plain, figure.RectTransform.WorldRect);
        var all = unchanged + dimmed + other;
        Assert.True(dimmed > all / 10, $"{figure.Transform.Parent!.GameObject.Name}: only {dimmed} of {all} pixels are the figure darkened");
        Assert.True(other < all / 20, $"{figure.Transform.Parent!.GameObject.Name}: {other} of {all} pixels are neither as they were nor darkened (a veil over it?)");
        Assert.True(unchanged > all / 10, $"{figure.Transform.Parent!.GameObject.Name}: the wall behind it changed too");
    }

    /// <summary>The look of the figures during a block: the shopkeeper and the lottery character standing with his icon
    /// are drawn darkened where they are, and nothing else of their tap areas changes (a grey box over them would turn
    /// the wall behind them grey). With the block they lose it, and the frame drawn over the dimmed one leaves none of
    /// the dim behind.</summary>
    [Fact]
    public void UnderABlockTheFiguresAreDimmedNotBoxed()
    {
        HomeControls();
        var view = EngineObject.FindObjectOfType<HomeView>()!;
        DressFigures(view);
        var gacha = view.GachaCharacter;
        gacha.Show(null);
        _host.Host.Step(GachaView.WalkSeconds + 0.2f);
        Assert.True(gacha.IsIconShown);
        var release = TapBlocker.TakeBlock();
        _host.Host.Step(TapBlocker.DisabledLookAfterSecs + 0.05f);
        _host.Screenshot("home-figures-under-tap-block");
        KSButton[] figures = [view.MainCharacterView.CharacterTapButton, gacha.Button];
        Assert.All(figures, b => Assert.True(b.LooksDisabled, b.GameObject.Name + " looks enabled while taps are blocked"));
        using var looked = _host.Host.Capture();
        // The same moment without the look (no step between: the figures stand in the same pose).
        HeldControls.SetBlocked(false);
        using var plain = _host.Host.Capture();
        HeldControls.SetBlocked(true);
        foreach (var figure in figures)
            AssertDimmedNotBoxed(looked, plain, figure);
        release();
        _host.Host.StepFrames(1);
        using var after = _host.Host.Capture();
        // The figures have moved on a frame, so this frame is not held against the plain one above (at a large size a
        // few of their moved pixels happen to match the dim): it is the same moment drawn whole afresh, in a new buffer
        // with no still picture kept, so no pixel of the dim's edge is left from the frame before ...
        var (width, height) = (_host.Host.Width, _host.Host.Height);
        _host.Host.ResizeOutput(width + 1, height);
        _host.Host.ResizeOutput(width, height);
        using var afresh = _host.Host.Capture();
        Assert.True(after.Bytes.AsSpan().SequenceEqual(afresh.Bytes), "the frame after the block differs from the same frame drawn whole afresh");
        // ... and the figures in it are undimmed: the look put back at this moment darkens them as at first.
        HeldControls.SetBlocked(true);
        using var relooked = _host.Host.Capture();
        HeldControls.SetBlocked(false);
        foreach (var figure in figures)
            AssertDimmedNotBoxed(relooked, after, figure);
    }

    /// <summary>Walking out the lottery character cannot be tapped: he has no tap area then, and walks out as he is,
    /// with no disabled look going along.</summary>
    [Fact]
    public void TheLotteryCharacterWalksOutWithoutADisabledLook()
    {
        HomeControls();
        var view = EngineObject.FindObjectOfType<HomeView>()!;
        DressFigures(view);
        var gacha = view.GachaCharacter;
        gacha.Show(null);
        _host.Host.Step(GachaView.WalkSeconds + 0.2f);
        gacha.Hide();
        _host.Host.Step(GachaView.WalkSeconds / 2);
        _host.Screenshot("home-lottery-character-walking-out");
        Assert.True(gacha.GameObject.ActiveInHierarchy);
        Assert.False(gacha.Button.GameObject.ActiveInHierarchy);
        Assert.All(gacha.GetComponentsInChildren<Graphic>(), g => Assert.Equal(Color.White, g.TintColor));
        Assert.Empty(ControlLooks.Mismatches());
    }
}
