using System.Text.Json;
using System.Text.RegularExpressions;

namespace Kestrune.Tests.Data;

/// <summary>
/// Every text key the game's code asks for by name must be in both sample localization files, so that no
/// screen shows a raw key. Keys built from ids are checked against the master data elsewhere; this reads
/// the literal keys of the code: those passed straight to a lookup, and string constants handed to one.
/// </summary>
public sealed partial class LocalizationKeysInCodeTests
{
    private static string RepositoryRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Kestrune.slnx")))
                    return dir.FullName;
            throw new DirectoryNotFoundException("No Kestrune.slnx above " + AppContext.BaseDirectory);
        }
    }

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
            foreach (Match m in KeyConstant().Matches(code))
            {
                var constant = m.Groups["name"].Value;
                if (Regex.IsMatch(code, LookupCall + @"\(\s*(?:\w+\.)*" + Regex.Escape(constant) + @"\b"))
                    yield return (m.Groups["key"].Value, name);
            }
        }
    }

    private const string LookupCall =
        @"\b(?:GetLocalizedValue|GetLocalizedValueFromCache|GetLocalizedValueRandomized|GetLocalizedOrDefaultValue|GetText|GetTextRandomized|Lookup|Format)";

    [GeneratedRegex(LookupCall + @"\(\s*""(?<key>[a-z][a-z0-9]*(?:_[a-z0-9]+)*)""")]
    private static partial Regex LiteralLookup();

    [GeneratedRegex(@"const\s+string\s+(?<name>\w+)\s*=\s*""(?<key>[a-z][a-z0-9]*(?:_[a-z0-9]+)*)""")]
    private static partial Regex KeyConstant();

    [Fact]
    public void Every_key_the_code_names_is_in_both_languages()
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
                "Add them to data/tools/texts.py and run python3 data/tools/build.py.");
        }
    }

    [Fact]
    public void The_scan_finds_literal_and_constant_keys_but_not_other_strings()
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
                }
            }
            """);
        var keys = KeysAskedForInCode(folder.Path).Select(k => k.Key).Order().ToList();
        Assert.Equal(["screen_body", "screen_title"], keys);
    }
}
