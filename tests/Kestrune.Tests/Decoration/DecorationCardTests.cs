using Kestrune.Decoration;
using Kestrune.Engine;

namespace Kestrune.Tests.Decoration;

/// <summary>A selected card of the decoration shop (a decoration or a shelf upgrade) keeps its contents readable.</summary>
public sealed class DecorationCardTests : IDisposable
{
    private readonly GameHost _host = new(new GameHostOptions { EnglishTexts = true });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_selection_frame_lies_under_the_price_and_the_new_mark()
    {
        var card = DecorationUpgradeButtonView.Build();
        card.Select(true);
        Assert.True(card.IsSelectedShown);
        var frame = card.SelectionFrame!.Transform;
        var parts = Enumerable.Range(0, card.Transform.ChildCount).Select(card.Transform.GetChild).Where(c => c != frame).ToList();
        Assert.Contains(parts, p => p.GameObject.Name == "Price");
        Assert.Contains(parts, p => p.GameObject.Name == "New");
        // Drawn in child order: whatever comes after the frame lies over its border.
        Assert.All(parts, p => Assert.True(p.GetSiblingIndex() > frame.GetSiblingIndex(), $"{p.GameObject.Name} lies under the frame"));
    }
}
