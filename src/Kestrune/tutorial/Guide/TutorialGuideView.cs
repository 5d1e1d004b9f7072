using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;
using Kestrune.Home;

namespace Kestrune.Tutorials;

/// <summary>
/// The guide overlay's display: a full-screen layer that catches taps (darkened when the step uses the curtain),
/// the one lifted button on it, a bobbing arrow above that button, the speaker's text and, after a pause, a small
/// arrow that says a tap now goes on. The text never covers the lifted button.
/// </summary>
public sealed class TutorialGuideView : View
{
    /// <summary>Above the screens, dialogs and stories; under the card sets, banners and the curtain.</summary>
    public const int GuideSortingOrder = 700;
    public const float CurtainFadeSecs = 0.1f;
    public const float TextFadeSecs = 0.15f;
    public const float ArrowGap = 16f;
    public const float ArrowBob = 50f;
    public const float NextArrowBob = 10f;
    public const float BobSecs = 0.5f;
    public static readonly Color CurtainColour = new(0f, 0f, 0f, 0.6f);

    private TutorialGuideModel.GuideOptions? _options;
    private RectTransform? _liftedParent;
    private int _liftedSiblingIndex;
    private int? _liftedSortOrder;
    private bool _liftedWasInteractable;
    private KSButton? _liftedButton;
    private bool _lifted;
    private float _shownAt;

    public Canvas? CanvasOrder { get; set; }
    public CanvasGroup OverlayGroup { get; set; } = null!;
    public Image Isolator { get; set; } = null!;
    public Button FullScreenButton { get; set; } = null!;
    public Image Arrow { get; set; } = null!;
    public Image NextArrow { get; set; } = null!;
    public CanvasGroup TextGroup { get; set; } = null!;
    public Image Icon { get; set; } = null!;
    public RichText Text { get; set; } = null!;

    public Action? OnButtonClicked { get; set; }

    /// <summary>Where the arrow stands when its bob is at the button (none before it shows).</summary>
    public GuideArrowPlacement.Pose? ArrowStand { get; private set; }

    /// <summary>The options of the step on show.</summary>
    public TutorialGuideModel.GuideOptions? Options => _options;

    public override void Init()
    {
        TextGroup.GameObject.SetActive(false);
        OverlayGroup.Alpha = 0f;
        Arrow.GameObject.SetActive(false);
        NextArrow.GameObject.SetActive(false);
        FullScreenButton.OnClick.RemoveAllListeners();
    }

    public void IsolateButton(TutorialGuideModel.GuideOptions options) =>
        IsolateButtonAsync(options).LogExceptionsFromTaskAsync();

    public void DisplayGuide(TutorialGuideModel.GuideOptions options) =>
        DisplayGuideAsync(options).LogExceptionsFromTaskAsync();

    private async Task IsolateButtonAsync(TutorialGuideModel.GuideOptions options)
    {
        _options = options;
        _shownAt = Time.RealtimeSinceStartup;
        await ShowLayerAsync(options);
        if (!IsAlive(this)) return;
        if (options.ButtonDescription is { } description)
        {
            await WaitUntilStillAsync(description.BaseTransform);
            if (!IsAlive(this)) return;
            Lift(description);
            description.Button.OnClick.AddListener(ButtonClickEvent);
        }
        if (options.UseFullScreenTap)
        {
            FullScreenButton.OnClick.AddListener(ButtonClickEvent);
        }
        // The text first: the arrow keeps off its words too.
        if (options.Message is not null) SetText(options);
        if (options.UseArrow)
        {
            if (options.ButtonDescription is { } pointed) ShowArrow(PointedRect(pointed), options.ArrowPositionModifier ?? Vector2.Zero, pointed.Button);
            else Log.Error("ButtonDescription is null");
        }
        if (options.ClickDisableSecs is { } wait)
        {
            _ = Tweens.DelayedCall(wait, ShowNextArrow, unscaled: true).SetLink(GameObject);
        }
    }

