using Kestrune.Engine;
using Kestrune.Engine.Hosting;
using Kestrune.StoryScene;

namespace Kestrune.Tests.Story;

/// <summary>The game started through its start hooks on the headless host, with the sample data packaged beside
/// the tests loaded: the way the story scene's tests play a story.</summary>
public sealed class StorySceneHost : IDisposable
{
    private readonly GameHost _game;

    public StorySceneHost(LanguageType language = LanguageType.English)
    {
        _game = new GameHost(new GameHostOptions { EnglishTexts = true, KeepTutorialCards = true });
        UseLanguage(language);
        using (var reader = File.OpenText(DataFile("masterdata.json")))
        {
            MasterData.Instance = MasterData.DeserializeFile(reader);
        }
        StoryView.IsDebugDisplayOn = () => false;
    }

    public HeadlessHost Host => _game.Host;
    public GameHost Game => _game;
    public int Finished { get; private set; }

    public static string DataFile(string name) => Path.Combine(AppContext.BaseDirectory, "data", name);

    public static void UseLanguage(LanguageType language)
    {
        GameDataHooks.DeviceLanguage = () => language;
        using var reader = File.OpenText(DataFile(language == LanguageType.Japanese ? "localization_jp.json" : "localization_en.json"));
        Localization.Instance = new Localization(reader);
    }

    /// <summary>Starts a story and runs frames until its scene is bound.</summary>
    public StoryView Play(int storyId, bool replay = false)
    {
        Host.Invoke(() => StoryPlayer.Start(storyId, false, 0, replay, () => Finished++, restoreMusic: true));
        Assert.True(Host.StepUntil(() => View is not null && Model is not null && Model.ProcessorManager is not null, 60));
        Host.StepFrames(1);
        return View!;
    }

    public StoryView? View => SceneManager.GetSceneByName(StorySceneNames.Story) is null ? null : EngineObject.FindObjectsOfType<StoryView>().FirstOrDefault();
    public StoryModel? Model => EngineObject.FindObjectsOfType<StoryModel>().FirstOrDefault();

    /// <summary>A tap in the middle of the screen (the continue surface).</summary>
    public void Tap() => Host.Tap(540, 1200);

    /// <summary>A tap on the middle of an object's rectangle.</summary>
    public void TapOn(RectTransform target)
    {
        var centre = target.WorldRect.Center;
        Host.Tap(centre.X, centre.Y);
    }

    /// <summary>Taps until the condition holds (one tap and a second of play at a time).</summary>
    public bool TapUntil(Func<bool> condition, int taps = 30)
    {
        for (int i = 0; i < taps; i++)
        {
            if (condition())
            {
                return true;
            }
            Tap();
            for (int frame = 0; frame < 60; frame++)
            {
                if (condition())
                {
                    return true;
                }
                Host.StepFrames(1);
            }
        }
        return condition();
    }

    public bool StoryLoaded => SceneManager.GetSceneByName(StorySceneNames.Story) is not null;

    public void Step(float seconds) => Host.Step(seconds);

    public string Shot(string name) => Shots.Save(Host, "story-" + name);

    public void Dispose() => _game.Dispose();
}
