/*
 * Supplies fixed dialog sizes; the button row sits at 860 + 528 - 110 = 1278, measured from centre
 * y.
 */
using Kestrune.Engine;

namespace Kestrune;

public sealed class DialogSizeMoreThanThreeItemsDataProvider : DialogSizeDataBaseProvider
{
    public override float DialogY { get; protected set; } = 860f;
    public override float DialogHeight { get; protected set; } = 1056f;
    public override float DialogButtonY { get; protected set; } = 860f + 1056f / 2f - 110f;
}
