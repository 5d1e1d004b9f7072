/*
 * Keeps one shop interior as the current one and plays its shopkeeper's lines.
 * TransitionToInterior starts the greeting, then either places the interiors at once or slides to
 * the target, and moves ShownIndex, from which the later buy, restock and exit texts take their
 * shopkeeper. Slide and text run as two separate sequences, so a new line does not disturb a
 * slide. Interiors must be filled in shop order before the first transition.
 */
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>The three shop interiors: they slide when the player switches shops, and the shown shopkeeper
/// greets, thanks, comments a restock and says goodbye.</summary>
public sealed class ShopInteriorBackgroundSwitcher : ScriptBehaviour
{
    public const float UpdateTextIntervalSecs = 3.0f;
    public const int PrimaryEmotion = 19;
    public const int SecondaryEmotion = 10;
    public const int SlideCount = 3;
    public const float BackgroundCenterX = 0f;
    public const float BackgroundTravelDistance = 175f;
    public const float SlideDurationSecs = 0.5f;

    public enum SlideDirection
    {
        Left = 0,
        Right = 1,
    }

    private Sequence? _slide;
    private Sequence? _text;

    /// <summary>One per shop, index = shop number − 1.</summary>
    public List<MarketInterior> Interiors { get; } = new();
    /// <summary>
    /// Stays -1 until the first transition; Shown is null until then and PlaySequence shows no text
    /// for it.
    /// </summary>
    public int ShownIndex { get; private set; } = -1;

    public MarketInterior? Shown => ShownIndex >= 0 && ShownIndex < Interiors.Count ? Interiors[ShownIndex] : null;

    public void TransitionToInterior(ShopType targetShop, bool animate)
    {
        var target = (int)targetShop - 1;
        ShowEntryText(target, KSPlayerPrefs.TownState.IsSeenToday(targetShop));
        // The first transition has no interior to leave, and a repeat of the same shop has no
        // direction, so both take the direct path below.
        if (animate && ShownIndex >= 0 && ShownIndex != target)
        {
            AnimateTransitionToInterior(target);
            return;
        }
        for (var i = 0; i < Interiors.Count; i++)
        {
            Interiors[i].GameObject.SetActive(i == target);
            Interiors[i].RectTransform.AnchoredPosition = Interiors[i].RectTransform.AnchoredPosition with { X = BackgroundCenterX };
        }
        ShownIndex = target;
    }

    /// <summary>
    /// The shops form a ring of three: 0 to 1 and 2 to 0 give Left, 0 to 2 gives Right since (0 +
    /// 2) % 3 = 2. Equal indexes match neither test and throw, so the caller must rule them out.
    /// </summary>
    public static SlideDirection DirectionOf(int origin, int target)
    {
        if (target == (origin + 1) % SlideCount) return SlideDirection.Left;
        if (target == (origin + SlideCount - 1) % SlideCount) return SlideDirection.Right;
        Log.Error($"target: {target}, origin: {origin}");
        throw new ArgumentException("One or more ShopType arguments were incorrectly specified. If you are trying to switch between more than 3 ShopTypes, you need to rewrite the logic in this function.");
    }

    private void AnimateTransitionToInterior(int targetIndex)
    {
        // Finishes a running slide rather than dropping it, so its interiors are not left halfway.
        _slide?.Kill(complete: true);
        var origin = ShownIndex;
        // The target starts at d and the origin ends at -d: from 0 to 1 the target comes from -175
        // and the origin goes to 175.
        var d = DirectionOf(origin, targetIndex) == SlideDirection.Right ? BackgroundTravelDistance : -BackgroundTravelDistance;
        var from = Interiors[origin].RectTransform;
        var to = Interiors[targetIndex].RectTransform;
        var sequence = Tweens.Sequence();
        sequence.AppendCallback(() =>
        {
            Interiors[origin].GameObject.SetActive(false);
            Interiors[targetIndex].GameObject.SetActive(true);
            to.AnchoredPosition = to.AnchoredPosition with { X = d };
        });
        sequence.Append(from.AnchorPosXTo(-d, SlideDurationSecs).SetEase(Ease.InCubic));
        sequence.Join(to.AnchorPosXTo(BackgroundCenterX, SlideDurationSecs).SetEase(Ease.OutCubic));
        sequence.AppendCallback(() =>
        {
            // Back to the centre, ready for the next time this interior is shown.
            from.AnchoredPosition = from.AnchoredPosition with { X = BackgroundCenterX };
            ShownIndex = targetIndex;
        });
        _slide = sequence.SetLink(GameObject);
        // Set at once, not only when the slide ends, so a purchase during that half second gets
        // the new shopkeeper's text.
        ShownIndex = targetIndex;
    }

    private void ShowEntryText(int index, bool seenToday) => PlaySequence(index, seenToday ? "entrance" : "morning", secondary: false, thenNormal: true);

    public void ShowBuyText(bool isRewardVideo) => PlaySequence(ShownIndex, isRewardVideo ? "special" : "buy", secondary: true, thenNormal: true);

    public void ShowRestockText() => PlaySequence(ShownIndex, "restock", secondary: true, thenNormal: true);

    public void UpdateTextBeforeClose() => PlaySequence(ShownIndex, "exit", secondary: true, thenNormal: false);

    private void PlaySequence(int index, string kind, bool secondary, bool thenNormal)
    {
        // Without this the old line's pending change to normal would overwrite the new text.
        _text?.Kill();
        if (index < 0 || index >= Interiors.Count) return;
        var sequence = Tweens.Sequence();
        sequence.AppendCallback(BuildSimpleTextStep(index, kind, secondary));
        // After 3 seconds the shopkeeper returns to a normal line and drops the second emotion;
        // the goodbye passes false and stays.
        if (thenNormal)
        {
            sequence.AppendInterval(UpdateTextIntervalSecs);
            sequence.AppendCallback(BuildSimpleTextStep(index, "normal", false));
        }
        _text = sequence.SetLink(GameObject);
    }

    /// <summary>The text is picked now, when the step is built; the step shows it and sets the face.</summary>
    private Action BuildSimpleTextStep(int index, string kind, bool showSecondaryEmotion)
    {
        var interior = Interiors[index];
        var key = string.Format(System.Globalization.CultureInfo.InvariantCulture, "market_{0}_{1}", interior.GetCharacterId(), kind);
        var text = Texts.Pick(key);
        return () =>
        {
            interior.Bubble?.UpdateText(text);
            interior.SetEmotion(PrimaryEmotion, showSecondaryEmotion ? SecondaryEmotion : null);
        };
    }
}
