/*
 * Checks list, label, layout, crossfade and arrow animations by building small canvases and
 * stepping a game host's clock by hand. An animation's start state is applied by the call that
 * starts it, while progress needs a StepFrame, so the tests assert once before stepping and again
 * after the wait or duration has passed. Expected positions are taken from the part before it is
 * animated, because the start call already shifts it.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Tests.Animations;

public sealed class ListAnimationTests : IDisposable
{
    private readonly GameHost _shell = new();

    public void Dispose() => _shell.Dispose();

    private const float RestY = 500f;

    /// <summary>
    /// The canvas group is added to the object in both cases; withGroup only decides whether the
    /// animation knows about it. That lets a test cover the missing reference without changing the
    /// object.
    /// </summary>
    private static (BaseAnimation Animation, RectTransform Part, CanvasGroup Group) Element(bool withGroup = true)
    {
        var canvas = Ui.Canvas("Canvas", 0);
        var go = Ui.Rect(canvas, "Element", new Vector2(540, RestY), new Vector2(300, 100));
        var group = go.AddComponent<CanvasGroup>();
        var animation = go.AddComponent<BaseAnimation>();
        animation.ButtonTransform = go.Transform;
        animation.ButtonCanvasGroup = withGroup ? group : null;
        return (animation, go.Transform, group);
    }

    // type, order, wait before moving, duration, offset at start (layout space, + is lower on screen), start scale
    public static TheoryData<MainAnimationType, int, float, float, float, float> ButtonCases => new()
    {
        { MainAnimationType.ShelfMoveVertical, 0, 0f, 0.33f, -50f, 1f },
        { MainAnimationType.ShelfMoveVertical, 3, 0.15f, 0.33f, -50f, 1f },
        { MainAnimationType.OnTransitionMoveVertical, 2, 0.15f, 0.25f, -24f, 1f },
        { MainAnimationType.OnTransitionMoveVerticalUp, 0, 0.05f, 0.25f, 24f, 1f },
        { MainAnimationType.OnTransitionMoveListUp20px, 2, 0.2f, 0.15f, 20f, 1f },
        { MainAnimationType.OnTransitionExpandAndMoveVertical, 0, 0.05f, 0.25f, -24f, 0.9f },
    };

    /// <summary>
    /// The wait grows with the order: ShelfMoveVertical has none at order 0 and 0.15 at order 3,
    /// which is 0.05 for each place in the list.
    /// </summary>
    [Theory]
    [MemberData(nameof(ButtonCases))]
    public void AButtonPartWaitsForItsOrderThenFadesAndMovesIntoPlace(MainAnimationType type, int order, float wait,
        float duration, float startOffset, float startScale)
    {
        var (animation, part, group) = Element();
        animation.ButtonAnimationType = type;
        float rest = part.LocalPosition.Y;
        animation.AnimateButton(order);
        // No frame has run yet, so the part must be hidden and shifted by the start call itself;
        // otherwise it would flash at its final place.
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(rest + startOffset, part.LocalPosition.Y, 0.01f);
        Assert.Equal(startScale, part.LocalScale.X, 0.001f);
        // Stops 0.01 short of the wait to show the part still hidden, then steps the rest so that
        // the next frame covers exactly the duration. Without a wait the first step would be
        // negative, so it is skipped.
        if (wait > 0)
        {
            _shell.Host.StepFrame(wait - 0.01f);
            Assert.Equal(0f, group.Alpha, 0.001f);
            _shell.Host.StepFrame(0.01f);
        }
        _shell.Host.StepFrame(duration);
        Assert.Equal(1f, group.Alpha, 0.001f);
        Assert.Equal(rest, part.LocalPosition.Y, 0.01f);
        Assert.Equal(1f, part.LocalScale.X, 0.001f);
    }

    [Fact]
    public void LabelPartsHaveTheirOwnTimings()
    {
        var (animation, part, group) = Element();
        animation.LabelTransform = part;
        animation.LabelCanvasGroup = group;
        animation.LabelAnimationType = SecondaryAnimationType.OnlyFadeIn;
        float y = part.LocalPosition.Y;
        animation.AnimateLabel(4);
        // OnlyFadeIn leaves the position alone, even at the start.
        Assert.Equal(y, part.LocalPosition.Y);
        // At order 4 the label is still hidden after 0.14 and complete after 0.14 + 0.27 = 0.41,
        // so its delay and fade must both fit between those times.
        _shell.Host.StepFrame(0.14f);
        Assert.Equal(0f, group.Alpha, 0.001f);
        _shell.Host.StepFrame(0.27f);
        Assert.Equal(1f, group.Alpha, 0.001f);
    }

    [Fact]
    public void CancellingDuringTheDelayShowsThePartAtOnceInItsFinalState()
    {
        var (animation, part, group) = Element();
        animation.ButtonAnimationType = MainAnimationType.OnTransitionMoveVertical;
        float rest = part.LocalPosition.Y;
        using var cancel = new CancellationTokenSource();
        animation.AnimateAppear(5, cancel.Token);
        // Order 2 of this type already waits 0.15, so 0.1 at order 5 is still inside the delay.
        _shell.Host.StepFrame(0.1f);
        cancel.Cancel();
        // Cancelling finishes the part inside Cancel itself, with no further frame. A part left
        // hidden would stay invisible, as nothing animates it any more.
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(rest, part.LocalPosition.Y, 0.01f);
    }

    [Fact]
    public void APartWithoutACanvasGroupSlidesWithoutWaitingForItsOrder()
    {
        var (animation, part, _) = Element(withGroup: false);
        animation.ButtonAnimationType = MainAnimationType.ShelfMoveVertical;
        float rest = part.LocalPosition.Y;
        // With the group, order 6 would wait 6 × 0.05 = 0.3. Here the part has left its start
        // offset of -50 after 0.1 and is at rest after 0.35, just past the 0.33 duration.
        animation.AnimateButton(6);
        _shell.Host.StepFrame(0.1f);
        Assert.NotEqual(rest - 50f, part.LocalPosition.Y);
        _shell.Host.StepFrame(0.25f);
        Assert.Equal(rest, part.LocalPosition.Y, 0.01f);
    }

    [Fact]
    public void AnUnknownTypeFailsWithItsValue()
    {
        // 9 is not a defined member, so the enum formats as its number in the message.
        var error = Assert.Throws<NotImplementedException>(() => BaseAnimation.ProviderFor((MainAnimationType)9));
        Assert.Equal("Animation type 9 not supported", error.Message);
    }

    [Fact]
    public void ElementsAreHiddenBeforeTheirFirstFrameUnlessStartedByHand()
    {
        var (animation, _, group) = Element();
        // Nothing started this animation, yet one frame hides the element, so a list does not show
        // rows before their turn.
        _shell.Host.StepFrames(1);
        Assert.Equal(0f, group.Alpha);

        var canvas = Ui.Canvas("Manual", 0);
        var manualGroup = Ui.Rect(canvas, "Part", new Vector2(540, 500), new Vector2(10, 10)).AddComponent<CanvasGroup>();
        var manual = manualGroup.GameObject.AddComponent<OnTransitionAnimation>();
        manual.ButtonTransform = manualGroup.RectTransform;
        manual.ButtonCanvasGroup = manualGroup;
        manual.ButtonAnimationType = MainAnimationType.OnTransitionMoveVertical;
        // Has to be set before the first frame, which would otherwise hide the part as above.
        manual.IsManualStart = true;
        _shell.Host.StepFrames(2);
        Assert.Equal(1f, manualGroup.Alpha);
        manual.AnimateAppear(0);
        Assert.Equal(0f, manualGroup.Alpha);
    }

    private sealed class RowData : IVerticalLayoutAnimationDataProvider
    {
        public Vector2 ElementSizeFinal => new(0, 200);
        public Vector2 ElementSizeInitial => new(0, 20);
        public float DelayPerOrderSecs => 0.1f;
        public float FadeInDuration => 0.2f;
        public float MoveDurationSecs => 0.3f;
    }

    /// <summary>
    /// Order 1 waits 0.1, so at 0.25 the row is 0.15 into its 0.3 move and its height lies between
    /// 20 and 200; the range leaves the easing open. Restarting must drop the first run, or its
    /// progress would mix with the new one.
    /// </summary>
    [Fact]
    public void ALayoutRowRestartsFromItsInitialSizeWhenAnimatedAgain()
    {
        var canvas = Ui.Canvas("Canvas", 0);
        var row = Ui.Rect(canvas, "Row", new Vector2(540, 500), new Vector2(300, 100));
        var animation = row.AddComponent<VerticalLayoutAnimation>();
        animation.CanvasGroup = row.AddComponent<CanvasGroup>();
        animation.LayoutElement = row.AddComponent<LayoutElement>();
        // A missing data provider gives an animation of zero length instead of an error.
        Assert.Equal(0f, animation.AnimateAppear(null, 0).Duration);
        animation.AnimateAppear(new RowData(), 1);
        _shell.Host.StepFrame(0.25f);
        float half = animation.LayoutElement.MinHeight;
        Assert.InRange(half, 21f, 199f);
        animation.AnimateAppear(new RowData(), 0);
        Assert.Equal(20f, animation.LayoutElement.MinHeight);
        Assert.Equal(0f, animation.CanvasGroup.Alpha);
        _shell.Host.StepFrame(0.31f);
        Assert.Equal(200f, animation.LayoutElement.MinHeight, 0.01f);
        Assert.Equal(1f, animation.CanvasGroup.Alpha, 0.001f);
    }

    [Fact]
    public void ACrossfadeDestroyedMidFadeGivesItsTapBlockBackAndFadeOutCallsBackFirst()
    {
        var canvas = Ui.Canvas("Stacked", 0);
        var fade = canvas.AddComponent<CrossfadeTransition>();
        fade.CanvasGroup = canvas.AddComponent<CanvasGroup>();
        fade.FadeIn();
        Assert.Equal(1, _shell.BlockCount);
        _shell.Host.StepFrame(0.1f);
        EngineObject.Destroy(canvas);
        // The block is checked only after two more frames, which leaves room for a destroy that is
        // not immediate. A block kept by a destroyed fade would leave taps disabled.
        _shell.Host.StepFrames(2);
        Assert.Equal(0, _shell.BlockCount);

        var second = Ui.Canvas("Second", 0);
        var fadeOut = second.AddComponent<CrossfadeTransition>();
        fadeOut.CanvasGroup = second.AddComponent<CanvasGroup>();
        // Starts at -1 so that a callback that is not called can't pass for a count of 0.
        int blocksAtCallback = -1;
        fadeOut.FadeOut(() => blocksAtCallback = _shell.BlockCount);
        _shell.Host.StepFrame(0.31f);
        // The callback runs while the fade still holds its tap block, so whatever it starts is
        // covered until the block is released.
        Assert.Equal(1, blocksAtCallback);
        Assert.Equal(0, _shell.BlockCount);
    }

    [Fact]
    public void AnArrowDisabledMidSwingReturnsToItsPlace()
    {
        var canvas = Ui.Canvas("Canvas", 0);
        var holder = Ui.Rect(canvas, "Holder", new Vector2(540, 500), new Vector2(60, 60));
        var arrow = Ui.Rect(holder, "Arrow", new Vector2(30, 30), new Vector2(60, 60));
        // The holder is inactive while the component is set up, so the image and direction are in
        // place when activation starts the swing.
        holder.SetActive(false);
        var animation = holder.AddComponent<ArrowAnimation>();
        animation.ArrowImage = arrow.Transform;
        animation.ArrowDirection = ArrowAnimation.Direction.Right;
        holder.SetActive(true);
        _shell.Host.StepFrame(0.5f);
        Assert.True(arrow.Transform.LocalPosition.X > 0f);
        holder.SetActive(false);
        // The arrow sits at the centre of a holder of its own size, so its resting local position
        // is zero. Disabling puts it back at once, without a frame.
        Assert.Equal(Vector3.Zero, arrow.Transform.LocalPosition);
    }
}
