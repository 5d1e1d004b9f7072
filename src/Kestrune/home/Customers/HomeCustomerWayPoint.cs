using System.Numerics;
using Kestrune.Masterdata;

namespace Kestrune.Home;

/// <summary>A point of the shop floor a character can stand on, in the booth's units (centre origin, y up).</summary>
public readonly record struct HomeCustomerWayPoint(int WayPointId, Vector2 Position)
{
    /// <summary>The point at which a customer stands facing the register.</summary>
    public static int FacingRegisterWayPointId =>
        MasterData.Instance?.SystemProperties.Values.GetValueOrDefault(SystemProperties.FacingRegisterWaypointKey) ?? 0;
}

/// <summary>One step of a character's visit, played in order by <see cref="HomeCustomer"/>.</summary>
public abstract record HomeCustomerWayPointAction : ICustomerAction;

/// <summary>Take the waypoint and stand on it, fading in over a second when asked.</summary>
public sealed record HomeCustomerWayPointActionAppear(HomeCustomerWayPoint WayPoint, bool FadeIn, bool EnterFlipped) : HomeCustomerWayPointAction;

/// <summary>Walk to the waypoint; the plain walk unless <paramref name="UseDefaultAnimation"/> is false.</summary>
public sealed record HomeCustomerWayPointActionMoveTo(HomeCustomerWayPoint WayPoint, bool UseDefaultAnimation) : HomeCustomerWayPointAction;

/// <summary>Loop the animation for the seconds given, or play it once to its end without them.</summary>
public sealed record HomeCustomerWayPointActionPlayAnimation(string AnimationName, float? PlaySeconds) : HomeCustomerWayPointAction;

/// <summary>Wait for a tap; the tap hands a completion to <paramref name="OnClick"/>, and the wait ends when it is
/// called (or when the character is sent home).</summary>
public sealed record HomeCustomerWayPointActionWaitForClick(Action<Action> OnClick) : HomeCustomerWayPointAction;

/// <summary>Leave: fade out, call <paramref name="OnComplete"/>, and go.</summary>
public sealed record HomeCustomerWayPointActionDisappear(Action? OnComplete) : HomeCustomerWayPointAction;

/// <summary>Call back and go on at once (the shop's own fixed scripts).</summary>
public sealed record HomeCustomerWayPointActionCallback(Action Callback) : HomeCustomerWayPointAction;
