namespace Kestrune.Home;

/// <summary>Which points the characters of one kind hold: a point holds at most one of them.</summary>
public sealed class HomeCustomerContainer
{
    /// <summary>The shop's entrance; a character appearing there is heard coming in.</summary>
    public const int EntranceWayPointId = 1;

    private readonly HashSet<int> _occupiedIndices = [];

    public int OccupiedCount => _occupiedIndices.Count;

    public bool IsOccupied(int wayPointId) => _occupiedIndices.Contains(wayPointId);

    /// <summary>True when the point was free and is now taken.</summary>
    public bool Occupy(HomeCustomerWayPoint wayPoint) => _occupiedIndices.Add(wayPoint.WayPointId);

    public void Release(HomeCustomerWayPoint wayPoint) => _occupiedIndices.Remove(wayPoint.WayPointId);
}
