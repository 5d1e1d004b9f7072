namespace Kestrune.Tutorials;

/// <summary>Records that a tutorial step has been passed (the chapters report their step ids in play order).</summary>
public interface ITutorialTracker
{
    void TrackProgress(int id);
}
