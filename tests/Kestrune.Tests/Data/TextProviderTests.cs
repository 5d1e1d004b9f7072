/*
 * Checks how TextProvider expands bracketed tags in game text into names, sprites and alignment
 * markup. The constructor fills the static master data and localization from fixtures, and each
 * test then calls TextProvider and compares the result. Conversion failures don't throw here: the
 * tag's text comes back without its brackets, and the environment's error log records the failure.
 */
namespace Kestrune.Tests.Data;

/// <summary>
/// The tests replace static state, and sharing an xUnit collection keeps them from running in
/// parallel with its other classes.
/// </summary>
[Collection(GameDataCollection.Name)]
public sealed class TextProviderTests : IDisposable
{
    private readonly GameDataEnvironment _env = new();

    public TextProviderTests()
    {
        MasterData.Instance = MasterData.DeserializeFile(new StringReader(GameDataEnvironment.FixtureText("masterdata.fixture.json")));
        Localization.Instance = new Localization(new StringReader(GameDataEnvironment.LocalizationFile(1,
            ("item_name_3", "Ember Dust"), ("character_1", "Mira the Alchemist"), ("item_name_4", "[item_3] Tonic"))));
        // Drops anything logged during loading, since one test compares the whole error list.
        _env.ClearLog();
    }

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// A well-formed id without a name yields its key and no error, while an empty id or
    /// 99999999999, too big for an int, logs one. In "[a[b]" the tag's content is "a[b", whose
    /// inner bracket becomes "!".
    /// </summary>
    [Theory]
    [InlineData("[item_3]", "Ember Dust", 0)]
    [InlineData("Buy [item_3] now", "Buy Ember Dust now", 0)]
    [InlineData("[item_9]", "item_name_9", 0)]
    [InlineData("[item_]", "item_", 1)]
    [InlineData("[item_99999999999]", "item_99999999999", 1)]
    [InlineData("[chara_Mira]", "Mira the Alchemist", 0)]
    [InlineData("[chara_Nobody]", "chara_Nobody", 1)]
    [InlineData("[text_icon_gem]", "<sprite name=\"gem\">", 0)]
    [InlineData("[text_icon_ic_gold_2]", "<sprite name=\"ic_gold_2\">", 0)]
    [InlineData("[align_center]x[/align]", "<align=\"center\">x</align>", 0)]
    [InlineData("[hello]", "hello", 0)]
    [InlineData("[a[b]", "a!b", 0)]
    [InlineData("no tags", "no tags", 0)]
    [InlineData("open [bracket", "open [bracket", 0)]
    [InlineData("] before [item_3]", "] before Ember Dust", 0)]
    [InlineData("[text_icon_gem][item_3]", "<sprite name=\"gem\">Ember Dust", 0)]
    [InlineData("line\\nbreak", "line\nbreak", 0)]
    [InlineData("", "", 0)]
    [InlineData(null, "", 0)]
    public void ReplaceMacrosExpandsEachTagKind(string? text, string expected, int errors)
    {
        Assert.Equal(expected, TextProvider.Default.ReplaceMacros(text));
        Assert.Equal(errors, _env.Errors.Count(e => e.StartsWith("Invalid tagContent: ")));
    }

    [Fact]
    public void AFailingConverterLogsTheWholeTag()
    {
        TextProvider.Default.ReplaceMacros("[item_]");
        Assert.Equal(["Invalid tagContent: [item_]"], _env.Errors);
    }

    [Fact]
    public void GetTextExpandsANameThatItselfHoldsATag()
    {
        // The store expands once; the name of item 4 brings a tag that the second pass expands.
        Assert.Equal("Ember Dust Tonic", TextProvider.Default.GetText("item_name_4"));
    }

    [Fact]
    public void GetTextRandomizedExpandsTheRawVariant()
    {
        // Both item names start with the requested key, so a scripted draw keeps the pick
        // repeatable.
        Localization.RandomSource = new ScriptedRandom(0);
        Assert.Equal("Ember Dust", TextProvider.Default.GetTextRandomized("item_name_"));
    }

    [Fact]
    public void FindTagPairsTheFirstOpeningBracketWithTheNextClosingOne()
    {
        var tag = TextProvider.FindTag("x] [ab]c");
        Assert.True(tag.HasValue);
        // The bracket at index 1 precedes any opening one and is skipped; EndIndex is the closing
        // bracket's own position.
        Assert.Equal((3, 6, "[ab]", "ab"), (tag.StartIndex, tag.EndIndex, tag.Tag, tag.Value));
        Assert.False(TextProvider.FindTag("[open").HasValue);
        Assert.False(TagInfo.None.HasValue);
    }
}
