namespace Kestrune.Tutorials;

/// <summary>The pages of one card set, swiped or turned by the dialog's next button; it does not wrap around.</summary>
public sealed class TutorialCardPagingView : KestrunePagingView<TutorialCardPagingItem>
{
    private IReadOnlyList<string> _keys = [];

    public TutorialCardSpriteProvider? Sprites { get; set; }

    public IReadOnlyList<string> Keys => _keys;

    public override int NumberOfItems => _keys.Count;

    /// <summary>Shows the pages of <paramref name="keys"/> from the first, announcing it.</summary>
    public void UpdateData(IReadOnlyList<string> keys)
    {
        _keys = keys ?? [];
        Load(0, true);
    }

    protected override void Populate(int index, TutorialCardPagingItem entry)
    {
        var key = _keys[index];
        entry.Init(Sprites?.Find(TutorialCardSpriteProvider.SpriteName(key, GameDataHooks.DeviceLanguage())), key);
    }
}
