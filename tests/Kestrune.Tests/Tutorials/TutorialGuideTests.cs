/*
 * Runs the tutorial guide overlay over a small screen built in the constructor: a row with a
 * button between two empty neighbours. Most tests show a guide for that button, tap at screen
 * positions and count two things, the button's own clicks and the guide's closing callback. While
 * the guide is open the button hangs under the overlay; when the step ends it normally returns to
 * its old parent and place. Other tests call the arrow's placement directly with plain rectangles,
 * or check that the arrow keeps off what lies around it, that its repeated look allocates nothing,
 * and that the texts fit their box.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Hosting;
using Kestrune.Tests.Story;
using Kestrune.Tutorials;
using GuideOptions = Kestrune.Tutorials.TutorialGuideModel.GuideOptions;

namespace Kestrune.Tests.Tutorial;

/// <summary>The guide overlay on the headless game with the sample data: it lifts a real button of the screen below,
/// takes its press (the button's own action runs) and puts it back.</summary>
public sealed class TutorialGuideTests : IDisposable
{
    /// <summary>
    /// In screen coordinates, with y growing downwards. The button is 320 by 120, so it covers x
    /// 140 to 460 and y 1440 to 1560; the arrow cases further down use the same rectangle.
    /// </summary>
    private static readonly Vector2 ButtonCentre = new(300f, 1500f);
    private readonly StorySceneHost _game = new();
    private readonly GameObject _row;
    private readonly KSButton _button;
    /// <summary>
    /// Counts the button's own action, while _closed counts the guide's callback. Keeping them
    /// apart shows whether a tap did the work, ended the step, or both.
    /// </summary>
    private int _clicks;
    private int _closed;

    public TutorialGuideTests()
    {
        var canvas = Ui.Canvas("Screen", 10);
        Ui.Image(Ui.Stretched(canvas, "Background"), Theme.Paper);
        // The row is 200 high around y 1500, so its top is at 1400. Taking 1400 off ButtonCentre
        // gives the button's place inside the row, (300, 100).
        _row = Ui.Rect(canvas, "Row", new Vector2(540f, 1500f), new Vector2(1080f, 200f));
        // This neighbour and the one after the button make it the middle child, with sibling index
        // 1, so a button put back at the end of the row would be noticed.
        Ui.Rect(_row, "Before", new Vector2(100f, 100f), new Vector2(50f, 50f));
        _button = Ui.Button(_row, "Shop", ButtonCentre - new Vector2(0f, 1400f), new Vector2(320f, 120f), ButtonStyle.Primary, "ui_town_decoration");
        Ui.Rect(_row, "After", new Vector2(900f, 100f), new Vector2(50f, 50f));
        _button.OnClick.AddListener(() => _clicks++);
    }

    public void Dispose() => _game.Dispose();

    private HeadlessHost Host => _game.Host;

    /// <summary>
    /// Asks for the overlay's scene, not its view, so it tells whether the scene itself is still
    /// loaded.
    /// </summary>
    private static bool Open => SceneManager.GetSceneByName(TutorialSceneNames.TutorialGuide) is not null;

    private static TutorialGuideView? View => EngineObject.FindObjectsOfType<TutorialGuideView>().FirstOrDefault();

    /// <summary>
    /// Waits until the view has received its options, since it exists a little before that, and
    /// then steps 0.3 s so the overlay can settle. Tests with a pause have to count this time in.
    /// </summary>
    private void Show(GuideOptions options)
    {
        Host.Invoke(() => TutorialGuideModel.Show(options, () => _closed++));
        Assert.True(Host.StepUntil(() => View is { Options: not null }, 60), "the guide opened");
        Host.Step(0.3f);
    }

    private void Tap(Vector2 at) => Host.Tap(at.X, at.Y);

    [Fact]
    public void ThePressedButtonDoesItsOwnWorkGoesBackToItsPlaceAndTheOverlayCloses()
    {
        Show(new GuideOptions(new KSButtonDescription(_button), guideOffsetY: 200f, guideId: 600));
        Assert.Same(View!.Isolator.RectTransform, _button.RectTransform.Parent);
        Assert.Equal(ButtonCentre, _button.RectTransform.WorldRect.Center);
        Assert.True(View.Arrow.GameObject.ActiveSelf);
        // The text box never lies over the button it points at.
        Assert.False(Overlaps(View.TextGroup.RectTransform.WorldRect, _button.RectTransform.WorldRect));

        // Without the full-screen tap a touch beside the button must neither press it nor end the
        // step.
        Tap(new Vector2(800f, 400f));
        Host.Step(0.2f);
        Assert.Equal(0, _clicks);
        Assert.Equal(0, _closed);

        Tap(ButtonCentre);
        Assert.True(Host.StepUntil(() => _closed == 1, 60), "the step ended");
        Assert.Equal(1, _clicks);
        Assert.False(Open);
        Assert.Same(_row.Transform, _button.RectTransform.Parent);
        // The same parent alone would not prove the old order, so the index among the children is
        // checked as well.
        Assert.Equal(1, _button.RectTransform.GetSiblingIndex());
        Assert.Equal(ButtonCentre, _button.RectTransform.WorldRect.Center);

        // The button is the screen's own again: pressing it does only its own work.
        Tap(ButtonCentre);
        Host.Step(0.2f);
        Assert.Equal(2, _clicks);
        Assert.Equal(1, _closed);
    }

    [Fact]
    public void AButtonOnAScreenStillSlidingInIsLiftedWhereItComesToRest()
    {
        // The row slides in from the left, as a tab's content does when it opens; the guide is asked for at once.
        var rest = _row.GetComponent<RectTransform>()!.AnchoredPosition;
        // Starting 400 to the left, the button's centre is at x -100 when the guide is asked for.
        // It has to end up lifted at x 300, where the slide of 0.4 s comes to rest.
        _row.GetComponent<RectTransform>()!.AnchoredPosition = rest - new Vector2(400f, 0f);
        Host.Invoke(() => Kestrune.Engine.Tweening.TweenShortcuts.AnchorPosTo(_row.GetComponent<RectTransform>()!, rest, 0.4f));
        Show(new GuideOptions(new KSButtonDescription(_button), guideId: 600));
        Host.Step(0.5f);
        Assert.Same(View!.Isolator.RectTransform, _button.RectTransform.Parent);
        Assert.Equal(ButtonCentre, _button.RectTransform.WorldRect.Center);
        Tap(ButtonCentre);
        Assert.True(Host.StepUntil(() => _closed == 1, 60), "the press at the button's place ended the step");
    }

    /// <summary>
    /// The tap ends the step from a place outside the button, so _closed moves while _clicks stays
    /// at 0, and the button still goes back to its row.
    /// </summary>
    [Fact]
    public void WithAFullScreenTapATapBesideTheButtonEndsTheStepWithoutTheButtonsAction()
    {
        Show(new GuideOptions(new KSButtonDescription(_button), guideId: 100, useFullScreenTap: true));
        Tap(new Vector2(800f, 400f));
        Assert.True(Host.StepUntil(() => _closed == 1, 60));
        Assert.Equal(0, _clicks);
        Assert.Same(_row.Transform, _button.RectTransform.Parent);
    }

    [Fact]
    public void ForAPauseTapsDoNothingThenTheNextArrowShowsAndTheFirstTapGoesOn()
    {
        Show(new GuideOptions(guideId: 370, useArrow: false, useFullScreenTap: true, clickDisableSecs: 1.5f));
        Assert.False(View!.NextArrow.GameObject.ActiveSelf);
        // Falls about 0.3 s into the pause of 1.5 s, after the settling time in Show, so it must
        // be swallowed.
        Tap(new Vector2(540f, 960f));
        Host.Step(0.5f);
        Assert.Equal(0, _closed);
        // Brings the time since opening to about 1.8 s, past the pause, so the arrow shows and the
        // next tap counts.
        Host.Step(1f);
        Assert.True(View!.NextArrow.GameObject.ActiveSelf);
        Tap(new Vector2(540f, 960f));
        Assert.True(Host.StepUntil(() => _closed == 1, 60));
    }

    /// <summary>
    /// The lifted button is a live one with its own listener, so the pause has to hold back its
    /// action as well as the end of the step.
    /// </summary>
    [Fact]
    public void DuringThePauseTheLiftedButtonDoesNotActEither()
    {
        Show(new GuideOptions(new KSButtonDescription(_button), guideId: 100, clickDisableSecs: 1f));
        Tap(ButtonCentre);
        Host.Step(0.2f);
        Assert.Equal(0, _clicks);
        // The early tap came at about 0.3 s; after this step about 1.5 s have passed, more than
        // the pause of 1 s.
        Host.Step(1f);
        Tap(ButtonCentre);
        Assert.True(Host.StepUntil(() => _closed == 1, 60));
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void AButtonThatIsNotToGoBackStaysOnTheOverlay()
    {
        GameObject? liftedTo = null;
        Show(new GuideOptions(new KSButtonDescription(_button), guideId: 610, returnButton: false));
        // Read while the guide is open, because the button may be gone once the step has ended.
        liftedTo = _button.RectTransform.Parent!.GameObject;
        Tap(ButtonCentre);
        Assert.True(Host.StepUntil(() => _closed == 1, 60));
        Assert.NotSame(_row, liftedTo);
        // Allows two outcomes: the button was destroyed, or it lives under another parent. IsAlive
        // comes first so that the parent of a destroyed button is not read.
        Assert.False(EngineObject.IsAlive(_button) && _button.RectTransform.Parent == _row.Transform);
    }

    /// <summary>
    /// Here the overlay takes no touches: the tap goes through to the button below and the text
    /// stays until the returned action is called.
    /// </summary>
    [Fact]
    public void AGuideTextAloneLeavesTheScreenUsableUntilItIsClosed()
    {
        Action close = null!;
        Host.Invoke(() => close = TutorialGuideModel.JustShowGuide(370));
        Assert.True(Host.StepUntil(() => View is { TextGroup.GameObject.ActiveSelf: true }, 60));
        Tap(ButtonCentre);
        Host.Step(0.2f);
        Assert.Equal(1, _clicks);
        Assert.True(Open);
        Host.Invoke(close);
        Assert.True(Host.StepUntil(() => !Open, 60));
    }

    /// <summary>
    /// The close action runs in the same call that asked for the guide, before the overlay can have
    /// loaded. Thirty frames give a late load time to appear, and the scene must still not be
    /// there.
    /// </summary>
    [Fact]
    public void AGuideClosedBeforeItOpenedDoesNotStay()
    {
        Host.Invoke(() => TutorialGuideModel.JustShowGuide(370)());
        Host.StepFrames(30);
        Assert.False(Open);
    }

    public static TheoryData<int, IconCharacter, string> Speakers => new()
    {
        { 100, IconCharacter.Merevin, "_lead" },
        { 200, IconCharacter.Daskel, "_brother" },
        { 110, IconCharacter.Quenna, "_merchant" },
        { 500, IconCharacter.Orwenna, "_orwenna" },
    };

    /// <summary>
    /// Speaker and message come from the guide's row, found by its id. Message is the text's key,
    /// such as tutorial_guide_100, and not the words themselves.
    /// </summary>
    [Theory]
    [MemberData(nameof(Speakers))]
    public void EachGuideRowNamesItsSpeakerAndIcon(int guideId, IconCharacter speaker, string icon)
    {
        var options = new GuideOptions(guideId: guideId);
        Assert.Equal(speaker, options.Character);
        Assert.Equal("tutorial_guide_" + guideId, options.Message);
        Assert.Equal(icon, TutorialArt.IconName(speaker));
        Assert.Equal(TutorialArt.SpeakerIcon(speaker), TutorialArt.SpeakerIcon(speaker));
    }

    /// <summary>
    /// The options look up their row when they are built, so an id without a row throws there,
    /// before Show could load the overlay.
    /// </summary>
    [Fact]
    public void AnUnknownGuideOrSpeakerFailsBeforeAnythingShows()
    {
        Assert.Throws<InvalidOperationException>(() => new GuideOptions(guideId: 99));
        Assert.Throws<ArgumentOutOfRangeException>(() => GuideOptions.ToIconCharacter(5));
        Assert.False(Open);
    }

    /// <summary>
    /// The cases share a button whose middle is at x 300 and whose top is at y 1440. The modifier's
    /// x is added to the tip and a positive y lifts it further: (20, 40) gives x 320 and 40 less in
    /// y. A negative y is not applied.
    /// </summary>
    public static TheoryData<Vector2, Vector2, bool> Arrows => new()
    {
        // A button in the lower half: the tip a gap above it, moved right 20 and up 40.
        { new Vector2(20f, 40f), new Vector2(320f, 1440f - TutorialGuideView.ArrowGap - 40f), false },
        { Vector2.Zero, new Vector2(300f, 1440f - TutorialGuideView.ArrowGap), false },
        // Moved down: the tip stays at the gap above the button, never over it.
        { new Vector2(100f, -167f), new Vector2(400f, 1440f - TutorialGuideView.ArrowGap), false },
    };

    [Theory]
    [MemberData(nameof(Arrows))]
    public void TheArrowPointsDownAtTheButtonFromJustAboveIt(Vector2 modifier, Vector2 tip, bool pointsUp)
    {
        var placed = TutorialGuideView.ArrowPlacement(new Rect(140f, 1440f, 320f, 120f), modifier, 150f);
        Assert.Equal((tip, pointsUp), placed);
    }

    [Fact]
    public void AnObjectWithoutASizeOfItsOwnIsPointedAtThroughItsButton()
    {
        // A shop character: a point at its feet, its tap area above it.
        var feet = Ui.Rect(_row, "Figure", new Vector2(300f, 150f), Vector2.Zero);
        var tap = Ui.Rect(feet, "Tap", new Vector2(0f, -110f), new Vector2(150f, 230f)).AddComponent<KSButton>();
        Assert.Equal(tap.RectTransform.WorldRect, TutorialGuideView.PointedRect(new ButtonDescription(tap, feet.GetComponent<RectTransform>()!)));
        Assert.Equal(_button.RectTransform.WorldRect, TutorialGuideView.PointedRect(new KSButtonDescription(_button)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheArrowKeepsOffANameAboveTheButtonAndOffAButtonThatSlidesInLater(bool nameAbove)
    {
        // Where the arrow would stand upright: a name label (as the castle's over its door), or nothing.
        var upright = TutorialGuideView.ArrowPlacement(_button.RectTransform.WorldRect, Vector2.Zero, TutorialArt.ArrowHeight).Tip;
        // The label's middle is at y 1405 on the screen and it is 50 high, so it covers 1380 to
        // 1430, right above the button's top at 1440, where an upright arrow would stand.
        if (nameAbove) Ui.Label(Ui.Rect(_row, "Name", new Vector2(300f, 5f), new Vector2(320f, 50f)), "Label", "Castle", Theme.FontSize.Body, Theme.Ink);
        Show(new GuideOptions(new KSButtonDescription(_button), guideOffsetY: 200f, guideId: 600));
        var stand = View!.ArrowStand!.Value;
        // With the name there the stand must differ in its tip or its angle; without it both must
        // be exactly the upright ones.
        Assert.Equal(nameAbove, stand.Tip != upright || stand.Angle != 0f);
        Shots.Save(Host, "tutorial-guide-arrow-" + (nameAbove ? "name-above" : "free"));
        // Whatever stand was chosen, the arrow on the screen may cover nothing it is checked
        // against.
        Assert.Empty(TutorialArrows.OnScreen().SelectMany(a => a.Covers));

        // A button that comes onto the screen where the arrow stands (a banner's next page): the arrow moves off it.
        var sweep = GuideArrowPlacement.Sweep(stand, TutorialGuideView.ArrowBob).SelectMany(o => o).ToList();
        // The mean of the outlines the arrow passes through while it bobs is a point in its midst,
        // so the new button is sure to be in its way.
        var middle = new Vector2(sweep.Average(p => p.X), sweep.Average(p => p.Y));
        var late = Ui.Button(Ui.Canvas("Later", 20), "Banner", middle, new Vector2(90f, 60f), ButtonStyle.Secondary, "ui_town_decoration");
        // Two intervals of the repeated look, so at least one falls after the new button has
        // appeared.
        Host.Step(TutorialGuideView.ArrowRecheckSecs * 2f);
        Assert.NotEqual(stand, View.ArrowStand);
        Assert.Empty(TutorialArrows.OnScreen().SelectMany(a => a.Covers));
        // The arrow has to give way by moving; the button that came later stays visible.
        Assert.True(late.GameObject.ActiveInHierarchy);
    }

    /// <summary>The look the shown arrow takes ten times a second at what lies around it makes no garbage (a closure,
    /// the bob's iterator and an outline array for each of its places were made at every look, and the guide's rich
    /// text was laid out twice for its drawn size); nor does the search for a new stand.</summary>
    [Fact]
    public void ALookAroundTheArrowAllocatesNothing()
    {
        Ui.Label(Ui.Rect(_row, "Name", new Vector2(300f, 5f), new Vector2(320f, 50f)), "Label", "Castle", Theme.FontSize.Body, Theme.Ink);
        Show(new GuideOptions(new KSButtonDescription(_button), guideOffsetY: 200f, guideId: 600));
        var view = View!;
        var stand = view.ArrowStand;
        // One look before the measuring starts, so that what is made just once, at first use, is
        // not counted.
        view.LookAgainAtArrow();
        // The counter belongs to the current thread, and the looks are called directly on it, so
        // work on other threads does not disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++) view.LookAgainAtArrow();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Nothing around the arrow changed, so looking again must not move it.
        Assert.Equal(stand, view.ArrowStand);

        // The list of obstacles is built before the second measurement, so its own memory is left
        // out of the count.
        var obstacles = Beneath.Parts(view.Transform).Select(p => p.Box).ToList();
        var button = _button.RectTransform.WorldRect;
        var screen = new Vector2(EngineInfo.ReferenceWidth, EngineInfo.ReferenceHeight);
        // Again a first run that is not measured, for the search by itself.
        GuideArrowPlacement.Place(button, Vector2.Zero, obstacles, screen);
        before = GC.GetAllocatedBytesForCurrentThread();
        GuideArrowPlacement.Place(button, Vector2.Zero, obstacles, screen);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// The button's top is at y 20, which leaves no room for an arrow 150 high. The tip goes below
    /// instead: the middle is 900 + 60 = 960 and the bottom edge 20 + 120 = 140, plus the gap.
    /// </summary>
    [Fact]
    public void AtTheTopOfTheScreenTheArrowPointsUpFromBelow()
    {
        var (tip, pointsUp) = TutorialGuideView.ArrowPlacement(new Rect(900f, 20f, 120f, 120f), Vector2.Zero, 150f);
        Assert.True(pointsUp);
        Assert.Equal(new Vector2(960f, 140f + TutorialGuideView.ArrowGap), tip);
    }

    [Theory]
    [InlineData(LanguageType.English)]
    [InlineData(LanguageType.Japanese)]
    public void TheGuideReadsInThePlayersLanguage(LanguageType language)
    {
        StorySceneHost.UseLanguage(language);
        Show(new GuideOptions(new KSButtonDescription(_button), guideOffsetY: 200f, guideId: 600));
        var text = View!.Text.Value;
        Assert.Equal(Texts.Get("tutorial_guide_600"), text);
        // Fails in both directions: a Japanese guide without such a character, or an English one
        // that contains one.
        Assert.Equal(language == LanguageType.Japanese, text.Any(c => c > 0x3000));
        Shots.Save(Host, "tutorial-guide-" + (language == LanguageType.Japanese ? "ja" : "en"));
    }

    [Theory]
    [InlineData(LanguageType.English)]
    [InlineData(LanguageType.Japanese)]
    public void EveryGuideTextFitsItsBox(LanguageType language)
    {
        StorySceneHost.UseLanguage(language);
        // One open guide serves as the measuring place: its text box is reused for every row's
        // words, so font and width are the real ones.
        Show(new GuideOptions(guideId: 100, useArrow: false, useFullScreenTap: true));
        var text = View!.Text;
        var box = text.RectTransform.Rect;
        var cut = MasterData.Instance!.tutorialGuideList
            .Select(row => TextProvider.Default.GetText(row.guide_text_key))
            .Where(words =>
            {
                // The words must be in the text before its height is asked for. ToList runs this
                // for all rows; one unit of excess is allowed for rounding.
                text.Value = words;
                return text.GetPreferredHeight(box.Width) > box.Height + 1f;
            }).ToList();
        Assert.Empty(cut);
        // Guards the check above, which would pass without testing anything if the list were
        // empty. Adding or removing a guide row means changing this number.
        Assert.Equal(26, MasterData.Instance.tutorialGuideList.Count);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that merely share an edge do not overlap: one from
    /// x 0 to 10 and one starting at 10 give 10 &lt; 10, which is false.
    /// </summary>
    private static bool Overlaps(Rect a, Rect b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
