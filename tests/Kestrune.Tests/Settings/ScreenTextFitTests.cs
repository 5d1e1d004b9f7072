using Kestrune.Engine;
using Kestrune.Login;
using Kestrune.Migration;
using Kestrune.Settings;

namespace Kestrune.Tests.Settings;

/// <summary>In both languages every text of the kit's screens fits its box: no cut words, no lines past the edge.</summary>
public sealed class ScreenTextFitTests : IDisposable
{
    private readonly GameHost _host = new(new GameHostOptions { EnglishTexts = true });


    public void Dispose() => _host.Dispose();

    private void UseLanguage(LanguageType language)
    {
        GameDataHooks.DeviceLanguage = () => language;
        var file = language == LanguageType.Japanese ? "localization_jp.json" : "localization_en.json";
        Localization.Instance = new Localization(new StringReader(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", file))));
    }

    public static TheoryData<LanguageType, string> Screens()
    {
        var data = new TheoryData<LanguageType, string>();
        foreach (var language in new[] { LanguageType.English, LanguageType.Japanese })
        {
            foreach (var scene in new[] { SceneName.Settings, SettingsSceneNames.SoundSettings, SettingsSceneNames.NotificationSettings,
                         SettingsSceneNames.AboutApplication, SettingsSceneNames.StoryReview, MigrationSceneNames.Start, MigrationSceneNames.InputCode,
                         LoginSceneNames.Login, LoginSceneNames.DamagedServerData, SceneName.PurchaseGems, SceneName.Home,
                         SceneName.Town, TownSceneNames.Market, TownSceneNames.Quest })
            {
                data.Add(language, scene);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void EveryKeyedLabelFitsItsBox(LanguageType language, string scene)
    {
        UseLanguage(language);
        SceneLoader.TransitionToScene(scene, LoadSceneMode.Additive);
        _host.Host.Step(1f);
        var labels = EngineObject.FindObjectsOfType<TextLabel>().Where(l => l.GameObject.ActiveInHierarchy && l.Target is not null).ToList();
        Assert.NotEmpty(labels);
        var cut = new List<string>();
        foreach (var label in labels)
        {
            var text = label.Target!;
            Assert.NotEqual(label.Key, text.Value);
            var box = text.RectTransform.Rect;
            bool fits = text.Wrap
                ? text.GetPreferredHeight(box.Width) <= box.Height + 1f
                : text.PreferredWidth <= box.Width + 1f;
            if (!fits)
            {
                cut.Add($"{label.Key} \"{text.Value}\" at {text.FontSize} in {box.Width}x{box.Height}");
            }
        }
        _host.Screenshot($"fit-{language}-{scene}.png");
        Assert.Empty(cut);
    }
}
