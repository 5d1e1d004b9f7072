/*
 * Gives the tests the repository's real sample data: the master tables and the Japanese and
 * English texts. SampleDataFiles finds the data folder by walking up from the test binaries, then
 * loads each file on first use and keeps it for the rest of the run. TextTable parses a language
 * file and refuses repeated keys. The loaded objects are shared between tests, so a test that
 * changed one would affect the others.
 */
using Kestrune.Masterdata;

namespace Kestrune.Protocol.Tests.SampleData;

/// <summary>The sample game data in the repository's data folder, read once per test run.</summary>
internal static class SampleDataFiles
{
    public const string MasterDataFile = "masterdata.json";
    public const string JapaneseFile = "localization_jp.json";
    public const string EnglishFile = "localization_en.json";

    /// <summary>
    /// Lazy runs each loader once, even with tests in parallel, and also keeps an exception its
    /// factory throws, so a failed load fails again the same way for each later test. The text
    /// loaders read DataFolder only when first asked, which makes the order of these fields
    /// unimportant.
    /// </summary>
    private static readonly Lazy<string> Folder = new(FindDataFolder);
    private static readonly Lazy<MasterDataTables> Tables = new(LoadTables);
    private static readonly Lazy<TextTable> Japanese = new(() => TextTable.Load(Path.Combine(DataFolder, JapaneseFile)));
    private static readonly Lazy<TextTable> English = new(() => TextTable.Load(Path.Combine(DataFolder, EnglishFile)));

    public static string DataFolder => Folder.Value;
    public static MasterDataTables MasterData => Tables.Value;
    public static TextTable JapaneseTexts => Japanese.Value;
    public static TextTable EnglishTexts => English.Value;
    public static IEnumerable<TextTable> BothLanguages => [JapaneseTexts, EnglishTexts];

    public static string ReadText(string fileName) => File.ReadAllText(Path.Combine(DataFolder, fileName));

    private static MasterDataTables LoadTables()
    {
        var tables = KestruneJson.Deserialize<MasterDataTables>(ReadText(MasterDataFile));
        // Validated before anyone receives the tables, so inconsistent sample data fails here and
        // not in some unrelated test.
        tables.Validate();
        return tables;
    }

    // The tests run from bin/<config>/<tfm>; the data folder sits beside the solution file.
    private static string FindDataFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            // The solution file's name is the only marker, so renaming or moving it breaks the
            // tests that read sample data.
            if (File.Exists(Path.Combine(dir.FullName, "Kestrune.slnx")))
            {
                return Path.Combine(dir.FullName, "data");
            }
        }
        throw new DirectoryNotFoundException("No Kestrune.slnx above " + AppContext.BaseDirectory);
    }
}

/// <summary>One language file as the game reads it: key to raw text, in file order, with its stamp.</summary>
internal sealed class TextTable
{
    private TextTable(string name, long updatedAt, IReadOnlyList<KeyValuePair<string, string>> entries)
    {
        Name = name;
        UpdatedAt = updatedAt;
        Entries = entries;
        // ToDictionary throws on a repeated key; Load has already ruled that out. Entries keeps
        // the file order, which the dictionary does not promise.
        Texts = entries.ToDictionary(e => e.Key, e => e.Value);
    }

    public string Name { get; }
    public long UpdatedAt { get; }
    public IReadOnlyList<KeyValuePair<string, string>> Entries { get; }
    public IReadOnlyDictionary<string, string> Texts { get; }

    public bool Has(string key) => Texts.ContainsKey(key);

    /// <summary>The exact key, or else any key that starts with it (the game's randomized lookup).</summary>
    public bool HasExactOrVariant(string key) => Has(key) || Entries.Any(e => e.Key.StartsWith(key, StringComparison.Ordinal));

    public static TextTable Load(string path)
    {
        var json = KestruneJson.Deserialize<LocalizationJson>(File.ReadAllText(path));
        var entries = new List<KeyValuePair<string, string>>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in json.localizationDataList ?? throw new InvalidDataException($"{path} has no localizationDataList"))
        {
            // Checked here rather than left to the constructor, so the error names the file along
            // with the repeated key. Keys compare ordinally, so two that differ only in case are
            // distinct.
            if (!seen.Add(entry.key))
            {
                throw new InvalidDataException($"{Path.GetFileName(path)}: the key {entry.key} appears more than once");
            }
            entries.Add(new(entry.key, entry.value));
        }
        return new TextTable(Path.GetFileName(path), json.updatedAt, entries);
    }
}
