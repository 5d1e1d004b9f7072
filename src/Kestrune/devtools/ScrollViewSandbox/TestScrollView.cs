/*
 * Supplies a fixed count of 1000 and writes the row's index into the item it is given, so a reused
 * item shows its new number.
 */
namespace Kestrune.DevTools;

/// <summary>The recycling list over 1000 numbered rows.</summary>
public sealed class TestScrollView : ScrollView<TestItem>
{
    public const int ItemCount = 1000;

    public override int NumberOfItems => ItemCount;

    protected override void OnPopulate(int index, TestItem item) => item.Apply(index);
}
