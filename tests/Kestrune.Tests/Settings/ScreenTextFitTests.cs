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

    [Theory]
    [InlineData(LanguageType.English)]
    [InlineData(LanguageType.Japanese)]
    public void TheTitlesUserCodeSitsInsideTheSkyPanel(LanguageType language)
    {
        UseLanguage(language);
        GameSetting.UserCode = "8692992804";
        SceneLoader.TransitionToScene(LoginSceneNames.Login, LoadSceneMode.Additive);
        _host.Host.Step(1f);
        var view = EngineObject.FindObjectOfType<LoginView>()!;
        view.SetUserCodeDisplay(GameSetting.UserCode);
        _host.Host.Step(0.2f);
        var text = view.UserCodeDisplayText!;
        Assert.True(text.GameObject.ActiveInHierarchy);
        Assert.Contains("8692992804", text.Value);
        var sky = view.Transform.Find("Sky")!.GameObject.GetComponent<RectTransform>()!.WorldRect;
        var box = text.RectTransform.WorldRect;
        _host.Screenshot($"title-user-code-{language}.png");
        Assert.True(box.X > sky.X && box.Y > sky.Y, $"the code's box {box} starts outside the panel {sky}");
        Assert.True(box.X + text.PreferredWidth < sky.X + sky.Width, $"the code ({text.PreferredWidth} wide from {box.X}) runs past the panel {sky}");
    }
}
