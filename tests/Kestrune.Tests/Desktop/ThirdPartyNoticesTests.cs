using System.Text.RegularExpressions;

namespace Kestrune.Tests.Desktop;

/// <summary>The licence notices ship beside the program, name every package the program is built with, and the
/// copyright page shows them.</summary>
public sealed class ThirdPartyNoticesTests
{
    private const string NoticesFile = "THIRD-PARTY-NOTICES.txt";

    private static string RepositoryRoot
    {
        get
        {
            // Climbs from the test's output folder until a folder holds the solution file; Parent
            // is null above the root, which ends the loop.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Kestrune.slnx")))
                    return dir.FullName;
            throw new DirectoryNotFoundException("No Kestrune.slnx above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>Packages and versions the shipped projects (everything under src/) reference.</summary>
    private static IReadOnlyList<(string Name, string Version)> ShippedPackages()
    {
        // The pattern needs Include directly followed by Version, so an entry written otherwise is
        // not found. A package listed twice makes ToDictionary throw.
        var versions = Regex.Matches(File.ReadAllText(Path.Combine(RepositoryRoot, "Directory.Packages.props")),
                "<PackageVersion Include=\"([^\"]+)\" Version=\"([^\"]+)\"")
            .ToDictionary(m => m.Groups[1].Value, m => m.Groups[2].Value);
        // A package used by several projects counts once, and one without a central version stops
        // the test with a KeyNotFoundException.
        return Directory.EnumerateFiles(Path.Combine(RepositoryRoot, "src"), "*.csproj", SearchOption.AllDirectories)
            .SelectMany(p => Regex.Matches(File.ReadAllText(p), "<PackageReference Include=\"([^\"]+)\"").Select(m => m.Groups[1].Value))
            .Distinct()
            .Select(name => (name, versions[name]))
            .ToList();
    }

    [Fact]
    public void TheNoticesBesideTheProgramNameEveryShippedPackageAndTheCopyrightPageShowsThem()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, NoticesFile);
        Assert.True(File.Exists(beside), "the notices are copied beside the program");
        var notices = File.ReadAllText(beside);
        // Catches a stale copy in the output folder, which could otherwise pass the checks below.
        Assert.Equal(File.ReadAllText(Path.Combine(RepositoryRoot, NoticesFile)), notices);
        var pages = new[] { "index.html", "index_en.html" }
            .Select(f => File.ReadAllText(Path.Combine(RepositoryRoot, "data", "web", "policy", "copyright", f)))
            .ToList();
        var packages = ShippedPackages();
        // With an empty list the loop would pass without checking anything, for example after the
        // patterns stopped matching.
        Assert.NotEmpty(packages);
        foreach (var (name, version) in packages)
        {
            Assert.Contains($"{name} {version}", notices);
            Assert.All(pages, page => Assert.Contains($"{name} {version}", page));
        }
        foreach (var licence in new[] { "=== MIT License ===", "=== Zlib License ===", "=== Apache License 2.0 ===" })
        {
            Assert.Contains(licence, notices);
        }
        // The opening words of the MIT permission text: the pages must carry the licence itself,
        // not just its name.
        Assert.All(pages, page => Assert.Contains("Permission is hereby granted, free of charge", page));
    }
}
