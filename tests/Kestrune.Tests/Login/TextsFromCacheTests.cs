/*
 * Plays several starts of the game on one device folder and reads the texts off the screen, so
 * that a later start on the same folder can be held against the first. KeyedLabels gives what each
 * keyed label shows, and RawKeys finds texts that still show their key. The language test goes
 * through TitleTextsOfAStart, which runs a whole start per call and leaves its cache in the
 * folder, so the order of those calls is part of the test. The last test needs no second start: it
 * swaps the static Localization.Instance under a running game and puts it back.
 */
using Kestrune.Engine;
using Kestrune.Login;
using Kestrune.Migration;
using Kestrune.Settings;

namespace Kestrune.Tests.Login;

/// <summary>A returning player's start reads the texts from the cache: every screen shows them, as after a download.</summary>
public sealed class TextsFromCacheTests(LocalServer server) : IClassFixture<LocalServer>, IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, while the LocalServer fixture is one
    /// for the whole class; Fresh() is therefore called on it before each test, and each test gets
    /// its own device folder.
    /// </summary>
    private readonly LocalServer _server = server.Fresh();
    private readonly TempFolder _device = new();

    public void Dispose()
    {
        _device.Dispose();
    }

    /// <summary>Each keyed label on the screen, key to shown value.</summary>
    private static Dictionary<string, string> KeyedLabels(Component screen) =>
        screen.GetComponentsInChildren<TextLabel>(includeInactive: true)
            .Where(l => l.Target is not null && l.Args.Count == 0 && l.GameObject.ActiveInHierarchy)
            .GroupBy(l => l.Key)
            .ToDictionary(g => g.Key, g => g.First().Target!.Value);

    /// <summary>Texts on screen that show a key of the texts file instead of its text.</summary>
    private static List<string> RawKeys(GameObject screen)
    {
        // A text counts as raw only when its whole value equals a key. A key inside a longer text
        // is not found, so the version line needs its own checks.
        var keys = Localization.Instance!.LocalizationText;
        return screen.GetComponentsInChildren<Text>()
            .Where(t => t.GameObject.ActiveInHierarchy && keys.ContainsKey(t.Value))
            .Select(t => t.GameObject.Name + ": " + t.Value)
            .ToList();
    }

    /// <summary>
    /// The scene is loaded additively, so the screen below stays, and its canvas is found by name:
    /// this works only for scenes whose canvas object is named like the scene. The caller unloads
    /// the scene.
    /// </summary>
    private static GameObject OpenOver(GameHost game, string scene)
    {
        SceneLoader.TransitionToScene(scene, LoadSceneMode.Additive);
        game.WaitUntil(() => EngineObject.FindObjectsOfType<Canvas>().Any(c => c.GameObject.Name == scene), scene);
        game.Settle(0.5f);
        return EngineObject.FindObjectsOfType<Canvas>().First(c => c.GameObject.Name == scene).GameObject;
    }

    [Fact]
    public void TheSecondStartShowsTheTitleSettingsAndTransferTextsFromTheCache()
    {
        // Declared outside the first block because that game is disposed before the second one
        // starts on the same folder.
        Dictionary<string, string> firstTitle;
        using (var game = new GameHost(_server, _device.Path))
        {
            game.Settle();
            firstTitle = KeyedLabels(game.TitleView!);
            // Registering leaves an account in the folder; the second start needs it for its tap
            // on the title to lead straight to Home.
            game.RegisterThroughTitle();
        }

        using (var game = new GameHost(_server, _device.Path))
        {
            game.Settle();
            var title = game.TitleView!;
            // Compares keys and values in any order, so a label missing on either start fails as
            // well as a changed text.
            Assert.Equal(firstTitle, KeyedLabels(title));
            Assert.Empty(RawKeys(title.GameObject));
            // Equality with the first start would also hold if both were wrong in the same way;
            // these two lines tie the labels to the store's own texts.
            Assert.Equal(Texts.Get("ui_title_tap_to_start"), KeyedLabels(title)["ui_title_tap_to_start"]);
            Assert.Equal(Texts.Get("ui_title_menu"), KeyedLabels(title)["ui_title_menu"]);
            var version = title.ProductionVersionLabel!;
            // RawKeys matches whole values only, so a key or an unfilled placeholder within the
            // version line is looked for here.
            Assert.DoesNotContain(LoginView.VersionFormatKey, version.Value);
            Assert.DoesNotContain("{0}", version.Value);
            game.Screenshot("title-from-cache");

            game.TapStart();
            game.WaitUntil(() => game.IsLoaded(SceneName.Home) && !game.IsCurtainUp, "the home scene");
            SceneLoader.TransitionToSceneWhenFree(SceneName.Settings, LoadSceneMode.Single);
            game.WaitUntil(() => EngineObject.FindObjectOfType<SettingsMenuView>() is not null, "the settings");
            game.Settle(1f);
            Assert.Empty(RawKeys(EngineObject.FindObjectOfType<SettingsMenuView>()!.GameObject));
            foreach (var scene in new[] { SettingsSceneNames.SoundSettings, SettingsSceneNames.NotificationSettings, SettingsSceneNames.AboutApplication,
                         MigrationSceneNames.Start })
            {
                var screen = OpenOver(game, scene);
                Assert.Empty(RawKeys(screen));
                game.Screenshot("cache-" + scene);
                // Each screen is unloaded before the next is opened, so every one is checked over
                // the settings alone.
                SceneLoader.UnloadScene(scene);
                game.Settle(0.5f);
            }
        }
    }

    /// <summary>One start on the folder with the device language set as the desktop's --lang sets it: the title's
    /// keyed labels and its version line, after checking that the store holds that language and no raw key shows.</summary>
    private Dictionary<string, string> TitleTextsOfAStart(string folder, LanguageType language, string shot)
    {
        // Only Japanese gives ja-JP; any other language passed in starts the game as en-US.
        var culture = System.Globalization.CultureInfo.GetCultureInfo(language == LanguageType.Japanese ? "ja-JP" : "en-US");
        using var game = new GameHost(new GameHostOptions
        {
            Server = _server,
            DataFolder = folder,
            FirstScene = LoginSceneNames.Login,
            Script = _ => GameSetting.OperatingSystemCulture = () => culture,
        });
        game.WaitUntil(() => game.Title is { } t && t.SetupCompleted.IsCompleted && !game.IsCurtainUp, "the title's set-up");
        game.Settle();
        var title = game.TitleView!;
        // A cache kept in the wrong language fails here, before its texts are compared by the
        // caller.
        Assert.Equal(language, Localization.Instance!.Language);
        Assert.Empty(RawKeys(title.GameObject));
        game.Screenshot(shot);
        // KeyedLabels leaves out labels with arguments, so the version line is added under a key
        // of its own and takes part in the callers' comparisons.
        return new Dictionary<string, string>(KeyedLabels(title)) { ["version"] = title.ProductionVersionLabel!.Value };
    }

    [Fact]
    public void AChangedDeviceLanguageShowsItsTextsOnTheNextStartOfTheSameInstall()
    {
        // The Japanese reference comes from a folder that never held an English cache, so nothing
        // left over can colour it.
        using var fresh = new TempFolder();
        var english = TitleTextsOfAStart(_device.Path, LanguageType.English, "lang-en");
        var japanese = TitleTextsOfAStart(fresh.Path, LanguageType.Japanese, "lang-ja-fresh");
        // The two references must differ, or the comparisons below would pass with the wrong
        // language on screen.
        Assert.NotEqual(english["ui_title_tap_to_start"], japanese["ui_title_tap_to_start"]);
        Assert.NotEqual(english["version"], japanese["version"]);

        // Both files carry the same stamp, so only the language tells the English cache from the Japanese one.
        Assert.Equal(japanese, TitleTextsOfAStart(_device.Path, LanguageType.Japanese, "lang-ja-after-en"));
        // The way back: the folder was last started in Japanese, and the start must not keep those
        // texts either.
        Assert.Equal(english, TitleTextsOfAStart(_device.Path, LanguageType.English, "lang-en-after-ja"));

        // A cache written before caches knew their language is not trusted to hold the device's.
        File.Delete(Path.Combine(_device.Path, Localization.DataFilename + EncryptedDataCache.LabelSuffix));
        // The folder was last started in English. With the label file gone nothing names the
        // cache's language, and the start must still end on the Japanese texts.
        Assert.Equal(japanese, TitleTextsOfAStart(_device.Path, LanguageType.Japanese, "lang-ja-after-unlabelled"));
    }

    [Fact]
    public void ALabelFollowsANewStoreAndAReload()
    {
        using var game = new GameHost(_server, _device.Path);
        var label = Ui.TextLabel(game.TitleView!.GameObject, "ui_title_menu", 40, Theme.Ink);
        // The store is static and the running game reads it, so it is put back in the finally
        // block even when the assertion fails.
        var kept = Localization.Instance;
        try
        {
            Localization.Instance = new Localization(new Kestrune.Masterdata.LocalizationJson
            {
                updatedAt = 1,
                localizationDataList = [new Kestrune.Masterdata.LocalizationEntry { key = "ui_title_menu", value = "Menu from another store" }],
            });
            // Before drawing the next frame, without any event.
            game.Host.StepFrames(1);
            Assert.Equal("Menu from another store", label.Value);
        }
        finally
        {
            Localization.Instance = kept;
        }
        // One frame is again enough, which shows that the label follows the current store and does
        // not keep the text it last showed.
        game.Host.StepFrames(1);
        Assert.Equal(Texts.Get("ui_title_menu"), label.Value);
    }
}
