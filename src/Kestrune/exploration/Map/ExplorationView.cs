/*
 * Routes the model's updates to the right badge or to the counter. EnableDestinations decides
 * which badges are visible, and UpdateExplorationState only changes how they look, so a hidden
 * badge stays hidden. The list comes first, then the states, because showing the list resets each
 * look.
 */
using System.Globalization;

namespace Kestrune;

/// <summary>The map with a badge per location and the explorer counter.</summary>
public sealed class ExplorationView : MainSceneView
{
    public List<ExploreLocationBadge> LocationBadges { get; } = [];
    public ExplorationCounterView? Counter { get; set; }

    public override void Init()
    {
        foreach (var badge in LocationBadges)
        {
            badge.Init();
            badge.GameObject.SetActive(false);
        }
    }

    public void EnableDestinations(IReadOnlyList<EnableLocationsArgs> args)
    {
        foreach (var badge in LocationBadges)
        {
            badge.GameObject.SetActive(false);
            // Without the reset, a badge last shown as locked would ignore DisplayDefault and stay
            // locked after its place opens. An empty list stops after this loop, leaving the whole
            // map hidden.
            badge.ResetLook();
        }
        foreach (var entry in args)
        {
            // A listed location must have a badge, so a missing one fails loudly.
            var badge = Find(entry.Id) ?? throw new InvalidOperationException("No badge for " + entry.Id);
            badge.GameObject.SetActive(true);
            badge.DisplayDefault(entry.IsLocked);
        }
    }

    public void UpdateExplorationState(ExplorationStateData data)
    {
        var badge = Find((ExploreLocation)data.LocationId);
        // Only logged, so that the model can go on with the other records and the free count.
        if (badge is null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "couldnt find badge for: {0}", data.LocationId));
            return;
        }
        switch (data.ExplorationState)
        {
            case ExplorationState.Locked:
                badge.DisplayDefault(true);
                break;
            case ExplorationState.NotExploring:
                badge.DisplayDefault(false);
                break;
            case ExplorationState.DuringExploration:
                // Character 1 stands in when no explorer is recorded for the run.
                badge.DisplayExploring(data.CharacterId ?? 1, data.TimeLeft ?? TimeSpan.Zero, data.TimeLeftPercentage ?? 0f);
                break;
            case ExplorationState.ExplorationComplete:
                badge.DisplayComplete(data.CharacterId ?? 1);
                break;
            // None lands here too: it is the badge's reset mark, not a look to display.
            default:
                throw new ArgumentOutOfRangeException(nameof(data), data.ExplorationState, "badge state");
        }
    }

    public void SetNumberOfExplorers(int value) => Counter?.SetNumberOfExplorers(value);

    public void SetNumberOfAvailableExplorers(int value) => Counter?.SetNumberOfAvailableExplorers(value);

    public void SetLocationAsSeenByPlayer(ExploreLocation location) => Find(location)?.SetExplorationSeenByPlayer();

    /// <summary>
    /// The badge itself serves as the button description; null when there is no Lake badge.
    /// </summary>
    public IButtonDescription? LakeButton() => Find(ExploreLocation.Lake);

    public ExploreLocationBadge? Find(ExploreLocation location) => LocationBadges.Find(b => b.Location == location);
}