    private async Task DisplayGuideAsync(TutorialGuideModel.GuideOptions options)
    {
        _options = options;
        // The screen below stays usable: nothing of the overlay catches a tap.
        OverlayGroup.BlocksRaycasts = false;
        await ShowLayerAsync(options);
        if (IsAlive(this) && options.Message is not null) SetText(options);
    }

    /// <summary>The layer at full strength: faded in with the curtain's colour, or at once and clear without it.</summary>
    private async Task ShowLayerAsync(TutorialGuideModel.GuideOptions options)
    {
        if (!options.UseCurtain)
        {
            Isolator.Color = Color.Clear;
            OverlayGroup.Alpha = 1f;
            return;
        }
        Isolator.Color = CurtainColour;
        var faded = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _ = Tweens.To(() => OverlayGroup.Alpha, a => OverlayGroup.Alpha = a, 1f, CurtainFadeSecs)
            .SetUnscaledTime()
            .SetLink(GameObject)
            .OnComplete(() => faded.TrySetResult())
            .OnKill(() => faded.TrySetResult());
        await faded.Task;
    }

    /// <summary>How many frames a button must stand still before it is lifted, and the most frames waited for that.</summary>
    public const int StillFrames = 2;
    public const int MostFramesWaitedForStill = 120;

    /// <summary>A screen that has just opened may still slide in (a tab's content, a list laying out): the button is
    /// lifted where it comes to rest, not where it was on the way (it would stay there, away from its screen).</summary>
    private static async Task WaitUntilStillAsync(RectTransform target)
    {
        var last = target.WorldRect;
        for (int frames = 0, still = 0; still < StillFrames && frames < MostFramesWaitedForStill; frames++)
        {
            await GameDelay.NextFrame();
            if (!IsAlive(target)) return;
            var now = target.WorldRect;
            still = now == last ? still + 1 : 0;
            last = now;
        }
    }

    /// <summary>What the arrow points at: the lifted object, or its button where the object has no size of its own (a
    /// shop character is a point at its feet; its figure and tap area hang above it).</summary>
    public static Rect PointedRect(IButtonDescription description)
    {
        var rect = description.BaseTransform.WorldRect;
        return rect.Width > 0f && rect.Height > 0f ? rect : description.Button.RectTransform.WorldRect;
    }

    /// <summary>Moves the button onto the layer where it is on screen, above the curtain.</summary>
    private void Lift(IButtonDescription description)
    {
        var target = description.BaseTransform;
        _liftedParent = target.Parent;
        _liftedSiblingIndex = target.GetSiblingIndex();
        if (description is ISortOrderSettable sortable && CanvasOrder is { } canvas)
        {
            _liftedSortOrder = sortable.BaseSortOrder;
            sortable.BaseSortOrder = canvas.SortingOrder;
        }
        target.SetParent(Isolator.RectTransform, worldPositionStays: true);
        _lifted = true;
        // The rest of the screen waits with its controls held; the lifted one acts, so it looks it.
        _liftedButton = description.Button;
        _liftedButton.LetThroughHeld = true;
        if (_options?.ClickDisableSecs is { } wait && wait > 0f)
        {
            // The button's own action must not run while its press would be ignored, and it looks so meanwhile.
            var button = description.Button;
            _liftedWasInteractable = button.Interactable;
            button.SetIsInteractable(false);
            Tweens.DelayedCall(wait, () =>
            {
                if (IsAlive(button)) button.SetIsInteractable(_liftedWasInteractable);
            }, unscaled: true).SetLink(GameObject);
        }
    }

    /// <summary>The arrow's tip just above the button (below it when there is no room above), moved by the
    /// modifier (y upward), bobbing toward the button. A downward modifier brings an arrow that stands well above its
    /// button closer; the tip already stands at the button's edge, so it goes no further (it would cover the button).</summary>
    public static (Vector2 Tip, bool PointsUp) ArrowPlacement(Rect button, Vector2 modifier, float arrowHeight)
    {
        float x = button.X + button.Width / 2f + modifier.X;
        float above = button.Y - ArrowGap - Math.Max(0f, modifier.Y);
        if (above - arrowHeight - ArrowBob >= 0f) return (new Vector2(x, above), false);
        return (new Vector2(x, button.Y + button.Height + ArrowGap + Math.Max(0f, -modifier.Y)), true);
    }

