/*
 * Shows a location's thumbnail and name and, as a side effect of Init, records the location as
 * unseen.
 */
using System.Globalization;
using Kestrune.Engine;
using Kestrune.Masterdata;

namespace Kestrune;

/// <summary>An exploration location: its thumbnail; the location is marked as not yet seen.</summary>
public sealed class CommonDialogUnlockContentExplorationView : CommonDialogUnlockContentIconBaseView
{
    public override void Init(IUnlockableContent content)
    {
        var id = content.UnlockableId;
        Icon?.SetSpriteFromSpriteAtlas(Constant.ExplorationThumbnailSpriteAtlasFileName, Constant.ExplorationThumbnailImagePrefix + id.ToString(CultureInfo.InvariantCulture));
        // With no localized name, location 7 reads exploration_7.
        SetName(Store?.GetExplorationName(id) ?? $"exploration_{id}");
        var seen = SeenExplorationLocations.Instance;
        // Distinct keeps a location that is already unseen from being listed twice.
        seen.SetUnseenLocations(seen.UnseenLocations.Append(id).Distinct().ToList());
    }
}
