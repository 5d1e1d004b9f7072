using System.Numerics;
using Kestrune.Engine;
using Kestrune.Home;

namespace Kestrune.Common.Header;

/// <summary>
/// The register-receive layer of the persistent overlay: each collection flies its gold, experience and gems
/// (and a bonus mark) from the register to the header counters, in a copy of its own.
/// </summary>
public sealed class ReceiveGoldExpLayer : ScriptBehaviour
{
    public bool IsAddInitialMoveUpAnimation { get; set; } = true;

    /// <summary>The flight targets; the header's counters when not set.</summary>
    public RectTransform? ReceiveGoldFinalPosition { get; set; }
    public RectTransform? ReceiveExpFinalPosition { get; set; }
    public RectTransform? ReceiveGemFinalPosition { get; set; }
    public RectTransform? ReceiveBonusFinalPosition { get; set; }

    public HomeReceiveRegisterAnimation ShowRegisterReceived(ReceiveRegisterArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var header = PersistentView.Instance.Header;
        var flight = HomeReceiveRegisterAnimation.Build(GameObject);
        flight.RectTransform.AnchoredPosition = args.InitialPosition;
        flight.StartAnimationAsync(args.GoldAmount, args.ExpAmount, args.GemAmount,
                Target(ReceiveGoldFinalPosition ?? header?.GoldIcon),
                Target(ReceiveExpFinalPosition ?? header?.ExpTarget),
                Target(ReceiveGemFinalPosition ?? header?.GemIcon),
                Target(ReceiveBonusFinalPosition ?? header?.GoldIcon),
                IsAddInitialMoveUpAnimation, args.IsBonus, args.StaticDurationSecs, args.OnAnimationComplete)
            .LogExceptionsFromTaskAsync();
        return flight;
    }

    // A hidden header still has its counters' places; without a header the parts fly to the top edge.
    private Vector3 Target(RectTransform? target) =>
        target?.Position ?? RectTransform.TransformPoint(new Vector3(540, 0, 0));
}