    private void ShowArrow(Rect button, Vector2 modifier, KSButton pointed)
    {
        _arrowTarget = (button, modifier, pointed);
        PlaceArrow();
        Arrow.GameObject.SetActive(true);
    }

    /// <summary>How often the arrow looks again at what lies around it: the screen beneath goes on living (a banner
    /// page slides in, a label changes), and a stand that now touches something is given up for another.</summary>
    public const float ArrowRecheckSecs = 0.1f;

    private (Rect Button, Vector2 Modifier, KSButton Pointed)? _arrowTarget;
    private float _nextArrowCheck;
    private Tween? _bob;

    private void PlaceArrow()
    {
        if (_arrowTarget is not { } target) return;
        var arrow = Arrow.RectTransform;
        var pose = GuideArrowPlacement.Place(target.Button, target.Modifier, ArrowObstacles(target.Pointed), Screen);
        _nextArrowCheck = Time.UnscaledTime + ArrowRecheckSecs;
        if (ArrowStand == pose) return;
        _bob?.Kill();
        ArrowStand = pose;
        arrow.Pivot = new Vector2(0.5f, 1f);
        arrow.LocalRotation = pose.Angle;
        arrow.Position = new Vector3(pose.Tip, 0f);
        arrow.SetAsLastSibling();
        var start = arrow.AnchoredPosition;
        var away = pose.TailDirection * ArrowBob;
        // The tip moves away from the button along the arrow and back, for as long as the overlay is open.
        _bob = Tweens.To(() => 0f, t => arrow.AnchoredPosition = start + away * t, 1f, BobSecs)
            .SetLoops(-1, LoopType.Yoyo)
            .SetUnscaledTime()
            .SetLink(GameObject);
    }

    private static readonly Vector2 Screen = new(EngineInfo.ReferenceWidth, EngineInfo.ReferenceHeight);

    protected override void Update()
    {
        base.Update();
        if (_arrowTarget is null || !Arrow.GameObject.ActiveSelf || Time.UnscaledTime < _nextArrowCheck) return;
        LookAgainAtArrow();
    }

    /// <summary>One look of the shown arrow at what lies around it; it moves where its stand touches something.</summary>
    internal void LookAgainAtArrow()
    {
        if (_arrowTarget is not { } target || ArrowStand is not { } stand) return;
        if (GuideArrowPlacement.IsFree(stand, ArrowObstacles(target.Pointed), Screen)) _nextArrowCheck = Time.UnscaledTime + ArrowRecheckSecs;
        else PlaceArrow();
    }

    // Made once, with the pointed button in a field: a lambda over it made its closure and delegate at every look.
    private Func<GameObject, bool>? _isLeftOut;
    private KSButton? _lookPointed;

    private bool IsLeftOut(GameObject go) => go == _lookPointed?.GameObject || go.Transform.IsChildOf(Arrow.Transform) || go == Text.GameObject;

    /// <summary>What the arrow must not touch: every other button on screen (the dimmed ones beneath too) and every
    /// shown word, the pointed button's own and the guide's text included.</summary>
    private List<Rect> ArrowObstacles(KSButton pointed)
    {
        // Kept between checks (ten a second while the arrow shows): the boxes are used before the next check.
        var found = _obstacles;
        found.Clear();
        _lookPointed = pointed;
        try
        {
            ScreenParts.Find(found, Transform, _isLeftOut ??= IsLeftOut);
        }
        finally
        {
            _lookPointed = null;
        }
        // The guide's own words are still fading in.
        if (TextGroup.GameObject.ActiveSelf && !string.IsNullOrWhiteSpace(Text.Value)) found.Add(DrawnExtent.Of(Text));
        return found;
    }

    private readonly List<Rect> _obstacles = [];

    private void ShowNextArrow()
    {
        var next = NextArrow.RectTransform;
        NextArrow.GameObject.SetActive(true);
        float start = next.AnchoredPosition.Y;
        Tweens.To(() => next.AnchoredPosition.Y, y => next.AnchoredPosition = new Vector2(next.AnchoredPosition.X, y), start + NextArrowBob, BobSecs)
            .SetLoops(-1, LoopType.Yoyo)
            .SetUnscaledTime()
            .SetLink(GameObject);
    }

