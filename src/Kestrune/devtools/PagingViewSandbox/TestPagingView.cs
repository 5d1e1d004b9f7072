namespace Kestrune.DevTools;

/// <summary>The generic pager over a list of numbers, each item showing twice its value.</summary>
public sealed class TestPagingView : PagingView<TestItem>
{
    private List<int> _values = [];

    public IReadOnlyList<int> Values => _values;

    public override int NumberOfItems => _values.Count;

    protected override void InitInner()
    {
    }

    protected override void Populate(int index, TestItem entry) => entry.Apply(2 * _values[index]);

    public void SetValues(IEnumerable<int> values)
    {
        _values = [.. values];
        Reload();
    }
}
