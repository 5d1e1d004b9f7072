using Kestrune.Alchemy;
using Kestrune.Engine;
using Kestrune.Home;
using Kestrune.Login;
using Kestrune.Migration;
using Kestrune.Settings;

namespace Kestrune.Tests.Settings;

/// <summary>In both languages every text of the kit's screens fits its box: no cut words, no lines past the edge.</summary>
public sealed class ScreenTextFitTests : IDisposable
{
    // With the developer tools, so that their screens are registered and checked too.
    private readonly GameHost _host = new(new GameHostOptions { EnglishTexts = true, DeveloperTools = true });


    public void Dispose() => _host.Dispose();

    private void UseLanguage(LanguageType language)
    {
        GameDataHooks.DeviceLanguage = () => language;
        var file = language == LanguageType.Japanese ? "localization_jp.json" : "localization_en.json";
        Localization.Instance = new Localization(new StringReader(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", file))));
    }

    private static readonly string[] CheckedScenes =
    [
        SceneName.Settings, SettingsSceneNames.SoundSettings, SettingsSceneNames.NotificationSettings,
        SettingsSceneNames.AboutApplication, SettingsSceneNames.StoryReview, MigrationSceneNames.Start, MigrationSceneNames.InputCode,
        MigrationSceneNames.DisplayCode, LoginSceneNames.Login, LoginSceneNames.DamagedServerData, LoginSceneNames.WebView,
        SceneName.PurchaseGems, SceneName.Home, HomeSceneNames.HomeShelfEditor, SceneName.Town, TownSceneNames.Market, TownSceneNames.Quest,
        global::Kestrune.Decoration.DecorationSceneNames.Decoration, global::Kestrune.Decoration.DecorationSceneNames.DecorationSelectUpgrade,
        global::Kestrune.Decoration.DecorationSceneNames.DecorationShelfUpgrade, global::Kestrune.Decoration.DecorationSceneNames.DecorationConfirmPurchase,
        SceneName.AlchemyTop, AlchemySceneNames.AlchemyRecipeSelect, AlchemySceneNames.AlchemyItemSelect, AlchemySceneNames.AlchemyItemStorage,
        SceneName.Exploration, ExplorationSceneNames.ExplorationDetail, ExplorationSceneNames.ExplorationResults, SharedUiSceneNames.LevelUpScene,
        DeliverySceneNames.CommonDialogDeliveryQuestDeliverItem, SettingsSceneNames.TutorialReview,
    ];

    /// <summary>The developer tools' screens: every text of theirs is checked, fixed ones (a saved user's row) too.</summary>
    private static readonly string[] DeveloperScenes =
    [
        Kestrune.DevTools.DevToolsSceneNames.Debug, Kestrune.DevTools.DevToolsSceneNames.DebugUserLog,
        Kestrune.DevTools.DevToolsSceneNames.DebugMusicPlayer, Kestrune.DevTools.DevToolsSceneNames.GlobalDebug,
        Kestrune.DevTools.DevToolsSceneNames.StoryDebug, Kestrune.DevTools.DevToolsSceneNames.SkeletonDebug,
        Kestrune.DevTools.DevToolsSceneNames.PagingViewSandbox, Kestrune.DevTools.DevToolsSceneNames.ScrollViewSandbox,
    ];

    /// <summary>Scenes that show nothing of their own until a caller fills them, by the start of their name.</summary>
    private static readonly (string Prefix, string Why)[] FilledByTheirCaller =
    [
        ("CommonDialog", "a dialog shows the caller's content"),
        ("ExplorationInstaCompleteDialog", "a dialog shows the caller's exploration"),
        ("AlchemyRecipeDetails", "shows the recipe the recipe list hands it, beside the list or the cauldron"),
        ("PackageSaleWindow", "shows only the sales a player is offered"),
        ("Story", "plays the story it is given"),
        ("TutorialGuide", "shows the guide step its tutorial hands it (its texts' fit: TutorialGuideTests)"),
        ("Sandbox", "developer pages, not seen by players"),
    ];

    public static TheoryData<LanguageType, string> Screens()
    {
        var data = new TheoryData<LanguageType, string>();
        foreach (var language in new[] { LanguageType.English, LanguageType.Japanese })
        {
            foreach (var scene in CheckedScenes)
            {
                data.Add(language, scene);
            }
        }
        return data;
    }

    [Fact]
    public void EveryScreenAPlayerCanOpenIsChecked()
    {
        var unchecked_ = SceneManager.RegisteredNames
            .Where(n => !CheckedScenes.Contains(n) && !DeveloperScenes.Contains(n)
                        && !FilledByTheirCaller.Any(f => n.StartsWith(f.Prefix, StringComparison.Ordinal)))
            .Order().ToList();
        Assert.True(unchecked_.Count == 0, "add these screens to the text-fit check: " + string.Join(", ", unchecked_));
    }

    /// <summary>Opens a scene for a look at it. The title's set-up, with no server here, would wait at its connection
    /// dialog under the loading curtain, and its check and shot saw the curtain: it waits without the dialog instead,
    /// and the curtain is lifted.</summary>
    private void Open(string scene)
    {
        if (scene == LoginSceneNames.Login)
        {
            var ui = new ScriptedConnectionUi();
            ui.Answers.Enqueue(_ => new TaskCompletionSource<bool>().Task);
            Kestrune.Api.HttpApiClient.ConnectionUi = ui;
        }
        SceneLoader.TransitionToScene(scene, LoadSceneMode.Additive);
        _host.Host.Step(1f);
        if (scene == LoginSceneNames.Login)
        {
            PersistentView.Instance.AnimateLoadingCurtainHidden(0f);
            _host.Host.Step(1f);
            Assert.False(_host.IsCurtainUp);
        }
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void EveryKeyedLabelFitsItsBox(LanguageType language, string scene)
    {
        UseLanguage(language);
        Open(scene);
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
        // Nothing a player must tap lies over another such control.
        Assert.Empty(ControlOverlaps.Find());
    }

    public static TheoryData<LanguageType, string> DeveloperScreens()
    {
        var data = new TheoryData<LanguageType, string>();
        foreach (var language in new[] { LanguageType.Japanese, LanguageType.English })
        {
            foreach (var scene in DeveloperScenes) data.Add(language, scene);
        }
        return data;
    }

    /// <summary>Each developer screen reads in the run's language, as the developer menu does (they kept Japanese
    /// labels in an English run), and its texts fit their boxes in both.</summary>
    [Theory]
    [MemberData(nameof(DeveloperScreens))]
    public void EveryTextOfTheDeveloperScreensIsInTheRunsLanguageAndFitsItsBox(LanguageType language, string scene)
    {
        UseLanguage(language);
        SceneLoader.TransitionToScene(scene, LoadSceneMode.Additive);
        _host.Host.Step(1f);
        var root = SceneManager.GetSceneByName(scene)!;
        var cut = new List<string>();
        var otherLanguage = new List<string>();
        int seen = 0, japanese = 0;
        void Read(string value)
        {
            var isJapanese = value.Any(c => c is >= '\u3040' and <= '\u30ff' or >= '\u4e00' and <= '\u9fff');
            if (isJapanese) japanese++;
            if (isJapanese && language == LanguageType.English || value.StartsWith("debug_", StringComparison.Ordinal)) otherLanguage.Add(value);
        }
        foreach (var go in root.GetRootGameObjects())
        {
            foreach (var text in go.GetComponentsInChildren<Text>().Where(t => t.GameObject.ActiveInHierarchy && t.Value.Length > 0))
            {
                seen++;
                Read(text.Value);
                var box = text.RectTransform.Rect;
                bool fits = text.Wrap ? text.GetPreferredHeight(box.Width) <= box.Height + 1f : text.PreferredWidth <= box.Width + 1f;
                if (!fits) cut.Add($"\"{text.Value}\" at {text.FontSize} in {box.Width}x{box.Height}");
            }
            foreach (var text in go.GetComponentsInChildren<RichText>().Where(t => t.GameObject.ActiveInHierarchy && t.Value.Length > 0))
            {
                Read(text.Value);
                var box = text.RectTransform.Rect;
                var size = text.GetPreferredSize(text.Wrap ? box.Width : float.PositiveInfinity) * (text.FittedFontSize / text.FontSize);
                if (size.X > box.Width + 1f || size.Y > box.Height + 1f) cut.Add($"\"{text.Value}\" at {text.FittedFontSize} in {box.Width}x{box.Height}");
            }
        }
        _host.Screenshot($"fit-{language}-{scene}.png");
        Assert.True(seen > 0, "no text found");
        Assert.Empty(cut);
        // No label in the other language and none a key; a Japanese run shows Japanese ones.
        Assert.Empty(otherLanguage);
        Assert.True(language == LanguageType.English || japanese > 0, "no Japanese label in a Japanese run");
        Assert.Empty(ControlOverlaps.Find());
    }

    /// <summary>What a player must read or tap on the town square and in the market lies clear of every other such
    /// thing: the buttons that show, and the shopkeeper's bubble while it speaks (the market's bell board covered it).</summary>
    [Theory]
    [InlineData(LanguageType.English, "Town")]
    [InlineData(LanguageType.Japanese, "Town")]
    [InlineData(LanguageType.English, "Market")]
    [InlineData(LanguageType.Japanese, "Market")]
    public void NoTwoControlsOfTheTownAndMarketLieOverEachOther(LanguageType language, string scene)
    {
        UseLanguage(language);
        SceneLoader.TransitionToScene(scene, LoadSceneMode.Additive);
        _host.Host.Step(1f);
        if (EngineObject.FindObjectOfType<MarketView>() is { } market)
        {
            // The bell board drops in whenever something can be restocked, and the keeper speaks on every visit.
            market.BellBoard!.Enable(true);
            foreach (var interior in EngineObject.FindObjectsOfType<MarketInterior>()) interior.Bubble!.UpdateText(Texts.Get("market_100_restock"));
            _host.Host.Step(1f);
        }
        var controls = EngineObject.FindObjectsOfType<KSButton>().Select(b => (Name: b.GameObject.Name, Object: b.GameObject))
            .Concat(EngineObject.FindObjectsOfType<MarketTextBubble>().Where(b => b.Shown.Length > 0).Select(b => (Name: "Bubble", Object: b.GameObject)))
            .Where(c => Shows(c.Object))
            .ToList();
        Assert.NotEmpty(controls);
        var overlaps = new List<string>();
        for (int i = 0; i < controls.Count; i++)
        {
            for (int j = i + 1; j < controls.Count; j++)
            {
                var (a, b) = (controls[i].Object, controls[j].Object);
                if (a.Transform.IsChildOf(b.Transform) || b.Transform.IsChildOf(a.Transform)) continue;
                var (ra, rb) = (a.GetComponent<RectTransform>()!.WorldRect, b.GetComponent<RectTransform>()!.WorldRect);
                if (ra.Overlaps(rb)) overlaps.Add($"{controls[i].Name} {ra} and {controls[j].Name} {rb}");
            }
        }
        _host.Screenshot($"controls-{language}-{scene}.png");
        Assert.Empty(overlaps);
    }

    /// <summary>Shown: active, and not faded out by a group above it.</summary>
    private static bool Shows(GameObject go)
    {
        if (!go.ActiveInHierarchy) return false;
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<CanvasGroup>() is { Alpha: < 0.01f }) return false;
        }
        return true;
    }

    /// <summary>Dialog titles are one line high: a second line ran over the frame's top (the ingredients dialog's
    /// offer of the last set is the longest title in both languages).</summary>
    [Theory]
    [InlineData(LanguageType.English, "alchemy_item_use_header")]
    [InlineData(LanguageType.Japanese, "alchemy_item_use_header")]
    [InlineData(LanguageType.English, "alchemy_recipe_history_text")]
    [InlineData(LanguageType.Japanese, "alchemy_recipe_history_text")]
    public void ADialogsTitleStaysOnItsLine(LanguageType language, string key)
    {
        UseLanguage(language);
        CommonDialogAlchemyUseItemsModel.DisplayDialog([], Texts.Get(key), [CommonDialogButtonData.Ok()]);
        _host.Host.Step(1f);
        var title = EngineObject.FindObjectOfType<CommonDialogAlchemyUseItemsModel>()!.GetComponent<CommonDialogPrefabBaseView>()!.TitleTextComponent!;
        _host.Screenshot($"fit-{language}-{key}.png");
        Assert.Equal(Texts.Get(key), title.Value);
        Assert.True(title.PreferredWidth <= title.RectTransform.Rect.Width + 1f,
            $"\"{title.Value}\" is {title.PreferredWidth} wide on a {title.RectTransform.Rect.Width} line");
        Assert.InRange(title.FontSize, 30f, 50f);
    }

    /// <summary>The longest message dialog, the mail to support shown where no mail program opens: its text stays
    /// inside its panel, above the button row, and on the screen.</summary>
    [Theory]
    [InlineData(LanguageType.English)]
    [InlineData(LanguageType.Japanese)]
    public void TheNoMailProgramDialogsTextFitsItsPanel(LanguageType language)
    {
        UseLanguage(language);
        GameSetting.UserCode = "6723464885";
        AboutApplicationService.DisplaySupportAddressDialog();
        _host.Host.Step(1f);
        var view = EngineObject.FindObjectOfType<CommonDialogMessageView>()!;
        var message = view.Message!;
        _host.Screenshot($"fit-{language}-no-mail-dialog.png");
        Assert.Contains(Constant.SupportMailAddress, message.Value);
        var box = message.RectTransform.WorldRect;
        float height = message.GetPreferredHeight(message.RectTransform.Rect.Width);
        Assert.True(height <= message.RectTransform.Rect.Height + 1f, $"the message is {height} high in a {box.Height} box");
        Assert.True(message.FontSize >= CommonDialogMessageView.MinMessageFontSize);
        foreach (var button in view.GetComponent<CommonDialogPrefabBaseView>()!.Buttons)
        {
            var at = button.GetComponent<RectTransform>()!.WorldRect;
            Assert.True(at.Y >= box.Y + box.Height - 1f, $"a button at {at} lies over the message {box}");
        }
    }

    [Theory]
    [InlineData(LanguageType.English)]
    [InlineData(LanguageType.Japanese)]
    public void TheTitlesUserCodeSitsInsideTheSkyPanel(LanguageType language)
    {
        UseLanguage(language);
        GameSetting.UserCode = "8692992804";
        Open(LoginSceneNames.Login);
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
