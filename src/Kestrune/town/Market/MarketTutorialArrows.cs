/*
 * Shows and hides two tutorial arrows and keeps a shown one swinging: Init hides both, then the
 * two public Enable methods hand their arrow and bob offset to one shared routine.
 */
using System.Numerics;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>The tutorial's two arrows: at the offer grid (bobbing down) and at the buy button (bobbing left).</summary>
public sealed class MarketTutorialArrows : ScriptBehaviour
{
    public const float BobDistance = 10f;
    public const float BobSecs = 0.5f;

    public RectTransform? ItemIconArrow { get; set; }
    public RectTransform? PurchaseArrow { get; set; }

    public void Init()
    {
        ItemIconArrow?.GameObject.SetActive(false);
        PurchaseArrow?.GameObject.SetActive(false);
    }

    public void EnableItemIconArrow(bool enable) => Enable(ItemIconArrow, enable, new Vector2(0f, BobDistance));

    public void EnableItemPurchaseArrow(bool enable) => Enable(PurchaseArrow, enable, new Vector2(-BobDistance, 0f));

    private static void Enable(RectTransform? arrow, bool enable, Vector2 offset)
    {
        if (arrow is null) return;
        // Stops the earlier bob, so repeated enabling does not leave two endless tweens moving one
        // arrow.
        Tweens.Kill(arrow);
        arrow.GameObject.SetActive(enable);
        if (!enable) return;
        var start = arrow.AnchoredPosition;
        // Half a second out by 10 units, half a second back, without end.
        arrow.AnchorPosTo(start + offset, BobSecs).SetLoops(-1, LoopType.Yoyo).SetLink(arrow.GameObject);
    }
}
