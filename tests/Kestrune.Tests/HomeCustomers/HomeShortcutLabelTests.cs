/*
 * Builds the three home shortcuts with the real localization file of each language and checks that
 * every name fits its button on one line. The language and texts are set before the buttons are
 * created, and one step lets the layout settle before it is measured.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Home;

namespace Kestrune.Tests.ShopCustomers;

/// <summary>The shortcut row under the floor names each shortcut on one line inside its button in both languages
/// ("ランキング" broke before its last letter).</summary>
public sealed class HomeShortcutLabelTests : IDisposable
{
    private readonly GameHost _host = new(new GameHostOptions { EnglishTexts = true });

    public void Dispose()
    {
        _host.Dispose();
        // Localization is static, so texts loaded here would otherwise stay in place for later
        // tests.
        Localization.Instance = null;
    }

    [Theory]
    [InlineData(LanguageType.English)]
    [InlineData(LanguageType.Japanese)]
    public void EveryShortcutsNameStaysWholeOnItsButton(LanguageType language)
    {
        GameDataHooks.DeviceLanguage = () => language;
        var file = language == LanguageType.Japanese ? "localization_jp.json" : "localization_en.json";
        Localization.Instance = new Localization(new StringReader(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", file))));
        var canvas = Ui.Canvas("Shortcuts", 0);
        var shortcuts = new[] { "ui_home_quest", "ui_home_decoration", "ui_home_ranking" }
            .Select((key, i) => HomeShortcutView.Create(canvas, key, key, new Vector2(200 + i * 220, 300))).ToList();
        _host.Host.Step(0.1f);
        foreach (var shortcut in shortcuts)
        {
            var text = shortcut.GetComponentInChildren<Text>()!;
            var box = text.RectTransform.Rect;
            // One unit of slack absorbs rounding in the measured width. The message gives the
            // text, font size and line count, so a failure shows which name is too long.
            Assert.True(text.LineCount == 1 && text.PreferredWidth <= box.Width + 1f, $"\"{text.Value}\" at {text.FontSize}: {text.LineCount} lines in {box.Width}");
        }
    }
}
