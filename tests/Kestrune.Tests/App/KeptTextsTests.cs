using Kestrune.Masterdata;

namespace Kestrune.Tests.App;

/// <summary>The kit's texts kept by the values they were made from: made once per value, made anew for new texts or
/// another language, and no more than the limit kept (the one used longest ago goes first).</summary>
public sealed class KeptTextsTests : IDisposable
{
    // The language hook set here is reset by the next start, as every run's is.
    private readonly GameHost _shell = new();

    public void Dispose()
    {
        Localization.Instance = null;
        _shell.Dispose();
    }

    private static Localization Store(string format) => new(new LocalizationJson
    {
        updatedAt = 1,
        localizationDataList = [new LocalizationEntry { key = "count", value = format }],
    });

    [Fact]
    public void A_value_shown_before_takes_its_kept_text_until_the_texts_or_the_language_change()
    {
        Localization.Instance = Store("{0} left");
        GameDataHooks.DeviceLanguage = () => LanguageType.English;
        var kept = new KeptTexts<int>();
        var made = new List<int>();
        string Show(int value) => kept.Get(value, v =>
        {
            made.Add(v);
            return Texts.Format("count", v);
        });

        Assert.Equal("1 left", Show(1));
        Assert.Equal("2 left", Show(2));
        Assert.Same(Show(1), Show(1));
        Assert.Equal([1, 2], made);

        // New texts, then another language over the same texts: made anew, once each.
        Localization.Instance = Store("残り{0}");
        Assert.Equal("残り1", Show(1));
        Assert.Equal("残り1", Show(1));
        GameDataHooks.DeviceLanguage = () => LanguageType.Japanese;
        Assert.Equal("残り1", Show(1));
        Assert.Equal([1, 2, 1, 1], made);

        // At most the limit: the value used longest ago is made again, the one used last is kept.
        made.Clear();
        Show(2);
        for (var v = 100; v < 100 + KeptTexts<int>.Limit - 1; v++)
            Show(v);
        Show(2);
        Show(999);
        Assert.Equal(KeptTexts<int>.Limit, kept.Count);
        made.Clear();
        Show(2);
        Show(1);
        Assert.Equal([1], made);
    }
}
