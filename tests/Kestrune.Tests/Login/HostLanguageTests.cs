/*
 * Starts a host once per language and compares the title's visible texts with the packaged file
 * for that language. The expected text is read straight from the data folder, so the check does
 * not depend on the localization the host itself loaded. Both rows share one server through the
 * class fixture.
 */
using Kestrune.Engine;
using Kestrune.Login;

namespace Kestrune.Tests.Login;

/// <summary>A test host started in a language plays in it: the start hooks keep it and the title shows its texts.</summary>
public sealed class HostLanguageTests(LocalServer server) : IClassFixture<LocalServer>
{
    private readonly LocalServer _server = server.Fresh();

    public static TheoryData<LanguageType, string> Languages() => new()
    {
        { LanguageType.Japanese, "localization_jp.json" },
        { LanguageType.English, "localization_en.json" },
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void TheTitleShowsTheTextsOfTheHostsLanguage(LanguageType language, string file)
    {
        var packaged = new Localization(new StringReader(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", file))));
        using var game = new GameHost(new GameHostOptions { Server = _server, FirstScene = LoginSceneNames.Login, Language = language });
        game.WaitUntil(() => game.Title is { } t && t.SetupCompleted.IsCompleted && !game.IsCurtainUp, "the title's set-up");
        game.Settle();
        game.Screenshot("host-language-" + language);

        Assert.Equal(language, GameDataHooks.DeviceLanguage());
        Assert.Equal(language, Localization.Instance!.Language);
        var shown = game.TitleView!.GetComponentsInChildren<Text>().Select(t => t.Value).ToList();
        Assert.Contains(packaged.GetLocalizedValue("ui_title_tap_to_start"), shown);
        // The range covers hiragana and katakana. One such character in any text satisfies the
        // Japanese row, while a single one left over fails the English row.
        Assert.Equal(language == LanguageType.Japanese, shown.Any(s => s.Any(c => c is >= '\u3040' and <= '\u30ff')));
    }
}
