using System.Text.Json;
using System.Text.RegularExpressions;
using Kestrune.Tests.Support;

namespace Kestrune.Tests.Data;

/// <summary>
/// Every text key the game's code asks for by name must be in both sample localization files, so that no
/// screen shows a raw key. Keys built from ids are checked against the master data elsewhere; this reads
/// the literal keys of the code: those passed straight to a lookup, and string constants handed to one.
/// </summary>
public sealed partial class LocalizationKeysInCodeTests
{
    private static string RepositoryRoot => RepositoryPaths.Root;

    private static HashSet<string> KeysOf(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(RepositoryRoot, "data", file)));
        return doc.RootElement.GetProperty("localizationDataList").EnumerateArray()
            .Select(e => e.GetProperty("key").GetString()!)
            .ToHashSet(StringComparer.Ordinal);
    }

    internal static IEnumerable<(string Key, string File)> KeysAskedForInCode(string sourceFolder)
    {
        foreach (var path in Directory.EnumerateFiles(sourceFolder, "*.cs", SearchOption.AllDirectories))
        {
            if (path.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") ||
                path.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
                continue;
            var code = File.ReadAllText(path);
            var name = Path.GetRelativePath(sourceFolder, path);
            foreach (Match m in LiteralLookup().Matches(code))
                yield return (m.Groups["key"].Value, name);
            foreach (Match m in KitLookup().Matches(code))
                yield return (m.Groups["key"].Value, name);
            foreach (Match m in KeyConstant().Matches(code))
            {
                var constant = m.Groups["name"].Value;
                if (Regex.IsMatch(code, LookupCall + @"\(\s*(?:\w+\.)*" + Regex.Escape(constant) + @"\b"))
                    yield return (m.Groups["key"].Value, name);
            }
        }
    }

    private const string LookupCall =
        @"\b(?:GetLocalizedValue|GetLocalizedValueFromCache|GetLocalizedValueRandomized|GetText|GetTextRandomized|Pick|Lookup|Format)";

    [GeneratedRegex(LookupCall + @"\(\s*""(?<key>[a-z][a-z0-9]*(?:_[a-z0-9]+)*)""")]
    private static partial Regex LiteralLookup();

    private const string Key = @"""(?<key>[a-z][a-z0-9]*(?:_[a-z0-9]+)*)""";

    /// <summary>The screen kit's lookups and widgets that take a text key: <c>Texts.Get("k")</c>, labels, headers,
    /// buttons after their style, frames after their scene name, check boxes, return buttons and <c>.Key = "k"</c>.</summary>
    [GeneratedRegex(@"\bTexts\.Get\(\s*" + Key
        + @"|\bUi\.(?:TextLabel|FormattedLabel)\(\s*[\w.]+\s*,\s*" + Key
        + @"|\bUi\.Header\(\s*[\w.]+\s*,\s*[\w.]+\s*,\s*" + Key
        + @"|\bButtonStyle\.\w+\s*,\s*" + Key
        + @"|\bStackedScreenFrame\.Build\(\s*[\w.]+\s*,\s*" + Key
        + @"|\bUi\.CheckBox\([^;]*?,\s*" + Key + @"\s*\)"
        + @"|\b(?:ReturnButton|AddReturnButton)\([^;]*?,\s*" + Key
        + @"|\bAddCloseCorner\(\s*" + Key
        + @"|\.Key\s*=\s*" + Key)]
    private static partial Regex KitLookup();

    [GeneratedRegex(@"const\s+string\s+(?<name>\w+)\s*=\s*""(?<key>[a-z][a-z0-9]*(?:_[a-z0-9]+)*)""")]
    private static partial Regex KeyConstant();

    [Fact]
    public void EveryKeyTheCodeNamesIsInBothLanguages()
    {
        // the game's screens, and the server, which writes some texts into its answers
        var asked = KeysAskedForInCode(Path.Combine(RepositoryRoot, "src", "Kestrune"))
            .Concat(KeysAskedForInCode(Path.Combine(RepositoryRoot, "src", "Kestrune.Server")))
            .ToList();
        Assert.NotEmpty(asked);
        foreach (var file in new[] { "localization_jp.json", "localization_en.json" })
        {
            var keys = KeysOf(file);
            var missing = asked.Where(a => !keys.Contains(a.Key)).Select(a => $"{a.Key} ({a.File})").Distinct().ToList();
            Assert.True(missing.Count == 0,
                $"{file} lacks keys the game asks for: {string.Join(", ", missing)}. " +
                "Add them to their feature's module in data/tools/ and run python3 data/tools/build.py.");
        }
    }

    [Fact]
    public void TheScanFindsLiteralAndConstantKeysButNotOtherStrings()
    {
        using var folder = new TempFolder();
        File.WriteAllText(Path.Combine(folder.Path, "Screen.cs"), """
            class Screen
            {
                const string TitleKey = "screen_title";
                const string PrefKey = "screen_seen";
                void Show()
                {
                    var a = Localization.Instance.GetLocalizedValue("screen_body");
                    var b = CommonDialogTexts.Lookup(TitleKey);
                    Prefs.SetInt(PrefKey, 1);
                    var c = "not_a_lookup";
                    var d = string.Format("{0} left", 3);
                    Ui.TextLabel(panel, "screen_caption", 40, Theme.Ink);
                    Ui.Button(panel, "Ok", centre, size, ButtonStyle.Primary, "screen_ok");
                    var e = Texts.Get("screen_hint");
                    Ui.Rect(panel, "not_a_key", centre, size);
                }
            }
            """);
        var keys = KeysAskedForInCode(folder.Path).Select(k => k.Key).Order().ToList();
        Assert.Equal(["screen_body", "screen_caption", "screen_hint", "screen_ok", "screen_title"], keys);
    }
}
