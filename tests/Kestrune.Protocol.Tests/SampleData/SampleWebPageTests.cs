/*
 * Reads the sample web pages from disk and checks their language attribute, heading and links. The
 * theory takes one page folder at a time and tests its Japanese and English file in turn, so a
 * failure in the first hides the second. The links come from a pattern generated at compile time.
 */
using System.Text.RegularExpressions;

namespace Kestrune.Protocol.Tests.SampleData;

/// <summary>The information pages the web view opens exist in both languages and their links lead to pages that exist.</summary>
public partial class SampleWebPageTests
{
    public static TheoryData<string> PagePaths => new()
    {
        "android", "help", "policy/termsofservice", "policy/privacy", "policy/copyright",
        "policy/settlement", "policy/trade", "migration",
    };

    [Theory]
    [MemberData(nameof(PagePaths))]
    public void Each_page_exists_in_both_languages_and_every_link_resolves(string path)
    {
        foreach (var (file, lang) in new[] { ("index.html", "ja"), ("index_en.html", "en") })
        {
            var full = Path.Combine(SampleDataFiles.DataFolder, "web", path, file);
            Assert.True(File.Exists(full), $"missing {path}/{file}");
            var text = File.ReadAllText(full);
            Assert.Contains($"<html lang=\"{lang}\">", text);
            Assert.Matches("<h1>[^<]+</h1>", text);
            var links = LinkPattern().Matches(text).Select(m => m.Groups[1].Value).ToList();
            Assert.NotEmpty(links);
            foreach (var link in links)
            {
                // Links are taken relative to the page's own folder: "../help/index.html" inside
                // "migration" leads to "help/index.html". A web address, or a link with a fragment
                // or query, would be treated as a file name and fail here.
                var target = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(full)!, link));
                Assert.True(File.Exists(target), $"{path}/{file} links to {link}, which does not exist");
            }
        }
    }

    [GeneratedRegex("href=\"([^\"]+)\"")]
    private static partial Regex LinkPattern();
}
