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

    public void Release(HomeCustomerWayPoint wayPoint)
    {
        if (!_occupiedIndices.Remove(wayPoint.WayPointId))
            return;
        if (_released is not { } released)
            return;
        _released = null;
        // The waiters try again in the next frame's main-thread pass, as a poll each frame would, not inside this call.
        Engine.MainThread.Post(() => released.TrySetResult());
    }

    private TaskCompletionSource? _released;

    /// <summary>
    /// Completes in the main thread's next pass after any point is released: a character waiting for a taken point
    /// tries again then, instead of polling every frame.
    /// </summary>
    public Task WhenAnyReleased() => (_released ??= new TaskCompletionSource()).Task;
}
