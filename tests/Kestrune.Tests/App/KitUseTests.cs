using System.Text.RegularExpressions;
using Kestrune.Tests.Support;

namespace Kestrune.Tests.App;

/// <summary>The game's code keeps to the kit's ways: a screen starts from one of the kit's roots, and a text is
/// looked up through <see cref="Texts"/>. Read from the sources, so a new screen cannot slip past either.</summary>
public sealed partial class KitUseTests
{
    private static readonly string Game = Path.Combine(RepositoryPaths.Root, "src", "Kestrune");

    private static IEnumerable<(string File, string Code)> Sources(params string[] allowed) =>
        Directory.EnumerateFiles(Game, "*.cs", SearchOption.AllDirectories)
            .Where(p => !p.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")
                        && !p.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .Select(p => (File: Path.GetRelativePath(Game, p).Replace('\\', '/'), Path: p))
            .Where(f => !allowed.Any(a => f.File.StartsWith(a, StringComparison.Ordinal)))
            .Select(f => (f.File, File.ReadAllText(f.Path)));

    [GeneratedRegex(@"\bUi\.(?:Make)?Canvas\(")]
    private static partial Regex OwnCanvas();

    [GeneratedRegex(@"\bLocalization\.Instance\s*[?!]?\.\s*GetLocalized\w*\(|\bTextProvider\.Default\.GetText\w*\(|\bLocalization\.GetLocalizedOrDefaultValue\(")]
    private static partial Regex DirectLookup();

    [Fact]
    public void EveryScreenStartsFromAKitRoot()
    {
        // the roots themselves: the kit's screen canvas, stacked frame and overlay, the dialog builder, the tab
        // builder, and the shell's persistent layer
        var strays = Sources("app/Kit/", "app/Dialogs/CommonDialogSceneBuilder.cs", "app/MainScenes/MainSceneBuilder.cs",
                "app/ShellPrefabs.cs")
            .Where(s => OwnCanvas().IsMatch(s.Code)).Select(s => s.File).ToList();
        Assert.True(strays.Count == 0, "Build these screens on ScreenCanvas.Build (or another root of docs/screen-kit.md): "
            + string.Join(", ", strays));
    }

    [Fact]
    public void ScreensLookTextsUpThroughTheKit()
    {
        var strays = Sources("data/", "app/Kit/Texts.cs")
            .Where(s => DirectLookup().IsMatch(s.Code)).Select(s => s.File).ToList();
        Assert.True(strays.Count == 0, "Look these texts up with Texts.Get, Format, Pick or Find: " + string.Join(", ", strays));
    }
}
