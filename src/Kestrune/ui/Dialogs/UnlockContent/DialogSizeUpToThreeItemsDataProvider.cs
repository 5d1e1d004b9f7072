using Kestrune.Engine;

namespace Kestrune;

/// <summary>The dialog's block sizes (our layout: centre y, height, button row y) for up to two items and for more.</summary>
public sealed class DialogSizeUpToThreeItemsDataProvider : DialogSizeDataBaseProvider
{
    public override float DialogY { get; protected set; } = 880f;
    public override float DialogHeight { get; protected set; } = 913f;
    public override float DialogButtonY { get; protected set; } = 880f + 913f / 2f - 110f;
}