    /// <summary>The speaker's text, faded in where the step asks, or beside the button when that would cover it.</summary>
    private void SetText(TutorialGuideModel.GuideOptions options)
    {
        var character = options.Character ?? throw new ArgumentOutOfRangeException(nameof(options), "A guide text needs a speaker.");
        Text.Value = Texts.Get(options.Message!);
        Icon.Sprite = TutorialArt.SpeakerIcon(character);
        var group = TextGroup.RectTransform;
        var lifted = options.ButtonDescription is { } d && _lifted ? d.BaseTransform.WorldRect : (Rect?)null;
        group.AnchoredPosition = new Vector2(group.AnchoredPosition.X, TextCentreY(options.GuideOffsetY, group.SizeDelta.Y, lifted));
        TextGroup.Alpha = 0f;
        TextGroup.GameObject.SetActive(true);
        Tweens.To(() => TextGroup.Alpha, a => TextGroup.Alpha = a, 1f, TextFadeSecs).SetUnscaledTime().SetLink(GameObject);
    }

    /// <summary>The text's centre: the screen's middle less the offset (upward positive); when that would lie over the
    /// lifted button, on the side of it with more room.</summary>
    public static float TextCentreY(float guideOffsetY, float height, Rect? lifted)
    {
        const float screenHeight = 1920f;
        const float margin = 24f;
        float y = screenHeight / 2f - guideOffsetY;
        float min = height / 2f + margin;
        float max = screenHeight - height / 2f - margin;
        y = Math.Clamp(y, min, max);
        if (lifted is not { } button) return y;
        float top = y - height / 2f, bottom = y + height / 2f;
        float keepOff = ArrowGap * 2f;
        bool overlaps = bottom + keepOff > button.Y && top - keepOff < button.Y + button.Height;
        if (!overlaps) return y;
        float roomAbove = button.Y;
        float roomBelow = screenHeight - (button.Y + button.Height);
        return roomAbove >= roomBelow
            ? Math.Clamp(button.Y - keepOff - 160f - height / 2f, min, max)
            : Math.Clamp(button.Y + button.Height + keepOff + 160f + height / 2f, min, max);
    }

    /// <summary>A press of the lifted button (or anywhere, when the step allows): taken once the pause is over.</summary>
    private void ButtonClickEvent()
    {
        var options = _options;
        if (options is null) return;
        if (Time.RealtimeSinceStartup < _shownAt + (options.ClickDisableSecs ?? 0f)) return;
        options.ButtonDescription?.Button.OnClick.RemoveListener(ButtonClickEvent);
        FullScreenButton.OnClick.RemoveListener(ButtonClickEvent);
        OnButtonClicked?.Invoke();
    }

    /// <summary>Puts the lifted button back where it was (its place among its siblings and its drawing order).</summary>
    public void ReturnButton()
    {
        if (_options is not { ButtonDescription: { } description, ReturnButton: true } || !_lifted) return;
        _lifted = false;
        description.Button.OnClick.RemoveListener(ButtonClickEvent);
        if (_liftedButton is { } lifted && IsAlive(lifted)) lifted.LetThroughHeld = false;
        _liftedButton = null;
        var target = description.BaseTransform;
        if (!IsAlive(target.GameObject)) return;
        if (_liftedSortOrder is { } order && description is ISortOrderSettable sortable) sortable.BaseSortOrder = order;
        if (_liftedParent is { } parent && IsAlive(parent.GameObject))
        {
            target.SetParent(parent, worldPositionStays: true);
            target.SetSiblingIndex(_liftedSiblingIndex);
        }
    }

    protected override void OnDestroy()
    {
        // However the overlay ends, a lifted button that must go back is not lost with it.
        ReturnButton();
        if (_liftedButton is { } lifted && IsAlive(lifted)) lifted.LetThroughHeld = false;
        base.OnDestroy();
    }
}
