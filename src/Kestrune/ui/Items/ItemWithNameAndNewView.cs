/*
 * Extends the named item view with a NEW mark: callers use the three-argument Init, which sets the
 * mark and then runs the inherited display.
 */
using Kestrune.Engine;

namespace Kestrune;

public class ItemWithNameAndNewView : ItemWithNameView
{
    public GameObject? NewImage { get; set; }

    public override void Init(BaseItemData itemData, long count) =>
        throw new InvalidOperationException("Use Init(BaseItemData data, int count, bool isNew) instead.");

    public void Init(BaseItemData data, long count, bool isNew)
    {
        NewImage?.SetActive(isNew);
        base.Init(data, count);
    }
}
